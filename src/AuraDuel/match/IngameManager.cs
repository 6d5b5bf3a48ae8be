using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.UI;

namespace AuraDuel.Match
{
    /// <summary>
    /// The match director: builds the arena, spawns and installs both fighters, runs the opening,
    /// answers the fighters' questions, decides the end of the battle, brings in the next SURVIVAL
    /// opponent and plays the slow-motion finish.
    /// </summary>
    public class IngameManager : SingletonMono<IngameManager>
    {
        public readonly List<BaseFighter> fighterList = new List<BaseFighter>(4);
        public CameraControl camControl;
        public MapInfo currentMap;
        public IngameSetting gameSetting;
        public bool _isEndFight;
        public bool _isBlueWin;
        public int enemyDefead_;

        /// <summary>Session values the fighters read; copied from the session when the match starts.</summary>
        public GAME_MODE gameMode = GAME_MODE.VERSUS;
        public bool useBoostItem;
        public IngameHub blueHub, redHub;

        /// <summary>Frames since the director started (the fight's own clock for replays and simulations).</summary>
        public int fightFrame;
        /// <summary>The fight frame at which the result was decided (−1 while open).</summary>
        public int endFrame = -1;
        /// <summary>True once both fighters have been given control.</summary>
        public bool isFightStarted;
        /// <summary>Raised once when the result is decided (simulation, replay check, benchmarks).</summary>
        public static event Action<IngameManager> matchDecided;
        /// <summary>Raised when the end sequence hands over to the result screen.</summary>
        public static event Action<IngameManager> matchFinished;

        public bool IsEndFight => _isEndFight;
        public bool IsBlueWin => _isBlueWin;
        public int enemyDefead => enemyDefead_;
        public bool IsTrain => GameManager.IsAlive ? GameManager.I.IsTrain : gameMode == GAME_MODE.TRANING;
        public bool UseBoostItem => GameManager.IsAlive ? GameManager.I.use_boost_item : useBoostItem;

        /// <summary>Development option "--full-power": the player's next forms count as unlocked and the fight
        /// starts with a full transformation gauge, so a transformation can be staged and looked at.</summary>
        public static bool FullPower { get; set; }

        const string INGAME_CAM_TAG = "INGAME_CAM";
        static readonly Vector3 OutOfSight = new Vector3(10000, 0, 0);

        static IngameManager() { Engine.OnReset(() => { matchDecided = null; matchFinished = null; }); }

        public IngameManager() { _finish = new Sequence(EndfightSlowFX); }

        protected override void Awake() { singleton = this; }

        /// <summary>Set by the fight scene: the director builds and runs the match. A bare director (tests,
        /// the fight harness) only answers the fighters.</summary>
        public bool runMatch;

        protected override void Start() { if (runMatch) StartCoroutine(DoInitalize(), nameof(DoInitalize)); }

        protected internal override void Update() { if (runMatch) fightFrame++; }

