/*
 * Builds the settings dialog and keeps its rows in step with the stored values. Build lays out two
 * columns of buttons, and Setup fills their texts, so it has to run before the rows show real
 * values. Rows made through Slider and Choice hold delegates that read and write Settings; a click
 * or a Left/Right press runs the setter, then Changed plays a sound and rewrites all such rows.
 * The sound, music and control-opacity rows stand outside that list: they go through DataManager,
 * and their own handlers rewrite their labels.
 */
using System;
using System.Globalization;
using AuraDuel.Audio;
using AuraDuel.Platform;
using AuraDuel.Progress;
using System.Runtime.CompilerServices;

namespace AuraDuel.UI
{
    /// <summary>A dialog of setting rows: each row a button whose label (and bar, for a slider) shows the
    /// current value; a click steps it, Left and Right move it.</summary>
    public abstract class RowsDialog : FramedDialog
    {
        /// <summary>
        /// Filled by Slider and Choice while the dialog is built. A row made with RowButton alone
        /// is not in here, so WriteAll does not refresh it.
        /// </summary>
        protected readonly System.Collections.Generic.List<Row> _rows = new System.Collections.Generic.List<Row>();

        protected sealed class Row
        {
            public Button button;
            public Label label;
            /// <summary>
            /// Null for a row without a bar; Write then leaves fill alone, which Choice never sets.
            /// </summary>
            public Image bar;
            /// <summary>
            /// Called again on each Write, so the row reads the current value instead of keeping a
            /// copy that could go stale.
            /// </summary>
            public Func<string> text;
            public Func<float> fill;
            public void Write()
            {
                label.text = text();
                if (bar != null) bar.fillAmount = fill();
            }
        }

        protected void WriteAll() { foreach (var r in _rows) r.Write(); }

        /// <summary>
        /// Rounds before the cast, because a cast alone would cut a product just under a whole
        /// number down by one percent.
        /// </summary>
        protected static string Pct(string name, float v) => name + ": " + ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        protected static string OnOff(string name, bool v) => name + (v ? ": ON" : ": OFF");
        /// <summary>
        /// Moves one step and snaps to a multiple of step, so float errors do not build up and an
        /// off-grid value falls into line: 0.3 with dir 1 and step 0.25 gives 0.55 / 0.25 = 2.2,
        /// rounded to 2, so 0.5. The clamp stops it at 0 and 1.
        /// </summary>
        protected static float Slide(float v, int dir, float step) => Math.Clamp(MathF.Round((v + dir * step) / step) * step, 0f, 1f);
        /// <summary>
        /// A click can only go up, so a full slider starts again at 0: 0.9, 1, 0, 0.1 with a step
        /// of 0.1. The 0.001 margin lets a value a rounding error short of 1 count as full.
        /// </summary>
        protected static float Cycle(float v, float step) => v >= 1f - 0.001f ? 0f : Slide(v, 1, step);

