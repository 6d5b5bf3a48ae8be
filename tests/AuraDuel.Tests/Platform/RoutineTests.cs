/*
 * Drives a three-step coroutine through Engine.Step and reads its progress from a log list and the
 * returned handle. The tests pin down when steps run, what an old handle may stop, and what
 * deactivating the node does.
 */
using System.Collections;
using System.Collections.Generic;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Platform
{
    public class RoutineTests : WorldTest
    {
        sealed class Probe : Behaviour { }

        static IEnumerator Steps(List<string> log)
        {
            log.Add("a");
            yield return null;
            log.Add("b");
            yield return Wait.Seconds(0.1f);
            log.Add("c");
        }

        [Fact]
        public void FirstStepRunsInsideStartThenResumesOnLaterFrames()
        {
            var p = Node.Create("p").AddComponent<Probe>();
            var log = new List<string>();
            var h = p.StartCoroutine(Steps(log));
            Assert.Equal(new[] { "a" }, log);
            Engine.Step();
            Assert.Equal(new[] { "a", "b" }, log);
            // Ten frames must outlast the 0.1 s wait and let the routine run off its end, which
            // clears IsRunning.
            for (int i = 0; i < 10; i++) Engine.Step();
            Assert.Equal(new[] { "a", "b", "c" }, log);
            Assert.False(h.IsRunning);
        }

        [Fact]
        public void StaleHandleCannotStopARoutineThatReusedItsSlot()
        {
            var p = Node.Create("p").AddComponent<Probe>();
            var first = p.StartCoroutine(Steps(new List<string>()));
            p.StopCoroutine(first);
            Engine.Step(); // slot returns to the pool
            var log = new List<string>();
            var second = p.StartCoroutine(Steps(log));
            // The first handle was already stopped and its slot released, so this second stop must
            // leave the newer routine alone.
            p.StopCoroutine(first);
            Assert.True(second.IsRunning);
        }

        [Fact]
        public void DeactivatingTheNodeStopsItsRoutines()
        {
            var p = Node.Create("p").AddComponent<Probe>();
            var log = new List<string>();
            var h = p.StartCoroutine(Steps(log));
            p.node.SetActive(false);
            Engine.Step();
            Assert.False(h.IsRunning);
            // Only "a" was logged, inside StartCoroutine itself; the step after deactivation must
            // not resume the routine and add "b".
            Assert.Equal(new[] { "a" }, log);
        }
    }
}
