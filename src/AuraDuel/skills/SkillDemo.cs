/*
 * Stages skills in a running fight so their look can be inspected. CreateIfAsked turns the static
 * asked into a node carrying this behaviour, and Start hands over to the Run coroutine. Run waits
 * until both sides are ready, sets them a fixed distance apart and picks a scene by name: a
 * scripted beam or clash, an endless loop of its own, or rounds delegated to Family. Skills go out
 * through Fire, which uses the fighter's own authored spawn entry where FindSpawn finds one and a
 * substitute otherwise. Scenes that adjust an entry work on a copy, since the authored one belongs
 * to the fighter's kit.
 */
using System.Collections;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Match;
using AuraDuel.Platform;

namespace AuraDuel.Skills
{
    /// <summary>
    /// Development option "--skill-demo WHAT" (with a fight): once both fighters stand, stages skills for a look or a
    /// screenshot, again and again. WHAT: ki-blast (blasts, shots and balls in flight), beam, beam-struggle,
    /// power-clash, power-clash-result, and one per family: sphere (against a blast), dark-ball, destruct-ball
    /// (lost to a blast every other round), explosion, self-destruction, target-burst, flying-fist, slash-disc,
    /// ki-push, rapid-barrage, punch, shield (broken by a beam); all (every family at once, with its managed bytes
    /// per frame in the log).
    /// </summary>
    public sealed class SkillDemo : Behaviour
    {
        public string what;
        const string ClashPunch = "A15_0_CLASH_PUNCH";

        /// <summary>The demo the command line asks for (set at start-up), or null.</summary>
        public static string asked;

        /// <summary>
        /// Reads asked, so that must be set first. A further call while a demo exists does nothing,
        /// which keeps two demos from moving the same fighters.
        /// </summary>
        public static void CreateIfAsked()
        {
            var w = asked;
            if (string.IsNullOrEmpty(w) || Engine.FindObjectOfType<SkillDemo>() != null) return;
            // The name is assigned after AddComponent returns. Run yields at least once before it
            // reads the name, because both fighters start out null there.
            Node.Create("SKILL_DEMO").AddComponent<SkillDemo>().what = w;
        }

        protected override void Start() => StartCoroutine(Run());

