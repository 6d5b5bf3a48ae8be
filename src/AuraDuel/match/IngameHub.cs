using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using AuraDuel.Art;
using AuraDuel.Platform;
using AuraDuel.UI;

namespace AuraDuel.Match
{
    /// <summary>
    /// One side's health-and-ki display: avatar badge, slanted health bar with its numbers, ki
    /// number. Labels are rewritten only when the shown value changes.
    /// </summary>
    public class IngameHub : Behaviour
    {
        public Image P1_AVATAR;
        public Image P1_HEALTH_BAR;
        public Label P1_KI_LBL;
        public Label P1_HEALTH_LBL;
        public Label NAME_LBL;

        public string avatar;
        public float avatarOffset;
        public int currentHp, maxHp;
        public float ki;
        /// <summary>The red side's hub is mirrored: avatar on the right, bar draining toward the centre.</summary>
        public bool mirrored;
        public Color teamColor = Theme.Cyan;

        /// <summary>The avatar picture: a sprite from the atlas when there is one, else the form's puppet.</summary>
        public Sprite avatarSprite;
        PuppetSource _puppet;
        WarriorLook _look;
        string _initial = "?";

        int _shownHp = int.MinValue, _shownMax = int.MinValue, _shownKi = int.MinValue;

        // the side's transformation gauge and combo count, read from the fight each frame
        float _power; bool _canTransform, _canPowerUp;
        int _combo, _comboShown, _oppLastHp = int.MinValue;
        float _comboHold, _comboPop;
        /// <summary>Hits in this side's current string (0 when none is running).</summary>
        public int comboCount => _combo;
        bool _oppWasHit;
        float _trailFill = 1f;  // the white "damage trail" behind the bar

        // kept as pictures while they hold still: the bar between hits, the gauge while it is not pulsing, the badge
        readonly StillFace _barFace, _gaugeFace, _avatarFace;

        public IngameHub()
        {
            _barFace = new StillFace((ctx, size, a, _, fill) => PaintBar(ctx, size, a, fill.X, fill.Y));
            _gaugeFace = new StillFace((ctx, size, a, state, power) => PaintGauge(ctx, size, a, power.X, (state & 1) != 0, (state & 2) != 0, 0f));
            _avatarFace = new StillFace((ctx, size, a, _, _) => PaintAvatar(ctx, size, a));
        }

        public virtual void Initalize(string avatar, float offset)
        {
            this.avatar = avatar;
            avatarOffset = offset;
            avatarSprite = SpriteAtlasManager.IsAlive ? SpriteAtlasManager.I.GetAvatar(avatar) : default;
            _look = avatar != null && Looks.Has(avatar) ? Looks.Get(avatar) : null;
            _puppet = _look != null ? FighterArt.SourceOf(avatar) : null;
            if (P1_AVATAR != null)
            {
                var rt = P1_AVATAR.rectTransform;
                if (rt != null) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -offset);
                P1_AVATAR.sprite = avatarSprite;
            }
            if (NAME_LBL != null) NAME_LBL.text = AuraDuel.Data.WarriorNames.ForFighter(avatar);
            _initial = string.IsNullOrEmpty(avatar) ? "?" : avatar.Substring(0, 1);
            _avatarFace.Forget();
        }

        public virtual void SetHP(int currentHp, int maxHp)
        {
            this.currentHp = currentHp; this.maxHp = maxHp;
            if (P1_HEALTH_BAR != null) P1_HEALTH_BAR.fillAmount = maxHp > 0 ? (float)currentHp / (float)maxHp : 0f;
            if (P1_HEALTH_LBL != null && (currentHp != _shownHp || maxHp != _shownMax))
            {
                _shownHp = currentHp; _shownMax = maxHp;
                P1_HEALTH_LBL.text = HpText(currentHp, maxHp);
            }
        }

        public virtual void SetKI(float ki_)
        {
            ki = ki_;
            int k = (int)ki_;
            if (P1_KI_LBL != null && k != _shownKi)
            {
                _shownKi = k;
                P1_KI_LBL.text = KiText(k);
            }
        }

        // every "hp/max" text of the current maximum, made when the maximum is first shown, so a hit
        // in the fight allocates nothing; a fighter prepares those of the maximums it may reach later
        string[] _hpText;
        int _hpTextMax = int.MinValue;
        readonly Dictionary<int, string[]> _hpTexts = new Dictionary<int, string[]>(4);

