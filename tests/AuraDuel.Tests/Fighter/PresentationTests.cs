/*
 * Tests what a fight shows and plays around the fighters: after-images, HUD hubs, the ground
 * shadow, pooled effects and sounds, and the data checks made while a fighter is installed. A test
 * mostly takes a blue and a red fighter from Duel, drives one handle or the whole engine in small
 * time steps, and reads the resulting state. Pools, DataManager and the resource cache are shared,
 * so setup order counts: the sound flag and the asset files are changed before Spawn, because
 * installation reads them. The tests that rewrite an asset file restore it and clear the cache in
 * a finally block.
 */
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Progress;
using Xunit;

namespace AuraDuel.Tests.Fighter
{
    public class PresentationTests : FighterTest
    {
        /// <summary>
        /// Drives the ghost handle by hand with 0.01 s updates, so spawning depends only on the
        /// cycle of 0.05 s and on whether the node has moved.
        /// </summary>
        [Fact]
        public void After_images_fade_newest_first_and_need_motion()
        {
            var (b, r) = Duel(-300, 300);
            var g = b.ghostFx;
            g.RunGhostFx(new Color(1, 1, 1, 0.8f), 0.05f, 10f);
            g.OnUpdate(0.01f);
            Assert.Single(g.ghostList);                        // the first one at once
            for (int i = 0; i < 20; i++) g.OnUpdate(0.01f);
            Assert.Single(g.ghostList);                        // standing still: no more

            // Six updates make 0.06 s, just past the 0.05 s cycle, so each 10-unit move yields one
            // more copy: 1 + 3 = 4.
            for (int i = 0; i < 3; i++)
            {
                b.node.position += new Vector3(10, 0, 0);
                for (int k = 0; k < 6; k++) g.OnUpdate(0.01f);
            }
            Assert.Equal(4, g.ghostList.Count);
            // Alpha follows the place in the list, not a copy's own age: 0.8 × (i + 1) / 4 for
            // four copies. A change in the number of copies therefore changes all four values.
            float[] expect = { 0.2f, 0.4f, 0.6f, 0.8f };        // oldest → newest
            for (int i = 0; i < 4; i++) Assert.Equal(expect[i], g.ghostList[i].sprRen.color.a, 4);
            Assert.True(g.ghostList[3].sprRen.flipX == !b.IsFacingRight);

            g.StopGhostFx();
            // 1100 updates make 11 s, longer than the 10 passed to RunGhostFx, so the last copy
            // has run out as well.
            for (int i = 0; i < 1100; i++) g.OnUpdate(0.01f);
            Assert.Empty(g.ghostList);                         // they keep fading after the stop, then go back
        }

        [Theory]
        [InlineData(0.05f, 4)]      // dash: a copy every fourth 1/45 s frame, not every third
        [InlineData(0.03f, 3)]      // hit and dead states
        public void After_image_cycle_counts_down_only_between_spawns(float cycle, int every)
        {
            // With 1/45 s (0.0222) frames and a 0.05 cycle, the frame after a spawn leaves 0.0278,
            // the next 0.0056, the third falls below zero, and the fourth spawns. With 0.03 the
            // countdown is spent after two frames, so the third spawns.
            var (b, r) = Duel(-300, 300);
            var g = b.ghostFx;
            g.RunGhostFx(new Color(1, 1, 1, 0.8f), cycle, 10f);
            var spawnFrames = new System.Collections.Generic.List<int>();
            for (int f = 0; f < 13; f++)
            {
                // Moving on every frame keeps the standing-still rule from holding back a copy,
                // which leaves the countdown as the only limit.
                b.node.position += new Vector3(5, 0, 0);
                // Growth of the list marks a spawn. This works because 13 frames last about 0.29
                // s, far below the 10 s life, so no copy leaves the list meanwhile.
                int before = g.ghostList.Count;
                g.OnUpdate(1f / 45f);
                if (g.ghostList.Count > before) spawnFrames.Add(f);
            }
            for (int i = 0; i < spawnFrames.Count; i++) Assert.Equal(i * every, spawnFrames[i]);
            // The loop above would pass on an empty list, so the number is checked too: frames 0,
            // 4, 8, 12 give 4 spawns, and 0, 3, 6, 9, 12 give 5.
            Assert.Equal(12 / every + 1, spawnFrames.Count);
        }

