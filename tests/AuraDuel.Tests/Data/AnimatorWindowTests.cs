/*
 * Runs an Animator by hand over one clip with two child windows and checks when the child box is
 * on. Counter sits on the box and counts its enables, while the loop records activeSelf after each
 * tick. The count then proves one switch-on per window and the samples prove the gaps.
 */
using System.Collections.Generic;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Data
{
    /// <summary>Multi-hit moves open the attack box several times in one clip.</summary>
    public class AnimatorWindowTests : WorldTest
    {
        sealed class Counter : Behaviour
        {
            public int enables;
            protected override void OnEnable() => enables++;
        }

        [Fact]
        public void EachWindowOfAChildSwitchesItOnceAndTheChildIsOffBetween()
        {
            var root = Node.Create("F");
            var box = Node.Create("ATK_BOX");
            box.SetParent(root, false);
            // Turned off before Counter is added, so that the count can come from the animator's
            // windows alone.
            box.SetActive(false);
            var counter = box.AddComponent<Counter>();
            var st = new AnimState { pose = "RUSH", length = 0.6f };
            st.children.Add(new ChildWindow { on = 0.1f, off = 0.2f, offset = new[] { 30f, 0f } });
            st.children.Add(new ChildWindow { on = 0.3f, off = 0.4f, offset = new[] { 40f, 5f } });
            var c = new AnimatorController { name = "T", states = new Dictionary<string, AnimState> { ["A"] = st } };
            var anim = root.AddComponent<Animator>();
            anim.controller = c;
            anim.manualUpdate = true;
            anim.Play("A");

            var seen = new List<bool>();
            // Sample i is taken at t = (i + 1) * 0.02, so i = 6 is 0.14 in the first window and i
            // = 17 is 0.36 in the second. The run stops at 0.5, short of the 0.6 clip end.
            for (int i = 0; i < 25; i++) { anim.Tick(0.02f); seen.Add(box.activeSelf); if (i == 6) Assert.Equal(30f, box.localPosition.X); if (i == 17) Assert.Equal(40f, box.localPosition.X); }
            Assert.Equal(2, counter.enables);
            Assert.False(seen[2]);   // t 0.06
            Assert.True(seen[6]);    // t 0.14
            Assert.False(seen[12]);  // t 0.26
            Assert.True(seen[16]);   // t 0.34
            Assert.False(seen[22]);  // t 0.46
        }
    }
}
