/*
 * Checks that a fighter takes its HP, damage and next form from the loaded tables, and how saved
 * unlocks, the boost item and a transformation change them. The constructor builds the world the
 * spawning relies on, and SpawnKaito then runs the fighter's setup coroutine to its end. Save data
 * and the boost flag live in shared managers and are read while a form is loaded, so a test sets
 * them before spawning or loads the form again.
 */
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Progress;
using Xunit;

namespace AuraDuel.Tests.Fighter
{
    /// <summary>Form numbers from the authored tables: KAITO (power 1: 1000 hp, damage 16) → KAITO_AWAKENED
    /// (101: 1250 hp, damage 15, def 6).</summary>
    public class PowerDataTests : WorldTest
    {
        /// <summary>
        /// xUnit creates a new instance for each test, so this runs before each of them. Tables,
        /// templates, pools and the current map have to be in place before a warrior is spawned.
        /// </summary>
        public PowerDataTests()
        {
            Log.toConsole = false;
            ConfigDataManager.LoadAllNow();
            FightHarness.RegisterTemplates();
            Pool.Create(GameConfig.SOUND_FX_POOL); Pool.Create(FighterPools.BLUE_FX_POOL); Pool.Create(FighterPools.RED_FX_POOL);
            var stage = Resources.Instantiate("STAGE/SUNSET_PLAINS", Node.Create("ARENA"));
            IngameManager.I.currentMap = stage.GetComponent<MapInfo>();
        }

        static BaseFighter SpawnKaito(string template)
        {
            var f = IngameManager.I.SpawmWarrior(TEAM.BLUE, 1, template);
            // The setup is a coroutine and advances only as the engine steps. Should it not finish
            // within 40 steps, the assertion fails here and not later on half-loaded numbers.
            var h = f.StartCoroutine(f.DoInstallize());
            for (int i = 0; i < 40 && !f.installized; i++) Engine.Step();
            Assert.True(f.installized);
            return f;
        }

        [Fact]
        public void Next_form_of_the_player_needs_the_saved_record()
        {
            var npc = SpawnKaito(FighterTemplate.DUMMY_TEMPLATE_PATH);
            Assert.Equal(101, npc.next_transform);              // the opponent takes the table's word

            var p = SpawnKaito(GameConfig.PLAYER_TEMPLATE_PATH);
            Assert.Equal(0, p.next_transform);                  // nothing unlocked: no transformation
            Assert.False(p.CanTransfrom);

            DataManager.I.saveData = new GameSaveData();
            DataManager.I.saveData.freeTransform.Add(101);
            // Adding the unlock does not change next_transform by itself; the form has to be
            // loaded again for the record to be looked up.
            p.LoadPowerData(1, 101);
            Assert.Equal(101, p.next_transform);
        }

        [Fact]
        public void Boost_raises_the_players_numbers_at_spawn_and_on_transformation()
        {
            // Set before the spawn because the boost is added while the form's numbers are loaded:
            // 1000 + 100 HP and 16 + 0.5 damage.
            IngameManager.I.useBoostItem = true;
            DataManager.I.saveData = new GameSaveData();
            DataManager.I.saveData.unlockCharacter.Add(101);
            var p = SpawnKaito(GameConfig.PLAYER_TEMPLATE_PATH);
            Assert.Equal(1100, (int)p.maxHP);
            Assert.Equal(1100, p.HP);
            Assert.Equal(16.5f, p.base_damage);

            p.HP = 1100 - 30;
            p.Transform();
            // The boost is applied to the new form's table values, not on top of the boosted old
            // ones, so it counts once: 1250 + 100 and 15 + 0.5.
            Assert.Equal(1250 + 100, (int)p.maxHP);
            Assert.Equal(1250 - 30 + 100, p.HP);              // damage kept, then +100 for the boost
            Assert.Equal(15.5f, p.base_damage);
            Assert.Equal(300f, (float)p.maxKI);
            Assert.Equal(0, p.next_transform);                // 102 is neither unlocked nor free
            Assert.Equal("KAITO_AWAKENED", p.fighterInfo.fighter_name);
        }

        [Fact]
        public void Transformation_keeps_the_damage_taken_and_ends_in_idle()
        {
            var f = SpawnKaito(FighterTemplate.DUMMY_TEMPLATE_PATH);
            f.HP = 1000 - 30;
            f.KI = 150;
            f.Transform();
            Assert.Equal(1250, (int)f.maxHP);
            // The 30 points lost are carried over, not the share of the bar: 1250 - 30 = 1220. KI
            // passes through unchanged.
            Assert.Equal(1250 - 30, f.HP);
            Assert.Equal(150f, f.KI);
            Assert.Equal(102, f.next_transform);
            // The numbers change at once, but the transformation state still has to play out. The
            // loop waits for IDLE, at most 400 steps.
            for (int i = 0; i < 400 && f.GetStateID() != STATE_ID.IDLE; i++) Engine.Step();
            Assert.Equal(STATE_ID.IDLE, f.GetStateID());
            // Assert.Same asks for the very instance, so this also relies on Load handing out one
            // shared controller per path.
            Assert.Same(AnimatorController.Load("ANIMATOR/KAITO_AWAKENED"), f._animator.controller);
            Assert.True(Pool.Get(FighterPools.BLUE_FX_POOL).HasTemplate("AURA_TRANSFORM"));
        }
    }
}