        /// <summary>
        /// The beam and power-clash scenes are staged once and the coroutine then ends. "ki-blast",
        /// "all" and the known family names repeat for as long as the coroutine runs.
        /// </summary>
        IEnumerator Run()
        {
            BaseFighter blue = null, red = null;
            while (blue == null || red == null || !blue.readyFight || !red.readyFight)
            {
                var im = IngameManager.I;
                // Whoever is not BLUE is taken as red, and with several fighters on a side the
                // last in the list wins. The list is read again on every pass, so fighters that
                // join late are still found.
                for (int i = 0; i < im.fighterList.Count; i++)
                {
                    var f = im.fighterList[i];
                    if (f.team == TEAM.BLUE) blue = f; else red = f;
                }
                yield return null;
            }
            // in a full match, wait out the opening banners
            while (IngameManager.I.runMatch && !IngameManager.I.isFightStarted) yield return null;
            yield return Wait.Seconds(0.6f);
            // Computed once and reused by the later Place calls in this coroutine, so rounds keep
            // the same centre after hits and pushes have shifted the fighters. With 260 to either
            // side the gap is 520.
            var mid = (blue.cacheTrans.position + red.cacheTrans.position) * 0.5f;
            blue.cacheTrans.position = new Vector3(mid.X - 260, blue.cacheTrans.position.Y, 0);
            red.cacheTrans.position = new Vector3(mid.X + 260, blue.cacheTrans.position.Y, 0);
            blue.ForceFacingTarget(); red.ForceFacingTarget();
            yield return null;
            switch (what)
            {
                case "beam":
                    Fire(blue, "KI_BEAM", "A14_1_BEAM_FIRE");
                    break;
                case "beam-struggle":
                    // Both beams are fired in the same frame from opposite sides, so neither gets
                    // a head start from this code.
                    Fire(blue, "KI_BEAM", "A14_1_BEAM_FIRE");
                    Fire(red, "MEGA_BEAM", "A16_1_ULTIMATE_RELEASE");
                    break;
                case "power-clash":
                // Both names share the close-range setup, 68 apart. Only "power-clash-result" goes
                // on to call OnGetPower, after 0.8 seconds in which the clash itself can be seen.
                case "power-clash-result":
                    // fists locked at close range, as when two clash punches meet
                    blue.cacheTrans.position = new Vector3(mid.X - 34, blue.cacheTrans.position.Y, 0);
                    red.cacheTrans.position = new Vector3(mid.X + 34, blue.cacheTrans.position.Y, 0);
                    blue.PlayAnimation(ClashPunch); red.PlayAnimation(ClashPunch);
                    CombatHandle.I.p2Power = 62;
                    CombatHandle.I.EnterCombat();
                    if (what == "power-clash-result")
                    {
                        yield return Wait.Seconds(0.8f);
                        CombatHandle.I.OnGetPower();
                    }
                    break;
                case "all":
                    // every family from one side at once (a side's skills never clash with each other); from the
                    // second round on, the managed bytes of the frames while they are all out are logged
                    for (int round = 0; ; round++)
                    {
                        Place(blue, red, mid, 300f);
                        yield return null;
                        FireAll(blue);
                        // past the push's end (its end routine is a new object), before the first arrivals
                        yield return Wait.Seconds(0.55f);
                        // This counter is cumulative and does not drop when garbage is collected,
                        // so the difference is what this thread allocated in between. It covers
                        // everything run on the thread during those frames, not only the skills.
                        long b0 = System.GC.GetAllocatedBytesForCurrentThread();
                        for (int i = 0; i < MeasureFrames; i++) yield return null;
                        long bytes = System.GC.GetAllocatedBytesForCurrentThread() - b0;
                        // Round 0 is measured but not logged, since one-time setup can inflate it.
                        // The logged figure is the total for the window: 4000 bytes over 20 frames
                        // means 200 per frame.
                        if (round > 0)
                            Log.Info("[SkillDemo] every family on screen: " + bytes + " managed bytes over " + MeasureFrames + " frames");
                        yield return Wait.Seconds(3f);
                    }
                case "ki-blast":
                    // Blue swaps in a shot every third turn and red a ball every fourth, so the
                    // pairings vary and repeat after 12 turns. For example k = 1 gives blast
                    // against ball, k = 2 shot against blast, and k = 5 shot against ball.
                    for (int k = 0; ; k++)
                    {
                        Fire(blue, k % 3 == 2 ? "ENERGY_SHOT" : "KI_BLAST", "A12_0_PALM_BLAST");
                        if (k % 4 == 1) Fire(red, "KI_BALL", null);
                        else Fire(red, "KI_BLAST", null);
                        yield return Wait.Seconds(0.35f);
                    }
                default:
                    for (int round = 0; ; round++)
                    {
                        // An unknown name ends the demo here without a message. Otherwise Family
                        // also says how long to let the round play; only then are the fighters put
                        // back, because some families move them close together.
                        if (!Family(blue, red, round, out float wait)) yield break;
                        yield return Wait.Seconds(wait);
                        Place(blue, red, mid, 260f);
                        yield return null;
                    }
            }
        }

        /// <summary>
        /// Used for both the loop and the log text, so the reported frame count stays true when
        /// this changes.
        /// </summary>
        const int MeasureFrames = 20;

        /// <summary>
        /// The animation is started once here and each Fire gets null for it, so the spawns do not
        /// restart it. The differing offsets and arc heights spread the skills out around the
        /// fighter.
        /// </summary>
        static void FireAll(BaseFighter f)
        {
            f.PlayAnimation("A12_0_PALM_BLAST");
            Fire(f, "ENERGY_BALL", null, d => d.offset = new Vector3(40, 10, 0));
            Fire(f, "DARK_BALL", null, d => { d.offset = new Vector3(30, 90, 0); d.arc_height = 60f; });
            Fire(f, "DESTRUCT_BALL", null, d => { d.offset = new Vector3(20, 150, 0); d.arc_height = 40f; });
            Fire(f, "KI_EXPLOSION", null, d => d.offset = new Vector3(40, -20, 0));
            Fire(f, "FLYING_FIST", null, d => d.offset = new Vector3(30, 40, 0));
            Fire(f, "SLASH_DISC", null, d => { d.offset = new Vector3(30, 120, 0); d.arc_height = 90f; });
            Fire(f, "SELF_DESTRUCTION", null, d => d.offset = Vector3.Zero);
            Fire(f, "KI_SHIELD", null, d => d.offset = new Vector3(50, 30, 0));
            Fire(f, "KI_PUSH", null, d => d.offset = new Vector3(20, 30, 0));
            Fire(f, "TARGET_BURST", null, d => d.offset = new Vector3(0, 30, 0));
            Fire(f, "RAPID_BARRAGE", null, d =>
            {
                // Builds a new array of 12 hits instead of writing into the old one, because the
                // copied entry still points at the kit's own hitData. Index 0 exists: Fire
                // supplies either an entry with hits or the two from DemoHits.
                var h = new HitData[12];
                for (int i = 0; i < h.Length; i++) h[i] = Copy(d.hitData[0], "HIT_SPARK_S", "BARRAGE_HIT");
                d.hitData = h;
            });
            Fire(f, "PUNCH", null, d => d.hitData = new[] { Copy(d.hitData[0], "HIT_SPARK_L", "PUNCH_IMPACT") });
        }

