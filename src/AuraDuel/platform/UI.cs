#nullable enable
using System;
using System.Collections.Generic;
using System.Numerics;

namespace AuraDuel.Platform
{
    /// <summary>
    /// Anchored rectangle of a screen-space widget (virtual pixels, y down). The anchors are
    /// fractions of the parent rectangle; with equal anchors <see cref="sizeDelta"/> is the size.
    /// The node's localScale and localRotation scale/rotate the widget about its pivot.
    /// A widget without an anchored parent sits in the 1280×720 screen.
    /// </summary>
    public sealed class RectTransform : Behaviour
    {
        public Vector2 anchorMin = new Vector2(0.5f, 0.5f);
        public Vector2 anchorMax = new Vector2(0.5f, 0.5f);
        public Vector2 pivot = new Vector2(0.5f, 0.5f);
        public Vector2 anchoredPosition;
        public Vector2 sizeDelta = new Vector2(100, 100);
        /// <summary>Extra uniform scale for interaction feedback (buttons), kept apart from tweened node scale.</summary>
        public float feedbackScale = 1f;


        public Vector2 size { get => sizeDelta; set => sizeDelta = value; }

        public RectTransform? parentRect
        {
            get
            {
                for (var p = node.parent; p != null; p = p.parent)
                {
                    var r = p.GetComponent<RectTransform>();
                    if (r != null) return r;
                }
                return null;
            }
        }

        static readonly Vector2 Screen = new Vector2(Camera2D.VirtualWidth, Camera2D.VirtualHeight);

        public Vector2 RectSize(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

        /// <summary>Size of the rectangle in its own units.</summary>
        public Vector2 rectSize
        {
            get { var p = parentRect; return RectSize(p == null ? Screen : p.rectSize); }
        }

        /// <summary>Matrix from this rectangle's local space (0,0 top-left .. size) to parent local space.</summary>
        public Matrix3x2 LocalMatrix(Vector2 parentSize, out Vector2 mySize)
        {
            mySize = RectSize(parentSize);
            var anchorPos = parentSize * (anchorMin + (anchorMax - anchorMin) * pivot) + anchoredPosition;
            var s = node.localScale;
            float sx = s.X * feedbackScale, sy = s.Y * feedbackScale;
            var t = -pivot * mySize;
            if (node.localRotation == 0)   // the common case, without three matrix products
                return new Matrix3x2(sx, 0, 0, sy, t.X * sx + anchorPos.X, t.Y * sy + anchorPos.Y);
            var m = Matrix3x2.CreateTranslation(t) * Matrix3x2.CreateScale(sx, sy)
                    * Matrix3x2.CreateRotation(node.localRotation * MathF.PI / 180f);
            return m * Matrix3x2.CreateTranslation(anchorPos);
        }

        /// <summary>Local (top-left origin) → virtual screen.</summary>
        public Matrix3x2 ToScreen(out Vector2 mySize)
        {
            var p = parentRect;
            if (p == null) return LocalMatrix(Screen, out mySize);
            var pm = p.ToScreen(out var ps);
            return LocalMatrix(ps, out mySize) * pm;
        }

        /// <summary>Screen-space bounding box (ignores rotation).</summary>
        public RectF screenRect
        {
            get
            {
                var m = ToScreen(out var s);
                var a = Vector2.Transform(Vector2.Zero, m);
                var b = Vector2.Transform(s, m);
                return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            }
        }

        public bool ContainsScreenPoint(Vector2 p)
        {
            var m = ToScreen(out var s);
            return Contains(m, s, p);
        }

        internal static bool Contains(in Matrix3x2 m, Vector2 s, Vector2 p)
        {
            if (!Matrix3x2.Invert(m, out var inv)) return false;
            var l = Vector2.Transform(p, inv);
            return l.X >= 0 && l.Y >= 0 && l.X <= s.X && l.Y <= s.Y;
        }

        // ---- setup helpers ----
        public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
        {
            anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
            sizeDelta = new Vector2(-(left + right), -(top + bottom));
            anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
            return this;
        }

        /// <summary>Anchor and pivot at the same fraction of the parent, then offset and size.</summary>
        public RectTransform At(float ax, float ay, float x, float y, float w, float h)
        {
            anchorMin = anchorMax = pivot = new Vector2(ax, ay);
            anchoredPosition = new Vector2(x, y);
            sizeDelta = new Vector2(w, h);
            return this;
        }
    }

    /// <summary>Multiplies the opacity of everything below it; can switch off interaction.</summary>
    public sealed class CanvasGroup : Behaviour
    {
        public float alpha = 1f;
        public bool interactable = true;
        public bool blocksRaycasts = true;
    }

