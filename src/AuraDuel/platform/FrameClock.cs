#nullable enable
using System;

namespace AuraDuel.Platform
{
    /// <summary>
    /// Turns display ticks into whole simulation steps of exactly 1/45 s. Time is counted against the steps
    /// already run, so nothing drifts however the ticks fall; after a stall at most <see cref="MaxStepsPerTick"/>
    /// steps run and the rest of the lost time is dropped, so the fight slows for a moment instead of
    /// fast-forwarding or spiralling.
    /// </summary>
    public sealed class FrameClock
    {
        public const int StepsPerSecond = 45;
        public int MaxStepsPerTick = 4;

        double _time;          // display time, in steps
        long _steps;           // steps handed out
        /// <summary>Steps of time dropped after stalls.</summary>
        public long droppedSteps { get; private set; }

        /// <summary>Adds a display tick of <paramref name="seconds"/>; returns how many steps to run now.</summary>
        public int Advance(double seconds)
        {
            if (!(seconds > 0)) return 0;
            _time += seconds * StepsPerSecond;
            long due = (long)Math.Floor(_time + 1e-9) - _steps;
            if (due > MaxStepsPerTick)
            {
                droppedSteps += due - MaxStepsPerTick;
                _time -= due - MaxStepsPerTick;
                due = MaxStepsPerTick;
            }
            _steps += due;
            return (int)due;
        }

        /// <summary>How far the display is past the latest step, 0..1: the share of the way from the state
        /// before it to the latest one that the picture shows.</summary>
        public float Alpha => (float)Math.Clamp(_time - _steps + 1e-9, 0.0, 1.0);

        public long steps => _steps;
    }
}
