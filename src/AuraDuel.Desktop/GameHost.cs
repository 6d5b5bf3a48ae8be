using System;
using System.Diagnostics;
using System.IO;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using AuraDuel.Core;
using AuraDuel.Platform;
using AuraDuel.Progress;
using NMat = System.Numerics.Matrix3x2;
using XColor = Microsoft.Xna.Framework.Color;

namespace AuraDuel.Desktop
{
    /// <summary>
    /// The window: steps the engine once per fixed 1/45 s update, draws the world and screen passes
    /// into a multisampled target of the letterboxed size, then puts that target on the back buffer.
    /// </summary>
    public sealed class GameHost : Game
    {
        readonly GraphicsDeviceManager _gdm;
        readonly GameOptions _opt;
        readonly InputMapper _input = new InputMapper();
        DrawContext? _ctx;                 // made at the first picture
        RenderTarget2D? _target;
        int _msaa = 4;                     // until the renderer is known
        SpriteBatch _blit = null!;
        Rectangle _view;
        int _windowedW, _windowedH;
        bool _resizing;
        int _checkFrames = 3, _pollFrame;

        int _frames;
        bool _quitAfterDraw;

        // error screen
        string? _errorTitle, _errorText;
        double _errorSince = -1;
        int _errorExit;

        RenderBench? _bench;
        readonly AllocMeter? _alloc;
        long _stepBytes;
        readonly Stopwatch _clock = Stopwatch.StartNew();
        double _bootMs = -1;
        /// <summary>Wall milliseconds from the window's creation to the main menu, or -1.</summary>
        public double bootToMenuMs => _bootMs;

        /// <summary>Process exit code once <see cref="Game.Run"/> returns.</summary>
        public int exitCode;
        /// <summary>The graphics device exists (failures before this mean "no display").</summary>
        public bool deviceReady { get; private set; }
        public long lastDrawCalls { get; private set; }
        public long lastPrimitives { get; private set; }
        /// <summary>Stopwatch ticks spent submitting the last frame's draw (CPU side, until the GPU queue takes it).</summary>
        public long lastDrawCpuTicks { get; private set; }
        public int msaaSamples => _target?.MultiSampleCount ?? 0;

        /// <summary>The window the host opens: the stored settings unless the command line asks for a size or
        /// fullscreen. Read by the game's start before anything else (it has the settings until the first tick).</summary>
        public readonly record struct WindowStart(int w, int h, bool fullscreen, bool vsync, int version)
        {
            public static WindowStart Read(GameOptions opt)
            {
                bool stored = Settings.HasWindowSettings && opt.width == 1280 && opt.height == 720;
                var preset = Settings.WindowSizes[Settings.windowSize];
                return new WindowStart(stored ? preset.w : opt.width, stored ? preset.h : opt.height,
                    opt.fullscreen || (stored && Settings.fullscreen), Settings.vsync, Settings.windowVersion);
            }
        }

