/*
 * Drives a real training fight frame by frame with injected pad states and key presses, and checks
 * trials, freeze and step, frame data and the dummy's modes. StartTraining boots the game and
 * returns the live TrainingTools, on which the fight tests then act; the player and the dummy are
 * read from its static members. For the trials, CloseIn brings the player within reach and Perform
 * turns the tracker's current step into buttons until the trial is done. Input goes in before the
 * Step that is to use it, so the order of those calls matters.
 */
using System.Linq;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Player;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Tests.Session;
using AuraDuel.UI;
using Xunit;
using Xunit.Abstractions;

namespace AuraDuel.Tests.Match
{
    /// <summary>The practice tools in a real training fight (KAITO against RYUGA).</summary>
    public class TrainingTests : BootTest
    {
        readonly ITestOutputHelper _out;
        public TrainingTests(ITestOutputHelper o) { _out = o; }

        /// <summary>
        /// The setup and seed are placed in static fields before Bootstrap.Start, which is given
        /// only the options. The tools are read only after the fight has started and run ten more
        /// frames.
        /// </summary>
        TrainingTools StartTraining()
        {
            FightScene.pending = new FightSetup { p1 = 1, p2 = 2, stage = 1, mode = GAME_MODE.TRANING };
            FightScene.fightSeed = 3;
            Bootstrap.Start(new GameOptions { dataDir = dataDir });
            StepUntil(() => IngameManager.IsAlive && IngameManager.I.isFightStarted, 3000, "fight started");
            Step(10);
            var t = TrainingTools.current;
            Assert.NotNull(t);
            return t;
        }

        /// <summary>
        /// Gives the index of the button's bit, which Perform shifts into the mask. A key not
        /// listed falls through to TRANSFORM.
        /// </summary>
        static int ButtonOf(INPUT_KEY k) => VirtualControls.IndexOf(k switch
        {
            INPUT_KEY.ATTACK => VirtualControls.ATTACK, INPUT_KEY.BLOCK => VirtualControls.BLOCK, INPUT_KEY.DASH => VirtualControls.DASH,
            INPUT_KEY.CHARGE => VirtualControls.CHARGE, INPUT_KEY.COMBO => VirtualControls.COMBO,
            INPUT_KEY.NORMAL_SKILL => VirtualControls.NORMAL_SKILL, INPUT_KEY.ULTIMATE_SKILL => VirtualControls.ULTIMATE_SKILL,
            _ => VirtualControls.TRANSFORM,
        });

        /// <summary>Plays the trial's steps as a player reads them: hold the step's held keys, tap its pressed ones,
        /// until the tracker moves on. Returns the frames it took, or −1.</summary>
        static int Perform(TrainingTools t, int maxFrames)
        {
            var tr = t.tracker;
            // No progress value equals −1, so the first pass counts as a new step and clears
            // heldFor.
            int stepAt = -1, heldFor = 0;
            for (int f = 0; f < maxFrames; f++)
            {
                // A new step starts its hold count again, so its pressed key waits until its own
                // held keys have been down.
                if (tr.progress != stepAt) { stepAt = tr.progress; heldFor = 0; }
                if (tr.done) return f;
                var step = tr.trial.steps[tr.progress];
                // The state is built anew each frame, so a key that is not set below counts as
                // released.
                var s = new VirtualControlState();
                // a step on hit: as a player would, wait until the last blow has landed
                var ds = TrainingTools.Dummy.GetStateID();
                // held keys first, the pressed key once they are held (two frames later)
                bool tap = heldFor++ >= 2 && f % 4 == 2 && (!step.need_hit_enemy || ds == STATE_ID.HIT || ds == STATE_ID.HIT_GRAB);
                // A tap lasts one frame in four, and the three frames between let the key up so
                // the next tap is a new press. A step begun at f = 0 taps at 2; one begun at f = 3
                // has held long enough at 5 but taps at 6.
                foreach (var k in step.key_list)
                {
                    int b = ButtonOf(k.key);
                    if (k.cmd == INPUT_CMD.HOLD || (k.cmd == INPUT_CMD.DOWN && tap)) s.buttons |= (ushort)(1 << b);
                }
                VirtualControls.Inject(s);
                Step();
            }
            // The loop tests done before it steps, so a trial finished by the very last Step is
            // caught here.
            return tr.done ? maxFrames : -1;
        }

        /// <summary>
        /// Starts from position 0 and moves the player right until the gap is 70 or less, giving up
        /// after 200 frames without failing. The signed gap needs the dummy to be on the right.
        /// </summary>
        static void CloseIn(TrainingTools t)
        {
            t.ResetPosition(0);
            Step(30);
            for (int i = 0; i < 200 && TrainingTools.Dummy.node.position.X - TrainingTools.Player.node.position.X > 70; i++)
            {
                VirtualControls.Inject(new VirtualControlState(1, 0, 0)); Step();
            }
            Step(10);
        }

