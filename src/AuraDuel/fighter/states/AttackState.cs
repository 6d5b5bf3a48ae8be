using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;
using AuraDuel.Skills;

namespace AuraDuel.Fighter.States
{
    /// <summary>
    /// Plays a fighter's attacks node by node. On the last node of an attack it asks for a follow-up
    /// (the combo matcher for the player, the brain for the opponent), so one stay in the state can chain
    /// a whole combo; it also reacts to hits landed, countered hits and the start and end of a power clash.
    /// The rules here are the player's; the opponent's state overrides the hooks where it differs.
    /// </summary>
    public abstract class FighterAttackState<TOwner> : FighterState<TOwner> where TOwner : BaseFighter
    {
        /// <summary>The attack every form plays when a power clash starts.</summary>
        public const int COMBAT_ATTACK_INDEX = 15;
        /// <summary>No follow-up asked for yet on this attack.</summary>
        public const int NO_FOLLOW_UP_YET = -1;

        public AttackData attackData;
        public AttackNodeData nodeData;
        public int currentAtkNodeIndex;
        public int nextAtkIndex = NO_FOLLOW_UP_YET;
        public float currentSpd;
        public Vector3 atkDirection;
        public SubTask subTask;
        readonly TeleportTask _teleportTask = new TeleportTask();
        readonly DashTask _dashTask = new DashTask();
        public readonly RefreshAttackStateParam refreshParam = new RefreshAttackStateParam();
        public bool hitEnemyThisAtk;
        public float _runTime;
        public int soundSpawmStore, fxSpawmedStore, skillSpawmedStore;
        public BaseSkill handleSkill;

        readonly OnDestroyDelegate _onSkillDestroy;

        protected FighterAttackState(TOwner owner) : base(owner, STATE_ID.ATTACK) { _onSkillDestroy = OnSkillDestroy; }

        // ---------------------------------------------------------------- where the fighters differ

        /// <summary>Hides the player's combo button at every node start.</summary>
        protected abstract void HideComboButton();
        /// <summary>The follow-up attack index, <see cref="NO_FOLLOW_UP_YET"/>, or another negative "none".</summary>
        protected abstract int ChooseFollowUp();
        /// <summary>Leaves the state once a node's end time has passed.</summary>
        protected abstract void EndAttack();
        /// <summary>Whether the follow-up is asked for from the last node's start, not only after its can-exit time.</summary>
        protected virtual bool ChoosesFollowUpEarly => true;
        /// <summary>Whether a dash sub-task is performed (and completed by a landed hit).</summary>
        protected virtual bool PerformsDash => true;
        /// <summary>Whether a node's sub-task also holds back the node's clock and spawns until it completes.</summary>
        protected virtual bool SubTaskHoldsNode => false;
        /// <summary>Whether a node's alert is raised on the target (only a brain reacts to it).</summary>
        protected virtual bool RaisesAlert => true;
        protected virtual void ShakeOnHit() => FightCamera.ShakeShort();
        protected virtual void ResetComboOnExit() { }

        /// <summary>The node's camera moves, in the order they are made.</summary>
        protected virtual void CameraAtNodeStart(AttackNodeData node)
        {
            if (node.NeedZoomCamera) FightCamera.ShowTarget(m_Owner.cacheTrans);
            if (node.ZoomCamCenter) FightCamera.ZoomCenter();
            if (node.ShakeCameraWhenStart) FightCamera.Shake();
            FightCamera.KeepShake(m_Owner.team, node.KeepShakeCamera);
        }

        // ---------------------------------------------------------------- state

        public override void OnEnter(FSMStateParam _param = null)
        {
            nextAtkIndex = _param is AttackStateParam p ? p.attack_index : 0;
            nodeData = null;
            StartComboNode();
        }

        void StartComboNode()
        {
            var list = m_Owner.fighterInfo.attack_list;
            if (nextAtkIndex < 0 || nextAtkIndex >= list.Length)
                throw new DataError(Resources.DisplayName(FighterDataLoader.PathOf(m_Owner.fighterInfo.fighter_name)),
                    "attack_list", "no attack " + nextAtkIndex);
            attackData = list[nextAtkIndex];
            m_Owner.KI -= attackData.ki_cost;
            hitEnemyThisAtk = false;
            currentAtkNodeIndex = 0;
            nextAtkIndex = NO_FOLLOW_UP_YET;
            StartAttackNode();
        }

        bool HasNextNode => currentAtkNodeIndex + 1 < attackData.nodeList.Length;

