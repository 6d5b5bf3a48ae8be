using System;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Session
{
    public class MenuAllocTests : BootTest
    {
        sealed class NullDraw : IDrawContext
        {
            public System.Numerics.Matrix3x2 Transform { get; set; }
            public BlendMode Blend { get; set; }
            public RenderSpace Space => RenderSpace.Screen;
            public void Polygon(ReadOnlySpan<System.Numerics.Vector2> p, Color c) { }
            public void Triangles(ReadOnlySpan<System.Numerics.Vector2> p, ReadOnlySpan<Color> c) { }
            public void Circle(System.Numerics.Vector2 c, float r, Color col) { }
            public void Ring(System.Numerics.Vector2 c, float r, float t, Color col) { }
            public void Rect(RectF r, Color c) { }
            public void RoundRect(RectF r, float rad, Color c) { }
            public void GradientRect(RectF r, Color a, Color b) { }
            public void Line(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float w, Color c) { }
            public void Glow(System.Numerics.Vector2 c, float r, Color col) { }
            public void Text(string t, System.Numerics.Vector2 p, float s, Color c, TextAlign a = TextAlign.Left, bool b = false) { }
            public System.Numerics.Vector2 MeasureText(string t, float s, bool b = false) => new System.Numerics.Vector2(t.Length * s * 0.5f, s);
        }

        [Fact]
        public void Main_menu_frames_allocate_nothing_once_warm()
        {
            Boot();
            var ctx = new NullDraw();
            void Frame() { Engine.Step(); RenderList.DrawPass(ctx, RenderSpace.World); RenderList.DrawPass(ctx, RenderSpace.Screen); }
            for (int i = 0; i < 120; i++) Frame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Frame();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        [Theory]
        [InlineData("BTN_VERSUS")]
        [InlineData("BTN_SURVIVAL")]
        public void Selection_frames_allocate_nothing_once_warm(string modeButton)
        {
            Boot();
            var ctx = new NullDraw();
            void Frame() { Engine.Step(); RenderList.DrawPass(ctx, RenderSpace.World); RenderList.DrawPass(ctx, RenderSpace.Screen); }
            for (int i = 0; i < 60; i++) Frame();
            Click(FindButton(CurrentView.node, modeButton));
            for (int i = 0; i < 120; i++) Frame();
            Assert.IsAssignableFrom<AuraDuel.UI.ChooseView>(CurrentView);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Frame();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    
        [Theory]
        [InlineData("BTN_TOURNAMENT", typeof(AuraDuel.UI.TournamentView))]
        [InlineData("BTN_MISSION", typeof(AuraDuel.UI.MissionView))]
        public void Bracket_and_mission_frames_allocate_nothing_once_warm(string modeButton, Type view)
        {
            Boot();
            // a bracket with a closed round draws lit and dim lines, marks and unknown items
            AuraDuel.Progress.TournamentManager.I.StartNewTournament(1);
            AuraDuel.Progress.TournamentManager.I.FinishRound();
            var ctx = new NullDraw();
            void Frame() { Engine.Step(); RenderList.DrawPass(ctx, RenderSpace.World); RenderList.DrawPass(ctx, RenderSpace.Screen); }
            for (int i = 0; i < 60; i++) Frame();
            Click(FindButton(CurrentView.node, modeButton));
            for (int i = 0; i < 120; i++) Frame();
            Assert.IsType(view, CurrentView);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Frame();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
