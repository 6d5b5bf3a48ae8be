/*
 * Builds the shared world for the bot tests and spawns complete fighters into it. The constructor
 * registers the templates, loads the config data, creates the pools and sets up the map, and only
 * then can Spawn build a fighter, add it to the global fighter list and step the engine until it
 * is installed. Duel adds the remaining order on top: settings, prepare, ground, start. Derived
 * tests then drive the engine or the brain by hand.
 */
using System;
using System.Numerics;
using AuraDuel.Art;
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Skills;

namespace AuraDuel.Tests.Bot
{
    /// <summary>
    /// A flat arena built from the real authored data: a KAITO opponent steered by its brain against a
    /// training target standing in for the player.
    /// </summary>
    public abstract class BotFixture : WorldTest
    {
        protected MapInfo map;

        protected BotFixture()
        {
            // Cleared here and again in Dispose, so assets cached by one test do not carry over to
            // the next.
            Resources.ClearCache();
            EffectLibrary.RegisterTemplates();
            SoundLibrary.RegisterTemplates();
            SkillLibrary.RegisterTemplates();
            ConfigDataManager.LoadAllNow();
            Pool.Create(GameConfig.SOUND_FX_POOL);
            Pool.Create(FighterPools.BLUE_FX_POOL);
            Pool.Create(FighterPools.RED_FX_POOL);
            var stage = Node.Create("STAGE");
            map = stage.AddComponent<MapInfo>();
            // The floor is at 0 and the arena reaches 1000 to either side, so test positions have
            // to stay inside that span.
            map.limitMoveleft = -1000; map.limitMoveRight = 1000; map.limitMoveTop = 600; map.limitMoveBottom = 0;
            map.lowArea = 60; map.highArea = 300;
            IngameManager.I.currentMap = map;
            IngameLogic.I.ToString();
        }

        public override void Dispose() { base.Dispose(); Resources.ClearCache(); }

        protected T Spawn<T>(TEAM team, int warriorId, float x) where T : BaseFighter, new()
        {
            var n = FighterTemplate.Build<T>(team);
            var f = n.GetComponent<T>();
            f.team = team;
            // Ids follow the spawn order from 1, because the fighter joins the list only further
            // down: the first gets 1, the second 2.
            f.id = IngameManager.I.fighterList.Count + 1;
            var w = ConfigDataManager.configWarrior.GetWarriorById(warriorId);
            f.fighterInfo = IngameManager.I.LoadFighterInfo(w.config_asset);
            f.LoadPowerData(w.power_lv, w.next_transform);
            n.name = team + "_" + w.config_asset;
            IngameManager.I.fighterList.Add(f);
            f.StartCoroutine(f.DoInstallize());
            // DoInstallize is a coroutine and needs engine frames to finish. Waiting is capped at
            // 60 steps, and the throw below stops a test from going on with a half-built fighter.
            for (int i = 0; i < 60 && !f.installized; i++) Engine.Step();
            if (!f.installized) throw new InvalidOperationException("fighter did not install");
            // Placed after installation and a little above the floor; callers bring the fighter
            // down with warpToGrounded.
            n.position = new Vector3(x, 35, 0);
            return f;
        }

        /// <summary>A training target (BLUE) and the bot (RED), grounded, targeted and fighting.</summary>
        protected (DummyControl player, NpcControl bot) Duel(float playerX = -100, float botX = 100, int level = 3)
        {
            var p = Spawn<PlayerTarget>(TEAM.BLUE, 1, playerX);
            var b = Spawn<NpcControl>(TEAM.RED, 1, botX);
            // The chosen level is set before StartFight, so the brain enters the fight with it.
            b.botCtr.botSetiing = IngameSetting.FindOrCreate().GetBotSetting(level);
            p.DoPrepare(); b.DoPrepare();
            p.moveCtr.warpToGrounded(); b.moveCtr.warpToGrounded();
            p.StartFight(); b.StartFight();
            return (p, b);
        }

        protected static void Steps(int n) { for (int i = 0; i < n; i++) Engine.Step(); }
    }

    /// <summary>A training target that counts as the player's fighter.</summary>
    public class PlayerTarget : DummyControl
    {
        public override bool IsNPC() => false;
    }
}
