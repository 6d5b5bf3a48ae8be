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
            if (opt.fight != null)
            {
                // bot against bot: the opponent's brain and the player's autopilot
                if (opt.botLevel < 0) opt.botLevel = 2;
                opt.mode ??= "TRANING";   // nobody is defeated, so the fight runs as long as we measure
                name = "fight " + opt.fight[0] + " vs " + opt.fight[1] + " on stage " + opt.fight[2] + ", " + opt.mode + ", bot level " + opt.botLevel + " against the autopilot";
                var h = FightHarness.Start(opt);
                int f = 0;
                while (!h.ready && f < maxFrames) { Engine.Step(Time.FixedDelta); f++; }
                if (!h.ready) throw new System.InvalidOperationException("the fight did not become ready in " + maxFrames + " frames");
                Autopilot.Attach(h.blue);
                return -1;
            }
            name = "main menu";
            Bootstrap.Start(opt);
            int frames = 0;
            while (!Bootstrap.MainMenuReady && frames < maxFrames) { Engine.Step(Time.FixedDelta); frames++; }
            return Bootstrap.MainMenuReady ? frames : -1;
        }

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
