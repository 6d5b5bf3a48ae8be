/*
 * Builds the fighter, bot, resource and animator assets of one form from its Style. Build creates
 * a Moveset, fills the fighter record, then moves the moveset's nodes into it while stamping each
 * with an animation name and alert flag. Bot moves take their combo indices and ranges from that
 * same Moveset. The resource lists are gathered from the finished fighter record, and Animator
 * runs last because it looks up attack states by the names stamped earlier.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Data;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Platform;
using static AuraDuel.Authoring.Kit;

namespace AuraDuel.Authoring
{
    /// <summary>Turns a form's style into its four authored assets.</summary>
    public sealed class FormAssets
    {
        /// <summary>
        /// The other assets depend on this record: res lists the names it spawns and animator uses
        /// its animation names and times. Changing info after Build leaves both out of step.
        /// </summary>
        public FighterInfo info;
        public BotInfo bot;
        public ResourcesInfo res;
        public AnimatorController animator;
    }

    public static class Designs
    {
        public static FormAssets Build(Style s)
        {
            // Attacks, ki costs, combos and bot ranges are all read from this one instance, so the
            // indices in the fighter and bot records refer to the same layout.
            var m = new Moveset(s);
            var info = new FighterInfo
            {
                fighter_name = s.name,
                ghost_color = s.ghost,
                ki_color = s.ki,
                body_size = new Vector2(s.bodyW, s.bodyH),
                // the puppet stands on its sprite node's origin; the body is centred: feet on the body's bottom edge
                sprite_offset = new Vector3(0, s.spriteY - s.bodyH, 0),
                avatar_offset = s.avatar,
                intro_data = new IntroStateData
                {
                    intro_time = s.introTime,
                    effect_list = new[] { Fx("AURA_CHARGE", 0.1f, s.introTime - 0.2f, 0, 0, 1f, hold: true, handle: true), Fx("SHOCKWAVE", s.introTime - 0.5f, 0.5f) },
                    sound_list = new[] { Snd("POWER_UP", 0.1f) },
                },
                charge_data = new ChargeStateData
                {
                    charge_speed = s.chargeSpeed, raise_power_speed = s.raisePower,
                    effect_list = new[] { Fx("AURA_CHARGE", 0, 30f, 0, 0, 1f, hold: true, handle: true) },
                    sound_list = new[] { Snd("CHARGE_LOOP", 0, 30f, handle: true) },
                },
                dash_data = new DashStateData
                {
                    ki_cost = s.dashCost, dash_speed = s.dashSpeed,
                    effect_list = new[] { Fx("DASH_DUST", 0, 0.5f, 0, -30, cond: SPAWN_CONDITION.ON_GROUND) },
                },
                move_data = new MoveStateData { effect_list = new[] { Fx("DASH_DUST", 0, 0.5f, 0, -30, 0.8f) } },
                teleport_data = new TeleportStateData { ki_cost = s.teleCost, distance = s.teleDistance },
                transform_start_data = new TransformStateData
                {
                    active_time = 0.9f, end_time = 1.2f,
                    effect_list = new[] { Fx("AURA_TRANSFORM", 0, 1.2f, 0, 0, 1.2f, hold: true, handle: true) },
                    sound_list = new[] { Snd("TRANSFORM", 0) },
                },
                transform_data = new TransformStateData
                {
                    active_time = 0.1f, end_time = 0.8f,
                    effect_list = new[] { Fx("SHOCKWAVE", 0, 0.6f, 0, 0, 1.6f), Fx("EXPLOSION_S", 0.05f, 0.5f) },
                    sound_list = new[] { Snd("EXPLOSION", 0) },
                },
                powerup_data = new TransformStateData
                {
                    active_time = 0.8f, end_time = 1.3f,
                    effect_list = new[] { Fx("AURA_POWERUP", 0, 1.3f, 0, 0, 1.1f, hold: true, handle: true), Fx("SHOCKWAVE", 0.8f, 0.5f, 0, 0, 1.4f) },
                    sound_list = new[] { Snd("POWER_UP", 0) },
                },
                has_ultimate = s.HasUltimate,
                has_beam = s.HasSkillButton,
                attack_list = new AttackData[Moveset.COUNT],
                combo_list = m.combos.ToArray(),
                hit_list = new[]
                {
                    Hit(HIT_TYPE.ATK_HARD, HIT_ANIMATION.HIT_NORMAL, 0.3f * s.power, 0.5f, Push(40, 400, 0, 0.1f), "HIT_SPARK_S", "HIT_LIGHT", index: HIT_INDEX.DASH_ATTACK),
                    Hit(HIT_TYPE.ATK_HARD, HIT_ANIMATION.HIT_UP, 0.3f * s.power, 0.5f, Push(40, 400, 0, 0.1f), "HIT_SPARK_S", "HIT_LIGHT", index: HIT_INDEX.DASH_ATTACK_AIR),
                    // a countered attacker is frozen in place long enough for the counter strike
                    Hit(HIT_TYPE.ATK_HARD, HIT_ANIMATION.HIT_HARD, MathF.Round(1.0f * s.power, 2), 1.0f, Push(0, 0, 0, 0), "COUNTER_FLASH", "COUNTER",
                        HIT_ACTION.DONT_UPDATE_DIRECTION, index: HIT_INDEX.COUNTER_ATK),
                },
            };
            // Attack and node indices are carried over unchanged. The node data is handed over by
            // reference, not copied, so what is stamped here is also visible through m.attacks,
            // and Animator relies on that.
            for (int a = 0; a < Moveset.COUNT; a++)
            {
                var nodes = m.attacks[a];
                var atk = new AttackData { ki_cost = m.kiCost[a], nodeList = new AttackNodeData[nodes.Count] };
                for (int n = 0; n < nodes.Count; n++)
                {
                    var d = nodes[n];
                    // A teleport node, or one with an empty pose, gets no name here and therefore
                    // no animator state. The pose must be "" rather than null, and subtask_data
                    // must be set; Kit.Node fills the latter in when no task is given.
                    if (d.pose.Length > 0 && d.data.subtask_data.taskType != SUB_TASK_TYPE.TELEPORT)
                        d.data.animation_name = StateName(a, n, d.pose);
                    // The design holds the alert as an int built from Kit's AL_ constants, so
                    // those values have to stay equal to the ALERT bits for this cast to hold.
                    d.data.alert_flag = (ALERT)d.alert;
                    atk.nodeList[n] = d.data;
                }
                info.attack_list[a] = atk;
            }

            // The number beside each RangeOf call is a fallback, used when no kit move recorded a
            // range for that combo. With SLASH_DISC on SPECIAL, 640 replaces 520. A form lacking
            // the skill button or the ultimate uses SPECIAL in that place, so each bot field still
            // gets a move.
            var bot = new BotInfo
            {
                normal_atk = Move(m, "BASIC", 95),
                strong_atk = Move(m, s.botStrong, m.RangeOf(s.botStrong, 210)),
                counter_atk = Move(m, s.botCounter, m.RangeOf(s.botCounter, 100)),
                normal_skill = Move(m, s.botNormalSkill, m.RangeOf(s.botNormalSkill, 560)),
                special_skill = s.HasSkillButton ? Move(m, s.botSpecial, m.RangeOf(s.botSpecial, 760)) : Move(m, "SPECIAL", m.RangeOf("SPECIAL", 520)),
                ultimate_skill = s.HasUltimate ? Move(m, "ULTIMATE", m.RangeOf("ULTIMATE", s.megaBeamUltimate ? 820 : 230)) : Move(m, "SPECIAL", m.RangeOf("SPECIAL", 520)),
                // the opponent does not run dash sub-tasks: its dash attacks are the teleporting ones
                dash_atk = new[] { Move(m, "DASH_B", 360), Move(m, "DASH_END", 360) },
            };

            // Has to follow the attack loop, since the names are collected from info and
            // attack_list is filled only there. Names can repeat, as DASH_DUST does in the dash
            // and move data, so Distinct reduces each list.
            var fx = new List<(string, string)>(); var snd = new List<(string, string)>(); var sk = new List<(string, string)>();
            FighterDataLoader.CollectSpawns(info, fx, snd, sk);
            var res = new ResourcesInfo { effect_resource = Distinct(fx), sound_list = Distinct(snd), skill_resource = Distinct(sk) };

            // Animator skips nodes without an animation name; called before the attack loop it
            // would drop the attack states.
            return new FormAssets { info = info, bot = bot, res = res, animator = Animator(s, m, info) };
        }

        /// <summary>
        /// Ranges are written for a reach of 1 and scaled here, then rounded half to even: with a
        /// reach of 1.25, 230 becomes 287.5 and then 288, while 210 becomes 262.5 and then 262.
        /// </summary>
        static BOTMoveData Move(Moveset m, string combo, float range) =>
            new BOTMoveData { combo_index = m.ComboOf(combo), attack_range = (int)MathF.Round(range * m.s.reach) };

        /// <summary>
        /// Keeps the first appearance of each name and its order, so the written list is stable
        /// between runs; the place it was found is dropped.
        /// </summary>
        static string[] Distinct(List<(string name, string where)> l)
        {
            var r = new List<string>();
            foreach (var (n, _) in l) if (!r.Contains(n)) r.Add(n);
            return r.ToArray();
        }

        /// <summary>
        /// Attack 3, node 1, pose RUSH gives "A03_1_RUSH". The indices make the name unique per
        /// node, so two nodes sharing a pose can still differ in length, looping and attack boxes.
        /// </summary>
        public static string StateName(int attack, int node, string pose) => "A" + attack.ToString("00") + "_" + node + "_" + pose;

        /// <summary>
        /// Lengths under 0.05 s, including zero and negative ones, are raised to 0.05.
        /// </summary>
        static AnimState St(string pose, float length, bool loop) => new AnimState { pose = pose, length = MathF.Max(0.05f, length), loop = loop };

        static AnimatorController Animator(Style s, Moveset m, FighterInfo info)
        {
            var c = new AnimatorController { name = s.name };
            // For these states the name doubles as the pose. Assigning by key means a repeated
            // name would replace the earlier state, along with any events added to it.
            void Base(string name, float len, bool loop) => c.states[name] = St(name, len, loop);
            Base("EMPTY", 0.2f, true);
            Base("INTRO", s.introTime, false);
            Base("IDLE", 1.2f, true);
            Base("MOVE_FORWARD", 0.6f, true);
            Base("MOVE_BACK", 0.6f, true);
            Base("MOVE_UP", 0.6f, true);
            Base("MOVE_DOWN", 0.6f, true);
            Base("HIT_NORMAL", 0.35f, false);
            Base("HIT_UP", 0.5f, false);
            Base("HIT_HARD", 0.5f, false);
            Base("HIT_GRAB_VERTICAL", 0.6f, true);
            Base("HIT_GRAB_HORIZONTAL", 0.6f, true);
            Base("HIT_GRAB_ATK_VER", 0.3f, false);
            Base("HIT_GRAB_ATK_HOR", 0.3f, false);
            Base("GRAB_SKILL", 0.6f, true);
            Base("TELEPORT_START", 0.15f, false);
            Base("TELEPORT_END", 0.2f, false);
            Base("DASH", 0.4f, true);
            Base("BLOCK", 0.6f, true);
            Base("CHARGE", 0.6f, true);
            // This length and the next are read from the fighter record, so the clips keep pace
            // with the state times set in Build: 1.2 s here and 0.8 s for TRANSFORM.
            Base("TRANSFORM_START", info.transform_start_data.end_time, false);
            Base("TRANSFORM", info.transform_data.end_time, false);
            // the new form's transformation animation tells the fighter the change is complete
            c.states["TRANSFORM"].events.Add(new ClipEvent { time = info.transform_data.end_time, call = "EndTransform" });
            Base("POWER_UP", info.powerup_data.end_time, false);
            Base("WIN", 1.5f, true);
            Base("DEAD", 0.8f, false);
            Base("SWITCH", 0.5f, false);
            // skill and effect states: a fighter never plays them, but the names must resolve
            c.states["START"] = St("IDLE", 0.3f, false);
            c.states["END"] = St("IDLE", 0.3f, false);
            c.states["DESTROY"] = St("IDLE", 0.3f, false);

            // Attack states come from the same nodes that Build named. Their "A00_" style prefix
            // keeps them apart from the base states above.
            for (int a = 0; a < Moveset.COUNT; a++)
                for (int n = 0; n < m.attacks[a].Count; n++)
                {
                    var d = m.attacks[a][n];
                    // Teleports and nodes without a pose were left unnamed, so they have no state
                    // to build.
                    if (string.IsNullOrEmpty(d.data.animation_name)) continue;
                    // Takes the design's clip length, not the node's end time: a looping charge
                    // may use a 0.5 s clip inside a 1.1 s node.
                    var st = St(d.pose, d.length, d.loop);
                    // Box times are seconds of the node and are copied as they stand. One node may
                    // open several windows, each becoming its own ATK_BOX entry.
                    foreach (var b in d.boxes)
                        st.children.Add(new ChildWindow { child = "ATK_BOX", on = b.on, off = b.off, offset = new[] { b.x, b.y }, size = new[] { b.w, b.h } });
                    c.states[d.data.animation_name] = st;
                }
            return c;
        }
    }
}
