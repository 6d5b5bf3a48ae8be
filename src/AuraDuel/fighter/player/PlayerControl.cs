using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter.States;
using AuraDuel.Platform;

namespace AuraDuel.Fighter.Player
{
    /// <summary>
    /// The fighter the local player steers: samples the virtual controls once per frame, runs the
    /// player's states and turns the keys of the frame into the next attack through the combo table.
    /// </summary>
    public class PlayerControl : BaseFighter
    {
        public InputHandle inputCtr;
        /// <summary>The combo step the next match looks at; 0 = first step.</summary>
        public int currentComboNode;
        /// <summary>Bit p set: combo p is out of the running for this combo sequence.</summary>
        public int notAvariableCombo;
        /// <summary>The fight's input panel (the HUD's, else the one found in the scene).</summary>
        public InputUIHandle inputUI;

        readonly AttackStateParam _attackParam = new AttackStateParam();

        /// <summary>Told of each combo step the matcher picks (step index, attack index): the training's combo trials.</summary>
        public static System.Action<int, int> comboStepChosen;
        static PlayerControl() { Engine.OnReset(() => comboStepChosen = null); }
        readonly List<int> _candidates = new List<int>(32);

        internal InputUIHandle InputUI => inputUI != null && !inputUI.IsDestroyed ? inputUI : (inputUI = InputUIHandle.current);

        /// <summary>The reused entry parameter of the attack state.</summary>
        public AttackStateParam AttackParam(int attackIndex)
        {
            _attackParam.attack_index = attackIndex;
            return _attackParam;
        }

        public override void _Update(float dt)
        {
            base._Update(dt);
            if (!installized) return;
            inputCtr.UpdateInput();
            RunCurrentState(dt);
        }

        public override IEnumerator DoInstallize()
        {
            yield return base.DoInstallize();
            inputCtr = new InputHandle();
            yield return null;
            InitFSMState();
            yield return null;
            LoadFSMConfig();
            yield return null;
            ShowSkillButtons();
            installized = true;
        }

        public override void EndTransform()
        {
            base.EndTransform();
            LoadFSMConfig();
            ShowSkillButtons();
        }

        public override void HitEnemy(BaseFighter hitTarget, Vector3 hitPoint)
        {
            base.HitEnemy(hitTarget, hitPoint);
            var hit = currentHit;
            if (hit != null && hit.combo_time > 0f)
            {
                target = hitTarget;
                InputUI?.ShowCombo(hit.combo_time);
            }
        }

        public override bool IsNPC() => false;

        protected override void OnTransformPowerChanged(float value) => InputUI?.ShowProgressTransform(value);

        void ShowSkillButtons()
        {
            var ui = InputUI;
            if (ui == null) return;
            ui.ShowUltimateBtn(fighterInfo.has_ultimate);
            ui.ShowKiSkillBtn(fighterInfo.has_beam);
        }

        void InitFSMState()
        {
            StateTable.Fill(allState,
                new FSMState(STATE_ID.NULL),
                new PlayerIntroState(this),
                new PlayerIdleState(this),
                new PlayerMoveState(this),
                new PlayerDashState(this),
                new PlayerTeleportState(this),
                new PlayerChargeState(this),
                new PlayerTransformState(this),
                new PlayerPowerUpState(this),
                new PlayerBlockState(this),
                new PlayerAttackState(this),
                new PlayerHitState(this),
                new PlayerHitGrabState(this),
                new PlayerWinState(this),
                new PlayerDeadState(this),
                new PlayerWaitState(this));
            currentState = allState[(int)STATE_ID.NULL];
        }

        void LoadFSMConfig() => StateTable.LoadConfig(allState);

        public void ResetCombo()
        {
            currentComboNode = 0;
            notAvariableCombo = 0;
        }

        /// <summary>
        /// The attack that this frame's keys select at the current combo step, or −1. Among the combos
        /// whose keys are all satisfied, the longest key lists win and ties are drawn at random; the
        /// others that matched stay in the running, so combos sharing first steps branch later.
        /// </summary>
        public int CheckAttackCombo(bool isHitEnemy = false)
        {
            var combos = fighterInfo.combo_list;
            var attacks = fighterInfo.attack_list;
            int n = currentComboNode, mask = notAvariableCombo, longest = -1;
            for (int p = 0; p < combos.Length; p++)
            {
                var combo = combos[p];
                if (n > 0)
                {
                    if (BoolStoreHelper.Get(mask, p)) continue;
                    if (n >= combo.combo_node.Length) { mask = BoolStoreHelper.Set(mask, p, true); continue; }
                }
                else if ((combo.TargetNotInLowArea && target.moveCtr.CheckInLowArea())
                         || (combo.TargetNotInHightArea && target.moveCtr.CheckInHightArea())
                         || (combo.CheckAtkDash && comboCount >= 4)
                         || (combo.CheckAtkDashEnd && comboCount <= 3))
                {
                    mask = BoolStoreHelper.Set(mask, p, true);
                    continue;
                }
                var step = combo.combo_node[n];
                if (step.need_hit_enemy && !isHitEnemy) { mask = BoolStoreHelper.Set(mask, p, true); continue; }
                var keys = step.key_list;
                if (keys.Length < longest) { mask = BoolStoreHelper.Set(mask, p, true); continue; }
                bool ok = true;
                for (int k = 0; k < keys.Length; k++)
                {
                    if (!inputCtr.GetInput(keys[k].key, keys[k].cmd)) { ok = false; break; }
                }
                if (!ok) { mask = BoolStoreHelper.Set(mask, p, true); continue; }
                if (KI >= attacks[step.attack_index].ki_cost) longest = keys.Length;
                else mask = BoolStoreHelper.Set(mask, p, true);
            }

            _candidates.Clear();
            for (int p = 0; p < combos.Length; p++)
            {
                if (BoolStoreHelper.Get(mask, p)) continue;
                if (combos[p].combo_node[n].key_list.Length < longest) mask = BoolStoreHelper.Set(mask, p, true);
                else _candidates.Add(p);
            }
            if (_candidates.Count == 0) return -1;
            int c = _candidates.Count == 1 ? _candidates[0] : _candidates[Rng.Range(0, _candidates.Count)];
            var chosen = combos[c].combo_node[n];
            comboStepChosen?.Invoke(n, chosen.attack_index);
            if (chosen.reset_new_combo)
            {
                currentComboNode = 0;
                notAvariableCombo = BoolStoreHelper.Set(0, c, true);
            }
            else
            {
                currentComboNode = n + 1;
                notAvariableCombo = mask;
            }
            return chosen.attack_index;
        }
    }
}
