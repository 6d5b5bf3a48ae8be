/*
 * Supplies the shared vocabulary of a fighter's state machine: permission and refresh flags, state
 * ids, a base state whose hooks do nothing, and the parameter objects handed to it. A concrete
 * state overrides the hooks it needs, and unless it overrides CanEnter it may be entered. OnEnter
 * and OnRefresh receive the base FSMStateParam, so a state has to cast to the subclass it expects,
 * such as HitStateParam.
 */
using System;
using System.Numerics;
using AuraDuel.Data;

namespace AuraDuel.Fighter
{
    /// <summary>What a fighter may do or suffer right now; set per attack node.</summary>
    [Flags]
    public enum ACTION_PERMISSION
    {
        NONE = 0,
        READY_COUNTER_ATK = 1,
        CANT_CHANGE_STATE = 2,
        CANT_GET_STRONG_HIT = 4,
        READY_COMBAT = 8,
    }

    public enum STATE_ID
    {
        /// <summary>
        /// Named values run from 0 to 16 while MAX is 30, so MAX is not a count of the states. NULL
        /// is what a state built without an id holds until stateID is set.
        /// </summary>
        NULL = 0, INTRO = 1, IDLE = 2, MOVE = 3, DASH = 4, TELEPORT = 5, CHARGE = 6, TRANSFORM = 7,
        POWER_UP = 8, BLOCK = 9, ATTACK = 10, HIT = 11, HIT_GRAB = 12, WIN = 13, DEAD = 14, SWITCH = 15,
        WAIT = 16, MAX = 30,
    }

    [Flags]
    public enum REFRESH_ATK_OPTION
    {
        NONE = 0,
        HIT_ENEMY = 1,
        GET_HIT = 2,
        HIT_BLOCK = 4,
        ENTER_COMBAT = 8,
        END_COMBAT = 16,
        WIN_COMBAT = 32,
    }

    /// <summary>One state of a fighter's state machine. Switched only through the fighter's ChangeState.</summary>
    public class FSMState
    {
        public STATE_ID stateID;

        public FSMState() { }
        public FSMState(STATE_ID id) { stateID = id; }

        public virtual void LoadStateConfig() { }
        /// <summary>
        /// The parameter defaults to null, here and in OnRefresh, so an override must cope with a
        /// call that brings none.
        /// </summary>
        public virtual void OnEnter(FSMStateParam _param = null) { }
        public virtual void OnRefresh(FSMStateParam _param = null) { }
        public virtual void OnExcuse(float dt) { }
        public virtual void CheckNextState() { }
        public virtual void OnExit() { }
        public virtual bool CanEnter() => true;
    }

    public class FSMStateParam { }

    public class HitStateParam : FSMStateParam
    {
        public HitData hit;
        public Vector3 hit_direction;
        public HitStateParam() { }
        public HitStateParam(HitData hit, Vector3 direction) { this.hit = hit; hit_direction = direction; }
    }

    public class AttackStateParam : FSMStateParam
    {
        public int attack_index;
        public AttackStateParam() { }
        public AttackStateParam(int index) { attack_index = index; }
    }

    public class RefreshAttackStateParam : FSMStateParam
    {
        public REFRESH_ATK_OPTION optionFlag;

        public RefreshAttackStateParam() { }
        public RefreshAttackStateParam(REFRESH_ATK_OPTION option) { optionFlag = option; }

        /// <summary>
        /// ORs the bit in, so events pile up until Clear: HIT_ENEMY (1) followed by HIT_BLOCK (4)
        /// gives 5, and both HitEnemy and HitBlock then read true.
        /// </summary>
        public void SetOption(REFRESH_ATK_OPTION option) => optionFlag |= option;
        /// <summary>Clears every bit (reused parameter objects).</summary>
        public void Clear() => optionFlag = REFRESH_ATK_OPTION.NONE;

        public bool HitEnemy => IsActionOn(REFRESH_ATK_OPTION.HIT_ENEMY);
        public bool GetHit => IsActionOn(REFRESH_ATK_OPTION.GET_HIT);
        public bool HitBlock => IsActionOn(REFRESH_ATK_OPTION.HIT_BLOCK);
        public bool EnterCombat => IsActionOn(REFRESH_ATK_OPTION.ENTER_COMBAT);
        public bool EndCombat => IsActionOn(REFRESH_ATK_OPTION.END_COMBAT);
        public bool WinCombat => IsActionOn(REFRESH_ATK_OPTION.WIN_COMBAT);

        /// <summary>
        /// One shared bit is enough, so a mask of two flags would match on either; NONE gives
        /// false.
        /// </summary>
        bool IsActionOn(REFRESH_ATK_OPTION flag) => (optionFlag & flag) != 0;
    }

    public class SwitchStateParam : FSMStateParam
    {
        public Vector3 position;
        public SwitchStateParam(Vector3 position_) { position = position_; }
    }
}
