using System;
using System.Globalization;
using System.Numerics;
using AuraDuel.Platform;
using AuraDuel.Progress;

namespace AuraDuel.Fighter.Player
{
    /// <summary>
    /// The fight's input panel: fades in and out, shows or hides the ultimate, ki-skill and
    /// transformation buttons, draws the transformation gauge and offers the combo button for a
    /// short window after certain hits. It also draws the on-screen stick and buttons that feed
    /// <see cref="VirtualControls"/>.
    /// </summary>
    public sealed class InputUIHandle : Behaviour
    {
        public CanvasGroup CANVAS_GROUP;
        public Node COMBO_BTN;
        public Node TRANSFORM_BTN;
        public Label LBL_TRANSFORM;
        public Image IMG_TRANSFORM;
        public Node ULTIMATE_BTN;
        public Node KI_SKILL_BTN;
        public float comboTime;

        /// <summary>The panel of the running fight (the last one created).</summary>
        public static InputUIHandle current { get; private set; }
        static InputUIHandle() { Engine.OnReset(() => current = null); }

        /// <summary>How long keyboard or pad play goes on before the on-screen controls fade out.</summary>
        public const float HideAfterSeconds = 3f;
        const int HideAfterFrames = (int)(HideAfterSeconds * 45);
        /// <summary>0..1: how much of the stick and buttons is drawn, on top of the panel's opacity
        /// (the control-opacity setting). The shown combo prompt and a full transformation gauge stay.</summary>
        public float controlsShown = 1f;

        int _shownPercent = int.MinValue;
        TweenHandle _fade;
        static readonly string[] _percentText = new string[101];

        // ---- operations ----
        public void ShowInput(bool isShow)
        {
            _fade.Kill();
            float to = isShow ? DataManager.I.hubAlpha : 0f;
            _fade = Tweens.Fade(CANVAS_GROUP, to, isShow ? 0.4f : 0.3f).SetEase(Ease.OutQuad).handle;
        }

        public void ShowUltimateBtn(bool isShow) => SetButton(ULTIMATE_BTN, VirtualControls.ULTIMATE_SKILL, isShow);
        public void ShowKiSkillBtn(bool isShow) => SetButton(KI_SKILL_BTN, VirtualControls.NORMAL_SKILL, isShow);
        public void HideTransform(bool isHide) => SetButton(TRANSFORM_BTN, VirtualControls.TRANSFORM, !isHide);

        public void ShowProgressTransform(float power)
        {
            if (IMG_TRANSFORM != null) IMG_TRANSFORM.fillAmount = power / 100f;
            int p = (int)power; // fraction dropped
            if (p == _shownPercent) return;
            _shownPercent = p;
            if (LBL_TRANSFORM != null) LBL_TRANSFORM.text = PercentText(p);
        }

        public void ShowCombo(float time)
        {
            comboTime = time;
            SetButton(COMBO_BTN, VirtualControls.COMBO, true);
        }

        public void HideCombo()
        {
            comboTime = 0f;
            SetButton(COMBO_BTN, VirtualControls.COMBO, false);
        }

        /// <summary>"{0:D2}%" of an integer; 0..100 are formatted once and reused.</summary>
        public static string PercentText(int p)
        {
            if (p >= 0 && p <= 100) return _percentText[p] ??= p.ToString("D2", CultureInfo.InvariantCulture) + "%";
            return string.Format(CultureInfo.InvariantCulture, "{0:D2}%", p);
        }

        static void SetButton(Node n, string virtualButton, bool show)
        {
            if (n != null) n.SetActive(show);
            VirtualControls.SetUsable(virtualButton, show);
        }

        /// <summary>Drawn now: always, never, or (auto) while the mouse or a touch is the device in use.</summary>
        public static bool WantControls() => Settings.controlsShow switch
        {
            ControlsShow.Always => true,
            ControlsShow.Never => false,
            _ => Input.PointerInUse(HideAfterFrames),
        };

