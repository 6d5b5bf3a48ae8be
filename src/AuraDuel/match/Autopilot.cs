using System;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;
using AuraDuel.Skills;

namespace AuraDuel.Match
{
    /// <summary>How well the autopilot plays: reaction time and the chances behind its choices.</summary>
    public sealed class AutopilotSkill
    {
        /// <summary>Frames between seeing a threat and holding block.</summary>
        public int reactionFrames = 6;
        /// <summary>Chance (0..1) to block a melee attack node seen starting close by.</summary>
        public float blockMelee = 0.7f;
        /// <summary>Chance to block a ki skill flying at the fighter.</summary>
        public float blockSkill = 0.5f;
        /// <summary>Frames between two fresh decisions when nothing is going on.</summary>
        public int thinkFrames = 6;
        /// <summary>Chances, per decision, of the ranged options.</summary>
        public float blastChance = 0.3f, beamChance = 0.2f, ultimateChance = 0.3f, dashChance = 0.3f;
        /// <summary>Chance to throw a close-range ki move while in its reach (a narrow band, crossed in a few decisions).</summary>
        public float closeSkillChance = 0.5f;
        /// <summary>Chance to follow a landed combo with the combo button.</summary>
        public float comboButtonChance = 0.5f;
        /// <summary>Chance, per decision in reach, to attack at once (else it hesitates a moment).</summary>
        public float attackChance = 0.8f;
        /// <summary>Frames between two presses of a chain: each press lands while the attack before it plays.</summary>
        public int pressEvery = 6;
        /// <summary>Chance, per decision with the opponent close and not attacking, to guard instead of acting.</summary>
        public float guardChance = 0.35f;
        /// <summary>Presses of the attack button per chain (the combo table decides what they become).</summary>
        public int chainPresses = 4;
        /// <summary>Ki under which it charges when far enough; it charges up to chargeTo.</summary>
        public float lowKi = 45f, chargeTo = 170f;
        /// <summary>Frames it pauses after a chain before deciding again (drawn between the two).</summary>
        public int recoverMin = 4, recoverMax = 24;
        /// <summary>Distance within which melee starts, for a form whose record gives no jab reach.</summary>
        public float meleeReach = 80f;
        /// <summary>Share of the form's own jab reach (its bot record's normal attack) within which melee starts:
        /// a long-armed giant strikes from further out, a small fighter steps in closer.</summary>
        public float meleeShare = MELEE_SHARE;

        public const float MELEE_SHARE = 0.84f;

        public static AutopilotSkill MidSkill() => new AutopilotSkill();
    }

    /// <summary>
    /// Plays the player's fighter through the virtual controls, as a reasonable player would: walks in,
    /// chains combos, blocks what it sees coming, charges when low, dashes in and fires ki at range.
    /// Each frame's decision is injected for the next frame, so the player's own input path does the rest.
    /// Every chance comes from the seeded random source.
    /// </summary>
    public sealed class Autopilot : Behaviour
    {
        enum Plan { None, Approach, Chain, Block, Charge, Blast, Press, Wait }

        /// <summary>Reach under which a ki move counts as close range: thrown from within it, not from afar.</summary>
        public const float CLOSE_REACH = 300f;

        public BaseFighter fighter;
        public AutopilotSkill skill = AutopilotSkill.MidSkill();
        /// <summary>What was injected last (for tests and traces).</summary>
        public VirtualControlState lastState;

        Plan _plan;
        int _planFrames;
        int _frame;
        int _pressButton = -1;
        int _presses;
        int _pressWait;
        int _threatAt = -1;
        bool _threatIsSkill;
        object _seenAttack;
        int _seenNode = -1;
        int _scanCooldown;
        int _blastButton;
        FighterInfo _reachOf;
        float _buttonReach, _specialReach, _ultimateReach, _meleeReach = 80f, _ultimateCost;