        /// <summary>Makes the texts of a maximum the fighter may reach (a form, a power-up) while the fight loads.</summary>
        public void PrepareHpText(int max) => HpTable(max);

        string[] HpTable(int max)
        {
            if (max < 0 || max > 100000) return null;
            if (_hpTexts.TryGetValue(max, out var t)) return t;
            t = new string[max + 1];
            var tail = "/" + max.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i <= max; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + tail;
            _hpTexts[max] = t;
            return t;
        }

        string HpText(int hp, int max)
        {
            if (max != _hpTextMax && max >= 0 && max <= 100000)
            {
                _hpTextMax = max;
                _hpText = HpTable(max);
            }
            if (max == _hpTextMax && hp >= 0 && hp <= max) return _hpText[hp];
            return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", hp, max);
        }

        /// <summary>The ki number as shown: two digits at least, then a percent sign (7 → "07%", 200 → "200%").</summary>
        public static string KiText(int k)
        {
            // ki stays within a skill's overdraw below 0 and a transformed 300: those texts are made once
            int i = k + KiTextLow;
            if (i >= 0 && i < _kiText.Length) return _kiText[i];
            return string.Format(CultureInfo.InvariantCulture, "{0:D2}%", k);
        }
        const int KiTextLow = 300, KiTextHigh = 300;
        static readonly string[] _kiText = MakeKiTexts();
        static string[] MakeKiTexts()
        {
            var t = new string[KiTextLow + KiTextHigh + 1];
            for (int i = 0; i < t.Length; i++) t[i] = string.Format(CultureInfo.InvariantCulture, "{0:D2}%", i - KiTextLow);
            return t;
        }

        protected internal override void Update()
        {
            // the trail falls behind the bar after a hit, then catches up
            float f = P1_HEALTH_BAR != null ? P1_HEALTH_BAR.fillAmount : 1f;
            if (_trailFill < f) _trailFill = f;
            else if (_trailFill > f) _trailFill = MathF.Max(f, _trailFill - Time.unscaledDeltaTime * 0.45f);
            ReadFight();
        }

        /// <summary>
        /// The gauge shows this side's transformation power; the combo counts this side's hits on the
        /// other while it stays in hit stun (a string). Read only: the fight never learns of the HUD.
        /// </summary>
        void ReadFight()
        {
            float dt = Time.unscaledDeltaTime;
            _comboPop = MathF.Max(0f, _comboPop - dt * 5f);
            if (!IngameManager.IsAlive) return;
            var list = IngameManager.I.fighterList;
            Fighter.BaseFighter me = null, op = null;
            var myTeam = mirrored ? Core.TEAM.RED : Core.TEAM.BLUE;
            for (int i = 0; i < list.Count; i++)
            {
                var x = list[i];
                if (x == null) continue;
                // a SURVIVAL fight lists the beaten opponents too: the one still standing counts
                if (x.team == myTeam) { if (me == null || me.IsDead) me = x; }
                else if (op == null || op.IsDead) op = x;
            }
            if (me != null) { _power = me.TransformPower; _canTransform = me.CanTransfrom; _canPowerUp = me.CanPowerUp; }
            if (op == null) { _oppLastHp = int.MinValue; return; }
            var st = op.GetStateID();
            bool stunned = st == Fighter.STATE_ID.HIT || st == Fighter.STATE_ID.HIT_GRAB || st == Fighter.STATE_ID.DEAD;
            int hp = op.HP;
            if (_oppLastHp != int.MinValue && hp < _oppLastHp)
            {
                _combo = _oppWasHit && _combo > 0 ? _combo + 1 : 1;
                if (_combo >= 2) { _comboShown = _combo; _comboHold = 1.2f; _comboPop = 1f; }
            }
            else if (!stunned && !_oppWasHit) _combo = 0;
            _oppLastHp = hp;
            _oppWasHit = stunned;
            if (_comboHold > 0f && _combo < 2) _comboHold -= dt;
        }

        // ------------------------------------------------------------------ building
        const float W = 560, H = 110, Badge = 96;