        [Fact]
        public void Hud_combo_counts_a_string_of_hits_and_starts_over_after_it()
        {
            var (b, r) = Duel(-300, 300);
            var hub = IngameHub.Build(Canvas.Create("HUD", 30).node, "BLUE_HUB", false, Color.White);
            Engine.Step();
            b.SetHitData(Hit(stun: 0.5f));
            // Five steps at 45 Hz last 0.11 s, well inside the 0.5 s stun, so the next hit finds
            // red still in its hit state and extends the string.
            void HitRed() { b.HitEnemy(r, Vector3.Zero); for (int i = 0; i < 5; i++) Engine.Step(); }
            HitRed(); HitRed(); HitRed();
            Assert.Equal(3, hub.comboCount);
            // 60 steps are 1.33 s, which outlasts the 0.5 s stun.
            for (int i = 0; i < 60; i++) Engine.Step();                      // recovered: the string is over
            Assert.NotEqual(STATE_ID.HIT, r.GetStateID());
            Assert.Equal(0, hub.comboCount);
            HitRed();
            Assert.Equal(1, hub.comboCount);
            // Only six steps have passed since the last hit, so red is still stunned and the count
            // of 1 cannot have been reset by recovery.
            b.HP -= 10; Engine.Step();                                     // the blue side's own damage is not its combo
            Assert.Equal(1, hub.comboCount);
        }

        [Fact]
        public void Hud_hubs_with_gauge_and_combo_draw_without_allocating()
        {
            var (b, r) = Duel(-300, 300);
            var canvas = Canvas.Create("HUD", 30).node;
            var blue = IngameHub.Build(canvas, "BLUE_HUB", false, Color.White);
            var red = IngameHub.Build(canvas, "RED_HUB", true, Color.White);
            blue.Initalize("KAITO", 0); red.Initalize("NOCTIS", 0);
            b.SetHitData(Hit(stun: 0.5f));
            var ctx = new NullDraw { charWidth = 0.6f };
            void Frame(int i)
            {
                // A hit every 6 frames (0.13 s) lands within the 0.5 s stun, so the combo text
                // stays in use, while the gauge value jumps among multiples of 6 and then wraps at
                // 100.
                if (i % 6 == 0) { b.HitEnemy(r, Vector3.Zero); b.TransformPower = i % 100; }
                Engine.Step();
                RenderList.DrawPass(ctx, RenderSpace.Screen);
            }
            for (int i = 0; i < 120; i++) Frame(i);          // warm: every combo number and gauge value drawn once
            // Without this check, hubs that drew nothing would pass the allocation test below.
            Assert.True(ctx.texts > 120);                   // the hubs were drawn
            long before = System.GC.GetAllocatedBytesForCurrentThread();
            // The index restarts at 0, so the gauge runs through the same values as in the
            // warm-up. The byte counter covers this thread only, and includes the engine step and
            // the hits as well as the drawing.
            for (int i = 0; i < 120; i++) Frame(i);
            Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
        }

        /// <summary>
        /// A zero time step shows that the shadow depends on the body's position alone. At height
        /// 50 the alpha is 0.5 × 0.6 = 0.3, and at height 100 the renderer is switched off.
        /// </summary>
        [Fact]
        public void Shadow_fades_with_height()
        {
            var (b, r) = Duel(-300, 300);
            var sh = b.shadowHandle;
            b.node.position = new Vector3(-300, 50, 0);
            sh.OnUpdate(0);
            Assert.True(sh.sprRender.enabled);
            Assert.Equal(0.5f * 0.6f, sh.sprRender.color.a, 4);
            Assert.Equal(new Vector3(-300, 0, 0), sh.shadow_trans.position);
            // The shadow has no parent, so a jump does not lift it; OnUpdate has to place it at
            // the body's x on the ground.
            Assert.Null(sh.shadow_trans.parent);
            b.node.position = new Vector3(-300, 100, 0);
            sh.OnUpdate(0);
            Assert.False(sh.sprRender.enabled);
        }

