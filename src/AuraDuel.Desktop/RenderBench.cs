using System;
using System.Diagnostics;
using AuraDuel.Core;
using AuraDuel.Match;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace AuraDuel.Desktop
{
    /// <summary>
    /// --bench-render N: after a warm-up, times N frames of each kind, twice, back to back and unthrottled:
    /// empty (clear + present, the yardstick on this machine), pipeline (our target and blit, no scene)
    /// and game (step + full draw + present). Prints the ratios to the empty frame, draw calls and
    /// managed bytes per frame. --bench-floor adds frames of one full-screen picture, blended and then
    /// opaque: the price of a single layer on this renderer, against which the game frame can be read.
    /// </summary>
    sealed class RenderBench
    {
        enum Kind { Empty, Pipeline, Game, Blended, Opaque }
        const int Kinds = (int)Kind.Opaque + 1;
        static readonly Kind[] Standard = { Kind.Empty, Kind.Pipeline, Kind.Game, Kind.Empty, Kind.Pipeline, Kind.Game };
        static readonly Kind[] WithFloor = { Kind.Empty, Kind.Pipeline, Kind.Game, Kind.Blended, Kind.Opaque,
                                             Kind.Empty, Kind.Pipeline, Kind.Game, Kind.Blended, Kind.Opaque };
        readonly Kind[] Phases;
        Texture2D? _floorPicture;
        SpriteBatch? _floorBatch;

        readonly GameHost _host;
        readonly int _n, _warmup;
        int _phase = -1, _inPhase;
        long _t0, _b0;
        readonly double[] _ms = new double[Kinds];
        readonly long[] _bytes = new long[Kinds];
        readonly long[] _present = new long[Kinds], _presentN = new long[Kinds];
        long _device, _prims, _drawCpu, _drawCalls, _drawBytes, _drawBytesStart;
        int _drawSamples;
        int _sceneAt = -1;
        readonly bool _wantFight;
        // each frame's own length (from one update to the next), per kind, for the median and p99
        readonly double[][] _frameMs = new double[Kinds][];
        readonly int[] _frameCount = new int[Kinds];
        long _last;
        // --bench-by-renderer: per (pass, renderer type, node name), summed over the game frames
        readonly System.Collections.Generic.Dictionary<(AuraDuel.Platform.RenderSpace, Type, string), (long tris, long calls, long ticks)>? _per;
        long _markTris, _markTicks;
        int _markCalls;

        public RenderBench(GameHost host, GameOptions opt)
        {
            _host = host;
            _n = int.TryParse(opt.Get("bench-render"), out var n) && n > 0 ? n : 600;
            _warmup = int.TryParse(opt.Get("bench-warmup"), out var w) && w >= 0 ? w : 120;
            // warm up from the moment the scene to measure is there: the fight once started, else the main menu
            if (opt.fight != null) FightScene.sceneBuilt += _ => _sceneAt = _host.framesStepped;
            _wantFight = opt.fight != null;
            Phases = opt.Has("bench-floor") ? WithFloor : Standard;
            for (int k = 0; k < Kinds; k++) _frameMs[k] = new double[_n * 2];
            if (opt.Get("bench-hide") is string hide) AuraDuel.Platform.RenderList.hidden = hide.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (opt.Has("bench-by-renderer"))
            {
                _per = new();
                AuraDuel.Platform.RenderList.drawn = Drawn;
            }
            host.IsFixedTimeStep = false;
            host.graphics.SynchronizeWithVerticalRetrace = false;
        }

        Kind kind => _phase >= 0 && _phase < Phases.Length ? Phases[_phase] : Kind.Game;

        /// <summary>Called at the start of every update; true = skip the game step this frame.</summary>
        public bool Update()
        {
            long now = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
            if (_phase >= 0 && _phase < Phases.Length && _inPhase > 0)
            {
                int k = (int)kind;
                if (_frameCount[k] < _frameMs[k].Length) _frameMs[k][_frameCount[k]++] = (now - _last) * 1000.0 / Stopwatch.Frequency;
            }
            _last = now;
            if (_phase == -1)
            {
                if (_sceneAt < 0 && !_wantFight && (Bootstrap.MainMenuReady || _host.isDevScene)) _sceneAt = _host.framesStepped;
                // a fight is measured once it is under way: the intro's zooming call-outs rasterise each
                // text size they pass through once, which is start-up work, not a steady frame's
                if (_sceneAt >= 0 && _wantFight && IngameManager.IsAlive && !IngameManager.I.isFightStarted) _sceneAt = _host.framesStepped;
                if (_sceneAt < 0 || _host.framesStepped < _sceneAt + _warmup) return false;
                Next(now, bytes);
            }
            else if (++_inPhase >= _n)
            {
                _ms[(int)kind] += (now - _t0) * 1000.0 / Stopwatch.Frequency / _n;
                _bytes[(int)kind] += (bytes - _b0) / _n;
                Next(now, bytes);
            }
            if (_phase >= Phases.Length) { Report(); _host.exitCode = 0; _host.Exit(); return true; }
            return kind != Kind.Game;
        }

        /// <summary>Called as each pass starts: what the next renderer hands over is counted from here.</summary>
        public void PassStart()
        {
            if (_per == null) return;
            var dc = _host.drawContext;
            _markTris = dc.trianglesSoFar; _markCalls = dc.flushes; _markTicks = Stopwatch.GetTimestamp();
        }

        // a renderer's triangles reach the device when the batch is next cut, so draw calls and time are
        // charged to whoever cut it: a guide to where the cost is, not an exact split
        void Drawn(AuraDuel.Platform.Renderer r)
        {
            if (_per == null || _phase < 0 || kind != Kind.Game) return;
            var dc = _host.drawContext;
            long now = Stopwatch.GetTimestamp(), tris = dc.trianglesSoFar;
            int calls = dc.flushes;
            var key = (r.space, r.GetType(), r.node.name);
            _per.TryGetValue(key, out var v);
            _per[key] = (v.tris + tris - _markTris, v.calls + Math.Max(0, calls - _markCalls), v.ticks + now - _markTicks);
            _markTris = tris; _markCalls = calls; _markTicks = now;
        }

        void Next(long now, long bytes) { _phase++; _inPhase = 0; _t0 = now; _b0 = bytes; }

        /// <summary>Called at the start of every draw; true = clear only.</summary>
        public bool DrawEmpty()
        {
            if (_phase >= 0 && kind == Kind.Game) _drawBytesStart = GC.GetAllocatedBytesForCurrentThread();
            _host.drawContext.deviceTicks = 0;
            return _phase >= 0 && kind == Kind.Empty;
        }

        /// <summary>
        /// True = this frame only shows one full-screen picture (--bench-floor), drawn here. The picture has
        /// soft and clear parts like a stage layer's, so the blended frame pays for reading what is below.
        /// </summary>
        public bool DrawFloor(GraphicsDevice gd, int width, int height)
        {
            if (_phase < 0 || (kind != Kind.Blended && kind != Kind.Opaque)) return false;
            if (_floorPicture == null)
            {
                int w = 256, h = 256;
                var px = new XColor[w * h];
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        int a = (x / 32 + y / 32) % 3 == 0 ? 0 : (y % 64 < 8 ? 128 : 255);   // premultiplied
                        px[y * w + x] = new XColor(a * x / w, a / 3, a * y / h, a);
                    }
                _floorPicture = new Texture2D(gd, w, h);
                _floorPicture.SetData(px);
                _floorBatch = new SpriteBatch(gd);
            }
            gd.Clear(XColor.Black);
            var blend = kind == Kind.Blended ? BlendState.AlphaBlend : BlendState.Opaque;
            _floorBatch!.Begin(SpriteSortMode.Deferred, blend, SamplerState.LinearClamp,
                               DepthStencilState.None, RasterizerState.CullNone);
            // stretched a little and off the pixel grid, as a kept layer is drawn while the camera moves
            _floorBatch.Draw(_floorPicture, new XRect(-3, -2, width + 6, height + 4), XColor.White);
            _floorBatch.End();
            return true;
        }

        /// <summary>True = run the target and blit but draw no renderers.</summary>
        public bool SkipScene => _phase >= 0 && kind == Kind.Pipeline;

        /// <summary>Called after each present with the ticks it took: how long the window waited for the picture.</summary>
        public void Presented(long ticks)
        {
            if (_phase < 0 || _phase >= Phases.Length) return;
            _present[(int)kind] += ticks; _presentN[(int)kind]++;
        }

        public void AfterDraw()
        {
            if (_phase < 0 || kind != Kind.Game) return;
            _drawCalls += _host.lastDrawCalls;
            _prims += _host.lastPrimitives;
            _drawCpu += _host.lastDrawCpuTicks;
            _device += _host.drawContext.deviceTicks;
            _drawBytes += GC.GetAllocatedBytesForCurrentThread() - _drawBytesStart;
            _drawSamples++;
        }

        double PresentMs(int k) => _presentN[k] > 0 ? _present[k] * 1000.0 / Stopwatch.Frequency / _presentN[k] : 0;

        double Percentile(int k, double q)
        {
            int n = _frameCount[k];
            if (n == 0) return 0;
            var a = new double[n];
            Array.Copy(_frameMs[k], a, n);
            Array.Sort(a);
            return a[Math.Min(n - 1, (int)(q * n))];
        }

        void Report()
        {
            double empty = _ms[0] / 2, pipe = _ms[1] / 2, game = _ms[2] / 2;
            Console.WriteLine("render bench: " + _n + " frames per phase (x2), msaa " + _host.msaaSamples + "x, "
                              + _host.GraphicsDevice.PresentationParameters.BackBufferWidth + "x" + _host.GraphicsDevice.PresentationParameters.BackBufferHeight);
            Console.WriteLine("  anti-aliasing: " + _host.antiAliasing);
            if (_host.bootToMenuMs >= 0) Console.WriteLine("  window to main menu: " + _host.bootToMenuMs.ToString("0") + " ms");
            Console.WriteLine("  empty frame (clear+present):     " + empty.ToString("0.000") + " ms  (1.00)");
            Console.WriteLine("  pipeline frame (target+blit):    " + pipe.ToString("0.000") + " ms  (" + (pipe / empty).ToString("0.00") + ")");
            Console.WriteLine("  game frame (step+draw+present):  " + game.ToString("0.000") + " ms  (" + (game / empty).ToString("0.00") + ")");
            Console.WriteLine("  ratio game/empty: " + (game / empty).ToString("0.00"));
            if (Phases == WithFloor)
            {
                double b50 = Percentile((int)Kind.Blended, 0.5), o50 = Percentile((int)Kind.Opaque, 0.5), em = Percentile(0, 0.5);
                Console.WriteLine("  one full-screen picture, median: blended " + b50.ToString("0.000") + " ms (" + (b50 / em).ToString("0.00")
                                  + "), opaque " + o50.ToString("0.000") + " ms (" + (o50 / em).ToString("0.00") + ")");
            }
            double e50 = Percentile(0, 0.5), g50 = Percentile(2, 0.5), e99 = Percentile(0, 0.99), g99 = Percentile(2, 0.99);
            Console.WriteLine("  per frame, median / p99: empty " + e50.ToString("0.000") + " / " + e99.ToString("0.000") + " ms, game "
                              + g50.ToString("0.000") + " / " + g99.ToString("0.000") + " ms; median ratio " + (g50 / e50).ToString("0.00")
                              + ", p99 ratio " + (g99 / e99).ToString("0.00"));
            Console.WriteLine("  of which draw submission (CPU): " + (_drawSamples > 0 ? _drawCpu * 1000.0 / Stopwatch.Frequency / _drawSamples : 0).ToString("0.000") + " ms");
            Console.WriteLine("    in the device's draw calls: " + (_drawSamples > 0 ? _device * 1000.0 / Stopwatch.Frequency / _drawSamples : 0).ToString("0.000") + " ms");
            Console.WriteLine("  waiting in present: empty " + PresentMs(0).ToString("0.000") + " ms, game " + PresentMs(2).ToString("0.000") + " ms");
            Console.WriteLine("  draw calls per game frame: " + (_drawSamples > 0 ? (double)_drawCalls / _drawSamples : 0).ToString("0.0")
                              + ", triangles: " + (_drawSamples > 0 ? _prims / _drawSamples : 0));
            if (_per != null && _drawSamples > 0)
            {
                Console.WriteLine("  per renderer, per game frame (draw calls and time go to whoever cut the batch):");
                var rows = new System.Collections.Generic.List<((AuraDuel.Platform.RenderSpace space, Type type, string name) k, (long tris, long calls, long ticks) v)>();
                foreach (var kv in _per) rows.Add((kv.Key, kv.Value));
                rows.Sort((a, b) => b.v.tris.CompareTo(a.v.tris));
                foreach (var (k, v) in rows)
                    Console.WriteLine("    " + (v.tris / _drawSamples).ToString().PadLeft(6) + " triangles " + ((double)v.calls / _drawSamples).ToString("0.0").PadLeft(5)
                                      + " calls " + (v.ticks * 1000.0 / Stopwatch.Frequency / _drawSamples).ToString("0.000") + " ms  " + k.space + " " + k.name + " (" + k.type.Name + ")");
            }
            var dc = _host.drawContext;
            Console.WriteLine("  stage pictures kept as textures: " + dc.keptPictures + ", " + (dc.keptTexels * 4 / (1024.0 * 1024.0)).ToString("0.0")
                              + " MB, made in " + dc.pictureMakeMs.ToString("0") + " ms" + (dc.keepPictures ? "" : " (--live-stage)"));
            Console.WriteLine("  HUD faces kept in the atlas: " + dc.keptFaces + ", made in " + dc.faceAtlasWrites + " frames, started over " + dc.faceAtlasRestarts + " times");
            Console.WriteLine("  managed bytes per game frame: " + (_bytes[2] / 2) + " (in draw: " + (_drawSamples > 0 ? _drawBytes / _drawSamples : 0)
                              + "), per empty frame: " + (_bytes[0] / 2));
        }
    }
}
