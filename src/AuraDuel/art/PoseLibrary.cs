/*
 * Holds the puppet's animation clips in one table and finds them by name or by number. Nothing is
 * built until the first call to Count, Get, IndexOf or Has, each of which runs Ensure; Ensure then
 * fills a list of clips and a dictionary from name to list position. A caller turns a name into a
 * number with IndexOf and passes that number to Get for the clip to sample. Names and numbers that
 * are not in the table lead to the idle clip, so lookups by either return something drawable. The
 * order of the Add, One and Strike calls in Ensure decides the numbers.
 */
using System.Collections.Generic;

namespace AuraDuel.Art
{
    /// <summary>Every pose the animators may name: the animation states and the attack poses.
    /// The frame number of a fighter sprite is the index of its pose here.</summary>
    public static class PoseLibrary
    {
        /// <summary>
        /// A clip's position here is its public number. The list also serves as the "already built"
        /// flag for Ensure.
        /// </summary>
        static readonly List<PoseClip> _clips = new List<PoseClip>(64);
        /// <summary>
        /// Uses the default string comparison, so names are case-sensitive: "jab" does not find
        /// "JAB" and falls back to idle.
        /// </summary>
        static readonly Dictionary<string, int> _index = new Dictionary<string, int>(64);

        public static int Count { get { Ensure(); return _clips.Count; } }
        /// <summary>
        /// The cast to uint lets one comparison reject both ends of the range: -1 becomes
        /// 4294967295, which is above any count, and the idle clip is returned.
        /// </summary>
        public static PoseClip Get(int i) { Ensure(); return (uint)i < (uint)_clips.Count ? _clips[i] : _clips[IdleIndex]; }
        /// <summary>
        /// Set while Ensure runs and does not trigger the build itself, so it reads 0 until another
        /// member has been used. Afterwards it is 2, since EMPTY and INTRO are added before IDLE.
        /// </summary>
        public static int IdleIndex { get; private set; }

        /// <summary>Index of a pose by name; unknown names draw the idle pose.</summary>
        public static int IndexOf(string pose)
        {
            // Must come before the lookup: it fills the dictionary and also sets the IdleIndex
            // used as the fallback.
            Ensure();
            return pose != null && _index.TryGetValue(pose, out var i) ? i : IdleIndex;
        }

        /// <summary>
        /// Tells a real pose from a fallback, which IndexOf cannot do because it answers IdleIndex
        /// for both "IDLE" and an unknown name.
        /// </summary>
        public static bool Has(string pose) { Ensure(); return pose != null && _index.ContainsKey(pose); }

        // ---------------- authoring helpers ----------------
        static float[] T(params float[] t) => t;
        static Pose[] K(params Pose[] k) => k;
        /// <summary>
        /// Times and keys must be equally many and at least one, or the PoseClip constructor
        /// throws. Times should rise within 0 to 1, because sampling walks them in order.
        /// </summary>
        static void Add(string name, bool loop, float[] t, Pose[] k)
        {
            // The count is read before the clip is added, so it equals the position the clip is
            // about to take. Reusing a name would point it at the newer clip, while the older one
            // stays reachable by number only.
            _index[name] = _clips.Count;
            _clips.Add(new PoseClip(name, loop, t, k));
        }
        /// <summary>
        /// With a single key, sampling returns that pose at any time, so the lone time value has no
        /// effect.
        /// </summary>
        static void One(string name, Pose p) => Add(name, false, T(0), K(p));

        // Guard stance: the pose most others start and end in.
        static readonly Pose G = new Pose { lean = 8, head = -4, fs = 42, fe = 108, bs = 22, be = 118, ft = 20, fk = 28, bt = -14, bk = 22 };
        static readonly Pose Relaxed = new Pose { lean = 2, head = -2, fs = 8, fe = 20, bs = -6, be = 18, ft = 6, fk = 6, bt = -6, bk = 8, fh = 0.4f, bh = 0.4f };

