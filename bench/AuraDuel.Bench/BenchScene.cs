using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;

namespace AuraDuel.Bench
{
    /// <summary>What the headless benchmark steps.</summary>
    static class BenchScene
    {
        public static string name = "";

        /// <summary>Builds the scene; returns the frames it took to reach the main menu, or -1 when there is none.</summary>
        public static int Boot(GameOptions opt, int maxFrames)
        {
            if (opt.Has("baseline")) { Baseline(200); return -1; }
            Node director = null;
            clock.Restart();
            if (opt.fight != null)
            {
                // bot against bot: the opponent's brain and the player's autopilot
                if (opt.botLevel < 0) opt.botLevel = 2;
                opt.mode ??= "TRANING";   // nobody is defeated, so the fight runs as long as we measure
                name = "fight " + opt.fight[0] + " vs " + opt.fight[1] + " on stage " + opt.fight[2] + ", " + opt.mode + ", bot level " + opt.botLevel + " against the autopilot";
            }
            else name = "main menu";
            Bootstrap.Start(opt);
            if (opt.fight != null) FightScene.sceneBuilt += d => { director = d; if (!opt.Has("autopilot")) Simulation.attachPilot(d, opt.seed ?? 1); };
            int frames = 0, menuAt = -1;
            for (; frames < maxFrames; frames++)
            {
                if (menuAt < 0 && Bootstrap.MainMenuReady) { menuAt = frames; bootMs = clock.Elapsed.TotalMilliseconds; }
                if (menuAt >= 0 && (opt.fight == null || director != null)) break;
                Engine.Step(Time.FixedDelta);
            }
            if (opt.fight != null && director == null) throw new System.InvalidOperationException("the fight scene was not built within " + maxFrames + " frames");
            return menuAt;
        }

        /// <summary>Wall milliseconds from the start of the boot to the main menu.</summary>
        public static double bootMs;
        static readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

        /// <summary>An engine-only scene: nodes with a behaviour that moves them, to show the frame loop's own cost.</summary>
        static void Baseline(int count)
        {
            name = "engine baseline (" + count + " moving nodes)";
            for (int i = 0; i < count; i++) Node.Create("N" + i).AddComponent<Spin>();
        }

        sealed class Spin : Behaviour
        {
            protected internal override void Update()
            {
                var n = node;
                n.localRotation += 90f * Time.deltaTime;
                n.localPosition += new Vector3(Time.deltaTime, 0, 0);
            }
        }
    }
}