    /// <summary>Something a <see cref="Canvas"/> draws, in the rectangle of its node.</summary>
    public abstract class Graphic : Behaviour
    {
        public Color color = Color.White;
        /// <summary>Catches the pointer (blocks what is below).</summary>
        public bool raycastTarget
        {
            get => _raycastTarget;
            set { if (_raycastTarget == value) return; _raycastTarget = value; node?.RecountHit(this); }
        }
        bool _raycastTarget;
        RectTransform? _rt;
        public RectTransform? rectTransform => _rt != null && _rt.node == node ? _rt : (_rt = node.GetComponent<RectTransform>());

        /// <summary>Draws in local space: (0,0) is the top-left corner, <paramref name="size"/> the bottom-right.</summary>
        public abstract void DrawGraphic(IDrawContext ctx, Vector2 size, float alpha);
    }

    /// <summary>
    /// Root of a widget tree drawn in screen space. Draws its subtree in tree order (parents
    /// before children, siblings in order) so later siblings are on top.
    /// </summary>
    public sealed class Canvas : Renderer
    {
        internal long order;
        static long _order;

        public Canvas() { space = RenderSpace.Screen; }

        protected override void OnEnable()
        {
            base.OnEnable();
            order = ++_order;
            UISystem.Register(this);
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            UISystem.Unregister(this);
        }

        protected internal override void Update() => UISystem.Tick();

        public override void Draw(IDrawContext ctx)
        {
            var root = node.GetComponent<RectTransform>();
            var screen = new Vector2(Camera2D.VirtualWidth, Camera2D.VirtualHeight);
            if (root == null) DrawChildren(ctx, node, Matrix3x2.Identity, screen, 1f);
            else DrawNode(ctx, node, Matrix3x2.Identity, screen, 1f);
        }

        static void DrawNode(IDrawContext ctx, Node n, Matrix3x2 parentM, Vector2 parentSize, float alpha)
        {
            if (!n.activeInHierarchy) return;
            n.UIParts(out var rt, out var g, out _, out var kinds);
            if (g != null && g.isActiveAndEnabled) alpha *= g.alpha;
            if (alpha <= 0.002f) return;
            Matrix3x2 m = parentM; Vector2 size = parentSize;
            if (rt != null) m = rt.LocalMatrix(parentSize, out size) * parentM;
            var bs = n.behaviours;
            for (int i = 0; (kinds & UIKind.Graphic) != 0 && i < bs.Count; i++)
            {
                if ((bs[i].callbacks.ui & UIKind.Graphic) != 0 && bs[i].isActiveAndEnabled)
                {
                    var gr = (Graphic)bs[i];
                    ctx.Transform = m;
                    ctx.Blend = BlendMode.Alpha;
                    gr.DrawGraphic(ctx, size, alpha);
                }
            }
            DrawChildrenAt(ctx, n, m, size, alpha);
        }

        static void DrawChildren(IDrawContext ctx, Node n, Matrix3x2 m, Vector2 size, float alpha) => DrawChildrenAt(ctx, n, m, size, alpha);

        static void DrawChildrenAt(IDrawContext ctx, Node n, Matrix3x2 m, Vector2 size, float alpha)
        {
            for (int i = 0; i < n.childCount; i++) DrawNode(ctx, n.GetChild(i), m, size, alpha);
        }

        /// <summary>Creates a canvas root node covering the screen.</summary>
        public static Canvas Create(string name, int sortingOrder, Node? parent = null)
        {
            var n = Node.Create(name, parent);
            n.AddComponent<RectTransform>().Stretch();
            var c = n.AddComponent<Canvas>();
            c.sortingOrder = sortingOrder;
            return c;
        }
    }

    /// <summary>Marks a modal region: the last one drawn owns keyboard focus and the back key.</summary>
    public sealed class FocusScope : Behaviour
    {
        /// <summary>Back key (Escape) handler while this scope is on top; null lets the key through.</summary>
        public Action? onBack;
        public Button? defaultButton;
        /// <summary>Focus to come back to when this scope is on top again (e.g. after a dialog).</summary>
        public Button? lastFocused;
    }

    /// <summary>Pointer, keyboard focus and back-key routing for every canvas, once per frame.</summary>
    public static class UISystem
    {
        struct Entry
        {
            public Behaviour b;       // Graphic or Button
            public Matrix3x2 m;
            public Vector2 size;
            public bool interactable;
            public bool blocks;
            public FocusScope? scope;
        }

        static readonly List<Canvas> _canvases = new List<Canvas>(16);
        static readonly List<Canvas> _sorted = new List<Canvas>(16);
        static Entry[] _entries = new Entry[256];
        static int _count;
        static readonly List<Button> _candidates = new List<Button>(32);
        static int _lastFrame = -1;
        static Vector2 _lastPointer;
        static bool _stickWasOut;