        /// <summary>
        /// half is the distance from mid to each fighter, so 45 leaves them 90 apart. Both get
        /// blue's height, and facing is set last so that it is based on the final positions.
        /// </summary>
        static void Place(BaseFighter blue, BaseFighter red, Vector3 mid, float half)
        {
            float y = blue.cacheTrans.position.Y;
            blue.cacheTrans.position = new Vector3(mid.X - half, y, 0);
            red.cacheTrans.position = new Vector3(mid.X + half, y, 0);
            blue.ForceFacingTarget(); red.ForceFacingTarget();
        }

        /// <summary>One round of a family demo; false for a name that is not one.</summary>
        static bool Family(BaseFighter blue, BaseFighter red, int round, out float wait)
        {
            // Measured from where the fighters stand as the round begins. The close-range cases
            // call Place before Fire, so the skill spawns from the new position.
            var mid = (blue.cacheTrans.position + red.cacheTrans.position) * 0.5f;
            // Default pause in seconds before Run resets the fighters; a case overrides it where
            // its skill needs a longer or shorter round.
            wait = 3f;
            switch (asked)
            {
                case "sphere":
                    Fire(blue, "ENERGY_BALL", "A12_0_PALM_BLAST");
                    Fire(red, "KI_BLAST", null);
                    return true;
                case "dark-ball":
                    Fire(blue, "DARK_BALL", "A14_1_BEAM_FIRE", d => { d.need_hold = true; d.delay_time = 0.6f; d.arc_height = 70f; });
                    return true;
                case "destruct-ball":
                    Fire(blue, "DESTRUCT_BALL", "A12_0_PALM_BLAST", d => { d.delay_time = 0.4f; d.arc_height = 50f; });
                    // Round 0 lets the ball go unopposed, round 1 sends a blast against it, and so
                    // on in turn.
                    if (round % 2 == 1) Fire(red, "KI_BLAST", null);
                    return true;
                case "explosion":
                    Fire(blue, "KI_EXPLOSION", "A12_0_PALM_BLAST");
                    wait = 3.5f;
                    return true;
                case "self-destruction":
                    Place(blue, red, mid, 60f);
                    Fire(blue, "SELF_DESTRUCTION", null, d => d.offset = Vector3.Zero);
                    wait = 3.5f;
                    return true;
                case "target-burst":
                    Fire(blue, "TARGET_BURST", "A12_0_PALM_BLAST", d => d.offset = Vector3.Zero);
                    wait = 1.5f;
                    return true;
                case "flying-fist":
                    Fire(blue, "FLYING_FIST", "A12_0_PALM_BLAST");
                    wait = 2f;
                    return true;
                case "slash-disc":
                    Fire(blue, "SLASH_DISC", "A12_0_PALM_BLAST", d => d.arc_height = 80f);
                    wait = 3f;
                    return true;
                case "ki-push":
                    Place(blue, red, mid, 50f);
                    Fire(blue, "KI_PUSH", "A12_0_PALM_BLAST", d => d.offset = new Vector3(20, 30, 0));
                    wait = 1.5f;
                    return true;
                case "rapid-barrage":
                    Place(blue, red, mid, 40f);
                    Fire(blue, "RAPID_BARRAGE", null, d =>
                    {
                        var h = new HitData[8];
                        // Even hits get the small spark and odd hits the medium one, giving S, M,
                        // S, M across the eight blows.
                        for (int i = 0; i < h.Length; i++) h[i] = Copy(d.hitData[0], i % 2 == 0 ? "HIT_SPARK_S" : "HIT_SPARK_M", "BARRAGE_HIT");
                        d.hitData = h;
                    });
                    wait = 1.5f;
                    return true;
                case "punch":
                    Place(blue, red, mid, 45f);
                    Fire(blue, "PUNCH", null, d => d.hitData = new[] { Copy(d.hitData[0], "HIT_SPARK_L", "PUNCH_IMPACT") });
                    wait = 1.2f;
                    return true;
                case "shield":
                    Fire(blue, "KI_SHIELD", null, d => d.offset = new Vector3(40, 30, 0));
                    // Even rounds, starting with round 0, send a beam at the shield; odd rounds
                    // send a blast and an energy ball together.
                    if (round % 2 == 0) Fire(red, "KI_BEAM", "A14_1_BEAM_FIRE");
                    else { Fire(red, "KI_BLAST", null); Fire(red, "ENERGY_BALL", null); }
                    wait = 4f;
                    return true;
            }
            return false;
        }

