/*
 * Checks the lifetime of the two singleton bases and a few small helpers. SingletonMono finds its
 * manager in the scene or creates one on first use of I, while ManualSingletonMono only knows an
 * instance that was added by hand. Loading a scene or destroying nodes then shows when the
 * instance is dropped.
 */
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Session
{
    public class SingletonTests : WorldTest
    {
        sealed class LooseManager : SingletonMono<LooseManager> { }
        sealed class Manual : ManualSingletonMono<Manual> { }

        [Fact]
        public void Absent_manager_is_created_on_a_node_that_does_not_survive_a_load()
        {
            // Needs a world in which no other test has left a LooseManager alive.
            Assert.False(LooseManager.IsAlive);
            Assert.False(LooseManager.IsAlive);              // asking creates nothing
            var m = LooseManager.I;
            Assert.Equal("[@LooseManager]", m.node.name);
            Assert.Same(m, LooseManager.I);
            Assert.True(LooseManager.IsAlive);
            SceneManager.LoadSceneNow(1);
            Assert.False(LooseManager.IsAlive);
            Assert.NotSame(m, LooseManager.I);
        }

        [Fact]
        public void Manager_present_in_the_scene_is_found_not_created()
        {
            var g = Node.Create("GlobalData");
            // GlobalData is what makes the node survive the load; the manager lives on only
            // because it shares that node.
            g.AddComponent<GlobalData>();
            var m = g.AddComponent<LooseManager>();
            Assert.Same(m, LooseManager.I);
            SceneManager.LoadSceneNow(1);
            Assert.Same(m, LooseManager.I);                  // the persistent node kept it
        }

        [Fact]
        public void Manual_singleton_keeps_the_first_instance()
        {
            var first = Node.Create("A").AddComponent<Manual>();
            var second = Node.Create("B");
            second.AddComponent<Manual>();
            Assert.Same(first, Manual.I);
            Node.DestroyImmediate(second);
            Assert.Same(first, Manual.I);
            Node.DestroyImmediate(first.node);
            Assert.Null(Manual.I);
        }

        [Fact]
        public void Bool_store_positions_wrap_at_32_and_vectors_rotate()
        {
            // 33 wraps to 33 - 32 = 1, and bit 1 has the value 2. Bit 31 is the sign bit of an
            // int, so setting it alone gives int.MinValue.
            Assert.Equal(2, BoolStoreHelper.Set(0, 33, true));
            Assert.True(BoolStoreHelper.Get(2, 1));
            Assert.True(BoolStoreHelper.Get(2, 33));
            Assert.Equal(0, BoolStoreHelper.Set(2, 33, false));
            Assert.Equal(int.MinValue, BoolStoreHelper.Set(0, 31, true));
            var r = new Vector2(1, 0).RotateDegrees(90);
            // Compared to five decimals, because the cosine of 90 degrees is not exactly zero in
            // floating point.
            Assert.Equal(0f, r.X, 5);
            Assert.Equal(1f, r.Y, 5);
        }
    }
}