        public static Button? hovered { get; private set; }
        public static Button? pressed { get; private set; }
        public static Button? focused { get; private set; }
        public static FocusScope? topScope { get; private set; }
        /// <summary>Focus highlight shows after keyboard/pad use; pointer movement hides it.</summary>
        public static bool keyboardMode = true;
        /// <summary>True when a widget took the back key this frame.</summary>
        public static bool backConsumed { get; private set; }
        /// <summary>The back key, unless a dialog or screen on top already took it this frame. The
        /// persistent canvases update first in a frame, so game code sees the settled value.</summary>
        public static bool BackPressed => Input.backKey && !backConsumed;
        /// <summary>Off: the UI ignores input (e.g. during a scripted test).</summary>
        public static bool inputEnabled = true;

        static UISystem() { Engine.OnReset(Reset); }

        static void Reset()
        {
            _canvases.Clear(); _sorted.Clear(); _count = 0; _candidates.Clear();
            hovered = pressed = focused = null; topScope = null; _lastFrame = -1;
            keyboardMode = true; backConsumed = false; inputEnabled = true; _lastPointer = default; _stickWasOut = false;
        }

        internal static void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
        internal static void Unregister(Canvas c) => _canvases.Remove(c);

        /// <summary>Runs input for this frame (first canvas Update of the frame calls it).</summary>
        public static void Tick()
        {
            if (_lastFrame == Time.frameCount) return;
            _lastFrame = Time.frameCount;
            backConsumed = false;
            Collect();
            if (!inputEnabled) return;
            Pointer();
            Keyboard();
        }

        static void Collect()
        {
            _sorted.Clear();
            for (int i = 0; i < _canvases.Count; i++) if (_canvases[i].isActiveAndEnabled) _sorted.Add(_canvases[i]);
            for (int i = 1; i < _sorted.Count; i++)
            {
                var x = _sorted[i]; int j = i - 1;
                while (j >= 0 && (x.sortingOrder < _sorted[j].sortingOrder || (x.sortingOrder == _sorted[j].sortingOrder && x.order < _sorted[j].order)))
                { _sorted[j + 1] = _sorted[j]; j--; }
                _sorted[j + 1] = x;
            }
            _count = 0;
            topScope = null;
            for (int i = 0; i < _sorted.Count; i++)
            {
                _known = 0;
                Walk(_sorted[i].node, 0, true, true, 1f, null);
            }
        }

        // The walk's path from the canvas down: each level's rectangle and, for the first _known levels,
        // its matrix and size. Only the few nodes that catch the pointer need a matrix, so a level's is
        // worked out when one of them is met below it (the same products as working them all out).
        static RectTransform?[] _pathRect = new RectTransform?[32];
        static Matrix3x2[] _pathM = new Matrix3x2[32];
        static Vector2[] _pathSize = new Vector2[32];
        static int _known;

        static void Walk(Node n, int depth, bool inter, bool blocks, float alpha, FocusScope? scope)
        {
            if (n.hitsBelow == 0 || !n.activeInHierarchy) return;   // nothing in it catches the pointer or holds the focus
            n.UIParts(out var rt, out var g, out var fs, out var kinds);
            if (g != null && g.isActiveAndEnabled)
            {
                inter &= g.interactable; blocks &= g.blocksRaycasts; alpha *= g.alpha;
            }
            if (fs != null && fs.isActiveAndEnabled && blocks) { scope = fs; topScope = fs; }
            if (depth == _pathRect.Length)
            {
                Array.Resize(ref _pathRect, depth * 2); Array.Resize(ref _pathM, depth * 2); Array.Resize(ref _pathSize, depth * 2);
            }
            _pathRect[depth] = rt;
            if (_known > depth) _known = depth;   // what is known below this level was a previous sibling's
            if ((kinds & UIKind.Graphic) != 0)
            {
                var bs = n.behaviourList;
                for (int i = 0; i < bs.Count; i++)
                {
                    var b = bs[i];
                    var k = b.callbacks.ui;
                    if ((k & UIKind.Graphic) == 0 || !b.isActiveAndEnabled) continue;
                    if ((k & UIKind.Button) == 0 && !((Graphic)b).raycastTarget) continue;
                    if (_known <= depth) Resolve(depth);
                    if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
                    _entries[_count++] = new Entry { b = b, m = _pathM[depth], size = _pathSize[depth], interactable = inter && alpha > 0.05f, blocks = blocks, scope = scope };
                }
            }
            var children = n.childList;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (c.hitsBelow != 0) Walk(c, depth + 1, inter, blocks, alpha, scope);
            }
        }

        static void Resolve(int depth)
        {
            for (int d = _known; d <= depth; d++)
            {
                Matrix3x2 pm = d == 0 ? Matrix3x2.Identity : _pathM[d - 1];
                Vector2 ps = d == 0 ? new Vector2(Camera2D.VirtualWidth, Camera2D.VirtualHeight) : _pathSize[d - 1];
                var rt = _pathRect[d];
                if (rt != null) { _pathM[d] = rt.LocalMatrix(ps, out var s) * pm; _pathSize[d] = s; }
                else { _pathM[d] = pm; _pathSize[d] = ps; }
            }
            _known = depth + 1;
        }

