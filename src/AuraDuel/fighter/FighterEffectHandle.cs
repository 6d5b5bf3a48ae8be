using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Skills;

namespace AuraDuel.Fighter
{
    /// <summary>Spawns a fighter's effects and skills from its side's effect pool.</summary>
    public sealed class FighterEffectHandle
    {
        public BaseFighter m_Owner;
        public Pool objectPool;
        public Node _SpawmFxPoint;

        public IEnumerator DoInstallize(BaseFighter owner)
        {
            m_Owner = owner;
            _SpawmFxPoint = Node.Create("SPAM_FX_POINT", owner.bodyTrans);
            _SpawmFxPoint.localPosition = Vector3.Zero;
            _SpawmFxPoint.localScale = Vector3.One;
            objectPool = FighterPools.EffectPool(owner.team);
            yield return null;
        }

        /// <param name="checkedAtLoad">the list was checked when its form was prepared (see <see cref="CheckTemplates"/>)</param>
        public void InstallizeFX(ResourcesInfo info, bool checkedAtLoad = false)
        {
            if (info == null) return;
            // the whole list is checked before anything is pooled: a missing template stops the fight
            // with the file and the entry, not at the first spawn in the middle of a combo
            if (!checkedAtLoad) CheckTemplates(info);
            AddListEffect(info.effect_resource, info.sourceFile, "effect_resource");
            AddListSkill(info.skill_resource, info.sourceFile, "skill_resource");
        }

        /// <summary>Builds ahead, for a form the fighter may take later, the effects and skills it lists (the
        /// templates are registered, and the builds' random draws made, when the form is taken).</summary>
        public void PrepareFX(ResourcesInfo info)
        {
            Prepare(GameConfig.EFFECT_PATH, info.effect_resource);
            Prepare(GameConfig.SKILL_PATH, info.skill_resource);
        }

        /// <summary>A listed skill registers its own sounds and effects at its first spawn: they are built ahead
        /// now (registered, and their draws made, at that spawn as before).</summary>
        public void PrepareSkillParts(ResourcesInfo info, FighterSoundHandle sounds)
        {
            if (info?.skill_resource == null) return;
            for (int i = 0; i < info.skill_resource.Length; i++)
            {
                var path = string.Format(GameConfig.SKILL_PATH, info.skill_resource[i]);
                if (!Resources.Exists(path)) continue;
                var d = SkillLibrary.Load(info.skill_resource[i]);
                Prepare(GameConfig.EFFECT_PATH, d.effectResource);
                sounds?.PrepareSound(new[] { d.sound, d.burstSound });
            }
        }

        void Prepare(string pattern, string[] names)
        {
            if (names == null) return;
            for (int i = 0; i < names.Length; i++)
            {
                if (string.IsNullOrEmpty(names[i])) continue;
                var path = string.Format(pattern, names[i]);
                if (!objectPool.HasTemplate(names[i]) && Resources.HasTemplate(path)) Prepare(objectPool, names[i], path);
            }
        }

        static void Prepare(Pool pool, string name, string path) =>
            pool.Prepare(name, () => Resources.Instantiate(path), FighterPools.EXPECTED_AT_ONCE);

        public static void CheckTemplates(ResourcesInfo info) => info.EnsureTemplatesExist(EffectExists, null, SkillExists);

        public void AddListEffect(string[] fxList) => AddListEffect(fxList, null, null);
        public void AddListSkill(string[] skillList) => AddListSkill(skillList, null, null);

        void AddListEffect(string[] fxList, string file, string field)
        {
            if (fxList == null) return;
            for (int i = 0; i < fxList.Length; i++)
                if (!Ready(fxList[i])) AddTemplate(GameConfig.EFFECT_PATH, fxList[i], file, field == null ? null : field + "[" + i + "]");
        }

        void AddListSkill(string[] skillList, string file, string field)
        {
            if (skillList == null) return;
            for (int i = 0; i < skillList.Length; i++)
                if (!Ready(skillList[i])) AddTemplate(GameConfig.SKILL_PATH, skillList[i], file, field == null ? null : field + "[" + i + "]");
        }

        static readonly System.Func<string, bool> EffectExists = n => Resources.HasTemplate(string.Format(GameConfig.EFFECT_PATH, n));
        static readonly System.Func<string, bool> SkillExists = n => Resources.HasTemplate(string.Format(GameConfig.SKILL_PATH, n));

        public void AddEffect(string fx_name) => AddTemplate(GameConfig.EFFECT_PATH, fx_name, null, null);
        public void AddSkill(string skill_name) => AddTemplate(GameConfig.SKILL_PATH, skill_name, null, null);

        // already pooled, or prepared with its form (a transformation takes a list without building a name)
        bool Ready(string name) => objectPool.HasTemplate(name) || objectPool.RegisterPrepared(name, 1, FighterPools.EXPECTED_AT_ONCE);

        void AddTemplate(string pattern, string name, string file, string field)
        {
            if (Ready(name)) return;
            var path = string.Format(pattern, name);
            if (!Resources.HasTemplate(path))
                throw new DataError(file ?? DefinitionFile(), field ?? "object_name", "names \"" + name + "\" but there is no template " + path);
            Register(objectPool, name, path, FighterPools.EXPECTED_AT_ONCE);
        }

        // apart from the callers, so the template's closure is made only when one is registered, not at
        // every look-up of a name the pool already has (skills look theirs up at each first use)
        static void Register(Pool pool, string name, string path, int expect = 0) =>
            pool.Register(name, () => Resources.Instantiate(path), 1, expect);

