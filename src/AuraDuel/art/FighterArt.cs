using System.Collections.Generic;
using AuraDuel.Platform;

namespace AuraDuel.Art
{
    /// <summary>Puts a warrior's puppet on a fighter's body node.</summary>
    public static class FighterArt
    {
        static readonly Dictionary<string, PuppetSource> _sources = new Dictionary<string, PuppetSource>();

        /// <summary>The shared puppet of a form (one per fighter name).</summary>
        public static PuppetSource SourceOf(string fighterName)
        {
            var key = fighterName ?? "";
            if (!_sources.TryGetValue(key, out var s)) _sources[key] = s = new PuppetSource(Looks.Get(fighterName));
            return s;
        }

        /// <summary>
        /// Adds (or re-targets, after a transformation) the sprite renderer on <paramref name="body"/>
        /// and the behaviour that shows the animator's current pose on it every frame. The body is
        /// mirrored by its scale when facing left; the sprite itself is never flipped here.
        /// </summary>
        public static SpriteRenderer Attach(Node body, Animator animator, string fighterName)
        {
            var ren = body.GetComponent<SpriteRenderer>() ?? body.AddComponent<SpriteRenderer>();
            var drv = body.GetComponent<PuppetDriver>() ?? body.AddComponent<PuppetDriver>();
            drv.renderer = ren;
            drv.animator = animator;
            drv.SetLook(fighterName);
            return ren;
        }
    }

    /// <summary>Each frame, turns the animator's current state (pose and time) into the renderer's sprite.</summary>
    public sealed class PuppetDriver : Behaviour
    {
        public SpriteRenderer renderer;
        public Animator animator;
        public PuppetSource source;
        AnimState _lastState;
        int _lastSerial = -1;
        int _frame;

        public void SetLook(string fighterName)
        {
            source = FighterArt.SourceOf(fighterName);
            _lastState = null; _lastSerial = -1;
            Refresh();
        }

        public WarriorLook look => source?.look;

        protected internal override void LateUpdate() => Refresh();

        /// <summary>Sets the sprite now (also called before the first frame so a fresh fighter is never blank).</summary>
        public void Refresh()
        {
            if (renderer == null || source == null) return;
            float t = 0f;
            var st = animator != null ? animator.current : null;
            if (st != null)
            {
                if (st != _lastState || animator.stateSerial != _lastSerial)
                {
                    _lastState = st; _lastSerial = animator.stateSerial;
                    _frame = PoseLibrary.IndexOf(st.pose ?? animator.currentState);
                }
                t = animator.normalizedTime;
            }
            else _frame = PoseLibrary.IdleIndex;
            renderer.sprite = new Sprite(source, _frame, t);
        }
    }
}
