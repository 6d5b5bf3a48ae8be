/*
 * Animates node, widget and audio values over time, and runs delayed calls, from one shared list
 * of pooled tweens. A factory takes a Tween from the pool or creates one, resets it and appends it
 * to the running list; the caller then chains its settings. At the end of each later frame Update
 * counts down the delay, captures the start value once, applies the eased progress and runs the
 * completion callback. Killing or finishing only clears the active flag: the object stays listed
 * until Update compacts the list and returns it to the pool. Handles compare generations, so they
 * go dead once their tween is recycled.
 */
#nullable enable
using System;
using System.Collections.Generic;
using System.Numerics;

namespace AuraDuel.Platform
{
    public enum Ease
    {
        Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InSine, OutSine, InOutSine,
        OutExpo, InBack, OutBack, OutElastic, OutBounce, InOutQuart
    }

    public enum TweenLogLevel { Verbose, Default, ErrorsOnly }

    /// <summary>
    /// One running tween. Configure it right after creating it (SetEase, OnComplete, ...):
    /// tweens are pooled, and a finished tween is reused for a later one, so keep a
    /// <see cref="TweenHandle"/> rather than the object if you need to kill it later.
    /// </summary>
    public sealed class Tween
    {
        /// <summary>
        /// Selects the cast and the property in both Begin and Apply, so a new kind needs a case in
        /// Apply, and one in Begin if its start value is read from the target.
        /// </summary>
        internal enum Kind { Scale, ScaleY, GroupAlpha, ImageAlpha, LabelAlpha, Volume, AnchorPos, Text, Float, Delay }

        internal Kind kind;
        internal object target = null!;   // set whenever the tween is active
        /// <summary>
        /// Single-value kinds use only X, ScaleY only Y and AnchorPos X and Y; the components a
        /// kind does not use may hold leftovers from an earlier use of the object.
        /// </summary>
        internal Vector3 from, to;
        internal string? textTo;
        internal bool scramble;
        /// <summary>
        /// In seconds. The delay counts down to zero first, and only then does elapsed begin to
        /// grow.
        /// </summary>
        internal float duration, elapsed, delay;
        internal Ease ease;
        internal bool unscaled;
        /// <summary>
        /// Set by Begin once the delay has run out; until then the start value has not been read
        /// from the target.
        /// </summary>
        internal bool started;
        internal int createdFrame;
        internal Action? onComplete;
        internal Action<float>? onUpdate;
        /// <summary>
        /// Raised on leaving the pool and again on returning. A new object's first handle stores 1;
        /// recycling makes it 2 and reuse 3, so that handle cannot match the later tween.
        /// </summary>
        internal int generation;
        internal bool active;
        /// <summary>
        /// Kept through recycling so that later text tweens can reuse it; Begin replaces it only
        /// when it is too short.
        /// </summary>
        internal char[]? textBuf;

        public Tween SetEase(Ease e) { ease = e; return this; }
        public Tween SetDelay(float seconds) { delay = seconds; return this; }
        /// <summary>True: runs in unscaled (real) time, unaffected by slow motion and pauses.</summary>
        public Tween SetUpdate(bool isIndependentUpdate) { unscaled = isIndependentUpdate; return this; }
        /// <summary>
        /// Holds one callback: a second call replaces the first. It is skipped when the target is
        /// destroyed.
        /// </summary>
        public Tween OnComplete(Action a) { onComplete = a; return this; }
        /// <summary>
        /// Captures the generation at the moment of the call, so take it while this tween is still
        /// the one you created.
        /// </summary>
        public TweenHandle handle => new TweenHandle(this);
        public bool IsActive => active;
        public void Kill(bool complete = false) => Tweens.Kill(handle, complete);
    }

    /// <summary>Generation-checked reference to a tween: never kills a later reuse of the slot.</summary>
    public readonly struct TweenHandle
    {
        readonly Tween _t; readonly int _gen;
        /// <summary>
        /// A null tween gives a handle that is never active, as does a default handle, so killing
        /// through either does nothing.
        /// </summary>
        public TweenHandle(Tween t) { _t = t; _gen = t?.generation ?? 0; }
        public bool IsActive => _t != null && _t.generation == _gen && _t.active;
        internal Tween? tween => IsActive ? _t : null;
        public void Kill(bool complete = false) => Tweens.Kill(this, complete);
    }

