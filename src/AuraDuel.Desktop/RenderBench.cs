using System;
using System.Diagnostics;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Desktop
{
    /// <summary>
    /// --bench-render N: after a warm-up, times N empty frames (clear + present) and N game frames
    /// (step + full draw + present), twice, back to back and unthrottled, then prints the ratio,
    /// draw calls and managed bytes per frame. The empty frame is the yardstick on this machine.
    /// </summary>
    sealed class RenderBench
    {
        readonly GameHost _host;
        readonly int _n, _warmup;
        int _phase = -1;          // -1 warm-up, 0/2 empty, 1/3 game, 4 done
        int _inPhase;
        long _t0, _b0;
        readonly double[] _ms = new double[4];
        readonly long[] _bytes = new long[4];
        long _drawCalls, _drawBytes, _drawBytesStart;
        int _drawSamples;

        public RenderBench(GameHost host, GameOptions opt)
        {
            _host = host;
            _n = int.TryParse(opt.Get("bench-render"), out var n) && n > 0 ? n : 600;
            _warmup = int.TryParse(opt.Get("bench-warmup"), out var w) && w >= 0 ? w : 120;
            host.IsFixedTimeStep = false;
            host.graphics.SynchronizeWithVerticalRetrace = false;
        }

        bool emptyPhase => _phase == 0 || _phase == 2;

        /// <summary>Called at the start of every update; true = skip the game step this frame.</summary>
        public bool Update()
        {
            long now = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
            if (_phase == -1)
            {
                if (_host.framesStepped < _warmup) return false;
                Next(now, bytes);
            }
            else if (++_inPhase >= _n)
            {
                _ms[_phase] = (now - _t0) * 1000.0 / Stopwatch.Frequency / _n;
                _bytes[_phase] = (bytes - _b0) / _n;
                Next(now, bytes);
            }
            if (_phase >= 4) { Report(); _host.exitCode = 0; _host.Exit(); return true; }
            return emptyPhase;
        }

        void Next(long now, long bytes) { _phase++; _inPhase = 0; _t0 = now; _b0 = bytes; }

        /// <summary>Called at the start of every draw; true = draw nothing (clear only).</summary>
        public bool DrawEmpty()
        {
            if (_phase == 1 || _phase == 3) _drawBytesStart = GC.GetAllocatedBytesForCurrentThread();
            return emptyPhase;
        }

        public void AfterDraw()
        {
            if (_phase != 1 && _phase != 3) return;
            _drawCalls += _host.lastDrawCalls;
            _drawBytes += GC.GetAllocatedBytesForCurrentThread() - _drawBytesStart;
            _drawSamples++;
        }

        void Report()
        {
            double empty = (_ms[0] + _ms[2]) * 0.5, game = (_ms[1] + _ms[3]) * 0.5;
            Console.WriteLine("render bench: " + _n + " frames per phase, msaa " + _host.msaaSamples + "x");
            Console.WriteLine("  empty frame (clear+present): " + empty.ToString("0.000") + " ms");
            Console.WriteLine("  game frame (step+draw+present): " + game.ToString("0.000") + " ms");
            Console.WriteLine("  ratio game/empty: " + (game / empty).ToString("0.00"));
            Console.WriteLine("  draw calls per frame: " + (_drawSamples > 0 ? (double)_drawCalls / _drawSamples : 0).ToString("0.0"));
            Console.WriteLine("  managed bytes per game frame: " + ((_bytes[1] + _bytes[3]) / 2) + " (of which in draw: " + (_drawSamples > 0 ? _drawBytes / _drawSamples : 0) + ")");
            Console.WriteLine("  managed bytes per empty frame: " + ((_bytes[0] + _bytes[2]) / 2));
        }
    }
}