        static void Pointer()
        {
            var p = Input.pointerPosition;
            if (Input.pointerRemapped) _lastPointer = p;
            if ((p - _lastPointer).LengthSquared() > 4f || Input.pointerDown) { if (_lastPointer != default || Input.pointerDown) keyboardMode = false; }
            _lastPointer = p;
            Button? hit = null;
            for (int i = _count - 1; i >= 0; i--)
            {
                ref var e = ref _entries[i];
                if (!e.blocks) continue;
                if (!RectTransform.Contains(e.m, e.size, p)) continue;
                if (e.b is Button bt) { if (e.interactable && bt.interactable) hit = bt; break; }
                if (e.b is Graphic) { hit = ButtonAbove(e.b.node, i); break; }
            }
            hovered = hit;
            if (Input.pointerDown) { pressed = hit; if (hit != null) focused = hit; }
            if (Input.pointerUp)
            {
                var pr = pressed; pressed = null;
                if (pr != null && pr == hit) pr.Click();
            }
            else if (!Input.pointerHeld) pressed = null;
        }

        // A raycast graphic inside a button counts as the button.
        static Button? ButtonAbove(Node n, int upTo)
        {
            var b = n.GetComponentInParent<Button>();
            if (b == null) return null;
            for (int i = upTo; i >= 0; i--)
                if (_entries[i].b == b) return _entries[i].interactable && b.interactable ? b : null;
            return null;
        }

        static void Keyboard()
        {
            var scope = topScope;
            _candidates.Clear();
            for (int i = 0; i < _count; i++)
            {
                ref var e = ref _entries[i];
                if (e.b is Button bt && e.scope == scope && e.interactable && bt.interactable && bt.focusable && e.blocks && OnScreen(e)) _candidates.Add(bt);
            }
            if (focused != null && !_candidates.Contains(focused)) focused = null;
            if (focused == null && _candidates.Count > 0)
            {
                if (scope != null && scope.lastFocused != null && _candidates.Contains(scope.lastFocused)) focused = scope.lastFocused;
                else focused = scope != null && scope.defaultButton != null && _candidates.Contains(scope.defaultButton) ? scope.defaultButton : _candidates[0];
            }
            KeyboardMove(scope);
            if (scope != null && focused != null && _candidates.Contains(focused)) scope.lastFocused = focused;
        }

        static void KeyboardMove(FocusScope? scope)
        {

            if (Input.backKey && scope != null && scope.onBack != null)
            {
                backConsumed = true;
                scope.onBack();
                return;
            }
            if (_candidates.Count == 0) return;
            int dx = 0, dy = 0;
            // the left stick moves the focus once per push
            var st = Input.padStick;
            bool stickOut = st.LengthSquared() > 0.36f;
            bool push = stickOut && !_stickWasOut;
            _stickWasOut = st.LengthSquared() > 0.12f && (_stickWasOut || stickOut);
            if (push)
            {
                if (MathF.Abs(st.X) > MathF.Abs(st.Y)) dx = st.X > 0 ? 1 : -1;
                else dy = st.Y > 0 ? -1 : 1;     // stick y is up
            }
            if (Bindings.Down(InputAction.MenuLeft)) dx = -1;
            else if (Bindings.Down(InputAction.MenuRight)) dx = 1;
            else if (Bindings.Down(InputAction.MenuUp)) dy = -1;
            else if (Bindings.Down(InputAction.MenuDown)) dy = 1;
            bool tab = Bindings.Down(InputAction.MenuNext);
            bool activate = Bindings.Down(InputAction.MenuConfirm);
            if (dx != 0 || dy != 0 || tab || activate) keyboardMode = true;
            if (tab)
            {
                int i = focused != null ? _candidates.IndexOf(focused) : -1;
                bool back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
                focused = _candidates[((i < 0 ? 0 : i) + (back ? _candidates.Count - 1 : 1)) % _candidates.Count];
            }
            // a slider takes Left and Right for its value, as the player expects
            else if (dx != 0 && focused != null && focused.onAdjust != null) focused.onAdjust(dx);
            else if (dx != 0 || dy != 0) focused = Nearest(focused, dx, dy) ?? focused;
            else if (activate && focused != null) focused.Click();
        }

        // a list parked below the screen (the stage cards while warriors are picked) must not take the focus
        static bool OnScreen(in Entry e)
        {
            var c = Vector2.Transform(e.size * 0.5f, e.m);
            return c.X >= 0 && c.Y >= 0 && c.X <= Camera2D.VirtualWidth && c.Y <= Camera2D.VirtualHeight;
        }

