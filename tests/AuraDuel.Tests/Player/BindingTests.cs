/*
 * Tests the table that ties actions to keyboard keys and pad buttons: its order, rebinding,
 * clashes between actions, storage, and its copy in the readme. Bindings is static and takes its
 * contents from whatever store Prefs has open, so opening a store and calling Reload belong
 * together, in that order. The constructor and Dispose both do this with an in-memory store, so
 * each test starts from the defaults and leaves nothing behind for the next.
 */
using System;
using System.IO;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Player
{
    public class BindingTests : WorldTest
    {
        public BindingTests() { Prefs.OpenInMemory(); Bindings.Reload(); }

        /// <summary>
        /// The static table is put back before the base class tears down the world, so changed keys
        /// do not leak into other test classes.
        /// </summary>
        public override void Dispose()
        {
            Prefs.OpenInMemory();
            Bindings.Reload();
            base.Dispose();
        }

        /// <summary>
        /// Entry i must hold the action whose enum value is i, so adding or moving an enum member
        /// without the same change in the table fails here.
        /// </summary>
        [Fact]
        public void Table_ListsEveryActionInEnumOrder_EachFightButtonOnce()
        {
            Assert.Equal(Bindings.Count, Bindings.Table.Length);
            for (int i = 0; i < Bindings.Table.Length; i++) Assert.Equal((InputAction)i, Bindings.Table[i].action);
            foreach (var name in VirtualControls.ButtonNames)
                Assert.Single(Bindings.Table, a => a.button == name);
        }

        [Fact]
        public void ReboundAttack_PlaysAFightFrameWithTheNewKey_OldKeyDoesNothing()
        {
            var f = PlayerFixture.Fight();
            Bindings.SetKey(InputAction.Attack, 0, Key.F);
            Assert.Equal("F", Bindings.KeyHint(InputAction.Attack));

            // Real key state and Engine.Step are used here instead of injected controls, so the
            // path from the keyboard through the bindings to the fighter is covered.
            Input.SetKey(Key.J, true);
            Engine.Step();
            Assert.Equal(STATE_ID.IDLE, f.Now);
            // J is released and a frame passes, so the later attack can come only from F.
            Input.SetKey(Key.J, false);
            Engine.Step();

            Input.SetKey(Key.F, true);
            Engine.Step();
            Assert.Equal(STATE_ID.ATTACK, f.Now);
        }

        /// <summary>
        /// A key already used in the same context is not refused or doubled: the two actions trade
        /// keys, and the returned change names the other one. Later steps build on the swaps made
        /// before them, so their order matters.
        /// </summary>
        [Fact]
        public void Clash_SwapsWithinAContext_SharesAcrossContexts()
        {
            // dash takes attack's J: attack gets dash's old L
            var change = Bindings.SetKey(InputAction.Dash, 0, Key.J);
            Assert.True(change.swapped);
            Assert.Equal(InputAction.Attack, change.swappedWith);
            Assert.Equal(Key.L, Bindings.KeyAt(InputAction.Attack, 0));
            Assert.Equal(Key.J, Bindings.KeyAt(InputAction.Dash, 0));

            // the power tap lives in the clash only: it may share a key with a fight button
            change = Bindings.SetKey(InputAction.Power, 0, Key.J);
            Assert.False(change.swapped);
            Assert.Equal(Key.J, Bindings.KeyAt(InputAction.Dash, 0));

            // the pad: binding B to attack swaps with dash
            change = Bindings.SetPad(InputAction.Attack, 0, PadButton.B);
            Assert.Equal(InputAction.Dash, change.swappedWith);
            Assert.Equal(PadButton.A, Bindings.PadAt(InputAction.Dash, 0));

            // an action's own second key moving to its first slot just trades places
            Bindings.SetKey(InputAction.Block, 0, Key.I);
            Assert.Equal(Key.I, Bindings.KeyAt(InputAction.Block, 0));
            Assert.Equal(Key.Space, Bindings.KeyAt(InputAction.Block, 1));

            Bindings.ResetToDefaults(keyboard: true, pad: false);
            Assert.Equal(Key.J, Bindings.KeyAt(InputAction.Attack, 0));
            Assert.Equal(PadButton.B, Bindings.PadAt(InputAction.Attack, 0)); // the pad keeps its own
        }

        [Fact]
        public void Bindings_SurviveARestart_DamagedFileIsSetAsideAndDefaultsUsed()
        {
            var dir = Path.Combine(Path.GetTempPath(), "auraduel-bind-" + Guid.NewGuid().ToString("N"));
            try
            {
                Prefs.Open(dir);
                Bindings.Reload();
                Bindings.SetKey(InputAction.Attack, 0, Key.F);
                Bindings.SetPad(InputAction.Charge, 1, PadButton.RStick);
                // No save call is made before the file is looked for: SetKey and SetPad must write
                // it themselves.
                var file = Path.Combine(dir, Bindings.FileName);
                Assert.True(File.Exists(file));

                Bindings.Reload();   // as a restart reads it
                Assert.Equal(Key.F, Bindings.KeyAt(InputAction.Attack, 0));
                Assert.Equal(PadButton.RStick, Bindings.PadAt(InputAction.Charge, 1));

                File.WriteAllText(file, "{ \"keyboard\": { \"Attack\": [\"F\"");   // cut off mid-write
                // A file that cannot be parsed gives the defaults, and its text is kept under a
                // .corrupt- name, so the player's settings can still be recovered by hand. A
                // notice is left to be picked up once.
                Bindings.Reload();
                Assert.Equal(Key.J, Bindings.KeyAt(InputAction.Attack, 0));
                Assert.False(File.Exists(file));
                var aside = Directory.GetFiles(dir, Bindings.FileName + ".corrupt-*");
                Assert.Single(aside);
                Assert.Contains("\"F\"", File.ReadAllText(aside[0]));
                Assert.Contains("controls file was damaged", SecureStore.TakePendingNotice() ?? "");
            }
            finally
            {
                // The store is moved back to memory first, so that Prefs no longer points at the
                // folder about to be deleted.
                Prefs.OpenInMemory();
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
            }
        }

        /// <summary>
        /// The readme must contain the generated table character for character, so a change to the
        /// default bindings needs the readme updated too.
        /// </summary>
        [Fact]
        public void Readme_ControlsTable_IsTheBindingTable()
        {
            // Climbs from the test binaries towards the root until a folder holds README.md.
            // GetDirectoryName returns null above the root, which ends the loop.
            var dir = AppContext.BaseDirectory;
            while (dir != null && !File.Exists(Path.Combine(dir, "README.md"))) dir = Path.GetDirectoryName(dir);
            Assert.NotNull(dir);
            // Line endings are unified so that a Windows checkout compares equal.
            var readme = File.ReadAllText(Path.Combine(dir, "README.md")).Replace("\r\n", "\n");
            Assert.Contains(Bindings.MarkdownTable(), readme);
        }
    }
}