        string DefinitionFile() =>
            m_Owner?.fighterInfo != null ? Resources.DisplayName(FighterDataLoader.PathOf(m_Owner.fighterInfo.fighter_name)) : "fighter definition";

        /// <summary>Takes an instance of a name the pools were prepared with. A name nobody prepared is looked up
        /// once among the templates; a name with no template at all is a data error of the definition.</summary>
        Node SpawnNode(string name)
        {
            if (string.IsNullOrEmpty(name)) return null;
            if (!objectPool.HasTemplate(name))
            {
                var path = string.Format(GameConfig.EFFECT_PATH, name);
                if (!Resources.HasTemplate(path))
                    throw new DataError(DefinitionFile(), "object_name", "spawns \"" + name + "\" but there is no template " + path);
                Log.WarnOnce("fx-unlisted:" + name, "effect " + name + " was not listed in the resources of " + m_Owner.fighterInfo.fighter_name);
                Register(objectPool, name, path);
            }
            var n = objectPool.Spawn(name);
            // an effect template without an effect object would never go back to the pool
            if (n != null && n.GetComponent<BaseFX>() == null)
            {
                Log.WarnOnce("fx-kind:" + name, "effect template " + name + " has no effect object; it ends after 1 s");
                n.AddComponent<AutoDestroyFX>();
            }
            return n;
        }

        Vector3 SpawnPoint(Vector3 offset)
        {
            _SpawmFxPoint.localPosition = offset;
            return _SpawmFxPoint.position;
        }

        public BaseFX SpawnFXTemplate(SpawmEffectData d)
        {
            var n = SpawnNode(d.object_name);
            if (n == null) return null;
            if (d.need_hold)
            {
                n.SetParent(m_Owner.fxPoint, false);
                n.localPosition = new Vector3(d.offset.X, d.offset.Y, 0);
                n.localScale = new Vector3(d.scale.X, d.scale.Y, 1);
                n.localRotation = 0;
            }
            else
            {
                n.localScale = m_Owner.IsFacingRight ? new Vector3(d.scale.X, d.scale.Y, 1) : new Vector3(-d.scale.X, d.scale.Y, 1);
                var dir = m_Owner.bodyTrans.right;
                if (d.rotate != 0) dir = dir.RotateDegreesZ(d.rotate);
                n.right = dir;
                n.position = SpawnPoint(new Vector3(d.offset.X, d.offset.Y, 0));
            }
            var fx = n.GetComponent<BaseFX>();
            fx?.StartFX(m_Owner, d.time_destroy, d.need_hold);
            return fx;
        }

        public void SpawnFxAtPosition(string templateName, Vector3 point)
        {
            var n = SpawnNode(templateName);
            if (n == null) return;
            n.position = point;
            n.right = m_Owner.bodyTrans.right;
            n.localScale = m_Owner.IsFacingRight ? new Vector3(1, 1, 1) : new Vector3(-1, 1, 1);
            n.GetComponent<BaseFX>()?.StartFX(m_Owner, 0, false);
        }

        public void SpawnFxOnGround(string templateName, Vector3 point)
        {
            var n = SpawnNode(templateName);
            if (n == null) return;
            n.position = point;
            n.localScale = m_Owner.IsFacingRight ? new Vector3(1, 1, 1) : new Vector3(-1, 1, 1);
            n.GetComponent<BaseFX>()?.StartFX(m_Owner, 0, false);
        }

        public BaseSkill SpawnSkillTemplate(SpawmSkillData skillData)
        {
            var name = skillData.object_name;
            if (!objectPool.HasTemplate(name))
            {
                var path = string.Format(GameConfig.SKILL_PATH, name);
                if (!Resources.HasTemplate(path))
                    throw new DataError(DefinitionFile(), "skill_list.object_name", "spawns \"" + name + "\" but there is no template " + path);
                Register(objectPool, name, path);
            }
            var n = objectPool.Spawn(name);
            n.position = SpawnPoint(skillData.offset);
            return n.GetComponent<BaseSkill>();
        }

        public void DespawnFxList(List<BaseFX> fxList)
        {
            for (int i = 0; i < fxList.Count; i++) fxList[i]?.DestroyFX();
        }

        public void DespawnObject(Node n) => objectPool.Despawn(n);
    }

    /// <summary>The fight's named pools: one effect pool per side and one sound pool.</summary>
    public static class FighterPools
    {
        public const string BLUE_FX_POOL = "BLUE_INGAME_FX_POOL";
        public const string RED_FX_POOL = "RED_INGAME_FX_POOL";
        /// <summary>Both sides' effect pools learn how many of each effect a fight needs under this name.</summary>
        public const string FX_POOL_HISTORY = "INGAME_FX_POOL";
        /// <summary>How many of one listed effect, skill or sound a fight has out at once before it has learned
        /// better (hits in a quick string, a volley of blasts): built while the fight loads.</summary>
        public const int EXPECTED_AT_ONCE = 4;

        public static string EffectPoolName(TEAM team) => team == TEAM.RED ? RED_FX_POOL : BLUE_FX_POOL;

        /// <summary>The side's pool (created empty when the arena has not made it yet).</summary>
        public static Pool EffectPool(TEAM team) => Pool.Get(EffectPoolName(team)) ?? Pool.Create(EffectPoolName(team), FX_POOL_HISTORY);
        public static Pool SoundPool() => Pool.Get(GameConfig.SOUND_FX_POOL) ?? Pool.Create(GameConfig.SOUND_FX_POOL);
    }
}