        /// <summary>
        /// Must come after the setter, since WriteAll reads the values back. All listed rows are
        /// rewritten, not just the one pressed, so a setting that alters another shows there as
        /// well.
        /// </summary>
        protected void Changed()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.CHANGE_FIGHTER);
            WriteAll();
        }

        /// <summary>A row button with a left-aligned label and, for sliders, a bar along its right side.</summary>
        protected static Button RowButton(Node parent, string name, float x, float y, float w, float h, Action onClick, Action<int> onAdjust,
                                out Label label, bool withBar, out Image bar)
        {
            var b = UIKit.Button(parent, name, null, onClick, 0.5f, 0, x, y, w, h, Theme.ButtonStyle.Secondary);
            b.onAdjust = onAdjust;
            // For a slider 520 wide the text gets 322 units from an offset of 20 and so ends at
            // about 342, where the bar begins: 520 - 22 - 156 = 342. Changing one fraction means
            // changing the other.
            float textW = withBar ? w * 0.62f : w - 36;
            label = UIKit.Text(b.node, "LBL", "", 22, Color.White, true, withBar ? TextAlign.Left : TextAlign.Center, withBar ? 0 : 0.5f, 0.5f, withBar ? 20 : 0, 0, textW, h - 8);
            label.fitWidth = true;
            bar = null;
            if (withBar)
            {
                var track = UIKit.Box("TRACK", b.node, 1, 0.5f, -22, 0, w * 0.3f, 12);
                UIKit.Image(track, new Color(0, 0, 0, 0.45f), 6);
                var fill = UIKit.Fill("BAR", track);
                bar = UIKit.Gradient(fill, Theme.Gold, Theme.Orange, 6);
                bar.fillMethod = FillMethod.Horizontal;
            }
            return b;
        }

        protected Button Slider(float x, float y, float w, float h, string name, Func<string> text, Func<float> fill, Action click, Action<int> adjust)
        {
            var row = new Row { text = text, fill = fill };
            // The row exists before its button so that the label and bar can be written straight
            // into it. The sound and rewrite follow each press, even one that leaves a slider at
            // its end.
            row.button = RowButton(panel, name, x, y, w, h, () => { click(); Changed(); }, dir => { adjust(dir); Changed(); }, out row.label, true, out row.bar);
            _rows.Add(row);
            return row.button;
        }

        protected Button Choice(float x, float y, float w, float h, string name, Func<string> text, Action<int> change)
        {
            var row = new Row { text = text };
            // A click counts as a step to the right, so one delegate serves both ways of changing
            // the value.
            row.button = RowButton(panel, name, x, y, w, h, () => { change(1); Changed(); }, dir => { change(dir); Changed(); }, out row.label, false, out _);
            _rows.Add(row);
            return row.button;
        }
    }

    /// <summary>
    /// The settings: the sound, music and control-opacity switches, and beside them the volumes, the
    /// window, the on-screen controls and the accessibility options. Every row is a button: a click
    /// (or Enter, or the pad's A) steps it, Left and Right move a slider or a choice. Each change is
    /// stored and applied at once.
    /// </summary>
    public class SettingDialog : RowsDialog
    {
        public Label LBL_SOUND, LBL_MUSIC, LBL_ALPHA;
        Image _alphaBar;

        /// <summary>
        /// The three DataManager rows are written by name because WriteAll covers just the listed
        /// ones.
        /// </summary>
        public override void Setup(DialogParams dialogParams)
        {
            WriteSound(); WriteMusic(); WriteAlpha();
            WriteAll();
        }

        void WriteSound() => LBL_SOUND.text = DataManager.I.IsSoundOn ? "SOUND: ON" : "SOUND: OFF";
        void WriteMusic() => LBL_MUSIC.text = DataManager.I.IsMusicOn ? "MUSIC: ON" : "MUSIC: OFF";
        void WriteAlpha()
        {
            float a = DataManager.I.hubAlpha;
            // Shows the fraction itself, such as 0.25, not a percentage. The invariant culture
            // keeps the decimal point whatever the system language.
            LBL_ALPHA.text = string.Format(CultureInfo.InvariantCulture, "CONTROL ALPHA: {0}", a);
            if (_alphaBar != null) _alphaBar.fillAmount = a;
        }

        public void OnSound()
        {
            // Flips the switch before asking for the click sound, so the request is made under the
            // new state.
            DataManager.I.IsSoundOn = !DataManager.I.IsSoundOn;
            WriteSound();
            AudioManager.I.PlaySound(MenuSoundIndex.CHANGE_FIGHTER);
        }

        public void OnMusic()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.CHANGE_FIGHTER);
            DataManager.I.IsMusicOn = !DataManager.I.IsMusicOn;
            WriteMusic();
        }

        public void OnControlAlpha()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.CHANGE_FIGHTER);
            float a = DataManager.I.hubAlpha + 0.25f;
            // Steps 0.25 at a time and wraps past full: 0.75 goes to 1, and 1 would become 1.25
            // and so returns to 0.
            if (a > 1f) a = 0f;
            DataManager.I.hubAlpha = a;
            WriteAlpha();
        }

        /// <summary>Left and Right on the control-opacity row: a slider, stopping at 0 and 1.</summary>
        public void AdjustControlAlpha(int dir)
        {
            // Multiplying by 4 and rounding snaps to quarters: from 0.9, Right gives 1.15 * 4 =
            // 4.6, rounded to 5, so 1.25, clamped to 1.
            float a = Math.Clamp(MathF.Round((DataManager.I.hubAlpha + dir * 0.25f) * 4f) / 4f, 0f, 1f);
            // At either end nothing changes, so there is no sound and no write. Quarters are exact
            // in a float, which makes the plain equality test reliable here.
            if (a == DataManager.I.hubAlpha) return;
            AudioManager.I.PlaySound(MenuSoundIndex.CHANGE_FIGHTER);
            DataManager.I.hubAlpha = a;
            WriteAlpha();
        }

        public void OnControls()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            DialogManager.Show(DialogIndex.ControlsDialog);
        }

        public void OnClose()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            DialogManager.Hide();
        }

        // ---- the added settings: each a click action and a Left/Right action ----


        public static string ControlsShowText(ControlsShow c) => "ON-SCREEN CONTROLS: " + c switch
        {
            ControlsShow.Always => "ALWAYS", ControlsShow.Never => "NEVER", _ => "AUTO",
        };

        static string WindowText()
        {
            // Settings.windowSize is a position in the table, not a width, and must lie within it
            // or this lookup throws.
            var (w, h) = Settings.WindowSizes[Settings.windowSize];
            return "WINDOW SIZE: " + w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture);
        }

        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            const float W = 1160, H = 690, colW = 520, rowH = 52, gap = 9, top = 112;
            var d = Frame<SettingDialog>("SettingDialog", W, H, "SETTINGS", Theme.Cyan);
            // Offsets from the panel's centre line: the columns are centred at -284 and 284,
            // leaving 48 units between them and 36 at each outer edge.
            float lx = -W * 0.25f + 6, rx = W * 0.25f - 6;
            UIKit.Text(d.panel, "HEAD_L", "SOUND & CONTROLS", 20, Theme.TextDim, true, TextAlign.Center, 0.5f, 0, lx, 74, colW, 28);
            UIKit.Text(d.panel, "HEAD_R", "WINDOW & ACCESSIBILITY", 20, Theme.TextDim, true, TextAlign.Center, 0.5f, 0, rx, 74, colW, 28);
            // Rows are 61 apart: row 0 starts at 112 and row 7 at 539, ending at 591. The CLOSE
            // button starts at 690 - 24 - 62 = 604, so a ninth row would run into it.
            float Y(int i) => top + i * (rowH + gap);

            // the Part's three switches keep their labels and handlers
            var s = RowButton(d.panel, "BTN_SOUND", lx, Y(0), colW, rowH, d.OnSound, null, out d.LBL_SOUND, false, out _);
            d.LBL_SOUND.text = "SOUND: ON";
            d.Slider(lx, Y(1), colW, rowH, "BTN_SOUND_VOL", () => Pct("SOUND VOLUME", Settings.soundVolume), () => Settings.soundVolume,
                () => Settings.soundVolume = Cycle(Settings.soundVolume, 0.1f), dir => Settings.soundVolume = Slide(Settings.soundVolume, dir, 0.1f));
            RowButton(d.panel, "BTN_MUSIC", lx, Y(2), colW, rowH, d.OnMusic, null, out d.LBL_MUSIC, false, out _);
            d.LBL_MUSIC.text = "MUSIC: ON";
            d.Slider(lx, Y(3), colW, rowH, "BTN_MUSIC_VOL", () => Pct("MUSIC VOLUME", Settings.musicVolume), () => Settings.musicVolume,
                () => Settings.musicVolume = Cycle(Settings.musicVolume, 0.1f), dir => Settings.musicVolume = Slide(Settings.musicVolume, dir, 0.1f));
            RowButton(d.panel, "BTN_ALPHA", lx, Y(4), colW, rowH, d.OnControlAlpha, d.AdjustControlAlpha, out d.LBL_ALPHA, true, out d._alphaBar);
            d.LBL_ALPHA.text = "CONTROL ALPHA: 0.5";
            d.Choice(lx, Y(5), colW, rowH, "BTN_SHOW", () => ControlsShowText(Settings.controlsShow),
                dir => Settings.controlsShow = (ControlsShow)(((int)Settings.controlsShow + dir + 3) % 3));
            var controls = UIKit.Button(d.panel, "BTN_CONTROLS", "CONTROLS", d.OnControls, 0.5f, 0, lx, Y(6), colW, rowH, Theme.ButtonStyle.Primary, 24);
            d.Choice(lx, Y(7), colW, rowH, "BTN_FRAME_RATE", FrameRateText, dir =>
            {
                // IndexOf gives -1 for a rate that is not in the list; a click then lands on the
                // first entry, as -1 + 1 is 0.
                int i = Array.IndexOf(Settings.FrameRates, Settings.frameRate);
                // Adding the length makes Left from the first entry wrap round to the last.
                Settings.frameRate = Settings.FrameRates[(i + dir + Settings.FrameRates.Length) % Settings.FrameRates.Length];
            });

            // An on/off row ignores the direction: Left, Right and a click all flip it.
            d.Choice(rx, Y(0), colW, rowH, "BTN_FULLSCREEN", () => OnOff("FULLSCREEN", Settings.fullscreen), _ => Settings.fullscreen = !Settings.fullscreen);
            d.Choice(rx, Y(1), colW, rowH, "BTN_WINDOW", WindowText, dir => Settings.windowSize += dir);
            d.Choice(rx, Y(2), colW, rowH, "BTN_VSYNC", () => OnOff("VSYNC", Settings.vsync), _ => Settings.vsync = !Settings.vsync);
            d.Slider(rx, Y(3), colW, rowH, "BTN_SHAKE", () => Pct("SCREEN SHAKE", Settings.shakeIntensity), () => Settings.shakeIntensity,
                () => Settings.shakeIntensity = Cycle(Settings.shakeIntensity, 0.25f), dir => Settings.shakeIntensity = Slide(Settings.shakeIntensity, dir, 0.25f));
            d.Slider(rx, Y(4), colW, rowH, "BTN_FLASH", () => Pct("FLASHES", Settings.flashIntensity), () => Settings.flashIntensity,
                () => Settings.flashIntensity = Cycle(Settings.flashIntensity, 0.25f), dir => Settings.flashIntensity = Slide(Settings.flashIntensity, dir, 0.25f));
            d.Choice(rx, Y(5), colW, rowH, "BTN_CHARGE_MODE", () => "CHARGE KI: " + (Settings.chargeToggle ? "PRESS TO TOGGLE" : "HOLD"), _ => Settings.chargeToggle = !Settings.chargeToggle);
            d.Choice(rx, Y(6), colW, rowH, "BTN_BLOCK_MODE", () => "BLOCK: " + (Settings.blockToggle ? "PRESS TO TOGGLE" : "HOLD"), _ => Settings.blockToggle = !Settings.blockToggle);
            d.Choice(rx, Y(7), colW, rowH, "BTN_HUD_TEXT", () => OnOff("LARGE HUD TEXT", Settings.largeHudText), _ => Settings.largeHudText = !Settings.largeHudText);

            UIKit.Text(d.panel, "HINT", "LEFT / RIGHT change a value  ·  ESC closes", 17, Theme.TextDim, false, TextAlign.Left, 0, 1, 40, -40, 480, 26);
            UIKit.Button(d.panel, "BTN_CLOSE", "CLOSE", d.OnClose, 0.5f, 1, 0, -24, 240, 62);
            d.scope.defaultButton = s;
            // The back action takes the same path as the CLOSE button, with its sound. There is
            // nothing to save here, as each change was written when it was made.
            d.scope.onBack = d.OnClose;
            _ = controls;
            return d.node;
        }

        /// <summary>
        /// 0 stands for following the display, so it is shown in words and not as a number. 45 has
        /// its own wording, and any other rate reads as a limit, such as "UP TO 60".
        /// </summary>
        static string FrameRateText() => Settings.frameRate == 0 ? "FRAME RATE: DISPLAY (SMOOTH)"
            : Settings.frameRate == 45 ? "FRAME RATE: 45 (ONE PER STEP)" : "FRAME RATE: UP TO " + Settings.frameRate;
    }
}