        protected internal override void Update()
        {
            // quick to appear for a touch, slower to fade so it does not flicker between devices
            float target = WantControls() ? 1f : 0f, dt = Time.unscaledDeltaTime;
            if (target > controlsShown) controlsShown = MathF.Min(1f, controlsShown + dt / 0.2f);
            else if (target < controlsShown) controlsShown = MathF.Max(0f, controlsShown - dt / 0.6f);
            if (LBL_TRANSFORM != null)
            {
                // the gauge's number goes with its button (it stays while the gauge is full)
                bool full = IMG_TRANSFORM != null && IMG_TRANSFORM.fillAmount >= 1f;
                LBL_TRANSFORM.color.a = full ? 1f : controlsShown;
            }
            if (COMBO_BTN != null && COMBO_BTN.activeSelf)
            {
                if (comboTime <= 0f) SetButton(COMBO_BTN, VirtualControls.COMBO, false);
                comboTime -= Time.deltaTime;
            }
            // a button node switched from elsewhere must also stop (or start) taking presses
            Sync(COMBO_BTN, VirtualControls.COMBO);
            Sync(TRANSFORM_BTN, VirtualControls.TRANSFORM);
            Sync(ULTIMATE_BTN, VirtualControls.ULTIMATE_SKILL);
            Sync(KI_SKILL_BTN, VirtualControls.NORMAL_SKILL);
        }

        static void Sync(Node n, string virtualButton)
        {
            if (n == null) return;
            bool on = n.activeSelf;
            if (VirtualControls.IsUsable(virtualButton) != on) VirtualControls.SetUsable(virtualButton, on);
        }

        protected override void Awake() => current = this;

        protected override void OnDestroy()
        {
            if (current == this) current = null;
            for (int i = 0; i < VirtualControls.ButtonCount; i++) VirtualControls.SetUsable(VirtualControls.ButtonNames[i], true);
        }

        // ---- building the panel ----

        /// <summary>
        /// Builds the panel under <paramref name="parent"/> (a node of a HUD canvas), or on a canvas
        /// of its own when <paramref name="parent"/> is null. The panel starts transparent; the combo
        /// button starts hidden.
        /// </summary>
        public static InputUIHandle Create(Node parent = null, int sortingOrder = 40)
        {
            Node panel;
            if (parent == null) panel = Canvas.Create("INPUT_PANEL", sortingOrder).node;
            else
            {
                panel = Node.Create("INPUT_PANEL", parent);
                panel.AddComponent<RectTransform>().Stretch();
            }
            for (int i = 0; i <= 100; i++) PercentText(i); // the gauge then never formats during the fight
            var h = panel.AddComponent<InputUIHandle>();
            h.CANVAS_GROUP = panel.AddComponent<CanvasGroup>();
            h.CANVAS_GROUP.alpha = 0f;

            var stick = Node.Create("STICK", panel);
            float sr = VirtualControls.StickRadius + 8;
            stick.AddComponent<RectTransform>().At(0, 0, VirtualControls.StickCenter.X - sr, VirtualControls.StickCenter.Y - sr, sr * 2, sr * 2);
            var si = stick.AddComponent<Image>();
            si.drawRect = false; si.raycastTarget = false;
            si.customDraw = DrawStick;

            for (int i = 0; i < VirtualControls.Layout.Length; i++)
            {
                var b = VirtualControls.Layout[i];
                var n = Node.Create(b.name + "_BTN", panel);
                float r = b.radius + 10;
                n.AddComponent<RectTransform>().At(0, 0, b.center.X - r, b.center.Y - r, r * 2, r * 2);
                var img = n.AddComponent<Image>();
                img.drawRect = false; img.raycastTarget = false;
                var look = new ButtonLook(h, b, VirtualControls.IndexOf(b.name));
                img.customDraw = look.Draw;
                switch (b.name)
                {
                    case VirtualControls.COMBO: h.COMBO_BTN = n; break;
                    case VirtualControls.TRANSFORM:
                        h.TRANSFORM_BTN = n;
                        h.IMG_TRANSFORM = img;
                        img.fillAmount = 0f;
                        var lbl = Node.Create("LBL_TRANSFORM", n);
                        lbl.AddComponent<RectTransform>().At(0.5f, 1f, 0, 22, 90, 24);
                        h.LBL_TRANSFORM = lbl.AddComponent<Label>();
                        h.LBL_TRANSFORM.fontSize = 18; h.LBL_TRANSFORM.bold = true;
                        h.LBL_TRANSFORM.color = new Color(1f, 0.9f, 0.45f);
                        h.LBL_TRANSFORM.outlineColor = new Color(0, 0, 0, 0.6f);
                        break;
                    case VirtualControls.ULTIMATE_SKILL: h.ULTIMATE_BTN = n; break;
                    case VirtualControls.NORMAL_SKILL: h.KI_SKILL_BTN = n; break;
                }
            }
            h.ShowProgressTransform(0f);
            h.HideCombo();
            return h;
        }

        static readonly Vector2[] _tri = new Vector2[3];
        // the stick's base, and its knob with the caption below it: kept as pictures while they hold still
        static readonly StillFace _stickBase = new StillFace(PaintStickBase), _stickKnob = new StillFace(PaintStickKnob);
        static string _stickHint = "";