        // ------------------------------------------------------------------ building the match
        public IEnumerator DoInitalize()
        {
            // reset the fight and take the session's choices
            _isEndFight = false; enemyDefead_ = 0; fighterList.Clear(); endFrame = -1; isFightStarted = false;
            var gm = GameManager.I;
            gameMode = gm.gameMode;
            useBoostItem = gm.use_boost_item;
            if (!Resources.HasTemplate(GameConfig.INGAME_SETTING)) IngameSetting.RegisterTemplate();
            gameSetting = Resources.Instantiate(GameConfig.INGAME_SETTING).GetComponent<IngameSetting>();
            if (IngameUI.IsAlive) { blueHub = IngameUI.I.BLUE_HUB; redHub = IngameUI.I.RED_HUB; }
            yield return null;
            // the pools shared by both fighters (sounds, each side's effects)
            MakePool(GameConfig.SOUND_FX_POOL);
            yield return null;
            MakePool(FighterPools.EffectPoolName(TEAM.BLUE), FighterPools.FX_POOL_HISTORY);
            yield return null;
            MakePool(FighterPools.EffectPoolName(TEAM.RED), FighterPools.FX_POOL_HISTORY);
            yield return null;
            // the stage
            var stage = ConfigDataManager.configStage.GetRecord(gm.stage_id);
            if (stage == null) throw new DataError(Resources.DisplayName(ConfigDataManager.STAGE_PATH), "records", "no stage " + gm.stage_id);
            if (string.IsNullOrEmpty(stage.template)) throw new DataError(Resources.DisplayName(ConfigDataManager.STAGE_PATH), "template", "stage " + gm.stage_id + " has no template");
            var map = Resources.Instantiate(string.Format(GameConfig.MAP_PATH, stage.template));
            map.position = Vector3.Zero;
            currentMap = map.GetComponent<MapInfo>() ?? map.GetComponentInChildren<MapInfo>(true);
            if (currentMap == null) throw new DataError(string.Format(GameConfig.MAP_PATH, stage.template), "MapInfo", "the stage template has no stage record");
            yield return null;
            // the camera for this stage
            var rig = Node.FindWithTag(INGAME_CAM_TAG);
            if (rig == null) throw new DataError("Battle scene", INGAME_CAM_TAG, "no camera rig tagged INGAME_CAM");
            camControl = currentMap.UsesOrthographicCamera ? rig.AddComponent<OrthographicCameraControl>() : (CameraControl)rig.AddComponent<PerspectiveCameraControl>();
            camControl.SetCameraTarget();
            yield return null;
            // combat and fight audio
            yield return CombatHandle.I.DoInitalize();
            yield return IngameAudio.I.DoInstallize();
            // one frame for the stage to settle
            yield return null;
            // BLUE's warrior
            var blue = SpawmWarrior(TEAM.BLUE, gm.p1_id, false);
            yield return null;
            // RED's warrior; then both install
            var red = SpawmWarrior(TEAM.RED, gm.p2_id, true);
            yield return blue.DoInstallize();
            yield return red.DoInstallize();
            // at their spawn points, followed by the camera
            blue.cacheTrans.position = currentMap.p1SpawmPoint;
            red.cacheTrans.position = currentMap.p2SpawmPoint;
            camControl.SetP1Target(blue.node);
            camControl.SetP2Target(red.node);
            yield return null;
            // into the opening stance, standing on the ground
            blue.DoPrepare(); red.DoPrepare();
            blue.moveCtr.warpToGrounded(); red.moveCtr.warpToGrounded();
            yield return null;
            // one frame before the curtain lifts
            yield return null;
            // lift the loading curtain
            var gui = Engine.FindObjectOfType<GlobalGUI>();
            gui?.loadFight?.EndLoadFight();
            yield return Wait.Seconds(1f);
            // both play their intro
            blue.DoReady(); red.DoReady();
            yield return null;
            // wait until both are ready, then READY
            bool ready = blue.readyFight && red.readyFight;
            yield return Wait.Seconds(0.5f);
            while (!ready)
            {
                ready = blue.readyFight && red.readyFight;
                yield return Wait.Seconds(0.5f);
            }
            Log.Info("[IngameManager] ready at frame " + Time.frameCount);
            IngameAudio.I.PlaySound(Audio.MenuSoundIndex.READY_FIGHT);
            if (IngameUI.IsAlive) yield return IngameUI.I.DoShowReady();
            // a beat before FIGHT
            yield return Wait.Seconds(0.5f);
            // FIGHT
            IngameAudio.I.PlaySound(Audio.MenuSoundIndex.START_FIGHT);
            if (IngameUI.IsAlive) yield return IngameUI.I.DoShowFight();
            // music, and the fight starts
            IngameAudio.I.PlayBattleBGM();
            blue.StartFight(); red.StartFight();
            if (FullPower) blue.TransformPower = 100f;
            isFightStarted = true;
            Log.Info("[IngameManager] fight starts at frame " + Time.frameCount);
        }

        static void MakePool(string name, string history = null)
        {
            var p = Pool.Create(name, history);
            p.root.localPosition = Vector3.Zero;
            p.root.localScale = Vector3.One;
        }

        BaseFighter SpawmWarrior(TEAM team, int wID, bool isNpc) =>
            SpawmWarrior(team, wID, isNpc ? GameConfig.NPC_TEMPLATE_PATH : GameConfig.PLAYER_TEMPLATE_PATH);

