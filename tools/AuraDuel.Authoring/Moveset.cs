/*
 * Turns one Style into a full set of attack nodes, ki costs and key combos, all worked out during
 * construction. BuildAttacks fills the slots and passes most numbers through small scaling
 * helpers, so tempo, power, reach and knock reshape one common layout; KitMove gets the first
 * chance to supply the special, beam and ultimate slots from a named move. BuildCombos then maps
 * key input to slot numbers and records each combo's list position by name for ComboOf. The two
 * builders share only the style and the slot numbers. A number written without a helper is the
 * same for every style.
 */
using System;
using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;
using static AuraDuel.Authoring.Kit;

namespace AuraDuel.Authoring
{
    /// <summary>
    /// The shared attack and combo layout every form is authored on, tuned per form by its <see cref="Style"/>.
    /// Attack slots (indices into attack_list):
    ///  0 jab  1 straight  2 hook  3 ender (hard, combo prompt)  4 knee  5 launcher  6 axe (breaks block)
    ///  7 dash attack  8 teleport attack  9 dash finisher  10 counter  11 grab  12 ki blast  13 special ki
    ///  14 beam (or charged shot)  15 power-clash attack  16 ultimate  17 rush (clash-ready)  18 ki volley
    /// </summary>
    public sealed partial class Moveset
    {
        /// <summary>
        /// Each value is a position in attacks and kiCost and also the number a combo step stores,
        /// so no two slots may share one. COUNT sizes both arrays and has to stay one above the
        /// highest slot: a slot 19 added without raising it would throw on the array write in Add.
        /// </summary>
        public const int JAB = 0, STRAIGHT = 1, HOOK = 2, ENDER = 3, KNEE = 4, LAUNCHER = 5, AXE = 6, DASH_ATK = 7,
            TELE_ATK = 8, FINISHER = 9, COUNTER = 10, GRAB = 11, KI_BLAST = 12, SPECIAL = 13, BEAM = 14, CLASH = 15,
            ULTIMATE = 16, RUSH = 17, VOLLEY = 18, COUNT = 19;

        /// <summary>
        /// Read while the moves are being built and baked into rounded numbers, so changing the
        /// style afterwards does not retune nodes that already exist.
        /// </summary>
        public readonly Style s;
        /// <summary>
        /// Indexed by slot. An entry is null until the slot is filled, and its nodes keep the order
        /// in which they were passed to Add.
        /// </summary>
        public readonly List<NodeDesign>[] attacks = new List<NodeDesign>[COUNT];
        /// <summary>
        /// Runs parallel to attacks: Add writes both under the same slot number.
        /// </summary>
        public readonly float[] kiCost = new float[COUNT];
        /// <summary>
        /// Position matters, because comboIndex stores places in this list. Inserting or removing
        /// an entry by hand would leave later names pointing at the wrong combo.
        /// </summary>
        public readonly List<ComboData> combos = new List<ComboData>();
        public readonly Dictionary<string, int> comboIndex = new Dictionary<string, int>();

        public Moveset(Style style)
        {
            // Has to come first: the scaling helpers and both builders read the style, and a null
            // one fails at once in BuildAttacks.
            s = style;
            BuildAttacks();
            BuildCombos();
        }

        /// <summary>
        /// Divides, so a higher tempo shortens the time: 0.30 becomes 0.261 at tempo 1.15 and 0.366
        /// at 0.82. The start and end of a window go through the same division, which keeps their
        /// order for any positive tempo. A tempo of zero would give infinity, not an exception.
        /// </summary>
        float T(float t) => MathF.Round(t / s.tempo, 3);
        /// <summary>
        /// Scales damage and leaves stun alone: 2.6 at power 1.25 becomes 3.25.
        /// </summary>
        float D(float d) => MathF.Round(d * s.power, 2);
        /// <summary>
        /// Offsets and sizes scale alike, so a longer reach moves a box outward as well as
        /// enlarging it: offset 46 and width 64 at reach 1.2 become 55.2 and 76.8.
        /// </summary>
        float R(float x) => MathF.Round(x * s.reach, 1);
        /// <summary>
        /// Rounds to whole numbers: 680 at knock 1.1 is 748. It applies to the push given to the
        /// target; the attacker's own steps in Fwd do not pass through it.
        /// </summary>
        float KB(float v) => MathF.Round(v * s.knock, 0);
        /// <summary>
        /// The first two arguments are times and follow tempo, the other four are distances and
        /// follow reach. A box whose times must not follow tempo is built with new Box directly, as
        /// in Lunge.
        /// </summary>
        Box B(float on, float off, float x, float y, float w, float h) => new Box(T(on), T(off), R(x), R(y), R(w), R(h));

        /// <summary>
        /// The second push value is a slowdown of five times the speed, so a tenth is left after
        /// 0.18 s: 140 loses 700 x 0.18 = 126 and ends at 14. Stun is in plain seconds, not scaled
        /// by tempo, so a slower style has less of it left when its next strike lands.
        /// </summary>
        HitData Light(float dmg, float stun, string spark = "HIT_SPARK_S", string snd = "HIT_LIGHT", float kb = 140) =>
            Hit(HIT_TYPE.ATK_NORMAL, HIT_ANIMATION.HIT_NORMAL, D(dmg), stun, Push(KB(kb), KB(kb) * 5, 0, 0.18f), spark, snd, HIT_ACTION.CAN_COUNTER);