        static readonly int B_BLOCK = VirtualControls.IndexOf(VirtualControls.BLOCK);
        static readonly int B_DASH = VirtualControls.IndexOf(VirtualControls.DASH);
        static readonly int B_CHARGE = VirtualControls.IndexOf(VirtualControls.CHARGE);
        static readonly int B_TRANSFORM = VirtualControls.IndexOf(VirtualControls.TRANSFORM);
        static readonly int B_ATTACK = VirtualControls.IndexOf(VirtualControls.ATTACK);
        static readonly int B_COMBO = VirtualControls.IndexOf(VirtualControls.COMBO);
        static readonly int B_SKILL = VirtualControls.IndexOf(VirtualControls.NORMAL_SKILL);
        static readonly int B_ULT = VirtualControls.IndexOf(VirtualControls.ULTIMATE_SKILL);

        /// <summary>Puts an autopilot on the player's fighter.</summary>
        public static Autopilot Attach(BaseFighter player, AutopilotSkill skill = null)
        {
            var a = player.node.AddComponent<Autopilot>();
            a.fighter = player;
            if (skill != null) a.skill = skill;
            return a;
        }

        protected internal override void LateUpdate()
        {
            var s = Think();
            lastState = s;
            VirtualControls.Inject(s);
        }

        static ushort Bit(int b) => (ushort)(1 << b);
        static bool Chance(float p) => Rng.value < p;

        /// <summary>The controls for the next frame.</summary>
        public VirtualControlState Think()
        {
            _frame++;
            var me = fighter;
            var s = new VirtualControlState();
            if (me == null || !me.installized || me.target == null || me.IsDead || me.target.IsDead) return s;
            var op = me.target;
            var st = me.GetStateID();
            if (st == STATE_ID.INTRO || st == STATE_ID.WAIT || st == STATE_ID.WIN || st == STATE_ID.NULL) { _plan = Plan.None; return s; }
            var dir = op.cacheTrans.position - me.cacheTrans.position;
            float d = MathF.Sqrt(dir.X * dir.X + dir.Y * dir.Y);
            float hx = d > 1e-3f ? dir.X / d : 0f, vy = d > 1e-3f ? dir.Y / d : 0f;

            WatchThreats(me, op, d);
            bool stunned = st == STATE_ID.HIT || st == STATE_ID.HIT_GRAB;
            if (stunned || st == STATE_ID.TRANSFORM || st == STATE_ID.POWER_UP || st == STATE_ID.TELEPORT)
            {
                // a player being combo'd keeps block held so it takes over the moment the stun ends
                if (_plan != Plan.Block) _plan = Plan.None;
                if (stunned && _threatAt >= 0 && _frame >= _threatAt) { _threatAt = -1; _plan = Plan.Block; _planFrames = 20; }
                if (_plan == Plan.Block) s.buttons = Bit(B_BLOCK);
                return s;
            }
            if (_threatAt >= 0 && _frame >= _threatAt && st != STATE_ID.ATTACK && st != STATE_ID.DASH)
            {
                _threatAt = -1;
                _plan = Plan.Block;
                _planFrames = _threatIsSkill ? 30 : 20;
            }

            switch (_plan)
            {
                case Plan.Block:
                    _planFrames--;
                    if (_planFrames <= 0 && (!OpponentThreatens(op, d) || _planFrames < -25)) { _plan = Plan.Wait; _planFrames = 2; break; }
                    s.buttons = Bit(B_BLOCK);
                    return s;
                case Plan.Charge:
                    if (me.KI >= skill.chargeTo || me.IsMaxKi || d < 200f || --_planFrames <= 0) { _plan = Plan.Wait; _planFrames = 1; break; }
                    s.buttons = Bit(B_CHARGE);
                    return s;
                case Plan.Blast:
                    // hold charge, then press attack with it held: the ki blast of the combo table
                    _planFrames--;
                    s.buttons = _planFrames == 1 ? (ushort)(Bit(B_CHARGE) | Bit(_blastButton)) : Bit(B_CHARGE);
                    if (_planFrames <= 0) { _plan = Plan.Wait; _planFrames = 12; s.buttons = 0; }
                    return s;
                case Plan.Press:
                    s.buttons = Bit(_pressButton);
                    s.horizontal = hx; s.vertical = vy;
                    if (_pressButton == B_DASH) { s.horizontal = hx; s.vertical = vy; }
                    _plan = Plan.Wait; _planFrames = 10;
                    return s;
                case Plan.Chain:
                    if (st != STATE_ID.ATTACK && _presses > 1 && d > _meleeReach + 40f) { _plan = Plan.None; break; }
                    if (--_pressWait <= 0)
                    {
                        _pressWait = skill.pressEvery;
                        if (_presses < skill.chainPresses)
                        {
                            _presses++;
                            s.buttons = Bit(B_ATTACK);
                        }
                        else if (_presses == skill.chainPresses && op.GetStateID() == STATE_ID.HIT)
                        {
                            _presses++;
                            if (Chance(skill.comboButtonChance)) s.buttons = Bit(B_COMBO);
                        }
                    }
                    if (st != STATE_ID.ATTACK && _presses >= skill.chainPresses && --_planFrames <= 0)
                    {
                        _plan = Plan.Wait;
                        _planFrames = Rng.Range(skill.recoverMin, skill.recoverMax + 1);
                    }
                    return s;
                case Plan.Approach:
                    if (d < _meleeReach || --_planFrames <= 0) { _plan = Plan.None; break; }
                    s.horizontal = hx; s.vertical = vy;
                    return s;
                case Plan.Wait:
                    if (--_planFrames > 0) return s;
                    _plan = Plan.None;
                    break;
            }

            if (st == STATE_ID.ATTACK || st == STATE_ID.DASH) return s;
            Decide(me, op, d, hx, vy, ref s);
            return s;
        }

