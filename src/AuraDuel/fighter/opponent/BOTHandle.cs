/*
 * Turns distance, ki, alerts and random rolls into tasks and state changes for one NpcControl.
 * DoInstallize must load the level's settings and the fighter's moves before the thinks run.
 * IdleThink is the hub: without a task it calls GetNewTask, otherwise it sends the fighter to
 * move, charge, attack or change form. OnUpdate clears the alert bits and scans for skills, and
 * IsHandleAlert answers alerts by blocking or by replacing the task. SetCombo keeps currentCombo,
 * currentComboNode and atkDistance in step, and they describe the attack the task is after.
 */
using System;
using System.Collections;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Skills;

namespace AuraDuel.Fighter.Opponent
{
    /// <summary>
    /// The opponent's brain: keeps one task, picks new ones by weighted chance from its level's settings,
    /// walks into reach, starts and chains attacks, charges, blocks and answers alerts. The opponent's states
    /// call the thinks from their checks; the brain moves the fighter only through ChangeState.
    /// </summary>
    public class BOTHandle
    {
        /// <summary>The bot's level in a fight built without the menus' session (harness, tests); set at start-up.</summary>
        public static int levelWithoutSession;

        public NpcControl m_Owner;
        public BOTSetting botSetiing;
        public BotInfo botInfo;
        /// <summary>
        /// ALERT bits raised since the last OnUpdate, which clears them, so a think has to read
        /// them before the next update.
        /// </summary>
        public int alertFlag;
        public TaskIndex currentTask;
        /// <summary>
        /// Seconds to hold back an attack. StartAtk turns a positive value into a wait by setting
        /// wait_delay_atk, and IdleThink counts it down.
        /// </summary>
        public float delay_atk_time;
        public bool wait_delay_atk;
        public float rest_time;
        public float block_time;
        public Vector2 moveDirection;
        public float combo_time;
        /// <summary>
        /// Squared reach of the current combo, comparable with Dist without a square root.
        /// </summary>
        public float atkDistance;
        public int shouldCheck;
        public bool _isTranningMode;
        public ComboData currentCombo;
        public int currentComboNode;

        // declared by the design, unused
        public float think_loop_time;
        public bool can_change_to_move;
        public bool should_check_rate;

        /// <summary>
        /// One instance serves every attack; each StartAtk overwrites its attack_index.
        /// </summary>
        readonly AttackStateParam _atkParam = new AttackStateParam();
        readonly int[] _dashCandidates = new int[32];

        // ------------------------------------------------------------------ chance
        /// <summary>A percentage roll: uniform [0, 10000) mod 100 below the rate.</summary>
        public static bool Roll(int rate) => Rng.Range(0, 10000) % 100 < rate;

        // ------------------------------------------------------------------ life cycle
        public IEnumerator DoInstallize(NpcControl owner)
        {
            m_Owner = owner;
            // The owner's fighterInfo must be loaded by now, because its name selects the moves
            // below. The level and the training flag are read once, so later changes to them do
            // not reach this brain.
            int lv = GameManager.IsAlive ? GameManager.I.botAILv : levelWithoutSession;
            var setting = IngameManager.I.gameSetting != null && !IngameManager.I.gameSetting.IsDestroyed ? IngameManager.I.gameSetting : IngameSetting.FindOrCreate();
            botSetiing = setting.GetBotSetting(lv);
            botInfo = IngameManager.I.LoadBotInfo(owner.fighterInfo.fighter_name, owner.fighterInfo);
            currentTask = TaskIndex.None;
            _isTranningMode = IngameManager.I.IsTrain;
            yield return null;
        }

        /// <summary>
        /// Old alerts are cleared before the scan, so bits set by CheckSkill survive until the next
        /// call. The scan runs on every third call: shouldCheck goes from 2 to 1 to 0, and the call
        /// that finds 0 scans.
        /// </summary>
        public void OnUpdate(float dt)
        {
            if (combo_time > 0) combo_time -= dt;
            ResetAlertFlag();
            if (shouldCheck < 1)
            {
                CheckSkill();
                shouldCheck = 2;
            }
            else shouldCheck -= 1;
        }

