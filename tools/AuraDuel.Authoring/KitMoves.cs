/*
 * Builds the signature moves by name. KitMove picks the design for a kind, hands its nodes to Add
 * for the given slot and records how far away the bot may use it; Designs later reads that
 * distance through RangeOf. SkillHit, Burst and UltimateCharge are the pieces the designs share. A
 * new kind needs both its Add call and its _range entry, or the bot falls back to the default
 * distance for that combo.
 */
using System;
using System.Collections.Generic;
using AuraDuel.Data;
using static AuraDuel.Authoring.Kit;

namespace AuraDuel.Authoring
{
    /// <summary>
    /// The signature moves a kit puts on the special (ki skill + charge), the ki-skill button and the
    /// ultimate: each built around one skill family, with the bot's reach for it.
    /// </summary>
    public sealed partial class Moveset
    {
        /// <summary>
        /// Keyed by combo name and held before scaling: Designs.Move multiplies by the style's
        /// reach, so 650 at a reach of 1.25 is written as 812. Building a slot again overwrites its
        /// entry.
        /// </summary>
        readonly Dictionary<string, float> _range = new Dictionary<string, float>();

        /// <summary>The bot's reach for the move a combo starts with (kit moves set their own).</summary>
        public float RangeOf(string combo, float fallback) => _range.TryGetValue(combo, out var r) ? r : fallback;

        /// <summary>
        /// Any slot other than SPECIAL and BEAM answers "ULTIMATE", so only those three slots may
        /// be passed. The names must match the combo names Designs asks for, or the recorded range
        /// is never found.
        /// </summary>
        static string ComboOfSlot(int slot) => slot == SPECIAL ? "SPECIAL" : slot == BEAM ? "BEAM" : "ULTIMATE";

        /// <summary>
        /// Friction is five times the push speed, both from the same KB value, so a change of kb
        /// keeps their ratio. The push window stays at 0.18 s whatever the strength.
        /// </summary>
        HitData SkillHit(float dmg, float stun, float kb = 160, string spark = "HIT_SPARK_M", string snd = "HIT_MEDIUM") =>
            Hit(HIT_TYPE.ATK_NORMAL, HIT_ANIMATION.HIT_NORMAL, D(dmg), stun, Push(KB(kb), KB(kb) * 5, 0, 0.18f), spark, snd);

        /// <summary>
        /// The heavy counterpart of SkillHit: the ball skills pass SkillHit as their normal hit and
        /// this as their last one. The sign of rotate may be flipped, as the second blast of the
        /// TARGET_BURST ultimate does with -10.
        /// </summary>
        HitData Burst(float dmg, float kb = 700, float rotate = 12) =>
            Hard(dmg, 1.0f, kb, rotate, 0, spark: "HIT_SPARK_L", snd: "EXPLOSION", pushTime: 0.6f);

        /// <summary>
        /// Opening node of the ultimates. With a time of 0.8 the node may be left at 0.8 and ends
        /// at 1.1, while the aura and charge sound live for 0.9, so they cover the exit point. The
        /// 0.5 s clip is shorter than the node and has to loop. The time is used as given, without
        /// the T call found on most release timings.
        /// </summary>
        NodeDesign UltimateCharge(float time = 0.8f, string pose = "ULTIMATE_CHARGE") =>
            Node(pose, time, time + 0.3f, Contact(), NoPush(),
                NEED_ACTION.NEED_PAUSE_AROUND | NEED_ACTION.ZOOM_CAMERA | NEED_ACTION.KEEP_SHAKE_CAMERA | NEED_ACTION.CANT_CHANGE_STATE |
                FACE | NEED_ACTION.NEED_CLEAR_FX, AL_ULTIMATE, loop: true, length: 0.5f,
                fx: new[] { Fx("AURA_POWERUP", 0, time + 0.1f, 0, 0, 1.2f, hold: true, handle: true), Fx("SHOCKWAVE", 0.2f, 0.6f, 0, 0, 1.5f) },
                snd: new[] { Snd("BEAM_CHARGE", 0, time + 0.1f, handle: true), Snd("POWER_UP", 0.1f) });

