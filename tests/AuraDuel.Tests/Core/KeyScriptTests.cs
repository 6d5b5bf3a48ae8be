/*
 * Checks the key script language: a malformed step is refused while the command line is parsed,
 * and a valid script presses its keys on exact frames. The timing test starts a script with
 * KeyScript.Run, then steps the engine and samples Input after each frame.
 */
using System;
using AuraDuel.Core;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Core
{
    public class KeyScriptTests : WorldTest
    {
        [Theory]
        [InlineData("wait:nowhere", "step 'wait:nowhere' waits for an unknown screen")]
        [InlineData("enter,frobnicate", "step 'frobnicate' names an unknown key")]
        [InlineData("down*0", "step 'down*0' wants KEY*COUNT")]
        [InlineData("+soon", "step '+soon' wants +FRAMES")]
        [InlineData("x:enter", "step 'x:enter' wants FRAME:KEY")]
        [InlineData("shot:", "step 'shot:' wants a file name")]
        public void A_bad_step_is_refused_on_the_command_line_naming_it(string keys, string message)
        {
            // The error comes from Parse itself, before a script is run.
            var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { "--keys", keys }));
            Assert.StartsWith("--keys: " + message, e.Message);
        }

        [Fact]
        public void Presses_land_on_their_frames_one_frame_long_and_a_gap_apart()
        {
            KeyScript.Run("5:tab,enter*2,+20,shift+tab");
            var downs = new System.Collections.Generic.List<(int, Key)>();
            for (int i = 0; i < 80; i++)
            {
                Engine.Step();
                // Keys pressed on the same frame are recorded in this array's order, so the
                // expected list has Tab before LeftShift.
                foreach (var k in new[] { Key.Tab, Key.Enter, Key.LeftShift })
                    if (Input.GetKeyDown(k)) downs.Add((Time.frameCount, k));
                Assert.False(Input.GetKey(Key.Enter) && !Input.GetKeyDown(Key.Enter));   // never held two frames
            }
            // Each press moves the next one on by Gap, and +20 adds to that: tab at 5, the enters
            // at 5 + g and 5 + 2g, then shift+tab at 5 + 3g + 20.
            int g = KeyScript.Gap;
            Assert.Equal(new[] { (5, Key.Tab), (5 + g, Key.Enter), (5 + 2 * g, Key.Enter), (5 + 3 * g + 20, Key.Tab), (5 + 3 * g + 20, Key.LeftShift) },
                downs.ToArray());
            Assert.False(KeyScript.running);
        }
    }
}