        public void AlertAttack(ALERT alert) => SetAlertOn(alert);

        // ------------------------------------------------------------------ alert bits
        void SetAlertOn(ALERT a) => alertFlag |= (int)a;
        void SetAlertOFF(ALERT a) => alertFlag &= ~(int)a;
        bool IsAlertOn(ALERT a) => (alertFlag & (int)a) != 0;
        void ResetAlertFlag() => alertFlag = 0;

        void CheckSkill()
        {
            var mc = m_Owner.moveCtr;
            int n = mc.CheckDangerSkill();
            for (int i = 0; i < n; i++)
            {
                var skill = mc.dangerHits[i].GetComponentInParent<BaseSkill>();
                // isAlert marks a skill that was already reported, so each one raises its alert
                // only once and the bot does not roll again for the same skill at later scans.
                // Skills without an owner or from the bot's own team are passed over.
                if (skill == null || skill.isAlert || skill.m_Owner == null || skill.GetTeam() == m_Owner.team) continue;
                alertFlag |= (int)skill.alertFlag;
                skill.isAlert = true;
            }
        }

        // ------------------------------------------------------------------ tasks
        public void CompleteTask() => currentTask = TaskIndex.None;

        public void EndCurrentTask()
        {
            currentTask = TaskIndex.None;
            m_Owner.ChangeState(STATE_ID.IDLE);
        }

        /// <summary>
        /// Goes through idle because IdleThink is what carries out a task. The task is set first,
        /// so it is already in place when the state changes.
        /// </summary>
        void ForceChangeTask(TaskIndex task)
        {
            currentTask = task;
            m_Owner.ChangeState(STATE_ID.IDLE);
        }

        float Dist => m_Owner.GetOpDistanceSqr();
        FighterInfo Info => m_Owner.fighterInfo;

        /// <summary>
        /// Points the brain at a move's combo, from its first node. The margin in range is taken
        /// off before squaring: attack_range 60 with range 10 gives 50 * 50 = 2500, so the bot
        /// steps in closer than the full reach before it strikes.
        /// </summary>
        void SetCombo(BOTMoveData atkData, float range = 0)
        {
            currentComboNode = 0;
            currentCombo = Info.combo_list[atkData.combo_index];
            float r = atkData.attack_range - range;
            atkDistance = r * r;
        }

        int AttackIndexOf(ComboData combo, int step) => combo.combo_node[step].attack_index;

        /// <summary>
        /// Looks at the ki cost of the first node only; later nodes are not counted.
        /// </summary>
        bool CheckEnterATK(int combo_index)
        {
            var combo = Info.combo_list[combo_index];
            return m_Owner.KI >= Info.attack_list[AttackIndexOf(combo, 0)].ki_cost;
        }

        bool CanEnterCurrentATK() => m_Owner.KI >= Info.attack_list[AttackIndexOf(currentCombo, currentComboNode)].ki_cost;

        /// <summary>
        /// One roll is split into three bands. With atk_combo_rate 50 and atk_strong_rate 30, 0 to
        /// 49 picks the normal combo, 50 to 79 the strong one and 80 to 99 the counter, which gets
        /// whatever the other two leave. The combo is set here, but the caller has to store the
        /// returned task.
        /// </summary>
        TaskIndex ChooseMeleeTask()
        {
            int r = Rng.Range(0, 10000) % 100;
            var s = botSetiing;
            if (r < s.atk_combo_rate) { SetCombo(botInfo.normal_atk, s.normal_range); return TaskIndex.WantToAtk; }
            if (r < s.atk_combo_rate + s.atk_strong_rate) { SetCombo(botInfo.strong_atk, s.strong_range); return TaskIndex.WantToStrongAtk; }
            SetCombo(botInfo.counter_atk, s.counter_range);
            return TaskIndex.WantToCounter;
        }

