/*
 * Builds and updates the cards used to pick warriors and stages, and draws small stage scenes for
 * stages without a picture. Each card's Build makes its nodes once; the init, state and choice
 * methods then only change text, colours and which nodes are active, so a card can be refilled. A
 * stage card asks the sprite atlas for a picture and, if it gets an empty one, hangs a StageThumb
 * drawing on its image. StageThumb turns the template name into a palette and scene kind, and
 * paints it through arrays shared by all its calls.
 */
using System;
using System.Numerics;
using AuraDuel.Data;
using AuraDuel.Platform;
using System.Runtime.CompilerServices;

namespace AuraDuel.UI
{
    /// <summary>One warrior card of the selection lists: avatar, name, and the owned / for sale / locked look.</summary>
    public class CharacterItem : Behaviour
    {
        public Button BTN_CHOOSE;
        public Image IMG_AVATAR;
        public Node P1_MASK, P2_MASK;
        public Label LBL_UNLOCK_PRICE;
        public Node OBJ_UNLOCK, OBJ_LOCKED;
        public int warrior_index;
        public Label LBL_NAME;
        /// <summary>
        /// The frame image made in Build. The state methods recolour its border, so they need a
        /// card that came from Build.
        /// </summary>
        Image _card;

        static readonly Color Owned = Color.White;
        static readonly Color ForSale = new Color(0.55f, 0.58f, 0.7f, 1f);
        static readonly Color Hidden = new Color(0.06f, 0.07f, 0.16f, 1f);

        /// <summary>
        /// Sets identity, picture and name but not the owned, for sale or locked look, which the
        /// caller sets separately. The sprite name also serves as the key for the displayed name.
        /// </summary>
        public void InitItem(int index, string sprName)
        {
            warrior_index = index;
            WarriorPicture.SetAvatar(IMG_AVATAR, sprName);
            LBL_NAME.text = WarriorNames.ForFighter(sprName);
        }

        /// <summary>
        /// This and the two other state methods each set both overlays and all three colours, so
        /// any state can follow any other without leftovers.
        /// </summary>
        public void SetOpen()
        {
            OBJ_UNLOCK.SetActive(false);
            OBJ_LOCKED.SetActive(false);
            IMG_AVATAR.color = Owned;
            LBL_NAME.color = Color.White;
            _card.borderColor = Theme.PanelEdge.WithAlpha(0.55f);
        }

        public void SetFound(int price)
        {
            OBJ_UNLOCK.SetActive(true);
            OBJ_LOCKED.SetActive(false);
            LBL_UNLOCK_PRICE.SetNumber(price);
            IMG_AVATAR.color = ForSale;
            LBL_NAME.color = Theme.TextDim;
            _card.borderColor = Theme.Shard.WithAlpha(0.9f);
        }

        public void SetLocked()
        {
            OBJ_UNLOCK.SetActive(false);
            OBJ_LOCKED.SetActive(true);
            IMG_AVATAR.color = Hidden;
            LBL_NAME.color = new Color(1, 1, 1, 0.35f);
            _card.borderColor = new Color(1, 1, 1, 0.15f);
        }

        /// <summary>
        /// The two marks are independent: both can show on one card when the players pick the same
        /// warrior.
        /// </summary>
        public void SetChoosed(bool p1_choosed, bool p2_choosed)
        {
            P1_MASK.SetActive(p1_choosed);
            P2_MASK.SetActive(p2_choosed);
        }

        public void ResetChoosed() => SetChoosed(false, false);

