using System.Numerics;
using AuraDuel.Data;

namespace AuraDuel.Fighter
{
    /// <summary>A piece of an attack node that replaces its push: a dash to the opponent or a teleport next to it.</summary>
    public class SubTask
    {
        protected bool _complete;

        public virtual void OnExcuse(float dt) { }
        public virtual void OnExit() { }
        public virtual bool IsComplete() => _complete;
        public void CompleteTask() => _complete = true;
    }

    public class DashTask : SubTask
    {
        public const float DASH_SPEED = 700f;
        public BaseFighter m_Owner;
        public SubTaskData taskData;
        public float currentDistance;

        public DashTask() { }
        public DashTask(BaseFighter owner, SubTaskData taskData_) => Begin(owner, taskData_);

        /// <summary>Starts (or restarts) the task; the attack state reuses one instance so nodes allocate nothing.</summary>
        public DashTask Begin(BaseFighter owner, SubTaskData taskData_)
        {
            m_Owner = owner; taskData = taskData_; currentDistance = 0; _complete = false;
            return this;
        }

        public override void OnExcuse(float dt)
        {
            if (_complete) return;
            float step = DASH_SPEED * dt;
            var d = m_Owner.target.cacheTrans.position - m_Owner.cacheTrans.position;
            var dir = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
            m_Owner.moveCtr.Move(dir * step);
            m_Owner.ForceFacingTarget();
            // counts the requested steps, not what the stage let the fighter move
            currentDistance += step;
            if (currentDistance > taskData.distance) CompleteTask();
        }
    }

    public class TeleportTask : SubTask
    {
        public BaseFighter m_Owner;
        public SubTaskData taskData;
        public float delayTime;
        public bool activeTeleport;

        public TeleportTask() { }
        public TeleportTask(BaseFighter owner, SubTaskData taskData_) => Begin(owner, taskData_);

        /// <summary>Starts (or restarts) the task; the attack state reuses one instance so nodes allocate nothing.</summary>
        public TeleportTask Begin(BaseFighter owner, SubTaskData taskData_)
        {
            m_Owner = owner; taskData = taskData_; _complete = false;
            m_Owner.PlayAnimation(AnimationHash.TELEPORT_START);
            m_Owner.soundHandle?.PlaySound(FighterDataLoader.TELEPORT_SOUND);
            activeTeleport = false;
            delayTime = 0.1f;
            return this;
        }

        public override void OnExcuse(float dt)
        {
            if (activeTeleport) return;
            if (delayTime < 0)
            {
                activeTeleport = true;
                m_Owner.moveCtr.TeleportToAttack(taskData.direction, taskData.distance, taskData.offset);
                m_Owner.SideFacingTarget();
            }
            delayTime -= dt;
        }

        public override bool IsComplete() => activeTeleport;
    }
}