        /// <summary>
        /// The order is the priority: transform, power up, charge, melee, then skills from beyond
        /// save_range. If no roll passes, the task stays None and the next IdleThink tries again.
        /// Ki is not checked for skills here; IdleThink charges first when it falls short.
        /// </summary>
        void GetNewTask()
        {
            var o = m_Owner;
            var s = botSetiing;
            float d = Dist;
            if (o.next_transform >= 1 && o.TransformPower >= 100f) { currentTask = TaskIndex.WantToTransform; return; }
            if (o.CanPowerUp && o.TransformPower >= 100f) { currentTask = TaskIndex.WantToPowerUp; return; }
            // save_range is compared with a squared distance, so it has to be a squared value too.
            // Below ki_low the bot always charges when far enough away; between ki_low and
            // ki_medium it depends on charge_ki_rate.
            bool charge = d > s.save_range && (o.KI < s.ki_low || (o.KI < s.ki_medium && Roll(s.charge_ki_rate)));
            if (charge) { currentTask = TaskIndex.WantToChargeKi; return; }
            if (Roll(s.melee_rate))
            {
                currentTask = ChooseMeleeTask();
                delay_atk_time = s.delay_time;
                return;
            }
            if (d <= s.save_range) return;
            if (Roll(s.normal_skill_rate)) { SetCombo(botInfo.normal_skill); currentTask = TaskIndex.WantToNormalMove; }
            else if (Info.has_beam && Roll(s.beam_skill_rate)) { SetCombo(botInfo.special_skill); currentTask = TaskIndex.WantToSpecialMove; }
            else if (Info.has_ultimate && Roll(s.ultimate_skill_rate)) { SetCombo(botInfo.ultimate_skill); currentTask = TaskIndex.WantToUltimateMove; }
        }

        /// <summary>
        /// Expects SetCombo to have been called. With a delay left it falls back to idle and keeps
        /// the task, so once IdleThink has counted the delay down the same task leads here again
        /// and the attack starts.
        /// </summary>
        void StartAtk()
        {
            if (delay_atk_time > 0)
            {
                wait_delay_atk = true;
                m_Owner.ChangeState(STATE_ID.IDLE);
                return;
            }
            _atkParam.attack_index = AttackIndexOf(currentCombo, currentComboNode);
            m_Owner.ChangeState(STATE_ID.ATTACK, _atkParam);
        }

        // ------------------------------------------------------------------ thinks
        public void IdleThink()
        {
            if (_isTranningMode || m_Owner.target == null || m_Owner.target.IsDead) return;
            if (rest_time > 0)
            {
                rest_time -= Time.deltaTime;
                if (IsHandleAlert()) rest_time = 0;
            }
            if (wait_delay_atk)
            {
                delay_atk_time -= Time.deltaTime;
                // The call that ends the wait also returns, so the task resumes on the following
                // think.
                wait_delay_atk = delay_atk_time > 0;
                return;
            }
            if (currentTask == TaskIndex.None) { GetNewTask(); return; }
            float d = Dist;
            switch (currentTask)
            {
                case TaskIndex.WantToAtk:
                case TaskIndex.WantToStrongAtk:
                case TaskIndex.WantToCounter:
                    if (d < atkDistance) StartAtk(); else m_Owner.ChangeState(STATE_ID.MOVE);
                    break;
                case TaskIndex.WantToNormalMove:
                case TaskIndex.WantToSpecialMove:
                    // Too little ki sends the bot to charge with its task kept, so the skill is
                    // tried again on the next return to idle. These two tasks start at any
                    // distance, while the ultimate must also be within atkDistance.
                    if (CanEnterCurrentATK()) StartAtk(); else m_Owner.ChangeState(STATE_ID.CHARGE);
                    break;
                case TaskIndex.WantToUltimateMove:
                    if (CanEnterCurrentATK())
                    {
                        if (d < atkDistance) StartAtk(); else m_Owner.ChangeState(STATE_ID.MOVE);
                    }
                    else m_Owner.ChangeState(STATE_ID.CHARGE);
                    break;
                case TaskIndex.WantToChargeKi: m_Owner.ChangeState(STATE_ID.CHARGE); break;
                case TaskIndex.WantToTransform: m_Owner.ChangeState(STATE_ID.TRANSFORM); break;
                case TaskIndex.WantToPowerUp: m_Owner.ChangeState(STATE_ID.POWER_UP); break;
            }
        }