        /// <summary>
        /// The slowdown takes off nine tenths of the speed within pushTime: 680 over 0.6 s gives
        /// 1020 and leaves 68 at the end. It divides by pushTime, which therefore must not be zero.
        /// USE_GHOST_FX is added whatever flags come in. The combo value is 0.6 on the enders that
        /// open the combo prompt, and blows that should not open one pass 0.
        /// </summary>
        HitData Hard(float dmg, float stun, float kb, float rotate, float combo, HIT_ANIMATION anim = HIT_ANIMATION.HIT_HARD,
            HIT_ACTION flags = HIT_ACTION.CAN_COUNTER, string spark = "HIT_SPARK_L", string snd = "HIT_HEAVY", float pushTime = 0.6f) =>
            Hit(HIT_TYPE.ATK_HARD, anim, D(dmg), stun, Push(KB(kb), MathF.Round(KB(kb) / pushTime * 0.9f, 0), 0, pushTime), spark, snd,
                flags | HIT_ACTION.USE_GHOST_FX, combo, rotate);

        /// <summary>The hit a dash or rush carries on contact: stops the target so the strike that follows connects.</summary>
        HitData Contact(HIT_INDEX index = HIT_INDEX.NONE, HIT_ANIMATION anim = HIT_ANIMATION.HIT_NORMAL) =>
            Hit(HIT_TYPE.ATK_HARD, anim, D(0.3f), 0.5f, Push(40, 400, 0, 0.1f), "HIT_SPARK_S", "HIT_LIGHT", HIT_ACTION.NONE, 0, 0, index);

        /// <summary>
        /// The speed runs down to zero just as the time ends: 200 over 0.15 s slows by 1333 and
        /// covers about 15 units. Tempo shortens the time but not the speed, so a faster style
        /// steps less far.
        /// </summary>
        PushData Fwd(float speed, float time) => Push(speed, MathF.Round(speed / T(time), 0), 0, T(time));

        /// <summary>
        /// Replaces nodes and cost together, so a second call for the same slot leaves nothing of
        /// the first. A slot outside 0 to COUNT - 1 throws.
        /// </summary>
        void Add(int slot, float ki, params NodeDesign[] nodes)
        {
            attacks[slot] = new List<NodeDesign>(nodes);
            kiCost[slot] = ki;
        }

        const NEED_ACTION FACE = NEED_ACTION.NEED_FACING_TARGET;

        /// <summary>A forward lunge carried by the node's own push (the opponent's attack states do not run
        /// dash sub-tasks, so moves the bot uses close in this way). The push stops short of the target and the
        /// open box lands the contact hit.</summary>
        NodeDesign Lunge(float distance, NEED_ACTION flags, SpawmEffectData[] fx, SpawmSoundData[] snd, HitData contact = null)
        {
            // Braking evenly from a speed to zero covers speed x time / 2, hence the factor 2
            // below: a distance of 160 at tempo 1 gives 0.3 s, a speed of 1067 and a slowdown of
            // 3557. Because the speed is derived from the scaled time, tempo changes how quick the
            // lunge is but not how far it goes.
            float time = T(0.3f);
            float speed = MathF.Round(2 * distance / time, 0);
            // A null contact falls back to the plain Contact hit, which the lunges in BuildAttacks
            // rely on. The box times are raw on purpose of matching the raw loop length: open from
            // 0 to 0.3 in a 0.3 loop, the box covers the whole pass at any tempo.
            return Node("RUSH", time, time + 0.3f, contact ?? Contact(), Push(speed, MathF.Round(speed / time, 0), 0, time),
                flags | NEED_ACTION.KEEP_FACING_TARGET, loop: true, length: 0.3f, fx: fx, snd: snd,
                boxes: new Box(0, 0.3f, R(28), R(4), R(40), R(44)));
        }