        /// <summary>A card of the given size (the lists size their cards to fit the roster).</summary>
        [MethodImpl(StartupOnly.QuickJit)]
        public static CharacterItem Build(Node parent, float w, float h)
        {
            var n = UIKit.Box("CharacterItem", parent, 0, 0, 0, 0, w, h);
            var it = n.AddComponent<CharacterItem>();
            it._card = UIKit.Gradient(n, Color.Hex("#24306A"), Color.Hex("#0F1436"), 14, true);
            it._card.borderWidth = 2f;
            it._card.shadow = 4;
            it.BTN_CHOOSE = n.AddComponent<Button>();
            it.BTN_CHOOSE.targetGraphic = it._card;
            it.BTN_CHOOSE.cornerRadius = 14;
            // The picture is square, so the tighter side decides, after 10 units of width and 34
            // of height are kept for margins and the name. A card of 150 by 190 gives min(140,
            // 156) = 140.
            float pic = MathF.Min(w - 10, h - 34);
            var av = UIKit.Box("IMG_AVATAR", n, 0.5f, 0, 0, 6, pic, pic);
            it.IMG_AVATAR = UIKit.Image(av, Color.White);
            it.IMG_AVATAR.drawRect = false;
            // The font shrinks with cards lower than about 131 units: a height of 100 gives 13,
            // while 190 would give 24.7 and is held at 17.
            it.LBL_NAME = UIKit.Text(n, "LBL_NAME", "", MathF.Min(17, h * 0.13f), Color.White, true, TextAlign.Center, 0.5f, 1, 0, -6, w - 10, 22);
            it.LBL_NAME.fitWidth = true;

            // for sale: a price tag across the bottom of the picture
            it.OBJ_UNLOCK = UIKit.Box("OBJ_UNLOCK", n, 0.5f, 0, 0, pic - 24, w - 14, 28);
            var tag = UIKit.Gradient(it.OBJ_UNLOCK, new Color(0.03f, 0.2f, 0.33f, 0.95f), new Color(0.02f, 0.1f, 0.2f, 0.95f), 10);
            tag.borderColor = Theme.Shard.WithAlpha(0.9f); tag.borderWidth = 1.5f;
            UIKit.ShardIcon(it.OBJ_UNLOCK, 0, 0.5f, 4, 0, 22);
            it.LBL_UNLOCK_PRICE = UIKit.Text(it.OBJ_UNLOCK, "LBL_UNLOCK_PRICE", "0", 18, Theme.Shard, true, TextAlign.Center, 0.5f, 0.5f, 10, 0, w - 40, 24);
            it.LBL_UNLOCK_PRICE.fitWidth = true;

            // not yet for sale: a padlock over the silhouette
            it.OBJ_LOCKED = UIKit.Box("OBJ_LOCKED", n, 0.5f, 0, 0, 6 + pic * 0.5f - 22, 44, 44);
            var lk = UIKit.Image(it.OBJ_LOCKED, Color.Clear); lk.drawRect = false;
            lk.customDraw = (c, s, a) => Glyphs.Padlock(c, s * 0.5f, s.X * 0.5f, a);

            it.P1_MASK = Mask(n, "P1_MASK", "P1", Theme.Cyan, 0);
            it.P2_MASK = Mask(n, "P2_MASK", "P2", Color.Hex("#FF4D4D"), 1);
            // Runs last because the two calls touch the border, the labels and the nodes made
            // above. A new card therefore starts as owned and unchosen until its caller says
            // otherwise.
            it.SetOpen();
            it.ResetChoosed();
            return it;
        }

        /// <summary>
        /// Makes one player's mark: a tinted glow and ring round the card plus a small tag. side is
        /// the horizontal anchor, 0 for left and 1 for right, which keeps the P1 and P2 tags apart
        /// when both show.
        /// </summary>
        static Node Mask(Node card, string name, string tag, Color c, float side)
        {
            var m = UIKit.Fill(name, card, -3);
            var ring = UIKit.Image(m, Color.Clear, 16);
            ring.drawRect = false;
            ring.customDraw = (ctx, s, a) =>
            {
                ctx.Blend = BlendMode.Additive;
                ctx.RoundRect(new RectF(0, 0, s.X, s.Y), 16, c.WithAlpha(0.16f * a));
                // Blend is state of the context, so it goes back to Alpha before the outline and
                // for whatever is drawn next. The fill and the outline both scale with a, so they
                // fade together.
                ctx.Blend = BlendMode.Alpha;
                UIDraw.RoundRectOutline(ctx, new RectF(0, 0, s.X, s.Y), 16, 3.5f, c.WithAlpha(a));
            };
            var chip = UIKit.Box("TAG", m, side, 0, side == 0 ? 2 : -2, -8, 34, 22);
            UIKit.Gradient(chip, c, c.Scaled(0.6f), 8);
            UIKit.Text(chip, "T", tag, 15, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, 0, 34, 20);
            return m;
        }
    }

