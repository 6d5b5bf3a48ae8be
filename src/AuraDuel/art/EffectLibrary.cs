/*
 * Describes the fight's visual effects as data and turns them into nodes on demand.
 * RegisterTemplates gives Resources one builder per effect name; when a template is built,
 * BuildEffect gets the visuals from BuildVisual and adds the behaviour that limits their life.
 * Both look the name up through Recipe, which fills the shared recipe table on its first use.
 * Small factories make the layers that Author combines into recipes. The after-image is built
 * apart from these, because it has a sprite and no recipe.
 */
using System.Collections.Generic;
using AuraDuel.Fighter;
using AuraDuel.Match;
using AuraDuel.Platform;

namespace AuraDuel.Art
{
    /// <summary>Registers the "EFFECTS/{0}" templates the fight's pools load by name, and binds the
    /// puppets to the fighter templates.</summary>
    public static class EffectLibrary
    {
        /// <summary>
        /// Each name needs a matching Add in Author: without one, BuildVisual gives an empty node
        /// and BuildEffect a lifetime of 2. The art preview also lays out its effects grid from
        /// this list. The ghost is left out because it has no recipe.
        /// </summary>
        public static readonly string[] Names =
        {
            "HIT_SPARK_S", "HIT_SPARK_M", "HIT_SPARK_L", "HIT_SPARK_BLOCK", "GROUND_SMASH", "DASH_DUST",
            "AURA_CHARGE", "AURA_TRANSFORM", "AURA_POWERUP", "TELEPORT_FLASH", "KI_MUZZLE", "SLASH_ARC",
            "SHOCKWAVE", "COUNTER_FLASH", "EXPLOSION_S", "EXPLOSION_L",
        };
        public const string Ghost = "GHOST_FX_ITEM";

        /// <summary>
        /// Empty until the first lookup; its count doubles as the sign that Author has run.
        /// </summary>
        static readonly Dictionary<string, FxRecipe> _recipes = new Dictionary<string, FxRecipe>();

        /// <summary>Called once by the fight set-up (safe to call again).</summary>
        public static void RegisterTemplates()
        {
            FighterTemplate.lookBinder = BindLook;
            for (int i = 0; i < Names.Length; i++)
            {
                // The builder runs later, so it must capture a variable of its own. Capturing i
                // would share the loop counter, which ends at Names.Length, and Names[i] would
                // then be out of range.
                string name = Names[i];
                Resources.RegisterTemplate("EFFECTS/" + name, () => BuildEffect(name));
            }
            Resources.RegisterTemplate("EFFECTS/" + Ghost, BuildGhost);
        }

        /// <summary>
        /// Fighter templates get their puppet through this delegate, which only passes the call on
        /// to FighterArt.
        /// </summary>
        static void BindLook(Node sprite, Animator animator, string fighterName) => FighterArt.Attach(sprite, animator, fighterName);

        /// <summary>
        /// Returns null for an unknown name, and both callers here handle that. The recipe is the
        /// shared instance from the table, so changing it would change the later effects of that
        /// name too.
        /// </summary>
        public static FxRecipe Recipe(string name)
        {
            if (_recipes.Count == 0) Author();
            return _recipes.TryGetValue(name, out var r) ? r : null;
        }

        /// <summary>
        /// Used twice, and the two must agree: it selects ParticleFX over AutoDestroyFX in
        /// BuildEffect and sets the renderer's flag in BuildVisual. It goes by name, so a new
        /// effect called AURA_ something is included without further work.
        /// </summary>
        static bool PlaysThroughPause(string name) => name == "DASH_DUST" || name.StartsWith("AURA_", System.StringComparison.Ordinal);

        /// <summary>An effect object: its visuals plus the pooled effect behaviour with the recipe's lifetime.</summary>
        public static Node BuildEffect(string name)
        {
            // A one-shot recipe lives exactly as long as its duration, for example 0.5 for
            // DASH_DUST. A looping one gets 2 instead, because its duration is only one round of
            // the loop: 0.7 for AURA_CHARGE.
            var n = BuildVisual(name);
            var r = Recipe(name);
            BaseFX fx = PlaysThroughPause(name) ? n.AddComponent<ParticleFX>() : n.AddComponent<AutoDestroyFX>();
            fx.lifeTime = r != null && !r.loop ? r.duration : 2f;
            return n;
        }