        [Fact]
        public void ComboTrials_DrivenByInjectedInput_CompleteAndAreSaved()
        {
            var t = StartTraining();
            var name = TrainingTools.Player.fighterInfo.fighter_name;
            t.SelectTrial(0);
            // Skipping the first step, this makes sure that the trial really exercises the wait
            // for a landed hit in Perform.
            Assert.Contains(t.tracker.trial.steps.Skip(1), s => s.need_hit_enemy);   // a branch that needs a landed hit
            CloseIn(t);

            // part-way: the first step is ticked, the trial is not done
            Assert.True(Perform(t, 6) < 0);
            // Six frames run f from 0 to 5 and hold a single tap, at f = 2, so one step at most
            // can be ticked.
            Assert.Equal(1, t.tracker.progress);
            // The second call counts its frames from 0 again but carries on from the tracker's
            // progress, so the step already ticked stays ticked.
            Assert.True(Perform(t, 400) >= 0, "trial 1 not completed; progress " + t.tracker.progress);
            Assert.True(TrialProgress.IsDone(name, 0));
            Assert.False(TrialProgress.IsDone(name, 1));

            // more: a dash that needs the hit, and a hold of charge through three steps
            for (int i = 1; i <= 3; i++)
            {
                // Lets the moves of the previous trial run out before the next one is chosen.
                Step(120);
                t.SelectTrial(i);
                CloseIn(t);
                int f = Perform(t, 600);
                _out.WriteLine("trial " + (i + 1) + " [" + string.Join(",", t.tracker.trial.attacks) + "] done in " + f + " frames");
                Assert.True(f >= 0, "trial " + (i + 1) + " not completed; progress " + t.tracker.progress);
            }
            // Trial 0 and the three from the loop make four.
            Assert.Equal(4, TrialProgress.CountDone(name, t.trials.Count));

            // a new world over the same data folder still knows them
            Engine.Reset();
            // Preferences are opened again from the same folder after the reset, so the answer
            // below has to come from what was saved.
            Prefs.Open(dataDir);
            Assert.True(TrialProgress.IsDone(name, 3));
        }

        [Fact]
        public void Trials_ComeFromTheComboTable_ShownAsTheBoundKeys()
        {
            var info = Resources.LoadJson<FighterInfo>(FighterDataLoader.PathOf("KAITO"), cache: false);
            var trials = ComboTrial.For(info);
            Assert.True(trials.Count >= 3);
            Assert.All(trials, tr => Assert.True(tr.steps.Length >= 2));
            for (int i = 1; i < trials.Count; i++) Assert.True(trials[i - 1].steps.Length <= trials[i].steps.Length);   // easiest first
            // Each trial is reduced to its joined attack list; an attack string offered twice
            // would make the distinct count smaller.
            Assert.Equal(trials.Count, trials.Select(tr => string.Join(",", tr.attacks)).Distinct().Count());
            // First throws when no step has a held key, so the table must contain at least one.
            var withHold = trials.SelectMany(tr => tr.steps).First(s => s.key_list.Any(k => k.cmd == INPUT_CMD.HOLD));
            var text = ComboTrial.StepText(withHold, pad: false);
            Assert.StartsWith("hold ", text);
            // Rebinding the attack key must show in the keyboard text, while the pad text keeps
            // its own label.
            Bindings.SetKey(InputAction.Attack, 0, Key.F);
            Assert.Contains("F", ComboTrial.StepText(trials[0].steps[0], pad: false));
            Assert.Equal("A", ComboTrial.StepText(trials[0].steps[0], pad: true));
        }

        /// <summary>
        /// Counts its own updates, which gives the number of fight frames that ran, as opposed to
        /// the engine frames asked for with Step.
        /// </summary>
        sealed class FrameProbe : IngameObject { public int frames; public override void _Update(float dt) => frames++; }

        [Fact]
        public void FreezeAndStep_RunExactlyOneFightFrame()
        {
            var t = StartTraining();
            var probe = Node.Create("PROBE").AddComponent<FrameProbe>();
            var blue = TrainingTools.Player;
            Press(Key.F2);
            Assert.True(t.frozen && IngameLogic.I.isSystemPause);
            // The key stays down to the end of the test, so any fight frame that does run moves
            // the player and shows in X.
            Input.SetKey(Key.D, true);   // flying right, frozen: nothing moves
            float x = blue.node.position.X;
            int at = probe.frames;
            Step(10);
            Assert.Equal(x, blue.node.position.X);
            Assert.Equal(at, probe.frames);
            // Three more engine frames follow each press, so a step that let more than one fight
            // frame through would push the count past four.
            for (int i = 0; i < 4; i++) { Press(Key.F3); Step(3); }
            Assert.Equal(at + 4, probe.frames);            // one fight frame per press
            float moved = blue.node.position.X - x;
            Assert.True(moved > 0f);
            Step(10);
            // Exact equality is right here: with no fight frame run, the position is not computed
            // again.
            Assert.Equal(x + moved, blue.node.position.X);
            Press(Key.F2);               // and running again
            Step(5);
            Assert.False(IngameLogic.I.isSystemPause);
            Assert.True(blue.node.position.X > x + moved);
        }