    /// <summary>One stage card: its picture and the selected frame.</summary>
    public class StageItem : Behaviour
    {
        public Button BTN_CHOOSE;
        public Image IMG_AVATAR;
        public Node CHOOOSED;
        public Label LBL_NAME;

        public void InitItem(Sprite avatar) => IMG_AVATAR.sprite = avatar;

        public void SetChoosed(bool isChoosed) => CHOOOSED.SetActive(isChoosed);

        /// <summary>Fills the card for a stage record: the stage picture when the pack has one, else a
        /// drawn miniature of the stage.</summary>
        public void Show(ConfigStageItem stage)
        {
            // A missing atlas gives the default sprite, which then takes the same path as a
            // picture the atlas reports as empty.
            var pic = SpriteAtlasManager.IsAlive ? SpriteAtlasManager.I.GetStageImg(stage.image) : default;
            InitItem(pic);
            var look = StageThumb.Of(stage.template);
            // Assigning null when there is a picture matters on a reused card: it removes the
            // miniature left by the stage shown before. The lambda keeps its own copy of look, so
            // later calls do not alter it.
            IMG_AVATAR.customDraw = pic.IsEmpty ? (c, s, a) => StageThumb.Draw(c, s, a, look) : null;
            // A stage record without a name gets one made from its template.
            LBL_NAME.text = string.IsNullOrEmpty(stage.name) ? WarriorNames.FromFighterName(stage.template) : stage.name;
        }

        [MethodImpl(StartupOnly.QuickJit)]
        public static StageItem Build(Node parent, float w, float h)
        {
            var n = UIKit.Box("StageItem", parent, 0, 0, 0, 0, w, h);
            var it = n.AddComponent<StageItem>();
            var card = UIKit.Gradient(n, Color.Hex("#24306A"), Color.Hex("#0F1436"), 14, true);
            card.borderColor = Theme.PanelEdge.WithAlpha(0.55f); card.borderWidth = 2;
            card.shadow = 4;
            it.BTN_CHOOSE = n.AddComponent<Button>();
            it.BTN_CHOOSE.targetGraphic = card;
            it.BTN_CHOOSE.cornerRadius = 14;
            var pic = UIKit.Box("IMG_AVATAR", n, 0.5f, 0, 0, 6, w - 12, h - 40);
            it.IMG_AVATAR = UIKit.Image(pic, Color.White, 10);
            it.IMG_AVATAR.drawRect = false;
            it.LBL_NAME = UIKit.Text(n, "LBL_NAME", "", 19, Color.White, true, TextAlign.Center, 0.5f, 1, 0, -7, w - 14, 24);
            it.LBL_NAME.fitWidth = true;
            it.CHOOOSED = UIKit.Fill("CHOOOSED", n, -4);
            var ring = UIKit.Image(it.CHOOOSED, Color.Clear, 16);
            ring.drawRect = false;
            ring.customDraw = (ctx, s, a) =>
            {
                UIDraw.RoundRectOutline(ctx, new RectF(0, 0, s.X, s.Y), 16, 4f, Theme.Gold.WithAlpha(a));
                ctx.Blend = BlendMode.Additive;
                ctx.RoundRect(new RectF(0, 0, s.X, s.Y), 16, Theme.Gold.WithAlpha(0.12f * a));
                ctx.Blend = BlendMode.Alpha;
            };
            // Starts unselected; SetChoosed switches the frame and its glow as one node.
            it.CHOOOSED.SetActive(false);
            return it;
        }
    }

    /// <summary>A list row with a host name and a background that turns yellow when selected (no view uses it).</summary>
    public class MapChooseItem : Behaviour
    {
        public Button ACTION_BTN;
        public Label HOST_NAME;
        public Image BG;
        public int dataIndex;

        public void SetHostSelect(bool isSelected) => BG.color = isSelected ? Color.Hex("#FFE600") : Color.White;
    }