        /// <summary>
        /// In each melee strike the hit box closes before the node's first time, such as 0.24
        /// against 0.30 on ENDER. Both numbers go through T, so this holds at any tempo; keep the
        /// order when retuning a move.
        /// </summary>
        void BuildAttacks()
        {
            // Names are taken by position: 0 to 6 serve the slots with the same numbers, 7 the
            // dash attack, 8 the finisher, and 3 serves again as the last blow of RUSH. The array
            // needs at least nine entries or building throws. An entry only changes the name
            // handed to Node; damage, timing and boxes stay with the slot.
            var m = s.melee;
            // --- quick strings: short startup, small forward steps that keep the target in reach
            Add(JAB, 0, Node(m[0], T(0.17f), T(0.34f), Light(1.1f, 0.38f), Fwd(200, 0.15f), FACE, AL_NORMAL, 3,
                snd: new[] { Snd("WHOOSH", T(0.04f)) }, boxes: B(0.09f, 0.15f, 34, 8, 40, 30)));
            // Damage rises along the string (1.1, 1.3, 1.5) and so does the push on the target
            // (140, 150, 170). The attacker's own step grows with them (200, 240, 260), so he
            // follows the target he is pushing away.
            Add(STRAIGHT, 0, Node(m[1], T(0.19f), T(0.38f), Light(1.3f, 0.40f, kb: 150), Fwd(240, 0.16f), FACE, AL_NORMAL, 3,
                snd: new[] { Snd("WHOOSH", T(0.05f)) }, boxes: B(0.10f, 0.17f, 40, 8, 46, 30)));
            Add(HOOK, 0, Node(m[2], T(0.21f), T(0.42f), Light(1.5f, 0.42f, s.spark, "HIT_MEDIUM", 170), Fwd(260, 0.18f), FACE, AL_NORMAL, 4,
                snd: new[] { Snd("WHOOSH", T(0.05f)) }, boxes: B(0.11f, 0.19f, 38, 10, 50, 36)));
            // --- enders: knock the target away and open the combo prompt
            Add(ENDER, 0, Node(m[3], T(0.30f), T(0.55f), Hard(2.6f, 0.85f, 680, 12, 0.6f), Fwd(300, 0.22f),
                FACE | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT, AL_STRONG, 6,
                fx: new[] { Fx("SLASH_ARC", T(0.14f), 0.3f, R(40), R(6)) }, snd: new[] { Snd("WHOOSH", T(0.08f)) },
                boxes: B(0.14f, 0.24f, 46, 6, 64, 44)));
            // Pushes at only 60, where the other quick strikes use 140 to 170, and stuns for 0.48,
            // longer than those three. The target is still close when the launcher follows, whose
            // box opens 0.10 into its node.
            Add(KNEE, 0, Node(m[4], T(0.20f), T(0.38f), Light(1.4f, 0.48f, s.spark, "HIT_MEDIUM", 60), Fwd(220, 0.15f), FACE, AL_NORMAL, 4,
                snd: new[] { Snd("WHOOSH", T(0.04f)) }, boxes: B(0.09f, 0.16f, 30, 0, 40, 40)));
            // Angle 62 goes with HIT_UP; the downward blows use negative angles, -55 on AXE and
            // -70 on FINISHER. The box is also higher and taller than ENDER's, with offset 22 and
            // height 60 against 6 and 44.
            Add(LAUNCHER, 0, Node(m[5], T(0.28f), T(0.50f), Hard(2.4f, 0.9f, 620, 62, 0.6f, HIT_ANIMATION.HIT_UP), Fwd(180, 0.2f),
                FACE | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT, AL_STRONG, 6,
                fx: new[] { Fx("SLASH_ARC", T(0.10f), 0.3f, R(36), R(22), rotate: 60) }, snd: new[] { Snd("WHOOSH", T(0.06f)) },
                boxes: B(0.10f, 0.20f, 36, 22, 48, 60)));
            // Naming flags replaces Hard's default instead of adding to it, so CAN_COUNTER is
            // listed again beside CAN_BREAK_BLOCK. Without it the blow would break blocks but no
            // longer be marked as counterable.
            Add(AXE, 0, Node(m[6], T(0.32f), T(0.58f),
                Hard(2.7f, 0.9f, 600, -55, 0.6f, flags: HIT_ACTION.CAN_COUNTER | HIT_ACTION.CAN_BREAK_BLOCK), Fwd(200, 0.2f),
                FACE | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT, AL_STRONG, 6,
                fx: new[] { Fx("SHOCKWAVE", T(0.16f), 0.4f, R(40), R(14), 0.6f) }, snd: new[] { Snd("WHOOSH", T(0.08f)) },
                boxes: B(0.16f, 0.26f, 40, 14, 56, 56)));

            // --- dash attacks (combo key after a hard hit): contact hit, dash with the box open, strike
            Add(DASH_ATK, 10,
                Node(m[7], T(0.05f), 0.5f, Contact(HIT_INDEX.DASH_ATTACK), NoPush(), FACE | NEED_ACTION.USE_GHOST_FX, AL_DASH,
                    fx: new[] { Fx("DASH_DUST", 0, 0.5f, 0, -30, cond: SPAWN_CONDITION.ON_GROUND) }, snd: new[] { Snd("DASH", 0) }),
                Node("RUSH", 0, 2f, Contact(HIT_INDEX.DASH_ATTACK), NoPush(), NEED_ACTION.USE_GHOST_FX, loop: true, length: 0.3f,
                    task: Dash(300), boxes: new Box(0, 0.3f, R(28), R(4), R(40), R(44))),
                Node(m[7], T(0.24f), T(0.5f), Hard(2.2f, 0.85f, 650, 8, 0.6f), Fwd(260, 0.18f),
                    FACE | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT, kiRecover: 6,
                    fx: new[] { Fx("SHOCKWAVE", T(0.06f), 0.35f, R(40), R(6), 0.5f) }, boxes: B(0.06f, 0.14f, 40, 6, 56, 40)));
            // The first node carries the teleport and has no hit box; the kick in the second deals
            // the blow. Each node starts with its own flash, one for leaving and one for arriving.
            // HIGH_KICK is fixed here, so a style cannot swap it through its melee names.
            Add(TELE_ATK, 12,
                Node("", 0, 1f, Contact(), NoPush(), NEED_ACTION.NONE, AL_DASH,
                    fx: new[] { Fx("TELEPORT_FLASH", 0, 0.4f) }, task: Teleport(DIRECTION.BACK, 45, 0, 8)),
                Node("HIGH_KICK", T(0.26f), T(0.52f), Hard(2.2f, 0.85f, 640, 20, 0.6f), Fwd(200, 0.15f),
                    FACE | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT, kiRecover: 6,
                    fx: new[] { Fx("TELEPORT_FLASH", 0, 0.3f), Fx("SLASH_ARC", T(0.08f), 0.3f, R(42), R(10)) },
                    snd: new[] { Snd("WHOOSH", T(0.03f)) }, boxes: B(0.08f, 0.16f, 42, 10, 58, 44)));
            // Strikes downward from 75 above, hence the -40 offsets on box and effects and the
            // angle of -70. Hard gets 0 for combo, where the other two dash attacks pass 0.6, so
            // this blow opens no further prompt. Its flags name only CAN_BREAK_BLOCK, which leaves
            // CAN_COUNTER off.
            Add(FINISHER, 20,
                Node("", 0, 1f, Contact(), NoPush(), NEED_ACTION.NONE, AL_DASH,
                    fx: new[] { Fx("TELEPORT_FLASH", 0, 0.4f) }, task: Teleport(DIRECTION.UP, 0, 0, 75)),
                Node(m[8], T(0.5f), T(0.8f),
                    Hard(4.2f, 1.2f, 900, -70, 0, flags: HIT_ACTION.CAN_BREAK_BLOCK, pushTime: 0.9f), Fwd(100, 0.2f),
                    FACE | NEED_ACTION.ZOOM_CAMERA | NEED_ACTION.USE_SLOW_FX | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT | NEED_ACTION.USE_GHOST_FX,
                    kiRecover: 10,
                    fx: new[] { Fx("EXPLOSION_S", T(0.07f), 0.6f, R(30), R(-40)), Fx("SHOCKWAVE", T(0.09f), 0.5f, R(30), R(-40)) },
                    snd: new[] { Snd("WHOOSH", T(0.03f)), Snd("GROUND_SMASH", T(0.3f)) },
                    // quick and wide: the target is still flying from the previous blow
                    boxes: B(0.05f, 0.22f, 30, -40, 90, 76)));

            // --- counter: a stance that answers a counterable blow by appearing behind the attacker
            Add(COUNTER, 15,
                Node("BLOCK", 0, T(0.9f), Light(0.5f, 0.3f), NoPush(), NEED_ACTION.COUNTER_NODE | FACE, AL_COUNTER,
                    loop: true, length: 0.9f),
                Node("", 0, 1f, Contact(), NoPush(), NEED_ACTION.NONE,
                    fx: new[] { Fx("COUNTER_FLASH", 0, 0.5f) }, snd: new[] { Snd("COUNTER", 0) }, task: Teleport(DIRECTION.BACK, 40, 0, 0)),
                Node("COUNTER_STRIKE", T(0.3f), T(0.55f),
                    Hard(2.4f, 0.9f, 700, 15, 0.6f, flags: HIT_ACTION.CAN_BREAK_BLOCK), Fwd(220, 0.15f),
                    FACE | NEED_ACTION.ZOOM_CAMERA | NEED_ACTION.USE_SLOW_FX | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT, kiRecover: 8,
                    snd: new[] { Snd("WHOOSH", T(0.03f)) }, boxes: B(0.06f, 0.16f, 40, 8, 58, 44)));

            // --- grab: hold, two knees, throw
            Add(GRAB, 10,
                Node("GRAB", T(0.22f), T(0.45f),
                    Hit(HIT_TYPE.GRAB, HIT_ANIMATION.GRAB_HORIZONTAL, D(0.4f), 1.5f, NoPush(), "", "GRAB", HIT_ACTION.CAN_BREAK_BLOCK),
                    Fwd(260, 0.2f), FACE | NEED_ACTION.NEED_HIT_ENEMY, AL_STRONG, boxes: B(0.10f, 0.20f, 32, 4, 44, 50)),
                Node("KNEE", T(0.34f), T(0.5f),
                    Hit(HIT_TYPE.GRAB, HIT_ANIMATION.GRAB_HORIZONTAL, D(0.7f), 1.5f, NoPush(), s.spark, "HIT_MEDIUM"),
                    NoPush(), NEED_ACTION.SHAKE_CAMERA_WHEN_HIT, kiRecover: 3,
                    boxes: new[] { B(0.06f, 0.12f, 32, 0, 50, 50), B(0.22f, 0.28f, 32, 0, 50, 50) }),
                Node("THROW", T(0.4f), T(0.62f), Hard(2.2f, 1.0f, 820, 28, 0.6f, pushTime: 0.7f), NoPush(),
                    NEED_ACTION.USE_SLOW_FX | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT, kiRecover: 6,
                    snd: new[] { Snd("WHOOSH", T(0.06f)) }, boxes: B(0.10f, 0.18f, 34, 6, 56, 56)));

            // --- ki
            var blastHit = Light(1.2f, 0.4f, "HIT_SPARK_M", "HIT_MEDIUM", 200);
            // The node's own Light hit has no box to deliver it; the damage sits in the two hits
            // handed to Skill, and the other shared ki moves follow the same pattern. Muzzle
            // effect and shot use the same raw point, 32 and 8, which reach does not scale, so
            // move them together.
            Add(KI_BLAST, 12, Node("PALM_BLAST", T(0.24f), T(0.42f), Light(0.5f, 0.3f), NoPush(), FACE, AL_NORMAL_SKILL,
                fx: new[] { Fx("KI_MUZZLE", T(0.1f), 0.25f, 32, 8, 0.8f, hold: true) }, snd: new[] { Snd("KI_BLAST", T(0.12f)) },
                skills: new[] { Skill("KI_BLAST", T(0.12f), 32, 8, blastHit, Light(1.4f, 0.45f, "HIT_SPARK_M", "HIT_MEDIUM", 220)) }));
            // Two shots 0.12 apart, from heights 14 and 2 with arcs 18 and -18, each with a muzzle
            // effect at the same point. Three of the four hits are the one blastHit object that
            // KI_BLAST uses too, so retuning it changes both moves. Only the second shot carries a
            // hard hit, so the first does not knock the target out of its path.
            Add(VOLLEY, 18, Node("DOUBLE_BLAST", T(0.34f), T(0.55f), Light(0.5f, 0.3f), NoPush(), FACE, AL_NORMAL_SKILL,
                fx: new[] { Fx("KI_MUZZLE", T(0.08f), 0.25f, 30, 14, 0.8f, hold: true), Fx("KI_MUZZLE", T(0.2f), 0.25f, 30, 2, 0.8f, hold: true) },
                snd: new[] { Snd("KI_BLAST", T(0.10f)), Snd("KI_BLAST", T(0.22f)) },
                skills: new[]
                {
                    Skill("KI_BLAST", T(0.10f), 30, 14, blastHit, blastHit, arc: 18),
                    Skill("KI_BLAST", T(0.22f), 30, 2, blastHit, Hard(1.6f, 0.7f, 500, 10, 0, spark: "HIT_SPARK_M", snd: "HIT_MEDIUM", pushTime: 0.4f), arc: -18),
                }));
            // Sources are tried in turn: a kit move, the raised sphere for KI_BALL, then the
            // energy shot for any other name. When KitMove returns true the empty body skips the
            // other two. The sphere's first time is scaled while its second is a fixed 1.0, so
            // they stay in order down to tempo 0.8, where both are 1.0. Its launch sound at 0.75
            // is the 0.15 start plus the 0.6 delay, taken at tempo 1.
            if (KitMove(SPECIAL, s.special)) { }
            else if (s.special == "KI_BALL")
                Add(SPECIAL, 35, Node("SPHERE_RAISE", T(0.8f), 1.0f, Light(0.5f, 0.3f), NoPush(), FACE, AL_STRONG_SKILL,
                    fx: new[] { Fx("AURA_CHARGE", 0, 0.8f, 0, 0, 0.7f, hold: true, handle: true) },
                    snd: new[] { Snd("BEAM_CHARGE", 0, 0.8f, handle: true), Snd("KI_BLAST", 0.75f) },
                    skills: new[]
                    {
                        Skill("KI_BALL", T(0.15f), 0, 45, Hard(2.8f, 0.9f, 650, 10, 0, spark: "HIT_SPARK_L", snd: "EXPLOSION", pushTime: 0.55f),
                            Hard(1.5f, 0.8f, 500, 20, 0, spark: "HIT_SPARK_L", snd: "EXPLOSION", pushTime: 0.5f), delay: 0.6f, hold: true),
                    }));
            else
                Add(SPECIAL, 30, Node("DOUBLE_BLAST", T(0.4f), T(0.7f), Light(0.5f, 0.3f), NoPush(), FACE, AL_STRONG_SKILL,
                    fx: new[] { Fx("KI_MUZZLE", T(0.15f), 0.3f, 34, 8, 1f, hold: true) }, snd: new[] { Snd("KI_BLAST", T(0.18f)) },
                    skills: new[]
                    {
                        Skill("ENERGY_SHOT", T(0.18f), 34, 8,
                            Hit(HIT_TYPE.ATK_NORMAL, HIT_ANIMATION.HIT_NORMAL, D(0.6f), 0.35f, Push(60, 300, 0, 0.1f), "HIT_SPARK_S", "HIT_LIGHT"),
                            Hard(2.0f, 0.8f, 600, 10, 0, spark: "HIT_SPARK_L", snd: "EXPLOSION", pushTime: 0.5f)),
                    }));
            // A kit move named by s.skill wins over hasBeam. If KitMove declines, hasBeam chooses
            // between a charge followed by a held beam for 60 ki and a single charged shot for 25.
            // BuildCombos binds this slot for every style, so each path has to leave it filled.
            // The firing node's 8.5 is raw, so a beam gets the same time on quick and slow styles.
            if (KitMove(BEAM, s.skill)) { }
            else if (s.hasBeam)
                Add(BEAM, 60,
                    Node("BEAM_CHARGE", T(0.55f), T(0.9f), Light(0.5f, 0.3f), NoPush(), NEED_ACTION.KEEP_FACING_TARGET | FACE, AL_BEAM,
                        loop: true, length: 0.5f,
                        fx: new[] { Fx("AURA_CHARGE", 0, 0.6f, 0, 0, 0.8f, hold: true, handle: true), Fx("KI_MUZZLE", T(0.2f), 0.4f, 32, 8, 1.2f, hold: true, handle: true) },
                        snd: new[] { Snd("BEAM_CHARGE", 0, 0.6f, handle: true) }),
                    Node("BEAM_FIRE", 8.5f, 8.5f, Light(0.5f, 0.3f), NoPush(),
                        NEED_ACTION.KEEP_SHAKE_CAMERA | NEED_ACTION.CANT_GET_STRONG_HIT | FACE, loop: true, length: 0.5f,
                        snd: new[] { Snd("BEAM_FIRE", 0.02f) },
                        skills: new[]
                        {
                            Skill("KI_BEAM", 0.02f, 34, 8,
                                Hit(HIT_TYPE.ATK_NORMAL, HIT_ANIMATION.HIT_NORMAL, D(0.45f), 0.35f, Push(80, 200, 0, 0.3f), "HIT_SPARK_S", "HIT_LIGHT"),
                                Hard(2.6f, 1.0f, 700, 10, 0, spark: "EXPLOSION_S", snd: "EXPLOSION"), handle: true),
                        }));
            else
                Add(BEAM, 25, Node("PALM_BLAST", T(0.45f), T(0.7f), Light(0.5f, 0.3f), NoPush(), FACE, AL_STRONG_SKILL,
                    fx: new[] { Fx("AURA_CHARGE", 0, 0.3f, 0, 0, 0.6f, hold: true, handle: true), Fx("KI_MUZZLE", T(0.25f), 0.3f, 32, 8, 1.3f, hold: true) },
                    snd: new[] { Snd("KI_BLAST", T(0.28f)) },
                    skills: new[] { Skill("KI_BLAST", T(0.28f), 32, 8, Hard(2.2f, 0.8f, 620, 8, 0, spark: "HIT_SPARK_L", snd: "EXPLOSION", pushTime: 0.5f),
                        Hard(2.2f, 0.8f, 620, 8, 0, spark: "HIT_SPARK_L", snd: "EXPLOSION", pushTime: 0.5f), arc: 4) }));

            // --- power clash: hold the lock until the clash is decided; the winner strikes
            Add(CLASH, 0,
                Node("CLASH_PUNCH", 12f, 12f, Light(0.5f, 0.3f), NoPush(),
                    NEED_ACTION.ZOOM_CAMERA_CENTER | NEED_ACTION.KEEP_SHAKE_CAMERA | FACE | NEED_ACTION.NEED_CLEAR_FX,
                    loop: true, length: 0.6f,
                    fx: new[] { Fx("SHOCKWAVE", 0, 1f, 30, 8, 1.4f), Fx("AURA_POWERUP", 0, 12f, 0, 0, 1f, hold: true, handle: true) },
                    snd: new[] { Snd("CLASH", 0) }),
                Node("STRAIGHT", T(0.5f), T(0.8f),
                    Hard(4.5f, 1.2f, 950, 15, 0, flags: HIT_ACTION.CAN_BREAK_BLOCK, pushTime: 0.9f), Fwd(250, 0.2f),
                    NEED_ACTION.USE_SLOW_FX | NEED_ACTION.SHAKE_CAMERA_WHEN_START | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT | NEED_ACTION.NEED_CLEAR_FX,
                    kiRecover: 20,
                    fx: new[] { Fx("EXPLOSION_L", T(0.1f), 0.8f, R(40), R(8)) }, snd: new[] { Snd("EXPLOSION", T(0.1f)) },
                    boxes: B(0.08f, 0.2f, 44, 8, 70, 60)));

            // --- ultimate
            var chargeFlags = NEED_ACTION.NEED_PAUSE_AROUND | NEED_ACTION.ZOOM_CAMERA | NEED_ACTION.KEEP_SHAKE_CAMERA |
                              NEED_ACTION.CANT_CHANGE_STATE | FACE | NEED_ACTION.NEED_CLEAR_FX;
            // The mega beam needs both flags; any other style that KitMove declines gets the melee
            // version, even one without an ultimate. The slot is then filled, but BuildCombos
            // binds no key to it unless HasUltimate is true. The melee version charges, lunges
            // 160, opens five boxes 0.1 apart at changing heights and ends in a blow that breaks
            // blocks.
            if (KitMove(ULTIMATE, s.ultimate)) { }
            else if (s.hasUltimate && s.megaBeamUltimate)
                Add(ULTIMATE, 150,
                    Node("ULTIMATE_CHARGE", 1.0f, 1.4f, Light(0.5f, 0.3f), NoPush(), chargeFlags, AL_ULTIMATE, loop: true, length: 0.5f,
                        fx: new[] { Fx("AURA_POWERUP", 0, 1.1f, 0, 0, 1.2f, hold: true, handle: true), Fx("SHOCKWAVE", 0.2f, 0.6f, 0, 0, 1.5f) },
                        snd: new[] { Snd("BEAM_CHARGE", 0, 1.1f, handle: true), Snd("POWER_UP", 0.1f) }),
                    Node("ULTIMATE_RELEASE", 9f, 9f, Light(0.5f, 0.3f), NoPush(),
                        NEED_ACTION.KEEP_SHAKE_CAMERA | NEED_ACTION.CANT_CHANGE_STATE | FACE, loop: true, length: 0.6f,
                        snd: new[] { Snd("BEAM_FIRE", 0.05f) },
                        skills: new[]
                        {
                            Skill("MEGA_BEAM", 0.05f, 36, 10,
                                Hit(HIT_TYPE.ATK_NORMAL, HIT_ANIMATION.HIT_NORMAL, D(0.8f), 0.4f, Push(100, 200, 0, 0.3f), s.spark, "HIT_MEDIUM"),
                                Hard(5.0f, 1.3f, 900, 12, 0, spark: "EXPLOSION_L", snd: "EXPLOSION", pushTime: 0.9f), handle: true),
                        }));
            else
                Add(ULTIMATE, 140,
                    Node("ULTIMATE_CHARGE", 0.8f, 1.2f, Contact(), NoPush(), chargeFlags, AL_ULTIMATE_MELEE, loop: true, length: 0.5f,
                        fx: new[] { Fx("AURA_POWERUP", 0, 0.9f, 0, 0, 1.2f, hold: true, handle: true), Fx("SHOCKWAVE", 0.2f, 0.6f, 0, 0, 1.5f) },
                        snd: new[] { Snd("POWER_UP", 0.05f) }),
                    Lunge(160, NEED_ACTION.USE_GHOST_FX | NEED_ACTION.CANT_GET_STRONG_HIT,
                        new[] { Fx("DASH_DUST", 0, 0.5f, 0, -30, cond: SPAWN_CONDITION.ON_GROUND) }, new[] { Snd("DASH", 0) }),
                    Node("RUSH", T(0.62f), T(0.8f), Light(0.8f, 0.5f, s.spark, "HIT_MEDIUM", 40), Fwd(120, 0.6f),
                        NEED_ACTION.KEEP_FACING_TARGET | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT | NEED_ACTION.KEEP_SHAKE_CAMERA | NEED_ACTION.USE_GHOST_FX,
                        kiRecover: 2,
                        snd: new[] { Snd("WHOOSH", 0.02f), Snd("WHOOSH", T(0.26f)) },
                        boxes: new[] { B(0.02f, 0.08f, 36, 6, 56, 50), B(0.12f, 0.18f, 36, 14, 56, 50), B(0.22f, 0.28f, 36, 0, 56, 50),
                                       B(0.32f, 0.38f, 36, 10, 56, 50), B(0.42f, 0.48f, 36, 4, 56, 50) }),
                    Node("ULTIMATE_RELEASE", T(0.6f), T(0.9f),
                        Hard(5.0f, 1.3f, 950, 20, 0, flags: HIT_ACTION.CAN_BREAK_BLOCK, pushTime: 0.9f), Fwd(150, 0.2f),
                        NEED_ACTION.USE_SLOW_FX | NEED_ACTION.ZOOM_CAMERA | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT,
                        fx: new[] { Fx("EXPLOSION_L", T(0.12f), 0.8f, R(44), R(10)) }, snd: new[] { Snd("EXPLOSION", T(0.12f)) },
                        boxes: B(0.12f, 0.24f, 44, 10, 80, 70)));

            // --- rush: the clash-ready charge (two rushes that meet start a power clash)
            var ready = NEED_ACTION.READY_COMBAT;
            // READY_COMBAT is on all four nodes, the lunge included, so the rush stays clash-ready
            // from start to end; a node added here needs it too. The first node has no box. The
            // lunge of 140, at speed 933 for tempo 1, makes the contact, three quick boxes follow,
            // and the last blow uses ENDER's timing and box with a push of 700 instead of 680.
            Add(RUSH, 15,
                Node("RUSH", T(0.06f), 0.5f, Contact(HIT_INDEX.NONE), NoPush(), ready | FACE | NEED_ACTION.USE_GHOST_FX, AL_STRONG,
                    length: 0.3f,
                    fx: new[] { Fx("DASH_DUST", 0, 0.5f, 0, -30, cond: SPAWN_CONDITION.ON_GROUND) }, snd: new[] { Snd("DASH", 0) }),
                Lunge(140, ready | NEED_ACTION.USE_GHOST_FX, null, null),
                Node("RUSH", T(0.4f), T(0.55f), Light(0.9f, 0.45f, s.spark, "HIT_MEDIUM", 40), Fwd(120, 0.4f),
                    ready | NEED_ACTION.KEEP_FACING_TARGET | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT, kiRecover: 2,
                    snd: new[] { Snd("WHOOSH", 0.02f) },
                    boxes: new[] { B(0.04f, 0.10f, 36, 6, 56, 50), B(0.16f, 0.22f, 36, 12, 56, 50), B(0.28f, 0.34f, 36, 2, 56, 50) }),
                Node(m[3], T(0.3f), T(0.55f), Hard(2.6f, 0.85f, 700, 14, 0.6f), Fwd(300, 0.22f),
                    ready | FACE | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT, kiRecover: 6,
                    fx: new[] { Fx("SLASH_ARC", T(0.14f), 0.3f, R(40), R(6)) }, snd: new[] { Snd("WHOOSH", T(0.08f)) },
                    boxes: B(0.14f, 0.24f, 46, 6, 64, 44)));
        }