        void NextNode()
        {
            currentAtkNodeIndex += 1;
            StartAttackNode();
        }

        void StartAttackNode()
        {
            var o = m_Owner;
            var node = attackData.nodeList[currentAtkNodeIndex];
            HideComboButton();

            // mode changes; nodeData still names the previous node here
            var prev = nodeData;
            if (currentAtkNodeIndex == 0)
            {
                if (node.NeedPauseAround) o.PauseAroundMe(true);
                if (node.UseGhostFX) o.ghostFx?.RunGhostFx(o.fighterInfo.ghost_color, 0.05f, 0.1f);
            }
            else if (prev != null)
            {
                if (prev.NeedPauseAround && !node.NeedPauseAround) o.PauseAroundMe(false);
                else if (!prev.NeedPauseAround && node.NeedPauseAround) o.PauseAroundMe(true);
                if (prev.UseGhostFX && !node.UseGhostFX) o.ghostFx?.StopGhostFx();
                else if (!prev.UseGhostFX && node.UseGhostFX) o.ghostFx?.RunGhostFx(o.fighterInfo.ghost_color, 0.05f, 0.15f);
                if (prev.NeedZoomCamera && !node.NeedZoomCamera) FightCamera.ShowAll();
                if (prev.ZoomCamCenter && !node.ZoomCamCenter) FightCamera.ShowAll();
            }
            nodeData = node;

            var task = node.subtask_data;
            switch (task != null ? task.taskType : SUB_TASK_TYPE.NONE)
            {
                case SUB_TASK_TYPE.TELEPORT:
                    subTask = _teleportTask.Begin(o, task);
                    break;
                case SUB_TASK_TYPE.DASH:
                    // without the dash the previous sub-task and hit stay as they are
                    if (!PerformsDash) break;
                    subTask = _dashTask.Begin(o, task);
                    PlayNodeAnimation();
                    break;
                default:
                    subTask = null;
                    o.currentHit = node.hit;
                    PlayNodeAnimation();
                    break;
            }

            CameraAtNodeStart(node);

            if (RaisesAlert && node.alert_flag != ALERT.NONE) o.target?.Alert(node.alert_flag);

            if (node.StopFacingTarget) o.StopFacingTarget();
            else if (node.NeedFacingTarget) o.ForceFacingTarget();

            if (node.NeedClearFX) o.DespawnFX();

            if (node.IsCounterNode) o.SetActionOn(ACTION_PERMISSION.READY_COUNTER_ATK);
            if (node.IsReadyCombat) o.SetActionOn(ACTION_PERMISSION.READY_COMBAT);
            if (node.CantChangeState) o.SetActionOn(ACTION_PERMISSION.CANT_CHANGE_STATE);
            if (node.CantGetStrongHit) o.SetActionOn(ACTION_PERMISSION.CANT_GET_STRONG_HIT);

            if (o.sprRenderer != null) o.sprRenderer.sortingOrder = node.sortingOrder;

            currentSpd = node.push != null ? node.push.speed : 0f;
            atkDirection = o.GetAtkDirection();

            refreshParam.Clear();
            soundSpawmStore = fxSpawmedStore = skillSpawmedStore = 0;
            _runTime = 0f;
        }

        void PlayNodeAnimation()
        {
            if (!string.IsNullOrEmpty(nodeData.animation_name)) m_Owner.PlayAnimation(nodeData.animation_name);
        }

        public override void OnRefresh(FSMStateParam _param = null)
        {
            if (!(_param is RefreshAttackStateParam p)) return;
            refreshParam.optionFlag = p.optionFlag;
            var node = nodeData;
            if (p.HitEnemy)
            {
                hitEnemyThisAtk = true;
                if (node.UseSlowFX && IngameLogic.IsAlive) IngameLogic.I.SlowFX();
                if (node.ShakeCameraWhenHit) ShakeOnHit();
                // a dash that lands ends its node at the next check
                if (PerformsDash && node.subtask_data != null && node.subtask_data.taskType == SUB_TASK_TYPE.DASH) subTask?.CompleteTask();
                m_Owner.KI += node.ki_recover;
            }
            if (p.EnterCombat)
            {
                nextAtkIndex = COMBAT_ATTACK_INDEX;
                m_Owner.DespawnFX();
                StartComboNode();
                return;
            }
            if (p.EndCombat)
            {
                m_Owner.SetActionOff(ACTION_PERMISSION.READY_COMBAT);
                // a won clash on an attack's last node has nowhere to go: the node's own rules end it
                if (p.WinCombat && HasNextNode) NextNode();
            }
        }