    /// <summary>
    /// The tween engine: scale, y-scale, opacity (canvas groups, images, labels, audio volume),
    /// anchored position, typed text with scrambled digits, plain floats and delayed calls.
    /// Advanced once per frame at the end of the frame; pooled, so steady state allocates nothing.
    /// </summary>
    public static class Tweens
    {
        /// <summary>
        /// In creation order. It may contain inactive tweens until the next compaction, so every
        /// reader has to check the active flag.
        /// </summary>
        static readonly List<Tween> _running = new List<Tween>(64);
        static readonly Stack<Tween> _free = new Stack<Tween>(64);
        static bool _hooked;
        static readonly Action _update = Update;
        /// <summary>
        /// State of the digit generator. It must not be zero, because the shifts and XORs in
        /// ApplyText would then yield zero for ever.
        /// </summary>
        static uint _scrambleSeed = 0x2545F491;

        public static bool autoRecycle { get; private set; }
        /// <summary>
        /// When true, exceptions from applying a value or from a completion callback are logged and
        /// the other tweens carry on; when false they reach the caller.
        /// </summary>
        public static bool safeMode { get; private set; } = true;
        public static TweenLogLevel logLevel { get; private set; } = TweenLogLevel.ErrorsOnly;

        static Tweens() { Engine.OnReset(Reset); }

        /// <summary>Engine settings (the boot sets recycling off, safe mode on, errors only).</summary>
        public static void Init(bool recycleAllByDefault, bool useSafeMode, TweenLogLevel level)
        {
            autoRecycle = recycleAllByDefault; safeMode = useSafeMode; logLevel = level;
            Hook();
        }

        static void Hook()
        {
            // New calls this for every tween, so without the flag Update would be registered again
            // and again.
            if (_hooked) return;
            _hooked = true;
            Engine.OnEndOfFrame(_update);
        }

        static void Reset()
        {
            // Drops everything without completion callbacks. Recycling raises the generations, so
            // handles kept from before the reset are dead.
            for (int i = 0; i < _running.Count; i++) Recycle(_running[i]);
            _running.Clear();
            // Lets the next Init or New register Update again.
            _hooked = false;
        }

        /// <summary>
        /// Counted by walking the list, since its length would include tweens already killed but
        /// not yet compacted.
        /// </summary>
        public static int ActiveCount { get { int c = 0; for (int i = 0; i < _running.Count; i++) if (_running[i].active) c++; return c; } }

        static Tween New(Tween.Kind kind, object target, float duration)
        {
            // Makes tweens work even if Init was not called.
            Hook();
            var t = _free.Count > 0 ? _free.Pop() : new Tween();
            t.generation++;
            t.kind = kind; t.target = target; t.duration = MathF.Max(0, duration);
            // Every setting goes back to its default here, because a pooled object still carries
            // those of its previous use. A negative duration has just been clamped to 0.
            t.elapsed = 0; t.delay = 0; t.ease = Ease.OutQuad; t.unscaled = false; t.started = false;
            t.onComplete = null; t.onUpdate = null; t.textTo = null; t.scramble = false;
            t.createdFrame = Time.frameCount; t.active = true;
            _running.Add(t);
            return t;
        }

        static void Recycle(Tween t)
        {
            // Drops the references so that a pooled tween does not keep its target or the objects
            // captured by its callbacks alive.
            t.active = false; t.target = null!; t.onComplete = null; t.onUpdate = null; t.textTo = null;
            t.generation++;
            _free.Push(t);
        }

