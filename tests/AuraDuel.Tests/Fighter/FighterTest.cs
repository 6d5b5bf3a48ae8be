/*
 * Gives the fighter tests a small controlled world: generated asset files, a flat stage, effect
 * and sound pools, and fighters with known numbers. The constructor points the resource loader at
 * the generated folder and registers templates and pools, and Dispose puts the loader back. Spawn
 * and Duel then add fighters to the shared fighter list and step the engine until they are
 * installed. RecordingState and TestBlast are probes that count what the state machine, hit
 * resolution and skill code call on them.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using AuraDuel.Art;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Skills;

namespace AuraDuel.Tests.Fighter
{
    /// <summary>A state that records what the state machine and the hit resolution tell it.</summary>
    public sealed class RecordingState : FSMState
    {
        public readonly List<string> calls = new List<string>();
        public FSMStateParam lastEnter, lastRefresh;
        public REFRESH_ATK_OPTION options;
        public int refreshCount;
        public RecordingState(STATE_ID id) : base(id) { }
        public override void OnEnter(FSMStateParam p = null) { calls.Add("enter"); lastEnter = p; }
        public override void OnRefresh(FSMStateParam p = null)
        {
            calls.Add("refresh"); lastRefresh = p; refreshCount++;
            // Flags add up over all refreshes, while lastRefresh keeps just the latest parameter;
            // a test can therefore see an option that came with an earlier hit.
            if (p is RefreshAttackStateParam r) options |= r.optionFlag;
        }
        public override void OnExit() => calls.Add("exit");
    }

    /// <summary>
    /// A small arena without the session: a flat stage 2000 wide, the two effect pools and the sound pool,
    /// test templates, and training targets of a test form installed frame by frame.
    /// </summary>
    public abstract class FighterTest : WorldTest
    {
        /// <summary>
        /// Ties the form together: the animator and fighter info file names and the fighter_name in
        /// Form are all made from it and must agree.
        /// </summary>
        public const string FORM = "TESTER";
        /// <summary>
        /// Written once per process, when the class is first used, and shared by the tests derived
        /// from it. The process id in the folder name keeps parallel test processes apart.
        /// </summary>
        static readonly string _assets = MakeAssets();
        readonly string _oldRoot;
        protected readonly MapInfo map;
        protected readonly List<string> log = new List<string>();

        protected FighterTest()
        {
            // The assets root is global, so the old value is kept for Dispose to restore.
            _oldRoot = Resources.assetsRoot;
            Resources.assetsRoot = _assets;
            // Anything cached under the previous root would otherwise be served in place of the
            // generated files.
            Resources.ClearCache();
            Log.captured = log;
            EffectLibrary.RegisterTemplates();
            AuraDuel.Audio.SoundLibrary.RegisterTemplates();
            Resources.RegisterTemplate("SKILL/" + TestBlast.NAME, TestBlast.Build);
            Pool.Create(GameConfig.SOUND_FX_POOL);
            Pool.Create(FighterPools.BLUE_FX_POOL);
            Pool.Create(FighterPools.RED_FX_POOL);
            var stage = Node.Create("STAGE");
            map = stage.AddComponent<MapInfo>();
            // The ground is y = 0 and x runs from -1000 to 1000, which gives the width of 2000.
            map.limitMoveleft = -1000; map.limitMoveRight = 1000; map.limitMoveTop = 600; map.limitMoveBottom = 0;
            map.lowArea = 60; map.highArea = 300;
            map.shadowColor = new Color(0, 0, 0, 0.6f);
            IngameManager.I.currentMap = map;
            // The string is thrown away; the line is there to touch the IngameLogic singleton
            // during setup.
            IngameLogic.I.ToString();
        }

        public override void Dispose()
        {
            Log.captured = null;
            base.Dispose();
            // The cache is emptied before the root goes back, so later tests do not receive assets
            // of the test form.
            Resources.ClearCache();
            Resources.assetsRoot = _oldRoot;
        }

        static string MakeAssets()
        {
            var root = Path.Combine(Path.GetTempPath(), "auraduel-fighter-tests-" + Environment.ProcessId);
            Directory.CreateDirectory(Path.Combine(root, "ANIMATOR"));
            Directory.CreateDirectory(Path.Combine(root, "FIGHTER_INFO"));
            Directory.CreateDirectory(Path.Combine(root, "DataTable"));
            var states = new List<string>();
            // Every state lasts 0.5 s, and IDLE and BLOCK loop because a fighter can stay in them
            // for any length of time.
            foreach (var s in AnimationHash.FighterStates) states.Add("\"" + s + "\": { \"length\": 0.5, \"loop\": " + (s == "IDLE" || s == "BLOCK" ? "true" : "false") + " }");
            // JAB switches its ATK_BOX child on at 0.1 s and off at 0.3 s of a 0.4 s clip, leaving
            // 0.1 s without a box at either end.
            states.Add("\"JAB\": { \"length\": 0.4, \"children\": [ { \"child\": \"ATK_BOX\", \"on\": 0.1, \"off\": 0.3 } ] }");
            File.WriteAllText(Path.Combine(root, "ANIMATOR", FORM + ".json"), "{ \"name\": \"" + FORM + "\", \"states\": {" + string.Join(",", states) + "} }");
            File.WriteAllText(Path.Combine(root, "FIGHTER_INFO", FORM + "_R.json"),
                "{ \"effect_resource\": [\"HIT_SPARK_S\", \"HIT_SPARK_BLOCK\", \"GROUND_SMASH\", \"TELEPORT_FLASH\"], " +
                "\"sound_list\": [\"HIT_LIGHT\", \"TELEPORT\", \"JUMP_LANDING\", \"BLOCK\"], \"skill_resource\": [\"" + TestBlast.NAME + "\"] }");
            return root;
        }

        public static PushData Push(float speed = 0, float friction = 0, float start = 0, float end = 0) =>
            new PushData { speed = speed, friction = friction, start_time = start, end_time = end };

        /// <summary>
        /// A default argument must be a compile-time constant, so push defaults to null and is
        /// replaced by a new zero push. Calls that omit it therefore do not share one PushData.
        /// </summary>
        public static HitData Hit(HIT_TYPE type = HIT_TYPE.ATK_NORMAL, float damage = 1, HIT_ACTION flags = HIT_ACTION.NONE,
            HIT_ANIMATION anim = HIT_ANIMATION.HIT_NORMAL, float stun = 0.4f, PushData push = null, string fx = "HIT_SPARK_S",
            HIT_INDEX index = HIT_INDEX.NONE, float rotate = 0) =>
            new HitData { hit_type = type, damage = damage, actionFlag = flags, hit_anim = anim, stun_time = stun,
                push = push ?? Push(), hit_fx = fx, hit_sound = "HIT_LIGHT", hit_index = index, rotate = rotate };

        /// <summary>
        /// Builds a new object per call, so a test may change one fighter's data without touching
        /// the other's.
        /// </summary>
        public static FighterInfo Form()
        {
            return new FighterInfo
            {
                fighter_name = FORM,
                body_size = new Vector2(20, 35),
                ghost_color = new Color(0.5f, 0.7f, 1f, 0.8f),
                ki_color = new Color(1f, 0.9f, 0.2f),
                intro_data = new IntroStateData { intro_time = 0.2f },
                hit_list = new[] { Hit(HIT_TYPE.ATK_HARD, 2, index: HIT_INDEX.COUNTER_ATK) },
            };
        }

        /// <summary>A training target on the ground at x, installed (frame by frame) and ready to fight.</summary>
        protected DummyControl Spawn(TEAM team, float x, float y = 35) => Spawn<DummyControl>(team, x, y);

        protected T Spawn<T>(TEAM team, float x, float y = 35) where T : DummyControl, new()
        {
            var n = FighterTemplate.Build<T>(team);
            var f = n.GetComponent<T>();
            f.team = team;
            // The id is the list count plus one, read before the fighter is added: the first
            // spawned fighter gets 1, the second 2.
            f.id = IngameManager.I.fighterList.Count + 1;
            f.fighterInfo = Form();
            f.maxHP = 1000;
            n.name = team + "_" + FORM;
            IngameManager.I.fighterList.Add(f);
            var h = f.StartCoroutine(f.DoInstallize());
            // Installation is a coroutine and needs engine steps to advance. After 40 steps
            // without success the helper throws, so a broken setup is not mistaken for a failing
            // fight.
            for (int i = 0; i < 40 && !f.installized; i++) Engine.Step();
            if (!f.installized) throw new InvalidOperationException("fighter did not install");
            // Placed after installation, so whatever happened to the position during those steps
            // does not matter.
            n.position = new Vector3(x, y, 0);
            return f;
        }

        /// <summary>Both fighters targeted, grounded and in IDLE.</summary>
        protected (DummyControl blue, DummyControl red) Duel(float blueX = -100, float redX = 100)
        {
            var b = Spawn(TEAM.BLUE, blueX);
            var r = Spawn(TEAM.RED, redX);
            // Both fighters are installed and listed before either prepares, and both are prepared
            // and on the ground before either starts to fight.
            b.DoPrepare(); r.DoPrepare();
            b.moveCtr.warpToGrounded(); r.moveCtr.warpToGrounded();
            b.StartFight(); r.StartFight();
            return (b, r);
        }

        /// <summary>
        /// Replaces the fighter's state object for this id in its state table. Nothing is entered
        /// here, so the call list stays empty until the state machine next uses that slot.
        /// </summary>
        protected static RecordingState Record(BaseFighter f, STATE_ID id)
        {
            var s = new RecordingState(id);
            f.allState[(int)id] = s;
            return s;
        }

        protected static void Steps(int n) { for (int i = 0; i < n; i++) Engine.Step(); }
    }

    /// <summary>A training target that counts as the player's fighter.</summary>
    public class PlayerDummy : DummyControl
    {
        public override bool IsNPC() => false;
    }

    /// <summary>A small blast: flies along x, scans a 20×20 box, hits the opponent once with hit 0, follows the
    /// "blast" row of the clash table, and ends through a guarded door.</summary>
    public sealed class TestBlast : BaseSkill
    {
        public const string NAME = "TEST_BLAST";
        public float speed = 300f;
        public Vector2 box = new Vector2(20, 20);
        public int installs, otherDestroys, selfDestroys, masterDestroys, hits;
        /// <summary>
        /// Backed by a field so that a test can give one blast another clash rule.
        /// </summary>
        public override CLASH_RULE clashRule => rule;
        public CLASH_RULE rule = CLASH_RULE.BLAST;
        public List<BaseFighter> hitFighters = new List<BaseFighter>();

        public static Node Build()
        {
            var n = new Node(NAME) { tag = "KI_SKILL", layer = LayerMask.SKILL };
            n.AddComponent<BoxCollider2D>().size = new Vector2(20, 20);
            n.AddComponent<TestBlast>();
            return n;
        }

        public override void Installize() => installs++;

        public override void _Update(float dt)
        {
            if (!m_ActiveSkill)
            {
                // The waiting time counts down by frame time. With a delay of 0.05 s and steps of
                // 1/45 s it goes to 0.028, 0.006 and then below zero, so the blast wakes on the
                // third frame and moves in that same frame.
                delayTime -= dt;
                if (delayTime > 0) return;
                m_ActiveSkill = true;
            }
            var p = node.position;
            node.position = p + new Vector3(speed * dt, 0, 0);
            // Scans after moving. At speed 300 and 1/45 s a frame the blast moves about 6.7 units,
            // less than the 20 wide box, so successive scans overlap and leave no gap.
            HitScan(new Vector2(node.position.X, node.position.Y), box, 0);
        }

        protected override void OnHitFighter(BaseFighter victim, Vector3 point)
        {
            // SelfDestroy below clears the active flag, so a second report from the same scan
            // stops here and the blast hits once.
            if (!m_ActiveSkill) return;
            hits++;
            hitFighters.Add(victim);
            // The sign of the speed gives the hit direction along x: 300 becomes 1 and -300
            // becomes -1.
            victim.OnGetHit(new Vector3(Math.Sign(speed), 0, 0), hitDataList[0]);
            SelfDestroy();
        }

        public override void OtherDestroy()
        {
            if (!m_ActiveSkill) return;
            otherDestroys++;
            // Cleared before the callback and the despawn, so an ending that is triggered again
            // from inside them returns at the guard and is counted once.
            m_ActiveSkill = false;
            DestroyCallback();
            Despawn();
        }

        public override void SelfDestroy()
        {
            if (!m_ActiveSkill) return;
            selfDestroys++;
            m_ActiveSkill = false;
            DestroyCallback();
            Despawn();
        }

        /// <summary>
        /// Unlike the other two endings, this one despawns without calling DestroyCallback.
        /// </summary>
        public override void MasterDestroy()
        {
            if (!m_ActiveSkill) return;
            masterDestroys++;
            m_ActiveSkill = false;
            Despawn();
        }
    }
}
