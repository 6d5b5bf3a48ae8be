using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using AuraDuel.Data;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>
    /// An attack's frame data, read from its nodes: the attack box's windows in each node's animation,
    /// the nodes' hand-over and end times, and the hit's stun. Frames are fight frames (1/45 s).
    /// </summary>
    public sealed class FrameData
    {
        public int attackIndex;
        /// <summary>Frame of the first active frame (counting from 1), 0 when the attack never hits by itself.</summary>
        public int startup;
        public int active, recovery, total;
        /// <summary>Frames the attacker is free before (+) or after (−) the opponent, hit at the first active frame.</summary>
        public int onHit, onBlock;
        /// <summary>The attack throws a skill instead of (or besides) striking: its first spawn's frame.</summary>
        public int skillAt;
        public string[] lines;

        static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 45f - 0.001f);

        public static FrameData Of(FighterInfo info, AnimatorController anim, int attackIndex)
        {
            var fd = new FrameData { attackIndex = attackIndex };
            if (info?.attack_list == null || attackIndex < 0 || attackIndex >= info.attack_list.Length) return fd;
            var nodes = info.attack_list[attackIndex].nodeList;
            float t = 0f, firstOn = -1f, lastOff = -1f, skill = -1f, stun = 0f;
            for (int k = 0; k < nodes.Length; k++)
            {
                var n = nodes[k];
                bool last = k == nodes.Length - 1;
                // a node hands over to the next at its can-exit time; the last one runs to its end
                float len = last || n.can_exit_time <= 0f ? n.end_time : MathF.Min(n.can_exit_time, n.end_time);
                AnimState st = null;
                if (anim != null && !string.IsNullOrEmpty(n.animation_name)) anim.states.TryGetValue(n.animation_name, out st);
                if (st != null)
                    foreach (var w in st.children)
                    {
                        if (w.child != "ATK_BOX") continue;
                        float on = MathF.Min(w.on, len), off = MathF.Min(w.off, len);
                        if (off <= on) continue;
                        if (firstOn < 0f) { firstOn = t + on; stun = n.hit != null ? n.hit.stun_time : 0f; }
                        lastOff = t + off;
                    }
                if (n.skill_list != null)
                    foreach (var s in n.skill_list)
                        if (skill < 0f || t + s.time_create < skill) skill = t + s.time_create;
                t += len;
            }
            fd.total = Frames(t);
            fd.skillAt = skill >= 0f ? Frames(skill) + 1 : 0;
            if (firstOn >= 0f)
            {
                fd.startup = Frames(firstOn) + 1;
                fd.active = Math.Max(1, Frames(lastOff) - Frames(firstOn));
                fd.recovery = Math.Max(0, fd.total - Frames(lastOff));
                int after = fd.total - (fd.startup - 1);
                fd.onHit = Frames(stun) + 1 - after;
                // a guard takes no stun here: the blocker is free at once
                fd.onBlock = -after;
            }
            fd.lines = fd.Describe();
            return fd;
        }

        static string Signed(int v) => v > 0 ? "+" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);
        static string F(int v) => v.ToString(CultureInfo.InvariantCulture);

        string[] Describe()
        {
            var l = new List<string> { "ATTACK " + F(attackIndex) + "  ·  " + F(total) + " FRAMES" };
            if (startup > 0)
            {
                l.Add("START-UP   " + F(startup));
                l.Add("ACTIVE     " + F(active));
                l.Add("RECOVERY   " + F(recovery));
                l.Add("ON HIT     " + Signed(onHit));
                l.Add("ON BLOCK   " + Signed(onBlock));
            }
            if (skillAt > 0) l.Add("SKILL OUT  " + F(skillAt));
            if (startup == 0 && skillAt == 0) l.Add("NO HIT OF ITS OWN");
            return l.ToArray();
        }
    }

    /// <summary>One combo of a warrior's combo table to perform step by step.</summary>
    public sealed class ComboTrial
    {
        public int comboIndex;
        public int[] attacks;
        public ComboNodeData[] steps;
        public string note;

        /// <summary>A trial per combo of at least two steps (or every combo when that gives fewer than three),
        /// easiest first; a combo no one can start (both combo-count conditions) is left out.</summary>
        public static List<ComboTrial> For(FighterInfo info)
        {
            var list = new List<ComboTrial>();
            if (info?.combo_list == null) return list;
            for (int pass = 0; pass < 2 && list.Count < 3; pass++)
            {
                list.Clear();
                var seen = new HashSet<string>();
                for (int p = 0; p < info.combo_list.Length; p++)
                {
                    var c = info.combo_list[p];
                    if (c.combo_node.Length == 0 || (c.CheckAtkDash && c.CheckAtkDashEnd)) continue;
                    if (pass == 0 && c.combo_node.Length < 2) continue;
                    var attacks = new int[c.combo_node.Length];
                    for (int i = 0; i < attacks.Length; i++) attacks[i] = c.combo_node[i].attack_index;
                    if (!seen.Add(string.Join(",", attacks))) continue;
                    list.Add(new ComboTrial { comboIndex = p, attacks = attacks, steps = c.combo_node, note = Note(c) });
                }
            }
            list.Sort((a, b) => a.steps.Length != b.steps.Length ? a.steps.Length.CompareTo(b.steps.Length) : a.comboIndex.CompareTo(b.comboIndex));
            return list;
        }

        static string Note(ComboData c)
        {
            var parts = new List<string>();
            if (c.CheckAtkDashEnd) parts.Add("after 4 hard hits in a row");
            if (c.CheckAtkDash) parts.Add("within the first 3 hard hits");
            if (c.TargetNotInLowArea) parts.Add("opponent off the ground");
            if (c.TargetNotInHightArea) parts.Add("opponent not high up");
            return parts.Count == 0 ? null : string.Join(", ", parts);
        }

        /// <summary>A step as the player reads it: "J", "hold U + J", "release K"; "(on hit)" when the step needs the last hit landed.</summary>
        public static string StepText(ComboNodeData step, bool pad)
        {
            var sb = new StringBuilder();
            // held keys first: they are pressed before the key that fires the step
            for (int pass = 0; pass < 2; pass++)
                foreach (var k in step.key_list)
                {
                    bool held = k.cmd == INPUT_CMD.HOLD;
                    if ((pass == 0) != held) continue;
                    if (sb.Length > 0) sb.Append(" + ");
                    if (held) sb.Append("hold ");
                    else if (k.cmd == INPUT_CMD.UP) sb.Append("release ");
                    sb.Append(KeyOf(k.key, pad));
                }
            if (step.need_hit_enemy) sb.Append("  (on hit)");
            return sb.ToString();
        }

        static string KeyOf(INPUT_KEY key, bool pad)
        {
            var a = key switch
            {
                INPUT_KEY.ATTACK => InputAction.Attack, INPUT_KEY.DASH => InputAction.Dash, INPUT_KEY.CHARGE => InputAction.Charge,
                INPUT_KEY.BLOCK => InputAction.Block, INPUT_KEY.TRANSFORM => InputAction.Transform, INPUT_KEY.COMBO => InputAction.Combo,
                INPUT_KEY.NORMAL_SKILL => InputAction.KiSkill, INPUT_KEY.ULTIMATE_SKILL => InputAction.Ultimate,
                _ => InputAction.Count,
            };
            if (a == InputAction.Count) return key.ToString();
            return pad ? Bindings.PadHint(a) : Bindings.KeyHint(a);
        }
    }

    /// <summary>Follows one trial as the player's combo matcher picks steps; a dropped string starts it over.</summary>
    public sealed class ComboTrialTracker
    {
        public readonly ComboTrial trial;
        /// <summary>Steps performed so far in the current try.</summary>
        public int progress;
        public bool done;

        public ComboTrialTracker(ComboTrial trial) { this.trial = trial; }

        /// <summary>The matcher chose the attack of combo step <paramref name="step"/>.</summary>
        public void OnStep(int step, int attack)
        {
            if (done) return;
            if (step == progress && progress < trial.attacks.Length && attack == trial.attacks[progress]) progress++;
            else if (step == 0 && attack == trial.attacks[0]) progress = 1;
            else progress = 0;
            if (progress == trial.attacks.Length) done = true;
        }

        /// <summary>The attack string ended before the trial did.</summary>
        public void Dropped() { if (!done) progress = 0; }
    }

    /// <summary>Which trials a warrior form has done, kept with the preferences (one bit per trial).</summary>
    public static class TrialProgress
    {
        // the overlay asks every frame: one key string per form, not one per question
        static readonly Dictionary<string, string> _keys = new Dictionary<string, string>();
        static string Key(string fighter)
        {
            if (!_keys.TryGetValue(fighter, out var k)) _keys[fighter] = k = "TrialsDone." + fighter;
            return k;
        }
        public static bool IsDone(string fighter, int trial) => trial >= 0 && trial < 32 && (Prefs.GetInt(Key(fighter), 0) & (1 << trial)) != 0;
        public static void MarkDone(string fighter, int trial)
        {
            if (trial < 0 || trial >= 32) return;
            Prefs.SetInt(Key(fighter), Prefs.GetInt(Key(fighter), 0) | (1 << trial));
        }
        public static int CountDone(string fighter, int trials)
        {
            int n = 0;
            for (int i = 0; i < trials; i++) if (IsDone(fighter, i)) n++;
            return n;
        }
    }

    /// <summary>The last inputs, each a stick direction and a set of held buttons with how many frames it lasted.</summary>
    public sealed class InputLog
    {
        public const int Size = 20;
        public readonly int[] dir = new int[Size];      // numpad notation: 5 neutral, 6 forward...
        public readonly ushort[] buttons = new ushort[Size];
        public readonly int[] frames = new int[Size];
        public int count;
        int _head = -1;

        /// <summary>Entry i, 0 the newest.</summary>
        public int Index(int i) => ((_head - i) % Size + Size) % Size;

        public void Add(VirtualControlState s, bool facingLeft)
        {
            int d = Direction(s.horizontal, s.vertical, facingLeft);
            ushort b = (ushort)(s.buttons & ((1 << VirtualControls.ButtonCount) - 1));
            if (_head >= 0 && dir[_head] == d && buttons[_head] == b) { if (frames[_head] < 9999) frames[_head]++; return; }
            _head = (_head + 1) % Size;
            dir[_head] = d; buttons[_head] = b; frames[_head] = 1;
            if (count < Size) count++;
        }

        public void Clear() { count = 0; _head = -1; }

        /// <summary>Numpad direction relative to the fighter's facing (6 is toward where it looks).</summary>
        public static int Direction(float h, float v, bool facingLeft)
        {
            if (facingLeft) h = -h;
            int x = h > 0.3f ? 1 : h < -0.3f ? -1 : 0, y = v > 0.3f ? 1 : v < -0.3f ? -1 : 0;
            return 5 + x + 3 * y;
        }
    }
}