        // ---------------- factories ----------------
        public static Tween Scale(Node n, Vector3 to, float duration) { var t = New(Tween.Kind.Scale, n, duration); t.to = to; return t; }
        public static Tween Scale(Node n, float to, float duration) => Scale(n, new Vector3(to, to, to), duration);
        public static Tween ScaleY(Node n, float to, float duration) { var t = New(Tween.Kind.ScaleY, n, duration); t.to = new Vector3(0, to, 0); return t; }
        /// <summary>
        /// The start value is left for Begin to read, so a delayed fade starts from the opacity at
        /// the end of its delay, not at this call.
        /// </summary>
        public static Tween Fade(CanvasGroup g, float to, float duration) { var t = New(Tween.Kind.GroupAlpha, g, duration); t.to.X = to; return t; }
        public static Tween Fade(Image i, float to, float duration) { var t = New(Tween.Kind.ImageAlpha, i, duration); t.to.X = to; return t; }
        public static Tween Fade(Label l, float to, float duration) { var t = New(Tween.Kind.LabelAlpha, l, duration); t.to.X = to; return t; }
        public static Tween Fade(AudioSource s, float to, float duration) { var t = New(Tween.Kind.Volume, s, duration); t.to.X = to; return t; }
        public static Tween AnchorPos(RectTransform r, Vector2 to, float duration) { var t = New(Tween.Kind.AnchorPos, r, duration); t.to = new Vector3(to, 0); return t; }
        /// <summary>Types <paramref name="to"/> into the label over the duration; with
        /// <paramref name="scrambleDigits"/> the not-yet-typed positions show random digits.</summary>
        public static Tween Text(Label l, string to, float duration, bool scrambleDigits = true)
        {
            var t = New(Tween.Kind.Text, l, duration); t.textTo = to ?? ""; t.scramble = scrambleDigits; return t;
        }
        /// <summary>Drives a value from → to; pass a cached delegate to stay allocation-free.</summary>
        public static Tween Float(float from, float to, float duration, Action<float> onUpdate)
        {
            // The start value is given by the caller and Begin leaves it alone. There is no target
            // to kill by, so keep the handle to stop this one.
            var t = New(Tween.Kind.Float, null!, duration); t.from.X = from; t.to.X = to; t.onUpdate = onUpdate; return t;
        }
        public static Tween DelayedCall(float seconds, Action a)
        {
            // The wait is the duration, not the delay, and the action sits in the completion slot:
            // calling OnComplete on the result would replace it. It waits in scaled time unless
            // SetUpdate(true) is chained.
            var t = New(Tween.Kind.Delay, null!, seconds); t.onComplete = a; t.ease = Ease.Linear; return t;
        }

        // ---------------- control ----------------
        /// <summary>Kills every tween on <paramref name="target"/>; returns how many.</summary>
        public static int Kill(object target, bool complete = false)
        {
            int k = 0;
            for (int i = 0; i < _running.Count; i++)
            {
                var t = _running[i];
                // Finish leaves the list as it is, so the index stays valid while tweens are being
                // killed.
                if (t.active && t.target == target) { Finish(t, complete); k++; }
            }
            return k;
        }

        public static void Kill(TweenHandle h, bool complete = false)
        {
            var t = h.tween;
            if (t != null) Finish(t, complete);
        }

        public static bool IsTweening(object target)
        {
            // A tween still waiting out its delay counts as well.
            for (int i = 0; i < _running.Count; i++) if (_running[i].active && _running[i].target == target) return true;
            return false;
        }

        public static void KillAll()
        {
            // Values stay where they are and no completion callback runs; the next Update recycles
            // the objects.
            for (int i = 0; i < _running.Count; i++) if (_running[i].active) _running[i].active = false;
        }

        static void Finish(Tween t, bool complete)
        {
            if (!t.active) return;
            // Completing early skips any remaining delay. Begin must come first, as Apply needs
            // the start value and, for text, the buffer.
            if (complete) { if (!t.started) Begin(t); Apply(t, 1f); }
            // Cleared before the callback, so a callback that kills the same target does not enter
            // this tween again.
            t.active = false;
            if (complete) RunComplete(t);
        }

        static void RunComplete(Tween t)
        {
            var cb = t.onComplete;
            // Taken out before the call, so it runs at most once even if the tween is completed
            // again from inside a callback.
            t.onComplete = null;
            if (cb == null) return;
            if (!safeMode) { cb(); return; }
            try { cb(); }
            catch (Exception e) { Log.Error("Tween callback failed: " + e); }
        }

