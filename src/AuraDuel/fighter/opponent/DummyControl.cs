/*
 * Runs a training target as a state machine whose own choice is only between standing and
 * guarding. DoInstallize fills allState, indexed by STATE_ID, and raises installized last; until
 * then _Update stops after the base update. From then on each _Update hands the frame to
 * RunCurrentState, and the states act back on their owner by playing animations, turning it to its
 * target, changing its state or raising readyFight. Being hit, grabbed or defeated is handled by
 * classes built on the shared fighter reactions.
 */
using System.Collections;
using AuraDuel.Data;
using AuraDuel.Platform;

namespace AuraDuel.Fighter.Opponent
{
    /// <summary>
    /// A training target: stands (or guards) and takes hits with the full hit reactions — stun and push,
    /// wall/ceiling bounces and ground smash of hard hits, being held by a grab, and lying defeated.
    /// The bot-driven opponent replaces it in real matches.
    /// </summary>
    public class DummyControl : BaseFighter
    {
        /// <summary>When set the target guards (BLOCK) instead of standing idle.</summary>
        public bool guard;

        public override IEnumerator DoInstallize()
        {
            yield return base.DoInstallize();
            InitFSMState();
            yield return null;
            // Raised last because it opens the gate in _Update; set any sooner, a frame between
            // two yields could run before the state table is filled.
            installized = true;
        }

        /// <summary>
        /// Each slot's index must match the id its state passes to the base constructor. An id not
        /// listed here gets no state from this method, so add an entry before changing to it.
        /// </summary>
        void InitFSMState()
        {
            allState[(int)STATE_ID.NULL] = new FSMState(STATE_ID.NULL);
            allState[(int)STATE_ID.INTRO] = new DummyIntroState(this);
            allState[(int)STATE_ID.IDLE] = new DummyIdleState(this);
            allState[(int)STATE_ID.BLOCK] = new DummyBlockState(this);
            allState[(int)STATE_ID.HIT] = new DummyHitState(this);
            allState[(int)STATE_ID.HIT_GRAB] = new DummyHitGrabState(this);
            allState[(int)STATE_ID.DEAD] = new DummyDeadState(this);
            allState[(int)STATE_ID.WIN] = new DummyPoseState(this, STATE_ID.WIN, AnimationHash.WIN);
            allState[(int)STATE_ID.SWITCH] = new DummySwitchState(this);
            // Assigned directly, so no OnEnter runs here; the dummy rests in NULL until a state
            // change is asked for.
            currentState = allState[(int)STATE_ID.NULL];
        }

        public override void _Update(float dt)
        {
            base._Update(dt);
            if (!installized) return;
            RunCurrentState(dt);
        }
    }

    /// <summary>Plays one pose and stays in it.</summary>
    public class DummyPoseState : FSMState
    {
        protected readonly BaseFighter m_Owner;
        readonly string _anim;
        public DummyPoseState(BaseFighter owner, STATE_ID id, string anim) : base(id) { m_Owner = owner; _anim = anim; }
        public override void OnEnter(FSMStateParam _param = null) => m_Owner.PlayAnimation(_anim);
    }

    public class DummyIntroState : FSMState
    {
        readonly BaseFighter m_Owner;
        float _runTime, _introTime;
        public DummyIntroState(BaseFighter owner) : base(STATE_ID.INTRO) { m_Owner = owner; }

        public override void OnEnter(FSMStateParam _param = null)
        {
            // The same state object serves each entry, so without this reset a second intro would
            // count on from the first.
            _runTime = 0;
            // Without intro data the length is 0 and the first OnExcuse already reports ready;
            // with 2 seconds and steps of 0.5 the fourth one does.
            _introTime = m_Owner.fighterInfo.intro_data != null ? m_Owner.fighterInfo.intro_data.intro_time : 0f;
            m_Owner.PlayAnimation(AnimationHash.INTRO);
        }

        public override void OnExcuse(float dt)
        {
            _runTime += dt;
            // Only raises the flag: the state does not leave INTRO by itself.
            if (_runTime >= _introTime) m_Owner.readyFight = true;
        }
    }

    public class DummyIdleState : FSMState
    {
        readonly DummyControl m_Owner;
        public DummyIdleState(DummyControl owner) : base(STATE_ID.IDLE) { m_Owner = owner; }

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.ResetAction();
            m_Owner.FacingTarget();
            m_Owner.PlayAnimation(AnimationHash.IDLE);
        }

        public override void OnExcuse(float dt)
        {
            // Repeated each frame so the dummy keeps facing a target that moves past it; with no
            // target it keeps its last facing.
            if (m_Owner.target != null) m_Owner.FacingTarget();
        }

        public override void CheckNextState()
        {
            // The block state tests the same flag the other way round, so the two states swap
            // whenever guard changes.
            if (m_Owner.guard) m_Owner.ChangeState(STATE_ID.BLOCK);
        }
    }

    public class DummyBlockState : FSMState
    {
        readonly DummyControl m_Owner;
        public DummyBlockState(DummyControl owner) : base(STATE_ID.BLOCK) { m_Owner = owner; }

        public override void OnEnter(FSMStateParam _param = null)
        {
            m_Owner.FacingTarget();
            m_Owner.PlayAnimation(AnimationHash.BLOCK);
        }

        public override void CheckNextState()
        {
            if (!m_Owner.guard) m_Owner.ChangeState(STATE_ID.IDLE);
        }
    }

    /// <summary>Standing by after being switched in; ready one second later.</summary>
    public class DummySwitchState : FSMState
    {
        readonly BaseFighter m_Owner;
        float _runTime;
        public DummySwitchState(BaseFighter owner) : base(STATE_ID.SWITCH) { m_Owner = owner; }
        public override void OnEnter(FSMStateParam _param = null) { _runTime = 0; m_Owner.PlayAnimation(AnimationHash.SWITCH); }
        public override void OnExcuse(float dt) { _runTime += dt; if (_runTime >= 1f) m_Owner.readyFight = true; }
    }
}