        /// <summary>Builds a hub under <paramref name="parent"/>: left-anchored for blue, mirrored for red.</summary>
        public static IngameHub Build(Node parent, string name, bool mirrored, Color teamColor)
        {
            float ax = mirrored ? 1f : 0f;
            var root = UIKit.Box(name, parent, ax, 1f, mirrored ? -18 : 18, 0, W, H);
            var hub = root.AddComponent<IngameHub>();
            hub.mirrored = mirrored; hub.teamColor = teamColor;

            // back plate (drawn by the hub so the whole shape is one slanted band)
            var back = UIKit.Fill("BACK", root);
            var bi = UIKit.Image(back, Color.Clear); bi.drawRect = false; bi.still = true;
            bi.customDraw = hub.DrawBack;

            // avatar badge: it touches neither the bar nor the gauge, so it goes out with the back plate (both
            // kept from the start; the bar and the gauge are made again after hits)
            var av = UIKit.Box("P1_AVATAR", root, ax, 0, 0, 6, Badge, Badge);
            var avi = UIKit.Image(av, Color.Clear); avi.drawRect = false;
            avi.customDraw = hub.DrawAvatar;
            hub.P1_AVATAR = avi;

            // health bar
            float barX = Badge + 10, barW = W - Badge - 24;
            var bar = UIKit.Box("P1_HEALTH_BAR", root, ax, 0, mirrored ? -barX : barX, 22, barW, 30);
            var barImg = UIKit.Image(bar, Color.Clear); barImg.drawRect = false;
            barImg.fillMethod = FillMethod.Horizontal; barImg.fillAmount = 1f;
            barImg.customDraw = hub.DrawBar;
            hub.P1_HEALTH_BAR = barImg;

            // transformation gauge under the name (it touches no label, so it goes with the shapes)
            var gauge = UIKit.Box("POWER_GAUGE", root, ax, 0, mirrored ? -(barX + 6) : barX + 6, 90, 250, 16);
            var gi = UIKit.Image(gauge, Color.Clear); gi.drawRect = false; gi.customDraw = hub.DrawGauge;

            // the ki icon after the bar: its glow reaches over the bar's frame
            var kiIcon = UIKit.Box("KI_ICON", root, ax, 0, mirrored ? -(W - 148) : W - 148, 60, 26, 26);
            var kii = UIKit.Image(kiIcon, Color.Clear); kii.drawRect = false; kii.still = true; kii.customDraw = DrawKiIcon;


            // text last, so the hub's shapes and its text each go out in one batch
            hub.P1_HEALTH_LBL = UIKit.Text(root, "P1_HEALTH_LBL", "", 18, Color.White, true, mirrored ? TextAlign.Left : TextAlign.Right, ax, 0, mirrored ? -(barX + 20) : barX + 20, 23, barW - 40, 28);
            hub.P1_HEALTH_LBL.shadowColor = new Color(0, 0, 0, 0.85f); hub.P1_HEALTH_LBL.shadowOffset = new Vector2(1, 2);

            // name and ki
            hub.NAME_LBL = UIKit.Text(root, "NAME_LBL", "", 22, Color.White, true, mirrored ? TextAlign.Right : TextAlign.Left,
                ax, 0, mirrored ? -(barX + 6) : barX + 6, 56, 260, 30);
            hub.NAME_LBL.shadowColor = Color.Lerp(teamColor, Color.Black, 0.5f).WithAlpha(0.9f); hub.NAME_LBL.shadowOffset = new Vector2(2, 2);
            hub.NAME_LBL.fitWidth = true;
            hub.P1_KI_LBL = UIKit.Text(root, "P1_KI_LBL", "", 26, Color.Hex("#FFE37A"), true, mirrored ? TextAlign.Left : TextAlign.Right,
                ax, 0, mirrored ? -(W - 118) : W - 118, 54, 100, 32);
            hub.P1_KI_LBL.shadowColor = new Color(0.45f, 0.2f, 0f, 0.9f); hub.P1_KI_LBL.shadowOffset = new Vector2(2, 2);
            var kiCap = UIKit.Text(root, "KI_CAPTION", "KI", 15, Color.Hex("#FFE37A"), true, mirrored ? TextAlign.Left : TextAlign.Right,
                ax, 0, mirrored ? -(W - 180) : W - 180, 63, 30, 20);
            kiCap.shadowColor = new Color(0f, 0f, 0f, 0.8f); kiCap.shadowOffset = new Vector2(1, 1);

            // the combo count below the hub
            var combo = UIKit.Box("COMBO", root, ax, 0, mirrored ? -(Badge + 10) : Badge + 10, H + 4, 220, 70);
            var ci = UIKit.Image(combo, Color.Clear); ci.drawRect = false; ci.customDraw = hub.DrawCombo;

            return hub;
        }