        /// <summary>
        /// An answered alert ends the think, since the state or task has already changed. For tasks
        /// outside this switch moveDirection stays as it was.
        /// </summary>
        public void MoveThink()
        {
            if (IsHandleAlert()) return;
            switch (currentTask)
            {
                case TaskIndex.WantToAtk:
                case TaskIndex.WantToStrongAtk:
                case TaskIndex.WantToCounter:
                case TaskIndex.WantToUltimateMove:
                    if (Dist < atkDistance)
                    {
                        moveDirection = Vector2.Zero;
                        StartAtk();
                    }
                    else
                    {
                        var dir = m_Owner.GetOpDirection();
                        moveDirection = new Vector2(dir.X, dir.Y);
                    }
                    break;
            }
        }

        public void ChargeEnergyThink()
        {
            if (m_Owner.KI >= m_Owner.maxKI)
            {
                // Only a task that was about charging is finished by full ki. A skill task that
                // came here for ki is kept, and IdleThink then starts it.
                if (currentTask == TaskIndex.WantToChargeKi) EndCurrentTask();
                else m_Owner.ChangeState(STATE_ID.IDLE);
                return;
            }
            if (IsHandleAlert()) return;
            // Charging goes on undisturbed while the opponent is at save_range or beyond. Closer
            // in, each call may roll for a melee task and, failing that, for a one-second block.
            if (Dist >= botSetiing.save_range) return;
            if (Roll(botSetiing.melee_rate)) ForceChangeTask(ChooseMeleeTask());
            else if (Roll(botSetiing.block_rate))
            {
                block_time = 1;
                m_Owner.ChangeState(STATE_ID.BLOCK);
            }
        }

        public void BlockThink()
        {
            // The test is strictly below zero and comes before the countdown, so a block_time of 0
            // still holds the guard for one more call.
            if (block_time < 0) m_Owner.ChangeState(STATE_ID.IDLE);
            else block_time -= Time.deltaTime;
        }

        /// <summary>
        /// Either rolls for a counter attack out of the guard or sets the guard to half a second.
        /// The time is set, not added, so a block with 0.9 s left is cut to 0.5 s.
        /// </summary>
        public void BlockRefresh()
        {
            // a training dummy only guards: no counter from the block
            if (_isTranningMode) { block_time = 0.5f; return; }
            if (Dist < botSetiing.save_range && Roll(botSetiing.block_counter_rate))
            {
                block_time = 0;
                SetCombo(botInfo.normal_atk);
                ForceChangeTask(TaskIndex.WantToAtk);
            }
            else block_time = 0.5f;
        }

        /// <summary>
        /// Returns true so that callers can write the roll and the block as one expression. The
        /// current task is kept and resumes after the block.
        /// </summary>
        bool BlockReaction()
        {
            block_time = 1;
            m_Owner.ChangeState(STATE_ID.BLOCK);
            return true;
        }

