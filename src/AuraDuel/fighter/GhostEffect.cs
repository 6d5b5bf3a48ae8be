/*
 * Leaves a trail of pooled sprite copies behind a moving fighter. DoInstallize must be run to its
 * end first: it creates the list, picks the team's pool and makes sure the copy's template is
 * registered there. RunGhostFx then arms the trail, and OnUpdate drops copies at the fighter's
 * position, ages them through GhostEffectItem and hands expired ones back to the pool. StopGhostFx
 * only ends the spawning, so OnUpdate must keep running for the remaining copies to expire.
 */
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Fighter
{
    /// <summary>Fading copies of the fighter's sprite left behind fast moves.</summary>
    public sealed class GhostEffect
    {
        public BaseFighter m_Owner;
        public Pool effectPool;
        public List<GhostEffectItem> ghostList;
        public float alpha;
        public Color color;
        public bool isActive;
        public Vector3 lastSpawmPoint;
        public float destroyTime = 15f;
        public float spawmCircle = 15f;
        public float timeSpawm;

        public IEnumerator DoInstallize(BaseFighter owner)
        {
            m_Owner = owner;
            ghostList = new List<GhostEffectItem>(16);
            effectPool = FighterPools.EffectPool(owner.team);
            yield return null;
            // The pool belongs to the team, so the template may already be there. An unregistered
            // resource fails here, during set-up, and not at the first spawn.
            if (!effectPool.HasTemplate(GameConfig.GHOST_FX_TEMPLATE))
            {
                var path = string.Format(GameConfig.EFFECT_PATH, GameConfig.GHOST_FX_TEMPLATE);
                if (!Resources.HasTemplate(path)) throw new DataError("templates", path, "after-image template is not registered");
                effectPool.Register(GameConfig.GHOST_FX_TEMPLATE, () => Resources.Instantiate(path), 4);
            }
            yield return null;
        }

        public void RunGhostFx(Color _color, float spawmCircle_, float destroyTime_)
        {
            isActive = true;
            alpha = _color.a;
            color = _color;
            // A negative countdown and a far-off last point let the next OnUpdate spawn at once,
            // wherever the fighter stands.
            timeSpawm = -1f;
            destroyTime = destroyTime_;
            spawmCircle = spawmCircle_;
            lastSpawmPoint = new Vector3(10000, 10000, 0);
        }

        public void StopGhostFx() => isActive = false;

        public void OnUpdate(float dt)
        {
            if (ghostList == null) return;
            if (isActive)
            {
                // the countdown skips the frame that spawns: at 1/45 s a 0.05 s cycle leaves a copy every fourth frame
                if (timeSpawm <= 0)
                {
                    var sp = m_Owner.spr_Trans != null ? m_Owner.spr_Trans.position : m_Owner.cacheTrans.position;
                    // Squared distance: a fighter that moved one unit or less leaves no copy, and
                    // the countdown stays expired until it has moved further.
                    if ((sp - lastSpawmPoint).LengthSquared() > 1f)
                    {
                        Spawn(sp);
                        timeSpawm = spawmCircle;
                    }
                }
                else timeSpawm -= dt;
            }
            int n = ghostList.Count;
            if (n == 0) return;
            float a = alpha;
            // Runs from newest to oldest, so RemoveAt does not shift entries still to be visited.
            // The newest copy gets the full alpha and each older one less: with alpha 0.8 and four
            // live copies, 0.8, 0.6, 0.4 and 0.2. A copy spawned in this call is aged here too.
            for (int i = n - 1; i >= 0; i--)
            {
                var g = ghostList[i];
                if (g.CheckDespawm(dt))
                {
                    ghostList.RemoveAt(i);
                    effectPool.Despawn(g.node);
                    continue;
                }
                g.sprRen.color = new Color(color.r, color.g, color.b, a);
                a -= alpha / n;
            }
        }

        void Spawn(Vector3 at)
        {
            var n = effectPool.Spawn(GameConfig.GHOST_FX_TEMPLATE);
            // Without a node nothing is added, but OnUpdate still restarts the countdown, so the
            // next try comes a full cycle later.
            if (n == null) return;
            var item = n.GetComponent<GhostEffectItem>() ?? n.AddComponent<GhostEffectItem>();
            if (item.sprRen == null) item.sprRen = n.GetComponentInChildren<SpriteRenderer>(true) ?? n.AddComponent<SpriteRenderer>();
            item.m_Trans = n;
            n.position = at;
            var src = m_Owner.spr_Trans ?? m_Owner.cacheTrans;
            n.rotation = src.rotation;
            var sr = m_Owner.sprRenderer;
            if (sr != null)
            {
                item.sprRen.sprite = sr.sprite;
                item.sprRen.sortingOrder = sr.sortingOrder - 1;   // behind the fighter, never over its face
            }
            item.sprRen.flipX = !m_Owner.IsFacingRight;
            // A reused item still carries its run-out time, so the lifetime has to be set on every
            // spawn.
            item.SetLifeTime(destroyTime);
            lastSpawmPoint = at;
            ghostList.Add(item);
        }
    }
}

namespace AuraDuel.Fighter
{
    /// <summary>One after-image (the behaviour on "GHOST_FX_ITEM"): its node, sprite renderer and the seconds it has left.</summary>
    public sealed class GhostEffectItem : Behaviour
    {
        public Node m_Trans;
        public SpriteRenderer sprRen;
        public float life_time;

        protected override void Awake()
        {
            m_Trans = node;
            sprRen = node.GetComponentInChildren<SpriteRenderer>(true);
        }


        public void SetLifeTime(float t) => life_time = t;

        /// <summary>Ages the after-image; true once its time is up.</summary>
        public bool CheckDespawm(float dt)
        {
            life_time -= dt;
            return life_time <= 0;
        }
    }
}
