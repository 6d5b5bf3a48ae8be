/*
 * Changes a fighter's position along two paths that share collisionState. Move and MoveAttack cut
 * the wanted displacement at the stage limits in Clamp, MoveAttack also shortens it before the
 * opponent, and Apply writes position and velocity. The teleports compute a destination and hand
 * it to CheckLimitAndPlace, which snaps it to nearby edges and bypasses Apply, so velocity keeps
 * its last value. DoInstallize must run first, because the node, body size, masks and map all come
 * from it.
 */
using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;

namespace AuraDuel.Fighter
{
    /// <summary>Moves a fighter inside the stage rectangle, records the edges it touched, stops it short of
    /// the opponent's body and places it for teleports. No gravity: vertical motion is what states ask for.</summary>
    public sealed class FighterMoveController
    {
        public sealed class CharacterCollisionState2D
        {
            public bool right, left, above, below, becameGroundedThisFrame, wasGroundedLastFrame;

            /// <summary>
            /// Leaves below alone on purpose: a purely horizontal move does not test the ground,
            /// and clearing the flag there would make a standing fighter airborne.
            /// </summary>
            public void reset()
            {
                right = left = above = becameGroundedThisFrame = false;
            }
        }

        public int hitMask;
        public int skillMask;
        public Node m_Trans;
        public BoxCollider2D boxCollider;
        public CharacterCollisionState2D collisionState = new CharacterCollisionState2D();
        public Vector3 velocity;
        public MapInfo currentMap;
        public BaseFighter m_Owner;
        /// <summary>
        /// Used as half extents: the edges lie at position plus and minus this size, so X = 20
        /// means a body 40 wide.
        /// </summary>
        public Vector2 body_size;

        /// <summary>Buffer of <see cref="CheckDangerSkill"/> (reused; the count of the last call is <see cref="dangerCount"/>).</summary>
        public readonly RaycastHit2D[] dangerHits = new RaycastHit2D[8];
        public int dangerCount;

        public bool IsGrounded => collisionState.below;
        public bool BecameGroundedThisFrame => collisionState.becameGroundedThisFrame;
        public bool WasGroundedLastFrame => collisionState.wasGroundedLastFrame;
        /// <summary>
        /// Describes the latest move or teleport, not mere contact: a fighter resting at the wall
        /// reads false after a Move with no horizontal part.
        /// </summary>
        public bool HitWall => collisionState.left || collisionState.right;
        public bool HitSky => collisionState.above;

        public void DoInstallize(BaseFighter owner)
        {
            m_Owner = owner;
            m_Trans = owner.cacheTrans ?? owner.node;
            body_size = owner.fighterInfo.body_size;
            // The CONTAIN child must exist, since it is dereferenced at once; a missing collider
            // on it is tolerated and counts as zero width in StopShort.
            var contain = (owner.bodyTrans ?? m_Trans.Find("BODY")).Find("CONTAIN");
            boxCollider = contain.GetComponent<BoxCollider2D>();
            hitMask = owner.team == TEAM.BLUE ? LayerMask.GetMask("HIT_BOX_RED") : LayerMask.GetMask("HIT_BOX_BLUE");
            skillMask = LayerMask.GetMask("SKILL");
            // Read once, so the manager's map must be set before installation, and a later change
            // of map is not followed.
            currentMap = IngameManager.I.currentMap;
        }

        public void Move(Vector3 deltaMovement)
        {
            var d = Clamp(deltaMovement);
            Apply(d);
        }

        public void MoveAttack(Vector3 deltaMovement)
        {
            var d = Clamp(deltaMovement);
            // A zero displacement skips the ray, whose length StopShort divides by.
            if (d.X != 0 || d.Y != 0) d = StopShort(d);
            Apply(d);
        }

