/*
 * Runs practice tools on top of a training fight and drives its dummy. Update reads the keys and
 * pauses or resumes the fight through IngameLogic; LateUpdate then works on frames where the fight
 * is not paused: it samples the input, counts damage, measures advantage, checks the trial and
 * moves the dummy. Combo steps arrive separately through the static hook
 * PlayerControl.comboStepChosen, which Awake sets and OnDestroy clears. Hits are found by
 * comparing the dummy's health with the previous frame's, so the comparison has to come before the
 * stored value is overwritten.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Fighter.Player;
using AuraDuel.Fighter.States;
using AuraDuel.Platform;
using AuraDuel.UI;
using AuraDuel.Data;

namespace AuraDuel.Match
{
    /// <summary>What the training dummy does.</summary>
    public enum DummyMode { Stand, BlockAll, BlockAfterFirstHit, Jump, Random, Playback }

    /// <summary>
    /// The practice tools of a training fight: boxes, freeze and frame step, input display, frame data,
    /// damage and combo counter, position reset, dummy behaviour with record and playback, infinite ki
    /// and the combo trials. Everything starts off, so a training fight plays as it always did until
    /// the player turns something on (from the training menu, or the keys F1 to F8).
    /// </summary>
    public sealed class TrainingTools : Behaviour
    {
        public static TrainingTools current { get; private set; }
        /// <summary>
        /// An engine reset clears the static reference as well, so it does not depend on OnDestroy
        /// having run.
        /// </summary>
        static TrainingTools() { Engine.OnReset(() => current = null); }

        public bool showBoxes, showInputs, showFrameData, showDamage, infiniteKi;
        public DummyMode dummyMode;
        public bool frozen { get; private set; }
        public readonly InputLog inputs = new InputLog();

        // frame data of the player's last attack
        public FrameData frameData;
        /// <summary>
        /// Keyed by attack index, which has meaning for one fighterInfo alone; WatchAttack empties
        /// it when _frameInfo no longer matches.
        /// </summary>
        readonly Dictionary<int, FrameData> _frameCache = new Dictionary<int, FrameData>();
        object _frameInfo;

        /// <summary>Advantage measured from the last hit that landed to the end of the string (frames the player was free before the dummy), or null.</summary>
        public int? measuredAdvantage;
        bool _measuring;
        /// <summary>
        /// Frames since the hit, then the frame count at which player and dummy came free; −1 means
        /// still busy.
        /// </summary>
        int _mFrames, _pFree, _dFree;

        // damage and combo counter: the current string and the one before
        public int stringHits, stringDamage, lastHits, lastDamage;
        float _sinceHit = 99f;
        /// <summary>
        /// −1 means no health read yet, so the first reading is not taken for a hit.
        /// </summary>
        int _lastHp = -1;

        // record and playback of the player's inputs (10 s)
        public const int MaxRecordFrames = 450;
        /// <summary>
        /// Allocated once and overwritten by each recording; entries from recordedFrames on are
        /// leftovers and must not be played.
        /// </summary>
        readonly VirtualControlState[] _record = new VirtualControlState[MaxRecordFrames];
        public int recordedFrames { get; private set; }
        public bool recording { get; private set; }
        /// <summary>
        /// Facing when the recording began. Play compares it with the dummy's facing to decide
        /// whether to mirror the stick.
        /// </summary>
        bool _recordFacingRight;
        int _playFrame;
        /// <summary>
        /// The mode that was active before playback, restored when playback is toggled off or a new
        /// recording starts.
        /// </summary>
        DummyMode _beforePlayback;
        readonly AttackStateParam _dummyAttack = new AttackStateParam();

        // dummy behaviour
        float _blockFor, _hopVy, _hopWait, _randomFor;
        DummyMode _randomNow;
        readonly System.Random _random = new System.Random(1);   // its own: the fight's draws stay untouched
        int _dummyHp = -1;

        // combo trials
        public List<ComboTrial> trials = new List<ComboTrial>();
        /// <summary>The trial shown, or −1 when trials are off.</summary>
        public int trialIndex = -1;
        public ComboTrialTracker tracker;
        public float completedFor;
        object _trialInfo;
        readonly Action<int, int> _onStep;

        /// <summary>
        /// The frame number on which a single step was released; Update pauses the fight again once
        /// the number has moved on.
        /// </summary>
        int _stepFrame = -1;
        bool _stepWanted;

        public TrainingTools() { _onStep = OnComboStep; }

        /// <summary>Adds the tools to a training fight (under the fight HUD's canvas).</summary>
        public static TrainingTools Create(Node parent)
        {
            var n = Node.Create("TRAINING", parent);
            n.AddComponent<RectTransform>().Stretch();
            // The component has to exist first, because both the overlay and the box drawer are
            // handed it.
            var t = n.AddComponent<TrainingTools>();
            TrainingOverlay.Build(n, t);
            Node.Create("TRAINING_BOXES").AddComponent<TrainingBoxes>().tools = t;
            return t;
        }

        protected override void Awake()
        {
            // Takes over the static reference and the combo hook from whatever held them. The
            // start options are copied, not consumed, so a later training fight applies them
            // again.
            current = this;
            PlayerControl.comboStepChosen = _onStep;
            _startWith = startWith;
        }

        string _startWith;
        /// <summary>The training tool the command line opens first (set at start-up), or null.</summary>
        public static string startWith;

        /// <summary>--training TOOLS: what is on from the start (for a look at the tools without the menu).</summary>
        void ApplyStartOptions()
        {
            // Cleared before parsing, so the options are applied once per instance. "Boxes,
            // trial=2" is split and trimmed, lower-cased, then sets showBoxes and calls
            // SelectTrial(1): trials count from 1 here and from 0 inside. "trial=x" fails to parse
            // and falls through to the warning.
            var spec = _startWith;
            _startWith = null;
            if (string.IsNullOrEmpty(spec)) return;
            foreach (var raw in spec.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var w = raw.ToLowerInvariant();
                if (w == "boxes") showBoxes = true;
                else if (w == "inputs") showInputs = true;
                else if (w == "frames") showFrameData = true;
                else if (w == "damage") showDamage = true;
                else if (w == "ki") infiniteKi = true;
                else if (w == "freeze") SetFrozen(true);
                else if (w.StartsWith("trial=", StringComparison.Ordinal) && int.TryParse(w.AsSpan(6), out int n)) SelectTrial(n - 1);
                else if (w == "dummy=block") dummyMode = DummyMode.BlockAll;
                else if (w == "dummy=block-after-hit") dummyMode = DummyMode.BlockAfterFirstHit;
                else if (w == "dummy=jump") dummyMode = DummyMode.Jump;
                else if (w == "dummy=random") dummyMode = DummyMode.Random;
                else Log.Warn("[Training] --training: unknown tool '" + raw + "'");
            }
        }

        protected override void OnDestroy()
        {
            // Another instance may have taken over in its own Awake, so each static is cleared
            // just when it still points to this one.
            if (current == this) current = null;
            if (PlayerControl.comboStepChosen == _onStep) PlayerControl.comboStepChosen = null;
        }

        // ---------------------------------------------------------------- the fighters

        public static PlayerControl Player => Find<PlayerControl>(TEAM.BLUE);
        public static BaseFighter Dummy => Find<BaseFighter>(TEAM.RED);

        /// <summary>
        /// Walks the fighter list on each call and returns the first live fighter of that team and
        /// type. Null when there is none or no IngameManager, so callers check the result.
        /// </summary>
        static T Find<T>(TEAM team) where T : BaseFighter
        {
            if (!IngameManager.IsAlive) return null;
            var l = IngameManager.I.fighterList;
            for (int i = 0; i < l.Count; i++) if (l[i].team == team && l[i] is T t && !t.IsDestroyed) return t;
            return null;
        }

        static bool Ready(BaseFighter f) => f != null && f.installized && f.readyFight;

        // ---------------------------------------------------------------- actions (menu and keys)

        public void SetFrozen(bool on)
        {
            // Freezing just sets the flag, and Update does the pausing. Unfreezing resumes at
            // once, except under an open dialog, where the fight has to stay paused.
            frozen = on;
            _stepWanted = false;
            if (!on && NoDialog && IngameLogic.IsAlive && IngameLogic.I.isSystemPause) IngameLogic.I.MenuPauseGame(false);
        }

        /// <summary>While frozen: let exactly one fight frame run.</summary>
        public void StepFrame() { if (frozen) _stepWanted = true; }

        public void ToggleRecording()
        {
            // A second call ends the recording and keeps its frames. A new one starts from frame 0
            // and leaves playback first, as playback would read the buffer while it is being
            // overwritten.
            if (recording) { recording = false; return; }
            recordedFrames = 0;
            recording = true;
            var p = Player;
            _recordFacingRight = p == null || p.IsFacingRight;
            if (dummyMode == DummyMode.Playback) dummyMode = _beforePlayback;
        }

        public void TogglePlayback()
        {
            // Leaving playback also releases the dummy, which may still be guarding, charging or
            // walking from the last frame played.
            if (dummyMode == DummyMode.Playback) { dummyMode = _beforePlayback; ReleaseDummy(); return; }
            if (recording) recording = false;
            // With nothing recorded the mode stays as it was, since Play would have no frame to
            // read.
            if (recordedFrames == 0) return;
            _beforePlayback = dummyMode;
            dummyMode = DummyMode.Playback;
            _playFrame = 0;
        }

        public void SetDummyMode(DummyMode m)
        {
            // Playback goes through TogglePlayback, which sets the mode to return to and rewinds
            // to frame 0. If it is already playing, it carries on undisturbed.
            if (m == DummyMode.Playback) { if (dummyMode != DummyMode.Playback) TogglePlayback(); return; }
            dummyMode = m;
            // Timers left from the old mode would otherwise delay the first random choice or keep
            // a guard up.
            _blockFor = 0; _randomFor = 0;
            ReleaseDummy();
        }

        /// <summary>Both fighters to the centre (0), the left corner (1) or the right corner (2), standing.</summary>
        public void ResetPosition(int where)
        {
            var p = Player; var d = Dummy;
            if (p == null || d == null || !IngameManager.IsAlive || IngameManager.I.currentMap == null) return;
            var map = IngameManager.I.currentMap;
            // In both corners the dummy stands nearest the wall, with the player 240 units further
            // in. With limits −1000 and 1000, the left corner puts the dummy at −940 and the
            // player at −700; the centre puts them at 120 and −120.
            float l = map.limitMoveleft, r = map.limitMoveRight, mid = (l + r) * 0.5f, gap = 240f;
            float px, dx;
            switch (where)
            {
                case 1: dx = l + 60f; px = dx + gap; break;
                case 2: dx = r - 60f; px = dx - gap; break;
                default: px = mid - gap * 0.5f; dx = mid + gap * 0.5f; break;
            }
            Place(p, px); Place(d, dx);
            // The running string is thrown away without becoming the last one, and trial progress
            // is dropped, because moving the fighters breaks both.
            stringHits = stringDamage = 0;
            inputs.Clear();
            tracker?.Dropped();
        }

        static void Place(BaseFighter f, float x)
        {
            // The new x is set before warpToGrounded, so the fighter is grounded at its new place.
            // Intro, win and dead states are left alone; other states are cut short to idle.
            var pos = f.node.position;
            f.node.position = new Vector3(x, pos.Y, pos.Z);
            f.moveCtr?.warpToGrounded();
            var s = f.GetStateID();
            if (s != STATE_ID.INTRO && s != STATE_ID.WIN && s != STATE_ID.DEAD) f.ChangeState(STATE_ID.IDLE);
        }

        /// <summary>Shows trial <paramref name="i"/> (wrapping), or turns trials off with −1.</summary>
        public void SelectTrial(int i)
        {
            // Refreshed first, so that the index is wrapped against the current fighter's list.
            RefreshTrials();
            if (i < 0 || trials.Count == 0) { trialIndex = -1; tracker = null; return; }
            // With five trials, index 5 becomes 0, so stepping past the last one returns to the
            // first. Negative indices have already returned above.
            trialIndex = ((i % trials.Count) + trials.Count) % trials.Count;
            tracker = new ComboTrialTracker(trials[trialIndex]);
            completedFor = 0f;
        }

        void RefreshTrials()
        {
            var p = Player;
            // Same fighterInfo object means the same trials, which makes this cheap to call each
            // frame. On a change the list is rebuilt and progress restarts.
            if (p == null || p.fighterInfo == null || ReferenceEquals(_trialInfo, p.fighterInfo)) return;
            _trialInfo = p.fighterInfo;
            trials = ComboTrial.For(p.fighterInfo);
            // Index 7 with five new trials becomes 4; with an empty list it becomes −1, which is
            // trials off.
            if (trialIndex >= trials.Count) trialIndex = trials.Count - 1;
            tracker = trialIndex >= 0 ? new ComboTrialTracker(trials[trialIndex]) : null;
        }

        void OnComboStep(int step, int attack)
        {
            // A finished tracker ignores further steps until LateUpdate replaces it, so one
            // completion is marked and sounded once.
            if (tracker == null || tracker.done) return;
            tracker.OnStep(step, attack);
            if (!tracker.done) return;
            completedFor = 2.5f;
            var p = Player;
            if (p != null) TrialProgress.MarkDone(p.fighterInfo.fighter_name, trialIndex);
            if (Audio.AudioManager.IsAlive) Audio.AudioManager.I.PlaySound(Audio.MenuSoundIndex.CHANGE_FIGHTER);
        }

        static bool NoDialog => !DialogManager.IsAlive || DialogManager.I.currentDialog == null;

        // ---------------------------------------------------------------- every frame

        protected internal override void Update()
        {
            // Waits for a ready player, because choosing a trial needs the player's fighterInfo.
            if (_startWith != null && Ready(Player)) ApplyStartOptions();
            if (NoDialog) Keys();
            // Runs after Keys, so a freeze or step pressed this frame takes effect in the same
            // Update. A step on frame 100 resumes the fight and stores 100; on frame 101 the
            // numbers differ and the fight is paused again, so one frame ran.
            if (frozen && NoDialog && IngameLogic.IsAlive)
            {
                var il = IngameLogic.I;
                if (_stepWanted)
                {
                    _stepWanted = false;
                    _stepFrame = Time.frameCount;
                    if (il.isSystemPause) il.MenuPauseGame(false);
                }
                else if (!il.isSystemPause && Time.frameCount != _stepFrame) il.MenuPauseGame(true);
            }
            var p = Player;
            if (infiniteKi && p != null && Ready(p) && p.KI < p.maxKI) p.KI = p.maxKI;
        }

        void Keys()
        {
            // Returns at once, so no other training key acts on the frame that opens the menu.
            if (Bindings.Down(InputAction.TrainingMenu)) { OpenMenu(); return; }
            if (Bindings.Down(InputAction.TrainingFreeze)) SetFrozen(!frozen);
            // The first press freezes the fight, and later presses each advance it by one frame.
            if (Bindings.Down(InputAction.TrainingStep)) { if (!frozen) SetFrozen(true); else StepFrame(); }
            if (Bindings.Down(InputAction.TrainingReset)) ResetPosition(0);
            if (Bindings.Down(InputAction.TrainingRecord)) ToggleRecording();
            if (Bindings.Down(InputAction.TrainingPlay)) TogglePlayback();
            if (Bindings.Down(InputAction.TrainingNextTrial)) SelectTrial(trialIndex + 1);
            // Going back from trial 0 gives −1 and turns trials off; from off it stays off.
            if (Bindings.Down(InputAction.TrainingPrevTrial)) SelectTrial(trialIndex < 0 ? -1 : trialIndex - 1);
        }

        /// <summary>The training menu opens over the pause dialog, so the fight is paused underneath.</summary>
        public static void OpenMenu()
        {
            // The menu stays shut once the fight has ended.
            if (!DialogManager.IsAlive || (IngameManager.IsAlive && IngameManager.I.IsEndFight)) return;
            if (DialogManager.I.currentDialog == null) DialogManager.Show(DialogIndex.PauseDialog);
            DialogManager.Show(DialogIndex.TrainingDialog);
        }

        bool FightRan => IngameLogic.IsAlive && !IngameLogic.I.isSystemPause;

        protected internal override void LateUpdate()
        {
            // Paused frames are skipped whole, which keeps recording, counters and dummy timing in
            // step with fight frames, single steps included.
            if (!FightRan) return;
            var p = Player; var d = Dummy;
            if (p == null || d == null || !Ready(p)) return;
            float dt = Time.deltaTime;
            var input = VirtualControls.Current;
            if (showInputs) inputs.Add(input, !p.IsFacingRight);
            if (recording)
            {
                _record[recordedFrames++] = input;
                // Index 449 is the last slot; stopping here keeps the next write inside the array.
                if (recordedFrames >= MaxRecordFrames) recording = false;
            }
            // Has to come before Count, which overwrites _lastHp with the current health.
            bool hitNow = _lastHp >= 0 && d.HP < _lastHp;
            Count(d, dt);
            if (showFrameData) { WatchAttack(p); Measure(p, d, hitNow); }
            if (tracker != null)
            {
                // A completed trial stays up until completedFor runs out in unscaled time, then
                // the same trial starts afresh. Before completion, leaving the attack state loses
                // the progress made.
                if (completedFor > 0f) { completedFor -= Time.unscaledDeltaTime; if (completedFor <= 0f) tracker = new ComboTrialTracker(tracker.trial); }
                else if (tracker.progress > 0 && p.GetStateID() != STATE_ID.ATTACK) tracker.Dropped();
                RefreshTrials();
            }
            if (d is NpcControl npc && Ready(npc)) Drive(npc, dt);
        }

        /// <summary>
        /// Any fall in health counts as one hit: 1000, 940, 900 on successive frames gives 2 hits
        /// and 100 damage. While the dummy is in a hit state the timer is held at 0; after more
        /// than 0.6 s free of it, the totals move to the last string.
        /// </summary>
        void Count(BaseFighter d, float dt)
        {
            int hp = d.HP;
            var s = d.GetStateID();
            bool stunned = s == STATE_ID.HIT || s == STATE_ID.HIT_GRAB;
            if (_lastHp >= 0 && hp < _lastHp)
            {
                stringHits++;
                stringDamage += _lastHp - hp;
                _sinceHit = 0f;
            }
            else if (stunned) _sinceHit = 0f;
            else _sinceHit += dt;
            // the string is over once the dummy has been free for a moment
            if (_sinceHit > 0.6f && stringHits > 0) { lastHits = stringHits; lastDamage = stringDamage; stringHits = 0; stringDamage = 0; }
            _lastHp = hp;
        }

        /// <summary>From a hit: frames until the player can act again against frames until the dummy can.
        /// A later hit starts over, so a combo measures its last hit.</summary>
        void Measure(PlayerControl p, BaseFighter d, bool hitNow)
        {
            // Each new hit restarts both counts, even in the middle of a measurement.
            if (hitNow) { _measuring = true; _mFrames = 0; _pFree = _dFree = -1; }
            if (!_measuring) return;
            _mFrames++;
            var ps = p.GetStateID(); var ds = d.GetStateID();
            if (_pFree < 0 && ps != STATE_ID.ATTACK && ps != STATE_ID.DASH && ps != STATE_ID.TELEPORT) _pFree = _mFrames;
            if (_dFree < 0 && ds != STATE_ID.HIT && ds != STATE_ID.HIT_GRAB) _dFree = _mFrames;
            // Player free at frame 20 and dummy at frame 26 gives +6; a negative result means the
            // dummy was free first. After 600 frames without an answer the attempt is dropped and
            // the previous value stays.
            if (_pFree >= 0 && _dFree >= 0) { measuredAdvantage = _dFree - _pFree; _measuring = false; }
            else if (_mFrames > 600) _measuring = false;
        }

        void WatchAttack(PlayerControl p)
        {
            if (p.GetStateID() != STATE_ID.ATTACK) return;
            if (!(p.allState[(int)STATE_ID.ATTACK] is PlayerAttackState st) || st.attackData == null) return;
            var list = p.fighterInfo.attack_list;
            // The attack is found by its place in attack_list, which is also its cache key; data
            // from outside the list is ignored.
            int idx = Array.IndexOf(list, st.attackData);
            if (idx < 0) return;
            if (!ReferenceEquals(_frameInfo, p.fighterInfo)) { _frameCache.Clear(); _frameInfo = p.fighterInfo; }
            // The cache is checked too: after a change of fighterInfo the same index can mean
            // another attack, and the emptied cache forces a rebuild.
            if (frameData != null && frameData.attackIndex == idx && _frameCache.ContainsKey(idx)) return;
            if (!_frameCache.TryGetValue(idx, out var fd))
                _frameCache[idx] = fd = FrameData.Of(p.fighterInfo, p._animator?.controller, idx);
            frameData = fd;
        }

        // ---------------------------------------------------------------- the dummy

        void ReleaseDummy()
        {
            if (!(Dummy is NpcControl npc) || npc.botCtr == null) return;
            // Clears the guard time and direction that the modes write each frame, as they would
            // outlast the mode. Walking and charging are ended here; a block state is not changed
            // directly.
            npc.botCtr.block_time = -1f;
            npc.botCtr.moveDirection = Vector2.Zero;
            var s = npc.GetStateID();
            if (s == STATE_ID.MOVE || s == STATE_ID.CHARGE) npc.ChangeState(STATE_ID.IDLE);
        }

        void Drive(NpcControl d, float dt)
        {
            var mode = dummyMode;
            if (mode == DummyMode.Random)
            {
                _randomFor -= dt;
                if (_randomFor <= 0f)
                {
                    // Each choice holds for 1.2 to 2.7 s. The upper bound of Next is exclusive, so
                    // 0 to 3 come up and Playback cannot.
                    _randomFor = 1.2f + (float)_random.NextDouble() * 1.5f;
                    var was = _randomNow;
                    _randomNow = (DummyMode)_random.Next(0, 4);   // stand, block all, block after a hit, hop
                    if (was != _randomNow) ReleaseDummy();
                }
                mode = _randomNow;
            }
            var s = d.GetStateID();
            bool free = s == STATE_ID.IDLE || s == STATE_ID.MOVE;
            int hp = d.HP;
            // Health is tracked in all modes, so switching to block after a hit does not react to
            // damage taken earlier.
            bool gotHit = _dummyHp >= 0 && hp < _dummyHp;
            _dummyHp = hp;
            switch (mode)
            {
                case DummyMode.BlockAll:
                    Guard(d, s, free);
                    break;
                case DummyMode.BlockAfterFirstHit:
                    // Refilled on each frame of hit stun, so the one second of guarding starts
                    // counting down when the stun ends.
                    if (gotHit || s == STATE_ID.HIT || s == STATE_ID.HIT_GRAB) _blockFor = 1.0f;
                    else _blockFor -= dt;
                    if (_blockFor > 0f) Guard(d, s, free);
                    break;
                case DummyMode.Jump:
                    Hop(d, s, dt);
                    break;
                case DummyMode.Playback:
                    Play(d, s, free);
                    break;
            }
        }

        static void Guard(NpcControl d, STATE_ID s, bool free)
        {
            // Blocking starts from idle or walking alone. The state is read again because it may
            // have just changed, and block_time is refilled each frame to hold the guard.
            if (free) d.ChangeState(STATE_ID.BLOCK);
            if (d.GetStateID() == STATE_ID.BLOCK && d.botCtr != null) d.botCtr.block_time = 1f;
        }

        void Hop(NpcControl d, STATE_ID s, float dt)
        {
            var mc = d.moveCtr;
            // The hop moves the dummy by hand while it stays in idle; leaving idle, as when it is
            // hit, cancels the remaining speed.
            if (s != STATE_ID.IDLE || mc == null) { _hopVy = 0; return; }
            if (mc.IsGrounded && _hopVy <= 0f)
            {
                _hopWait -= dt;
                if (_hopWait > 0f) return;
                _hopWait = 0.5f;
                // Starting at 620 and losing 1500 per second, the hop rises about 128 units and
                // lands after roughly 0.83 s; the 0.5 s wait then runs on the ground.
                _hopVy = 620f;
            }
            mc.Move(new Vector3(0, _hopVy * dt, 0));
            _hopVy -= 1500f * dt;
            // the floor stops the fall (the move is clamped to the stage)
            if (_hopVy < 0f && mc.IsGrounded) _hopVy = 0f;
        }

        /// <summary>The dummy does what the recording did: the combo its first keys start, guard, charge, moves
        /// (mirrored, so "toward the opponent" stays toward it).</summary>
        void Play(NpcControl d, STATE_ID s, bool free)
        {
            if (recordedFrames == 0 || d.botCtr == null) return;
            var cur = _record[_playFrame];
            var prev = _record[(_playFrame + recordedFrames - 1) % recordedFrames];
            // The frame before 0 would wrap to the end of the recording. An empty state is used
            // instead, so a button held on the first frame counts as newly pressed on each loop.
            if (_playFrame == 0) prev = default;
            // Advances even when the dummy cannot act, so the recording keeps its timing through
            // hit stun and attacks instead of waiting.
            _playFrame = (_playFrame + 1) % recordedFrames;
            var brain = d.botCtr;
            bool canAct = free || s == STATE_ID.BLOCK || s == STATE_ID.CHARGE;
            if (!canAct) return;
            // Checks run in order of priority: combo, dash, guard, charge, then movement. The
            // first that applies ends the frame.
            int combo = FirstStepMatch(d, cur, prev);
            if (combo >= 0)
            {
                var c = d.fighterInfo.combo_list[combo];
                brain.currentCombo = c;
                brain.currentComboNode = 0;
                brain.block_time = -1f;
                _dummyAttack.attack_index = c.combo_node[0].attack_index;
                d.ChangeState(STATE_ID.ATTACK, _dummyAttack);
                return;
            }
            var dir = new Vector2(cur.horizontal, cur.vertical);
            // Recorded facing right and played facing left, a stick at +1 becomes −1, so forward
            // stays forward.
            if (_recordFacingRight != d.IsFacingRight) dir.X = -dir.X;
            if (cur.IsHeld(DashBit) && !prev.IsHeld(DashBit) && d.CanEnterState(STATE_ID.DASH)
                && d.allState[(int)STATE_ID.DASH] is FighterDashState<NpcControl> dash)
            {
                // the dummy's dash keeps the direction it is given: the recorded stick, else at the player
                if (dir.LengthSquared() < 0.01f && d.target != null) dir = new Vector2(d.target.node.position.X >= d.node.position.X ? 1f : -1f, 0f);
                var u = Vector2.Normalize(dir);
                dash.direction = new Vector3(u.X, u.Y, 0f);
                d.ChangeState(STATE_ID.DASH);
                return;
            }
            if (cur.IsHeld(BlockBit)) { if (s != STATE_ID.BLOCK) d.ChangeState(STATE_ID.BLOCK); brain.block_time = 1f; return; }
            // Once the recorded button is up, the guard time is ended and nothing else is tried
            // this frame.
            if (s == STATE_ID.BLOCK) { brain.block_time = -1f; return; }
            if (cur.IsHeld(ChargeBit)) { if (s != STATE_ID.CHARGE) d.ChangeState(STATE_ID.CHARGE); return; }
            if (s == STATE_ID.CHARGE) { d.ChangeState(STATE_ID.IDLE); return; }
            // Squared length, so stick tilts up to 0.1 count as neutral.
            if (dir.LengthSquared() > 0.01f)
            {
                brain.moveDirection = Vector2.Normalize(dir);
                if (s != STATE_ID.MOVE) d.ChangeState(STATE_ID.MOVE);
            }
            else if (s == STATE_ID.MOVE) { brain.moveDirection = Vector2.Zero; d.ChangeState(STATE_ID.IDLE); }
        }

        static readonly int BlockBit = VirtualControls.IndexOf(VirtualControls.BLOCK), ChargeBit = VirtualControls.IndexOf(VirtualControls.CHARGE),
            DashBit = VirtualControls.IndexOf(VirtualControls.DASH);

        /// <summary>The dummy's combo whose first step this recorded frame satisfies (longest key list), or −1.</summary>
        static int FirstStepMatch(NpcControl d, VirtualControlState cur, VirtualControlState prev)
        {
            var combos = d.fighterInfo.combo_list;
            // The longest satisfied key list wins, and on a tie the earlier combo stays: a two-key
            // step in slot 3 beats a one-key step in slot 0.
            int best = -1, bestLen = 0;
            for (int p = 0; p < combos.Length; p++)
            {
                var c = combos[p];
                if (c.combo_node.Length == 0 || c.CheckAtkDashEnd) continue;
                var step = c.combo_node[0];
                if (step.key_list.Length <= bestLen) continue;
                bool ok = step.key_list.Length > 0, anyDown = false;
                foreach (var k in step.key_list)
                {
                    int b = ButtonOf(k.key);
                    if (b < 0) { ok = false; break; }
                    bool now = cur.IsHeld(b), was = prev.IsHeld(b);
                    // Down and up are changes between two frames, and hold needs the button in
                    // both, so a button pressed this frame is not yet held.
                    bool sat = k.cmd switch { INPUT_CMD.DOWN => now && !was, INPUT_CMD.UP => !now && was, INPUT_CMD.HOLD => now && was, _ => false };
                    if (k.cmd == INPUT_CMD.DOWN) anyDown |= sat;
                    if (!sat) { ok = false; break; }
                }
                // At least one key must be newly pressed; otherwise a step made of held keys would
                // start again on each frame.
                if (!ok || !anyDown) continue;
                // A combo the dummy lacks the ki for is passed over, which lets a shorter
                // affordable one be chosen.
                if (d.KI < d.fighterInfo.attack_list[step.attack_index].ki_cost) continue;
                best = p; bestLen = step.key_list.Length;
            }
            return best;
        }

        /// <summary>
        /// Keys without a button here give −1, which makes FirstStepMatch reject the whole step.
        /// </summary>
        static int ButtonOf(INPUT_KEY key) => key switch
        {
            INPUT_KEY.BLOCK => VirtualControls.IndexOf(VirtualControls.BLOCK),
            INPUT_KEY.DASH => VirtualControls.IndexOf(VirtualControls.DASH),
            INPUT_KEY.CHARGE => VirtualControls.IndexOf(VirtualControls.CHARGE),
            INPUT_KEY.TRANSFORM => VirtualControls.IndexOf(VirtualControls.TRANSFORM),
            INPUT_KEY.ATTACK => VirtualControls.IndexOf(VirtualControls.ATTACK),
            INPUT_KEY.COMBO => VirtualControls.IndexOf(VirtualControls.COMBO),
            INPUT_KEY.NORMAL_SKILL => VirtualControls.IndexOf(VirtualControls.NORMAL_SKILL),
            INPUT_KEY.ULTIMATE_SKILL => VirtualControls.IndexOf(VirtualControls.ULTIMATE_SKILL),
            _ => -1,
        };
    }
}