        /// <summary>Builds the kit move of <paramref name="kind"/> into <paramref name="slot"/>; false when the
        /// slot keeps its shared design.</summary>
        bool KitMove(int slot, string kind)
        {
            // Answered before anything is touched, so neither the slot nor its range changes and
            // the caller can go on with the shared design.
            if (kind == null || kind == "ENERGY_SHOT" || kind == "KI_BALL") return false;
            bool ult = slot == ULTIMATE;
            string combo = ComboOfSlot(slot);
            // Shared by the raised-ball designs outside the ultimate; those opening with
            // UltimateCharge get their aura from there.
            var aura = new[] { Fx("AURA_CHARGE", 0, 0.6f, 0, 0, 0.7f, hold: true, handle: true) };
            // Cases with "when !ult" stand ahead of the plain case of the same kind, so the plain
            // one is reached only for the ultimate. Locals such as discs and steps are scoped to
            // the whole switch, so their names cannot be declared again in another case.
            switch (kind)
            {
                // The same design serves whichever slot it is given. The ball is created at the
                // 0.1 mark and delayed by 0.5, which puts its launch on the 0.6 mark of the
                // KI_BLAST sound; move these together. The exit at 0.75 comes after the launch.
                case "ENERGY_BALL":
                    // raised overhead, grows in, then flies straight: slow to start, hard to stop
                    Add(slot, 40, Node("SPHERE_RAISE", T(0.75f), T(0.95f), Light(0.5f, 0.3f), NoPush(), FACE, AL_STRONG_SKILL,
                        fx: aura, snd: new[] { Snd("BEAM_CHARGE", 0, 0.6f, handle: true), Snd("KI_BLAST", T(0.6f)) },
                        skills: new[] { Skill("ENERGY_BALL", T(0.1f), 20, 40, SkillHit(0.9f, 0.45f, 60), Burst(2.6f), delay: T(0.5f)) }));
                    _range[combo] = 650;
                    return true;
                // Timed like the energy ball: 0.1 plus a delay of 0.6 meets the launch sound at
                // 0.7, and the exit follows at 0.8. Unlike that ball it sets both handle and hold.
                case "DARK_BALL" when !ult:
                    // held at the hands while it swells, then lobbed on a low arc
                    Add(slot, 45, Node("SPHERE_RAISE", T(0.8f), T(1.0f), Light(0.5f, 0.3f), NoPush(), FACE, AL_STRONG_SKILL,
                        fx: aura, snd: new[] { Snd("BEAM_CHARGE", 0, 0.7f, handle: true), Snd("KI_BLAST", T(0.7f)) },
                        skills: new[] { Skill("DARK_BALL", T(0.1f), 0, 40, SkillHit(1.0f, 0.45f, 40), Burst(2.7f), delay: T(0.6f), arc: 40, handle: true, hold: true) }));
                    _range[combo] = 620;
                    return true;
                // The ultimate version puts the ball in the second node, after the charge. It is
                // created 0.02 s into that node and its delay mark of 0.35 falls before the exit
                // mark of 0.6. Its range is stored under another combo than the smaller version's,
                // so the two do not clash.
                case "DARK_BALL":
                    Add(slot, 150, UltimateCharge(0.9f),
                        Node("ULTIMATE_RELEASE", T(0.6f), T(0.85f), Light(0.5f, 0.3f), NoPush(), NEED_ACTION.KEEP_SHAKE_CAMERA | FACE,
                            snd: new[] { Snd("BEAM_FIRE", 0.05f) },
                            skills: new[] { Skill("DARK_BALL", 0.02f, 0, 55, SkillHit(1.2f, 0.5f, 30), Burst(4.6f, 900, 20), delay: T(0.35f), handle: true, hold: true) }));
                    _range[combo] = 700;
                    return true;
                // One case covers all slots: ult swaps the opening node, the release pose, the
                // first Add number and the burst, 4.4 against 2.6. The opening node outside the
                // ultimate has equal exit and end times, so it has no separate tail before the
                // release. The launch sound sits at the same 0.4 mark as the ball's delay.
                case "DESTRUCT_BALL":
                    // re-aimed at launch on an arc: the zoner's finisher from range
                    Add(slot, ult ? 150 : 60, ult ? UltimateCharge(0.8f) : Node("SPHERE_RAISE", T(0.4f), T(0.4f), Contact(), NoPush(), FACE, AL_STRONG_SKILL, fx: aura),
                        Node(ult ? "ULTIMATE_RELEASE" : "PALM_BLAST", T(0.55f), T(0.8f), Light(0.5f, 0.3f), NoPush(), NEED_ACTION.KEEP_SHAKE_CAMERA | FACE,
                            snd: new[] { Snd("KI_BLAST", T(0.4f)) },
                            skills: new[] { Skill("DESTRUCT_BALL", 0.02f, 0, 50, SkillHit(1.1f, 0.5f, 30), Burst(ult ? 4.4f : 2.6f, 880, 18), delay: T(0.4f), arc: 30, handle: true, hold: true) }));
                    _range[combo] = 720;
                    return true;
                // No delay here: the orb appears on the same 0.28 mark as its sound. The muzzle
                // flash starts slightly earlier, at 0.25, and nearly at the same point, 32 against
                // 34 ahead, so the three have to be shifted together.
                case "KI_EXPLOSION":
                    // a slow orb that bursts on contact
                    Add(slot, 35, Node("PALM_BLAST", T(0.45f), T(0.7f), Light(0.5f, 0.3f), NoPush(), FACE, AL_STRONG_SKILL,
                        fx: new[] { Fx("AURA_CHARGE", 0, 0.3f, 0, 0, 0.6f, hold: true, handle: true), Fx("KI_MUZZLE", T(0.25f), 0.3f, 32, 8, 1.3f, hold: true) },
                        snd: new[] { Snd("KI_BLAST", T(0.28f)) },
                        skills: new[] { Skill("KI_EXPLOSION", T(0.28f), 34, 8, SkillHit(0.8f, 0.45f, 80), Burst(2.4f, 760, 25)) }));
                    _range[combo] = 560;
                    return true;
                // The second node can be left only at its end, 3.2 s, and that time is not passed
                // through T. The 0.6 s clip loops to fill it. The short range of 170 makes the bot
                // use it only near its target, since the dome is centred on the fighter.
                case "SELF_DESTRUCTION":
                    // a dome that engulfs whoever stands close until its blast; the fighter cannot be knocked out of it
                    Add(slot, 140, UltimateCharge(0.6f),
                        Node("POWER_UP", 3.2f, 3.2f, Contact(), NoPush(),
                            NEED_ACTION.KEEP_SHAKE_CAMERA | NEED_ACTION.CANT_CHANGE_STATE | NEED_ACTION.CANT_GET_STRONG_HIT | FACE, AL_ULTIMATE_MELEE,
                            loop: true, length: 0.6f, snd: new[] { Snd("EXPLOSION", 0.05f) },
                            skills: new[] { Skill("SELF_DESTRUCTION", 0.02f, 0, 30, SkillHit(0.45f, 0.6f, 40, "HIT_SPARK_L"), Burst(3.2f, 950, 30), handle: true) }));
                    _range[combo] = 170;
                    return true;
                // Both hits carry equal values, so the blast is the same whether the normal or the
                // last one is applied.
                case "TARGET_BURST" when !ult:
                    Add(slot, 45, Node("PALM_BLAST", T(0.5f), T(0.75f), Light(0.5f, 0.3f), NoPush(), FACE, AL_STRONG_SKILL,
                        fx: new[] { Fx("AURA_CHARGE", 0, 0.4f, 0, 0, 0.6f, hold: true, handle: true) },
                        snd: new[] { Snd("KI_BLAST", T(0.3f)) },
                        skills: new[] { Skill("TARGET_BURST", T(0.3f), 0, 30, Burst(1.9f, 620, 30), Burst(1.9f, 620, 30)) }));
                    _range[combo] = 700;
                    return true;
                // Each blast has its sound on the same mark: 0.1, 0.45 and 0.8, spaced 0.35 apart.
                // The exit mark of 1.2 leaves 0.4 after the third. The rotation changes sign
                // between the first two, and the third is the finisher; one hit from each adds up
                // to 1.1 + 1.1 + 2.1 = 4.3 before scaling.
                case "TARGET_BURST":
                    // three blasts set off on the target, wherever it flies
                    Add(slot, 140, UltimateCharge(0.8f),
                        Node("ULTIMATE_RELEASE", T(1.2f), T(1.4f), Light(0.5f, 0.3f), NoPush(), NEED_ACTION.KEEP_SHAKE_CAMERA | FACE,
                            snd: new[] { Snd("KI_BLAST", T(0.1f)), Snd("KI_BLAST", T(0.45f)), Snd("KI_BLAST", T(0.8f)) },
                            skills: new[]
                            {
                                Skill("TARGET_BURST", T(0.1f), 0, 30, Burst(1.1f, 300, 10), Burst(1.1f, 300, 10)),
                                Skill("TARGET_BURST", T(0.45f), 0, 30, Burst(1.1f, 300, -10), Burst(1.1f, 300, -10)),
                                Skill("TARGET_BURST", T(0.8f), 0, 30, Burst(2.1f, 900, 30), Burst(2.1f, 900, 30)),
                            }));
                    _range[combo] = 800;
                    return true;
                // Each fist starts with its own whoosh, at 0.1 and 0.28, and both are out before
                // the exit mark of 0.4. The second is the stronger, 1.1 against 0.9, and pushes
                // further.
                case "FLYING_FIST":
                    // two fists of ki thrown from the shoulders, each hitting on its own rhythm
                    Add(slot, 25, Node("DASH_PUNCH", T(0.4f), T(0.6f), Light(0.5f, 0.3f), NoPush(), FACE, AL_NORMAL_SKILL,
                        snd: new[] { Snd("WHOOSH", T(0.1f)), Snd("WHOOSH", T(0.28f)) },
                        skills: new[]
                        {
                            Skill("FLYING_FIST", T(0.1f), 36, 12, SkillHit(0.9f, 0.45f, 160), SkillHit(0.9f, 0.45f, 160)),
                            Skill("FLYING_FIST", T(0.28f), 36, 0, SkillHit(1.1f, 0.5f, 220), SkillHit(1.1f, 0.5f, 220)),
                        }));
                    _range[combo] = 600;
                    return true;
                // On BEAM two discs leave with opposite arcs, 50 and -50, at 0.8 a hit; the other
                // slots throw one with an arc of 35 and 0.9 a hit.
                case "SLASH_DISC":
                    // discs that arc out, turn and come back for the target
                    var discs = slot == BEAM
                        ? new[]
                        {
                            Skill("SLASH_DISC", T(0.15f), 32, 14, SkillHit(0.8f, 0.4f, 120, "HIT_SPARK_S"), SkillHit(0.8f, 0.4f, 120, "HIT_SPARK_S"), arc: 50),
                            Skill("SLASH_DISC", T(0.3f), 32, 2, SkillHit(0.8f, 0.4f, 120, "HIT_SPARK_S"), SkillHit(0.8f, 0.4f, 120, "HIT_SPARK_S"), arc: -50),
                        }
                        : new[] { Skill("SLASH_DISC", T(0.15f), 32, 8, SkillHit(0.9f, 0.4f, 120, "HIT_SPARK_S"), SkillHit(0.9f, 0.4f, 120, "HIT_SPARK_S"), arc: 35) };
                    // The exit mark of 0.45 must stay behind the last disc's 0.3, or the node
                    // could be left before that disc is created.
                    Add(slot, slot == BEAM ? 40 : 25, Node("DOUBLE_BLAST", T(0.45f), T(0.65f), Light(0.5f, 0.3f), NoPush(), FACE, AL_STRONG_SKILL,
                        snd: new[] { Snd("WHOOSH", T(0.15f)), Snd("WHOOSH", T(0.3f)) }, skills: discs));
                    _range[combo] = 640;
                    return true;
                // The normal hit is light, 0.5, and the last one carries the shove, 1.8 with a
                // knockback of 820. The wave starts 40 ahead, so the bot's range is kept down to
                // 130.
                case "KI_PUSH":
                    // a wave at arm's length: keeps a rushing opponent out
                    Add(slot, 25, Node("PALM_BLAST", T(0.45f), T(0.7f), Light(0.5f, 0.3f), NoPush(), FACE, AL_NORMAL_SKILL,
                        fx: new[] { Fx("KI_MUZZLE", T(0.08f), 0.3f, 34, 8, 1.2f, hold: true) }, snd: new[] { Snd("KI_BLAST", T(0.1f)) },
                        skills: new[] { Skill("KI_PUSH", T(0.08f), 40, 8, SkillHit(0.5f, 0.4f, 120), Hard(1.8f, 0.8f, 820, 8, 0, spark: "HIT_SPARK_L", snd: "HIT_HEAVY", pushTime: 0.6f), handle: true, look: true) }));
                    _range[combo] = 130;
                    return true;
                // The empty hits array replaces the two null hits, so the shield is a skill
                // without hit data. Its range of 700 is the distance at which the bot may raise it
                // and has nothing to do with its offset of 40.
                case "KI_SHIELD":
                    // a barrier in front that eats the next skill thrown at it
                    Add(slot, 20, Node("BLOCK", T(0.3f), T(0.45f), Light(0.5f, 0.3f), NoPush(), FACE, AL_NONE,
                        loop: true, length: 0.45f, snd: new[] { Snd("POWER_UP", 0) },
                        skills: new[] { Skill("KI_SHIELD", 0.02f, 40, 30, null, null, hits: Array.Empty<HitData>()) }));
                    _range[combo] = 700;
                    return true;
                // Four nodes in a fixed order: wind-up, lunge, strikes, finisher. NEED_HIT_ENEMY
                // on the lunge ties what follows to a contact. The strikes fall on marks 0.05,
                // 0.18 and 0.31, ahead of the exit at 0.45, and each has a one-entry hit array, so
                // there is no separate last hit. The finisher takes the style's fourth melee pose,
                // so s.melee needs at least four entries.
                case "PUNCH":
                    // a lunge that, once it connects, lands ki strikes straight on the target
                    Add(slot, 30,
                        Node("DASH_PUNCH", T(0.06f), 0.4f, Contact(), NoPush(), FACE | NEED_ACTION.USE_GHOST_FX, AL_DASH,
                            length: 0.3f, snd: new[] { Snd("DASH", 0) }),
                        // the contact goes through a guard, or a blocking opponent would stop the strikes every time
                        Lunge(150, NEED_ACTION.USE_GHOST_FX | NEED_ACTION.NEED_HIT_ENEMY, null, null,
                            Hit(HIT_TYPE.ATK_HARD, HIT_ANIMATION.HIT_NORMAL, D(0.3f), 0.5f, Push(40, 400, 0, 0.1f), "HIT_SPARK_S", "HIT_LIGHT", HIT_ACTION.CAN_BREAK_BLOCK)),
                        Node("RUSH", T(0.45f), T(0.55f), Contact(), NoPush(), NEED_ACTION.KEEP_FACING_TARGET | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT, loop: true, length: 0.3f,
                            snd: new[] { Snd("WHOOSH", 0.02f), Snd("WHOOSH", T(0.2f)) },
                            skills: new[]
                            {
                                Skill("PUNCH", T(0.05f), -6, 30, null, null, hits: new[] { SkillHit(0.7f, 0.5f, 40, "HIT_SPARK_L", "PUNCH_IMPACT") }),
                                Skill("PUNCH", T(0.18f), 4, 24, null, null, hits: new[] { SkillHit(0.7f, 0.5f, 40, "HIT_SPARK_L", "PUNCH_IMPACT") }),
                                Skill("PUNCH", T(0.31f), -2, 36, null, null, hits: new[] { SkillHit(0.8f, 0.5f, 40, "HIT_SPARK_L", "PUNCH_IMPACT") }),
                            }),
                        Node(s.melee[3], T(0.3f), T(0.55f), Hard(2.4f, 0.85f, 700, 14, 0.6f), Fwd(300, 0.22f), FACE | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT,
                            kiRecover: 6, fx: new[] { Fx("SLASH_ARC", T(0.14f), 0.3f, R(40), R(6)) }, snd: new[] { Snd("WHOOSH", T(0.08f)) },
                            boxes: B(0.14f, 0.24f, 46, 6, 64, 44)));
                    _range[combo] = 170;   // the lunge's reach: from further out it falls short
                    return true;
                case "RAPID_BARRAGE":
                    // the rush that, once it connects, becomes a storm of blows on the target
                    var steps = new HitData[8];
                    // Hits 2 and 5 of the eight, where i % 3 is 2, get the larger spark. Their
                    // damage totals 8 × 0.55 = 4.4 before scaling, next to 4.2 for the finishing
                    // blow.
                    for (int i = 0; i < steps.Length; i++)
                        steps[i] = Hit(HIT_TYPE.ATK_NORMAL, HIT_ANIMATION.HIT_NORMAL, D(0.55f), 0.5f, Push(20, 200, 0, 0.1f),
                            i % 3 == 2 ? "HIT_SPARK_M" : "HIT_SPARK_S", "BARRAGE_HIT");
                    // The order is charge, lunge, barrage, finisher, with the lunge again asking
                    // for a contact. The whole steps array goes in as hits, so the steps[0] passed
                    // as the normal hit is not used separately.
                    Add(slot, 140, UltimateCharge(0.7f),
                        Lunge(170, NEED_ACTION.USE_GHOST_FX | NEED_ACTION.CANT_GET_STRONG_HIT | NEED_ACTION.NEED_HIT_ENEMY,
                            new[] { Fx("DASH_DUST", 0, 0.5f, 0, -30, cond: SPAWN_CONDITION.ON_GROUND) }, new[] { Snd("DASH", 0) }),
                        Node("RUSH", T(0.85f), T(0.95f), Contact(), NoPush(),
                            NEED_ACTION.KEEP_FACING_TARGET | NEED_ACTION.KEEP_SHAKE_CAMERA | NEED_ACTION.USE_GHOST_FX | NEED_ACTION.CANT_CHANGE_STATE,
                            loop: true, length: 0.3f, snd: new[] { Snd("WHOOSH", 0.02f) },
                            skills: new[] { Skill("RAPID_BARRAGE", 0.02f, 0, 0, steps[0], null, hits: steps) }),
                        Node("ULTIMATE_RELEASE", T(0.6f), T(0.9f),
                            Hard(4.2f, 1.3f, 950, 20, 0, flags: HIT_ACTION.CAN_BREAK_BLOCK, pushTime: 0.9f), Fwd(150, 0.2f),
                            NEED_ACTION.USE_SLOW_FX | NEED_ACTION.ZOOM_CAMERA | NEED_ACTION.SHAKE_CAMERA_WHEN_HIT,
                            fx: new[] { Fx("EXPLOSION_L", T(0.12f), 0.8f, R(44), R(10)) }, snd: new[] { Snd("EXPLOSION", T(0.12f)) },
                            boxes: B(0.12f, 0.24f, 44, 10, 80, 70)));
                    // Kept a little above the 170 given to Lunge, just as PUNCH pairs 170 with
                    // 150; change both numbers together.
                    _range[combo] = 185;
                    return true;
                // An unknown kind stops the build and names the style, so a misspelt move is not
                // mistaken for a slot that keeps its shared design.
                default:
                    throw new ArgumentException(s.name + ": no kit move for " + kind);
            }
        }
    }
}
