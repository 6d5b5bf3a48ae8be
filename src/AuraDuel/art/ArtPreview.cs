/*
 * Builds a still or moving picture of the game's art from command-line options, without a fight.
 * TryStart picks one of three factories; each instantiates a stage, creates an ART_PREVIEW node
 * carrying this behaviour, places its content and sets the shared Camera2D. Warriors are kept as
 * cells, and Step, run once after they are built and again on LateUpdate, gives each cell a sprite
 * for the current clip time. Effects animate through their own FxLoop instead, and the skill beam
 * and orbs are attached by SkillArt.
 */
using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Art
{
    /// <summary>
    /// A development scene to judge the art: every warrior form in a few poses on a stage
    /// ("--art-preview STAGE"), one form in every pose ("--art-form NAME"), or every effect
    /// ("--art-effects"). "--art-t 0..1" freezes the clips at that point; "--art-poses A,B,C"
    /// picks the rows of the line-up.
    /// </summary>
    public sealed class ArtPreview : Behaviour
    {
        /// <summary>
        /// The source and pose are fixed when the scene is built; Step only replaces the renderer's
        /// sprite. Shadows and after-images are cells too, so they follow the same clip time as the
        /// body they copy.
        /// </summary>
        struct Cell { public SpriteRenderer ren; public PuppetSource src; public int pose; }

        Cell[] _cells = Array.Empty<Cell>();

        /// <summary>The drawn warriors, row by row (for checks that look at the picture).</summary>
        public int cellCount => _cells.Length;
        /// <summary>
        /// The index follows build order. In the line-up it is pose index * number of looks + look
        /// index; in the duel it is body 0, shadow 1, body 2, shadow 3, then the three after-images
        /// at 4 to 6.
        /// </summary>
        public SpriteRenderer CellRenderer(int i) => _cells[i].ren;
        public string CellForm(int i) => _cells[i].src.look.name;
        /// <summary>
        /// Clip point from 0 to 1 to freeze at; a negative value lets the clock run.
        /// </summary>
        float _fixedT = -1f;
        /// <summary>
        /// Seconds that one unit of clip time takes while the clock runs.
        /// </summary>
        float _clipSeconds = 1.2f;

        /// <summary>Starts the preview when the options ask for it; false otherwise.</summary>
        public static bool Wanted(GameOptions opt) =>
            opt != null && (opt.Has("art-preview") || opt.Has("art-form") || opt.Has("art-effects") || opt.Has("art-duel") || opt.Has("art-skills"));

        /// <summary>
        /// Options are tested in order of precedence: skills, then duel, then the general scene,
        /// where effects win over a single form and a form over the line-up. Only one scene is
        /// built even if several options are given. With none of them it returns false and creates
        /// nothing.
        /// </summary>
        public static bool TryStart(GameOptions opt)
        {
            if (!Wanted(opt)) return false;
            if (opt.Has("art-skills")) { CreateSkills(opt.Get("art-preview", "NEON_CITY")); return true; }
            if (opt.Has("art-duel"))
            {
                CreateDuel(opt.Get("art-preview", "SUNSET_PLAINS"), opt.Get("art-duel"), opt.Get("art-poses"), opt.Get("art-t"), opt.Get("art-fx"));
                return true;
            }
            Create(opt.Get("art-preview", "SUNSET_PLAINS"), opt.Get("art-form"), opt.Has("art-effects"),
                   opt.Get("art-poses"), opt.Get("art-t"));
            return true;
        }

        /// <summary>
        /// Text that does not parse as a number leaves the clock running. Parsing uses the
        /// invariant culture, so "0.5" reads the same on a machine whose decimal sign is a comma. A
        /// stage of "true" is treated like no stage and falls back to the default.
        /// </summary>
        public static ArtPreview Create(string stage, string form = null, bool effects = false, string poses = null, string fixedT = null)
        {
            // Templates must be registered before Resources.Instantiate asks for the stage by
            // name.
            Match.StageLibrary.RegisterTemplates();
            EffectLibrary.RegisterTemplates();
            if (string.IsNullOrEmpty(stage) || stage == "true") stage = "SUNSET_PLAINS";
            var st = Resources.Instantiate("STAGE/" + stage);
            var map = st?.GetComponent<Match.MapInfo>();
            var root = Node.Create("ART_PREVIEW");
            var p = root.AddComponent<ArtPreview>();
            if (fixedT != null && float.TryParse(fixedT, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var ft)) p._fixedT = ft;
            // A stage without MapInfo still works here: the ground is then taken as height 0.
            float ground = map != null ? map.limitMoveBottom : 0f;
            if (effects) p.BuildEffects(root, ground);
            else if (form != null) p.BuildForm(root, form, ground, poses);
            else p.BuildLineup(root, poses ?? "IDLE,JAB,HIGH_KICK", ground);
            return p;
        }

        /// <summary>Two fighters at fight zoom on the stage, with shadows, an after-image trail,
        /// the ki outline on the first and an effect between them ("--art-duel A,B").</summary>
        public static ArtPreview CreateDuel(string stage, string pair, string poses, string fixedT, string fx)
        {
            Match.StageLibrary.RegisterTemplates();
            EffectLibrary.RegisterTemplates();
            if (string.IsNullOrEmpty(stage) || stage == "true") stage = "SUNSET_PLAINS";
            var st = Resources.Instantiate("STAGE/" + stage);
            var map = st.GetComponent<Match.MapInfo>();
            var names = (string.IsNullOrEmpty(pair) || pair == "true" ? "KAITO,RYUGA" : pair).Split(',');
            var ps = (poses ?? "JAB,HIT_NORMAL").Split(',');
            var root = Node.Create("ART_PREVIEW");
            var p = root.AddComponent<ArtPreview>();
            // The duel is frozen at 0.4 unless told otherwise; a negative --art-t sets it moving.
            p._fixedT = 0.4f;
            if (fixedT != null && float.TryParse(fixedT, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var ft)) p._fixedT = ft;
            float g = map.limitMoveBottom;
            var cells = new System.Collections.Generic.List<Cell>();
            for (int i = 0; i < 2; i++)
            {
                // Math.Min repeats the last entry when the list is short: "KAITO" alone puts the
                // same warrior on both sides, and a single pose is used by both. Entries past the
                // second are ignored.
                var src = FighterArt.SourceOf(names[Math.Min(i, names.Length - 1)]);
                int pose = PoseLibrary.IndexOf(ps[Math.Min(i, ps.Length - 1)].Trim());
                float x = i == 0 ? -28f : 28f, y = g + (i == 0 ? 0f : 0f);
                var body = Node.Create("BODY_" + i, root);
                body.localPosition = new Vector3(x, y, 0);
                // The negative x scale mirrors the second warrior, so the two face opposite ways.
                body.localScale = new Vector3(i == 0 ? 1 : -1, 1, 1);
                var ren = body.AddComponent<SpriteRenderer>();
                ren.sortingOrder = 5;
                if (i == 0) { ren.SetFloat(PuppetSource.OutlineParam, 1f); ren.SetColor(PuppetSource.OutlineColorParam, src.look.aura.WithAlpha(0.9f)); }
                cells.Add(new Cell { ren = ren, src = src, pose = pose });
                // The shadow is the same puppet in the same pose, squashed to 0.22 of its height
                // and tinted with the stage's shadow colour. Order 1 keeps it under the bodies at
                // 5.
                var sh = Node.Create("SHADOW_" + i, root);
                sh.localPosition = new Vector3(x, g, 0);
                sh.localScale = new Vector3(i == 0 ? 1 : -1, 0.22f, 1);
                var sr = sh.AddComponent<SpriteRenderer>();
                sr.sortingOrder = 1; sr.color = map.shadowColor;
                cells.Add(new Cell { ren = sr, src = src, pose = pose });
                if (i == 1)
                    for (int k = 1; k <= 3; k++)
                    {
                        // Needs the ghost template from EffectLibrary.RegisterTemplates. The three
                        // images trail behind the second warrior at x 44, 60 and 76, with alpha
                        // 0.45, 0.30 and 0.15.
                        var gh = Resources.Instantiate("EFFECTS/GHOST_FX_ITEM", root);
                        gh.localPosition = new Vector3(x + 16 * k, y, 0);
                        gh.localScale = new Vector3(-1, 1, 1);
                        var gr = gh.GetComponent<SpriteRenderer>();
                        gr.color = new Color(1f, 0.3f, 0.2f, 0.6f - 0.15f * k);
                        // GhostBehindOwner lowers this to 3 on its first LateUpdate; the image
                        // stays between the shadow and the body either way.
                        gr.sortingOrder = 4;
                        cells.Add(new Cell { ren = gr, src = src, pose = pose });
                    }
            }
            p._cells = cells.ToArray();
            // A name without a recipe gives a bare node, so the duel simply shows no effect.
            var fxn = EffectLibrary.BuildVisual(string.IsNullOrEmpty(fx) ? "HIT_SPARK_M" : fx);
            fxn.SetParent(root, false);
            fxn.localPosition = new Vector3(10, g + 50, 0);
            // An aura belongs to a warrior, not to the gap between them: it moves to the first one
            // at x -28, takes that look's aura colour, and its order drops from the 4 set by
            // BuildVisual to 3, behind the body.
            if (fxn.name.StartsWith("AURA_", StringComparison.Ordinal))
            {
                fxn.localPosition = new Vector3(-28, g + 36, 0);
                var fr = fxn.GetComponent<FxRenderer>();
                fr.aura = FighterArt.SourceOf(names[0]).look.aura;
                fr.sortingOrder = 3;
            }
            // A frozen effect is held no later than 0.35, so the default 0.4 becomes 0.35 here
            // while the warriors stay at 0.4. A running preview passes -1.
            fxn.AddComponent<FxLoop>().fixedT = p._fixedT >= 0 ? MathF.Min(p._fixedT, 0.35f) : -1f;
            Camera2D.halfHeight = map.zoomInOrthographicSize * 0.6f;
            // Adding halfHeight and taking off 30 keeps the ground 30 units above the lower edge
            // of the view whatever the zoom.
            Camera2D.position = new Vector2(0, g + Camera2D.halfHeight - 30f);
            // Gives the cells their sprites at once, so the picture is complete before the first
            // LateUpdate.
            p.Step();
            return p;
        }

        /// <summary>The skill looks: blasts, a ki ball, energy shots and a beam fired by a warrior.</summary>
        public static ArtPreview CreateSkills(string stage)
        {
            Match.StageLibrary.RegisterTemplates();
            if (string.IsNullOrEmpty(stage) || stage == "true") stage = "NEON_CITY";
            var st = Resources.Instantiate("STAGE/" + stage);
            float g = st.GetComponent<Match.MapInfo>().limitMoveBottom;
            var root = Node.Create("ART_PREVIEW");
            var p = root.AddComponent<ArtPreview>();
            p._fixedT = 0.5f;
            var body = Node.Create("BODY", root);
            body.localPosition = new Vector3(-200, g + 60, 0);
            var ren = body.AddComponent<SpriteRenderer>();
            ren.sortingOrder = 5;
            // The warrior is the only cell; the beam and orbs are not stepped by this class.
            p._cells = new[] { new Cell { ren = ren, src = FighterArt.SourceOf("KAITO"), pose = PoseLibrary.IndexOf("BEAM_FIRE") } };
            var beam = Node.Create("BEAM", root);
            // Offset from the body's position by 32 across and 40 up, so moving the warrior means
            // moving the beam as well.
            beam.localPosition = new Vector3(-200 + 32, g + 60 + 40, 0);
            SkillArt.AttachBeam(beam, SkillArt.KiBlue, 26f).length = 330f;
            string[] cols = { "#7FD8FF", "#FFD23A", "#FF5FA2", "#B06CFF" };
            for (int i = 0; i < 4; i++)
            {
                var o = Node.Create("ORB", root);
                // Four orbs at x -120, -30, 60 and 150, made with sizes 8, 10, 12 and 14.
                o.localPosition = new Vector3(-120 + i * 90, g + 200, 0);
                SkillArt.AttachOrb(o, Color.Hex(cols[i]), 8f + i * 2f);
            }
            var ball = Node.Create("BALL", root);
            ball.localPosition = new Vector3(230, g + 200, 0);
            SkillArt.AttachOrb(ball, Color.Hex("#FFD23A"), 34f, true).trail = 0f;
            Camera2D.halfHeight = 170f;
            Camera2D.position = new Vector2(0, g + 140f);
            p.Step();
            return p;
        }

        void BuildLineup(Node root, string poseList, float ground)
        {
            var looks = Looks.All;
            var poses = poseList.Split(',');
            // a long roster wraps into bands, so every warrior stays big enough to judge
            int bands = (looks.Count + 10) / 11;
            int cols = (looks.Count + bands - 1) / bands, rows = poses.Length * bands;
            float cellW = 92f, cellH = 110f;
            _cells = new Cell[looks.Count * poses.Length];
            float width = cols * cellW;
            // Takes the larger of the height the rows need and the height at which the full width
            // fits the screen's aspect ratio, so neither direction is cut off.
            Camera2D.halfHeight = MathF.Max(rows * cellH * 0.5f + 20f, width / (Camera2D.VirtualWidth / Camera2D.VirtualHeight) * 0.5f);
            Camera2D.position = new Vector2(0, ground + rows * cellH * 0.5f - 5f);
            int k = 0;
            for (int r = 0; r < poses.Length; r++)
                for (int i = 0; i < looks.Count; i++)
                {
                    // Each band holds one row per pose. With 8 columns and 3 poses, look 10 in the
                    // second pose lands in band 1, column 2, row 1 * 3 + 1 = 4.
                    int band = i / cols, c = i % cols, row = band * poses.Length + r;
                    var n = Node.Create(looks[i].name + "_" + poses[r], root);
                    // Row 0 is the top one, since rows - 1 - row turns the index over while y
                    // grows upwards.
                    n.localPosition = new Vector3(-width * 0.5f + cellW * (c + 0.5f), ground + (rows - 1 - row) * cellH + 12f, 0);
                    var ren = n.AddComponent<SpriteRenderer>();
                    ren.sortingOrder = 10;
                    _cells[k++] = new Cell { ren = ren, src = FighterArt.SourceOf(looks[i].name), pose = PoseLibrary.IndexOf(poses[r].Trim()) };
                }
            Step();
        }

        void BuildForm(Node root, string form, float ground, string poseList)
        {
            // Without a pose list the grid holds every pose in PoseLibrary, and the cell index is
            // the pose index.
            var only = poseList?.Split(',');
            int count = only?.Length ?? PoseLibrary.Count;
            // Up to 4 poses share one row, up to 12 are split over two, and more use 11 columns.
            // For example, 7 poses give 4 columns and 2 rows; 30 give 11 columns and 3 rows.
            int cols = count <= 4 ? count : count <= 12 ? (count + 1) / 2 : 11, rows = (count + cols - 1) / cols;
            float cellW = 100f, cellH = 104f;
            _cells = new Cell[count];
            float width = cols * cellW;
            Camera2D.halfHeight = MathF.Max(rows * cellH * 0.5f + 10f, width / (Camera2D.VirtualWidth / Camera2D.VirtualHeight) * 0.5f);
            Camera2D.position = new Vector2(0, ground + rows * cellH * 0.5f);
            var src = FighterArt.SourceOf(form);
            for (int i = 0; i < count; i++)
            {
                int r = i / cols, c = i % cols;
                int pose = only != null ? PoseLibrary.IndexOf(only[i].Trim()) : i;
                var n = Node.Create(form + "_" + PoseLibrary.Get(pose).name, root);
                n.localPosition = new Vector3(-width * 0.5f + cellW * (c + 0.5f), ground + (rows - 1 - r) * cellH + 14f, 0);
                var ren = n.AddComponent<SpriteRenderer>();
                ren.sortingOrder = 10;
                _cells[i] = new Cell { ren = ren, src = src, pose = pose };
            }
            Step();
        }

        void BuildEffects(Node root, float ground)
        {
            var names = EffectLibrary.Names;
            int cols = 6;
            float cellW = 150f, cellH = 140f;
            // Rounds up: 16 names in 6 columns need 21 / 6 = 3 rows.
            int rows = (names.Length + cols - 1) / cols;
            Camera2D.halfHeight = rows * cellH * 0.5f + 20f;
            Camera2D.position = new Vector2(0, ground + rows * cellH * 0.5f);
            for (int i = 0; i < names.Length; i++)
            {
                int r = i / cols, c = i % cols;
                var fx = EffectLibrary.BuildVisual(names[i]);
                fx.SetParent(root, false);
                fx.localPosition = new Vector3(-cols * cellW * 0.5f + cellW * (c + 0.5f), ground + (rows - 1 - r) * cellH + cellH * 0.5f, 0);
                var loop = fx.AddComponent<FxLoop>();
                loop.fixedT = _fixedT;
            }
            // Leaves Step with nothing to do and cellCount at 0; the frozen time was handed to
            // each FxLoop above.
            _cells = Array.Empty<Cell>();
        }

        /// <summary>
        /// Runs each frame even when frozen; it then sets sprites for the same clip point again.
        /// </summary>
        protected internal override void LateUpdate() => Step();

        void Step()
        {
            float t = _fixedT >= 0 ? _fixedT : Time.time / _clipSeconds;
            for (int i = 0; i < _cells.Length; i++)
            {
                var c = _cells[i];
                var clip = PoseLibrary.Get(c.pose);
                // A looping clip receives the growing time as it is. Any other clip plays from 0
                // to 1, then holds its last frame until the cycle restarts at 1.6: at 1.2 seconds
                // a unit that is 1.2 s of motion and 0.72 s of rest. A frozen time is used
                // unchanged.
                float ct = _fixedT >= 0 || clip.loop ? t : MathF.Min(1f, (t % 1.6f));
                c.ren.sprite = new Sprite(c.src, c.pose, ct);
            }
        }
    }
}
