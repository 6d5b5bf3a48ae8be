using System;
using System.Collections;
using System.Numerics;
using AuraDuel.Art;
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;
using AuraDuel.Skills;

namespace AuraDuel.Match
{
    /// <summary>
    /// The development fight scene: stage, pools, the player's fighter against a training target (or the bot
    /// opponent), a plain following camera, installed over a few frames. Reached from the scene flow (the
    /// battle scene of the session) or directly (tests, "--fight P1,P2,STAGE").
    /// </summary>
    public sealed class FightHarness : Behaviour
    {
        public int p1Id, p2Id, stageId;
        public bool botOpponent;
        public BaseFighter blue, red;
        public MapInfo map;
        public bool ready;
        public static FightHarness current { get; private set; }
        /// <summary>Set at start-up from the command line: the mode of a fight built without the menus, and the
        /// target's starting health (0: full).</summary>
        public static string modeWithoutSession;
        public static int targetHp;

        static FightHarness() { Engine.OnReset(() => current = null); }

        /// <summary>The battle scene of the menu flow: warriors and stage from the session.</summary>
        public static void BuildFromSession()
        {
            var gm = GameManager.I;
            Create(gm.p1_id, gm.p2_id, gm.stage_id, botOpponent: true);
        }

        /// <summary>Host entry for "--fight P1,P2,STAGE": no boot and no menus, just the fight.</summary>
        public static FightHarness Start(GameOptions options)
        {
            Bootstrap.Configure(options);
            Bootstrap.OpenDataDir(options);   // never the player's own settings when --data-dir is given
            if (options.seed.HasValue) Rng.Seed(options.seed.Value);
            var f = options.fight;
            if (f == null || f.Length != 3) throw new ArgumentException("--fight wants P1,P2,STAGE");
            bool bot = options.botLevel >= 0 || options.Has("bot");
            return StartDirect(f[0], f[1], f[2], bot);
        }

        /// <summary>Builds the fight in the current scene at once (tests, the host): loads the tables and
        /// registers the templates it needs, then installs over the next frames (see <see cref="ready"/>).</summary>
        public static FightHarness StartDirect(int p1, int p2, int stage, bool botOpponent = false)
        {
            if (!ConfigDataManager.IsLoaded) ConfigDataManager.LoadAllNow();
            var mode = modeWithoutSession;
            if (!GameManager.IsAlive && mode != null) IngameManager.I.gameMode = Enum.Parse<GAME_MODE>(mode);
            return Create(p1, p2, stage, botOpponent);
        }

        static FightHarness Create(int p1, int p2, int stage, bool botOpponent)
        {
            RegisterTemplates();
            var n = Node.Create("FIGHT_HARNESS");
            var h = n.AddComponent<FightHarness>();
            h.p1Id = p1; h.p2Id = p2; h.stageId = stage; h.botOpponent = botOpponent;
            current = h;
            h.StartCoroutine(h.DoInitalize(), nameof(DoInitalize));
            return h;
        }

        /// <summary>Every template the fight spawns by name (each library only fills what is missing).</summary>
        public static void RegisterTemplates()
        {
            Skills.SkillLibrary.RegisterTemplates();
            EffectLibrary.RegisterTemplates();
            StageLibrary.RegisterTemplates();
            SoundLibrary.RegisterTemplates();
            FighterTemplate.RegisterTemplates();
        }