    /// <summary>Miniature stage pictures drawn from a small palette per stage.</summary>
    public static class StageThumb
    {
        public readonly struct Look
        {
            public readonly Color skyTop, skyLow, far, ground, accent;
            /// <summary>
            /// Chooses the scenery in Draw: 1, 2 and 3 have their own cases, and 0 or any other
            /// number draws hills.
            /// </summary>
            public readonly int kind;
            public Look(string top, string low, string far, string ground, string accent, int kind)
            {
                skyTop = Color.Hex(top); skyLow = Color.Hex(low); this.far = Color.Hex(far);
                this.ground = Color.Hex(ground); this.accent = Color.Hex(accent); this.kind = kind;
            }
        }

        /// <summary>
        /// Matched by position with KnownNames, so an entry added, moved or removed in one must be
        /// changed in the other too. The length is also the divisor in Of, so changing it can give
        /// unlisted stages another palette.
        /// </summary>
        static readonly Look[] Known =
        {
            new Look("#3B1C5A", "#FF9A4D", "#7A3B52", "#5B7A2E", "#FFD27A", 0),   // plains at sunset
            new Look("#2E6FD1", "#BFE6FF", "#F4F6FF", "#C9B48A", "#FFE9A8", 1),   // temple above the clouds
            new Look("#0A0830", "#3A1464", "#1B1440", "#262A3A", "#FF3DA5", 2),   // city at night
            new Look("#1C2E5C", "#6FB7D9", "#3C4F8A", "#6B5A78", "#8FF0FF", 3),   // crystal canyon
        };
        static readonly string[] KnownNames = { "SUNSET_PLAINS", "SKY_TEMPLE", "NEON_CITY", "CRYSTAL_CANYON" };

        public static Look Of(string template)
        {
            // The match is exact and case-sensitive; "sunset_plains" would go on to the hash
            // below.
            for (int i = 0; i < KnownNames.Length; i++) if (KnownNames[i] == template) return Known[i];
            // a stage added later: a palette picked from its name, so every stage still looks different
            int h = 17;
            // A hand-written hash gives the same palette on every run, which string.GetHashCode
            // does not promise in .NET. A null or empty template leaves h at 17.
            if (template != null) foreach (char ch in template) h = h * 31 + ch;
            // Long names overflow and can turn h negative; the mask clears the sign bit so the
            // index cannot be below zero. For "AB", 17 * 31 + 65 = 592, then 592 * 31 + 66 =
            // 18418, and 18418 % 4 = 2. Four results are possible, so two unlisted names can share
            // a palette.
            return Known[(h & 0x7FFFFFFF) % Known.Length];
        }

        static readonly Color TempleWall = Color.Hex("#B3413A"), TempleRoof = Color.Hex("#5A2A2A");
        /// <summary>
        /// Scratch corners reused by each Draw to spare an allocation per shape. They are
        /// overwritten for the next shape, so Polygon has to be done with the array when it
        /// returns, and two Draw calls must not overlap.
        /// </summary>
        static readonly Vector2[] _poly = new Vector2[4];
        static readonly Vector2[] _tri = new Vector2[3];

