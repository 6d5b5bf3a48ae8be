/*
 * Boots the game into a running fight and feeds it simulated keys, pointer and pad input. The
 * tests then read the effects on the on-screen controls, the pause dialog and the blue fighter's
 * state. Input is sampled per frame, so a press and its release are separated by a Step; without
 * one in between the press could pass unnoticed. Settings are changed in mid-fight and are
 * expected to act without a restart.
 */
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Player;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.Tests.Session;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.Match
{
    /// <summary>The desktop devices in a running fight: on-screen controls, pause keys, a pad coming and going.</summary>
    public class FightControlsTests : BootTest
    {
        /// <summary>
        /// The setup and the seed are stored before Bootstrap.Start, because the fight scene picks
        /// them up on its way in. The wait ends once the fight has really started, not when the
        /// scene has merely loaded, and fails after 3000 frames.
        /// </summary>
        IngameManager StartFight(GAME_MODE mode = GAME_MODE.TRANING)
        {
            FightScene.pending = new FightSetup { p1 = 1, p2 = 2, stage = 1, mode = mode };
            FightScene.fightSeed = 7;
            Bootstrap.Start(new GameOptions { dataDir = dataDir });
            StepUntil(() => IngameManager.IsAlive && IngameManager.I.isFightStarted, 3000, "fight started");
            return IngameManager.I;
        }

        /// <summary>
        /// The idle time turned into frames at 45 per second, plus 40 frames to cover the fade
        /// itself.
        /// </summary>
        const int FadeFrames = (int)(InputUIHandle.HideAfterSeconds * 45) + 40;

        [Fact]
        public void OnScreenControls_FadeAfterKeyboardPlay_ReturnForThePointer_SettingOverrides()
        {
            StartFight();
            var panel = IngameUI.I.INPUT_HANDLE;
            Step(30);
            Assert.Equal(1f, panel.controlsShown);                 // nothing used yet: drawn, as on a phone
            // The group's alpha is noted here because fading is tracked apart from it:
            // controlsShown falls to 0 later while this value stays the same.
            float opacity = panel.CANVAS_GROUP.alpha;

            Input.SetKey(Key.D, true);
            // Half of FadeFrames falls short of the idle time, so nothing may have faded yet. The
            // second half plus 10 frames goes past the end of the fade. The key stays down
            // throughout.
            Step(FadeFrames / 2);
            Assert.Equal(1f, panel.controlsShown);                 // a few seconds first
            Step(FadeFrames / 2 + 10);
            Input.SetKey(Key.D, false);
            Assert.Equal(0f, panel.controlsShown);
            Assert.Equal(opacity, panel.CANVAS_GROUP.alpha);       // the opacity setting keeps its meaning

            Input.SetPointer(new Vector2(640, 200), true); Step();
            Input.SetPointer(new Vector2(640, 200), false); Step(12);
            Assert.Equal(1f, panel.controlsShown);

            Settings.controlsShow = ControlsShow.Never;
            // With Never set, a held pointer no longer brings the controls back, even after 40
            // frames.
            Input.SetPointer(new Vector2(300, 300), true); Step(40);
            Assert.Equal(0f, panel.controlsShown);
            Input.SetPointer(new Vector2(300, 300), false); Step();
            // Hidden controls must not take input either: a press on the attack button's place
            // leaves ATTACK unpressed.
            Input.SetPointer(VirtualControls.Layout[0].center, true); Step();   // where the hidden attack button is
            Assert.False(VirtualControls.GetButton(VirtualControls.ATTACK));
            Input.SetPointer(VirtualControls.Layout[0].center, false); Step();

            Settings.controlsShow = ControlsShow.Always;
            // Pad play for longer than the whole fade would hide the controls under the automatic
            // setting; Always keeps them fully drawn.
            Input.SetPadStick(new Vector2(1, 0));
            Step(FadeFrames + 20);
            Assert.Equal(1f, panel.controlsShown);
        }

        [Fact]
        public void Pad_StartPausesAndResumes_BIsDashNotPause_HotPlugPauses()
        {
            StartFight(GAME_MODE.VERSUS);
            // the pad's B (dash), A (attack) and the keyboard's Space (block) never press the pause button
            foreach (var b in new[] { PadButton.B, PadButton.A })
            {
                Input.SetPad(b, true); Step(); Input.SetPad(b, false); Step();
            }
            Press(Key.Space); Press(Key.Enter);
            Assert.Null(DialogManager.CurrentDialog());
            Assert.False(IngameLogic.I.isSystemPause);

            Input.SetPad(PadButton.Start, true); Step(); Input.SetPad(PadButton.Start, false); Step();
            Assert.IsType<PauseDialog>(DialogManager.CurrentDialog());
            // The same button closes the dialog, so it has to be released for a frame before it
            // can count as a second press.
            Input.SetPad(PadButton.Start, true); Step(); Input.SetPad(PadButton.Start, false); Step();
            Assert.Null(DialogManager.CurrentDialog());
            Assert.False(IngameLogic.I.isSystemPause);

            Input.SetPadConnected(true); Step(2);                   // plugged in mid-fight
            Assert.IsType<PauseDialog>(DialogManager.CurrentDialog());
            Assert.Equal("Controller connected", DialogManager.CurrentDialog().node.FindDeep("LBL_REASON").GetComponent<Label>().text);
            // The dialog is closed first, so the one found after unplugging is a new one with its
            // own reason text.
            Press(Key.Escape);
            Assert.Null(DialogManager.CurrentDialog());
            Input.SetPadConnected(false); Step(2);
            Assert.IsType<PauseDialog>(DialogManager.CurrentDialog());
            Assert.Equal("Controller disconnected", DialogManager.CurrentDialog().node.FindDeep("LBL_REASON").GetComponent<Label>().text);
        }

        [Fact]
        public void ToggleBlock_OnePressHolds_TheNextLetsGo()
        {
            StartFight();
            var blue = IngameManager.I.fighterList[0];
            // Switched on after the fight has begun; the block must then outlast the key press by
            // five frames, both as a button and as the fighter's state.
            Settings.blockToggle = true;
            Press(Key.Space);
            Step(5);
            Assert.True(VirtualControls.GetButton(VirtualControls.BLOCK));
            Assert.Equal(STATE_ID.BLOCK, blue.GetStateID());
            Press(Key.Space);
            Step(5);
            Assert.False(VirtualControls.GetButton(VirtualControls.BLOCK));
            Assert.NotEqual(STATE_ID.BLOCK, blue.GetStateID());
        }
    }
}