        Vector3 Clamp(Vector3 d)
        {
            var cs = collisionState;
            // Must precede the vertical test, which overwrites below; Apply compares the two
            // values to detect a landing.
            cs.wasGroundedLastFrame = cs.below;
            cs.reset();
            var p = m_Trans.position;
            var map = currentMap;
            if (d.X != 0)
            {
                if (d.X > 0)
                {
                    float edge = p.X + body_size.X;
                    // With the limit at 500, position 470, size 20 and a step of 30, the edge is
                    // 490 and would reach 520, so the step becomes 10 and right is set. Ending
                    // exactly on the limit does not set the flag; the next push does, with a step
                    // of 0.
                    if (map.limitMoveRight < edge + d.X) { d.X = map.limitMoveRight - edge; cs.right = true; }
                }
                else
                {
                    float edge = p.X - body_size.X;
                    if (map.limitMoveleft > edge + d.X) { d.X = map.limitMoveleft - edge; cs.left = true; }
                }
            }
            if (d.Y != 0)
            {
                if (d.Y > 0)
                {
                    float edge = p.Y + body_size.Y;
                    if (map.limitMoveTop < edge + d.Y) { d.Y = map.limitMoveTop - edge; cs.above = true; }
                    cs.below = false;
                }
                else
                {
                    float edge = p.Y - body_size.Y;
                    if (map.limitMoveBottom > edge + d.Y) { d.Y = map.limitMoveBottom - edge; cs.below = true; }
                    else cs.below = false;
                }
            }
            d.Z = 0;
            return d;
        }

        Vector3 StopShort(Vector3 d)
        {
            // The ray starts at the fighter's position, so half the box width is added to its
            // length to cover the front of the body.
            float half = 0.5f * (boxCollider != null ? BoxWidth(boxCollider) : 0f);
            float length = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
            var p = m_Trans.position;
            var origin = new Vector2(p.X, p.Y);
            var hit = Physics2D.Raycast(origin, new Vector2(d.X, d.Y), length + half, hitMask);
            if (!hit.IsHit) return d;
            float dist = Vector2.Distance(origin, hit.point);
            if (dist > half)
            {
                // Scales both axes alike to keep the direction. With half 10, a step of 30 and a
                // hit at 25, k is 15 / 30 = 0.5: the fighter moves 15 and its front edge stops at
                // 25.
                float k = (dist - half) / length;
                d.X *= k; d.Y *= k;
                return d;
            }
            return Vector3.Zero;
        }

        /// <summary>
        /// The absolute value keeps the width positive under a mirrored, negative scale.
        /// </summary>
        static float BoxWidth(BoxCollider2D c) => MathF.Abs(c.size.X * c.node.lossyScale.X);

        void Apply(Vector3 d)
        {
            var p = m_Trans.position;
            m_Trans.position = new Vector3(p.X + d.X, p.Y + d.Y, p.Z);
            float dt = Time.deltaTime;
            // A zero frame time would divide by zero, so the previous velocity stays.
            if (dt > 0) velocity = new Vector3(d.X, d.Y, 0) / dt;
            var cs = collisionState;
            if (!cs.wasGroundedLastFrame && cs.below) cs.becameGroundedThisFrame = true;
        }

        // ------------------------------------------------------------------ teleports
        public void TeleportToTarget(DIRECTION direction, float distance)
        {
            var t = m_Owner.target;
            var p = t.cacheTrans.position;
            float x = p.X;
            // Front and back follow the target's facing: at X 100 with distance 30, BACK gives 70
            // if it faces right and 130 if left. Other directions keep the target's X.
            if (direction == DIRECTION.BACK) x = t.IsFacingRight ? p.X - distance : p.X + distance;
            else if (direction == DIRECTION.FORWARD) x = t.IsFacingRight ? p.X + distance : p.X - distance;
            CheckLimitAndPlace(new Vector3(x, p.Y, p.Z));
        }