        static readonly Vector2[] _quad = new Vector2[4];

        void DrawBack(IDrawContext ctx, Vector2 size, float a)
        {
            // a slanted dark band with a team-coloured edge
            float s = 22;
            var dark = new Color(0.03f, 0.04f, 0.12f, 0.78f * a);
            Band(ctx, 40, 14, size.X - 40, 82, s, dark);
            var edge = teamColor.WithAlpha(0.9f * a);
            Band(ctx, 44, 12, size.X - 44, 15, s, edge);
            // a lower step carries the transformation gauge
            Band(ctx, 52, 82, size.X - 186, 108, s * 0.4f, dark);
            Band(ctx, 56, 106, size.X - 190, 109, s * 0.2f, teamColor.WithAlpha(0.5f * a));
        }

        void Band(IDrawContext ctx, float x0, float y0, float x1, float y1, float skew, Color c)
        {
            // mirrored hubs lean the other way
            if (!mirrored)
            {
                _quad[0] = new Vector2(x0 + skew, y0); _quad[1] = new Vector2(x1 + skew, y0);
                _quad[2] = new Vector2(x1, y1); _quad[3] = new Vector2(x0, y1);
            }
            else
            {
                float w = W;
                _quad[0] = new Vector2(w - x1 - skew, y0); _quad[1] = new Vector2(w - x0 - skew, y0);
                _quad[2] = new Vector2(w - x0, y1); _quad[3] = new Vector2(w - x1, y1);
            }
            ctx.Polygon(_quad, c);
        }

        void DrawBar(IDrawContext ctx, Vector2 size, float a)
            => _barFace.Draw(ctx, size, a, 0, new Vector2(Math.Clamp(P1_HEALTH_BAR.fillAmount, 0f, 1f), _trailFill));

        void PaintBar(IDrawContext ctx, Vector2 size, float a, float f, float trail)
        {
            var frame = new RectF(-3, -3, size.X + 6, size.Y + 6);
            UIDraw.RoundRect(ctx, frame, 7, new Color(0, 0, 0, 0.75f * a));
            UIDraw.RoundRect(ctx, new RectF(0, 0, size.X, size.Y), 5, new Color(0.18f, 0.05f, 0.08f, a));
            // trail then the bar; red drains toward the centre of the screen (its left)
            DrawFill(ctx, size, trail, new Color(1f, 0.95f, 0.85f, 0.85f * a), new Color(1f, 0.75f, 0.55f, 0.85f * a));
            Color top, bottom;
            if (f > 0.5f) { top = GreenTop; bottom = GreenBottom; }
            else if (f > 0.25f) { top = YellowTop; bottom = YellowBottom; }
            else { top = RedTop; bottom = RedBottom; }
            top.a *= a; bottom.a *= a;
            DrawFill(ctx, size, f, top, bottom);
            // sheen
            if (f > 0.01f) DrawFill(ctx, new Vector2(size.X, size.Y * 0.38f), f, new Color(1, 1, 1, 0.35f * a), new Color(1, 1, 1, 0.05f * a));
            UIDraw.RoundRectOutline(ctx, frame, 7, 2f, teamColor.WithAlpha(0.85f * a));
        }

        static readonly Color GreenTop = Color.Hex("#9CFF6B"), GreenBottom = Color.Hex("#1FB84A");
        static readonly Color YellowTop = Color.Hex("#FFE45C"), YellowBottom = Color.Hex("#E58A00");
        static readonly Color RedTop = Color.Hex("#FF7A6B"), RedBottom = Color.Hex("#C3102A");

        void DrawFill(IDrawContext ctx, Vector2 size, float f, Color top, Color bottom)
        {
            if (f <= 0.002f) return;
            float w = size.X * f;
            var r = mirrored ? new RectF(size.X - w, 0, w, size.Y) : new RectF(0, 0, w, size.Y);
            UIDraw.RoundRectGradient(ctx, r, MathF.Min(5, w * 0.5f), top, bottom);
        }