        // ---------------- frame ----------------
        static void Update()
        {
            int frame = Time.frameCount;
            // Fixed before the loop: tweens that callbacks append are not visited in this pass,
            // but the compaction below reads the live count and keeps them.
            int n = _running.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _running[i];
                // A tween made during this frame waits for the next one, so its first step does
                // not include time from before it existed.
                if (!t.active || t.createdFrame == frame) continue;
                if (!TargetAlive(t)) { t.active = false; continue; }
                float dt = t.unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
                // Time left over when the delay ends goes to the animation. With a delay of 0.05
                // and steps of 0.02 the delay becomes 0.03, 0.01, then -0.01, so the tween starts
                // with 0.01 elapsed.
                if (t.delay > 0) { t.delay -= dt; if (t.delay > 0) continue; dt = -t.delay; t.delay = 0; }
                if (!t.started) Begin(t);
                t.elapsed += dt;
                // A zero duration counts as finished on the first step, which also avoids dividing
                // by zero.
                float p = t.duration <= 0 ? 1f : MathF.Min(1f, t.elapsed / t.duration);
                // In safe mode a tween that throws here is dropped without its completion
                // callback.
                try { Apply(t, p); }
                catch (Exception e) { if (!safeMode) throw; Log.Error("Tween failed: " + e.Message); t.active = false; continue; }
                // Inactive before the callback, so the callback sees the target as free and can
                // start its next tween. This object is not in the pool yet, so that new tween
                // cannot be given it.
                if (p >= 1f) { t.active = false; RunComplete(t); }
            }
            // compact: finished tweens go back to the pool
            int w = 0;
            // Moves survivors forward in order: with A and C finished, A B C D becomes B D and the
            // last two slots are cut. The write index never passes the read index.
            for (int i = 0; i < _running.Count; i++)
            {
                var t = _running[i];
                if (t.active) _running[w++] = t; else Recycle(t);
            }
            _running.RemoveRange(w, _running.Count - w);
        }

        static bool TargetAlive(Tween t)
        {
            switch (t.target)
            {
                // Float and Delay tweens have no target, so nothing can be destroyed under them.
                case null: return true;
                case Node n: return !n.IsDestroyed;
                case Behaviour b: return !b.IsDestroyed;
                default: return true;
            }
        }

        static void Begin(Tween t)
        {
            t.started = true;
            switch (t.kind)
            {
                case Tween.Kind.Scale: case Tween.Kind.ScaleY: t.from = ((Node)t.target).localScale; break;
                case Tween.Kind.GroupAlpha: t.from.X = ((CanvasGroup)t.target).alpha; break;
                case Tween.Kind.ImageAlpha: t.from.X = ((Image)t.target).color.a; break;
                case Tween.Kind.LabelAlpha: t.from.X = ((Label)t.target).color.a; break;
                case Tween.Kind.Volume: t.from.X = ((AudioSource)t.target).volume; break;
                case Tween.Kind.AnchorPos: t.from = new Vector3(((RectTransform)t.target).anchoredPosition, 0); break;
                case Tween.Kind.Text:
                    // At least 16 characters, otherwise the length of the text. A buffer of 20
                    // serves a later text of 5 unchanged.
                    if (t.textBuf == null || t.textBuf.Length < t.textTo!.Length) t.textBuf = new char[Math.Max(16, t.textTo!.Length)];
                    break;
            }
        }

        static void Apply(Tween t, float p)
        {
            float e = Evaluate(t.ease, p);
            switch (t.kind)
            {
                // The interpolation is not clamped, so back and elastic curves can go past the end
                // scale and return.
                case Tween.Kind.Scale: ((Node)t.target).localScale = Vector3.Lerp(t.from, t.to, e); break;
                // Reads the current scale and changes only Y, so X and Z keep whatever other code
                // has set.
                case Tween.Kind.ScaleY:
                    { var n = (Node)t.target; var s = n.localScale; s.Y = t.from.Y + (t.to.Y - t.from.Y) * e; n.localScale = s; break; }
                case Tween.Kind.GroupAlpha: ((CanvasGroup)t.target).alpha = Lerp(t.from.X, t.to.X, e); break;
                case Tween.Kind.ImageAlpha: ((Image)t.target).color.a = Lerp(t.from.X, t.to.X, e); break;
                case Tween.Kind.LabelAlpha: ((Label)t.target).color.a = Lerp(t.from.X, t.to.X, e); break;
                case Tween.Kind.Volume: ((AudioSource)t.target).volume = Lerp(t.from.X, t.to.X, e); break;
                case Tween.Kind.AnchorPos:
                    ((RectTransform)t.target).anchoredPosition = Vector2.Lerp(new Vector2(t.from.X, t.from.Y), new Vector2(t.to.X, t.to.Y), e); break;
                // The last step forces 1, so the full text is shown even if a curve rounds to
                // slightly less.
                case Tween.Kind.Text: ApplyText(t, p >= 1f ? 1f : e); break;
                case Tween.Kind.Float: t.onUpdate?.Invoke(Lerp(t.from.X, t.to.X, e)); break;
                case Tween.Kind.Delay: break;
            }
        }

