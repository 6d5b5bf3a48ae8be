/*
 * Draws the animated scenery of the menus and the large pictures of the chosen warriors. Build
 * makes a canvas with five full-size groups, one per UI2D value, and leaves them hidden; ShowUI
 * then turns on the group whose index equals the enum value. Each group's image calls Scenery when
 * it draws, and Scenery works out the moving parts from the clock, so nothing has to be updated
 * between frames. The Show methods for chosen warriors only swap sprites and do not activate a
 * group, so callers need ShowUI as well. SpriteAtlasManager is independent of this and forwards
 * avatar and stage look-ups to registered functions.
 */
using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.UI
{
    /// <summary>The menus' 2D backdrop: one scenery group per menu view and the large pictures
    /// of the chosen warriors.</summary>
    public class UI2DManager : SingletonMono<UI2DManager>
    {
        /// <summary>The warrior standing on the main menu (set at start-up; a development option picks another).</summary>
        public static string heroName = "RYUGA";

        /// <summary>
        /// The numbers are indexes into UIList. A new value needs a group at the same index in
        /// Build and a longer array there.
        /// </summary>
        public enum UI2D { MENU = 0, CHOOSE_ONE = 1, CHOOSE_TWO = 2, MISSION = 3, SHOP = 4 }

        /// <summary>The backdrop's canvas (it plays the part of the backdrop camera).</summary>
        public Canvas main_cam;
        /// <summary>
        /// Each picture has an _S twin that gets the same sprite but is tinted black at 0.45 alpha
        /// and shifted a few units, which makes it the drop shadow.
        /// </summary>
        public Image oneChoose, oneChoose_S, p1_choosed, p1_choosed_S, p2_choosed, p2_choosed_S;
        /// <summary>Large warrior pictures by fighter name; the art registers it (empty sprite when unset).</summary>
        public Func<string, Sprite> characterAtlas;
        /// <summary>
        /// Starts empty rather than null, so ShowUI and HideUI loop over nothing when Build has not
        /// run.
        /// </summary>
        public Node[] UIList = Array.Empty<Node>();

        /// <summary>
        /// One pass both shows and hides: CHOOSE_TWO (2) turns on index 2 and turns off 0, 1, 3 and
        /// 4. A value with no matching index leaves the whole backdrop hidden.
        /// </summary>
        public void ShowUI(UI2D ui)
        {
            for (int i = 0; i < UIList.Length; i++) if (UIList[i] != null) UIList[i].SetActive(i == (int)ui);
        }

        public void HideUI()
        {
            for (int i = 0; i < UIList.Length; i++) if (UIList[i] != null) UIList[i].SetActive(false);
        }

        /// <summary>
        /// A registered atlas wins; without one the picture comes from WarriorPicture. The static
        /// Picture overload further down is a different thing: it builds the image node.
        /// </summary>
        Sprite Picture(string sprName) => characterAtlas != null ? characterAtlas(sprName) : WarriorPicture.Of(sprName);

        public void ShowOnePlayerChoosed(string sprName)
        {
            // Looked up once and shared, so the picture and its shadow cannot show different
            // warriors. The null checks let this run before Build has made the images.
            var s = Picture(sprName);
            if (oneChoose != null) oneChoose.sprite = s;
            if (oneChoose_S != null) oneChoose_S.sprite = s;
        }

        public void ShowP1(string sprName)
        {
            var s = Picture(sprName);
            if (p1_choosed != null) p1_choosed.sprite = s;
            if (p1_choosed_S != null) p1_choosed_S.sprite = s;
        }

        public void ShowP2(string sprName)
        {
            var s = Picture(sprName);
            if (p2_choosed != null) p2_choosed.sprite = s;
            if (p2_choosed_S != null) p2_choosed_S.sprite = s;
        }

        public void ShowUnlockWarrior(string sprName) { }

        // ---------------- authored content ----------------
        public static UI2DManager Build(Node parent)
        {
            var c = Canvas.Create("UI2D", -100, parent);
            var m = c.node.AddComponent<UI2DManager>();
            m.main_cam = c;
            // The order of the five groups must follow the UI2D values, because ShowUI matches
            // them by index alone.
            m.UIList = new Node[5];
            m.UIList[0] = Group(c.node, "MENU", Color.Hex("#070B2A"), Color.Hex("#3A0D45"), Theme.Orange, 0.30f);
            m.UIList[1] = Group(c.node, "CHOOSE_ONE", Color.Hex("#061634"), Color.Hex("#0E2E5C"), Theme.Cyan, 0.26f);
            m.UIList[2] = Group(c.node, "CHOOSE_TWO", Color.Hex("#140824"), Color.Hex("#3B0A2A"), Theme.Magenta, 0.5f);
            m.UIList[3] = Group(c.node, "MISSION", Color.Hex("#07201E"), Color.Hex("#0E3A30"), Theme.Green, 0.5f);
            m.UIList[4] = Group(c.node, "SHOP", Color.Hex("#201606"), Color.Hex("#3A240A"), Theme.Gold, 0.5f);
            var hero = UIKit.Box("HERO", m.UIList[0], 0, 0, 250, 178, 270, 440);
            var hi = UIKit.Image(hero, Color.White); hi.drawRect = false;
            // heroName is read here, once. The draw callback captures the resulting source and
            // pose, so changing heroName after Build does not change the warrior on the menu.
            var heroSrc = AuraDuel.Art.FighterArt.SourceOf(heroName);
            int heroPose = AuraDuel.Art.PoseLibrary.IndexOf("IDLE");
            hi.customDraw = (ctx, s, a) => WarriorPicture.DrawAnimated(ctx, s, a, heroSrc, heroPose, 1.4f, 5.0f);
            var one = m.UIList[1];
            // The shadow is added before its picture and offset by (10, 8) from it; the player one
            // and two pairs below use (8, 8).
            m.oneChoose_S = Picture(one, "oneChoose_S", -300, 8, new Color(0, 0, 0, 0.45f));
            m.oneChoose = Picture(one, "oneChoose", -310, 0, Color.White);
            var two = m.UIList[2];
            m.p1_choosed_S = Picture(two, "p1_choosed_S", -392, 8, new Color(0, 0, 0, 0.45f));
            m.p1_choosed = Picture(two, "p1_choosed", -400, 0, Color.White);
            m.p2_choosed_S = Picture(two, "p2_choosed_S", 408, 8, new Color(0, 0, 0, 0.45f));
            m.p2_choosed = Picture(two, "p2_choosed", 400, 0, Color.White);
            // Nothing is visible after Build until ShowUI picks a group.
            m.HideUI();
            return m;
        }

        /// <summary>
        /// Places a 360 by 480 box around the group's centre, 40 added to y, so an offset of 8 ends
        /// up at 48. The negative Y scale mirrors the sprite vertically while enlarging it 5.6
        /// times.
        /// </summary>
        static Image Picture(Node group, string name, float x, float y, Color tint)
        {
            var n = UIKit.Box(name, group, 0.5f, 0.5f, x, y + 40, 360, 480);
            var i = UIKit.Image(n, tint);
            i.drawRect = false;
            i.spritePivot = new Vector2(0.5f, 0.96f);
            i.spriteScale = new Vector2(5.6f, -5.6f);
            return i;
        }

        /// <summary>
        /// The callback captures the colours and auraX, which lets one Scenery method serve all
        /// groups. auraX is a fraction of the width: 0.30 puts the orb 30% in from the left.
        /// </summary>
        static Node Group(Node parent, string name, Color top, Color bottom, Color aura, float auraX)
        {
            var g = UIKit.Fill(name, parent);
            var img = UIKit.Image(g, Color.White);
            img.drawRect = false;
            img.customDraw = (ctx, s, a) => Scenery(ctx, s, a, top, bottom, aura, auraX);
            return g;
        }

        /// <summary>
        /// Scratch corners, overwritten for each polygon to avoid allocating while drawing. This
        /// relies on drawing from one thread and on Polygon being finished with the array when it
        /// returns.
        /// </summary>
        static readonly Vector2[] _tri = new Vector2[3];
        static readonly Vector2[] _ridge = new Vector2[4];

        /// <summary>Sky gradient, rotating aura rays, a glowing orb, mountain ridges and rising embers.</summary>
        static void Scenery(IDrawContext ctx, Vector2 s, float a, Color top, Color bottom, Color aura, float auraX)
        {
            float t = Time.realtimeSinceStartup;
            // The two sky bands meet at 70% of the height with the same colour, bottom, so no seam
            // shows.
            ctx.GradientRect(new RectF(0, 0, s.X, s.Y * 0.7f), top.WithAlpha(a), bottom.WithAlpha(a));
            ctx.GradientRect(new RectF(0, s.Y * 0.7f, s.X, s.Y * 0.3f), bottom.WithAlpha(a), Color.Lerp(bottom, aura, 0.25f).WithAlpha(a));
            var c = new Vector2(s.X * auraX, s.Y * 0.46f);
            // Additive blending makes the light parts brighten the sky. It must go back to Alpha
            // before the ridges, since dark colours would add almost nothing.
            ctx.Blend = BlendMode.Additive;
            // rays
            for (int i = 0; i < 18; i++)
            {
                // 18 rays stand 20 degrees apart and turn at 0.12 radians a second, a full turn in
                // about 52 seconds. The half-width w differs per ray, from 0.04 to 0.10 radians,
                // but stays constant over time.
                float ang = t * 0.12f + i * MathF.PI * 2 / 18;
                float w = 0.07f + 0.03f * MathF.Sin(i * 1.7f);
                _tri[0] = c;
                _tri[1] = c + new Vector2(MathF.Cos(ang - w), MathF.Sin(ang - w)) * 1100;
                _tri[2] = c + new Vector2(MathF.Cos(ang + w), MathF.Sin(ang + w)) * 1100;
                ctx.Polygon(_tri, aura.WithAlpha(0.05f * a));
            }
            // Swells the orb between 0.95 and 1.05 of its size about every 2.9 seconds. The outer
            // ring has its own slower rhythm, between 191 and 219 units.
            float pulse = 1f + 0.05f * MathF.Sin(t * 2.2f);
            ctx.Glow(c, 380 * pulse, aura.WithAlpha(0.42f * a));
            ctx.Glow(c, 170 * pulse, Color.Lerp(aura, Color.White, 0.5f).WithAlpha(0.55f * a));
            ctx.Ring(c, 150 * pulse, 4, Color.Lerp(aura, Color.White, 0.6f).WithAlpha(0.35f * a));
            ctx.Ring(c, 205 + 14 * MathF.Sin(t * 1.3f), 2, aura.WithAlpha(0.25f * a));
            ctx.Blend = BlendMode.Alpha;
            // mountain ridges, far then near
            Ridge(ctx, s, a, s.Y * 0.70f, 110, 7, 0.31f, Color.Lerp(bottom, Color.Black, 0.35f));
            // The near ridge sits lower, is darker and is drawn second, so it overlaps the far one
            // and gives depth.
            Ridge(ctx, s, a, s.Y * 0.82f, 80, 5, 0.77f, Color.Lerp(bottom, Color.Black, 0.65f));
            ctx.Rect(new RectF(0, s.Y * 0.9f, s.X, s.Y * 0.1f + 2), Color.Lerp(bottom, Color.Black, 0.72f).WithAlpha(a));
            // embers rising
            ctx.Blend = BlendMode.Additive;
            for (int i = 0; i < 40; i++)
            {
                // Speeds run from 20 to 69 units a second, fixed by the index: ember 3 gets 20 +
                // 111 % 50 = 31. No random state is needed.
                float speed = 20 + (i * 37 % 50);
                float x = (i * 131.7f + MathF.Sin(t * 0.6f + i) * 30) % s.X;
                // y falls from the bottom edge to 40 above the top before wrapping. The largest
                // glow radius is 4.5 * 3.5 = 15.75, so an ember has left the screen before it
                // jumps back.
                float y = s.Y - ((t * speed + i * 83.1f) % (s.Y + 40));
                float r = 1.5f + (i % 4);
                ctx.Glow(new Vector2(x, y), r * 3.5f, aura.WithAlpha(0.5f * a));
            }
            // speed streaks
            for (int i = 0; i < 8; i++)
            {
                // x runs from -300 to 300 past the right edge, so a streak 180 long wraps while
                // out of sight.
                float x = ((t * (380 + i * 40) + i * 260) % (s.X + 600)) - 300;
                float y = 60 + i * 73 % (s.Y * 0.6f);
                ctx.Line(new Vector2(x, y), new Vector2(x + 180, y - 30), 1.5f, Color.White.WithAlpha(0.07f * a));
            }
            // The vignette needs Alpha because additive black changes nothing, and the next user
            // of the context finds it in that mode.
            ctx.Blend = BlendMode.Alpha;
            // vignette
            ctx.GradientRect(new RectF(0, 0, s.X, 120), new Color(0, 0, 0, 0.45f * a), new Color(0, 0, 0, 0));
            ctx.GradientRect(new RectF(0, s.Y - 140, s.X, 140), new Color(0, 0, 0, 0), new Color(0, 0, 0, 0.5f * a));
        }

        static void Ridge(IDrawContext ctx, Vector2 s, float a, float baseY, float height, int peaks, float seed, Color col)
        {
            // Two strips per peak, one up and one down: 7 peaks on a width of 1400 give 14 strips
            // of 100.
            float step = s.X / (peaks * 2);
            var cc = col.WithAlpha(a);
            for (int i = 0; i < peaks * 2; i++)
            {
                float x0 = i * step, x1 = (i + 1) * step;
                // The right height of strip i is the left height of strip i + 1, so the outline is
                // continuous.
                float h0 = Height(i, seed, height), h1 = Height(i + 1, seed, height);
                _ridge[0] = new Vector2(x0, baseY - h0);
                _ridge[1] = new Vector2(x1, baseY - h1);
                _ridge[2] = new Vector2(x1, s.Y);
                _ridge[3] = new Vector2(x0, s.Y);
                ctx.Polygon(_ridge, cc);
            }
        }

        /// <summary>
        /// Even points are valleys and odd points are summits. v lies between 0 and 1, so valleys
        /// come out at 0.21h to 0.35h and summits at 0.51h to h; with h = 110 that is 23 to 38.5
        /// and 56 to 110. Time plays no part, so the mountains stand still.
        /// </summary>
        static float Height(int i, float seed, float h)
        {
            float v = MathF.Sin(i * 1.9f + seed * 10) * 0.5f + 0.5f;
            return (i % 2 == 0 ? 0.35f : 0.85f + 0.15f * v) * h * (0.6f + 0.4f * v);
        }
    }

    /// <summary>Sprite look-ups for avatars and stage pictures; the art registers the packs.</summary>
    public class SpriteAtlasManager : SingletonMono<SpriteAtlasManager>
    {
        /// <summary>
        /// Both packs may stay unset; the getters below then return the default Sprite instead of
        /// calling a null function.
        /// </summary>
        public Func<string, Sprite> warriorAvatarPack;
        public Func<string, Sprite> stageImgPack;

        public Sprite GetAvatar(string ava_name) => warriorAvatarPack != null ? warriorAvatarPack(ava_name) : default;
        public Sprite GetStageImg(string stage_name) => stageImgPack != null ? stageImgPack(stage_name) : default;
    }
}