        /// <summary>
        /// Paints back to front: sky, glow, scenery, then ground. Sizes are mostly fractions of s,
        /// so the scene scales with the card, and a multiplies each colour's alpha so the whole
        /// picture fades as one.
        /// </summary>
        public static void Draw(IDrawContext c, Vector2 s, float a, Look l)
        {
            // y grows downwards, so heights above the ground are subtracted from this. At a size
            // of 200 by 100 the horizon is at 62 and the ground takes the remaining 38.
            float horizon = s.Y * 0.62f;
            c.GradientRect(new RectF(0, 0, s.X, horizon), l.skyTop.WithAlpha(a), l.skyLow.WithAlpha(a));
            c.Blend = BlendMode.Additive;
            c.Glow(new Vector2(s.X * 0.7f, horizon * 0.55f), s.Y * 0.35f, l.accent.WithAlpha(0.55f * a));
            c.Blend = BlendMode.Alpha;
            switch (l.kind)
            {
                case 1: // clouds and a temple roof
                    // Five puffs centred at 0.1 to 0.9 of the width. They reach below the horizon,
                    // and the ground painted later cuts them flat. Coming before the temple, they
                    // stay behind it.
                    for (int i = 0; i < 5; i++) c.Circle(new Vector2(s.X * (0.1f + i * 0.2f), horizon - 4), s.Y * 0.12f, l.far.WithAlpha(a));
                    c.Rect(new RectF(s.X * 0.36f, horizon - s.Y * 0.24f, s.X * 0.28f, s.Y * 0.2f), TempleWall.WithAlpha(a));
                    // The roof's base lies on the top edge of the wall and runs from 0.3 to 0.7 of
                    // the width, overhanging the wall by 0.06 on each side.
                    _tri[0] = new Vector2(s.X * 0.3f, horizon - s.Y * 0.24f); _tri[1] = new Vector2(s.X * 0.5f, horizon - s.Y * 0.4f); _tri[2] = new Vector2(s.X * 0.7f, horizon - s.Y * 0.24f);
                    c.Polygon(_tri, TempleRoof.WithAlpha(a));
                    break;
                case 2: // skyline with lit windows
                    for (int i = 0; i < 9; i++)
                    {
                        // i * 37 % 5 runs 0, 2, 4, 1, 3 and repeats, which gives an uneven skyline
                        // from 0.18 to 0.42 of the height. Being computed from i, it does not
                        // flicker between frames as random heights would.
                        float bw = s.X / 9f, bh = s.Y * (0.18f + ((i * 37) % 5) * 0.06f);
                        // The width is cut by 2 to leave a gap between towers, and the extra 1 of
                        // height reaches under the ground so that no seam shows at the horizon.
                        c.Rect(new RectF(i * bw, horizon - bh, bw - 2, bh + 1), l.far.WithAlpha(a));
                        if (i % 2 == 0) c.Rect(new RectF(i * bw + bw * 0.3f, horizon - bh * 0.7f, bw * 0.25f, 3), l.accent.WithAlpha(0.9f * a));
                    }
                    break;
                case 3: // crystals
                    for (int i = 0; i < 6; i++)
                    {
                        // Centres run from 0.08 to 0.93 of the width, and with a half width of
                        // 0.05 the outer crystals stay inside the picture. Heights repeat as 0.2,
                        // 0.29 and 0.38.
                        float x = s.X * (0.08f + i * 0.17f), hgt = s.Y * (0.2f + (i % 3) * 0.09f);
                        _tri[0] = new Vector2(x - s.X * 0.05f, horizon); _tri[1] = new Vector2(x, horizon - hgt); _tri[2] = new Vector2(x + s.X * 0.05f, horizon);
                        c.Polygon(_tri, (i % 2 == 0 ? l.accent : l.far).WithAlpha(0.9f * a));
                    }
                    break;
                default: // rolling hills
                    for (int i = 0; i < 4; i++)
                    {
                        float x0 = s.X * i * 0.25f;
                        // Each hill is 0.34 wide but starts 0.25 after the last, so neighbours
                        // overlap. The fourth would end at 1.09 of the width, so Min stops it at
                        // the edge.
                        _tri[0] = new Vector2(x0, horizon); _tri[1] = new Vector2(x0 + s.X * 0.14f, horizon - s.Y * (0.16f + (i % 2) * 0.08f)); _tri[2] = new Vector2(MathF.Min(s.X, x0 + s.X * 0.34f), horizon);
                        c.Polygon(_tri, l.far.WithAlpha(a));
                    }
                    break;
            }
            // The ground comes after the scenery because it hides whatever hangs below the
            // horizon.
            _poly[0] = new Vector2(0, horizon); _poly[1] = new Vector2(s.X, horizon);
            _poly[2] = new Vector2(s.X, s.Y); _poly[3] = new Vector2(0, s.Y);
            c.Polygon(_poly, l.ground.WithAlpha(a));
            // A shade over the flat ground colour, from faint white at the horizon to darker at
            // the bottom edge.
            c.GradientRect(new RectF(0, horizon, s.X, s.Y - horizon), new Color(1, 1, 1, 0.12f * a), new Color(0, 0, 0, 0.35f * a));
        }
    }
}
