/*
 * Builds the fighters that the player tests run on, either bare with a hand-made definition or as
 * a full fight on a stage. Fight registers templates, sets up the map, spawns both sides, and
 * steps the engine until their install coroutines finish; only then are they prepared, grounded
 * and started. The returned Fight object is the test's handle: Frame injects controls and steps,
 * while Now and State read what came of it. Resources, DataManager and IngameManager are global,
 * so what is set there reaches beyond the fighter being built.
 */
using System.Numerics;
using AuraDuel.Art;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Fighter.Player;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Progress;

namespace AuraDuel.Tests.Player
{
    static class PlayerFixture
    {
        /// <summary>A player fighter that is not installed: a definition with 16 free attacks, an input
        /// handle, 100 of 200 ki, and an opponent standing to its right.</summary>
        public static PlayerControl BareFighter()
        {
            var info = new FighterInfo { fighter_name = "TEST" };
            info.attack_list = new AttackData[16];
            // Each slot gets its own AttackData with one default node, so a test can edit one
            // attack without changing the other fifteen.
            for (int i = 0; i < 16; i++) info.attack_list[i] = new AttackData { nodeList = new[] { new AttackNodeData() } };
            var p = Node.Create("BLUE_TEST").AddComponent<PlayerControl>();
            p.fighterInfo = info;
            p.inputCtr = new InputHandle();
            p.maxKI = 200f;
            p.KI = 100f;
            var t = Node.Create("RED_TEST").AddComponent<BaseFighter>();
            t.node.localPosition = new Vector3(100, 0, 0);
            p.target = t;
            return p;
        }

        public const float Left = -600, Right = 600, Top = 500, Bottom = 0, LowArea = 80, HighArea = 300;

        /// <summary>
        /// An installed KAITO player against a dummy on a 1200 × 500 stage (ground y = 0), both standing
        /// on the ground 200 apart, the player in <c>IDLE</c>. Sounds are off (a fresh saved-data manager).
        /// </summary>
        public static Fight Fight(float playerX = -100, float dummyX = 100, System.Action<PlayerControl> beforeInstall = null, bool panel = false)
        {
            // Templates come first because spawning and installation look them up by name.
            EffectLibrary.RegisterTemplates();
            AuraDuel.Audio.SoundLibrary.RegisterTemplates();   // installation checks the fighter's sounds
            // skills are not under test here: every form's skill names get an empty template
            foreach (var file in System.IO.Directory.GetFiles(System.IO.Path.Combine(Resources.assetsRoot, "FIGHTER_INFO"), "*_R.json"))
            {
                // Cuts the trailing "_R" to get the fighter's name: ABC_R gives ABC.
                var name = System.IO.Path.GetFileNameWithoutExtension(file);
                var res = FighterDataLoader.LoadResourcesInfo(name.Substring(0, name.Length - 2));
                // A template that is already registered is kept; only missing names get the stub.
                foreach (var s in res.skill_resource)
                    if (!Resources.HasTemplate("SKILL/" + s)) Resources.RegisterTemplate("SKILL/" + s, () => Node.Create("SKILL_STUB"));
            }
            _ = DataManager.I; // not initialised: sound off
            var inputPanel = panel ? InputUIHandle.Create() : null;

            var map = Node.Create("MAP").AddComponent<MapInfo>();
            map.limitMoveleft = Left; map.limitMoveRight = Right; map.limitMoveTop = Top; map.limitMoveBottom = Bottom;
            map.lowArea = LowArea; map.highArea = HighArea;
            var im = IngameManager.I;
            // The map is set before the first step, so its limits are in place when the fighters
            // begin to move.
            im.currentMap = map;

            var f = new Fight
            {
                player = Spawn<PlayerControl>(TEAM.BLUE, 1, playerX),
                dummy = Spawn<DummyControl>(TEAM.RED, 2, dummyX),
            };
            f.panel = inputPanel;
            // Runs after the spawn but before the install coroutines start, so changes to the
            // definition are seen by the installation.
            beforeInstall?.Invoke(f.player);
            // Both fighters are listed before either one installs, so neither finds a half-filled
            // list.
            im.fighterList.Add(f.player);
            im.fighterList.Add(f.dummy);
            f.player.StartCoroutine(f.player.DoInstallize());
            f.dummy.StartCoroutine(f.dummy.DoInstallize());
            // Installation is spread over frames, so the engine is stepped until both report done;
            // 60 steps is the limit that keeps a stuck install from hanging the test run.
            for (int i = 0; i < 60 && !(f.player.installized && f.dummy.installized); i++) Engine.Step();
            // Each stage is completed for both fighters before the next begins, so neither starts
            // fighting while the other is still being placed.
            f.player.DoPrepare(); f.dummy.DoPrepare();
            f.player.moveCtr.warpToGrounded(); f.dummy.moveCtr.warpToGrounded();
            f.player.StartFight(); f.dummy.StartFight();
            return f;
        }

