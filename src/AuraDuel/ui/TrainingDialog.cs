/*
 * Lets the player change the training settings held by TrainingTools.current from a two-column
 * menu. Build gives each row a function for its text and an action for a step, and both look the
 * tools up again at the time they run, so a missing instance reads as off and steps do nothing.
 * The position buttons and the back button leave through Resume, which closes this dialog first
 * and then resumes from the pause dialog.
 */
using AuraDuel.Audio;
using AuraDuel.Match;
using AuraDuel.Platform;
using System.Runtime.CompilerServices;

namespace AuraDuel.UI
{
    /// <summary>The training menu, over the pause dialog: what is shown, what the dummy does, where the
    /// fighters stand, and the combo trials. Rows step with a click or Enter, Left and Right move them.</summary>
    public class TrainingDialog : RowsDialog
    {
        /// <summary>
        /// The rows are built with text functions, so the labels have to be written out whenever
        /// the dialog is set up.
        /// </summary>
        public override void Setup(DialogParams dialogParams) => WriteAll();

        /// <summary>
        /// Looked up on each use instead of being captured in Build, so the rows follow a change of
        /// instance. It can be null, and callers check for that.
        /// </summary>
        static TrainingTools T => TrainingTools.current;

        static string DummyText(DummyMode m) => "DUMMY: " + m switch
        {
            DummyMode.BlockAll => "BLOCK ALL",
            DummyMode.BlockAfterFirstHit => "BLOCK AFTER FIRST HIT",
            DummyMode.Jump => "JUMP",
            DummyMode.Random => "RANDOM",
            DummyMode.Playback => "PLAY RECORDING",
            _ => "STAND",
        };

        static string TrialText()
        {
            var t = T;
            // A negative index means no trial is chosen. Indexes start at 0, so index 0 of 5
            // trials reads "1 OF 5".
            if (t == null || t.trialIndex < 0) return "COMBO TRIALS: OFF";
            return "COMBO TRIAL: " + (t.trialIndex + 1) + " OF " + t.trials.Count;
        }

        void Reset(int where)
        {
            // 0 is the centre, 1 the left corner and 2 the right, as the buttons in Build pass
            // them. Without tools the position stays, but the menu still closes.
            T?.ResetPosition(where);
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            Resume();
        }

        /// <summary>Back to the fight: this menu and the pause dialog below it.</summary>
        void Resume()
        {
            // The pause dialog can be the current one only after this dialog is hidden, so
            // resuming waits for the callback. If something else is current, nothing more happens.
            DialogManager.HideAndRun(this, () =>
            {
                if (DialogManager.I.currentDialog is PauseDialog p) p.OnResume();
            });
        }

        public void OnBack()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            Resume();
        }

        // two even lines: wrapped at the width, the last word sat alone on the second
        static string HelpLine()
        {
            string K(InputAction a) => Bindings.KeyHint(a);
            return K(InputAction.TrainingMenu) + " menu · " + K(InputAction.TrainingFreeze) + " freeze · " + K(InputAction.TrainingStep) + " step · "
                   + K(InputAction.TrainingReset) + " reset\n" + K(InputAction.TrainingRecord) + " record · " + K(InputAction.TrainingPlay) + " playback · "
                   + K(InputAction.TrainingPrevTrial) + "/" + K(InputAction.TrainingNextTrial) + " trials";
        }

        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            const float W = 1100, H = 640, colW = 500, rowH = 50, gap = 9, top = 100;
            var d = Frame<TrainingDialog>("TrainingDialog", W, H, "TRAINING", Theme.Green);
            // Column centres at -269 and 269. With 500 wide rows this leaves 38 between the
            // columns and 31 to each edge of the 1100 wide panel.
            float lx = -W * 0.25f + 6, rx = W * 0.25f - 6;
            float Y(int i) => top + i * (rowH + gap);

