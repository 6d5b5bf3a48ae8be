using System.Collections.Generic;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Platform
{
    /// <summary>The frame walks visit only behaviours with callbacks of their own; the order of the
    /// calls must be the creation order all the same, with the same rules for late arrivals.</summary>
    public class EngineOrderTests : WorldTest
    {
        static readonly List<string> Log = new List<string>();

        abstract class Probe : Behaviour { public string id; }
        sealed class UpdateLate : Probe
        {
            protected internal override void Update() => Log.Add(id + ".U");
            protected internal override void LateUpdate() => Log.Add(id + ".L");
        }
        sealed class StartOnly : Probe { protected override void Start() => Log.Add(id + ".S"); }
        sealed class Silent : Probe { }
        sealed class LateOnly : Probe
        {
            public bool spawnOnce;
            protected internal override void LateUpdate()
            {
                Log.Add(id + ".L");
                // created during the late walk: not started, so no LateUpdate this frame
                if (spawnOnce) { spawnOnce = false; Make<StartUpdateLate>("H"); }
            }
        }
        sealed class StartUpdateLate : Probe
        {
            protected override void Start() => Log.Add(id + ".S");
            protected internal override void Update() => Log.Add(id + ".U");
            protected internal override void LateUpdate() => Log.Add(id + ".L");
        }
        sealed class Spawner : Probe
        {
            public bool spawnOnce = true;
            protected internal override void Update()
            {
                Log.Add(id + ".U");
                // created during the update walk: started and updated in the same frame
                if (spawnOnce) { spawnOnce = false; Make<StartUpdateLate>("F"); }
            }
        }

        static T Make<T>(string id) where T : Probe, new()
        {
            var b = Node.Create(id).AddComponent<T>();
            b.id = id;
            return b;
        }

        public EngineOrderTests() => Log.Clear();

        [Fact]
        public void Calls_run_in_creation_order_and_late_arrivals_follow_the_frame_rules()
        {
            Make<UpdateLate>("A");
            Make<StartOnly>("B");
            Make<Silent>("C");
            Make<LateOnly>("D").spawnOnce = true;
            Make<Spawner>("E");
            var g = Make<UpdateLate>("G");

            Engine.Step();
            Assert.Equal(new[] { "A.U", "B.S", "E.U", "G.U", "F.S", "F.U", "A.L", "D.L", "G.L", "F.L" }, Log);

            Log.Clear();
            Node.Destroy(g.node);          // still runs this frame, gone from the next
            Engine.Step();
            Assert.Equal(new[] { "A.U", "E.U", "G.U", "F.U", "H.S", "H.U", "A.L", "D.L", "G.L", "F.L", "H.L" }, Log);

            Log.Clear();
            Engine.Step();
            Assert.Equal(new[] { "A.U", "E.U", "F.U", "H.U", "A.L", "D.L", "F.L", "H.L" }, Log);
        }

        [Fact]
        public void A_behaviour_disabled_before_its_first_frame_starts_when_enabled_in_its_place()
        {
            var a = Make<StartUpdateLate>("A");
            var b = Make<StartUpdateLate>("B");
            Make<StartOnly>("C");
            a.enabled = false;
            Engine.Step();
            Assert.Equal(new[] { "B.S", "B.U", "C.S", "B.L" }, Log);

            Log.Clear();
            a.enabled = true;
            b.node.SetActive(false);
            Engine.Step();
            Assert.Equal(new[] { "A.S", "A.U", "A.L" }, Log);

            Log.Clear();
            b.node.SetActive(true);
            Engine.Step();
            Assert.Equal(new[] { "A.U", "B.U", "A.L", "B.L" }, Log);
        }
        sealed class Toggler : Probe
        {
            public System.Action act;
            protected internal override void Update() { Log.Add(id + ".U"); act?.Invoke(); act = null; }
        }

        [Fact]
        public void Switching_others_mid_walk_in_a_long_mostly_idle_list_takes_effect_by_position()
        {
            // a pool's worth of idle behaviours, so the switched ones sit in different words of the walk's flags
            var all = new List<Toggler>();
            for (int i = 0; i < 200; i++)
            {
                var t = Make<Toggler>("T" + i);
                all.Add(t);
                if (i != 70) t.enabled = false;
            }
            Engine.Step();
            Assert.Equal(new[] { "T70.U" }, Log);

            // switched on after the walk passed: next frame; ahead of it: this frame; off ahead of it: not at all
            all[10].enabled = all[130].enabled = true;
            all[70].act = () => { all[5].enabled = true; all[199].enabled = true; all[130].enabled = false; all[64].enabled = true; all[71].enabled = true; };
            Log.Clear();
            Engine.Step();
            Assert.Equal(new[] { "T10.U", "T70.U", "T71.U", "T199.U" }, Log);

            // destroying compacts the list: the flags must follow the behaviours to their new places
            Node.Destroy(all[2].node); Node.Destroy(all[6].node); Node.Destroy(all[100].node);
            Log.Clear();
            Engine.Step();
            Assert.Equal(new[] { "T5.U", "T10.U", "T64.U", "T70.U", "T71.U", "T199.U" }, Log);
            all[64].node.SetActive(false); all[150].enabled = true;
            Log.Clear();
            Engine.Step();
            Assert.Equal(new[] { "T5.U", "T10.U", "T70.U", "T71.U", "T150.U", "T199.U" }, Log);
        }
    }
}