        /// <summary>
        /// Returns true when the alert was answered. The order of the tests is the priority, and
        /// the first raised alert decides alone: if its roll fails, the lower ones are not looked
        /// at in this call.
        /// </summary>
        bool IsHandleAlert()
        {
            var s = botSetiing;
            if (IsAlertOn(ALERT.NORMAL_SKILL))
                return Roll(s.block_normal_skill) && BlockReaction();
            if (IsAlertOn(ALERT.ATK_STRONG))
            {
                float d = Dist;
                // Distances here are squared: 10000 is 100 units, 40000 is 200 and 62500 is 250.
                // Within 100 units the only answer is an immediate normal attack, and all waits
                // are cleared so that StartAtk does not hold it back.
                if (d < 10000f)
                {
                    if (!Roll(s.counter_strong_atk)) return false;
                    wait_delay_atk = false; rest_time = 0; delay_atk_time = 0;
                    SetCombo(botInfo.normal_atk);
                    ForceChangeTask(TaskIndex.WantToAtk);
                    return true;
                }
                if (Roll(s.fight_strong_atk))
                {
                    // The wait is set before the task change, so idle counts the delay down before
                    // it acts on the strong attack.
                    wait_delay_atk = true; rest_time = 0;
                    delay_atk_time = d < 62500f ? 0.1f : 0.25f;
                    SetCombo(botInfo.strong_atk);
                    ForceChangeTask(TaskIndex.WantToStrongAtk);
                    return true;
                }
                // Reached only after the fight_strong_atk roll failed: with rates of 30 and 50,
                // the skill answer comes up in about 0.7 * 0.5 = 35 percent of cases. From 100 to
                // 200 units only the normal skill is considered; further out the special skill
                // comes first and the normal one is the fallback when ki is short.
                if (!Roll(s.counter_strong_atk)) return false;
                rest_time = 0;
                if (d < 40000f)
                {
                    if (CheckEnterATK(botInfo.normal_skill.combo_index)) SkillAnswer(botInfo.normal_skill, 0.1f, TaskIndex.WantToNormalMove);
                }
                else if (CheckEnterATK(botInfo.special_skill.combo_index)) SkillAnswer(botInfo.special_skill, 0.1f, TaskIndex.WantToSpecialMove);
                else if (CheckEnterATK(botInfo.normal_skill.combo_index)) SkillAnswer(botInfo.normal_skill, 0.25f, TaskIndex.WantToNormalMove);
                return true;
            }
            if (IsAlertOn(ALERT.STRONG_SKILL))
                return Roll(s.block_strong_skill) && BlockReaction();
            if (IsAlertOn(ALERT.BEAM_SKILL))
            {
                // Meets a beam with the bot's own special skill. Once this roll passes, too little
                // ki means no answer at all; the teleport is tried only when the roll fails.
                if (Roll(s.beam_fight))
                {
                    if (!CheckEnterATK(botInfo.special_skill.combo_index)) return false;
                    SetCombo(botInfo.special_skill);
                    ForceChangeTask(TaskIndex.WantToSpecialMove);
                    return true;
                }
                return TeleportCounter();
            }
            if (IsAlertOn(ALERT.ULTIMATE_MELEE))
            {
                if (Roll(s.block_rate)) return BlockReaction();
                if (!Roll(s.counter_rate)) return false;
                SetCombo(botInfo.counter_atk);
                ForceChangeTask(TaskIndex.WantToCounter);
                return true;
            }
            if (IsAlertOn(ALERT.ULTIMATE_SKILL)) return TeleportCounter();
            if (IsAlertOn(ALERT.DASH_ATK))
            {
                if (!Roll(s.counter_dash_atk)) return false;
                SetCombo(botInfo.counter_atk);
                ForceChangeTask(TaskIndex.WantToCounter);
                return true;
            }
            return false;
        }

        void SkillAnswer(BOTMoveData move, float delay, TaskIndex task)
        {
            delay_atk_time = delay;
            wait_delay_atk = true;
            SetCombo(move);
            ForceChangeTask(task);
        }

