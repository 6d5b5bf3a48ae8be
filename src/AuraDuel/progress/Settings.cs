using System;
using AuraDuel.Platform;

namespace AuraDuel.Progress
{
    /// <summary>When the on-screen stick and buttons are drawn.</summary>
    public enum ControlsShow { Auto = 0, Always = 1, Never = 2 }

    /// <summary>
    /// The desktop and accessibility settings beside the sound, music and control-opacity switches:
    /// plain preferences, each written at once (atomically, as every preference), read once and
    /// cached because the fight reads some of them every frame.
    /// </summary>
    public static class Settings
    {
        public const string CONTROLS_SHOW = "ControlsShow", MUSIC_VOLUME = "MusicVolume", SOUND_VOLUME = "SoundVolume",
            FULLSCREEN = "Fullscreen", WINDOW_SIZE = "WindowSize", VSYNC = "VSync", SHAKE = "ShakeIntensity", FLASH = "FlashIntensity",
            CHARGE_TOGGLE = "ChargeToggle", FRAME_RATE = "FrameRate", BLOCK_TOGGLE = "BlockToggle", LARGE_HUD_TEXT = "LargeHudText", DEAD_ZONE = "StickDeadZone";

        /// <summary>Window size presets (client area, pixels).</summary>
        public static readonly (int w, int h)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };

        static bool _loaded;
        static ControlsShow _controlsShow;
        static float _music, _sound, _shake, _flash, _deadZone;
        static bool _fullscreen, _vsync, _chargeToggle, _blockToggle, _largeHud;
        static int _windowSize, _frameRate;

        /// <summary>Picture rates a player can choose: 0 follows the display (smooth motion between steps),
        /// 45 draws each step once (no interpolation), the others cap the display rate.</summary>
        public static readonly int[] FrameRates = { 0, 45, 60, 120 };

        /// <summary>Goes up on every window change (fullscreen, size, vsync), so the host applies it at once.</summary>
        public static int windowVersion { get; private set; }
        /// <summary>Goes up on every change, so screens showing a value can refresh.</summary>
        public static int version { get; private set; }

        static Settings() { Engine.OnReset(() => _loaded = false); }

        static void Load()
        {
            if (_loaded) return;
            _loaded = true;
            int cs = Prefs.GetInt(CONTROLS_SHOW, 0);
            _controlsShow = cs >= 0 && cs <= 2 ? (ControlsShow)cs : ControlsShow.Auto;
            _music = Unit(Prefs.GetFloat(MUSIC_VOLUME, 1f), 1f);
            _sound = Unit(Prefs.GetFloat(SOUND_VOLUME, 1f), 1f);
            _shake = Unit(Prefs.GetFloat(SHAKE, 1f), 1f);
            _flash = Unit(Prefs.GetFloat(FLASH, 1f), 1f);
            _deadZone = Math.Clamp(Finite(Prefs.GetFloat(DEAD_ZONE, DefaultDeadZone), DefaultDeadZone), MinDeadZone, MaxDeadZone);
            _fullscreen = Prefs.GetInt(FULLSCREEN, 0) == 1;
            _vsync = Prefs.GetInt(VSYNC, 1) == 1;
            _windowSize = Math.Clamp(Prefs.GetInt(WINDOW_SIZE, 0), 0, WindowSizes.Length - 1);
            int fr = Prefs.GetInt(FRAME_RATE, 0);
            _frameRate = Array.IndexOf(FrameRates, fr) >= 0 ? fr : 0;
            _chargeToggle = Prefs.GetInt(CHARGE_TOGGLE, 0) == 1;
            _blockToggle = Prefs.GetInt(BLOCK_TOGGLE, 0) == 1;
            _largeHud = Prefs.GetInt(LARGE_HUD_TEXT, 0) == 1;
            SetVolumes();
        }

        // the mixer reads the bus volumes as it mixes, so a change is heard at once
        static void SetVolumes() { AudioOutput.musicVolume = _music; AudioOutput.soundVolume = _sound; }

        /// <summary>Reads the stored settings (at start-up, so the audio volumes hold from the first sound).</summary>
        public static void Apply() { _loaded = false; Load(); }

        public const float DefaultDeadZone = 0.25f, MinDeadZone = 0.05f, MaxDeadZone = 0.6f;

        static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
        static float Unit(float v, float fallback) => Math.Clamp(Finite(v, fallback), 0f, 1f);
        static float Step(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 20f) / 20f;   // 5 % steps, no float drift

        public static ControlsShow controlsShow
        {
            get { Load(); return _controlsShow; }
            set { Load(); _controlsShow = value; Prefs.SetInt(CONTROLS_SHOW, (int)value); version++; }
        }