        /// <summary>
        /// The index is read before the entry is added, so the first combo gets 0. Reusing a name
        /// would keep both combos in the list and point the name at the later one.
        /// </summary>
        void Combo(string name, COMBO_CONDITION cond, params ComboNodeData[] steps)
        {
            comboIndex[name] = combos.Count;
            combos.Add(new ComboData { conditionFlag = cond, combo_node = steps });
        }

        /// <summary>
        /// Positions agree between styles: the combos up to SPECIAL take 0 to 11, the skill combo
        /// takes 12 under one of two names, and ULTIMATE comes last so that leaving it out shifts
        /// nothing. Steps store slot numbers and not nodes, so nothing is read from attacks here.
        /// </summary>
        void BuildCombos()
        {
            var A = K(INPUT_KEY.ATTACK);
            var CH = K(INPUT_KEY.CHARGE, INPUT_CMD.HOLD);
            var BL = K(INPUT_KEY.BLOCK, INPUT_CMD.HOLD);
            var none = COMBO_CONDITION.NONE;
            // strings share their first steps and branch on a held key; enders start a new combo
            Combo("BASIC", none, Step(JAB, keys: A), Step(STRAIGHT, keys: A), Step(HOOK, keys: A), Step(ENDER, true, true, A));
            // Same first two steps as BASIC; at the third, CHARGE held with ATTACK gives the knee
            // where ATTACK alone gives the hook.
            Combo("LAUNCH", none, Step(JAB, keys: A), Step(STRAIGHT, keys: A), Step(KNEE, true, false, A, CH), Step(LAUNCHER, true, true, A));
            // Splits from BASIC one step later than LAUNCH does: after the hook, holding CHARGE
            // turns the ender into the axe.
            Combo("AXE", none, Step(JAB, keys: A), Step(STRAIGHT, keys: A), Step(HOOK, keys: A), Step(AXE, true, true, A, CH));
            Combo("GRAB", none, Step(JAB, keys: A), Step(GRAB, true, true, A, BL));
            Combo("RUSH_CHAIN", none, Step(JAB, keys: A), Step(STRAIGHT, keys: A), Step(RUSH, true, true, K(INPUT_KEY.DASH)));
            // Reaches the slot that ends RUSH_CHAIN in a single step, with DASH held during ATTACK
            // instead of pressed after two strikes.
            Combo("RUSH", none, Step(RUSH, false, true, A, K(INPUT_KEY.DASH, INPUT_CMD.HOLD)));
            // the combo prompt: dash attacks while the hard-hit run is short, the finisher once it is long
            var C = K(INPUT_KEY.COMBO);
            Combo("DASH_A", COMBO_CONDITION.CHECK_ATK_DASH, Step(DASH_ATK, false, true, C));
            // Has the same condition and key as DASH_A; the two entries differ only in the slot
            // they play.
            Combo("DASH_B", COMBO_CONDITION.CHECK_ATK_DASH, Step(TELE_ATK, false, true, C));
            // the finisher teleports above its target: not while the target is up against the sky
            Combo("DASH_END", COMBO_CONDITION.CHECK_ATK_DASH_END | COMBO_CONDITION.TARGET_NOT_IN_HIGHT_AREA, Step(FINISHER, false, true, C));
            Combo("COUNTER", none, Step(COUNTER, keys: new[] { K(INPUT_KEY.BLOCK), K(INPUT_KEY.ATTACK, INPUT_CMD.HOLD) }));
            // Played to the end, the chain adds up to 12 + 12 + 18 = 42 ki in slot costs.
            Combo("KI_BLAST", none, Step(KI_BLAST, keys: new[] { A, CH }), Step(KI_BLAST, keys: new[] { A, CH }), Step(VOLLEY, keys: new[] { A, CH }));
            // The BEAM combo uses the same skill key on its own, so the held CHARGE is what tells
            // the two apart.
            Combo("SPECIAL", none, Step(SPECIAL, keys: new[] { K(INPUT_KEY.NORMAL_SKILL), CH }));
            // One slot, two bindings: a style without the skill button still gets slot BEAM,
            // through ATTACK with BLOCK and CHARGE held.
            if (s.HasSkillButton) Combo("BEAM", none, Step(BEAM, keys: K(INPUT_KEY.NORMAL_SKILL)));
            else Combo("CHARGED_SHOT", none, Step(BEAM, keys: new[] { K(INPUT_KEY.ATTACK), K(INPUT_KEY.BLOCK, INPUT_CMD.HOLD), CH }));
            if (s.HasUltimate) Combo("ULTIMATE", none, Step(ULTIMATE, keys: K(INPUT_KEY.ULTIMATE_SKILL)));
        }

        /// <summary>
        /// Throws KeyNotFoundException for a name this style did not register. BEAM and
        /// CHARGED_SHOT never exist together, and ULTIMATE is missing when HasUltimate is false, so
        /// check the style before asking for those.
        /// </summary>
        public int ComboOf(string name) => comboIndex[name];
    }
}