        static Vector2 CenterOf(Button b)
        {
            for (int i = 0; i < _count; i++)
                if (_entries[i].b == b) return Vector2.Transform(_entries[i].size * 0.5f, _entries[i].m);
            return Vector2.Zero;
        }

        static Button? Nearest(Button? from, int dx, int dy)
        {
            if (from == null) return _candidates.Count > 0 ? _candidates[0] : null;
            var c = CenterOf(from);
            var dir = new Vector2(dx, dy);
            Button? best = null; float bestScore = float.MaxValue;
            for (int i = 0; i < _candidates.Count; i++)
            {
                var b = _candidates[i];
                if (b == from) continue;
                var d = CenterOf(b) - c;
                float along = Vector2.Dot(d, dir);
                if (along <= 1f) continue;
                float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
                float score = along + across * 2.5f;
                if (score < bestScore) { bestScore = score; best = b; }
            }
            return best;
        }

        /// <summary>Gives keyboard focus to a button (e.g. a dialog's default answer).</summary>
        public static void Focus(Button b) => focused = b;
    }

    /// <summary>Click handlers of a button (a list, so views can detach them).</summary>
    public sealed class ButtonClickedEvent
    {
        readonly List<Action> _handlers = new List<Action>(2);
        public void AddListener(Action a) { if (a != null) _handlers.Add(a); }
        public void RemoveListener(Action a) => _handlers.Remove(a);
        public void RemoveAllListeners() => _handlers.Clear();
        public int Count => _handlers.Count;
        public void Invoke()
        {
            for (int i = 0; i < _handlers.Count; i++) _handlers[i]();
        }
    }

    /// <summary>
    /// A clickable rectangle. Tints its <see cref="targetGraphic"/> (the node's Image by default)
    /// on hover, press and when disabled, scales a little for feedback, and draws the keyboard
    /// focus as a glowing outline.
    /// </summary>
    public sealed class Button : Graphic
    {
        public readonly ButtonClickedEvent onClick = new ButtonClickedEvent();
        /// <summary>Set on a slider: Left and Right (and the pad's) change its value by −1 or +1 step
        /// instead of moving the focus.</summary>
        public Action<int>? onAdjust;
        public bool interactable = true;
        /// <summary>False: pointer only. The fight's own buttons (pause, power tap) must not take the keys:
        /// Space, Enter or the pad's A would press them in the middle of play.</summary>
        public bool focusable = true;
        public Image? targetGraphic;
        public Color hoverTint = new Color(1.15f, 1.15f, 1.15f, 1f);
        public Color pressedTint = new Color(0.8f, 0.8f, 0.85f, 1f);
        public Color disabledTint = new Color(0.45f, 0.45f, 0.5f, 0.8f);
        public Color focusColor = new Color(1f, 0.85f, 0.3f, 1f);
        public float cornerRadius = -1;   // -1: the target image's radius
        public bool scaleFeedback = true;
        float _hover, _press;

        public bool isHovered => UISystem.hovered == this;
        public bool isPressed => UISystem.pressed == this && UISystem.hovered == this;
        public bool isFocused => UISystem.focused == this;


        protected override void Awake() { color = Color.White; }

        protected override void Start()
        {
            if (targetGraphic == null) targetGraphic = node.GetComponent<Image>();
        }

        /// <summary>Runs the click handlers (pointer release, Enter, or a test).</summary>
        public void Click()
        {
            if (!interactable || !isActiveAndEnabled) return;
            onClick.Invoke();
        }

        protected internal override void Update()
        {
            float dt = Time.unscaledDeltaTime * 12f;
            _hover += ((isHovered || (isFocused && UISystem.keyboardMode)) ? 1 - _hover : -_hover) * MathF.Min(1, dt);
            _press += (isPressed ? 1 - _press : -_press) * MathF.Min(1, dt * 1.5f);
            if (targetGraphic != null)
            {
                var t = !interactable ? disabledTint : Color.Lerp(Color.Lerp(Color.White, hoverTint, _hover), pressedTint, _press);
                targetGraphic.tint = t;
            }
            var rt = rectTransform;
            if (rt != null && scaleFeedback) rt.feedbackScale = interactable ? 1f + 0.04f * _hover - 0.05f * _press : 1f;
        }

        public override void DrawGraphic(IDrawContext ctx, Vector2 size, float alpha)
        {
            if (!(isFocused && UISystem.keyboardMode) || !interactable) return;
            float r = cornerRadius >= 0 ? cornerRadius : (targetGraphic != null ? targetGraphic.cornerRadius : 8);
            float pulse = 0.75f + 0.25f * MathF.Sin(Time.realtimeSinceStartup * 6f);
            var fc = focusColor.WithAlpha(focusColor.a * alpha * pulse);
            UIDraw.RoundRectOutline(ctx, new RectF(-5, -5, size.X + 10, size.Y + 10), r + 5, 3f, fc);
            ctx.Blend = BlendMode.Additive;
            UIDraw.RoundRectOutline(ctx, new RectF(-9, -9, size.X + 18, size.Y + 18), r + 9, 5f, fc.WithAlpha(fc.a * 0.35f));
            ctx.Blend = BlendMode.Alpha;
        }
    }