        /// <param name="early">the command line and the window settings, read and checked on the game's worker while
        /// MonoGame's constructor starts SDL; without a checked command line the host is left unmade</param>
        internal GameHost(GameEntry.EarlyStart early)
        {
            BootClock.Mark("sdl");   // MonoGame's constructor has started SDL and made the (hidden) window
            var opt = early.Options();
            if (opt == null) { _opt = null!; _gdm = null!; return; }   // the caller tells why and exits
            _opt = opt;
            var start = early.Window();
            int w0 = start.w, h0 = start.h;
            _gdm = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = w0,
                PreferredBackBufferHeight = h0,
                PreferMultiSampling = false,          // multisampled back buffers fail on some X servers; we use a target
                SynchronizeWithVerticalRetrace = start.vsync,
                HardwareModeSwitch = false,
                IsFullScreen = start.fullscreen,
                GraphicsProfile = GraphicsProfile.HiDef,
                // nothing is depth-tested: a depth buffer would only be cleared every frame, and without one
                // a software rasteriser also skips clipping triangles to the screen's edges
                PreferredDepthStencilFormat = DepthFormat.None,
            };
            _windowedW = w0; _windowedH = h0;
            _windowVersion = start.version;
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 45);   // until the display's rate is known
            IsMouseVisible = true;
            Window.Title = "Aura Duel";
            Window.AllowUserResizing = true;
            Window.ClientSizeChanged += OnResize;
            Window.KeyDown += (s, e) => _input.OnKeyDown(e.Key);
            SdlPressLatch.Install();
            if (opt.Has("bench-render")) _bench = new RenderBench(this, opt);
            if (opt.Has("trace-alloc")) _alloc = new AllocMeter(450);
        }

        public GraphicsDeviceManager graphics => _gdm;

        protected override void Initialize()
        {
            base.Initialize();   // creates the device, then LoadContent
            deviceReady = true;
            BootClock.Mark("device");
            ChooseAntiAlias();
            Screen(out _, out _, out int sw, out int sh);
            Settings.screenSize = (sw, sh);
            SettleWindow(0.4);
        }

        protected override void LoadContent()
        {
            _blit = new SpriteBatch(GraphicsDevice);
        }

        AntiAlias _aa = AntiAlias.Msaa;
        string _aaWhy = "";
        /// <summary>How edges are smoothed, and why (the log and the bench print it).</summary>
        public string antiAliasing => Describe(_aa) + " (" + _aaWhy + ")";

        /// <summary>
        /// Multisampling costs a software rasteriser every sample of a full-size target plus a copy to
        /// the screen (about twice the frame); there the tessellation feathers edges instead.
        /// </summary>
        void ChooseAntiAlias()
        {
            var wanted = _opt.Has("no-msaa") ? AntiAlias.Feather : AntiAlias.Auto;
            if (Rasteriser.TryParse(_opt.Get("aa"), out var asked) && asked != AntiAlias.Auto) wanted = asked;
            GlInfo.Read(out var renderer, out var vendor);
            _softwareGl = Rasteriser.IsSoftware(renderer, vendor);
            SetAntiAlias(Rasteriser.Choose(wanted, renderer, vendor, out _aaWhy));
            Log.Info("anti-aliasing: " + antiAliasing);
        }

        void SetAntiAlias(AntiAlias aa)
        {
            _aa = aa;
            _msaa = aa == AntiAlias.Msaa ? 4 : 0;
            if (_ctx != null) ApplyAntiAlias(_ctx);
        }

        bool _softwareGl;

        void ApplyAntiAlias(DrawContext ctx)
        {
            ctx.feather = _aa == AntiAlias.Feather;
            ctx.opaqueRuns = _msaa > 0;
            ctx.handOverBackdrop = _softwareGl && _msaa == 0;
        }

        static string Describe(AntiAlias aa) => aa switch
        {
            AntiAlias.Msaa => "4x multisampling",
            AntiAlias.Feather => "feathered edges",
            _ => "none",
        };

        // The game started beside the window (GameEntry) is joined, and the fonts are loaded, at the first
        // tick rather than before the loop: the clock of the boot's designed waits starts with the window,
        // and the loop catches up on the steps that the join or the fonts held up.
        bool _started;

        void StartGame()
        {
            _started = true;
            Engine.IsHeadless = false;
            try
            {
                GameEntry.Start(_opt);
            }
            catch (DataError e) { ShowDataError(e); }
            catch (Exception e) { Crash(e); }
            ApplyPacing();   // reads the settings, so only once the game's start has been joined
            BootClock.Mark("game started");
        }

        // ---------------------------------------------------------------- window

        void OnResize(object? sender, EventArgs e)
        {
            if (_resizing) return;
            if (!_gdm.IsFullScreen && SdlWindow.TryRealSize(Window.Handle, out int w, out int h)) { _windowedW = w; _windowedH = h; }
            _checkFrames = 3;
        }

        void ToggleFullscreen()
        {
            _resizing = true;
            if (_gdm.IsFullScreen)
            {
                _gdm.IsFullScreen = false;
                _gdm.PreferredBackBufferWidth = _windowedW;
                _gdm.PreferredBackBufferHeight = _windowedH;
            }
            else
            {
                if (SdlWindow.TryRealSize(Window.Handle, out int w, out int h)) { _windowedW = w; _windowedH = h; }
                Screen(out _, out _, out int sw, out int sh);
                _gdm.PreferredBackBufferWidth = sw;
                _gdm.PreferredBackBufferHeight = sh;
                _gdm.IsFullScreen = true;
            }
            _gdm.ApplyChanges();
            _resizing = false;
            _checkFrames = 3;
            SettleWindow(0.25);
        }

        int _windowVersion;

        // ---------------------------------------------------------------- pacing
        // The world steps at exactly 45 Hz; pictures come at the display's rate (or the --present-hz /
        // setting one), each drawn between the last two steps. At 45 a picture is drawn per step, as ever.
        readonly FrameClock _frameClock = new FrameClock();
        int _presentHz = 45;

        /// <summary>Pictures a second now drawn.</summary>
        public int presentHz => _presentHz;

        void ApplyPacing()
        {
            if (_bench != null)
            {
                // the benchmark paces itself; --bench-smooth draws every picture half-way between two steps (the costliest case)
                Presentation.enabled = _opt.Has("bench-smooth");
                Presentation.alpha = Presentation.enabled ? 0.5f : 1f;
                return;
            }
            int hz = int.TryParse(_opt.Get("present-hz"), out int forced) ? forced : 0;
            if (hz == 0)
            {
                int display = DisplayRate.Of(Window.Handle);
                int setting = Settings.frameRate;
                hz = setting == 0 ? display : Math.Min(setting, Math.Max(45, display));
            }
            _presentHz = hz;
            Presentation.enabled = hz != FrameClock.StepsPerSecond;
            if (!Presentation.enabled) Presentation.alpha = 1f;
            TargetElapsedTime = TimeSpan.FromTicks((long)Math.Round((double)TimeSpan.TicksPerSecond / hz));
        }

        /// <summary>The settings screen changed fullscreen, the size preset or vsync: apply it now.</summary>
        void ApplyWindowSettings()
        {
            _windowVersion = Settings.windowVersion;
            if (_gdm.SynchronizeWithVerticalRetrace != Settings.vsync)
            {
                _gdm.SynchronizeWithVerticalRetrace = Settings.vsync;
                _gdm.ApplyChanges();
            }
            Screen(out _, out _, out int sw, out int sh);
            Settings.screenSize = (sw, sh);
            var (pw, ph) = Settings.FittedWindowSize();
            if (!_gdm.IsFullScreen && (pw != _windowedW || ph != _windowedH))
            {
                _windowedW = pw; _windowedH = ph;
                _resizing = true;
                _gdm.PreferredBackBufferWidth = pw;
                _gdm.PreferredBackBufferHeight = ph;
                _gdm.ApplyChanges();
                _resizing = false;
                _checkFrames = 3;
                SettleWindow(0.25);
            }
            else if (_gdm.IsFullScreen) { _windowedW = pw; _windowedH = ph; }   // the size the window gets back
            if (_gdm.IsFullScreen != Settings.fullscreen) ToggleFullscreen();
            ApplyPacing();
        }

        void Screen(out int x, out int y, out int w, out int h)
        {
            if (SdlWindow.TryScreen(Window.Handle, out x, out y, out w, out h)) return;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            x = y = 0; w = mode.Width; h = mode.Height;
        }

        /// <summary>The size the window should have now: the screen in fullscreen, else the windowed size.</summary>
        void Wanted(out int x, out int y, out int w, out int h)
        {
            Screen(out x, out y, out int sw, out int sh);
            if (_gdm.IsFullScreen) { w = sw; h = sh; return; }
            w = _windowedW; h = _windowedH;
            x += Math.Max(0, (sw - w) / 2); y += Math.Max(0, (sh - h) / 2);
        }

        /// <summary>
        /// Makes the back buffer the size the window really has. Without a window manager nobody grants
        /// a fullscreen or resize request, and the picture would be drawn for a size the window is not:
        /// after a change, a window still not at its wanted size is placed there by us.
        /// </summary>
        void SyncWindow()
        {
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            bool look = _checkFrames > 0 || (++_pollFrame % 20) == 0;
            if (look && SdlWindow.TryRealSize(Window.Handle, out int rw, out int rh)) { w = rw; h = rh; }
            if (_checkFrames > 0 && --_checkFrames == 0)
            {
                Wanted(out int x, out int y, out int ww, out int wh);
                if (w != ww || h != wh)
                {
                    SdlWindow.Place(Window.Handle, x, y, ww, wh);
                    if (SdlWindow.TryRealSize(Window.Handle, out rw, out rh)) { w = rw; h = rh; }
                }
            }
            if (w != pp.BackBufferWidth || h != pp.BackBufferHeight)
            {
                pp.BackBufferWidth = w; pp.BackBufferHeight = h;
                GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
            }
            _view = Letterbox(w, h);
        }

        /// <summary>Before a first frame or after a toggle: waits (briefly) for the window to take its size, placing it when nobody does.</summary>
        void SettleWindow(double maxSeconds)
        {
            var t = Stopwatch.StartNew();
            Wanted(out int x, out int y, out int ww, out int wh);
            bool placed = false;
            while (true)
            {
                SdlWindow.Sync(Window.Handle);
                if (!SdlWindow.TryRealSize(Window.Handle, out int w, out int h) || (w == ww && h == wh)) break;
                if (!placed && t.Elapsed.TotalSeconds > maxSeconds * 0.3) { SdlWindow.Place(Window.Handle, x, y, ww, wh); placed = true; }
                if (t.Elapsed.TotalSeconds > maxSeconds) break;
                System.Threading.Thread.Sleep(5);
            }
            SyncWindow();
            // the GL surface takes a new window size at the next swap: swap once now, so the
            // frame that follows is drawn at the size the window has
            GraphicsDevice.Clear(XColor.Black);
            GraphicsDevice.Present();
        }

        /// <summary>Largest 16:9 rectangle centred in the back buffer.</summary>
        public static Rectangle Letterbox(int bw, int bh)
        {
            float s = MathF.Min(bw / Camera2D.VirtualWidth, bh / Camera2D.VirtualHeight);
            int w = Math.Max(1, (int)MathF.Round(Camera2D.VirtualWidth * s));
            int h = Math.Max(1, (int)MathF.Round(Camera2D.VirtualHeight * s));
            return new Rectangle((bw - w) / 2, (bh - h) / 2, w, h);
        }

        void EnsureTarget()
        {
            if (_target != null && _target.Width == _view.Width && _target.Height == _view.Height) return;
            _target?.Dispose();
            _target = null;
            if (_msaa > 0)
            {
                try
                {
                    _target = new RenderTarget2D(GraphicsDevice, _view.Width, _view.Height, false, SurfaceFormat.Color,
                        DepthFormat.None, _msaa, RenderTargetUsage.DiscardContents);
                }
                catch (Exception e)
                {
                    Log.WarnOnce("msaa", "multisampling unavailable, feathering edges instead (" + e.Message + ")");
                    _aaWhy = "multisampling unavailable";
                    SetAntiAlias(AntiAlias.Feather);
                }
            }
            _target ??= new RenderTarget2D(GraphicsDevice, _view.Width, _view.Height, false, SurfaceFormat.Color,
                DepthFormat.None, 0, RenderTargetUsage.DiscardContents);
        }

        // ---------------------------------------------------------------- frame

        protected override void Update(GameTime gameTime)
        {
            if (!_started) StartGame();
            Audio.MixerOutput.Pump();       // every tick, stepped or not: the speaker never waits for the world
            if (_alloc == null) { UpdateFrame(gameTime); return; }
            long a = AllocMeter.Now;
            _stepBytes = 0;
            UpdateFrame(gameTime);
            _alloc.Add(AllocMeter.Part.Update, AllocMeter.Now - a - _stepBytes);
        }

        void UpdateFrame(GameTime gameTime)
        {
            SyncWindow();
            // how many steps this picture needs; input is read right before them, and only then, so a
            // tap between two steps is kept for the next step instead of being overwritten by an idle poll
            int steps = !Presentation.enabled || _bench != null ? 1 : _frameClock.Advance(TargetElapsedTime.TotalSeconds);
            if (steps == 0 && _errorTitle == null && _bench == null) { Presentation.alpha = _frameClock.Alpha; return; }
            _input.Poll(IsActive, _view);
            if (_input.toggleFullscreen)
            {
                ToggleFullscreen();
                Settings.fullscreen = _gdm.IsFullScreen;   // F11 is remembered as the setting is
                _windowVersion = Settings.windowVersion;
            }
            if (_windowVersion != Settings.windowVersion) ApplyWindowSettings();

            if (_bench != null && _bench.Update()) return;

            if (_errorTitle != null)
            {
                if (_errorSince < 0) _errorSince = gameTime.TotalGameTime.TotalSeconds;
                // a player reads it and presses a key; only a scripted session, which nobody watches, gives up by itself
                bool timeUp = _opt.Has("keys") && gameTime.TotalGameTime.TotalSeconds - _errorSince > 6.0;
                // keep counting frames: quitting on the very first one would shoot the window before it has its size
                if (_opt.frames > 0) { if (++_frames >= _opt.frames) _quitAfterDraw = true; }
                else if (timeUp || (_input.anyPress && gameTime.TotalGameTime.TotalSeconds - _errorSince > 0.3)) { exitCode = _errorExit; Exit(); }
                return;
            }
            if (_quitAfterDraw) return;

            try
            {
                for (int i = 0; i < steps && !_quitAfterDraw; i++)
                {
                    long a = _alloc != null ? AllocMeter.Now : 0;
                    Presentation.BeforeStep();
                    Engine.Step(Time.FixedDelta);
                    if (_alloc != null) { long b = AllocMeter.Now - a; _stepBytes += b; _alloc.Stepped(b); }
                    _frames++;
                    if (_opt.frames > 0 && _frames >= _opt.frames) _quitAfterDraw = true;
                }
                if (Presentation.enabled && _bench == null) Presentation.alpha = _frameClock.Alpha;
            }
            catch (DataError e) { ShowDataError(e); }
            catch (Exception e) { Crash(e); }

            if (_bootMs < 0 && Bootstrap.MainMenuReady) _bootMs = _clock.Elapsed.TotalMilliseconds;
            if (AppQuit.Requested) _quitAfterDraw = true;
            if (_opt.frames > 0 && _frames >= _opt.frames) _quitAfterDraw = true;
        }

        protected override void EndDraw()
        {
            long t0 = Stopwatch.GetTimestamp();
            base.EndDraw();
            _bench?.Presented(Stopwatch.GetTimestamp() - t0);
        }

        protected override void Draw(GameTime gameTime)
        {
            if (_alloc == null) { DrawFrame(); return; }
            long a = AllocMeter.Now;
            _passBytes = 0;
            DrawFrame();
            _alloc.Add(AllocMeter.Part.Draw, AllocMeter.Now - a - _passBytes);
            _alloc.Picture();
        }

        long _passBytes;
        bool _drawn;

        void DrawFrame()
        {
            var gd = GraphicsDevice;
            if (_ctx == null)
            {
                _ctx = new DrawContext(gd, Path.Combine(Resources.assetsRoot, "fonts"));
                _ctx.keepPictures = !_opt.Has("live-stage");
                _ctx.keepFaces = !_opt.Has("live-hud");
                _ctx.wedges = !_opt.Has("feather-strips");
                ApplyAntiAlias(_ctx);
            }
            SyncWindow();
            var pp = gd.PresentationParameters;

            if (_bench != null)
            {
                if (_bench.DrawEmpty()) { gd.Clear(XColor.Black); return; }
                if (_bench.DrawFloor(gd, pp.BackBufferWidth, pp.BackBufferHeight)) return;
            }
            _ctx.PreparePictures();     // stage layers kept as textures are made before the frame's target is bound
            _ctx.PrepareFaces();        // and so are the HUD's faces

            // Without multisampling the picture goes straight into the back buffer, letterboxed by the
            // viewport: an intermediate target and its blit cost a software rasteriser a full-screen
            // fill and copy every frame for nothing.
            bool direct = _msaa == 0;
            bool error = _errorTitle != null;
            var bg = error ? new XColor(12, 14, 22) : ToX(Camera2D.background);
            int tw, th;
            bool bars = false;
            if (direct)
            {
                if (_target != null) { _target.Dispose(); _target = null; }
                gd.SetRenderTarget(null);
                gd.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
                bars = _view.Width != pp.BackBufferWidth || _view.Height != pp.BackBufferHeight;
                if (bars) gd.Clear(XColor.Black);
                gd.Viewport = new Viewport(_view);
                tw = _view.Width; th = _view.Height;
                if (bars)
                {
                    _ctx.Begin(tw, th);
                    _ctx.Rect(new RectF(0, 0, Camera2D.VirtualWidth, Camera2D.VirtualHeight), FromX(bg));
                    _ctx.End();
                }
            }
            else
            {
                EnsureTarget();
                gd.SetRenderTarget(_target);
                gd.Clear(bg);
                tw = _target!.Width; th = _target.Height;   // EnsureTarget made it
            }
            _ctx.Begin(tw, th);
            if (direct && !bars) _ctx.ClearFirst(bg);      // skipped when the stage's sky covers the screen
            long drawStart = Stopwatch.GetTimestamp();
            if (!error && !(_bench != null && _bench.SkipScene))
            {
                try
                {
                    Presentation.BeginWorldPass();           // the camera too is drawn between its states
                    _ctx.SetPass(RenderSpace.World, Camera2D.WorldToScreen);
                    long a = _alloc != null ? AllocMeter.Now : 0;
                    _bench?.PassStart();
                    _ctx.PlanStill();     // what the stage's opaque layers hide is not drawn
                    RenderList.DrawPass(_ctx, RenderSpace.World);
                    _ctx.EndStill();
                    long b = _alloc != null ? AllocMeter.Now : 0;
                    _ctx.SetPass(RenderSpace.Screen, NMat.Identity);
                    _bench?.PassStart();
                    RenderList.DrawPass(_ctx, RenderSpace.Screen);
                    if (_alloc != null)
                    {
                        long c = AllocMeter.Now;
                        _alloc.Add(AllocMeter.Part.World, b - a);
                        _alloc.Add(AllocMeter.Part.Screen, c - b);
                        _passBytes += c - a;
                    }
                }
                catch (DataError e) { ShowDataError(e); }
                catch (Exception e) { Crash(e); }
            }
            if (_errorTitle != null)
            {
                _ctx.End();
                var errBg = new XColor(12, 14, 22);
                if (!direct) gd.Clear(errBg);
                _ctx.Begin(tw, th);
                // straight into the back buffer the bars stay: cover the picture only
                if (direct) _ctx.Rect(new RectF(0, 0, Camera2D.VirtualWidth, Camera2D.VirtualHeight), FromX(errBg));
                ErrorScreen.Draw(_ctx, _errorTitle, _errorText ?? "");
            }
            _ctx.End();
            lastDrawCpuTicks = Stopwatch.GetTimestamp() - drawStart;
            gd.SetRenderTarget(null);
            // a failure while the window is still being sized leaves a stale viewport behind: always blit to the whole buffer
            gd.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);

            if (!direct)
            {
                gd.Clear(XColor.Black);
                _blit.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
                _blit.Draw(_target, _view, XColor.White);
                _blit.End();
            }
            if (!_drawn) { _drawn = true; BootClock.Mark("first picture"); }
            lastDrawCalls = gd.Metrics.DrawCount;
            lastPrimitives = gd.Metrics.PrimitiveCount;
            _bench?.AfterDraw();
            var shot = KeyScript.TakeShot();     // a --keys session asked for this frame
            if (shot != null) Screenshot(shot);

            if (_quitAfterDraw)
            {
                if (_opt.screenshot != null) Screenshot(_opt.screenshot);
                exitCode = _errorTitle != null ? _errorExit : 0;
                Exit();
            }
        }

        static XColor ToX(Platform.Color c) => new XColor(c.r, c.g, c.b, 1f);
        static Platform.Color FromX(XColor c) => new Platform.Color(c.R / 255f, c.G / 255f, c.B / 255f, 1f);

        void Screenshot(string file)
        {
            try
            {
                var pp = GraphicsDevice.PresentationParameters;
                int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
                var data = new XColor[w * h];
                GraphicsDevice.GetBackBufferData(data);
                for (int i = 0; i < data.Length; i++) data[i].A = 255;
                using var tex = new Texture2D(GraphicsDevice, w, h, false, SurfaceFormat.Color);
                tex.SetData(data);
                var dir = Path.GetDirectoryName(Path.GetFullPath(file));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using var fs = File.Create(file);
                tex.SaveAsPng(fs, w, h);
                Log.Info("screenshot written: " + file);
            }
            catch (Exception e)
            {
                Log.Error("could not write screenshot " + file + ": " + e.Message);
                if (exitCode == 0) _screenshotFailed = true;
            }
            finally
            {
                // reading the picture back binds (then deletes) its texture behind the device's back: without
                // this the next batch believes its atlas is still bound and every glyph samples nothing (black)
                GraphicsDevice.Textures[0] = null;
            }
        }
        bool _screenshotFailed;
        public bool screenshotFailed => _screenshotFailed;

        // ---------------------------------------------------------------- failures

        void ShowDataError(DataError e)
        {
            if (_errorTitle != null) return;
            Log.Error(e.Message);
            _errorTitle = "The game data could not be loaded";
            _errorText = e.Message;
            _errorExit = 2;
            exitCode = 2;      // also when the window is closed on the error screen
        }

        void Crash(Exception e)
        {
            if (_errorTitle != null) return;
            string? file = CrashLog.Write(_opt, e);
            Log.Error("unexpected error: " + e.GetType().Name + ": " + e.Message + (file != null ? " (details in " + file + ")" : ""));
            _errorTitle = "Something went wrong";
            _errorText = file != null ? "The details were saved to " + file : "The game has to close.";
            _errorExit = 1;
            exitCode = 1;
        }

        // ---------------------------------------------------------------- benchmark hooks
        internal DrawContext drawContext => _ctx!;   // made at the first picture, before any report
        internal int framesStepped => _frames;
        internal bool isDevScene => _opt.Has("draw-test");
    }
}