        [Fact]
        public void FrameData_FromTheAttackNodes()
        {
            var t = StartTraining();
            var p = TrainingTools.Player;
            var fd = FrameData.Of(p.fighterInfo, p._animator.controller, 0);
            Assert.True(fd.startup > 0 && fd.active > 0);
            // Startup includes the first active frame, hence the −1. With startup 5, active 3 and
            // recovery 10 the total is 4 + 3 + 10 = 17.
            Assert.Equal(fd.total, fd.startup - 1 + fd.active + fd.recovery);
            Assert.True(fd.onBlock < 0);                       // a guard takes no stun here
            Assert.True(fd.onHit > fd.onBlock);
            t.showFrameData = true;
            CloseIn(t);
            VirtualControls.Inject(new VirtualControlState().With(VirtualControls.ATTACK));
            Step(3);
            // The null-conditional makes missing frame data fail as a mismatch with 0 instead of
            // throwing.
            Assert.Equal(0, t.frameData?.attackIndex);
            // the hit lands: who is free first is measured too
            StepUntil(() => t.measuredAdvantage.HasValue, 200, "a measured advantage");
            Assert.InRange(t.measuredAdvantage.Value, -60, 60);
            _out.WriteLine("attack 0: on hit " + fd.onHit + " from the data, " + t.measuredAdvantage + " measured");
        }

        [Fact]
        public void Dummy_BlocksAll_ThenPlaysBackTheRecording_AndTheCounterCounts()
        {
            var t = StartTraining();
            var red = TrainingTools.Dummy;
            t.showDamage = true;
            t.SetDummyMode(DummyMode.BlockAll);
            Step(3);
            Assert.Equal(STATE_ID.BLOCK, red.GetStateID());

            t.SetDummyMode(DummyMode.Stand);
            Step(40);
            Assert.NotEqual(STATE_ID.BLOCK, red.GetStateID());

            // hops off the ground and comes back
            float ground = red.node.position.Y;
            t.SetDummyMode(DummyMode.Jump);
            float top = ground;
            // The height is sampled after each frame because the hop is over before the loop ends;
            // only the highest value is kept.
            for (int i = 0; i < 60; i++) { Step(); top = System.Math.Max(top, red.node.position.Y); }
            Assert.True(top > ground + 40f, "the dummy did not hop");
            t.SetDummyMode(DummyMode.Stand);
            Step(60);
            // Compared to one decimal place, as landing need not restore the exact float.
            Assert.Equal(ground, red.node.position.Y, 1);

            // guards only once it has been hit
            t.SetDummyMode(DummyMode.BlockAfterFirstHit);
            Step(10);
            Assert.NotEqual(STATE_ID.BLOCK, red.GetStateID());
            // The hit is handed straight to the dummy, so this part does not depend on an attack
            // of the player's reaching it.
            red.OnGetHit(System.Numerics.Vector3.UnitX, new HitData { damage = 1f, stun_time = 0.2f, hit_type = HIT_TYPE.ATK_NORMAL });
            StepUntil(() => red.GetStateID() == STATE_ID.BLOCK, 40, "the dummy guarding after the hit");
            t.SetDummyMode(DummyMode.Stand);
            Step(60);

            // the player's own moves, recorded: fly up for half a second
            t.ToggleRecording();
            var up = new VirtualControlState(0, 1, 0);
            for (int i = 0; i < 25; i++) { VirtualControls.Inject(up); Step(); }
            t.ToggleRecording();
            // One recorded frame per Step between the two toggles.
            Assert.Equal(25, t.recordedFrames);
            float y = red.node.position.Y;
            t.TogglePlayback();
            // 15 frames stay inside the 25 recorded, so the dummy is checked while still on its
            // way up.
            Step(15);
            Assert.Equal(DummyMode.Playback, t.dummyMode);
            Assert.True(red.node.position.Y > y + 5f, "the dummy flies as the recording did");

            t.TogglePlayback();
            Assert.Equal(DummyMode.Stand, t.dummyMode);
            Step(30);

            // a recorded dash is dashed
            t.ToggleRecording();
            // The dash is down on frame 3 alone, with neutral input around it, so playback must
            // reproduce a press of a single frame.
            for (int i = 0; i < 12; i++) { VirtualControls.Inject(i == 3 ? new VirtualControlState().With(VirtualControls.DASH) : default); Step(); }
            t.ToggleRecording();
            t.TogglePlayback();
            bool dashed = false;
            // The state is checked after each frame and the result kept, since the dash may be
            // over by the last one.
            for (int i = 0; i < 12; i++) { Step(); dashed |= red.GetStateID() == STATE_ID.DASH; }
            Assert.True(dashed, "the dummy did not dash");
            t.TogglePlayback();
            t.ResetPosition(1);
            Assert.True(red.node.position.X < TrainingTools.Player.node.position.X);   // the dummy in the left corner
            // HP is read just before the hit, so the damage shown is compared with the HP really
            // lost and not with the nominal 1.
            int hp = red.HP;
            red.OnGetHit(System.Numerics.Vector3.UnitX, new HitData { damage = 1f, stun_time = 0.4f, hit_type = HIT_TYPE.ATK_NORMAL });
            Step(2);
            Assert.Equal(1, t.stringHits);
            Assert.Equal(hp - red.HP, t.stringDamage);
        }
    }
}