        [Fact]
        public void Effects_register_once_per_side_and_held_ones_follow_the_body()
        {
            var (b, r) = Duel(-300, 300);
            var b2 = Spawn(AuraDuel.Core.TEAM.BLUE, -500);      // a second blue fighter listing the same names
            var pool = Pool.Get(FighterPools.BLUE_FX_POOL);
            int count = 0;
            // Counted before anything is spawned, because a held effect is moved under fxPoint and
            // would no longer be a child of the pool's root.
            for (int i = 0; i < pool.root.childCount; i++) if (pool.root.GetChild(i).name == "HIT_SPARK_S") count++;
            Assert.Equal(FighterPools.EXPECTED_AT_ONCE, count);  // registered once: what a fight expects, not twice that

            // With need_hold the effect becomes a child of fxPoint, so its offset of 10 is carried
            // along by movement and turns to -10 when the fighter faces left.
            var held = b.fxHandle.SpawnFXTemplate(new SpawmEffectData
            {
                object_name = "HIT_SPARK_S", need_hold = true, offset = new Vector2(10, 5), scale = Vector2.One, time_destroy = 5,
            });
            Assert.Same(b.fxPoint, held.node.parent);
            b.node.position += new Vector3(100, 0, 0);
            Assert.Equal(b.fxPoint.position.X + 10, held.node.position.X, 3);
            b.FacingDirection(new Vector3(-1, 0, 0));          // mirrors with the body
            Assert.Equal(b.fxPoint.position.X - 10, held.node.position.X, 3);

            // Without need_hold the offset is applied once, at spawn. The fighter still faces left
            // here, hence X - 10, and the later move must leave the effect where it was.
            var loose = b.fxHandle.SpawnFXTemplate(new SpawmEffectData
            {
                object_name = "GROUND_SMASH", offset = new Vector2(10, 5), scale = Vector2.One, time_destroy = 5,
            });
            var at = loose.node.position;
            Assert.Equal(b.node.position.X - 10, at.X, 3);     // body-local offset, mirrored
            b.node.position += new Vector3(100, 0, 0);
            Assert.Equal(at, loose.node.position);

            b.AddFx(held);
            b.DespawnFX();
            Assert.False(held.node.activeSelf);
            // An effect left under fxPoint would go on moving and mirroring with this fighter
            // after its return to the pool.
            Assert.NotSame(b.fxPoint, held.node.parent);       // detached before going back
            Assert.Empty(b.fxList);
        }

        [Fact]
        public void Effect_ages_and_returns_to_the_pool()
        {
            var (b, r) = Duel(-300, 300);
            b.fxHandle.SpawnFxAtPosition("HIT_SPARK_S", new Vector3(1, 2, 0));
            var n = Pool.Get(FighterPools.BLUE_FX_POOL).root.Find("HIT_SPARK_S");
            var fx = n.GetComponent<BaseFX>();
            Assert.True(n.activeSelf);
            // 50 steps are 1.11 s, just past the effect's life. Its return must also take it out
            // of the list of in-game objects.
            Steps(50);                                         // authored life 1 s
            Assert.False(n.activeSelf);
            Assert.DoesNotContain(fx, IngameLogic.I._ingameObjects);
        }

        [Fact]
        public void Sound_off_at_installation_keeps_the_fighter_silent()
        {
            DataManager.I.ToString();
            var dm = DataManager.I;
            // The flag has to be off before Spawn: installation copies it into isMute and skips
            // pooling the sounds, which is why no template exists afterwards.
            typeof(DataManager).GetField("isSoundOn_", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance).SetValue(dm, false);
            var f = Spawn(AuraDuel.Core.TEAM.BLUE, 0);
            Assert.True(f.soundHandle.isMute);
            Assert.Null(f.soundHandle.SpawmSound(new SpawmSoundData { object_name = "HIT_LIGHT" }));
            Assert.False(Pool.Get(GameConfig.SOUND_FX_POOL).HasTemplate("HIT_LIGHT"));
        }

        [Fact]
        public void A_name_without_a_template_is_a_data_error_naming_the_file()
        {
            var (b, r) = Duel(-300, 300);
            var e = Assert.Throws<DataError>(() => b.fxHandle.SpawnFxAtPosition("NO_SUCH_FX", Vector3.Zero));
            Assert.Contains("FIGHTER_INFO/" + FORM, e.Message);
            Assert.Contains("NO_SUCH_FX", e.Message);

            // The first name is valid, so the error must point at the second entry, and the index
            // in the field is zero-based: effect_resource[1].
            var res = new ResourcesInfo { effect_resource = new[] { "HIT_SPARK_S", "MISSING_FX" }, sourceFile = "assets/FIGHTER_INFO/X_R.json" };
            var e2 = Assert.Throws<DataError>(() => b.fxHandle.InstallizeFX(res));
            Assert.Equal("assets/FIGHTER_INFO/X_R.json", e2.file);
            Assert.Equal("effect_resource[1]", e2.field);
            Assert.Contains("EFFECTS/MISSING_FX", e2.Message);

            var e3 = Assert.Throws<DataError>(() => b.soundHandle.PlaySound("NO_SUCH_SOUND"));
            Assert.Contains("SOUNDS/NO_SUCH_SOUND", e3.Message);
        }
    