    public enum FillMethod { None, Horizontal, Vertical, Radial }

    /// <summary>A filled rectangle: flat or vertical gradient, rounded corners, optional border,
    /// glow and fill amount; or a custom draw.</summary>
    public sealed class Image : Graphic
    {
        public float cornerRadius;
        public bool gradient;
        public Color gradientTop = Color.White, gradientBottom = Color.White;
        public Color borderColor = Color.Clear;
        public float borderWidth;
        /// <summary>Soft glow around the shape (additive), e.g. for highlighted cards.</summary>
        public Color glowColor = Color.Clear;
        public float glowSize = 24;
        /// <summary>Drop shadow below the shape.</summary>
        public float shadow;
        public FillMethod fillMethod = FillMethod.None;
        public float fillAmount = 1f;
        /// <summary>Button feedback multiplies the colours.</summary>
        public Color tint = Color.White;
        /// <summary>Drawn instead of (after) the rectangle: (ctx, size, alpha).</summary>
        public Action<IDrawContext, Vector2, float>? customDraw;
        public bool drawRect = true;
        /// <summary>Optional sprite, its origin placed at <see cref="spritePivot"/> of the rectangle.</summary>
        public Sprite sprite;
        public Vector2 spritePivot = new Vector2(0.5f, 0.5f);
        /// <summary>Scale of the sprite; a negative y draws world (y-up) art upright.</summary>
        public Vector2 spriteScale = Vector2.One;

        public Image() { raycastTarget = true; }

        public float alpha { get => color.a; set => color.a = value; }

        /// <summary>Its look changes only when one of its fields does (a panel, a badge, a button at rest; a
        /// custom draw that draws from its arguments alone): a host may keep a copy of each look.</summary>
        public bool still;
        StillFace? _face;
        Look _seen;

        /// <summary>What the shapes are drawn from.</summary>
        struct Look
        {
            public Color color, gradientTop, gradientBottom, borderColor, glowColor, tint;
            public float cornerRadius, borderWidth, glowSize, shadow, fillAmount;
            public bool gradient, drawRect;
            public FillMethod fillMethod;
            public Action<IDrawContext, Vector2, float>? customDraw;

            public bool Same(in Look o) => color.Equals(o.color) && gradientTop.Equals(o.gradientTop) && gradientBottom.Equals(o.gradientBottom)
                && borderColor.Equals(o.borderColor) && glowColor.Equals(o.glowColor) && tint.Equals(o.tint)
                && cornerRadius == o.cornerRadius && borderWidth == o.borderWidth && glowSize == o.glowSize && shadow == o.shadow
                && fillAmount == o.fillAmount && gradient == o.gradient && drawRect == o.drawRect && fillMethod == o.fillMethod
                && ReferenceEquals(customDraw, o.customDraw);
        }

        public override void DrawGraphic(IDrawContext ctx, Vector2 size, float alpha)
        {
            if (!still || !sprite.IsEmpty) { DrawShapes(ctx, size, alpha); return; }
            var look = new Look
            {
                color = color, gradientTop = gradientTop, gradientBottom = gradientBottom, borderColor = borderColor, glowColor = glowColor, tint = tint,
                cornerRadius = cornerRadius, borderWidth = borderWidth, glowSize = glowSize, shadow = shadow, fillAmount = fillAmount,
                gradient = gradient, drawRect = drawRect, fillMethod = fillMethod, customDraw = customDraw,
            };
            _face ??= new StillFace((c, s, a, _, _) => DrawShapes(c, s, a));
            if (!look.Same(_seen)) { _seen = look; _face.Forget(); }
            _face.Draw(ctx, size, alpha);
        }