        static void DrawStick(IDrawContext ctx, Vector2 size, float alpha)
        {
            alpha *= current != null ? current.controlsShown : 1f;
            if (alpha <= 0.003f) return;
            bool active = VirtualControls.PointerOnStick || VirtualControls.StickKnob != Vector2.Zero;
            var hint = Input.padInUse ? "L-STICK" : Bindings.MoveHint();
            if (hint != _stickHint) { _stickHint = hint; _stickKnob.Forget(); }
            _stickBase.Draw(ctx, size, alpha, active ? 1 : 0);
            var knob = VirtualControls.StickKnob * 0.6f; // the knob stays inside the base
            if (active)
            {
                ctx.Blend = BlendMode.Additive;
                ctx.Glow(size * 0.5f + knob, 70, new Color(0.3f, 0.65f, 1f, 0.45f * alpha));
                ctx.Blend = BlendMode.Alpha;
            }
            _stickKnob.Draw(ctx, size, alpha, 0, knob);
        }

        static void PaintStickBase(IDrawContext ctx, Vector2 size, float alpha, int active, Vector2 _)
        {
            var c = size * 0.5f;
            float r = VirtualControls.StickRadius;
            ctx.Circle(c + new Vector2(0, 4), r + 2, new Color(0, 0, 0, 0.3f * alpha));
            ctx.Circle(c, r, new Color(0.06f, 0.1f, 0.2f, 0.5f * alpha));
            ctx.Circle(c, r * 0.62f, new Color(0.1f, 0.16f, 0.3f, 0.35f * alpha));
            ctx.Ring(c, r, 3f, new Color(0.55f, 0.8f, 1f, (active != 0 ? 0.95f : 0.7f) * alpha));
            // direction marks
            for (int k = 0; k < 4; k++)
            {
                var d = k switch { 0 => new Vector2(0, -1), 1 => new Vector2(1, 0), 2 => new Vector2(0, 1), _ => new Vector2(-1, 0) };
                var side = new Vector2(-d.Y, d.X);
                var tip = c + d * (r - 10);
                _tri[0] = tip; _tri[1] = tip - d * 14 + side * 11; _tri[2] = tip - d * 14 - side * 11;
                ctx.Polygon(_tri, new Color(0.7f, 0.88f, 1f, 0.6f * alpha));
            }
        }

        static void PaintStickKnob(IDrawContext ctx, Vector2 size, float alpha, int _, Vector2 offset)
        {
            var c = size * 0.5f;
            var knob = c + offset;
            ctx.Circle(knob + new Vector2(0, 3), 46, new Color(0, 0, 0, 0.35f * alpha));
            ctx.Circle(knob, 44, new Color(0.22f, 0.42f, 0.75f, 0.85f * alpha));
            ctx.Circle(knob - new Vector2(0, 6), 34, new Color(0.38f, 0.6f, 0.95f, 0.6f * alpha));
            ctx.Ring(knob, 44, 2.5f, new Color(0.8f, 0.92f, 1f, 0.9f * alpha));
            ctx.Text(_stickHint, c + new Vector2(0, VirtualControls.StickRadius + 8), 13f, new Color(0.75f, 0.88f, 1f, 0.7f * alpha), TextAlign.Center, true);
        }

        /// <summary>Draws one round button: translucent disc, ring, caption; brighter and smaller while held.
        /// Its face, up or held, is kept as a picture; the transformation gauge's fill and the combo
        /// prompt's pulse are drawn live.</summary>
        sealed class ButtonLook
        {
            readonly InputUIHandle _panel;
            readonly VirtualButtonLayout _b;
            readonly int _index;
            readonly bool _isCombo, _isTransform;
            readonly StillFace _under, _face;
            string _hint = "";
            public readonly Action<IDrawContext, Vector2, float> Draw;

            public ButtonLook(InputUIHandle panel, VirtualButtonLayout b, int index)
            {
                _panel = panel; _b = b; _index = index;
                _isCombo = b.name == VirtualControls.COMBO; _isTransform = b.name == VirtualControls.TRANSFORM;
                _under = new StillFace(PaintUnder);
                _face = new StillFace(PaintFace);
                Draw = DoDraw;
            }