        /// <summary>
        /// Inserting, removing or moving a clip shifts the number of each one after it; adding at
        /// the end leaves the existing numbers alone.
        /// </summary>
        static void Ensure()
        {
            // The first clip added makes this true, so the table is built once and later calls
            // cost only this check.
            if (_clips.Count > 0) return;
            // Pose is a struct, so each "with" below changes a copy and leaves its base intact.
            // Fields left out of a "with" keep the base's value, while those left out of "new
            // Pose" are 0.
            var g = G;

            // ----- animation states -----
            One("EMPTY", g);
            // Goes from the relaxed stance to a tensed shout, held almost still from 0.35 to 0.6
            // with a slight glow, and ends on the guard pose.
            Add("INTRO", false, T(0, 0.35f, 0.6f, 1f), K(
                Relaxed,
                Relaxed with { fs = -25, fe = 70, bs = -30, be = 75, ft = 25, fk = 20, bt = -25, bk = 20, y = -2, face = 1, fh = 0, bh = 0, head = -12 },
                Relaxed with { fs = -28, fe = 72, bs = -32, be = 78, ft = 28, fk = 22, bt = -28, bk = 22, y = -2, face = 1, fh = 0, bh = 0, head = -12, glow = 0.15f },
                g));
            // Has to stay directly before the IDLE line, as it records the number that the next
            // Add will hand out.
            IdleIndex = _clips.Count;
            // Loops here place no key at 1, because sampling blends the last key back into the
            // first. At 0.75 the blend is (0.75 - 0.5) / 0.5 = 0.5, so y is halfway from -1.6 to
            // 0, at -0.8.
            Add("IDLE", true, T(0, 0.5f), K(g, g with { y = -1.6f, fs = 38, fe = 112, bs = 19, be = 122, head = -2, fk = 32, bk = 26 }));
            var fwd = new Pose { lean = 28, head = -14, fs = 12, fe = 40, bs = -35, be = 30, ft = 12, fk = 55, bt = -28, bk = 65 };
            Add("MOVE_FORWARD", true, T(0, 0.5f), K(fwd, fwd with { y = 1.2f, fs = 18, fk = 60, bk = 70 }));
            var back = new Pose { lean = -12, head = 4, fs = 55, fe = 110, bs = 40, be = 120, ft = 32, fk = 45, bt = 4, bk = 34 };
            Add("MOVE_BACK", true, T(0, 0.5f), K(back, back with { y = 1f, ft = 36, bt = 8 }));
            var up = new Pose { lean = 4, head = -14, fs = -18, fe = 12, bs = -28, be = 14, ft = -4, fk = 18, bt = -16, bk = 30, fh = 0.3f, bh = 0.3f };
            Add("MOVE_UP", true, T(0, 0.5f), K(up, up with { fs = -22, bs = -32, bk = 36 }));
            var down = new Pose { lean = 16, head = 8, fs = 32, fe = 62, bs = 22, be = 72, ft = 42, fk = 72, bt = 12, bk = 60 };
            Add("MOVE_DOWN", true, T(0, 0.5f), K(down, down with { ft = 46, bt = 16 }));

            var hit = new Pose { x = -3, lean = -22, head = -26, fs = -38, fe = 30, bs = -62, be = 22, ft = 28, fk = 30, bt = -10, bk = 24, face = 2, fh = 0.6f, bh = 0.6f };
            // every hit starts with a white flash that fades in the first fifth of the clip
            var flash = hit with { x = -1, glow = 0.75f };
            // The second key has no glow, so the flash falls from 0.75 to 0 by time 0.2. Face is
            // switched rather than blended, and the last key repeats face 2 so the hurt look lasts
            // until the clip ends.
            Add("HIT_NORMAL", false, T(0, 0.2f, 1f), K(flash, hit, g with { lean = -4, face = 2 }));
            var hitUp = new Pose { rot = -35, lean = -25, head = -32, fs = 150, fe = 12, bs = 168, be = 22, ft = 22, fk = 34, bt = -20, bk = 12, face = 2, fh = 1, bh = 1 };
            // Ends tipped further back instead of in guard; being a one-shot, it holds that last
            // key for as long as it is sampled past 1.
            Add("HIT_UP", false, T(0, 0.3f, 1f), K(flash, hitUp, hitUp with { rot = -42, head = -20 }));
            var hard = new Pose { x = -4, y = -2, lean = 52, head = 22, fs = 22, fe = 86, bs = 12, be = 74, ft = 42, fk = 82, bt = 2, bk = 44, face = 2 };
            Add("HIT_HARD", false, T(0, 0.25f, 1f), K(flash, hard, hard with { lean = 46, head = 14 }));
            var grabV = new Pose { lean = -6, head = -16, fs = 162, fe = 18, bs = -22, be = 12, ft = 6, fk = 12, bt = -6, bk = 18, face = 2, fh = 1, bh = 0.6f };
            Add("HIT_GRAB_VERTICAL", true, T(0, 0.5f), K(grabV, grabV with { ft = 12, bt = -12, head = -20 }));
            var grabH = new Pose { rot = -80, lean = 0, head = -10, fs = 150, fe = 20, bs = 130, be = 20, ft = 10, fk = 20, bt = -10, bk = 30, face = 2, fh = 1, bh = 1 };
            Add("HIT_GRAB_HORIZONTAL", true, T(0, 0.5f), K(grabH, grabH with { ft = 20, bt = -20 }));
            // Two jolts per loop: the head snaps to -35 at 0.25 and 0.75 with a glow, and comes
            // forward to 4 in between.
            Add("HIT_GRAB_ATK_VER", true, T(0, 0.25f, 0.5f, 0.75f), K(grabV, grabV with { head = -35, lean = -14, glow = 0.3f }, grabV with { head = 4 }, grabV with { head = -35, lean = -14, glow = 0.3f }));
            Add("HIT_GRAB_ATK_HOR", true, T(0, 0.25f, 0.5f, 0.75f), K(grabH, grabH with { head = -35, rot = -86, glow = 0.3f }, grabH with { head = 8 }, grabH with { head = -35, rot = -86, glow = 0.3f }));
            var hold = new Pose { lean = 12, head = -4, fs = 92, fe = 10, bs = 80, be = 30, ft = 28, fk = 30, bt = -26, bk = 14, fh = 1, bh = 0.6f };
            Add("GRAB_SKILL", true, T(0, 0.5f), K(hold, hold with { fs = 96, lean = 15 }));

            var crouch = new Pose { y = -3, lean = 32, head = 10, fs = 70, fe = 120, bs = 60, be = 125, ft = 55, fk = 90, bt = 10, bk = 80 };
            // The last key is fully white and fully faded, and TELEPORT_END opens on the same
            // pose, so the two join without a jump. Change them together.
            Add("TELEPORT_START", false, T(0, 0.4f, 1f), K(g, crouch with { glow = 0.7f }, crouch with { glow = 1f, fade = 1f }));
            Add("TELEPORT_END", false, T(0, 0.5f, 1f), K(crouch with { glow = 1f, fade = 1f }, crouch with { glow = 0.5f }, g));
            var dash = new Pose { lean = 62, head = -38, fs = 72, fe = 18, bs = -55, be = 12, ft = -8, fk = 42, bt = -42, bk = 52 };
            Add("DASH", true, T(0, 0.5f), K(dash, dash with { fs = 76, bk = 58, y = 0.8f }));
            var block = new Pose { lean = 10, head = 6, fs = 86, fe = 118, bs = 74, be = 124, ft = 30, fk = 38, bt = -18, bk = 26 };
            Add("BLOCK", true, T(0, 0.5f), K(block, block with { y = -0.6f, lean = 12 }));
            var charge = new Pose { y = -3, lean = 6, head = -8, fs = -24, fe = 72, bs = -30, be = 76, ft = 36, fk = 34, bt = -36, bk = 34, face = 1 };
            Add("CHARGE", true, T(0, 0.25f, 0.5f, 0.75f), K(charge, charge with { x = 0.6f, glow = 0.12f }, charge with { x = -0.4f }, charge with { x = 0.6f, glow = 0.12f }));
            var tr = new Pose { y = -2, lean = -8, head = -28, fs = -42, fe = 22, bs = -48, be = 22, ft = 32, fk = 22, bt = -34, bk = 22, face = 1, fh = 0, bh = 0 };
            Add("TRANSFORM", true, T(0, 0.25f, 0.5f, 0.75f), K(tr, tr with { x = 0.8f, glow = 0.35f, lean = -11 }, tr with { x = -0.6f, glow = 0.1f }, tr with { x = 0.8f, glow = 0.35f, lean = -11 }));
            var curl = new Pose { y = -4, lean = 42, head = 30, fs = 22, fe = 125, bs = 12, be = 125, ft = 52, fk = 92, bt = 22, bk = 92, face = 2 };
            Add("TRANSFORM_START", false, T(0, 0.5f, 1f), K(g, curl, curl with { x = 0.8f, glow = 0.3f }));
            var pu = new Pose { y = -1, lean = -4, head = -18, fs = 150, fe = 22, bs = 160, be = 22, ft = 28, fk = 20, bt = -30, bk = 20, face = 1 };
            // Starts from the CHARGE pose and throws the arms up between 0.35 and 0.55. It stays
            // in that raised pose at the end and does not return to guard.
            Add("POWER_UP", false, T(0, 0.35f, 0.55f, 1f), K(charge, charge with { glow = 0.2f }, pu with { glow = 0.5f }, pu with { glow = 0.15f }));
            // the fist pumps up in front of the body, clear of the face
            var win = new Pose { lean = -4, head = -10, fs = 110, fe = 62, bs = -14, be = 100, ft = 16, fk = 6, bt = -16, bk = 6, face = 3 };
            // Face 3 lies beyond the three values listed on Pose. SWITCH takes it over too, since
            // its middle key is derived from this pose.
            Add("WIN", true, T(0, 0.5f), K(win, win with { fs = 114, fe = 60, y = 1f, head = -12 }));
            var dead = new Pose { y = -26, rot = -90, lean = -4, head = -18, fs = 150, fe = 20, bs = 120, be = 30, ft = 22, fk = 40, bt = 2, bk = 10, face = 2, fh = 1, bh = 1 };
            // The body tips over in steps, rot -35, -80, then -90, while the hips sink from -6 to
            // -26; the final lying pose is then held.
            Add("DEAD", false, T(0, 0.25f, 0.6f, 1f), K(flash, hitUp with { y = -6 }, dead with { y = -20, rot = -80 }, dead));
            Add("SWITCH", false, T(0, 0.5f, 1f), K(Relaxed, win with { fs = 90, fe = 60 }, g));

            // ----- attacks: wind-up, strike, hold, recover -----
            Strike("JAB", g, g with { x = 3, lean = 16, head = -8, fs = 90, fe = 0 }, 0.3f);
            Strike("STRAIGHT", g with { lean = 4, bs = 10, be = 130 }, g with { x = 5, lean = 24, head = -10, bs = 93, be = 0, fs = 30, fe = 125, bt = -32, bk = 8 }, 0.35f);
            Strike("HOOK", g with { fs = 20, fe = 100, rot = -5 }, g with { x = 3, lean = 20, rot = 6, fs = 78, fe = 62 }, 0.35f);
            // Sinks to y -4 first so that the rise to 5 reads as the force of the blow.
            Strike("UPPERCUT", g with { y = -4, lean = 26, fs = 8, fe = 125, ft = 42, fk = 62, bk = 40 },
                g with { y = 5, lean = -10, head = -16, fs = 158, fe = 28, ft = 6, fk = 8, bt = -22, bk = 14 }, 0.4f);
            Strike("ELBOW", g with { fs = 20, fe = 150 }, g with { x = 4, lean = 26, fs = 104, fe = 162 }, 0.35f);
            Strike("KNEE", g with { ft = 40, fk = 80 }, g with { lean = -4, fs = 44, fe = 40, bs = 34, be = 60, ft = 98, fk = 118, bt = -10, bk = 8, fh = 1, bh = 1 }, 0.35f);
            Strike("FRONT_KICK", g with { ft = 70, fk = 100 }, g with { lean = -16, head = 2, ft = 92, fk = 0, bt = -6, bk = 10 }, 0.35f);
            Strike("SIDE_KICK", g with { ft = 60, fk = 120, rot = -10 }, g with { rot = -24, lean = -22, fs = 62, fe = 60, ft = 98, fk = 0, bt = 0, bk = 8 }, 0.35f);
            Strike("HIGH_KICK", g with { ft = 60, fk = 60 }, g with { lean = -30, head = 4, fs = 40, fe = 92, bs = -32, be = 20, ft = 145, fk = 0, bt = -6, bk = 6 }, 0.35f);
            // Clips made with Add directly skip the automatic shout in Strike, so this kick keeps
            // face 0 throughout. The back leg does the kicking, swinging from 40 to 125 between
            // 0.2 and 0.4.
            Add("SPIN_KICK", false, T(0, 0.2f, 0.4f, 0.7f, 1f), K(g,
                g with { rot = -18, lean = -10, bt = 40, bk = 90, fs = 10, bs = 60 },
                g with { rot = -26, lean = -30, bs = -30, be = 30, fs = 50, fe = 70, bt = 125, bk = 0, ft = 6, fk = 10 },
                g with { rot = -20, lean = -26, bt = 118, bk = 0, ft = 6, fk = 10 }, g));
            // The leg is lifted almost overhead (172) by 0.3 and chopped down to 62 by 0.5, while
            // the torso swings from leaning back to leaning forward.
            Add("AXE_KICK", false, T(0, 0.3f, 0.5f, 0.75f, 1f), K(g,
                g with { lean = -22, head = 6, ft = 172, fk = 0, bt = -6, bk = 6 },
                g with { lean = 20, head = 6, ft = 62, fk = 0, bt = -10, bk = 10 },
                g with { lean = 18, ft = 58, fk = 4 }, g));
            Add("DOUBLE_AXE", false, T(0, 0.3f, 0.5f, 0.75f, 1f), K(g,
                g with { lean = -20, head = -12, fs = 190, fe = 20, bs = 186, be = 22 },
                g with { x = 4, lean = 42, head = 8, fs = 68, fe = 10, bs = 64, be = 14 },
                g with { x = 4, lean = 40, head = 8, fs = 62, fe = 12, bs = 58, be = 16 }, g));
            var fk2 = new Pose { rot = 30, lean = -28, head = -6, fs = 10, fe = 70, bs = -60, be = 30, ft = 82, fk = 0, bt = -30, bk = 100 };
            Add("FLYING_KICK", false, T(0, 0.25f, 0.85f, 1f), K(g with { ft = 60, fk = 110 }, fk2, fk2 with { rot = 32 }, g));
            var dp = new Pose { rot = 10, lean = 60, head = -40, fs = 92, fe = 0, bs = -62, be = 12, ft = -28, fk = 40, bt = -50, bk = 42 };
            // Opens on the DASH pose instead of guard so that it can follow a dash smoothly. The
            // same key at 0.2 and 0.8 freezes the punch between those times.
            Add("DASH_PUNCH", false, T(0, 0.2f, 0.8f, 1f), K(dash, dp, dp, g));
            Strike("COUNTER_STRIKE", g with { fs = 10, fe = 110, fh = 1 }, g with { x = 4, lean = 20, fs = 88, fe = 4, fh = 1, glow = 0.45f }, 0.25f);
            Strike("GRAB", g with { fh = 1, bh = 1 }, g with { x = 3, lean = 26, fs = 88, fe = 10, bs = 78, be = 20, fh = 1, bh = 1 }, 0.35f);
            // Opens on the first pose of GRAB_SKILL, so a held grab can run straight into the
            // throw.
            Add("THROW", false, T(0, 0.4f, 0.65f, 1f), K(hold,
                hold with { lean = -24, rot = -10, fs = 172, fe = 22, bs = 162, be = 28 },
                hold with { lean = 30, fs = 60, fe = 10, bs = 50, be = 10, fh = 1, bh = 1 }, g));
            var palmsIn = g with { lean = -6, fs = -32, fe = 92, bs = -36, be = 96, fh = 1, bh = 1 };
            var palms = new Pose { x = 3, lean = 12, head = -6, fs = 90, fe = 0, bs = 88, be = 6, ft = 26, fk = 30, bt = -32, bk = 10, fh = 1, bh = 1, face = 1 };
            Strike("PALM_BLAST", palmsIn, palms, 0.35f);
            var onef = palms with { bs = -20, be = 80, bh = 0 };
            var oneb = palms with { fs = -20, fe = 80, fh = 0 };
            // Front and back hand fire in turn at 0.2, 0.4, 0.6 and 0.8, which makes four shots.
            Add("DOUBLE_BLAST", false, T(0, 0.2f, 0.4f, 0.6f, 0.8f, 1f), K(g, onef, oneb, onef, oneb, g));
            var bc = new Pose { lean = -12, head = -2, fs = -22, fe = 100, bs = -26, be = 106, ft = 32, fk = 30, bt = -36, bk = 22, fh = 1, bh = 1, face = 1 };
            Add("BEAM_CHARGE", true, T(0, 0.5f), K(bc, bc with { x = 0.5f, glow = 0.1f }));
            var bf = palms with { x = 4, lean = 16, ft = 34, fk = 34, bt = -40, bk = 6 };
            Add("BEAM_FIRE", true, T(0, 0.5f), K(bf, bf with { x = 4.6f, lean = 17, glow = 0.1f }));
            var sr = new Pose { lean = -10, head = -22, fs = 172, fe = 22, bs = 178, be = 26, ft = 24, fk = 20, bt = -24, bk = 20, fh = 1, bh = 1, face = 1 };
            Add("SPHERE_RAISE", true, T(0, 0.5f), K(sr, sr with { fs = 168, bs = 174, y = 0.6f }));
            var uc = new Pose { y = -1, lean = -6, head = -24, fs = 128, fe = 0, bs = 118, be = 0, ft = 34, fk = 22, bt = -36, bk = 22, fh = 1, bh = 1, face = 1 };
            Add("ULTIMATE_CHARGE", true, T(0, 0.25f, 0.5f, 0.75f), K(uc, uc with { x = 0.6f, glow = 0.25f }, uc with { x = -0.5f }, uc with { x = 0.6f, glow = 0.25f }));
            var ur = bf with { lean = 22, glow = 0.3f };
            // The arms swing from the drawn-back BEAM_CHARGE pose to the front within the first
            // fifth; the rest only lets the glow sink from 0.3 to 0.1, and the firing pose is held
            // at the end.
            Add("ULTIMATE_RELEASE", false, T(0, 0.2f, 1f), K(bc, ur, ur with { glow = 0.1f }));
            var jf = g with { x = 3, lean = 18, fs = 90, fe = 0, bs = 14, be = 125 };
            var jb = g with { x = 3, lean = 20, bs = 92, be = 0, fs = 34, fe = 120 };
            // Seven alternating punches, 0.12 apart, beginning and ending with the front arm; the
            // last 0.16 returns to guard.
            Add("RUSH", false, T(0, 0.12f, 0.24f, 0.36f, 0.48f, 0.6f, 0.72f, 0.84f, 1f), K(g, jf, jb, jf, jb, jf, jb, jf, g));
            var cp = new Pose { x = 4, lean = 30, head = -12, fs = 90, fe = 0, bs = -40, be = 42, ft = 32, fk = 40, bt = -42, bk = 8, face = 1 };
            // A loop rather than a strike, so the extended punch can be held for any length of
            // time, trembling between x 4 and 4.8.
            Add("CLASH_PUNCH", true, T(0, 0.5f), K(cp, cp with { x = 4.8f, glow = 0.15f }));
        }

        /// <summary>A one-shot strike: guard → wind-up → hit at <paramref name="at"/> → hold → guard.</summary>
        static void Strike(string name, Pose windup, Pose hit, float at)
        {
            // The pose arrives by value, so the caller's copy is untouched. Face 0 cannot be
            // requested for a hit, while the wind-up keeps its own face, so the mouth opens
            // halfway between wind-up and hit.
            if (hit.face == 0) hit.face = 1;   // a strike is shouted
            // For at = 0.3 the times are 0, 0.165, 0.3, 0.6 and 1. Keep at below 0.7, or the end
            // of the hold reaches or passes the closing key at 1; the largest in use is 0.4.
            // Passing the hit twice is what holds it for 0.3.
            Add(name, false, T(0, at * 0.55f, at, at + 0.3f, 1f), K(G, windup, hit, hit, G));
        }
    }
}