        public override void OnExcuse(float dt)
        {
            var node = nodeData;
            if (subTask != null)
            {
                subTask.OnExcuse(dt);
                if (SubTaskHoldsNode) return;
            }
            else
            {
                var push = node.push;
                if (push != null && push.start_time <= _runTime && _runTime < push.end_time)
                {
                    var delta = atkDirection * currentSpd * dt;
                    if (node.MoveThroughTarget) m_Owner.moveCtr.Move(delta);
                    else m_Owner.moveCtr.MoveAttack(delta);
                    currentSpd -= push.friction * dt;
                    // stop once the speed has crossed zero, whichever sign it started with
                    if ((push.speed >= 0f && currentSpd < 0f) || (push.speed < 0f && currentSpd > 0f)) currentSpd = 0f;
                }
                if (node.KeepFacingTarget) m_Owner.ForceFacingTarget();
            }
            SpawmEffect();
            SpawmSoundFx();
            SpawmSkill();
            _runTime += dt;
        }

        void SpawmEffect() => TimedSpawnList.SpawnEffects(m_Owner, nodeData.effect_list, _runTime, ref fxSpawmedStore);
        void SpawmSoundFx() => TimedSpawnList.SpawnSounds(m_Owner, nodeData.sound_list, _runTime, ref soundSpawmStore);

        void SpawmSkill()
        {
            var list = nodeData.skill_list;
            if (list == null) return;
            for (int i = 0; i < list.Length && i < 32; i++)
            {
                if (BoolStoreHelper.Get(skillSpawmedStore, i)) continue;
                var e = list[i];
                if (e.time_create > _runTime) continue;
                var skill = m_Owner.fxHandle?.SpawnSkillTemplate(e);
                if (skill != null)
                {
                    skill.InitSkill(m_Owner, e);
                    if (e.need_handle)
                    {
                        handleSkill = skill;
                        skill.OnSkillDestroy += _onSkillDestroy;
                    }
                }
                skillSpawmedStore = BoolStoreHelper.Set(skillSpawmedStore, i, true);
            }
        }

        void OnSkillDestroy()
        {
            if (handleSkill != null) handleSkill.OnSkillDestroy -= _onSkillDestroy;
            handleSkill = null;
            // the end-time rule of the next check applies
            if (nodeData != null) _runTime = nodeData.end_time;
        }

        void DestroySkill()
        {
            if (handleSkill == null) return;
            var s = handleSkill;
            s.OnSkillDestroy -= _onSkillDestroy;
            handleSkill = null;
            s.MasterDestroy();
        }

        public override void CheckNextState()
        {
            var node = nodeData;
            if (subTask != null)
            {
                if (subTask.IsComplete()) NextNode();
                return;
            }
            if (node.IsCounterNode)
            {
                if (_runTime > node.end_time) EndAttack();
                else if (_runTime > node.can_exit_time && refreshParam.GetHit) NextNode();
                return;
            }
            if (node.NeedHitTarget)
            {
                if (_runTime > node.end_time) EndAttack();
                else if (_runTime > node.can_exit_time && refreshParam.HitEnemy) NextNode();
                return;
            }
            if (_runTime > node.end_time) { EndAttack(); return; }
            bool more = HasNextNode;
            if (_runTime > node.can_exit_time)
            {
                if (more) NextNode();
                else if (nextAtkIndex >= 0)
                {
                    m_Owner.DespawnFX();
                    StartComboNode();
                }
                else if (nextAtkIndex == NO_FOLLOW_UP_YET) nextAtkIndex = ChooseFollowUp();
                // any other answer means no follow-up: the attack runs out to its end time
            }
            else if (ChoosesFollowUpEarly && !more && nextAtkIndex == NO_FOLLOW_UP_YET) nextAtkIndex = ChooseFollowUp();
        }

        public override void OnExit()
        {
            var o = m_Owner;
            o.ResetAction();
            if (o.sprRenderer != null) o.sprRenderer.sortingOrder = 10;
            ResetComboOnExit();
            o.DespawnFX();
            o.DespawnSoundFX();
            var node = nodeData;
            if (node != null)
            {
                if (node.NeedPauseAround) o.PauseAroundMe(false);
                if (node.UseGhostFX) o.ghostFx?.StopGhostFx();
                if (node.NeedZoomCamera || node.ZoomCamCenter) FightCamera.ShowAll();
                if (node.KeepShakeCamera) FightCamera.KeepShake(o.team, false);
            }
            DestroySkill();
        }
    }
}