        void DrawShapes(IDrawContext ctx, Vector2 size, float alpha)
        {
            var rect = new RectF(0, 0, size.X, size.Y);
            var mult = tint; mult.a *= alpha;
            if (drawRect)
            {
                if (shadow > 0 && color.a > 0)
                {
                    var sc = new Color(0, 0, 0, 0.35f * color.a * mult.a);
                    UIDraw.RoundRect(ctx, new RectF(shadow * 0.3f, shadow, size.X, size.Y), cornerRadius, sc);
                    UIDraw.RoundRect(ctx, new RectF(-shadow * 0.2f, shadow * 0.5f, size.X + shadow * 0.4f, size.Y + shadow * 0.6f), cornerRadius + shadow * 0.4f, sc.WithAlpha(sc.a * 0.5f));
                }
                if (glowColor.a > 0)
                {
                    ctx.Blend = BlendMode.Additive;
                    var gc = glowColor * mult;
                    for (int i = 3; i >= 1; i--)
                    {
                        float g = glowSize * i / 3f;
                        UIDraw.RoundRect(ctx, new RectF(-g, -g, size.X + 2 * g, size.Y + 2 * g), cornerRadius + g, gc.WithAlpha(gc.a * 0.18f));
                    }
                    ctx.Blend = BlendMode.Alpha;
                }
                if (fillMethod == FillMethod.Radial) DrawRadial(ctx, rect, mult);
                else
                {
                    var r = rect;
                    float f = Math.Clamp(fillAmount, 0, 1);
                    if (fillMethod == FillMethod.Horizontal) r.width *= f;
                    else if (fillMethod == FillMethod.Vertical) { r.y += r.height * (1 - f); r.height *= f; }
                    if (r.width > 0.01f && r.height > 0.01f)
                    {
                        if (gradient) UIDraw.RoundRectGradient(ctx, r, cornerRadius, gradientTop * mult, gradientBottom * mult);
                        else UIDraw.RoundRect(ctx, r, cornerRadius, color * mult);
                    }
                }
                if (borderWidth > 0 && borderColor.a > 0)
                    UIDraw.RoundRectOutline(ctx, rect, cornerRadius, borderWidth, borderColor * mult);
            }
            if (!sprite.IsEmpty)
            {
                var m = ctx.Transform;
                ctx.Transform = Matrix3x2.CreateScale(spriteScale) * Matrix3x2.CreateTranslation(size * spritePivot) * m;
                sprite.source.DrawFrame(ctx, sprite.frame, sprite.time, color * mult, null);
                ctx.Transform = m;
            }
            customDraw?.Invoke(ctx, size, alpha);
        }

        void DrawRadial(IDrawContext ctx, RectF rect, Color mult)
        {
            float f = Math.Clamp(fillAmount, 0, 1);
            if (f <= 0) return;
            var c = gradient ? gradientTop * mult : color * mult;
            UIDraw.Pie(ctx, rect.center, MathF.Min(rect.width, rect.height) * 0.5f, f, c);
        }
    }

    /// <summary>Text in the rectangle. Set <see cref="text"/> only when it changes; the
    /// measured size is cached per text.</summary>
    public sealed class Label : Graphic
    {
        string _text = "";
        public float fontSize = 24;
        public bool bold;
        public TextAlign alignment = TextAlign.Center;
        /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
        public float verticalAlign = 0.5f;
        public Color shadowColor = new Color(0, 0, 0, 0.55f);
        public Vector2 shadowOffset = new Vector2(0, 2);
        public Color outlineColor = Color.Clear;
        public bool wrap;
        /// <summary>With <see cref="wrap"/>: a text too long for the box is drawn smaller until it fits.</summary>
        public bool shrinkToFit;
        /// <summary>Single line: a text wider than its box is drawn smaller until it fits (long names).</summary>
        public bool fitWidth;
        public float lineSpacing = 1.2f;
        float _drawSize;
        int _number = int.MinValue;
        string[]? _lines;
        int _lineCount;
        float _wrapWidth = -1;

        public string text
        {
            get => _text;
            set { value ??= ""; if (!ReferenceEquals(value, _text) && value != _text) { _text = value; _number = int.MinValue; _lineCount = -1; } }
        }

        /// <summary>Shows a number; formats only when it differs from the shown one.</summary>
        public void SetNumber(int v)
        {
            if (v == _number && _text.Length > 0) return;
            text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _number = v;
        }

        public float alpha { get => color.a; set => color.a = value; }

        public override void DrawGraphic(IDrawContext ctx, Vector2 size, float alpha)
        {
            if (_text.Length == 0) return;
            var c = color; c.a *= alpha;
            if (c.a <= 0) return;
            if (wrap)
            {
                if (_lineCount < 0 || _wrapWidth != size.X || _wrapHeight != size.Y || _wrapFont != fontSize) Rewrap(ctx, size);
                float lh = _drawSize * lineSpacing;
                float total = lh * _lineCount;
                float y0 = (size.Y - total) * verticalAlign;
                for (int i = 0; i < _lineCount; i++) DrawLine(ctx, _lines![i], size, y0 + i * lh, c, _drawSize);   // wrapped just above
                return;
            }
            float fs = fontSize;
            if (fitWidth)
            {
                if (!ReferenceEquals(_fitText, _text) || _fitBox != size.X || _fitFont != fontSize)
                {
                    _fitText = _text; _fitBox = size.X; _fitFont = fontSize;
                    float w = ctx.MeasureText(_text, fontSize, bold).X;
                    _fitSize = w > size.X && w > 0 ? MathF.Max(8f, fontSize * size.X / w) : fontSize;
                }
                fs = _fitSize;
            }
            float y = (size.Y - fs) * verticalAlign;
            DrawLine(ctx, _text, size, y, c, fs);
        }