        /// <summary>Music volume 0..1 (the music switch still turns it off altogether).</summary>
        public static float musicVolume
        {
            get { Load(); return _music; }
            set { Load(); _music = Step(value); Prefs.SetFloat(MUSIC_VOLUME, _music); version++; SetVolumes(); }
        }

        public static float soundVolume
        {
            get { Load(); return _sound; }
            set { Load(); _sound = Step(value); Prefs.SetFloat(SOUND_VOLUME, _sound); version++; SetVolumes(); }
        }

        /// <summary>Screen-shake intensity 0..1.</summary>
        public static float shakeIntensity
        {
            get { Load(); return _shake; }
            set { Load(); _shake = Step(value); Prefs.SetFloat(SHAKE, _shake); version++; }
        }

        /// <summary>Brightness of flashes 0..1.</summary>
        public static float flashIntensity
        {
            get { Load(); return _flash; }
            set { Load(); _flash = Step(value); Prefs.SetFloat(FLASH, _flash); version++; }
        }

        /// <summary>Stick deflection below which the pad's sticks count as at rest.</summary>
        public static float stickDeadZone
        {
            get { Load(); return _deadZone; }
            set { Load(); _deadZone = MathF.Round(Math.Clamp(value, MinDeadZone, MaxDeadZone) * 20f) / 20f; Prefs.SetFloat(DEAD_ZONE, _deadZone); version++; }
        }

        public static bool fullscreen
        {
            get { Load(); return _fullscreen; }
            set { Load(); _fullscreen = value; Prefs.SetInt(FULLSCREEN, value ? 1 : 0); version++; windowVersion++; }
        }

        /// <summary>Index into <see cref="WindowSizes"/>. A step skips the sizes larger than <see cref="screenSize"/>.</summary>
        public static int windowSize
        {
            get { Load(); return _windowSize; }
            set
            {
                Load();
                int dir = value < _windowSize ? -1 : 1, v = value;
                for (int n = 0; n < WindowSizes.Length && !Fits(Wrap(v)); n++) v += dir;
                _windowSize = Wrap(v); Prefs.SetInt(WINDOW_SIZE, _windowSize); version++; windowVersion++;
            }
        }

        /// <summary>The screen the window is on (the host sets it; zero when unknown): a window larger than the
        /// screen hangs off its edge with the settings' own CLOSE out of reach.</summary>
        public static (int w, int h) screenSize;

        /// <summary>The smallest size always fits; others must fit the screen when it is known.</summary>
        public static bool Fits(int i) => i == 0 || screenSize.w <= 0 || (WindowSizes[i].w <= screenSize.w && WindowSizes[i].h <= screenSize.h);

        /// <summary>The stored size, or the largest that fits the screen when the stored one does not.</summary>
        public static (int w, int h) FittedWindowSize()
        {
            int i = windowSize;
            while (!Fits(i)) i--;
            return WindowSizes[i];
        }

        static int Wrap(int v) => ((v % WindowSizes.Length) + WindowSizes.Length) % WindowSizes.Length;

        public static bool vsync
        {
            get { Load(); return _vsync; }
            set { Load(); _vsync = value; Prefs.SetInt(VSYNC, value ? 1 : 0); version++; windowVersion++; }
        }

        /// <summary>Pictures a second: 0 = the display's rate, 45 = one per step, or a cap (see <see cref="FrameRates"/>).</summary>
        public static int frameRate
        {
            get { Load(); return _frameRate; }
            set { Load(); _frameRate = Array.IndexOf(FrameRates, value) >= 0 ? value : 0; Prefs.SetInt(FRAME_RATE, _frameRate); version++; windowVersion++; }
        }

        /// <summary>One press starts charging, the next stops (instead of holding the key).</summary>
        public static bool chargeToggle
        {
            get { Load(); return _chargeToggle; }
            set { Load(); _chargeToggle = value; Prefs.SetInt(CHARGE_TOGGLE, value ? 1 : 0); version++; }
        }

        public static bool blockToggle
        {
            get { Load(); return _blockToggle; }
            set { Load(); _blockToggle = value; Prefs.SetInt(BLOCK_TOGGLE, value ? 1 : 0); version++; }
        }

        public static bool largeHudText
        {
            get { Load(); return _largeHud; }
            set { Load(); _largeHud = value; Prefs.SetInt(LARGE_HUD_TEXT, value ? 1 : 0); version++; }
        }

        /// <summary>Text size factor of the fight's HUD.</summary>
        public static float hudTextScale => largeHudText ? 1.3f : 1f;

        /// <summary>The window settings were stored before (a first launch keeps the command line's size).</summary>
        public static bool HasWindowSettings => Prefs.HasKey(FULLSCREEN) || Prefs.HasKey(WINDOW_SIZE);
    }
}