            // The on/off rows ignore the direction, so Left and Right both flip the value.
            var first = d.Choice(lx, Y(0), colW, rowH, "BTN_BOXES", () => OnOff("HITBOXES", T != null && T.showBoxes), _ => { if (T != null) T.showBoxes = !T.showBoxes; });
            // The list is emptied on switching either way, so the display starts without old
            // inputs.
            d.Choice(lx, Y(1), colW, rowH, "BTN_INPUTS", () => OnOff("INPUT DISPLAY", T != null && T.showInputs), _ => { if (T != null) { T.showInputs = !T.showInputs; T.inputs.Clear(); } });
            d.Choice(lx, Y(2), colW, rowH, "BTN_FRAMES", () => OnOff("FRAME DATA", T != null && T.showFrameData), _ => { if (T != null) T.showFrameData = !T.showFrameData; });
            d.Choice(lx, Y(3), colW, rowH, "BTN_DAMAGE", () => OnOff("DAMAGE & COMBO COUNTER", T != null && T.showDamage), _ => { if (T != null) T.showDamage = !T.showDamage; });
            d.Choice(lx, Y(4), colW, rowH, "BTN_KI", () => OnOff("INFINITE KI", T != null && T.infiniteKi), _ => { if (T != null) T.infiniteKi = !T.infiniteKi; });
            // Goes through SetFrozen, unlike the plain flags above. With null tools the argument
            // is not evaluated either, so T.frozen cannot fail.
            d.Choice(lx, Y(5), colW, rowH, "BTN_FREEZE", () => OnOff("FREEZE (" + Bindings.KeyHint(InputAction.TrainingStep) + " STEPS A FRAME)", T != null && T.frozen), _ => T?.SetFrozen(!T.frozen));
            d.Choice(lx, Y(6), colW, rowH, "BTN_TRIALS", TrialText, dir =>
            {
                var t = T;
                if (t == null) return;
                // Off is one more stop, -1, before the trials. With 3 trials, Right goes from off
                // to 0, 1, 2 and back to off; Left from 0 gives off, and Left from off stays
                // there.
                t.SelectTrial(t.trialIndex < 0 ? (dir > 0 ? 0 : -1) : (t.trialIndex + dir >= t.trials.Count && dir > 0 ? -1 : t.trialIndex + dir));
            });

            d.Choice(rx, Y(0), colW, rowH, "BTN_DUMMY", () => DummyText(T?.dummyMode ?? DummyMode.Stand), dir =>
            {
                var t = T;
                if (t == null) return;
                int n = t.recordedFrames > 0 ? 6 : 5;   // playback only once something was recorded
                // The remainder of a negative number is negative in C#, hence the added n and the
                // second %: from mode 0 a step of -1 with n = 5 gives (-1 + 5) % 5 = 4. The
                // shorter cycle leaves out value 5, so Playback has to keep that number.
                t.SetDummyMode((DummyMode)((((int)t.dummyMode + dir) % n + n) % n));
            });
            d.Choice(rx, Y(1), colW, rowH, "BTN_RECORD", () => T != null && T.recording ? "STOP RECORDING" : "RECORD YOUR INPUTS (" + Bindings.KeyHint(InputAction.TrainingRecord) + ")",
                _ => { T?.ToggleRecording(); });
            d.Choice(rx, Y(2), colW, rowH, "BTN_PLAY", () => T != null && T.dummyMode == DummyMode.Playback ? "STOP PLAYBACK" : "DUMMY PLAYS RECORDING (" + Bindings.KeyHint(InputAction.TrainingPlay) + ")",
                _ => T?.TogglePlayback());
            UIKit.Text(d.panel, "LBL_RESET", "RESET POSITION", 18, Theme.TextDim, true, TextAlign.Center, 0.5f, 0, rx, Y(3) + 14, colW, 26);
            // Three buttons and two gaps of 8 fill the column: (500 - 16) / 3 is about 161.3, and
            // the outer two sit bw + 8 from the middle one.
            float bw = (colW - 16) / 3f;
            UIKit.Button(d.panel, "BTN_RESET_LEFT", "LEFT CORNER", () => d.Reset(1), 0.5f, 0, rx - bw - 8, Y(4), bw, rowH, Theme.ButtonStyle.Secondary, 18);
            UIKit.Button(d.panel, "BTN_RESET_CENTRE", "CENTRE", () => d.Reset(0), 0.5f, 0, rx, Y(4), bw, rowH, Theme.ButtonStyle.Secondary, 18);
            UIKit.Button(d.panel, "BTN_RESET_RIGHT", "RIGHT CORNER", () => d.Reset(2), 0.5f, 0, rx + bw + 8, Y(4), bw, rowH, Theme.ButtonStyle.Secondary, 18);
            UIKit.Text(d.panel, "HINT", HelpLine(), 16, Theme.TextDim, false,
                TextAlign.Center, 0.5f, 0, rx, Y(5) + 14, colW, 50).wrap = true;
            UIKit.Button(d.panel, "BTN_BACK", "BACK TO THE FIGHT", d.OnBack, 0.5f, 1, 0, -26, 320, 60);
            d.scope.defaultButton = first;
            // The back key and the button share one handler, so both close the pause dialog too.
            d.scope.onBack = d.OnBack;
            return d.node;
        }
    }
}