        /// <summary>
        /// Plans a normal attack to follow the teleport. The task is set directly because
        /// ForceChangeTask would switch to idle first. The roll comes before the state and range
        /// checks, so it draws from Rng even when the teleport is not possible.
        /// </summary>
        bool TeleportCounter()
        {
            if (!Roll(botSetiing.counter_beam)) return false;
            if (!m_Owner.CanEnterState(STATE_ID.TELEPORT) || Dist >= botSetiing.teleport_atk_range) return false;
            SetCombo(botInfo.normal_atk);
            currentTask = TaskIndex.WantToAtk;
            m_Owner.ChangeState(STATE_ID.TELEPORT);
            return true;
        }

        // ------------------------------------------------------------------ follow-ups
        public int GetNextAttack(bool hitTarget, bool hitBlock)
        {
            if (m_Owner.target == null || m_Owner.target.IsDead) return -9;
            currentComboNode += 1;
            if (currentCombo != null && currentComboNode < currentCombo.combo_node.Length)
            {
                var step = currentCombo.combo_node[currentComboNode];
                if (step.need_hit_enemy && !hitTarget) return -9;
                return step.attack_index;
            }
            if (hitTarget)
            {
                if (combo_time > 0)
                {
                    // combo_time is zeroed whether or not the roll passes, so one combo window
                    // allows a single dash attempt.
                    if (Roll(botSetiing.dash_combo_rate))
                    {
                        int a = GetDashAtk();
                        combo_time = 0;
                        if (a != -9) return a;
                    }
                    else combo_time = 0;
                }
                if (currentTask == TaskIndex.WantToAtk && Roll(botSetiing.beam_skill_rate) && Info.has_beam
                    && CheckEnterATK(botInfo.special_skill.combo_index))
                {
                    // SetCombo puts the node back to 0, so the next call goes on with node 1 of
                    // the special skill's combo.
                    SetCombo(botInfo.special_skill);
                    return AttackIndexOf(currentCombo, 0);
                }
                if (Roll(botSetiing.rest_rate)) rest_time = botSetiing.rest_time;
            }
            return -9;
        }

        /// <summary>
        /// Collects the dash moves that the ki and the situation allow, then picks one at random
        /// and makes it the current combo. A target without a moveCtr counts as neither low nor
        /// high.
        /// </summary>
        int GetDashAtk()
        {
            var list = botInfo.dash_atk;
            var tgt = m_Owner.target;
            bool low = tgt.moveCtr != null && tgt.moveCtr.CheckInLowArea();
            bool high = tgt.moveCtr != null && tgt.moveCtr.CheckInHightArea();
            int count = 0;
            for (int i = 0; i < list.Length && count < _dashCandidates.Length; i++)
            {
                int c = list[i].combo_index;
                var combo = Info.combo_list[c];
                if (!CheckEnterATK(c)) continue;
                if (combo.TargetNotInLowArea && low) continue;
                if (combo.TargetNotInHightArea && high) continue;
                // The two flags split on the hit count: at a comboCount of 3 CheckAtkDash moves
                // are still allowed, and from 4 on CheckAtkDashEnd moves take their place. Moves
                // with neither flag pass at any count.
                if (combo.CheckAtkDash && m_Owner.comboCount > 3) continue;
                if (combo.CheckAtkDashEnd && m_Owner.comboCount <= 3) continue;
                // Stores the position in dash_atk, not the combo index, because SetCombo needs the
                // whole move entry.
                _dashCandidates[count++] = i;
            }
            if (count == 0) return -1;
            // A single candidate is taken without a draw from Rng.
            int pick = count == 1 ? _dashCandidates[0] : _dashCandidates[Rng.Range(0, count)];
            SetCombo(list[pick]);
            return AttackIndexOf(currentCombo, 0);
        }

        /// <summary>
        /// Adds -5 to 14 to the level's combat_power and caps the sum at 100: a setting of 90 gives
        /// 85 to 100, with every sum above 100 returned as 100. There is no lower limit.
        /// </summary>
        public int GetCombatPower()
        {
            int p = botSetiing.combat_power + Rng.Range(-5, 15);
            return p > 100 ? 100 : p;
        }
    }
}