        /// <summary>Only the visuals (the art preview shows them without a fight).</summary>
        public static Node BuildVisual(string name)
        {
            // An unknown name still returns a node, only without a renderer, so callers must not
            // count on finding an FxRenderer.
            var n = Node.Create(name);
            var r = Recipe(name);
            if (r == null) return n;
            var ren = n.AddComponent<FxRenderer>();
            ren.Init(r);
            // auras and dust sit behind the fighter, hits and blasts in front
            ren.sortingOrder = name.StartsWith("AURA_", System.StringComparison.Ordinal) || name == "DASH_DUST" ? 4 : 20;
            // Set here as well as through the behaviour class, so the art preview's visuals carry
            // the flag too.
            ren.playsThroughPause = PlaysThroughPause(name);
            return n;
        }

        static Node BuildGhost()
        {
            // The sprite renderer must be on this same node, since GhostBehindOwner looks for it
            // there. No sprite is set here; whoever spawns the image supplies it.
            var n = Node.Create(Ghost);
            var r = n.AddComponent<SpriteRenderer>();
            n.AddComponent<GhostEffectItem>();
            n.AddComponent<GhostBehindOwner>();
            return n;
        }

        /// <summary>An after-image is given its owner's drawing order when it is spawned; this keeps it
        /// one step behind, so the trail never covers the fighter who leaves it.</summary>
        public sealed class GhostBehindOwner : Behaviour
        {
            SpriteRenderer _ren;
            /// <summary>
            /// The order this class last set. The starting value matches no order in ordinary use,
            /// so the first LateUpdate does the lowering.
            /// </summary>
            int _placed = int.MinValue;

            /// <summary>
            /// Lowers the order once per change, not once per frame. An image given order 5 goes to
            /// 4 and 4 is remembered; the next frames find 4 and return. When a new spawn writes 5
            /// again, the value differs and is lowered again. Without the memory the order would
            /// sink by one each frame.
            /// </summary>
            protected internal override void LateUpdate()
            {
                _ren ??= node.GetComponent<SpriteRenderer>();
                if (_ren == null || _ren.sortingOrder == _placed) return;
                _ren.sortingOrder -= 1;
                _placed = _ren.sortingOrder;
            }
        }

        // ---------------- recipes ----------------
        static readonly Color White = Color.White;
        /// <summary>
        /// The alpha argument replaces whatever alpha the parsed colour has; left out, it makes the
        /// colour opaque.
        /// </summary>
        static Color C(string hex, float a = 1f) => Color.Hex(hex).WithAlpha(a);

        /// <summary>
        /// The factories from here on return a fresh layer on every call, so a recipe may adjust
        /// its own layer without touching another. Settings that have no parameter, such as dir and
        /// squash, are assigned by Author afterwards.
        /// </summary>
        static FxLayer Flash(Color c, float r0, float r1, float t1 = 1f) => new FxLayer { kind = FxKind.Flash, color = c, t0 = 0, t1 = t1, r0 = r0, r1 = r1, additive = true };
        /// <summary>
        /// Unlike Flash, this does not ask for additive blending.
        /// </summary>
        static FxLayer Core(Color c, Color c2, float r0, float r1, float t1) => new FxLayer { kind = FxKind.Core, color = c, color2 = c2, t0 = 0, t1 = t1, r0 = r0, r1 = r1 };
        /// <summary>
        /// Takes a start as well as an end, so a recipe can let a second ring follow the first.
        /// </summary>
        static FxLayer Ring(Color c, float r0, float r1, float w, float t0 = 0, float t1 = 1f, bool add = true) => new FxLayer { kind = FxKind.Ring, color = c, t0 = t0, t1 = t1, r0 = r0, r1 = r1, width = w, additive = add };
        static FxLayer Rays(Color c, Color c2, int n, float r0, float r1, float w, float t1, float spread = 360f) => new FxLayer { kind = FxKind.Rays, color = c, color2 = c2, count = n, t0 = 0, t1 = t1, r0 = r0, r1 = r1, width = w, additive = true, spread = spread };
        /// <summary>
        /// The particle size travels in the width field, as it does in Smoke and Fire.
        /// </summary>
        static FxLayer Sparks(Color c, Color c2, int n, float r0, float r1, float size, float t1 = 1f, float spread = 360f, float rise = 0f) => new FxLayer { kind = FxKind.Sparks, color = c, color2 = c2, count = n, t0 = 0, t1 = t1, r0 = r0, r1 = r1, width = size, additive = true, spread = spread, rise = rise };
        static FxLayer Streaks(Color c, int n, float r0, float r1, float w, float t1 = 1f, float spread = 360f) => new FxLayer { kind = FxKind.Streaks, color = c, count = n, t0 = 0, t1 = t1, r0 = r0, r1 = r1, width = w, additive = true, spread = spread };
        /// <summary>
        /// Does not ask for additive blending, which can only brighten and so could not show dark
        /// smoke. It covers the whole effect; Late moves its start.
        /// </summary>
        static FxLayer Smoke(Color c, Color c2, int n, float r0, float r1, float size, float rise, float spread = 360f) => new FxLayer { kind = FxKind.Smoke, color = c, color2 = c2, count = n, t0 = 0, t1 = 1, r0 = r0, r1 = r1, width = size, rise = rise, spread = spread };