        void DrawLine(IDrawContext ctx, string s, Vector2 size, float y, Color c, float fontSize)
        {
            float x = alignment == TextAlign.Left ? 0 : alignment == TextAlign.Center ? size.X * 0.5f : size.X;
            var p = new Vector2(x, y);
            if (outlineColor.a > 0)
            {
                var oc = outlineColor; oc.a *= c.a;
                float o = MathF.Max(1.5f, fontSize * 0.06f);
                ctx.Text(s, p + new Vector2(-o, 0), fontSize, oc, alignment, bold);
                ctx.Text(s, p + new Vector2(o, 0), fontSize, oc, alignment, bold);
                ctx.Text(s, p + new Vector2(0, -o), fontSize, oc, alignment, bold);
                ctx.Text(s, p + new Vector2(0, o), fontSize, oc, alignment, bold);
            }
            if (shadowColor.a > 0)
            {
                var sc = shadowColor; sc.a *= c.a;
                ctx.Text(s, p + shadowOffset, fontSize, sc, alignment, bold);
            }
            ctx.Text(s, p, fontSize, c, alignment, bold);
        }

        float _wrapHeight = -1, _wrapFont = -1;
        string? _fitText;
        float _fitBox = -1, _fitFont = -1, _fitSize;

        void Rewrap(IDrawContext ctx, Vector2 size)
        {
            _wrapWidth = size.X; _wrapHeight = size.Y; _wrapFont = fontSize;
            float fs = fontSize;
            var lines = new List<string>();
            while (true)
            {
                lines.Clear();
                foreach (var para in _text.Split('\n'))
                {
                    var words = para.Split(' ');
                    var cur = "";
                    foreach (var w in words)
                    {
                        var tryLine = cur.Length == 0 ? w : cur + " " + w;
                        if (cur.Length > 0 && ctx.MeasureText(tryLine, fs, bold).X > size.X) { lines.Add(cur); cur = w; }
                        else cur = tryLine;
                    }
                    lines.Add(cur);
                }
                // a notice that grew (two problems at once) must not spill over the title and buttons
                if (!shrinkToFit || lines.Count * fs * lineSpacing <= size.Y || fs <= 12f) break;
                fs -= 2f;
            }
            _drawSize = fs;
            _lines = lines.ToArray();
            _lineCount = _lines.Length;
        }
    }

    /// <summary>Places the active anchored children in a row or column.</summary>
    public sealed class LayoutGroup : Behaviour
    {
        public bool vertical;
        public float spacing = 10;
        public float paddingLeft, paddingTop, paddingRight, paddingBottom;
        /// <summary>0 start, 0.5 centre, 1 end, along the main axis.</summary>
        public float alignMain = 0.5f;
        /// <summary>Stretch children across the other axis.</summary>
        public bool expandCross;

        protected internal override void LateUpdate() => Apply();

        /// <summary>Lays the children out now (also runs every frame).</summary>
        public void Apply()
        {
            var rt = node.GetComponent<RectTransform>();
            if (rt == null) return;
            var size = rt.rectSize;
            float total = 0; int n = 0;
            for (int i = 0; i < node.childCount; i++)
            {
                var c = node.GetChild(i);
                if (!c.activeSelf) continue;
                var crt = c.GetComponent<RectTransform>();
                if (crt == null) continue;
                total += vertical ? crt.sizeDelta.Y : crt.sizeDelta.X; n++;
            }
            if (n == 0) return;
            total += spacing * (n - 1);
            float avail = vertical ? size.Y - paddingTop - paddingBottom : size.X - paddingLeft - paddingRight;
            float pos = (vertical ? paddingTop : paddingLeft) + (avail - total) * alignMain;
            for (int i = 0; i < node.childCount; i++)
            {
                var c = node.GetChild(i);
                if (!c.activeSelf) continue;
                var crt = c.GetComponent<RectTransform>();
                if (crt == null) continue;
                if (vertical)
                {
                    crt.anchorMin = crt.anchorMax = new Vector2(0.5f, 0);
                    crt.pivot = new Vector2(0.5f, 0);
                    if (expandCross) crt.sizeDelta = new Vector2(size.X - paddingLeft - paddingRight, crt.sizeDelta.Y);
                    crt.anchoredPosition = new Vector2((paddingLeft - paddingRight) * 0.5f, pos);
                    pos += crt.sizeDelta.Y + spacing;
                }
                else
                {
                    crt.anchorMin = crt.anchorMax = new Vector2(0, 0.5f);
                    crt.pivot = new Vector2(0, 0.5f);
                    if (expandCross) crt.sizeDelta = new Vector2(crt.sizeDelta.X, size.Y - paddingTop - paddingBottom);
                    crt.anchoredPosition = new Vector2(pos, (paddingTop - paddingBottom) * 0.5f);
                    pos += crt.sizeDelta.X + spacing;
                }
            }
        }
    }
}