        static readonly string[] _gaugeText = MakeGaugeTexts();
        static string[] MakeGaugeTexts()
        {
            var t = new string[101];
            for (int i = 0; i <= 100; i++) t[i] = i.ToString("D2", CultureInfo.InvariantCulture) + "%";
            return t;
        }
        static readonly Color ComboGold = Color.Hex("#FFE37A"), GaugeGold = Color.Hex("#FFC83D"), GaugeTop = Color.Hex("#FFE37A"), GaugeBottom = Color.Hex("#E07A10");
        static readonly string[] _comboText = MakeComboTexts();
        static string[] MakeComboTexts()
        {
            var t = new string[100];
            for (int i = 0; i < t.Length; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
            return t;
        }

        // measuring text each frame allocates in the font library: widths are measured once per text and size
        // sized for every gauge value and combo pop size up front: a new width is then stored without growing
        static readonly System.Collections.Generic.Dictionary<(string, int, bool), float> _widths = new System.Collections.Generic.Dictionary<(string, int, bool), float>(1024);

        static float Width(IDrawContext ctx, string text, float size, bool bold)
        {
            var key = (text, (int)MathF.Round(size * 4f), bold);
            if (!_widths.TryGetValue(key, out var w)) _widths[key] = w = ctx.MeasureText(text, size, bold).X;
            return w;
        }

        /// <summary>Left-aligned text placed so it ends at x when right-aligned is wanted.</summary>
        static void TextAt(IDrawContext ctx, string text, float x, float y, float size, Color c, bool right)
        {
            if (right) x -= Width(ctx, text, size, true);
            ctx.Text(text, new Vector2(x, y), size, c, TextAlign.Left, true);
        }

        /// <summary>The transformation gauge: what it is, how full, and when it can be used.</summary>
        void DrawGauge(IDrawContext ctx, Vector2 size, float a)
        {
            float f = Math.Clamp(_power / 100f, 0f, 1f);
            bool ready = f >= 1f && (_canTransform || _canPowerUp);
            // a ready gauge pulses: live
            if (ready) PaintGauge(ctx, size, a, f, _canTransform, _canPowerUp, 0.6f + 0.4f * MathF.Sin(Time.realtimeSinceStartup * 8f));
            else _gaugeFace.Draw(ctx, size, a, (_canTransform ? 1 : 0) | (_canPowerUp ? 2 : 0), new Vector2(f, 0f));
        }

        void PaintGauge(IDrawContext ctx, Vector2 size, float a, float f, bool canTransform, bool canPowerUp, float pulse)
        {
            bool ready = f >= 1f && (canTransform || canPowerUp);
            string caption = canTransform ? "TRANSFORM" : canPowerUp ? "POWER UP" : "FULL POWER";
            float capW = 92f, x0 = mirrored ? 0f : capW, barW = size.X - capW - 44f;
            if (mirrored) x0 = 44f;
            var gold = GaugeGold;
            var bar = new RectF(x0, 3, barW, size.Y - 6);
            UIDraw.RoundRect(ctx, new RectF(bar.x - 2, bar.y - 2, bar.width + 4, bar.height + 4), 5, new Color(0, 0, 0, 0.7f * a));
            float w = bar.width * f;
            if (w > 0.5f)
            {
                var fill = mirrored ? new RectF(bar.x + bar.width - w, bar.y, w, bar.height) : new RectF(bar.x, bar.y, w, bar.height);
                var top = ready ? Color.Lerp(gold, Color.White, 0.5f * pulse) : GaugeTop;
                UIDraw.RoundRectGradient(ctx, fill, MathF.Min(3, w * 0.5f), top.WithAlpha(a), GaugeBottom.WithAlpha(a));
            }
            if (ready)
            {
                ctx.Blend = BlendMode.Additive;
                ctx.Glow(new Vector2(bar.x + bar.width * 0.5f, bar.y + bar.height * 0.5f), bar.width * 0.6f, gold.WithAlpha(0.35f * pulse * a));
                ctx.Blend = BlendMode.Alpha;
            }
            var capC = ready ? Color.Lerp(gold, Color.White, pulse) : new Color(0.85f, 0.88f, 1f);
            float capX = mirrored ? size.X : 0f;
            TextAt(ctx, caption, capX + 1, -1, 13, new Color(0, 0, 0, 0.8f * a), mirrored);
            TextAt(ctx, caption, capX, -2, 13, capC.WithAlpha(a), mirrored);
            string val = ready ? "READY" : _gaugeText[(int)(f * 100f)];
            float vx = mirrored ? x0 - 6f : x0 + barW + 6f;
            TextAt(ctx, val, vx, -2, 13, (ready ? capC : gold).WithAlpha(a), mirrored);
        }

        /// <summary>Hits in the current string, beside the hub; it lingers a moment after the string ends.</summary>
        void DrawCombo(IDrawContext ctx, Vector2 size, float a)
        {
            if (_comboShown < 2 || (_combo < 2 && _comboHold <= 0f)) return;
            float fade = _combo >= 2 ? 1f : Math.Clamp(_comboHold / 0.4f, 0f, 1f);
            a *= fade;
            // the pop steps through three sizes: each text size is a font the renderer keeps
            float pop = _comboPop > 0.66f ? 1.24f : _comboPop > 0.33f ? 1.12f : 1f;
            string n = _comboShown < _comboText.Length ? _comboText[_comboShown] : "99+";
            bool right = mirrored;
            float x = mirrored ? size.X : 0f;
            var hot = Color.Lerp(ComboGold, Color.White, _comboPop);
            TextAt(ctx, n, x + 3, 3, 46 * pop, new Color(0.35f, 0.05f, 0f, 0.9f * a), right);
            TextAt(ctx, n, x, 0, 46 * pop, hot.WithAlpha(a), right);
            var nw = Width(ctx, n, 46 * pop, true);
            float hx = mirrored ? x - nw - 8 : x + nw + 8;
            TextAt(ctx, "HITS", hx + 2, 16, 22, new Color(0, 0, 0, 0.8f * a), right);
            TextAt(ctx, "HITS", hx, 14, 22, Color.White.WithAlpha(a), right);
            TextAt(ctx, "COMBO", hx, 38, 14, teamColor.WithAlpha(a), right);
        }

        static void DrawKiIcon(IDrawContext ctx, Vector2 size, float a)
        {
            var c = size * 0.5f;
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(c, size.X * 0.9f, new Color(1f, 0.8f, 0.2f, 0.6f * a));
            ctx.Blend = BlendMode.Alpha;
            ctx.Circle(c, size.X * 0.34f, new Color(1f, 0.93f, 0.55f, a));
            ctx.Circle(c, size.X * 0.18f, new Color(1f, 1f, 1f, a));
        }

        void DrawAvatar(IDrawContext ctx, Vector2 size, float a) => _avatarFace.Draw(ctx, size, a);

        void PaintAvatar(IDrawContext ctx, Vector2 size, float a)
        {
            var c = size * 0.5f;
            float r = size.X * 0.5f;
            var aura = _look != null ? _look.aura : teamColor;
            ctx.Circle(c, r + 4, new Color(0, 0, 0, 0.8f * a));
            ctx.Circle(c, r, Color.Lerp(aura, Color.Black, 0.55f).WithAlpha(a));
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(c + new Vector2(0, 8), r * 1.05f, aura.WithAlpha(0.55f * a));
            ctx.Blend = BlendMode.Alpha;
            var m = ctx.Transform;
            if (!avatarSprite.IsEmpty)
            {
                ctx.Transform = Matrix3x2.CreateTranslation(c) * m;
                avatarSprite.source.DrawFrame(ctx, avatarSprite.frame, avatarSprite.time, Color.White.WithAlpha(a), null);
            }
            else if (_puppet != null)
            {
                // head and shoulders of the form's idle pose, facing the centre of the screen, the
                // whole head and hair inside the badge
                _puppet.Portrait(out var pc, out float half);
                float k = r * 0.9f / half;
                ctx.Transform = Matrix3x2.CreateTranslation(-pc.X, -pc.Y) * Matrix3x2.CreateScale(mirrored ? -k : k, -k) * Matrix3x2.CreateTranslation(c.X, c.Y) * m;
                _puppet.DrawBust(ctx, Color.White.WithAlpha(a));
            }
            else
            {
                ctx.Text(_initial, c - new Vector2(0, 26), 48, Color.White.WithAlpha(a), TextAlign.Center, true);
            }
            ctx.Transform = m;
            ctx.Ring(c, r, 3.5f, teamColor.WithAlpha(a));
        }
    }
}