        /// <summary>Soft additive fireballs thrown out and fading (glow sprites, no hard edges).</summary>
        static FxLayer Fire(Color c, int n, float r0, float r1, float size, float t1) => new FxLayer { kind = FxKind.Sparks, color = c, color2 = Color.Clear, count = n, t0 = 0, t1 = t1, r0 = r0, r1 = r1, width = size, additive = true, spread = 360f, rise = 10f };

        /// <summary>
        /// Changes the layer it is given and returns it, so it can wrap a factory call inside an
        /// Add list.
        /// </summary>
        static FxLayer Late(FxLayer l, float t0) { l.t0 = t0; return l; }
        /// <summary>The whole view flashes, then darkens a moment under the spark (t1: share of the effect it lasts).</summary>
        static FxLayer Impact(Color flash, float shade, float t1) => new FxLayer { kind = FxKind.Screen, color = flash, color2 = new Color(0.02f, 0.01f, 0.05f, shade), t0 = 0, t1 = t1 };
        /// <summary>
        /// Reuses general fields for a shape of its own: halfW goes to r0, up to r1, down to width
        /// and tongues to count. The colours are white because the owner's aura supplies the hue;
        /// only the two alphas matter to the caller.
        /// </summary>
        static FxLayer Envelope(float halfW, float up, float down, int tongues, float edgeA, float innerA, bool add) =>
            Aura(new FxLayer { kind = FxKind.Envelope, color = White.WithAlpha(edgeA), color2 = White.WithAlpha(innerA), r0 = halfW, r1 = up, width = down, count = tongues, t0 = 0, t1 = 1, additive = add });

        /// <summary>
        /// Stores by index, so adding a name twice keeps the later recipe instead of throwing.
        /// </summary>
        static void Add(string name, float duration, bool loop, params FxLayer[] layers) =>
            _recipes[name] = new FxRecipe { name = name, duration = duration, loop = loop, layers = layers };

        /// <summary>
        /// Marks a layer to take the owner's aura colour, which is why the layers wrapped in it are
        /// written in white with an alpha. Layers left unwrapped keep the colour given here.
        /// </summary>
        static FxLayer Aura(FxLayer l) { l.useAura = true; return l; }