        /// <summary>Spawns a warrior from a fighter template (without installing it): team, id, definition,
        /// power numbers, node name "{team}_{fighter_name}", and appends it to the fighter list.</summary>
        public BaseFighter SpawmWarrior(TEAM team, int wID, string templatePath)
        {
            var record = ConfigDataManager.configWarrior.GetWarriorById(wID);
            if (record == null) throw new DataError(Resources.DisplayName(ConfigDataManager.WARRIOR_PATH), "records", "no warrior with id " + wID);
            var n = Resources.Instantiate(templatePath);
            if (n == null) throw new DataError("templates", templatePath, "fighter template is not registered");
            var fighter = n.GetComponent<BaseFighter>();
            fighter.team = team;
            fighter.id = fighterList.Count + 1;
            fighter.fighterInfo = LoadFighterInfo(record.config_asset);
            fighter.LoadPowerData(record.power_lv, record.next_transform);
            n.name = string.Format("{0}_{1}", team == TEAM.BLUE ? "BLUE" : "RED", record.fighter_name);
            fighterList.Add(fighter);
            return fighter;
        }

        // ------------------------------------------------------------------ questions of the fighters
        public FighterInfo LoadFighterInfo(string fighter_name)
        {
            var path = FighterDataLoader.PathOf(fighter_name);
            var info = FighterDataLoader.LoadFighterInfo(fighter_name);
            if (info == null) throw new DataError(Resources.DisplayName(path), null, "no definition asset for " + fighter_name);
            return info;
        }

        /// <summary>With the form's definition, its combo indices are checked against the bot moves.</summary>
        public BotInfo LoadBotInfo(string fighter_name, FighterInfo owner = null) => FighterDataLoader.LoadBotInfo(fighter_name, owner);

        /// <summary>With the form's definition, every spawned name is checked against the lists.</summary>
        public ResourcesInfo LoadResourcesInfo(string fighter_name, FighterInfo owner = null)
        {
            var res = FighterDataLoader.LoadResourcesInfo(fighter_name, owner);
            if (res == null)
                throw new DataError(Resources.DisplayName(FighterDataLoader.PathOf(fighter_name + FighterDataLoader.RESOURCES_SUFFIX)), null, "file not found");
            return res;
        }

        /// <summary>The form id when the saved record has it unlocked or grants it free; otherwise 0.</summary>
        public int CheckTransform(int wID)
        {
            if (wID <= 0) return 0;
            if (FullPower) return wID;
            if (!DataManager.IsAlive || DataManager.I.saveData == null) return 0;
            var dm = DataManager.I;
            return dm.IsUnlockCharacter(wID) || dm.FreeTransform(wID) ? wID : 0;
        }

        public BaseFighter FindTarget(TEAM team)
        {
            for (int i = 0; i < fighterList.Count; i++)
            {
                var f = fighterList[i];
                if (f != null && !f.IsDead && f.team != team) return f;
            }
            return null;
        }

        /// <summary>The form name of the first fighter still standing; null when every fighter is down.</summary>
        public string GetWinFighterName()
        {
            for (int i = 0; i < fighterList.Count; i++)
                if (!fighterList[i].IsDead) return fighterList[i].fighterInfo?.fighter_name;
            return null;
        }

        /// <summary>The avatar of the first fighter still standing, else the avatar "000000".</summary>
        public Sprite GetWinFighter()
        {
            string name = GetWinFighterName() ?? "000000";
            return SpriteAtlasManager.IsAlive ? SpriteAtlasManager.I.GetAvatar(name) : default;
        }

        // ------------------------------------------------------------------ the end of a battle
        /// <summary>Called by a fighter that has just been defeated.</summary>
        public virtual void CheckEndBattle(BaseFighter deadFighter)
        {
            // a second defeat after the result is decided changes nothing
            if (_isEndFight) return;
            Log.Info("[IngameManager] " + deadFighter.node.name + " defeated at fight frame " + fightFrame);
            if (IngameAudio.IsAlive) IngameAudio.I.PlayKnockOut();
            var gm = GameManager.I;
            if (deadFighter.team == TEAM.RED && gm.HasEnemy())
            {
                enemyDefead_ += 1;
                StartCoroutine(SwitchEnemy(deadFighter), nameof(SwitchEnemy));
                return;
            }
            _isEndFight = true;
            endFrame = fightFrame;
            _isBlueWin = true;
            for (int i = 0; i < fighterList.Count; i++)
                if (fighterList[i].team == TEAM.BLUE && fighterList[i].IsDead) _isBlueWin = false;
            Log.Info("[IngameManager] fight over at fight frame " + fightFrame + " (frame " + Time.frameCount + "): " + (_isBlueWin ? "BLUE" : "RED") + " wins");
            matchDecided?.Invoke(this);
            // a bare director (tests, the fight harness) decides but plays no finish
            if (!runMatch) return;
            if (IngameUI.IsAlive) IngameUI.I.ShowResult(_isBlueWin);
            camControl?.ShowTarget(deadFighter.node);
            _finish.Start(this, nameof(EndfightSlowFX));
        }