        void Decide(BaseFighter me, BaseFighter op, float d, float hx, float vy, ref VirtualControlState s)
        {
            var k = skill;
            var info = me.fighterInfo;
            LearnReach(info);
            if (me.IsFullPower && (me.CanTransfrom || me.CanPowerUp)) { Press(B_TRANSFORM); return; }
            var ost = op.GetStateID();
            if (d < 150f && (ost == STATE_ID.MOVE || ost == STATE_ID.IDLE) && Chance(k.guardChance))
            {
                _plan = Plan.Block;
                _planFrames = 15 + Rng.Range(0, 15);
                return;
            }
            if (d < _meleeReach)
            {
                if (Chance(k.attackChance)) { _plan = Plan.Chain; _presses = 0; _pressWait = 0; _planFrames = 8; }
                else { _plan = Plan.Wait; _planFrames = Rng.Range(2, 2 * k.thinkFrames); }
                return;
            }
            // close-range ki moves (lunges, pushes) go out between arm's length and their reach: toe to toe the
            // combo chain does more, and from further out they fall short
            if (info.has_beam && _buttonReach < CLOSE_REACH && d <= _buttonReach && me.KI >= 60f && Chance(k.closeSkillChance)) { Press(B_SKILL); return; }
            if (_specialReach < CLOSE_REACH && d <= _specialReach && me.KI >= 30f && Chance(k.closeSkillChance)) { Blast(B_SKILL); return; }
            if (info.has_ultimate && me.KI >= MathF.Max(100f, _ultimateCost) && d < MathF.Min(700f, _ultimateReach) && Chance(k.ultimateChance)) { Press(B_ULT); return; }
            if (d > 260f && me.KI < k.lowKi) { _plan = Plan.Charge; _planFrames = 45 * 4; return; }
            if (d > CLOSE_REACH && info.has_beam && _buttonReach >= CLOSE_REACH && me.KI >= 60f && Chance(k.beamChance)) { Press(B_SKILL); return; }
            if (d > 180f && me.KI >= 12f && Chance(k.blastChance)) { Blast(B_ATTACK); return; }
            if (d > 250f && me.KI >= 30f && Chance(k.dashChance)) { Press(B_DASH); return; }
            _plan = Plan.Approach;
            _planFrames = k.thinkFrames;
            s.horizontal = hx; s.vertical = vy;
        }

        /// <summary>Holds charge, then presses <paramref name="button"/> with it: the ki blast, or the ki special.</summary>
        void Blast(int button)
        {
            _plan = Plan.Blast;
            _planFrames = 3;
            _blastButton = button;
        }