        static void ApplyText(Tween t, float e)
        {
            var l = (Label)t.target;
            var s = t.textTo!;
            var buf = t.textBuf!;   // sized when the tween started
            // Assigns the target string itself, with no copy through the buffer.
            if (e >= 1f) { l.text = s; return; }
            // Rounds down. For 8 characters at a quarter of the time, OutQuad gives 0.4375, so 3.5
            // becomes 3: three real characters, then five digits when scrambling.
            int typed = (int)(s.Length * e);
            for (int i = 0; i < s.Length; i++)
            {
                if (i < typed || !t.scramble) { buf[i] = s[i]; continue; }
                _scrambleSeed ^= _scrambleSeed << 13; _scrambleSeed ^= _scrambleSeed >> 17; _scrambleSeed ^= _scrambleSeed << 5;
                buf[i] = (char)('0' + (_scrambleSeed % 10));
            }
            // Typing without scrambling shows only the typed part. (Cosmetic digits use their own
            // generator, never the game's seeded one.)
            l.text = new string(buf, 0, t.scramble ? s.Length : typed);
        }

        static float Lerp(float a, float b, float t) => a + (b - a) * t;

        /// <summary>
        /// Maps progress 0..1 to eased progress without clamping the input. InBack dips to about
        /// -0.09 at 0.5 and OutBack reaches about 1.09 there.
        /// </summary>
        public static float Evaluate(Ease ease, float t)
        {
            switch (ease)
            {
                case Ease.Linear: return t;
                case Ease.InQuad: return t * t;
                case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
                case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
                case Ease.InCubic: return t * t * t;
                case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
                case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
                case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
                case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
                case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
                // The formula alone would end at 1 - 1/1024, so the end is set to exactly 1.
                case Ease.OutExpo: return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
                case Ease.InOutQuart: { float u = 1 - t; return t < 0.5f ? 8 * t * t * t * t : 1 - 8 * u * u * u * u; }
                case Ease.InBack: { const float c1 = 1.70158f, c3 = c1 + 1; return c3 * t * t * t - c1 * t * t; }
                case Ease.OutBack: { const float c1 = 1.70158f, c3 = c1 + 1; return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2); }
                case Ease.OutElastic:
                    {
                        // The end points are returned directly because the damped sine has not
                        // quite settled at 1.
                        if (t <= 0) return 0; if (t >= 1) return 1;
                        const float c4 = 2 * MathF.PI / 3;
                        return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * c4) + 1;
                    }
                case Ease.OutBounce:
                    {
                        // Four parabolas that touch 1 where they meet, with low points of 0.75,
                        // 0.9375 and 0.984375 between the bounces. At 0.5 the second one gives
                        // 0.765625.
                        const float n1 = 7.5625f, d1 = 2.75f;
                        if (t < 1 / d1) return n1 * t * t;
                        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                        if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                        t -= 2.625f / d1; return n1 * t * t + 0.984375f;
                    }
            }
            // An ease value without a case above runs linearly.
            return t;
        }
    }

    /// <summary>Tween shorthands on the widgets and nodes they animate.</summary>
    public static class TweenExtensions
    {
        public static Tween DOScale(this Node n, float to, float d) => Tweens.Scale(n, to, d);
        public static Tween DOScale(this Node n, Vector3 to, float d) => Tweens.Scale(n, to, d);
        public static Tween DOScaleY(this Node n, float to, float d) => Tweens.ScaleY(n, to, d);
        public static Tween DOFade(this CanvasGroup g, float to, float d) => Tweens.Fade(g, to, d);
        public static Tween DOFade(this Image i, float to, float d) => Tweens.Fade(i, to, d);
        public static Tween DOFade(this Label l, float to, float d) => Tweens.Fade(l, to, d);
        public static Tween DOFade(this AudioSource s, float to, float d) => Tweens.Fade(s, to, d);
        public static Tween DOAnchorPos(this RectTransform r, Vector2 to, float d) => Tweens.AnchorPos(r, to, d);
        public static Tween DOText(this Label l, string to, float d, bool scrambleDigits = true) => Tweens.Text(l, to, d, scrambleDigits);
        /// <summary>
        /// Matches the exact object that was tweened: calling it on an Image stops that image's
        /// fade, but not a DOScale on its node.
        /// </summary>
        public static int DOKill(this object target, bool complete = false) => Tweens.Kill(target, complete);
    }
}