        readonly Sequence _finish;
        float _finishStart;
        BaseFighter _winner;

        /// <summary>The finish after the knock-out, one step per wait (a routine made once, see <see cref="Sequence"/>).</summary>
        object EndfightSlowFX(Sequence s)
        {
            switch (s.step)
            {
                case 0:
                    // slow motion on the knock-out
                    Time.timeScale = 0.5f;
                    _finishStart = Time.realtimeSinceStartup;
                    s.step = 1;
                    goto case 1;
                case 1:
                    if (Time.realtimeSinceStartup - _finishStart < 2.5f) return null;
                    // back to normal speed
                    Time.timeScale = 1f;
                    s.step = 2;
                    return Wait.Seconds(1f);
                case 2:
                {
                    // the camera finds the winner
                    _winner = null;
                    var team = _isBlueWin ? TEAM.BLUE : TEAM.RED;
                    for (int i = fighterList.Count - 1; i >= 0; i--)
                        if (!fighterList[i].IsDead && fighterList[i].team == team) { _winner = fighterList[i]; break; }
                    if (_winner == null && fighterList.Count > 0) _winner = fighterList[0];
                    if (_winner != null) camControl?.ShowTarget(_winner.node);
                    s.step = 3;
                    return Wait.Seconds(1f);
                }
                case 3:
                    // quieter music, the end sting and the winner's pose
                    IngameAudio.I.SetBattleBGMVolume(0.3f);
                    IngameAudio.I.PlayEndSting(_isBlueWin);
                    _winner?.DoWin();
                    s.step = 4;
                    return Wait.Seconds(1.5f);
                default:
                    // the result screen
                    matchFinished?.Invoke(this);
                    if (ViewManager.IsAlive) ViewManager.SwitchView(ViewIndex.EndBattleView);
                    return Sequence.Done;
            }
        }

        public IEnumerator SwitchEnemy(BaseFighter deadFighter)
        {
            var gm = GameManager.I;
            // everyone still standing waits; the camera watches the fallen
            for (int i = 0; i < fighterList.Count; i++) if (!fighterList[i].IsDead) fighterList[i].DoWait();
            camControl?.ShowTarget(deadFighter.node);
            // until the fallen lands
            while (!deadFighter.moveCtr.IsGrounded) yield return Wait.Seconds(0.5f);
            yield return null;
            // the next opponent, out of sight
            var newcomer = SpawmWarrior(TEAM.RED, gm.GetEnemy(), true);
            newcomer.node.position = OutOfSight;
            yield return null;
            // it installs
            yield return newcomer.DoInstallize();
            yield return null;
            // hidden until it drops in
            newcomer.PlayAnimation(AnimationHash.EMPTY);
            yield return null;
            // drops in where the fallen lay
            newcomer.cacheTrans.position = deadFighter.moveCtr.GetGroundPoint() + new Vector3(0, 60, 0);
            yield return null;
            // the camera follows it into its opening stance
            camControl?.ShowTarget(newcomer.node);
            newcomer.DoPrepare();
            yield return Wait.Seconds(0.5f);
            // switch-in entrance
            newcomer.DoSwitch();
            // until it is ready; then it is RED's camera target
            while (!newcomer.readyFight) yield return Wait.Seconds(0.5f);
            camControl?.SetP2Target(newcomer.node);
            yield return Wait.Seconds(1f);
            // everyone back to the opening stance, the camera on all
            for (int i = 0; i < fighterList.Count; i++) if (!fighterList[i].IsDead) fighterList[i].DoPrepare();
            camControl?.ShowAll();
            yield return Wait.Seconds(0.5f);
            // and fight on
            for (int i = 0; i < fighterList.Count; i++) if (!fighterList[i].IsDead) fighterList[i].StartFight();
            yield return Wait.Seconds(2f);
            // the fallen leaves the stage
            fighterList.Remove(deadFighter);
            Node.DestroyImmediate(deadFighter.node);
            yield return null;
            yield return null;
            yield return null;
            // free what the fallen used
            SceneManager.UnloadUnusedAssets();
        }
    }
}
