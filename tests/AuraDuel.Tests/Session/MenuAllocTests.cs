/*
 * Checks that drawing the menus allocates no managed memory once they are warm. Each test boots
 * the game, goes to one view, and runs frames made of an engine step, a world pass and a screen
 * pass into a NullDraw. Warm-up frames come first, because the first pictures of a view may
 * allocate; then the thread's allocation counter is read before and after 200 more frames and the
 * difference must be zero.
 */
using System;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Session
{
    public class MenuAllocTests : BootTest
    {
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
            // Checked before the counter is read, so nothing the assertion allocates is counted,
            // and a click that opened the wrong view cannot pass as a clean measurement.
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
            // The bracket is prepared before the click, so the view is built from a tournament
            // that already has a finished round.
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