            void DoDraw(IDrawContext ctx, Vector2 size, float alpha)
            {
                var c = size * 0.5f;
                bool held = VirtualControls.Current.IsHeld(_index);
                float r = _b.radius * (held ? 0.92f : 1f);
                var t = _b.tint;
                var gauge = _isTransform ? _panel.IMG_TRANSFORM : null;
                // prompts the keyboard player needs stay: the combo window and a full gauge
                bool prompt = _isCombo || (gauge != null && gauge.fillAmount >= 1f);
                if (!prompt) alpha *= _panel.controlsShown;
                if (alpha <= 0.003f) return;
                var hint = _b.KeyHint;
                if (hint != _hint) { _hint = hint; _face.Forget(); }

                if (_isCombo)
                {
                    // pulsing halo so the short window is noticed
                    float pulse = 0.5f + 0.5f * MathF.Sin(Time.realtimeSinceStartup * 12f);
                    ctx.Blend = BlendMode.Additive;
                    ctx.Glow(c, r * (1.5f + 0.2f * pulse), new Color(t.r, t.g, t.b, (0.35f + 0.3f * pulse) * alpha));
                    ctx.Blend = BlendMode.Alpha;
                }
                int state = held ? 1 : 0;
                if (gauge != null)
                {
                    _under.Draw(ctx, size, alpha, state);
                    float f = Math.Clamp(gauge.fillAmount, 0f, 1f);
                    if (f > 0) UIDraw.Pie(ctx, c, r + 7, f, new Color(1f, 0.78f, 0.2f, (f >= 1f ? 1f : 0.85f) * alpha));
                }
                _face.Draw(ctx, size, alpha, state);
            }

            /// <summary>The transformation button's shadow and gauge ring, under the gauge's fill.</summary>
            void PaintUnder(IDrawContext ctx, Vector2 size, float alpha, int held, Vector2 _)
            {
                var c = size * 0.5f;
                float r = _b.radius * (held != 0 ? 0.92f : 1f);
                ctx.Circle(c + new Vector2(0, 4), r + 2, new Color(0, 0, 0, 0.3f * alpha));
                ctx.Circle(c, r + 7, new Color(0.1f, 0.08f, 0.02f, 0.6f * alpha));
            }

            void PaintFace(IDrawContext ctx, Vector2 size, float alpha, int state, Vector2 _)
            {
                var c = size * 0.5f;
                bool held = state != 0;
                float r = _b.radius * (held ? 0.92f : 1f);
                var t = _b.tint;
                if (!_isTransform) ctx.Circle(c + new Vector2(0, 4), r + 2, new Color(0, 0, 0, 0.3f * alpha));
                var fill = held ? new Color(t.r * 0.7f, t.g * 0.7f, t.b * 0.7f, 0.9f * alpha)
                                : new Color(t.r * 0.22f + 0.04f, t.g * 0.22f + 0.05f, t.b * 0.22f + 0.08f, 0.6f * alpha);
                ctx.Circle(c, r, fill);
                ctx.Circle(c - new Vector2(0, r * 0.12f), r * 0.8f, new Color(t.r, t.g, t.b, (held ? 0.35f : 0.16f) * alpha));
                ctx.Ring(c, r, held ? 3.5f : 2.5f, new Color(t.r, t.g, t.b, 0.95f * alpha));
                if (held)
                {
                    ctx.Blend = BlendMode.Additive;
                    ctx.Glow(c, r * 1.4f, new Color(t.r, t.g, t.b, 0.5f * alpha));
                    ctx.Blend = BlendMode.Alpha;
                }
                float fs = _b.label.Length <= 3 ? r * 0.5f : r * 0.36f;
                ctx.Text(_b.label, c + new Vector2(0, -fs * 0.55f + 1.5f), fs, new Color(0, 0, 0, 0.5f * alpha), TextAlign.Center, true);
                ctx.Text(_b.label, c + new Vector2(0, -fs * 0.55f), fs, new Color(1f, 1f, 1f, 0.95f * alpha), TextAlign.Center, true);
                var hint = _hint;
                if (hint.Length > 0)
                {
                    // desktop players see which key presses it; a chip as wide as the key's name
                    var hp = c + new Vector2(r * 0.72f, r * 0.72f);
                    float hw = hint.Length <= 1 ? 0f : (hint.Length - 1) * 4.2f;
                    var chip = new RectF(hp.X - 10f - hw, hp.Y - 10f, 20f + hw * 2f, 20f);
                    UIDraw.RoundRect(ctx, chip, 10f, new Color(0.05f, 0.06f, 0.1f, 0.75f * alpha));
                    ctx.Text(hint, hp + new Vector2(0, -7f), 13f, new Color(1f, 1f, 1f, 0.9f * alpha), TextAlign.Center, true);
                }
            }
        }
    }
}