        [System.Runtime.CompilerServices.MethodImpl(StartupOnly.QuickJit)]   // run once per load: compiled quickly, not optimised
        static void Author()
        {
            var hot = C("#FFE27A"); var orange = C("#FF9A2E"); var blue = C("#7CC8FF"); var cyan = C("#A8F0FF");
            // hits: a white-hot core, coloured rays, a ring and sparks
            Add("HIT_SPARK_S", 0.26f, false,
                Flash(hot.WithAlpha(0.9f), 10, 30, 0.8f), Core(White, White, 7, 9, 0.45f),
                Rays(orange, White, 6, 8, 26, 3.2f, 0.7f), Ring(hot, 4, 22, 2.5f, 0, 0.8f));
            // The medium hit is the small one with larger numbers, a longer life and sparks added.
            Add("HIT_SPARK_M", 0.34f, false,
                Flash(hot, 16, 46, 0.8f), Core(White, White, 10, 13, 0.45f),
                Rays(orange, White, 8, 12, 40, 4.5f, 0.7f), Ring(White.WithAlpha(0.9f), 6, 34, 3.5f, 0, 0.8f),
                Sparks(hot, White, 10, 6, 44, 2.2f, 1f));
            // Only the large hit of this family adds the screen flash: 0.3 of 0.48 s, so about
            // 0.14 s. The view darkens with strength 0.4.
            Add("HIT_SPARK_L", 0.48f, false,
                Impact(C("#FFF4D8", 0.55f), 0.4f, 0.3f),
                Flash(C("#FFF1B0"), 26, 80, 0.85f), Core(White, White, 15, 20, 0.4f),
                Rays(C("#FF7A1A"), White, 11, 18, 70, 6.5f, 0.65f), Ring(White, 10, 60, 5f, 0, 0.75f),
                Ring(orange.WithAlpha(0.8f), 6, 44, 3f, 0.1f, 0.9f), Sparks(hot, White, 16, 10, 80, 3f, 1f),
                Streaks(White.WithAlpha(0.9f), 8, 20, 90, 2f, 0.7f));
            // A block is told apart from a hit by blue in place of orange, an arc in place of
            // rays, and sparks limited to a spread of 200 instead of the full 360. The arc is
            // written out because no factory makes that kind.
            Add("HIT_SPARK_BLOCK", 0.3f, false,
                Flash(blue.WithAlpha(0.9f), 14, 40, 0.8f), Core(C("#DFF4FF"), White, 8, 10, 0.35f),
                new FxLayer { kind = FxKind.Arc, color = cyan, color2 = White.WithAlpha(0.2f), t0 = 0, t1 = 1, r0 = 24, r1 = 28, width = 7, additive = true },
                Sparks(blue, White, 8, 6, 36, 2f, 1f, 200f));
            // Smoke has no parameter for direction, so dir is set on the finished layer. The four
            // layers that set 90 narrow their spread as well, from 180 for this dust to 40 for the
            // dust wall.
            var smashDust = Smoke(C("#C8AA8A", 0.8f), C("#7A6A5A", 0.5f), 16, 10, 130, 13, 26, 180f); smashDust.dir = 90f;
            // The only ring with a squash: at 0.3 it is flattened, to read as lying on the ground.
            var smashRing = Ring(C("#FFE0B0", 0.9f), 10, 120, 7f, 0, 0.6f); smashRing.squash = 0.3f;
            var smashRocks = Sparks(C("#FFC870"), White, 12, 8, 90, 2.6f, 0.9f, 150f, 10f); smashRocks.dir = 90f;
            // Written out because no factory makes debris. It does not ask for additive blending,
            // so the dark rock colours can show against a bright stage.
            var debris = new FxLayer { kind = FxKind.Debris, color = C("#8A7A6A"), color2 = C("#4A3E36"), count = 14, r0 = 20, r1 = 120, width = 4.5f, rise = 70, t0 = 0, t1 = 1 };
            var dustWall = Smoke(C("#D8C4A8", 0.7f), C("#8A7A6A", 0.4f), 12, 20, 170, 18, 14, 40f); dustWall.dir = 90f; dustWall.squash = 0.5f;
            Add("GROUND_SMASH", 0.85f, false,
                Flash(C("#FFD08A"), 30, 90, 0.5f), dustWall, smashDust, debris, smashRing, smashRocks);
            // Both dash layers point to 180 with a narrow spread, unlike the all-round bursts of
            // the hits.
            var dust = Smoke(C("#E8E0D8", 0.7f), C("#A89888", 0.3f), 8, 4, 50, 7, 12, 70f); dust.dir = 180f;
            var dustLines = Streaks(White.WithAlpha(0.6f), 6, 10, 60, 1.4f, 0.6f, 30f); dustLines.dir = 180f;
            // This name is also tested in PlaysThroughPause and in BuildVisual's drawing order, so
            // renaming it here alone would change how it behaves.
            Add("DASH_DUST", 0.5f, false, dust, dustLines);
            // auras loop while held; their colour is the owner's
            Add("AURA_CHARGE", 0.7f, true,
                Aura(new FxLayer { kind = FxKind.Flash, color = White.WithAlpha(0.45f), r0 = 48, r1 = 48, t0 = 0, t1 = 1, additive = true }),
                Envelope(30, 58, 40, 5, 0.55f, 0.1f, true), Envelope(22, 44, 32, 4, 0.5f, 0.15f, true),
                Aura(new FxLayer { kind = FxKind.Flames, color = White.WithAlpha(0.55f), color2 = White.WithAlpha(0.5f), count = 14, r0 = 22, r1 = 70, width = 9, rise = 30, additive = true }),
                Aura(new FxLayer { kind = FxKind.Sparks, color = White.WithAlpha(0.8f), color2 = White.WithAlpha(0.9f), count = 10, r0 = 10, r1 = 50, width = 1.6f, rise = 40, spread = 360, t0 = 0, t1 = 1, additive = true }));
            // Loops, so BuildEffect gives it 2 instead of this 0.6. The tallest of its three
            // envelopes is the alpha-blended column; the two inside it are additive. The bolts are
            // not wrapped in Aura and stay pale blue for every owner.
            Add("AURA_TRANSFORM", 0.6f, true,
                // the column is alpha-blended so it keeps its colour on bright skies (additive turns white there)
                Aura(new FxLayer { kind = FxKind.Flash, color = White.WithAlpha(0.5f), r0 = 70, r1 = 70, t0 = 0, t1 = 1, additive = true }),
                Envelope(44, 210, 46, 6, 0.6f, 0.25f, false), Envelope(34, 150, 40, 5, 0.55f, 0.2f, true), Envelope(22, 90, 34, 4, 0.6f, 0.3f, true),
                Aura(new FxLayer { kind = FxKind.Sparks, color = White.WithAlpha(0.9f), color2 = White, count = 16, r0 = 10, r1 = 60, width = 2f, rise = 160, spread = 360, t0 = 0, t1 = 1, additive = true }),
                Aura(new FxLayer { kind = FxKind.Flames, color = White.WithAlpha(0.3f), color2 = White.WithAlpha(0.2f), count = 14, r0 = 30, r1 = 105, width = 13, rise = 40, additive = false }),
                Aura(new FxLayer { kind = FxKind.Flames, color = White.WithAlpha(0.5f), color2 = White.WithAlpha(0.55f), count = 18, r0 = 26, r1 = 95, width = 11, rise = 40, additive = true }),
                new FxLayer { kind = FxKind.Bolts, color = C("#CFF6FF", 0.95f), count = 6, r0 = 26, r1 = 40, width = 1.8f, additive = true });
            // A one-shot despite its prefix: it lives 0.9, yet still gets the aura treatment of
            // order 4, ParticleFX and playing through the pause. Its shade is 0, so the screen
            // flashes for 0.9 * 0.35 = 0.315 s without darkening. The core and the screen flash
            // stay white; the other layers take the owner's colour.
            Add("AURA_POWERUP", 0.9f, false,
                Impact(C("#FFFFFF", 0.5f), 0.0f, 0.35f),
                Aura(Flash(White, 40, 130, 0.9f)), Core(White, White, 20, 30, 0.3f),
                Aura(Ring(White, 16, 120, 8f, 0, 0.8f)), Aura(Ring(White.WithAlpha(0.7f), 10, 80, 4f, 0.15f, 1f)),
                Aura(Rays(White, White, 12, 20, 110, 6f, 0.6f)),
                Aura(Sparks(White, White, 18, 14, 110, 2.4f, 1f, 360f, 20f)));
            // The core's pair falls from 12 to 4, where the other recipes give their cores a
            // rising pair.
            Add("TELEPORT_FLASH", 0.35f, false,
                Flash(cyan, 18, 60, 0.9f), Core(White, White, 12, 4, 0.5f),
                Streaks(White, 10, 6, 70, 2.2f, 0.6f), Ring(cyan, 8, 44, 3f, 0, 0.7f));
            // The shortest effect. Rays and sparks are held to spreads of 90 and 80, so the burst
            // reads as a shot with a direction and not as a hit.
            Add("KI_MUZZLE", 0.25f, false,
                Flash(C("#9FE8FF"), 12, 34, 1f), Core(White, C("#E8FBFF"), 8, 10, 0.5f),
                Rays(C("#6FD8FF"), White, 5, 8, 34, 3.5f, 0.8f, 90f), Sparks(cyan, White, 6, 6, 34, 1.8f, 1f, 80f));
            // Two arcs only. The second is smaller, starts slightly later and has a second colour
            // with alpha 0, so it reads as a fainter echo of the first.
            Add("SLASH_ARC", 0.26f, false,
                new FxLayer { kind = FxKind.Arc, color = White, color2 = C("#9FD8FF", 0.1f), t0 = 0, t1 = 1, r0 = 38, r1 = 44, width = 10, additive = true },
                new FxLayer { kind = FxKind.Arc, color = C("#CFEFFF", 0.6f), color2 = C("#6FB8FF", 0f), t0 = 0.05f, t1 = 1, r0 = 30, r1 = 34, width = 5, additive = true });
            // The second ring is smaller and starts at 0.1, trailing the first. There is no screen
            // flash here, unlike the counter below.
            Add("SHOCKWAVE", 0.6f, false,
                Ring(White, 8, 130, 7f, 0, 0.85f), Ring(C("#BFE4FF", 0.7f), 4, 90, 4f, 0.1f, 1f),
                Flash(C("#DFF1FF", 0.7f), 20, 80, 0.5f), Streaks(White.WithAlpha(0.7f), 14, 20, 140, 1.6f, 0.7f));
            // Has the strongest shade of the Impact layers, 0.45, for 0.42 * 0.35 = 0.147 s, so a
            // counter stands out from a large hit. Just 4 long rays give it a cross shape instead
            // of a round burst.
            Add("COUNTER_FLASH", 0.42f, false,
                Impact(C("#FFFBE0", 0.6f), 0.45f, 0.35f),
                Flash(White, 30, 110, 0.7f), Core(White, C("#FFF6C8"), 14, 18, 0.3f),
                Rays(C("#FFE06A"), White, 4, 30, 120, 5f, 0.5f), Ring(C("#FFE06A"), 10, 80, 5f, 0, 0.8f),
                Streaks(White, 12, 24, 120, 2f, 0.8f));
            // explosions: a white core, soft fireballs that cool into smoke, a shock ring and debris
            Add("EXPLOSION_S", 0.65f, false,
                new FxLayer { kind = FxKind.Screen, color = C("#FFE0A0", 0.35f), color2 = new Color(0, 0, 0, 0f), t0 = 0, t1 = 0.25f },
                Flash(C("#FFD27A"), 30, 90, 0.8f), Core(C("#FFF4D0"), White, 22, 30, 0.3f),
                Fire(C("#FF9A2E", 0.9f), 10, 8, 44, 20, 0.7f),
                Late(Smoke(C("#6A4A4A", 0.0f), C("#3A3040", 0.5f), 8, 10, 56, 14, 30), 0.2f),
                Ring(C("#FFE6A0"), 10, 76, 5f, 0, 0.55f), Sparks(hot, White, 14, 10, 90, 2.5f, 1f));
            // The large blast darkens the view, with a screen layer lasting 1.15 * 0.4 = 0.46 s;
            // the small one has a second screen colour of alpha 0 and only flashes. In both, the
            // smoke's first colour has alpha 0 and Late delays it, so smoke appears as the
            // fireballs fade instead of covering them.
            Add("EXPLOSION_L", 1.15f, false,
                Impact(C("#FFE6B0", 0.75f), 0.25f, 0.4f),
                Flash(C("#FFE2A0"), 70, 230, 0.7f), Core(White, White, 48, 64, 0.28f),
                Fire(C("#FF8A1A", 0.95f), 16, 20, 110, 46, 0.7f), Fire(C("#FFE27A", 0.8f), 10, 6, 60, 30, 0.45f),
                Late(Smoke(C("#5A4040", 0.0f), C("#2E2838", 0.55f), 12, 30, 140, 30, 60), 0.25f),
                Ring(White, 20, 220, 10f, 0, 0.55f), Ring(C("#FFB060", 0.8f), 10, 150, 6f, 0.1f, 0.8f),
                Sparks(hot, White, 24, 20, 220, 3.5f, 1f), Streaks(White, 16, 40, 260, 3f, 0.6f));
        }
    }
}