        /// <summary>
        /// Copies field by field, so a field added to HitData must be added here too or the copy
        /// will hold its default value.
        /// </summary>
        static HitData Copy(HitData h, string fx, string sound) => new HitData
        {
            hit_index = h.hit_index, hit_type = h.hit_type, hit_anim = h.hit_anim, actionFlag = h.actionFlag,
            hit_fx = fx, hit_sound = sound, damage = h.damage, stun_time = h.stun_time, combo_time = h.combo_time,
            rotate = h.rotate, push = h.push,
        };

        /// <summary>
        /// Without a tweak the kit's own entry is passed on as it is. The animation starts before
        /// the spawn and plays even if no skill comes back, in which case InitSkill is skipped.
        /// </summary>
        static void Fire(BaseFighter f, string skill, string anim, System.Action<SpawmSkillData> tweak = null)
        {
            var data = FindSpawn(f, skill) ?? new SpawmSkillData { object_name = skill, offset = new Vector3(34, 8, 0), hitData = DemoHits(f) };
            if (tweak != null)
            {
                // a copy: the kit's own entry stays as authored
                data = new SpawmSkillData
                {
                    object_name = data.object_name, offset = data.offset, delay_time = data.delay_time, arc_height = data.arc_height,
                    look_at_target = data.look_at_target, need_hold = data.need_hold, hitData = data.hitData,
                };
                tweak(data);
            }
            if (anim != null) f.PlayAnimation(anim);
            var s = f.fxHandle.SpawnSkillTemplate(data);
            s?.InitSkill(f, data);
        }

        /// <summary>An ordinary and a final hit borrowed from the warrior's own blast and beam.</summary>
        static HitData[] DemoHits(BaseFighter f)
        {
            // FindSpawn returns only entries with at least one hit, so taking the first and last
            // element is in range. With no blast the first hit is 10 damage and 0.3 stun; with
            // neither beam nor shot the first hit serves twice.
            var small = FindSpawn(f, "KI_BLAST")?.hitData;
            var big = (FindSpawn(f, "KI_BEAM") ?? FindSpawn(f, "ENERGY_SHOT"))?.hitData;
            var first = small != null ? small[0] : new HitData { damage = 10, stun_time = 0.3f };
            var last = big != null ? big[big.Length - 1] : first;
            return new[] { first, last };
        }

        /// <summary>
        /// Returns the first match in attack, node and list order, as the kit's own object. An
        /// entry without hits is passed over, so a shield authored without a hit list yields null
        /// and Fire uses its substitute.
        /// </summary>
        static SpawmSkillData FindSpawn(BaseFighter f, string skill)
        {
            var atk = f.fighterInfo?.attack_list;
            if (atk == null) return null;
            for (int i = 0; i < atk.Length; i++)
            {
                var nodes = atk[i].nodeList;
                if (nodes == null) continue;
                for (int j = 0; j < nodes.Length; j++)
                {
                    var sl = nodes[j].skill_list;
                    if (sl == null) continue;
                    for (int k = 0; k < sl.Length; k++)
                        if (sl[k].object_name == skill && sl[k].hitData != null && sl[k].hitData.Length > 0) return sl[k];
                }
            }
            return null;
        }
    }
}