        /// <summary>The resource list a fighter installs from: a missing template, a missing sound with
        /// the sound off, or a spawn the list forgot stop the installation with the file and the entry.</summary>
        [Theory]
        [InlineData("\"effect_resource\": [\"HIT_SPARK_S\", \"HIT_SPARK_BLOCK\", \"GROUND_SMASH\", \"NO_SUCH_FX\"], \"sound_list\": [\"HIT_LIGHT\", \"TELEPORT\", \"JUMP_LANDING\", \"BLOCK\"]", "effect_resource[3]", "EFFECTS/NO_SUCH_FX")]
        [InlineData("\"effect_resource\": [\"HIT_SPARK_S\", \"HIT_SPARK_BLOCK\", \"GROUND_SMASH\"], \"sound_list\": [\"HIT_LIGHT\", \"TELEPORT\", \"JUMP_LANDING\", \"NO_SUCH_SOUND\", \"BLOCK\"]", "sound_list[3]", "SOUNDS/NO_SUCH_SOUND")]
        [InlineData("\"effect_resource\": [\"HIT_SPARK_BLOCK\", \"GROUND_SMASH\"], \"sound_list\": [\"HIT_LIGHT\", \"TELEPORT\", \"JUMP_LANDING\", \"BLOCK\"]", "effect_resource", "'HIT_SPARK_S' is spawned by hit_list[0].hit_fx")]
        [InlineData("\"effect_resource\": [\"HIT_SPARK_S\", \"HIT_SPARK_BLOCK\", \"GROUND_SMASH\"], \"sound_list\": [\"HIT_LIGHT\", \"TELEPORT\", \"BLOCK\"]", "sound_list", "'JUMP_LANDING' is spawned by landings")]
        public void A_broken_resource_list_stops_the_installation(string lists, string field, string named)
        {
            var file = System.IO.Path.Combine(Resources.assetsRoot, "FIGHTER_INFO", FORM + "_R.json");
            // Read before the try, so the finally block has the full text to write back whatever
            // fails in between.
            var original = System.IO.File.ReadAllText(file);
            try
            {
                System.IO.File.WriteAllText(file, "{ " + lists + ", \"skill_resource\": [] }");
                // Without this, Spawn could be served the list cached from the intact file. The
                // file on disk is shared, so nothing else may load this form while it is altered.
                Resources.ClearCache();
                // with the sound off the sounds are never pooled, but the list is still checked
                typeof(DataManager).GetField("isSoundOn_", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance).SetValue(DataManager.I, false);
                var e = Assert.Throws<DataError>(() => Spawn(AuraDuel.Core.TEAM.BLUE, 0));
                Assert.EndsWith("FIGHTER_INFO/" + FORM + "_R.json", e.file);
                // A listed name with no template is reported by its index, such as sound_list[3]
                // for the fourth entry. A spawned name that the list lacks has no entry to point
                // at, so the field is the bare list name.
                Assert.Equal(field, e.field);
                Assert.Contains(named, e.Message);
            }
            finally
            {
                // The file comes first and the cache second, so that the next load reads the
                // restored text.
                System.IO.File.WriteAllText(file, original);
                Resources.ClearCache();
            }
        }
    

        [Fact]
        public void An_animator_without_a_state_the_fighter_plays_stops_the_installation()
        {
            var file = System.IO.Path.Combine(Resources.assetsRoot, "ANIMATOR", FORM + ".json");
            var original = System.IO.File.ReadAllText(file);
            try
            {
                // The quotes and colon limit the replacement to a key named exactly IDLE; a value
                // "IDLE" elsewhere is left alone. If the key were absent the file would stay
                // intact and the Throws below would fail.
                System.IO.File.WriteAllText(file, original.Replace("\"IDLE\":", "\"IDLE_RENAMED\":"));
                Resources.ClearCache();
                var e = Assert.Throws<DataError>(() => Spawn(AuraDuel.Core.TEAM.BLUE, 0));
                Assert.EndsWith("ANIMATOR/" + FORM + ".json", e.file);
                Assert.Contains("no state IDLE", e.Message);
            }
            finally
            {
                System.IO.File.WriteAllText(file, original);
                Resources.ClearCache();
            }
        }
    }
}
