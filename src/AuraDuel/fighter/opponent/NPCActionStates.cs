using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter.Player;
using AuraDuel.Fighter.States;
using AuraDuel.Platform;
using AuraDuel.Skills;

namespace AuraDuel.Fighter.Opponent
{
    // The hit reactions are the shared ones; being hit or grabbed drops whatever the brain was doing.
    public sealed class NPCHitState : FighterHitState<NpcControl>
    {
        public NPCHitState(NpcControl owner) : base(owner) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.botCtr.CompleteTask();
            base.OnEnter(_param);
        }
    }

    public sealed class NPCHitGrabState : FighterHitGrabState<NpcControl>
    {
        public NPCHitGrabState(NpcControl owner) : base(owner) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.botCtr.CompleteTask();
            base.OnEnter(_param);
        }
    }

    public sealed class NPCDeadState : FighterDeadState<NpcControl>
    {
        public NPCDeadState(NpcControl owner) : base(owner) { }
    }

    /// <summary>Transformation: the first phase closes in and pauses around the fighter, then the change loads
    /// the next form; the fighter's transformation routine returns it to idle.</summary>
    public sealed class NPCTransformState : NPCFSMState
    {
        public TransformStateData state_data;
        public bool isActive;
        public float runTime;
        public int fxSpawmedStore, soundSpawnStore;

        public NPCTransformState(NpcControl owner) : base(owner, STATE_ID.TRANSFORM) { }

        public override void OnEnter(FSMStateParam _param = null)
        {
            state_data = m_Owner.fighterInfo.transform_start_data;
            FightCamera.ShowTarget(m_Owner.node);
            m_Owner.PauseAroundMe(true);
            m_Owner.PlayAnimation(AnimationHash.TRANSFORM_START);
            m_Owner.StopFacingTarget();
            m_Owner.TransformPower = 0;
            isActive = false;
            runTime = 0; fxSpawmedStore = 0; soundSpawnStore = 0;
        }

        public override void OnExcuse(float dt)
        {
            if (!isActive && runTime > (state_data != null ? state_data.active_time : 0f))
            {
                isActive = true;
                runTime = 0; fxSpawmedStore = 0; soundSpawnStore = 0;
                m_Owner.Transform();
                Brain.CompleteTask();
                state_data = m_Owner.fighterInfo.transform_data;
            }
            if (state_data != null)
            {
                TimedSpawnList.SpawnEffects(m_Owner, state_data.effect_list, runTime, ref fxSpawmedStore);
                TimedSpawnList.SpawnSounds(m_Owner, state_data.sound_list, runTime, ref soundSpawnStore);
            }
            runTime += dt;
        }

        public override void OnExit()
        {
            m_Owner.DespawnFX();
            m_Owner.DespawnSoundFX();
            m_Owner.PauseAroundMe(false);
            FightCamera.ShowAll();
        }
    }

    /// <summary>The once-per-fight power-up; ends the brain's task when done.</summary>
    public sealed class NPCPowerUpState : NPCFSMState
    {
        public TransformStateData powerup_data;
        public bool isActive;
        public float runTime;
        public int fxSpawmedStore, soundSpawnStore;

        public NPCPowerUpState(NpcControl owner) : base(owner, STATE_ID.POWER_UP) { }
        public override void LoadStateConfig() => powerup_data = m_Owner.fighterInfo.powerup_data;

        public override void OnEnter(FSMStateParam _param = null)
        {
            FightCamera.ShowTarget(m_Owner.node);
            m_Owner.PauseAroundMe(true);
            m_Owner.PlayAnimation(AnimationHash.POWER_UP);
            m_Owner.StopFacingTarget();
            m_Owner.TransformPower = 0;
            runTime = 0;
            isActive = false;
        }

        public override void OnExcuse(float dt)
        {
            if (!isActive && runTime > (powerup_data != null ? powerup_data.active_time : 0f))
            {
                isActive = true;
                m_Owner.DoPowerUp();
                FightCamera.ShowAll();
            }
            if (powerup_data != null)
            {
                TimedSpawnList.SpawnEffects(m_Owner, powerup_data.effect_list, runTime, ref fxSpawmedStore);
                TimedSpawnList.SpawnSounds(m_Owner, powerup_data.sound_list, runTime, ref soundSpawnStore);
            }
            runTime += dt;
        }

        public override void CheckNextState()
        {
            if (isActive && runTime > (powerup_data != null ? powerup_data.end_time : 0f)) Brain.EndCurrentTask();
        }

        public override void OnExit()
        {
            m_Owner.DespawnFX();
            m_Owner.DespawnSoundFX();
            m_Owner.PauseAroundMe(false);
        }
    }

    /// <summary>
    /// Plays the opponent's attacks node by node. Follow-ups come from the brain after the last node's
    /// can-exit time; a dash sub-task is not performed by the opponent (the node is skipped in place).
    /// </summary>
    public sealed class NPCAttackState : NPCFSMState
    {
        public const int COMBAT_ATTACK = 15;

        public AttackData attackData;
        public AttackNodeData nodeData;
        public int currentAtkNodeIndex;
        public int nextAtkIndex;
        public float currentSpd;
        public System.Numerics.Vector3 atkDirection;
        public SubTask subTask;
        public readonly RefreshAttackStateParam refreshParam = new RefreshAttackStateParam();
        public bool hitEnemyThisAtk;
        public float _runTime;
        public int soundSpawmStore, fxSpawmedStore, skillSpawmedStore;
        public BaseSkill handleSkill;

        readonly OnDestroyDelegate _onSkillDestroy;

        public NPCAttackState(NpcControl owner) : base(owner, STATE_ID.ATTACK) { _onSkillDestroy = OnSkillDestroy; }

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
            nextAtkIndex = -1;
            StartAttackNode();
        }

        void NextNode()
        {
            currentAtkNodeIndex += 1;
            StartAttackNode();
        }

        void StartAttackNode()
        {
            var o = m_Owner;
            var node = attackData.nodeList[currentAtkNodeIndex];
            InputUIHandle.current?.HideCombo();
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

            var type = node.subtask_data != null ? node.subtask_data.taskType : SUB_TASK_TYPE.NONE;
            switch (type)
            {
                case SUB_TASK_TYPE.TELEPORT:
                    subTask = new TeleportTask(o, node.subtask_data);
                    break;
                case SUB_TASK_TYPE.DASH:
                    // the opponent does not dash: the previous sub-task and hit stay as they are
                    break;
                default:
                    subTask = null;
                    o.currentHit = node.hit;
                    if (!string.IsNullOrEmpty(node.animation_name)) o.PlayAnimation(node.animation_name);
                    break;
            }

            if (node.NeedZoomCamera) FightCamera.ShowTarget(o.node);
            if (node.ShakeCameraWhenStart) FightCamera.Shake();
            if (node.ZoomCamCenter) FightCamera.ZoomCenter();
            FightCamera.KeepShake(o.team, node.KeepShakeCamera);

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
            soundSpawmStore = 0; fxSpawmedStore = 0; skillSpawmedStore = 0;
            _runTime = 0;
        }

        public override void OnExcuse(float dt)
        {
            if (subTask != null)
            {
                // only the sub-task runs until it completes
                subTask.OnExcuse(dt);
                return;
            }
            var o = m_Owner;
            var node = nodeData;
            var push = node.push;
            if (push != null && push.start_time <= _runTime && _runTime < push.end_time)
            {
                var delta = atkDirection * currentSpd * dt;
                if (node.MoveThroughTarget) o.moveCtr.Move(delta);
                else o.moveCtr.MoveAttack(delta);
                currentSpd -= push.friction * dt;
                if (push.speed > 0 ? currentSpd < 0 : currentSpd > 0) currentSpd = 0;
            }
            if (node.KeepFacingTarget) o.ForceFacingTarget();
            TimedSpawnList.SpawnEffects(o, node.effect_list, _runTime, ref fxSpawmedStore);
            TimedSpawnList.SpawnSounds(o, node.sound_list, _runTime, ref soundSpawmStore);
            SpawmSkill();
            _runTime += dt;
        }

        void SpawmSkill()
        {
            var list = nodeData.skill_list;
            if (list == null) return;
            for (int i = 0; i < list.Length && i < 32; i++)
            {
                if (BoolStoreHelper.Get(skillSpawmedStore, i)) continue;
                var e = list[i];
                if (_runTime < e.time_create) continue;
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
            _runTime = nodeData != null ? nodeData.end_time : _runTime;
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
                if (_runTime > node.end_time) Brain.EndCurrentTask();
                else if (_runTime > node.can_exit_time && refreshParam.GetHit) NextNode();
                return;
            }
            if (node.NeedHitTarget)
            {
                if (_runTime > node.end_time) Brain.EndCurrentTask();
                else if (_runTime > node.can_exit_time && refreshParam.HitEnemy) NextNode();
                return;
            }
            if (_runTime > node.end_time) { Brain.EndCurrentTask(); return; }
            if (_runTime <= node.can_exit_time) return;
            if (currentAtkNodeIndex + 1 < attackData.nodeList.Length) NextNode();
            else if (nextAtkIndex == -1) nextAtkIndex = Brain.GetNextAttack(hitEnemyThisAtk, refreshParam.HitBlock);
            else if (nextAtkIndex >= 0)
            {
                m_Owner.DespawnFX();
                StartComboNode();
            }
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
                if (node.ShakeCameraWhenHit) FightCamera.Shake();
                m_Owner.KI += node.ki_recover;
            }
            if (p.EnterCombat)
            {
                nextAtkIndex = COMBAT_ATTACK;
                m_Owner.DespawnFX();
                StartComboNode();
                return;
            }
            if (p.EndCombat)
            {
                m_Owner.SetActionOff(ACTION_PERMISSION.READY_COMBAT);
                if (p.WinCombat && currentAtkNodeIndex + 1 < attackData.nodeList.Length) NextNode();
            }
        }

        public override void OnExit()
        {
            var o = m_Owner;
            o.ResetAction();
            if (o.sprRenderer != null) o.sprRenderer.sortingOrder = 10;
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
