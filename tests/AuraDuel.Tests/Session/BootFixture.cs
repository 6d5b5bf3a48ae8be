/*
 * Starts the complete game for a test and drives it one engine frame at a time, with keys and
 * pointer fed in as a player would. A derived test calls Boot, which runs Bootstrap and steps
 * until the main menu is ready; Press, Click and StepUntil then move it on. Waiting is counted in
 * frames, so a stuck screen ends in a timeout error. Dispose puts back the static state that
 * booting changed.
 */
using System;
using System.IO;
using AuraDuel.Core;
using AuraDuel.Platform;
using AuraDuel.UI;

namespace AuraDuel.Tests.Session
{
    /// <summary>Boots the whole game with its stores in a throw-away folder and steps it frame by frame.</summary>
    public abstract class BootTest : WorldTest
    {
        protected readonly string dataDir;
        protected int bootFrames;
        readonly string _oldDataDir;

        protected BootTest()
        {
            // Remembered for Dispose, since the data path is static and shared with the other
            // tests.
            _oldDataDir = DataDir.path;
            dataDir = Path.Combine(Path.GetTempPath(), "auraduel-ui-" + Guid.NewGuid().ToString("N"));
            SecureStore.pendingNotice = null;
        }

        /// <summary>
        /// C# prefers this overload for a call without arguments, so the params version is not
        /// entered with an empty array.
        /// </summary>
        protected void Boot() => Boot(new GameOptions { dataDir = dataDir });

        /// <summary>Boots with these command-line options, in this test's data folder.</summary>
        protected void Boot(params string[] args)
        {
            // Two extra places for the folder option, which comes first; the caller's arguments
            // follow from index 2.
            var all = new string[args.Length + 2];
            all[0] = "--data-dir"; all[1] = dataDir;
            args.CopyTo(all, 2);
            Boot(GameOptions.Parse(all));
        }

        void Boot(GameOptions options)
        {
            Bootstrap.Start(options);
            // The number of frames the boot took, for tests that check its length.
            bootFrames = StepUntil(() => Bootstrap.MainMenuReady, 600, "main menu ready");
        }

        protected static void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Engine.Step();
        }

        protected static int StepUntil(Func<bool> done, int maxFrames, string what)
        {
            // Tests the condition before stepping, so the result is the number of frames stepped:
            // 0 if it already holds.
            for (int i = 0; i < maxFrames; i++)
            {
                if (done()) return i;
                Engine.Step();
            }
            // The last step may have met the condition, which the loop no longer checks.
            if (done()) return maxFrames;
            throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
        }

        /// <summary>Presses and releases a key over two frames.</summary>
        protected static void Press(Key k)
        {
            // Down and up get a frame each, so the game sees both states.
            Input.SetKey(k, true); Engine.Step();
            Input.SetKey(k, false); Engine.Step();
        }

        /// <summary>Clicks a button through the pointer (moves, presses, releases).</summary>
        protected static void Click(Button b)
        {
            var c = b.rectTransform.screenRect.center;
            // Moves there with the button up first, so the press comes in a later frame than the
            // arrival.
            Input.SetPointer(c, false); Engine.Step();
            Input.SetPointer(c, true); Engine.Step();
            Input.SetPointer(c, false); Engine.Step();
        }

        /// <summary>
        /// Gives null when no node has that name; Click would then throw.
        /// </summary>
        protected static Button FindButton(Node root, string name) => root.FindDeep(name)?.GetComponent<Button>();

        protected static View CurrentView => ViewManager.I.currentView;

        public override void Dispose()
        {
            base.Dispose();
            // These fields and stores are static, so whatever stays set would reach the next test.
            Bootstrap.battleSceneBuilder = null;
            Bootstrap.Configure(new GameOptions());
            DataDir.path = _oldDataDir;
            Prefs.OpenInMemory();
            SecureStore.OpenInMemory();
            SecureStore.pendingNotice = null;
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