        public IEnumerator DoInitalize()
        {
            var im = IngameManager.I;
            im._isEndFight = false; im.enemyDefead_ = 0; im.fighterList.Clear();
            IngameLogic.I.isCharacterPause = false; IngameLogic.I.isSystemPause = false;
            yield return null;
            Pool.Create(GameConfig.SOUND_FX_POOL);
            Pool.Create(FighterPools.BLUE_FX_POOL);
            Pool.Create(FighterPools.RED_FX_POOL);
            yield return null;
            var stageRec = ConfigDataManager.configStage.GetRecord(stageId);
            if (stageRec == null) throw new DataError(Resources.DisplayName(ConfigDataManager.STAGE_PATH), "records", "no stage with id " + stageId);
            var stagePath = string.Format(GameConfig.MAP_PATH, stageRec.template);
            var arena = Node.Create("ARENA");
            var stageNode = Resources.Instantiate(stagePath, arena);
            if (stageNode == null) throw new DataError(Resources.DisplayName(ConfigDataManager.STAGE_PATH), "template", "no stage template " + stagePath);
            map = stageNode.GetComponent<MapInfo>();
            im.currentMap = map;
            yield return null;
            var cam = Node.Create("INGAME_CAM");
            cam.tag = "INGAME_CAM";
            var follow = cam.AddComponent<FollowCamera>();
            follow.map = map;
            yield return CombatHandle.I.DoInitalize();
            if (InputUIHandle.current == null) InputUIHandle.Create();
            yield return null;

            blue = im.SpawmWarrior(TEAM.BLUE, p1Id, GameConfig.PLAYER_TEMPLATE_PATH);
            yield return null;
            red = im.SpawmWarrior(TEAM.RED, p2Id, botOpponent ? GameConfig.NPC_TEMPLATE_PATH : FighterTemplate.DUMMY_TEMPLATE_PATH);
            yield return blue.DoInstallize();
            yield return red.DoInstallize();
            // development option --target-hp N: the opponent starts with N health (knock-out screenshots)
            if (targetHp > 0) red.HP = Math.Min(targetHp, red.maxHP);
            blue.cacheTrans.position = map.p1SpawmPoint;
            red.cacheTrans.position = map.p2SpawmPoint;
            follow.p1 = blue.cacheTrans; follow.p2 = red.cacheTrans;
            follow.Snap();
            yield return null;
            blue.DoPrepare(); red.DoPrepare();
            blue.moveCtr.warpToGrounded(); red.moveCtr.warpToGrounded();
            yield return null;
            // lift the fight curtain of the scene flow (absent when started directly)
            if (GlobalGUI.IsAlive && GlobalGUI.I.loadFight != null) GlobalGUI.I.loadFight.EndLoadFight();
            yield return null;
            blue.DoReady(); red.DoReady();
            for (int i = 0; i < 400 && !(blue.readyFight && red.readyFight); i++) yield return null;
            blue.StartFight(); red.StartFight();
            InputUIHandle.current?.ShowInput(true);
            ready = true;
            Log.Info("[FightHarness] fight ready: " + blue.node.name + " vs " + red.node.name + " on " + stageRec.template);
        }
    }

    /// <summary>A plain camera: centred between the two fighters, zoomed out as they part, kept inside the
    /// stage's camera limits.</summary>
    public sealed class FollowCamera : Behaviour
    {
        public Node p1, p2;
        public MapInfo map;
        public float smooth = 6f;
        Vector2 _pos;
        float _half;

        public void Snap()
        {
            Target(out _pos, out _half);
            Apply();
        }

        protected internal override void LateUpdate()
        {
            if (p1 == null || p2 == null || map == null) return;
            Target(out var pos, out var half);
            float k = 1f - MathF.Exp(-smooth * Time.unscaledDeltaTime);
            _pos += (pos - _pos) * k;
            _half += (half - _half) * k;
            Apply();
        }

        void Target(out Vector2 pos, out float half)
        {
            var a = p1 != null ? p1.position : Vector3.Zero;
            var b = p2 != null ? p2.position : a;
            float zi = map.zoomInOrthographicSize > 0 ? map.zoomInOrthographicSize : 200f;
            float zo = map.zoomOutOrthographicSize > zi ? map.zoomOutOrthographicSize : zi * 1.8f;
            float aspect = Camera2D.VirtualWidth / Camera2D.VirtualHeight;
            // fit both fighters with a margin: horizontally via the aspect, vertically directly
            float needW = (MathF.Abs(a.X - b.X) + 260f) * 0.5f / aspect;
            float needH = (MathF.Abs(a.Y - b.Y) + 180f) * 0.5f;
            half = Math.Clamp(MathF.Max(needW, needH), zi, zo);
            pos = new Vector2((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f + half * 0.35f);
        }

        void Apply()
        {
            float half = _half;
            float halfW = half * Camera2D.VirtualWidth / Camera2D.VirtualHeight;
            var p = _pos;
            if (map.cameraLimitRight - map.cameraLimitLeft > 2 * halfW)
                p.X = Math.Clamp(p.X, map.cameraLimitLeft + halfW, map.cameraLimitRight - halfW);
            if (map.cameraLimitTop - map.cameraLimitBottom > 2 * half)
                p.Y = Math.Clamp(p.Y, map.cameraLimitBottom + half, map.cameraLimitTop - half);
            Camera2D.position = p;
            Camera2D.halfHeight = half;
        }
    }
}
