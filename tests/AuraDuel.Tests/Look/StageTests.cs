/*
 * Checks the stages' scenery, camera limits and lighting. The motion tests build small nodes, step
 * the engine and compare positions or texture offsets after each step or run of steps. The other
 * stage tests build whole stages and read their records, the shared back light or what their
 * layers draw. For the drawing, Extents and CoverProbe record calls instead of painting, and Aim
 * writes the static camera, so it has to run before anything that depends on the view.
 */
using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Look
{
    public class StageTests : WorldTest
    {
        /// <summary>
        /// Y and Z get values of their own, so a chain that moved or reset anything but X would
        /// show.
        /// </summary>
        static Node Sprite(Node parent, float x)
        {
            var n = Node.Create("S", parent);
            n.localPosition = new Vector3(x, 7, 3);
            return n;
        }

        [Fact]
        public void SpriteChainMovingLeftKeepsSpacingAndRecyclesTheLead()
        {
            var root = Node.Create("chain");
            var list = new[] { Sprite(root, 0), Sprite(root, 100), Sprite(root, 200) };
            var p = root.AddComponent<ParallaxSpr>();
            // The width equals the spacing of the three nodes, and startIndex names the lead, here
            // the leftmost sprite. The end point lies a little left of it, so the lead has to be
            // recycled within the steps below.
            p.direction = DIRECTION.LEFT; p.sprList = list; p.sprWidth = 100; p.speed = 45; p.endPoint = -10; p.startIndex = 0;
            bool handedOver = false;
            for (int f = 0; f < 60; f++)
            {
                // Read before the step, because the step itself may hand the lead to the next
                // sprite.
                int before = p.startIndex;
                Engine.Step();
                var lead = list[p.startIndex];
                // Positions are checked relative to the lead, round the array: with sprite 1
                // leading, i = 2 wraps to sprite 0, which must stand 200 to its right.
                for (int i = 1; i < 3; i++)
                    Assert.Equal(lead.localPosition.X + 100 * i, list[(p.startIndex + i) % 3].localPosition.X, 3);
                Assert.Equal(7, list[0].localPosition.Y);
                Assert.Equal(3, list[0].localPosition.Z);
                if (p.startIndex != before)
                {
                    handedOver = true;
                    // the old lead reappears two widths to the right of the new lead
                    Assert.Equal(lead.localPosition.X + 200, list[before].localPosition.X, 3);
                }
            }
            // Without this a chain that never recycled a sprite would pass the spacing checks.
            Assert.True(handedOver);
        }

        /// <summary>
        /// With UP the chain neither moves upwards nor falls back to a sideways scroll: both
        /// sprites keep their exact X.
        /// </summary>
        [Fact]
        public void SpriteChainWithAnotherDirectionStaysStill()
        {
            var root = Node.Create("chain");
            var list = new[] { Sprite(root, 0), Sprite(root, 100) };
            var p = root.AddComponent<ParallaxSpr>();
            p.direction = DIRECTION.UP; p.sprList = list; p.sprWidth = 100; p.speed = 45;
            for (int f = 0; f < 5; f++) Engine.Step();
            Assert.Equal(0, list[0].localPosition.X);
            Assert.Equal(100, list[1].localPosition.X);
        }

        /// <summary>
        /// Both cases start one step short of their end. Moving left, X goes 10, 0, 100, 90; moving
        /// right, 90, 100, 0, 10. Reaching the end takes a step of its own and the jump happens on
        /// the next, so the prop is seen at both ends.
        /// </summary>
        [Theory]
        [InlineData(DIRECTION.LEFT, 10f, 0f, 100f)]
        [InlineData(DIRECTION.RIGHT, 90f, 0f, 100f)]
        public void MovingPropWrapsToTheOtherEnd(DIRECTION dir, float startX, float start, float end)
        {
            var n = Node.Create("prop");
            n.localPosition = new Vector3(startX, 5, 0);
            var m = n.AddComponent<StageObjectMove>();
            m.moveDirection = dir; m.moveSpeed = 450; m.startPosition = start; m.endPosition = end; // 10 units a frame
            Engine.Step();
            Assert.Equal(dir == DIRECTION.LEFT ? 0f : 100f, n.localPosition.X, 3);
            Engine.Step();   // at the end: jump to the other end
            Assert.Equal(dir == DIRECTION.LEFT ? end : start, n.localPosition.X, 3);
            Engine.Step();   // and start over
            Assert.Equal(dir == DIRECTION.LEFT ? end - 10 : start + 10, n.localPosition.X, 3);
            Assert.Equal(5, n.localPosition.Y);
        }

        [Fact]
        public void TextureScrollFollowsGameTimeThroughTheFightPauseButNotATimeScaleOfZero()
        {
            var n = Node.Create("band");
            var r = n.AddComponent<SpriteRenderer>();
            var p = n.AddComponent<Parallax>();
            p.speed = 0.5f;
            // The menu's pause stops the fight, yet the band has to go on scrolling through the
            // steps that follow.
            IngameLogic.I.MenuPauseGame(true);
            for (int f = 0; f < 45; f++) Engine.Step();
            // The offset must equal game time times speed, so it can be worked out from the clock
            // at any moment.
            Assert.Equal(Time.time * 0.5f, r.textureOffset.X, 4);
            // Rules out both sides standing at zero: at a speed of 0.5 this needs more than 0.9
            // seconds of game time.
            Assert.True(r.textureOffset.X > 0.45f);
            float frozen = r.textureOffset.X;
            // Stopping the time scale is what freezes the scroll; the comparison is exact, as no
            // drift is allowed.
            Time.timeScale = 0f;
            for (int f = 0; f < 10; f++) Engine.Step();
            Assert.Equal(frozen, r.textureOffset.X);
        }

        [Theory]
        [InlineData(CAMARE_TYPE.ORTHOGRAPHIC, true)]
        [InlineData(CAMARE_TYPE.PERSPECTIVE, false)]
        [InlineData((CAMARE_TYPE)7, false)]
        public void OnlyTheOrthographicValueSelectsTheOrthographicCamera(CAMARE_TYPE t, bool ortho)
        {
            var m = Node.Create("m").AddComponent<MapInfo>();
            // The value 7 must behave like the perspective one, so the property has to test for
            // the orthographic value and not merely for anything but perspective.
            m.cameraType = t;
            Assert.Equal(ortho, m.UsesOrthographicCamera);
        }

        [Fact]
        public void EveryStageTemplateHasASoundStageRecord()
        {
            // Registration comes first, as the stages are then instantiated by name.
            StageLibrary.RegisterTemplates();
            foreach (var name in StageLibrary.Names)
            {
                var root = Resources.Instantiate("STAGE/" + name);
                Assert.NotNull(root);
                Assert.Equal("MAP", root.tag);
                Assert.True(root.activeInHierarchy, name);
                var m = root.GetComponent<MapInfo>();
                Assert.NotNull(m);
                // Heights must run strictly upwards: bottom limit, low area, high area, top limit.
                // Two equal values would fail.
                Assert.True(m.limitMoveleft < m.limitMoveRight && m.limitMoveBottom < m.lowArea && m.lowArea < m.highArea && m.highArea < m.limitMoveTop, name);
                float width = m.limitMoveRight - m.limitMoveleft;
                Assert.InRange(width, 1600f, 2400f);
                // the camera may show everything a fighter can reach, and a little more
                Assert.True(m.cameraLimitLeft <= m.limitMoveleft && m.cameraLimitRight >= m.limitMoveRight, name);
                // The bottom is strict, so there is always some view below the lowest point a
                // fighter can reach; the other three sides may coincide with the movement limits.
                Assert.True(m.cameraLimitBottom < m.limitMoveBottom && m.cameraLimitTop >= m.limitMoveTop, name);
                Assert.True(m.zoomInOrthographicSize < m.zoomOutOrthographicSize && m.zoomInFov < m.zoomOutFov, name);
                foreach (var sp in new[] { m.p1SpawmPoint, m.p2SpawmPoint })
                {
                    // Fighters start at least 40 units from either side limit and no higher than
                    // the low area.
                    Assert.InRange(sp.X, m.limitMoveleft + 40, m.limitMoveRight - 40);
                    Assert.InRange(sp.Y, m.limitMoveBottom, m.lowArea);
                }
                Assert.True(m.p1SpawmPoint.X < m.p2SpawmPoint.X, name);
                Assert.InRange(m.shadowColor.a, 0.2f, 1f);
                // the background moves: at least one scrolling layer and one moving prop
                Assert.NotNull(root.GetComponentInChildren<Parallax>());
                Assert.NotNull(root.GetComponentInChildren<ParallaxSpr>());
                Assert.NotNull(root.GetComponentInChildren<StageObjectMove>());
                Node.DestroyImmediate(root);
            }
        }

        /// <summary>A stage lights the fighters while it stands; once it is gone the menus' warriors are back in their
        /// own light, unless the next stage already stands (it was built before the last one went).</summary>
        [Fact]
        public void The_back_light_leaves_with_its_stage()
        {
            var dark = StageBuilder.Build("SKY_TEMPLE");
            // An alpha of zero shows that this stage's light is in force, in place of the menus'
            // one.
            Assert.Equal(0f, Art.PuppetSource.rimLight.a);
            Node.DestroyImmediate(dark);
            Assert.Equal(Art.PuppetSource.MenuRimLight, Art.PuppetSource.rimLight);

            var first = StageBuilder.Build("NEON_CITY");
            var next = StageBuilder.Build("SKY_TEMPLE");
            // The older stage goes while the newer stands, so its removal must leave the newer
            // one's light alone; only the last removal restores the menus' light.
            Node.DestroyImmediate(first);
            Assert.Equal(0f, Art.PuppetSource.rimLight.a);
            Node.DestroyImmediate(next);
            Assert.Equal(Art.PuppetSource.MenuRimLight, Art.PuppetSource.rimLight);

            // a world dropped whole (a run of simulated fights) takes its stage's light with it
            StageBuilder.Build("SKY_TEMPLE");
            Engine.Reset();
            Assert.Equal(Art.PuppetSource.MenuRimLight, Art.PuppetSource.rimLight);
        }

        /// <summary>Records the extent of everything drawn, and the still pictures asked for with their transforms.</summary>
        sealed class Extents : IDrawContext
        {
            /// <summary>
            /// The extent starts inside out, so the first point sets all four sides. If nothing is
            /// drawn it stays that way and passes the bounds test.
            /// </summary>
            public float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            public readonly System.Collections.Generic.List<(IStillPicture picture, Matrix3x2 transform)> pictures = new();
            public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;
            public BlendMode Blend { get; set; }
            public RenderSpace Space => RenderSpace.World;
            /// <summary>
            /// Transform is not applied: the extent is in the coordinates the shapes are given in.
            /// </summary>
            void Add(Vector2 p, float r = 0) { x0 = MathF.Min(x0, p.X - r); y0 = MathF.Min(y0, p.Y - r); x1 = MathF.Max(x1, p.X + r); y1 = MathF.Max(y1, p.Y + r); }
            void Add(RectF r) { Add(new Vector2(r.x, r.y)); Add(new Vector2(r.xMax, r.yMax)); }
            /// <summary>
            /// The transform is stored with the picture, because the property may change before the
            /// next call.
            /// </summary>
            public void Picture(IStillPicture picture, Color tint) => pictures.Add((picture, Transform));
            public void Polygon(ReadOnlySpan<Vector2> p, Color c) { foreach (var q in p) Add(q); }
            public void Triangles(ReadOnlySpan<Vector2> p, ReadOnlySpan<Color> c) { foreach (var q in p) Add(q); }
            public void Circle(Vector2 c, float r, Color col) => Add(c, r);
            public void Ring(Vector2 c, float r, float t, Color col) => Add(c, r + t * 0.5f);
            public void Rect(RectF r, Color c) => Add(r);
            public void RoundRect(RectF r, float rad, Color c) => Add(r);
            public void GradientRect(RectF r, Color a, Color b) => Add(r);
            /// <summary>
            /// Pads by the full width where the stroke reaches half of it, so the box holds the
            /// square ends at any angle.
            /// </summary>
            public void Line(Vector2 a, Vector2 b, float w, Color c) { Add(a, w); Add(b, w); }
            public void Glow(Vector2 c, float r, Color col) => Add(c, r);
            public void Text(string t, Vector2 p, float s, Color c, TextAlign a = TextAlign.Left, bool b = false) { }
            public Vector2 MeasureText(string t, float s, bool b = false) => Vector2.Zero;
        }

        /// <summary>
        /// All the stages stand at once, so a call that draws the whole render list sees the layers
        /// of every one of them.
        /// </summary>
        static Node[] AllStages()
        {
            StageLibrary.RegisterTemplates();
            return Array.ConvertAll(StageLibrary.Names, n => Resources.Instantiate("STAGE/" + n));
        }

        /// <summary>Points the camera at (tx, ty) as far as the stage's limits let it, at half height hh.</summary>
        static (float cx, float cy) Aim(MapInfo m, float hh, float tx, float ty, Vector2 shake)
        {
            float cx = tx, cy = ty;
            // The limits depend on the view's size, so the half width is worked out from the half
            // height and the screen's proportions. The centre is passed by reference and comes
            // back moved inside the limits.
            CameraControl.ClampToLimits(m, hh * (Camera2D.VirtualWidth / Camera2D.VirtualHeight), hh, ref cx, ref cy);
            Camera2D.position = new Vector2(cx, cy);
            Camera2D.halfHeight = hh;
            // The shake is set after clamping and is not limited, so the view can reach past the
            // stage's limits by that much.
            Camera2D.shakeOffset = shake;
            return (cx, cy);
        }

        sealed class CoverProbe : SilentDraw, IDrawContext
        {
            /// <summary>
            /// Stays null until a source claims a covered rectangle, which lets a test tell no
            /// claim from a claim that is too small.
            /// </summary>
            public RectF? covered;
            void IDrawContext.Covered(RectF rect) => covered = rect;
        }

        // A window skips clearing the screen when the sky says it covers it: a gap left by a shaken or
        // far-off camera would show the last frame's pixels.
        [Fact]
        public void Sky_claims_the_screen_only_when_it_covers_it_opaquely()
        {
            foreach (var root in AllStages())
            {
                var m = root.GetComponent<MapInfo>();
                var skies = new System.Collections.Generic.List<SpriteRenderer>();
                root.GetComponentsInChildren(skies, true);
                var sky = skies.Find(r => r.sprite.source is SkySource)!;
                Assert.NotNull(sky);
                // The heights of -5000 and 5000 lie far off, so the clamp decides where the camera
                // ends up, while 150 is an ordinary aim. Each is tried from the close-up to the
                // widest view.
                foreach (float hh in new[] { 70f, m.zoomInOrthographicSize, m.zoomOutOrthographicSize })
                    foreach (float ty in new[] { -5000f, 150f, 5000f })
                        foreach (var shake in new[] { Vector2.Zero, new Vector2(6, -6), new Vector2(40, 0) })
                        {
                            var (cx, cy) = Aim(m, hh, 0, ty, shake);
                            var probe = new CoverProbe();
                            sky.sprite.source.DrawFrame(probe, 0, 0, Color.White, sky);
                            Assert.True(probe.covered.HasValue, root.name);
                            bool covers = TargetCover.Covers(Camera2D.WorldToScreen, probe.covered!.Value, 1280, 720);
                            // the claim is checked against the view as drawn: a shake past the sky's margin must fail it
                            Assert.True(covers == shake.X < 20, $"{root.name}: view {hh} at ({cx}, {cy}) shaken {shake}");

                            // A half transparent sky lets the old pixels through, so it must make
                            // no claim, whatever its size.
                            var faded = new CoverProbe();
                            sky.sprite.source.DrawFrame(faded, 0, 0, new Color(1, 1, 1, 0.5f), sky);
                            Assert.Null(faded.covered);
                        }
            }
        }

        // A window keeps only the bounds of a stage layer as a texture: a shape outside them would be cut off.
        [Fact]
        public void Every_stage_layer_draws_inside_its_bounds()
        {
            int sets = 0;
            foreach (var root in AllStages())
            {
                var layers = new System.Collections.Generic.List<StageLayerRenderer>();
                root.GetComponentsInChildren(layers, true);
                foreach (var r in layers)
                {
                    // Only shape sets carry the bounds checked here; layers with another source
                    // are passed over.
                    if (r.sprite.source is not ShapeSet set) continue;
                    var e = new Extents();
                    // The set is drawn directly, with no node's transform, so its extent and its
                    // bounds share the same coordinates.
                    set.DrawPicture(e, Color.White);
                    var b = set.Bounds;
                    Assert.True(e.x0 >= b.x && e.x1 <= b.xMax && e.y0 >= b.y && e.y1 <= b.yMax, root.name + "/" + r.node.name);
                    sets++;
                }
            }
            // Guards against an empty run, in which no layer was a shape set and nothing was
            // compared.
            Assert.True(sets > 40);
        }

        // ...and of a layer that stays put only the part the camera can reach: every view the camera's limits
        // allow, from the knock-out close-up to the widest, must fall inside it (else the window draws live)
        [Fact]
        public void The_kept_part_of_a_still_layer_covers_every_view_the_camera_allows()
        {
            foreach (var root in AllStages())
            {
                var m = root.GetComponent<MapInfo>();
                var layers = new System.Collections.Generic.List<StageLayerRenderer>();
                root.GetComponentsInChildren(layers, true);
                // The sources of this stage's own layers, used to pick its pictures out of those
                // of all the standing stages.
                var own = new System.Collections.Generic.HashSet<ISpriteSource>(layers.ConvertAll(l => l.sprite.source));
                int narrowed = 0;
                foreach (float hh in new[] { 70f, m.zoomInOrthographicSize, (m.zoomInOrthographicSize + m.zoomOutOrthographicSize) / 2, m.zoomOutOrthographicSize })
                    foreach (float tx in new[] { -5000f, 0f, 5000f })
                        foreach (float ty in new[] { -5000f, 150f, 5000f })
                        {
                            // A small shake is included, so the kept part needs some room beyond
                            // the clamped view.
                            var (cx, cy) = Aim(m, hh, tx, ty, new Vector2(2, -2));
                            var e = new Extents();
                            RenderList.DrawStillLayers(e);
                            foreach (var (picture, transform) in e.pictures)
                            {
                                // The cast demands that each still picture is a shape set; another
                                // kind would stop the test with an exception.
                                var set = (ShapeSet)picture;
                                // A null seen means the set has no narrowed part to check.
                                if (set.seen == null || !own.Contains(set)) continue;   // the other stages are up too
                                narrowed++;
                                // The product takes layer coordinates to the virtual screen; its
                                // inverse brings the screen's corners back into the layer, where
                                // Bounds and Seen are measured.
                                Matrix3x2.Invert(transform * Camera2D.WorldToScreen, out var inv);
                                var a = Vector2.Transform(Vector2.Zero, inv);
                                var c = Vector2.Transform(new Vector2(Camera2D.VirtualWidth, Camera2D.VirtualHeight), inv);
                                var b = set.Bounds; var seen = set.Seen;
                                // Min and max put the corners in order, since an axis may be
                                // flipped between layer and screen. The view is then cut to the
                                // layer's bounds, as there is nothing to keep outside them: a view
                                // from -500 to 500 over a layer from -300 to 900 needs only -300
                                // to 500.
                                float x0 = MathF.Max(MathF.Min(a.X, c.X), b.x), x1 = MathF.Min(MathF.Max(a.X, c.X), b.xMax);
                                float y0 = MathF.Max(MathF.Min(a.Y, c.Y), b.y), y1 = MathF.Min(MathF.Max(a.Y, c.Y), b.yMax);
                                // The view misses the layer altogether, so nothing of it has to be
                                // kept.
                                if (x0 >= x1 || y0 >= y1) continue;
                                Assert.True(x0 >= seen.x && x1 <= seen.xMax && y0 >= seen.y && y1 <= seen.yMax, $"{root.name}: view {hh} at ({cx}, {cy})");
                            }
                        }
                Assert.True(narrowed > 0, root.name);   // the big layers do keep less than all of themselves
            }
        }
    }
}
