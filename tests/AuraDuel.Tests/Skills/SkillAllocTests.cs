using System;
using System.Numerics;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Skills;
using Xunit;

namespace AuraDuel.Tests.Skills
{
    public class SkillAllocTests : SkillTest
    {
        sealed class NullDraw : IDrawContext
        {
            public Matrix3x2 Transform { get; set; }
            public BlendMode Blend { get; set; }
            public RenderSpace Space => RenderSpace.World;
            public void Polygon(ReadOnlySpan<Vector2> p, Color c) { }
            public void Triangles(ReadOnlySpan<Vector2> p, ReadOnlySpan<Color> c) { }
            public void Circle(Vector2 c, float r, Color col) { }
            public void Ring(Vector2 c, float r, float t, Color col) { }
            public void Rect(RectF r, Color c) { }
            public void RoundRect(RectF r, float rad, Color c) { }
            public void GradientRect(RectF r, Color a, Color b) { }
            public void Line(Vector2 a, Vector2 b, float w, Color c) { }
            public void Glow(Vector2 c, float r, Color col) { }
            public void Text(string t, Vector2 p, float s, Color c, TextAlign a = TextAlign.Left, bool b = false) { }
            public Vector2 MeasureText(string t, float s, bool b = false) => new Vector2(t.Length * s * 0.5f, s);
        }

        [Fact]
        public void Flying_skills_and_a_beam_struggle_with_its_gauge_allocate_nothing_per_frame()
        {
            Register("A_BEAM", new SkillTemplateData { family = "KiBeam", skillType = KI_MOVE_TYPE.KI_BEAM, moveSpeed = 500, lifeTime = 9,
                maxHitNumber = 2, maxHitTime = 0.2f, box_height = 30, loop_body = true });
            Register("A_BLAST", new SkillTemplateData { family = "KiBlast", skillType = KI_MOVE_TYPE.KI_BLAST, moveSpeed = 60, lifeTime = 9 });
            Register("A_BALL", new SkillTemplateData { family = "KiBall", skillType = KI_MOVE_TYPE.KI_BLAST, moveSpeed = 60, lifeTime = 9, startScale = 1, scaleTime = 0.2f });
            Register("A_SHOT", new SkillTemplateData { family = "EnergyShot", skillType = KI_MOVE_TYPE.KI_BLAST, moveSpeed = 60, lifeTime = 9, maxHitNumber = 1, maxHitTime = 0.1f });
            var (b, r) = Pair<PlayerTarget, BotTarget>(-300, 300);
            var pb = Fire<KiBeam>(b, Spawn("A_BEAM"), new Vector3(-270, 35, 0));
            Fire<KiBeam>(r, Spawn("A_BEAM"), new Vector3(270, 35, 0));
            Fire<KiBlast>(b, Spawn("A_BLAST", arc: 20), new Vector3(-280, 200, 0));
            Fire<KiBall>(b, Spawn("A_BALL", arc: 20), new Vector3(-280, 260, 0));
            Fire<EnergyShot>(r, Spawn("A_SHOT"), new Vector3(280, 300, 0));
            var ctx = new NullDraw();
            void Frame() { Engine.Step(); RenderList.DrawPass(ctx, RenderSpace.World); RenderList.DrawPass(ctx, RenderSpace.Screen); }
            for (int i = 0; i < 60; i++) Frame();
            Assert.True(pb.isStartBeamFight);
            Assert.True(CombatHandle.I.IsWaitingForTap);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) Frame();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
