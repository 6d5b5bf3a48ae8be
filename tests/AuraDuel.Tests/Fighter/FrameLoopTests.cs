/*
 * Checks how IngameLogic hands out frame time: who is registered, in which order objects run, and
 * how menu pause, fighter pause and slow motion combine. Counter objects register through their
 * node's activation and record their updates, so the tests read the loop's behaviour from counts
 * and the last frame time. Their onUpdate hook lets a test change the registration list in the
 * middle of a loop. Duel supplies real fighters where pause flags and animation matter.
 */
using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Fighter
{
    public class FrameLoopTests : FighterTest
    {
        sealed class Counter : IngameObject
        {
            public int updates;
            public float lastDt;
            public System.Action onUpdate;
            /// <summary>
            /// Counts before the hook runs, so a hook that removes its own object still leaves that
            /// frame counted.
            /// </summary>
            public override void _Update(float dt) { updates++; lastDt = dt; onUpdate?.Invoke(); }
        }

        static Counter Make(string name) => Node.Create(name).AddComponent<Counter>();

        [Fact]
        public void Registration_is_unique_and_follows_activation()
        {
            var a = Make("A");
            var il = IngameLogic.I;
            // The count already includes A, so registering it again must leave the number as it
            // is.
            int n = il.Count;
            il.RegisterUpdateableObject(a);
            Assert.Equal(n, il.Count);
            il.DeregisterUpdateableObject(Make("B"));
            il.DeregisterUpdateableObject(Make("B"));
            a.node.SetActive(false);
            Assert.DoesNotContain(a, il._ingameObjects);
            a.node.SetActive(true);
            Assert.Contains(a, il._ingameObjects);
        }

        [Fact]
        public void Objects_added_during_the_loop_run_that_frame_and_a_self_removal_skips_the_next()
        {
            var a = Make("A"); var b = Make("B"); var c = Make("C");
            Counter late = null;
            // The null check makes A create the new object once and not on each frame.
            a.onUpdate = () => { if (late == null) late = Make("LATE"); };
            Engine.Step();
            Assert.Equal(1, late.updates);
            // B removes itself while the loop stands on its index. C moves down into that index
            // and the loop goes on to the next, so C misses this frame and runs again in the
            // following one.
            b.onUpdate = () => IngameLogic.I.DeregisterUpdateableObject(b);
            int cBefore = c.updates;
            Engine.Step();
            Assert.Equal(cBefore, c.updates);                  // C slid into B's index this frame
            Engine.Step();
            Assert.Equal(cBefore + 1, c.updates);
        }

        [Fact]
        public void Pause_table_combinations()
        {
            var (blue, red) = Duel();
            var other = Make("OTHER");
            var il = IngameLogic.I;

            // menu pause alone freezes everything, canBePause or not; resume releases all
            other.canBePause = false;
            il.MenuPauseGame(true);
            Assert.True(blue._isPause && red._isPause && other._isPause);
            Assert.Equal(0f, blue._animator.speed);
            il.MenuPauseGame(false);
            Assert.False(blue._isPause || red._isPause || other._isPause);
            Assert.Equal(1f, blue._animator.speed);
            other.canBePause = true;

            // pause around blue, menu, resume: blue runs again, the rest stays frozen; end of blue's pause frees all
            blue.PauseAroundMe(true);
            Assert.False(blue._isPause);
            Assert.True(red._isPause && other._isPause);
            int u = other.updates;
            Steps(3);
            Assert.Equal(u, other.updates);
            il.MenuPauseGame(true);
            // needResume marks what the menu itself froze. Blue was running and gets the mark; red
            // was already frozen by blue's pause and does not, so closing the menu wakes blue
            // alone.
            Assert.True(blue._isPause && blue.needResume);
            Assert.False(red.needResume);
            il.MenuPauseGame(false);
            Assert.False(blue._isPause);
            Assert.True(red._isPause && other._isPause);
            blue.PauseAroundMe(false);
            Assert.True(blue.canBePause);
            Assert.False(blue._isPause || red._isPause || other._isPause);

            // pause around blue, menu, end of blue's pause while the menu is open: all frozen until the menu closes
            blue.PauseAroundMe(true);
            il.MenuPauseGame(true);
            blue.PauseAroundMe(false);
            Assert.True(blue._isPause && red._isPause && other._isPause);
            il.MenuPauseGame(false);
            Assert.False(blue._isPause || red._isPause || other._isPause);

            // something registered during a pause starts unfrozen
            blue.PauseAroundMe(true);
            // Created after the freeze was applied, so it has no pause flag and its first step
            // counts.
            var late = Make("LATE");
            Engine.Step();
            Assert.Equal(1, late.updates);
            blue.PauseAroundMe(false);
        }

        [Fact]
        public void A_frozen_object_gets_no_time_and_continues_where_it_stopped()
        {
            var c = Make("C");
            Engine.Step();
            c.PauseGame(false, true, true);
            Steps(5);
            Assert.Equal(1, c.updates);
            c.PauseGame(false, false, true);
            Engine.Step();
            Assert.Equal(2, c.updates);
            // The frame time is a single step, not the sum of the five missed ones, so frozen time
            // is not caught up.
            Assert.Equal(Time.FixedDelta, c.lastDt, 5);
        }

        [Fact]
        public void Slow_motion_lasts_a_tenth_of_a_second_of_real_time()
        {
            var c = Make("C");
            // A scale other than 1 beforehand shows that the end of slow motion sets 1 and does
            // not bring back the earlier value.
            Time.timeScale = 0.5f;
            IngameLogic.I.SlowFX();
            Assert.Equal(0.1f, Time.timeScale);
            Engine.Step();
            Assert.Equal(Time.FixedDelta * 0.1f, c.lastDt, 6);   // every in-fight object sees scaled time
            int frames = 1;
            // The cap of 20 frames turns a slow motion that does not end into a failed assertion
            // instead of an endless loop.
            while (Time.timeScale != 1f && frames < 20) { Engine.Step(); frames++; }
            Assert.Equal(1f, Time.timeScale);                   // also over the 0.5 set before
            // 0.1 s times 45 frames is 4.5 frames, and the range leaves room for rounding. If the
            // timer ran on scaled time it would take about 45 frames.
            Assert.InRange(frames, 4, 6);                       // 0.1 s at 1/45 s a frame
        }

        [Fact]
        public void Paused_fighter_keeps_its_animation_still()
        {
            var (blue, red) = Duel();
            blue.PlayAnimation("JAB");
            Engine.Step();
            // Read after one step, so the clip is already under way; the same value after three
            // paused steps proves that it stood still.
            float t = blue._animator.time;
            blue.OnPauseGame(true);
            Steps(3);
            Assert.Equal(t, blue._animator.time);
            blue.OnPauseGame(false);
            Engine.Step();
            Assert.True(blue._animator.time > t);
        }
    }
}
