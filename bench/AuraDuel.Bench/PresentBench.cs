using System;
using AuraDuel.Platform;

namespace AuraDuel.Bench
{
    /// <summary>
    /// --present-report: the 45 Hz world shown on 60 and 144 Hz displays, on simulated clocks. "Before" is a
    /// picture drawn per step and shown at the next refresh; "after" is the display-rate loop of the host
    /// (<see cref="FrameClock"/>, input read before the steps, each picture drawn between the last two steps).
    /// Prints steps per picture, the spread of motion per refresh of something moving at a constant speed,
    /// and the latency from a key press to the first refresh that shows its effect.
    /// </summary>
    static class PresentBench
    {
        public static int Run()
        {
            Console.WriteLine("| display | loop | steps per picture | motion per refresh (share of one step): min / mean / max | key to picture, refreshes: mean / max |");
            Console.WriteLine("|---|---|---|---|---|");
            foreach (int hz in new[] { 60, 144 })
            {
                Before(hz);
                After(hz);
            }
            return 0;
        }

        const int Seconds = 20;

        static void Before(int hz)
        {
            // a step at k/45 s, its picture up from the first refresh after it until the next picture
            int refreshes = hz * Seconds;
            var shown = new double[refreshes];          // world time each refresh shows
            int k = 0; double showing = 0;
            for (int j = 0; j < refreshes; j++)
            {
                double t = (double)j / hz;
                while ((k + 1) / 45.0 < t) { k++; showing = k; }  // steps drawn before this refresh
                shown[j] = showing;
            }
            string motion = Motion(hz, shown);
            var rng = new Random(1);
            double sum = 0, max = 0; int n = 20000;
            for (int i = 0; i < n; i++)
            {
                double e = rng.NextDouble() * (Seconds - 1);
                double tick = Math.Ceiling(e * 45.0) / 45.0;            // the step that reads it
                double show = (Math.Floor(tick * hz) + 1) / hz;          // the refresh its picture goes up at
                double r = (show - e) * hz; sum += r; max = Math.Max(max, r);
            }
            Console.WriteLine(string.Format("| {0} Hz | before: a picture per step | 1 (each up for {6} refreshes) | {1} | {2:0.00} / {3:0.00} |", hz, motion, sum / n, max, 0, 0, hz == 60 ? "1 or 2" : "3 or 4"));
        }

        static void After(int hz)
        {
            int refreshes = hz * Seconds;
            var clock = new FrameClock();
            var shown = new double[refreshes];
            var stepsAt = new int[refreshes];
            var alphaAt = new float[refreshes];
            int most = 0, least = int.MaxValue;
            for (int j = 0; j < refreshes; j++)
            {
                int s = clock.Advance(1.0 / hz);
                stepsAt[j] = s; most = Math.Max(most, s); least = Math.Min(least, s);
                alphaAt[j] = clock.Alpha;
                shown[j] = clock.steps - 1 + clock.Alpha;               // between the last two states
            }
            string motion = Motion(hz, shown);
            // a key pressed at e is read by the first refresh tick after it that runs a step; that picture
            // shows it if it is drawn any way past the state before the step, else the next one does
            var rng = new Random(1);
            double sum = 0, max = 0; int n = 20000;
            for (int i = 0; i < n; i++)
            {
                double e = rng.NextDouble() * (Seconds - 1);
                int j = (int)Math.Ceiling(e * hz);
                while (j < refreshes && stepsAt[j] == 0) j++;
                if (j < refreshes && alphaAt[j] < 1e-4f) j++;
                double show = (j + 1.0) / hz;
                double r = (show - e) * hz; sum += r; max = Math.Max(max, r);
            }
            Console.WriteLine(string.Format("| {0} Hz | after: display rate, interpolated | {1} to {2} | {3} | {4:0.00} / {5:0.00} |", hz, least, most, motion, sum / n, max));
        }

        static string Motion(int hz, double[] shown)
        {
            double min = double.MaxValue, max = 0, sum = 0; int n = 0;
            for (int j = hz; j < shown.Length; j++)
            {
                double d = shown[j] - shown[j - 1];
                min = Math.Min(min, d); max = Math.Max(max, d); sum += d; n++;
            }
            return string.Format("{0:0.000} / {1:0.000} / {2:0.000}", min, sum / n, max);
        }
    }
}