        static T Spawn<T>(TEAM team, int id, float x) where T : BaseFighter, new()
        {
            var root = FighterTemplate.Build<T>(team);
            var fighter = root.GetComponent<T>();
            fighter.id = id;
            // a private copy: tests edit the definition, and loaded assets are cached across tests
            fighter.fighterInfo = Resources.LoadJson<FighterInfo>(FighterDataLoader.PathOf("KAITO"), cache: false);
            fighter.maxHP = 1000;
            fighter._moveSpd = new Vector2(300, 250);
            // Starts 40 above the ground at 0; warpToGrounded in Fight brings the fighter down
            // once it is installed.
            root.position = new Vector3(x, 40, 0);
            return fighter;
        }
    }

    sealed class Fight
    {
        public PlayerControl player;
        public DummyControl dummy;
        public InputUIHandle panel;
        /// <summary>
        /// No button and the stick at rest. Passing it after a held frame also produces the release
        /// edge.
        /// </summary>
        public static readonly VirtualControlState Nothing = default;

        /// <summary>
        /// allState is indexed by the numeric STATE_ID, so the type has to map to the slot that
        /// holds it; a mismatch fails at the cast.
        /// </summary>
        public T State<T>() where T : FSMState => (T)player.allState[(int)StateOf(typeof(T))];

        /// <summary>
        /// Types are compared exactly, so a subclass does not match, and a type without a line here
        /// falls through to NULL. A new player state needs its own entry.
        /// </summary>
        static STATE_ID StateOf(System.Type t)
        {
            if (t == typeof(PlayerIdleState)) return STATE_ID.IDLE;
            if (t == typeof(PlayerMoveState)) return STATE_ID.MOVE;
            if (t == typeof(PlayerDashState)) return STATE_ID.DASH;
            if (t == typeof(PlayerTeleportState)) return STATE_ID.TELEPORT;
            if (t == typeof(PlayerChargeState)) return STATE_ID.CHARGE;
            if (t == typeof(PlayerBlockState)) return STATE_ID.BLOCK;
            if (t == typeof(PlayerAttackState)) return STATE_ID.ATTACK;
            if (t == typeof(PlayerHitState)) return STATE_ID.HIT;
            if (t == typeof(PlayerHitGrabState)) return STATE_ID.HIT_GRAB;
            if (t == typeof(PlayerDeadState)) return STATE_ID.DEAD;
            if (t == typeof(PlayerTransformState)) return STATE_ID.TRANSFORM;
            if (t == typeof(PlayerPowerUpState)) return STATE_ID.POWER_UP;
            if (t == typeof(PlayerIntroState)) return STATE_ID.INTRO;
            return STATE_ID.NULL;
        }

        public STATE_ID Now => player.GetStateID();

        /// <summary>Live, unheld effects of this name spawned from the side's pool.</summary>
        public static int ActiveFx(TEAM team, string name)
        {
            // Looks at the direct children of the pool's root and skips inactive ones, which are
            // not in play.
            var root = Pool.Get(FighterPools.EffectPoolName(team)).root;
            int n = 0;
            for (int i = 0; i < root.childCount; i++)
                if (root.GetChild(i).name == name && root.GetChild(i).activeSelf) n++;
            return n;
        }

        /// <summary>Steps one frame with these controls.</summary>
        public void Frame(VirtualControlState s, float dt = Time.FixedDelta)
        {
            // Unlike the frame helper in InputTests, no handle is updated here: the installed
            // fighter samples its own input during the step.
            VirtualControls.Inject(s);
            Engine.Step(dt);
        }

        /// <summary>
        /// Repeating the same state gives one press edge at most, on the first frame; the remaining
        /// frames read as holds.
        /// </summary>
        public void Frames(int n, VirtualControlState s, float dt = Time.FixedDelta) { for (int i = 0; i < n; i++) Frame(s, dt); }

        /// <summary>Exact in binary, so timing tests count frames without rounding doubt.</summary>
        public const float Dt16 = 1f / 16f;

        public static VirtualControlState Hold(params string[] buttons)
        {
            var s = new VirtualControlState();
            foreach (var b in buttons) s = s.With(b);
            return s;
        }
    }
}
