using System;
using System.Numerics;
using System.Text;
using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.Session
{
    /// <summary>Whole matches through the menus, HUD and overlay drawn every frame: once warm, a fight
    /// allocates nothing, so a long fight never collects.</summary>
    public class MatchAllocTests : BootTest
    {
        readonly NullDraw _ctx = new NullDraw();

        void Frame()
        {
            Engine.Step();
            RenderList.DrawPass(_ctx, RenderSpace.World);
            RenderList.DrawPass(_ctx, RenderSpace.Screen);
        }

        /// <summary>Bytes allocated by the fighting frames of the fight now loading, to its decision or the cap.</summary>
        long FightBytes(int maxFrames, out int frames)
        {
            for (int i = 0; i < 2000 && !(IngameManager.IsAlive && IngameManager.I.isFightStarted); i++) Frame();
            Assert.True(IngameManager.IsAlive && IngameManager.I.isFightStarted, "the fight never started");
            var im = IngameManager.I;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (frames = 0; frames < maxFrames && !im.IsEndFight; frames++) Frame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        [Fact]
        public void A_versus_match_draws_its_hud_stage_and_fighters_without_allocating()
        {
            Boot("--fight", "1,2,3", "--mode", "VERSUS", "--autopilot", "--seed", "7", "--no-video-ads");
            for (int i = 0; i < 2000 && !(IngameManager.IsAlive && IngameManager.I.isFightStarted); i++) Frame();
            var im = IngameManager.I;
            for (int i = 0; i < 90; i++) Frame();                 // the first pictures of each label and gauge
            // the whole fight to the knockout: gauges fill, the combo counter pops, health and ki numbers change
            long drawn = 0;
            int frames = 0;
            for (; frames < 9000 && !im.IsEndFight; frames++)
            {
                Engine.Step();
                long before = GC.GetAllocatedBytesForCurrentThread();
                RenderList.DrawPass(_ctx, RenderSpace.World);
                RenderList.DrawPass(_ctx, RenderSpace.Screen);
                drawn += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Assert.True(im.IsEndFight, "the fight was not decided in " + frames + " frames");
            Assert.Equal(0, drawn);
        }

        [Fact]
        public void A_second_versus_fight_allocates_nothing_until_its_knockout()
        {
            // the first fight of the process learns what its pools need; RETRY fights the same match again
            Boot("--fight", "1,2,3", "--mode", "VERSUS", "--autopilot", "--seed", "7", "--no-video-ads");
            FightBytes(9000, out _);
            var first = IngameManager.I;
            StepUntil(() => ViewManager.I.currentView is EndBattleView, 2000, "the result screen");
            Step(60);
            ((EndBattleView)ViewManager.I.currentView).OnTryAgain();

            bool Started() => IngameManager.IsAlive && IngameManager.I != first && IngameManager.I.isFightStarted;
            for (int i = 0; i < 3000 && !Started(); i++) Frame();
            Assert.True(Started(), "the second fight never started");
            var im = IngameManager.I;
            // every fighting frame up to the one that decides it (whose log lines and finish are made once)
            long bytes = 0;
            string where = "";   // which frames allocated, and the fighters' states there
            int frames = 0;
            for (; frames < 9000; frames++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frame();
                if (im.IsEndFight) break;
                long d = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += d;
                if (d > 0) { where += " frame " + frames + ": " + d + " B"; foreach (var f in im.fighterList) where += " " + f.fighterInfo.fighter_name + " " + f.currentState?.stateID; }
            }
            Assert.True(im.IsEndFight, "the second fight was not decided in " + frames + " frames");
            Assert.True(frames > 1000, "a whole fight: " + frames + " frames");
            Assert.True(bytes == 0, "fighting frames allocated" + where);
        }

        [Theory]
        [InlineData("boxes,inputs,frames,damage,ki,trial=1")]
        [InlineData("inputs,frames,damage,dummy=block-after-hit")]
        public void A_training_fight_with_its_read_outs_allocates_nothing_once_warm(string tools)
        {
            Boot("--fight", "1,2,3", "--mode", "TRANING", "--autopilot", "--seed", "7", "--no-video-ads", "--training", tools);
            FightBytes(1500, out _);                              // warm-up: every effect the fight needs is pooled
            var t = TrainingTools.current;
            Assert.NotNull(t);
            int lastHits = t.lastHits, stringHits = t.stringHits, texts = _ctx.texts;
            bool changed = false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 2400; i++)
            {
                Frame();
                // a string against a guard can end on the same counts it started with: any change in between counts
                changed |= t.lastHits != lastHits || t.stringHits != stringHits;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(_ctx.texts > texts && changed, "the read-outs never changed");
            Assert.Equal(0, bytes);
        }
    }
}