        public void TeleportToAttack(DIRECTION direction, float distance, Vector2 offset)
        {
            var t = m_Owner.target;
            var p = t.cacheTrans.position;
            var r = t.cacheTrans.right;
            bool fr = t.IsFacingRight;
            Vector3 q;
            // FORWARD and BACK run along the target's right axis, so a tilted target also shifts
            // Y; the ROOT variants shift X alone. Facing right at 100 with distance 20 and offset
            // 5, FORWARD_ROOT gives 125 and BACK_ROOT 75. The default ignores distance and
            // offset.X.
            switch (direction)
            {
                case DIRECTION.FORWARD:
                    q = fr ? p + r * distance : p - r * distance;
                    q.X += fr ? offset.X : -offset.X;
                    break;
                case DIRECTION.BACK:
                    q = fr ? p - r * distance : p + r * distance;
                    q.X += fr ? -offset.X : offset.X;
                    break;
                case DIRECTION.FORWARD_ROOT:
                    q = new Vector3(fr ? p.X + offset.X + distance : p.X - offset.X - distance, p.Y, 0);
                    break;
                case DIRECTION.BACK_ROOT:
                    q = new Vector3(fr ? p.X - offset.X - distance : p.X + offset.X + distance, p.Y, 0);
                    break;
                default:
                    q = new Vector3(p.X, p.Y, 0);
                    break;
            }
            q.Y += offset.Y;
            q.Z = p.Z;
            CheckLimitAndPlace(q);
        }

        public void TeleportToDirection(Vector3 direction, float distance)
        {
            // The direction is not normalised, so its length multiplies the distance.
            CheckLimitAndPlace(m_Trans.position + direction * distance);
        }

        void CheckLimitAndPlace(Vector3 q)
        {
            var cs = collisionState;
            cs.wasGroundedLastFrame = cs.below;
            cs.reset();
            var map = currentMap;
            float x = q.X, y = q.Y;
            // Snaps a destination beyond the edge or less than 2 units inside it. With the limit
            // at -500 and size 20, x = -479 leaves a gap of 1 and becomes -480. The right test
            // uses the adjusted x, so it wins if both apply, as top does over bottom.
            if (x - body_size.X - map.limitMoveleft < 2) { cs.left = true; x = map.limitMoveleft + body_size.X; }
            if (map.limitMoveRight - (body_size.X + x) < 2) { cs.right = true; x = map.limitMoveRight - body_size.X; }
            if (y - body_size.Y - map.limitMoveBottom < 2) { cs.below = true; y = map.limitMoveBottom + body_size.Y; }
            else cs.below = false;
            if (map.limitMoveTop - (body_size.Y + y) < 2) { cs.above = true; y = map.limitMoveTop - body_size.Y; }
            m_Trans.position = new Vector3(x, y, q.Z);
        }

        // ------------------------------------------------------------------ queries
        public bool CheckInLowArea() => m_Trans.position.Y < currentMap.lowArea;
        public bool CheckInHightArea() => m_Trans.position.Y > currentMap.highArea;

        public Vector3 GetGroundPoint()
        {
            var p = m_Trans.position;
            return new Vector3(p.X, currentMap.limitMoveBottom, p.Z);
        }

        /// <summary>
        /// Each step is a full Move, so limits and flags stay current. From 2.5 units up the steps
        /// are 1, 1 and 0.5, the last cut one setting below; a grounded fighter does not move.
        /// </summary>
        public void warpToGrounded()
        {
            // one unit per step; bounded so a broken stage cannot hang the game
            for (int i = 0; i < 100000 && !collisionState.below; i++) Move(new Vector3(0, -1, 0));
        }

        /// <summary>Skill objects in a 50×50 box 90 units ahead of the fighter. The hits are in
        /// <see cref="dangerHits"/>; returns their count.</summary>
        public int CheckDangerSkill()
        {
            var p = m_Trans.position;
            // The centre is 90 units away for a direction of length 1, and the box turns with the
            // body. The buffer caps the result at 8 hits.
            var a = m_Owner.GetAtkDirection();
            var c = new Vector2(p.X + 90f * a.X, p.Y + 90f * a.Y);
            dangerCount = Physics2D.OverlapBoxNonAlloc(c, new Vector2(50, 50), m_Owner.bodyTrans.rotation, dangerHits, skillMask);
            return dangerCount;
        }
    }
}
