/*
 * Turns a stage name into a node tree that the fight can draw and play in. Build fills the stage
 * record through Configure, then passes an empty art node to one stage method, which gathers
 * shapes into ShapeSets and hangs them on layers. What lies in front is set by the sorting order,
 * from -100 for the sky through -10 for the ground to 40 for the foreground. The stage methods
 * share the static random state _h, which each seeds before its first draw, so one build has to
 * finish before the next begins. Shapes are placed once here; the camera lag and zoom are worked
 * out later, when StageLayerRenderer draws.
 */
using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>Builds a stage's node tree: root with the stage record and tag "MAP", then its art:
    /// sky, far scenery, clouds, near scenery, ground and moving props, all drawn from code.</summary>
    public static class StageBuilder
    {
        public const float HalfWidth = 1100f;

        /// <summary>
        /// An unknown name doesn't fail: RimLight, Configure and the switch below each fall back to
        /// the sunset values, so the three agree. A new stage needs its name in all three, or it
        /// gets a mix of its own art and the sunset record.
        /// </summary>
        public static Node Build(string template)
        {
            var root = Node.Create(template);
            root.tag = "MAP";
            // The record sits on the root because a layer looks for MapInfo among its parents on
            // its first draw, to learn the zoom and camera limits. Art hung outside this root
            // would not find it and would use default detail.
            var m = root.AddComponent<MapInfo>();
            Configure(m, template);
            var art = new Node("BACKGROUND");
            art.SetParent(root, false);
            m.Light(RimLight(template));
            switch (template)
            {
                case "SKY_TEMPLE": SkyTemple(art); break;
                case "NEON_CITY": NeonCity(art); break;
                case "CRYSTAL_CANYON": CrystalCanyon(art); break;
                default: SunsetPlains(art); break;
            }
            return root;
        }

        /// <summary>
        /// The light that rims the fighters: pale and strong on the dark stages, where the ink line
        /// alone sinks into the scenery; none on the bright temple, where the ink line reads.
        /// </summary>
        public static Color RimLight(string template) => template switch
        {
            "SKY_TEMPLE" => new Color(0, 0, 0, 0),
            "NEON_CITY" => C("#D8F4FF", 0.95f),
            "CRYSTAL_CANYON" => C("#DFFFF6", 0.9f),
            _ => C("#FFE6C4", 0.9f),
        };

        /// <summary>The stage record values of each stage.</summary>
        public static void Configure(MapInfo m, string template)
        {
            // These values hold for every stage; the switch below replaces only what differs, so a
            // change here reaches all stages that don't override that field.
            m.shadowColor = new Color(0.05f, 0.03f, 0.1f, 0.55f);
            // The fighters' limits stay inside the camera limits set below: 1050 against 1150
            // here, a margin of 100. The overrides keep this order, with 1000 against 1100 in the
            // city and 1150 against 1200 in the canyon, so change the two pairs together.
            m.limitMoveleft = -1050; m.limitMoveRight = 1050; m.limitMoveTop = 620; m.limitMoveBottom = 0;
            m.lowArea = 60; m.highArea = 300;
            m.p1SpawmPoint = new Vector3(-160, 35, 0); m.p2SpawmPoint = new Vector3(160, 35, 0);
            m.cameraType = CAMARE_TYPE.ORTHOGRAPHIC;
            // Height 150 equals the default referenceY of StageLayerRenderer, so at the start the
            // layers sit at the height they were authored. The far zoom of 225 likewise equals
            // referenceHalfHeight, where layers show at their authored size.
            m.cameraStartPoint = new Vector3(0, 150, -10);
            // close enough that a warrior stands a fifth of the screen tall when the two are apart, and
            // a third when they close in; the far view still spans some 800 units of the arena
            m.zoomInOrthographicSize = 130; m.zoomOutOrthographicSize = 225;
            m.cameraDepth = 500; m.zoomInFov = 37.6f; m.zoomOutFov = 61.9f;
            // The limits bound the edges of the view, not its centre. At half-height 225 the
            // centre can go from -70 + 225 = 155 up to 820 - 225 = 595.
            m.cameraLimitLeft = -1150; m.cameraLimitRight = 1150; m.cameraLimitBottom = -70; m.cameraLimitTop = 820;
            switch (template)
            {
                case "SKY_TEMPLE":
                    m.shadowColor = new Color(0.15f, 0.12f, 0.3f, 0.45f);
                    m.limitMoveTop = 680; m.cameraLimitTop = 880; m.highArea = 340;
                    break;
                case "NEON_CITY":
                    m.shadowColor = new Color(0.02f, 0f, 0.06f, 0.65f);
                    m.limitMoveleft = -1000; m.limitMoveRight = 1000; m.cameraLimitLeft = -1100; m.cameraLimitRight = 1100;
                    break;
                case "CRYSTAL_CANYON":
                    m.shadowColor = new Color(0.05f, 0.02f, 0.12f, 0.6f);
                    m.limitMoveleft = -1150; m.limitMoveRight = 1150; m.cameraLimitLeft = -1200; m.cameraLimitRight = 1200;
                    m.p1SpawmPoint = new Vector3(-180, 35, 0); m.p2SpawmPoint = new Vector3(180, 35, 0);
                    break;
            }
        }

        // ---------------- helpers ----------------
        static uint _h;
        /// <summary>
        /// A xorshift step: the state is mixed in place and its upper 24 bits are divided by 2^24,
        /// which gives 0 up to but not including 1. A state of zero would stay zero for good, so
        /// seeds must not be zero. Every call moves the sequence on, so adding, removing or
        /// reordering one draw changes all the random art after it in that stage.
        /// </summary>
        static float R() { _h ^= _h << 13; _h ^= _h >> 17; _h ^= _h << 5; return (_h >> 8) * (1f / 16777216f); }
        static float R(float a, float b) => a + (b - a) * R();
        static Color C(string hex, float a = 1f) => Color.Hex(hex).WithAlpha(a);
        static Vector2 V(float x, float y) => new Vector2(x, y);

        /// <summary>
        /// Adds one layer at a fixed offset and returns its node, so that callers can attach a
        /// scroller or mover. With followX 0.85 a camera move of 100 carries the layer 85 along,
        /// and it slides only 15 across the view. Zooming from half-height 225 to 130 enlarges the
        /// world 1.73 times but this layer only about 1.11 times.
        /// </summary>
        static Node Layer(Node parent, string name, ISpriteSource src, int order, float followX, float followY, float x = 0, float y = 0)
        {
            var n = Node.Create(name, parent);
            // Only a translation is set. The renderer works out a reachable part for a layer only
            // when its world matrix has no scale or rotation, so scaling a node here would lose
            // that.
            n.localPosition = new Vector3(x, y, 0);
            var r = n.AddComponent<StageLayerRenderer>();
            r.sprite = new Sprite(src);
            r.sortingOrder = order;
            r.followX = followX; r.followY = followY;
            return n;
        }

        /// <summary>
        /// Uses a plain SpriteRenderer, because SkySource places itself around the camera and
        /// ignores the node's position; a layer's follow would mean nothing here. Opaque colours
        /// matter too: SkySource reports its area as covered only when all of them, and the tint,
        /// have full alpha.
        /// </summary>
        static void Sky(Node art, Color top, Color mid, Color horizon)
        {
            var n = Node.Create("SKY", art);
            var r = n.AddComponent<SpriteRenderer>();
            r.sprite = new Sprite(new SkySource { top = top, mid = mid, horizon = horizon });
            r.sortingOrder = -100;
        }

        /// <summary>
        /// Overlapping triangles make the ridge. Peaks stand at most 1.2 steps apart while each
        /// reaches at least 0.9 steps to both sides, so no gap opens between them: for a step of
        /// 170 that is 204 at most against 306. The step must be above zero or the loop doesn't
        /// end.
        /// </summary>
        static ShapeSet Mountains(float baseY, float minH, float maxH, Color c, float step, float x0 = -2600, float x1 = 2600)
        {
            var s = new ShapeSet();
            for (float x = x0; x < x1; x += step * R(0.6f, 1.2f))
            {
                float h = R(minH, maxH), w = step * R(0.9f, 1.6f);
                s.Poly(c, V(x - w, baseY), V(x + w, baseY), V(x + w * R(-0.1f, 0.15f), baseY + h));
            }
            // Fills the area below the ridge. It is 601 high from baseY - 600, so it rises one
            // unit above the base line and hides the seam under the triangles.
            s.Rect(new RectF(x0 - 400, baseY - 600, x1 - x0 + 800, 601), c);
            return s;
        }

        /// <summary>
        /// Adds five shade circles, then five lit ones. The factor with i - 2 makes the middle puff
        /// largest and cuts the outer two to 0.7 of their size. One cloud uses ten random draws, so
        /// its count of puffs affects whatever is placed later.
        /// </summary>
        static void Cloud(ShapeSet s, float x, float y, float size, Color c, Color shade)
        {
            int puffs = 5;
            for (int i = 0; i < puffs; i++)
            {
                float px = x + (i - puffs * 0.5f) * size * 0.55f, r = size * R(0.45f, 0.75f) * (1f - MathF.Abs(i - 2) * 0.15f);
                s.Circle(V(px, y - size * 0.08f), r, shade);
            }
            // The lit puffs must come second, since shapes draw in the order they were added. They
            // are lifted by a fifth of their radius while the shade was lowered, which leaves a
            // darker underside showing.
            for (int i = 0; i < puffs; i++)
            {
                float px = x + (i - puffs * 0.5f) * size * 0.55f, r = size * R(0.4f, 0.7f) * (1f - MathF.Abs(i - 2) * 0.15f);
                s.Circle(V(px, y + r * 0.2f), r, c);
            }
        }

        /// <summary>A chain of three cloud banks scrolling left forever.</summary>
        static void CloudChain(Node art, int order, float follow, float y, float speed, Color c, Color shade, float size)
        {
            // The banks must be direct children of the node that holds ParallaxSpr: a layer checks
            // its parent for that component to know that it moves, and otherwise would be framed
            // as a still picture.
            var chain = Node.Create("CLOUDS", art);
            var list = new Node[3];
            const float width = 1800f;
            for (int i = 0; i < 3; i++)
            {
                var s = new ShapeSet();
                for (int k = 0; k < 3; k++) Cloud(s, R(-800, 800), y + R(-60, 90), size * R(0.7f, 1.3f), c, shade);
                // Puts the banks at -1800, 0 and 1800, one width apart, the same width that is
                // handed to ParallaxSpr below.
                list[i] = Layer(chain, "CLOUD_" + i, s, order, follow, follow * 0.8f, -width + i * width);
            }
            var p = chain.AddComponent<ParallaxSpr>();
            p.direction = DIRECTION.LEFT; p.sprList = list; p.sprWidth = width; p.speed = speed; p.endPoint = -width * 1.5f; p.startIndex = 0;
        }

        /// <summary>
        /// A layer in front of the fighters: it slides past faster than the arena (negative follow),
        /// so the scene gains depth. Kept low, below the fighters' feet, except for thin posts.
        /// </summary>
        static Node Foreground(Node art, string name, ShapeSet s, float follow = -0.35f)
        {
            // vertically fixed in the world: zooming in carries it down, off the fighters
            var n = Layer(art, name, s, 40, follow, 0f);
            return n;
        }

        /// <summary>Slow moving light over the scene: soft additive bands that drift (texture scroll).</summary>
        static void Atmosphere(Node art, string name, int order, float follow, float speed, float width, Action<ShapeSet> shapes)
        {
            // A wrap width above zero makes the set repeat side by side, drawn seven times. The
            // callback should fill 0 to width; whatever spills over an edge is met by the
            // neighbouring copy. A scrollScale of 100 turns a texture offset of 0.5 into a slide
            // of 50 units.
            var s = new ShapeSet { wrapWidth = width, scrollScale = 100 };
            shapes(s);
            // Shifting by half the width centres the middle copy on the stage when the offset is
            // zero.
            var n = Layer(art, name, s, order, follow, follow * 0.8f, -width * 0.5f, 0);
            n.AddComponent<Parallax>().speed = speed;
        }

        /// <summary>
        /// The component has to go on the layer's own node and before its first draw, because the
        /// renderer checks once whether the layer moves. Callers pass the lower limit as start and
        /// the higher as end for both directions.
        /// </summary>
        static void Mover(Node n, DIRECTION dir, float speed, float start, float end)
        {
            var m = n.AddComponent<StageObjectMove>();
            m.moveDirection = dir; m.moveSpeed = speed; m.startPosition = start; m.endPosition = end;
        }

        /// <summary>
        /// The walking surface is y = 0, and the follow of 0 locks the layer to the world. The
        /// details callback runs at once, so its random draws fall at this point in the sequence,
        /// and its shapes land on top of the body and the two strips.
        /// </summary>
        static void Ground(Node art, Color top, Color edge, Color body, Color deep, int seed, Action<ShapeSet> details = null)
        {
            var s = new ShapeSet();
            // The darker colour goes first because y points up: the gradient's first colour
            // belongs to the rectangle's low edge, here -700, and the second to the surface at 0.
            s.Gradient(new RectF(-3000, -700, 6000, 700), deep, body);
            s.Rect(new RectF(-3000, -9, 6000, 9), top);
            s.Rect(new RectF(-3000, -14, 6000, 5), edge);
            details?.Invoke(s);
            Layer(art, "GROUND", s, -10, 0, 0);
        }

        // ---------------- stages ----------------
        [System.Runtime.CompilerServices.MethodImpl(StartupOnly.QuickJit)]   // run once per load: compiled quickly, not optimised
        static void SunsetPlains(Node art)
        {
            // Restarting the sequence here gives the same scenery on each load, whichever stage
            // was built before.
            _h = 0x51A7E5u;
            Sky(art, C("#221648"), C("#C2466E"), C("#FFB35C"));
            var sun = new ShapeSet().Glow(V(0, 0), 520, C("#FF9A3C", 0.55f)).Glow(V(0, 0), 240, C("#FFD27A", 0.8f)).Circle(V(0, 0), 95, C("#FFE9A8")).Circle(V(0, 0), 80, C("#FFF4D2"));
            Layer(art, "SUN", sun, -95, 0.96f, 0.9f, 260, 140);
            Layer(art, "FAR_MOUNTAINS", Mountains(40, 140, 330, C("#6A2E63"), 260), -90, 0.85f, 0.6f);
            CloudChain(art, -85, 0.75f, 470, 14, C("#FFB0A0", 0.9f), C("#C0607A", 0.9f), 70);
            Layer(art, "HILLS", Mountains(0, 60, 170, C("#3C2146"), 170), -80, 0.5f, 0.3f);
            // a drifting mist band (texture scroll)
            var mist = new ShapeSet { wrapWidth = 1200, scrollScale = 120 };
            // Five bands 240 apart fill the 1200 wrap width exactly, so the spacing carries on
            // evenly over the join between copies.
            for (int i = 0; i < 5; i++)
            {
                float x = i * 240 + R(-30, 30), y = 560 + R(-40, 60), w = R(90, 150), h = R(3, 6);
                mist.Poly(C("#FFD8C0", 0.35f), V(x - w, y), V(x - w * 0.7f, y - h), V(x + w * 0.7f, y - h), V(x + w, y), V(x + w * 0.7f, y + h), V(x - w * 0.7f, y + h));
            }
            var mn = Layer(art, "HIGH_CLOUDS", mist, -93, 0.9f, 0.8f, -600, 0);
            mn.AddComponent<Parallax>().speed = 0.25f;
            Ground(art, C("#8DB24A"), C("#5C7C2E"), C("#3E5A26"), C("#1C2412"), 1, s =>
            {
                for (float x = -2800; x < 2800; x += R(30, 90))
                    s.Poly(R() < 0.5f ? C("#9CC452") : C("#6E9A3A"), V(x - 4, -2), V(x + 4, -2), V(x + R(-4, 4), R(6, 16)));
                for (int i = 0; i < 14; i++)
                {
                    float x = R(-1600, 1600), w = R(18, 46);
                    s.Poly(C("#5A4E5C"), V(x - w, -6), V(x + w, -6), V(x + w * 0.6f, w * 0.7f), V(x - w * 0.4f, w * 0.9f));
                    s.Poly(C("#7A6E7C"), V(x - w * 0.3f, w * 0.8f), V(x + w * 0.5f, w * 0.65f), V(x + w * 0.1f, w * 0.2f));
                }
                for (int i = 0; i < 40; i++) s.Circle(V(R(-2800, 2800), R(-400, -30)), R(4, 12), C("#2E4620"));
            });
            // the sun's rays turning slowly across the sky
            Atmosphere(art, "SUN_RAYS", -88, 0.9f, 0.06f, 1600, s =>
            {
                // Three rays 533 apart come to 1599, close enough to the wrap width of 1600 to
                // hide the join. A ray widens from 50 units at height 140 to 100 at height 760 and
                // leans right.
                for (int i = 0; i < 3; i++)
                {
                    float x = i * 533 + R(-40, 40);
                    s.PolyAdd(C("#FFD8A0", 0.1f), true, V(x - 25, 140), V(x + 25, 140), V(x + 150, 760), V(x + 50, 760));
                }
            });
            // tall grass and stones sliding past in front
            // a foreground layer only ever shows within about ±1500 of its origin: nothing drawn past that
            var fg = new ShapeSet();
            // The first blade's tip is at h - 20, so with h below 26 it ends no more than about 6
            // units above the ground line. Raising h would bring grass up over the fighters, as
            // this layer draws in front.
            for (float x = -1700; x < 1700; x += R(45, 120))
            {
                float h = R(10, 26);
                fg.Poly(C("#1E2C12"), V(x - 7, -60), V(x + 7, -60), V(x + R(-6, 6), h - 20));
                fg.Poly(C("#26381A"), V(x + 3, -60), V(x + 12, -60), V(x + 14 + R(-4, 4), h - 28));
            }
            for (int i = 0; i < 8; i++)
            {
                float x = R(-1600, 1600), w = R(40, 90);
                fg.Poly(C("#221A24"), V(x - w, -70), V(x + w, -70), V(x + w * 0.6f, -18 + w * 0.15f), V(x - w * 0.5f, -14 + w * 0.2f));
            }
            Foreground(art, "FOREGROUND", fg);
            // birds gliding across the sunset
            for (int i = 0; i < 3; i++)
            {
                var b = new ShapeSet();
                for (int k = 0; k < 4; k++)
                {
                    float x = k * 34 + R(-8, 8), y = R(-16, 16);
                    b.Poly(C("#2A1430"), V(x - 10, y + 4), V(x, y), V(x - 2, y - 2)).Poly(C("#2A1430"), V(x, y), V(x + 10, y + 5), V(x + 2, y - 2));
                }
                // The four birds share one set, so a flock moves as one. Flocks fly at heights
                // 380, 450 and 520 with speeds 30, 42 and 54.
                var bn = Layer(art, "BIRDS_" + i, b, -87, 0.7f, 0.5f, R(-1500, 1500), 380 + i * 70);
                Mover(bn, DIRECTION.LEFT, 30 + i * 12, -2200, 2200);
            }
        }

        static void SkyTemple(Node art)
        {
            _h = 0x7E3B1Du;
            Sky(art, C("#1A56C8"), C("#5AA8F0"), C("#E4F6FF"));
            var sun = new ShapeSet().Glow(V(0, 0), 420, C("#FFFFFF", 0.5f)).Circle(V(0, 0), 60, C("#FFFFFF"));
            Layer(art, "SUN", sun, -95, 0.97f, 0.9f, -380, 560);
            // the cloud sea far below, scrolling slowly
            var sea = new ShapeSet { wrapWidth = 1400, scrollScale = 140 };
            for (int i = 0; i < 9; i++) Cloud(sea, i * 160, -30 + R(-20, 20), 90, C("#FFFFFF", 0.95f), C("#B8D8F4"));
            // At 1600 wide this overlaps the next copy by 200, because the wrap width is 1400. The
            // colour is opaque, so the overlap doesn't show. Added after the clouds, it also cuts
            // their undersides off flat at y = -40.
            sea.Rect(new RectF(-100, -900, 1600, 860), C("#DCEEFF"));
            var seaN = Layer(art, "CLOUD_SEA", sea, -90, 0.8f, 0.6f, -700, -40);
            seaN.AddComponent<Parallax>().speed = 0.2f;
            // far floating islands
            var far = new ShapeSet();
            for (int i = 0; i < 6; i++)
            {
                float x = -2000 + i * 720 + R(-100, 100), y = R(200, 420), w = R(70, 140);
                far.Poly(C("#7FA0C8"), V(x - w, y), V(x + w, y), V(x + w * 0.2f, y - w * 0.9f)).Rect(new RectF(x - w, y, w * 2, 14), C("#9CC0A0"));
                far.Poly(C("#A8C0D8"), V(x - w * 0.3f, y + 14), V(x + w * 0.3f, y + 14), V(x + w * 0.25f, y + 60), V(x - w * 0.25f, y + 60)).Poly(C("#C8D8E8"), V(x - w * 0.4f, y + 60), V(x + w * 0.4f, y + 60), V(x, y + 90));
            }
            Layer(art, "FAR_ISLANDS", far, -85, 0.7f, 0.5f);
            CloudChain(art, -82, 0.6f, 540, 20, C("#FFFFFF", 0.92f), C("#C8E0F8", 0.95f), 75);
            // temple colonnade behind the arena
            var temple = new ShapeSet();
            for (int i = -9; i <= 9; i++)
            {
                float x = i * 150;
                // The heights stack without gaps: the shaft ends at 190, the capital at 202, the
                // beam at 226, the gold strip at 232, and there the gable starts. Changing one
                // means moving all the parts above it.
                temple.Rect(new RectF(x - 14, 0, 28, 190), C("#E8E0D0")).Rect(new RectF(x - 14, 0, 8, 190), C("#C8BCA8"));
                temple.Rect(new RectF(x - 20, 190, 40, 12), C("#F4ECDC")).Rect(new RectF(x - 20, -2, 40, 10), C("#D8CCB8"));
            }
            temple.Rect(new RectF(-1500, 202, 3000, 24), C("#F0E6D4")).Rect(new RectF(-1500, 226, 3000, 6), C("#E0B84A"));
            temple.Poly(C("#E8DCC8"), V(-1500, 232), V(1500, 232), V(0, 330));
            temple.Rect(new RectF(-1500, -40, 3000, 40), C("#D8CCB8"));
            Layer(art, "COLONNADE", temple, -70, 0.5f, 0.3f, 0, 0);
            Ground(art, C("#F4EEE2"), C("#E0B84A"), C("#CFC4B2"), C("#8A7E70"), 2, s =>
            {
                for (float x = -2800; x < 2800; x += 120) s.Rect(new RectF(x, -200, 3, 190), C("#B8AC9A"));
                s.Rect(new RectF(-3000, -60, 6000, 4), C("#B8AC9A"));
                s.Rect(new RectF(-3000, -130, 6000, 4), C("#B8AC9A"));
            });
            // shafts of light through the colonnade, drifting with the sun
            Atmosphere(art, "LIGHT_SHAFTS", -72, 0.5f, 0.05f, 1500, s =>
            {
                // Four shafts 375 apart fill the wrap width of 1500. Their layer shares the
                // colonnade's sideways follow of 0.5 and sorts just below it, at -72 against -70,
                // so the light stays behind the columns.
                for (int i = 0; i < 4; i++)
                {
                    float x = i * 375 + R(-50, 50);
                    s.PolyAdd(C("#FFFFFF", 0.12f), true, V(x - 40, -20), V(x + 40, -20), V(x + 150, 520), V(x + 40, 520));
                }
            });
            var rail = new ShapeSet();
            for (float x = -1700; x < 1700; x += 90)
                rail.Rect(new RectF(x, -60, 14, 56), C("#9A8E7C")).Rect(new RectF(x + 2, -60, 4, 56), C("#C8BCA8"));
            rail.Rect(new RectF(-1800, -6, 3600, 8), C("#C8BCA8")).Rect(new RectF(-1800, -64, 3600, 6), C("#8A7E6E"));
            for (int i = 0; i < 7; i++) Cloud(rail, R(-1600, 1600), -58 + R(-10, 10), 40, C("#FFFFFF", 0.85f), C("#D8E8F8", 0.85f));
            Foreground(art, "FOREGROUND", rail);
            // floating rocks drifting by
            for (int i = 0; i < 3; i++)
            {
                var rock = new ShapeSet();
                float w = R(30, 60);
                // The rock is drawn around its own origin, since the node carries its place and
                // the mover shifts it.
                rock.Poly(C("#8A7A6A"), V(-w, 0), V(w, 0), V(w * 0.3f, -w * 1.1f), V(-w * 0.4f, -w * 0.8f)).Rect(new RectF(-w, 0, w * 2, 8), C("#8CC070"));
                var rn = Layer(art, "ROCK_" + i, rock, -78, 0.45f, 0.3f, R(-1400, 1400), 220 + i * 110);
                Mover(rn, i % 2 == 0 ? DIRECTION.RIGHT : DIRECTION.LEFT, 18 + i * 6, -1800, 1800);
            }
        }

        static void NeonCity(Node art)
        {
            _h = 0x9E0C17u;
            Sky(art, C("#07041A"), C("#2A0E4A"), C("#8A2A7A"));
            var moon = new ShapeSet().Glow(V(0, 0), 300, C("#C080FF", 0.35f)).Circle(V(0, 0), 55, C("#F0E0FF")).Circle(V(16, 10), 46, C("#2A0E4A", 0.25f));
            Layer(art, "MOON", moon, -95, 0.97f, 0.9f, 420, 560);
            var stars = new ShapeSet();
            for (int i = 0; i < 70; i++) stars.Circle(V(R(-1400, 1400), R(350, 900)), R(1, 2.4f), C("#FFFFFF", R(0.4f, 0.9f)));
            Layer(art, "STARS", stars, -94, 0.95f, 0.9f);
            CloudChain(art, -92, 0.85f, 620, 10, C("#3A1A5A", 0.8f), C("#24103C", 0.8f), 70);
            Layer(art, "FAR_SKYLINE", Skyline(-2600, 2600, 60, 160, 420, C("#1E0E3A"), C("#FF66CC", 0.5f), 0.05f), -90, 0.8f, 0.55f);
            Layer(art, "MID_SKYLINE", Skyline(-2600, 2600, 90, 120, 330, C("#140A28"), C("#66E0FF", 0.8f), 0.12f, true), -85, 0.55f, 0.35f);
            // a scrolling neon ticker band along the rooftop edge
            var band = new ShapeSet { wrapWidth = 800, scrollScale = 200 };
            band.Rect(new RectF(0, 0, 800, 16), C("#1A0A2A"));
            // Ten lights 80 apart fill the 800 wrap width. The last ends at 774 and the next
            // copy's first begins at 810, the same gap of 36 as between the others.
            for (int i = 0; i < 10; i++) band.Rect(new RectF(i * 80 + 10, 4, 44, 8), i % 3 == 0 ? C("#FF3FB0") : C("#3FE0FF"), true);
            // Order -9 puts the band just over the ground at -10, and the follow of 0 keeps it
            // fixed to that ground while its pattern scrolls.
            var bn = Layer(art, "TICKER", band, -9, 0f, 0f, -400, -52);
            bn.AddComponent<Parallax>().speed = 0.6f;
            Ground(art, C("#3A2A5A"), C("#FF3FB0"), C("#1A1428"), C("#08060E"), 3, s =>
            {
                for (float x = -2800; x < 2800; x += 160) s.Rect(new RectF(x, -60, 70, 4), C("#3FE0FF", 0.6f), true);
                for (int i = 0; i < 10; i++)
                {
                    float x = -1800 + i * 400 + R(-60, 60);
                    s.Rect(new RectF(x, 0, 40, 30), C("#2A2040")).Rect(new RectF(x + 6, 30, 28, 6), C("#3A3050"));
                    s.Rect(new RectF(x + 40, 0, 6, 60), C("#2A2040")).Glow(V(x + 43, 64), 30, C("#FF3FB0", 0.6f));
                }
            });
            // neon haze drifting over the street
            Atmosphere(art, "NEON_HAZE", -60, 0.3f, 0.08f, 1400, s =>
            {
                // few and small: every pixel of additive haze is paid for each frame
                for (int i = 0; i < 3; i++)
                    s.Glow(V(i * 466 + R(-40, 40), R(60, 140)), R(80, 100), (i % 2 == 0 ? C("#FF3FB0") : C("#3FE0FF")).WithAlpha(0.14f));
            });
            var rail2 = new ShapeSet();
            rail2.Rect(new RectF(-1800, -74, 3600, 6), C("#2A2040")).Rect(new RectF(-1800, -40, 3600, 4), C("#2A2040"));
            for (float x = -1700; x < 1700; x += 60) rail2.Rect(new RectF(x, -72, 4, 34), C("#2A2040"));
            // few lamp posts, far apart: they sweep past, never stand over a fighter for long
            for (int i = 0; i < 3; i++)
            {
                // Even with the jitter, no post starts between -560 and 720, so the middle of the
                // arena, where the fighters start at -160 and 160, stays open.
                float x = (i == 0 ? -1400f : i == 1 ? -620f : 780f) + R(-60, 60);
                rail2.Rect(new RectF(x, -80, 10, 330), C("#140E22")).Rect(new RectF(x - 22, 244, 54, 8), C("#140E22"));
                rail2.Glow(V(x + 24, 240), 50, C("#FFE8A0", 0.5f));
            }
            // With a follow of -0.45, a camera move of 100 pushes the layer 45 the other way, so
            // it crosses the view by 145.
            Foreground(art, "FOREGROUND", rail2, -0.45f);
            // flying cars with their lights
            for (int i = 0; i < 4; i++)
            {
                var car = new ShapeSet();
                car.Poly(C("#3A3A58"), V(-22, -5), V(22, -5), V(18, 5), V(-16, 6)).Rect(new RectF(-10, 4, 18, 5), C("#7AD8FF"));
                // The pale light is at the right end and the red one at the left, so the car faces
                // right and has to be moved right.
                car.Glow(V(24, 0), 16, C("#FFF2A0", 0.9f)).Glow(V(-22, 0), 12, C("#FF3050", 0.9f));
                var cn = Layer(art, "CAR_" + i, car, -80, 0.5f, 0.3f, R(-1500, 1500), 260 + i * 70);
                Mover(cn, DIRECTION.RIGHT, 60 + i * 25, -2000, 2000);
            }
        }

        /// <summary>
        /// Lays buildings from left to right until x1 is passed; minW must be above zero so that x
        /// moves on. The chance of a lit window is three times litChance: 0.05 gives 15 percent and
        /// 0.12 gives 36, and from a third upwards every window is lit.
        /// </summary>
        static ShapeSet Skyline(float x0, float x1, float minW, float minH, float maxH, Color body, Color window, float litChance, bool signs = false)
        {
            var s = new ShapeSet();
            for (float x = x0; x < x1;)
            {
                float w = R(minW, minW * 1.8f), h = R(minH, maxH);
                s.Rect(new RectF(x, -200, w, h + 200), body);
                if (R() < 0.3f) s.Rect(new RectF(x + w * 0.4f, h, 3, R(20, 60)), body);
                for (float wy = 20; wy < h - 14; wy += 22)
                    for (float wx = x + 8; wx < x + w - 12; wx += 16)
                        if (R() < litChance * 3f) s.Rect(new RectF(wx, wy, 7, 10), window.WithAlpha(window.a * R(0.4f, 1f)));
                // Without signs the test stops before R(), so the flag also changes the random
                // sequence from here on. A sign starts no higher than 0.8 of the building: at the
                // lowest height of 120 it ends by 96 + 20 = 116, still under the roof.
                if (signs && R() < 0.35f)
                {
                    var sc = R() < 0.5f ? C("#FF3FB0") : C("#3FE0FF");
                    float sy = R(h * 0.4f, h * 0.8f);
                    s.Glow(V(x + w * 0.5f, sy + 10), 60, sc.WithAlpha(0.35f)).Rect(new RectF(x + w * 0.2f, sy, w * 0.6f, 20), sc, true);
                }
                x += w + R(4, 30);
            }
            return s;
        }

        static void CrystalCanyon(Node art)
        {
            _h = 0xC4157Au;
            Sky(art, C("#0A1A30"), C("#1E5A78"), C("#7FD8C8"));
            var aur = new ShapeSet();
            for (int i = 0; i < 5; i++) aur.Glow(V(-900 + i * 450, 640 + R(-60, 60)), 380, (i % 2 == 0 ? C("#40FFC0") : C("#A060FF")).WithAlpha(0.18f));
            Layer(art, "AURORA", aur, -95, 0.95f, 0.85f);
            // canyon walls: far and near
            var walls = new ShapeSet();
            for (float x = -2600; x < 2600; x += R(120, 220))
            {
                float w = R(90, 160), h = R(140, 330);
                walls.Poly(C("#2E2248"), V(x - w, 0), V(x + w, 0), V(x + w * 0.7f, h), V(x - w * 0.6f, h * 0.95f));
                walls.Poly(C("#3C2E5C"), V(x + w * 0.25f, 0), V(x + w, 0), V(x + w * 0.7f, h), V(x + w * 0.35f, h * 0.97f));
                // This ledge lies at 0.55 of the height, where the tapering wall still reaches
                // about 0.77 w to the left and 0.83 w to the right, so it doesn't stick out.
                walls.Rect(new RectF(x - w * 0.55f, h * 0.55f, w * 1.3f, 4), C("#46366A"));
            }
            walls.Rect(new RectF(-3000, -600, 6000, 601), C("#2E2248"));
            Layer(art, "FAR_WALLS", walls, -90, 0.8f, 0.6f);
            CloudChain(art, -87, 0.7f, 560, 12, C("#6AB8C8", 0.55f), C("#3A6A88", 0.55f), 65);
            Layer(art, "MID_ROCKS", Mountains(0, 80, 200, C("#3E2C58"), 150), -84, 0.55f, 0.35f);
            // big crystals in the middle distance
            var cr = new ShapeSet();
            for (int i = 0; i < 16; i++)
            {
                float x = R(-2200, 2200), h = R(50, 150), w = h * R(0.18f, 0.3f), tilt = R(-0.3f, 0.3f);
                var col = R() < 0.5f ? C("#5AF0FF") : C("#C070FF");
                // The glow is added before the crystal so that it lies behind it, and its centre
                // follows the lean: h = 100 and tilt = 0.2 put it 10 to the side at height 50.
                cr.Glow(V(x + tilt * h * 0.5f, h * 0.5f), h * 0.8f, col.WithAlpha(0.18f));
                Crystal(cr, x, 0, w, h, tilt, col);
            }
            Layer(art, "CRYSTALS", cr, -75, 0.3f, 0.15f);
            // glittering dust drifting by (texture scroll)
            var dust = new ShapeSet { wrapWidth = 1000, scrollScale = 90 };
            for (int i = 0; i < 30; i++) dust.Glow(V(R(0, 1000), R(20, 500)), R(4, 9), C("#B0FFFF", 0.6f));
            var dn = Layer(art, "DUST", dust, -65, 0.2f, 0.1f, -500, 0);
            dn.AddComponent<Parallax>().speed = 0.3f;
            Ground(art, C("#6A5A88"), C("#3A2E58"), C("#2A2040"), C("#0C0818"), 4, s =>
            {
                for (int i = 0; i < 24; i++)
                {
                    float x = R(-2600, 2600), h = R(14, 44);
                    // Rooted at -4, a little under the surface, so that the flat base is sunk into
                    // the ground.
                    Crystal(s, x, -4, h * 0.3f, h, R(-0.5f, 0.5f), R() < 0.5f ? C("#5AF0FF") : C("#C070FF"));
                }
                for (int i = 0; i < 30; i++) s.Circle(V(R(-2800, 2800), R(-400, -30)), R(3, 9), C("#1A1430"));
            });
            // aurora light rippling down the canyon
            Atmosphere(art, "AURORA_GLOW", -86, 0.8f, 0.04f, 1800, s =>
            {
                // Five curtains 360 apart fill the 1800 wrap width, which keeps the spacing even
                // across the join.
                for (int i = 0; i < 5; i++)
                    s.PolyAdd((i % 2 == 0 ? C("#40FFC0") : C("#A060FF")).WithAlpha(0.08f), true,
                        V(i * 360 - 80, 420), V(i * 360 + 80, 420), V(i * 360 + 140, 820), V(i * 360 - 20, 820));
            });
            var fgc = new ShapeSet();
            for (int i = 0; i < 11; i++)
            {
                float x = R(-1600, 1600), h = R(30, 90);
                // Starting at -72 with h below 90, the tips reach at most 18 above the ground
                // line. Mixing 55 percent of a dark colour in sets them apart from the bright
                // crystals behind the fighters.
                Crystal(fgc, x, -72, h * 0.28f, h, R(-0.4f, 0.4f), Color.Lerp(R() < 0.5f ? C("#5AF0FF") : C("#C070FF"), C("#0A0818"), 0.55f));
            }
            Foreground(art, "FOREGROUND", fgc);
            for (int i = 0; i < 3; i++)
            {
                var f = new ShapeSet();
                f.Glow(V(0, 0), 60, C("#7AF8FF", 0.4f));
                Crystal(f, 0, -30, 12, 60, 0, C("#8AF8FF"));
                // A negative height points the crystal down. It shares the base at y = -30 with
                // the one above, whose tip is at 30, while this tip is at -70; together they form
                // one stone with two points.
                Crystal(f, 0, -30, 12, -40, 0, C("#5AC8FF"));
                var fn = Layer(art, "FLOAT_CRYSTAL_" + i, f, -70, 0.35f, 0.25f, R(-1300, 1300), 250 + i * 120);
                Mover(fn, i % 2 == 0 ? DIRECTION.LEFT : DIRECTION.RIGHT, 12 + i * 5, -1500, 1500);
            }
        }

        /// <summary>
        /// Here w is half the width and tilt the sideways shift per unit of height. With x = 0, y =
        /// 0, w = 10, h = 100 and tilt = 0.2, the tip is at (20, 100) and the shoulders are at
        /// height 75, from 7 to 23.
        /// </summary>
        static void Crystal(ShapeSet s, float x, float y, float w, float h, float tilt, Color c)
        {
            var top = V(x + tilt * h, y + h);
            var mid = V(x + tilt * h * 0.75f, y + h * 0.75f);
            // The dark shape covers the whole outline, the next lays the plain colour over the
            // right half, and the last adds a pale glint by the tip. The order matters, as each
            // covers part of the one before.
            s.Poly(Color.Lerp(c, new Color(0.1f, 0.05f, 0.2f), 0.45f), V(x - w, y), V(x + w, y), V(mid.X + w * 0.8f, mid.Y), top, V(mid.X - w * 0.8f, mid.Y));
            s.Poly(c, V(x, y), V(x + w, y), V(mid.X + w * 0.8f, mid.Y), top, V(mid.X, mid.Y));
            s.Poly(Color.Lerp(c, Color.White, 0.6f), V(mid.X + w * 0.1f, mid.Y - h * 0.1f), V(mid.X + w * 0.5f, mid.Y), top);
        }
    }
}