        /// <summary>Reads, once per form, how far each ki move reaches from the form's bot record: the same reach
        /// the bot uses. Without a record every move counts as ranged.</summary>
        void LearnReach(FighterInfo info)
        {
            if (ReferenceEquals(info, _reachOf)) return;
            _reachOf = info;
            BotInfo bot = null;
            try { bot = FighterDataLoader.LoadBotInfo(info.fighter_name, info); }
            catch (DataError) { }
            _buttonReach = ReachOf(bot, ComboOf(info, INPUT_KEY.NORMAL_SKILL, false), float.MaxValue);
            _specialReach = ReachOf(bot, ComboOf(info, INPUT_KEY.NORMAL_SKILL, true), float.MaxValue);
            int ult = ComboOf(info, INPUT_KEY.ULTIMATE_SKILL, false);
            _ultimateReach = ReachOf(bot, ult, float.MaxValue);
            _ultimateCost = CostOf(info, ult);
            _meleeReach = bot?.normal_atk != null ? bot.normal_atk.attack_range * skill.meleeShare : skill.meleeReach;
        }

        /// <summary>The combo that starts on a press of <paramref name="key"/> (with charge held or not); -1 if none.</summary>
        internal static int ComboOf(FighterInfo info, INPUT_KEY key, bool withCharge)
        {
            var list = info.combo_list;
            for (int c = 0; c < list.Length; c++)
            {
                var nodes = list[c]?.combo_node;
                if (nodes == null || nodes.Length == 0 || nodes[0]?.key_list == null) continue;
                bool pressed = false, charge = false;
                foreach (var kk in nodes[0].key_list)
                {
                    if (kk.key == key && kk.cmd == INPUT_CMD.DOWN) pressed = true;
                    else if (kk.key == INPUT_KEY.CHARGE && kk.cmd == INPUT_CMD.HOLD) charge = true;
                }
                if (pressed && charge == withCharge) return c;
            }
            return -1;
        }

        /// <summary>Ki the combo's first attack costs: pressed with less, the move does not come out.</summary>
        static float CostOf(FighterInfo info, int combo)
        {
            if (combo < 0) return 0f;
            int a = info.combo_list[combo].combo_node[0].attack_index;
            return a >= 0 && a < info.attack_list.Length ? info.attack_list[a].ki_cost : 0f;
        }

        static float ReachOf(BotInfo bot, int combo, float fallback)
        {
            if (bot == null || combo < 0) return fallback;
            foreach (var m in new[] { bot.normal_atk, bot.strong_atk, bot.counter_atk, bot.normal_skill, bot.special_skill, bot.ultimate_skill })
                if (m != null && m.combo_index == combo) return m.attack_range;
            return fallback;
        }

        void Press(int button)
        {
            _plan = Plan.Press;
            _pressButton = button;
        }

        /// <summary>Notices attack nodes the opponent starts close by, and ki skills flying in.</summary>
        void WatchThreats(BaseFighter me, BaseFighter op, float d)
        {
            if (op.currentState is NPCAttackState atk && atk.attackData != null)
            {
                if (!ReferenceEquals(atk.attackData, _seenAttack) || atk.currentAtkNodeIndex != _seenNode)
                {
                    _seenAttack = atk.attackData;
                    _seenNode = atk.currentAtkNodeIndex;
                    var node = atk.nodeData;
                    bool alerting = node != null && node.alert_flag != ALERT.NONE;
                    if (alerting && d < 260f && _threatAt < 0 && _plan != Plan.Block && Chance(skill.blockMelee))
                    {
                        _threatAt = _frame + skill.reactionFrames;
                        _threatIsSkill = false;
                    }
                }
            }
            else { _seenAttack = null; _seenNode = -1; }

            if (--_scanCooldown > 0) return;
            _scanCooldown = 3;
            var mc = me.moveCtr;
            int n = mc.CheckDangerSkill();
            for (int i = 0; i < n; i++)
            {
                var sk = mc.dangerHits[i].GetComponentInParent<BaseSkill>();
                if (sk == null || sk.m_Owner == null || sk.GetTeam() == me.team || ReferenceEquals(sk, _lastSkill)) continue;
                _lastSkill = sk;
                if (_threatAt < 0 && _plan != Plan.Block && Chance(skill.blockSkill))
                {
                    _threatAt = _frame + skill.reactionFrames / 2;
                    _threatIsSkill = true;
                }
            }
        }

        BaseSkill _lastSkill;

        static bool OpponentThreatens(BaseFighter op, float d) => op.GetStateID() == STATE_ID.ATTACK && d < 260f;
    }
}
