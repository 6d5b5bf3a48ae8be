/*
 * Tests the drawn art without a screen: poses and looks exist, the puppet has the right size and
 * reach, drawing allocates nothing, and effects are registered with the layers they need.
 * CountingContext stands in for the real drawing surface and records the number of shapes and the
 * bounds of some of them. Most tests draw a source or renderer straight into it, while the
 * animator test attaches a puppet to a body and lets an engine step pass the pose on. Effect
 * templates must be registered before they are looked up or instantiated.
 */
using System;
using System.Numerics;
using AuraDuel.Art;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Look
{
    public class ArtTests : WorldTest
    {
        /// <summary>Counts what would be drawn and where.</summary>
        sealed class CountingContext : IDrawContext
        {
            /// <summary>
            /// The limits start inverted, so the first point sets both ends. If no point arrives
            /// they stay at ±1e9 and a range check fails instead of passing on an empty picture.
            /// </summary>
            public int shapes; public float minX = 1e9f, maxX = -1e9f, minY = 1e9f, maxY = -1e9f;
            public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;
            public BlendMode Blend { get; set; }
            public RenderSpace Space => RenderSpace.World;
            /// <summary>
            /// Applies the current transform before widening the bounds, so the limits are in the
            /// space the caller draws into.
            /// </summary>
            void P(Vector2 p) { p = Vector2.Transform(p, Transform); minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
            /// <summary>
            /// Walking a span allocates nothing, which matters because this context is also used
            /// while allocations are measured.
            /// </summary>
            public void Polygon(ReadOnlySpan<Vector2> points, Color color) { shapes++; foreach (var p in points) P(p); }
            public void Triangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors) { shapes++; }
            /// <summary>
            /// Only the centre enters the bounds, not the radius, so a measured height is slightly
            /// less than what would be seen wherever a circle forms the edge.
            /// </summary>
            public void Circle(Vector2 center, float radius, Color color) { shapes++; P(center); }
            public void Ring(Vector2 center, float radius, float thickness, Color color) { shapes++; }
            public void Rect(RectF rect, Color color) { shapes++; }
            public void RoundRect(RectF rect, float radius, Color color) { shapes++; }
            public void GradientRect(RectF rect, Color top, Color bottom) { shapes++; }
            public void Line(Vector2 a, Vector2 b, float width, Color color) { shapes++; }
            public void Glow(Vector2 center, float radius, Color color) { shapes++; }
            public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left, bool bold = false) { }
            public Vector2 MeasureText(string text, float size, bool bold = false) => Vector2.Zero;
        }

        /// <summary>
        /// Poses that PoseLibrary must know by exact name. A missing one fails with its name as the
        /// message.
        /// </summary>
        static readonly string[] Vocabulary =
        {
            "EMPTY", "INTRO", "IDLE", "MOVE_FORWARD", "MOVE_BACK", "MOVE_UP", "MOVE_DOWN", "HIT_NORMAL", "HIT_UP", "HIT_HARD",
            "HIT_GRAB_VERTICAL", "HIT_GRAB_HORIZONTAL", "HIT_GRAB_ATK_VER", "HIT_GRAB_ATK_HOR", "GRAB_SKILL", "TELEPORT_START",
            "TELEPORT_END", "DASH", "BLOCK", "CHARGE", "TRANSFORM", "TRANSFORM_START", "POWER_UP", "WIN", "DEAD", "SWITCH",
            "JAB", "STRAIGHT", "HOOK", "UPPERCUT", "ELBOW", "KNEE", "FRONT_KICK", "SIDE_KICK", "HIGH_KICK", "SPIN_KICK", "AXE_KICK",
            "DOUBLE_AXE", "FLYING_KICK", "DASH_PUNCH", "COUNTER_STRIKE", "GRAB", "THROW", "PALM_BLAST", "DOUBLE_BLAST", "BEAM_CHARGE",
            "BEAM_FIRE", "SPHERE_RAISE", "ULTIMATE_CHARGE", "ULTIMATE_RELEASE", "RUSH", "CLASH_PUNCH",
        };

        /// <summary>
        /// Looks for every form, with transformed forms listed as separate names because each needs
        /// its own entry in Looks.
        /// </summary>
        static readonly string[] Roster =
        {
            "KAITO", "KAITO_AWAKENED", "KAITO_ASCENDED", "RYUGA", "RYUGA_BURST", "SORA", "ZENKO", "ZENKO_OVERDRIVE",
            "MIRA", "GORAN", "VEXA", "NOCTIS", "NOCTIS_ECLIPSE", "BORUK", "SELKA", "TAIGA", "TAIGA_FURY", "JINNA", "JINNA_RADIANT",
            "ORIN", "QUILL",
        };

        [Fact]
        public void EveryPoseOfTheVocabularyAndEveryFormHasItsOwnArt()
        {
            foreach (var p in Vocabulary) Assert.True(PoseLibrary.Has(p), p);
            foreach (var f in Roster) Assert.True(Looks.Has(f), f);
        }

        [Fact]
        public void PuppetStandsOnItsOriginAboutSeventyTallAndFacesPlusX()
        {
            var ctx = new CountingContext();
            var src = FighterArt.SourceOf("KAITO");
            src.DrawFrame(ctx, PoseLibrary.IndexOf("IDLE"), 0f, Color.White, null);
            Assert.InRange(ctx.minY, -3f, 4f);
            Assert.InRange(ctx.maxY - ctx.minY, 62f, 88f);   // with the rim light round it
            // a jab reaches further forward than the guard
            var jab = new CountingContext();
            // A fresh context is needed, since bounds only ever widen and the idle pose would
            // otherwise be mixed into the jab's reach.
            src.DrawFrame(jab, PoseLibrary.IndexOf("JAB"), 0.4f, Color.White, null);
            Assert.True(jab.maxX > ctx.maxX + 8f);
        }

        /// <summary>
        /// Draws everything once or more before measuring, so that buffers and caches built on
        /// first use are not counted, then repeats the work and expects zero new bytes.
        /// </summary>
        [Fact]
        public void DrawingFramesAllocatesNothing()
        {
            var ctx = new CountingContext();
            var src = FighterArt.SourceOf("NOCTIS_ECLIPSE");
            var ren = Node.Create("r").AddComponent<SpriteRenderer>();
            // Turns the outline on, so that the measured draws with this renderer include that
            // pass too.
            ren.SetFloat(PuppetSource.OutlineParam, 1f);
            for (int i = 0; i < PoseLibrary.Count; i++) src.DrawFrame(ctx, i, 0.3f, Color.White, ren);
            EffectLibrary.RegisterTemplates();
            var fxs = new System.Collections.Generic.List<Renderer>();
            foreach (var n in EffectLibrary.Names) fxs.Add(EffectLibrary.BuildVisual(n).GetComponent<FxRenderer>());
            var skill = Node.Create("skill");
            // The beam has to be the last entry when the next statement casts it to set its
            // length, so nothing may be added in between.
            fxs.Add(SkillArt.AttachBeam(skill, SkillArt.KiBlue, 26));
            ((BeamArt)fxs[fxs.Count - 1]).length = 300;
            fxs.Add(SkillArt.AttachOrb(Node.Create("orb"), SkillArt.KiBlue, 20, true));
            // Flattens y to 0.22 of its height, which draws the puppet as a ground shadow through
            // the same DrawFrame path.
            var shadowCtx = new CountingContext { Transform = Matrix3x2.CreateScale(1, 0.22f) };
            foreach (var f in fxs) f.Draw(ctx);
            src.DrawFrame(shadowCtx, 0, 0, new Color(0, 0, 0, 0.5f), null);
            for (int k = 0; k < 3; k++) { Engine.Step(); foreach (var f in fxs) f.Draw(ctx); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Each pose is drawn at times 0, 0.4 and 0.8 in three ways: with the outlined
            // renderer, tinted without a renderer, and as a flattened shadow.
            for (int k = 0; k < 3; k++)
                for (int i = 0; i < PoseLibrary.Count; i++)
                {
                    src.DrawFrame(ctx, i, k * 0.4f, Color.White, ren);
                    src.DrawFrame(ctx, i, k * 0.4f, new Color(0.2f, 0.4f, 1f, 0.5f), null);
                    src.DrawFrame(shadowCtx, i, k * 0.4f, new Color(0, 0, 0, 0.5f), null);
                }
            // The engine steps are inside the measurement, so the effects' own updates must be
            // free of allocations as well as their drawing.
            for (int k = 0; k < 3; k++) { Engine.Step(); foreach (var f in fxs) f.Draw(ctx); }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        [Fact]
        public void AttachShowsTheAnimatorsCurrentPoseAndFollowsATransformation()
        {
            var fighter = Node.Create("FIGHTER");
            var anim = fighter.AddComponent<Animator>();
            anim.controller = new AnimatorController { name = "t" };
            anim.controller.states["IDLE"] = new AnimState { pose = "IDLE", length = 1f, loop = true };
            anim.controller.states["JAB"] = new AnimState { pose = "JAB", length = 0.5f };
            var body = Node.Create("SPRITE", fighter);
            var ren = FighterArt.Attach(body, anim, "KAITO");
            anim.Play("JAB");
            Engine.Step();
            Assert.Equal(PoseLibrary.IndexOf("JAB"), ren.sprite.frame);
            // One step is 0.022 s, or 0.044 of the 0.5 s jab, so the time must have started to run
            // but only just.
            Assert.InRange(ren.sprite.time, 0.01f, 0.2f);
            Assert.False(ren.flipX);
            // A second Attach on the same body reuses the renderer and only changes the look, so
            // references to it stay valid through a transformation.
            Assert.Same(ren, FighterArt.Attach(body, anim, "KAITO_AWAKENED"));
            Assert.Equal("KAITO_AWAKENED", ((PuppetSource)ren.sprite.source).look.name);
        }

        [Fact]
        public void EffectTemplatesAreRegisteredAndHitsFlash()
        {
            EffectLibrary.RegisterTemplates();
            foreach (var n in EffectLibrary.Names)
            {
                Assert.True(Resources.HasTemplate("EFFECTS/" + n), n);
                var r = EffectLibrary.Recipe(n);
                Assert.NotNull(r);
            }
            Assert.True(Resources.HasTemplate("EFFECTS/" + EffectLibrary.Ghost));
            foreach (var n in new[] { "HIT_SPARK_S", "HIT_SPARK_M", "HIT_SPARK_L" })
            {
                // A hit must flash, spread and ring at once, so each spark size needs these three
                // layer kinds; further layers are allowed.
                var kinds = EffectLibrary.Recipe(n).layers;
                Assert.Contains(kinds, l => l.kind == FxKind.Core);
                Assert.Contains(kinds, l => l.kind == FxKind.Rays);
                Assert.Contains(kinds, l => l.kind == FxKind.Ring);
            }
            var fx = Resources.Instantiate("EFFECTS/HIT_SPARK_L");
            var fr = fx.GetComponent<FxRenderer>();
            var ctx = new CountingContext();
            // Drawn with no engine step after instantiation, so the spark must already be visible
            // at age zero.
            fr.Draw(ctx);
            Assert.True(ctx.shapes > 10);
            var ghost = Resources.Instantiate("EFFECTS/" + EffectLibrary.Ghost);
            // The null-conditional turns a missing component into null, so one assert covers both
            // the component and its renderer.
            Assert.NotNull(ghost.GetComponent<AuraDuel.Fighter.GhostEffectItem>()?.sprRen);
        }
    }
}
