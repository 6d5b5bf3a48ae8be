using System;
using System.Numerics;
using AuraDuel.Art;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Fighter
{
    /// <summary>
    /// Builds the fighter templates ("FIGHTERS/PLAYER", "FIGHTERS/NPC") in code:
    /// root (fighter behaviour, animator) → "BODY" → "SPRITE" (the look), "CONTAIN" (hit box tagged "Player"
    /// on the side's layer) → "GRAB_POINT", "FX_POINT", "SKILL_POINT", "TARGET_POINT", "ATK_BOX" (inactive);
    /// root → "SHADOW".
    /// </summary>
    public static class FighterTemplate
    {
        public const string PLAYER_TAG = "Player";
        /// <summary>Default hit box before the definition's body size is known (a fighter is ~70 units tall).</summary>
        public static readonly Vector2 DefaultBody = new Vector2(20, 35);

        /// <summary>Binds the look of a form to a fighter's "SPRITE" node (sprite node, animator, fighter_name);
        /// the art layer may set it, otherwise the puppet is attached directly.</summary>
        public static Action<Node, Animator, string> lookBinder;

        /// <summary>The training target's template (the fight harness puts it opposite the player).</summary>
        public const string DUMMY_TEMPLATE_PATH = "FIGHTERS/DUMMY";

        /// <summary>"FIGHTERS/PLAYER" (the player's fighter, blue), "FIGHTERS/NPC" (the bot-driven opponent, red)
        /// and "FIGHTERS/DUMMY" (the training target, red).</summary>
        public static void RegisterTemplates()
        {
            Resources.RegisterTemplate(GameConfig.PLAYER_TEMPLATE_PATH, () => Build<AuraDuel.Fighter.Player.PlayerControl>(TEAM.BLUE));
            Resources.RegisterTemplate(GameConfig.NPC_TEMPLATE_PATH, () => Build<AuraDuel.Fighter.Opponent.NpcControl>(TEAM.RED));
            Resources.RegisterTemplate(DUMMY_TEMPLATE_PATH, () => Build<AuraDuel.Fighter.Opponent.DummyControl>(TEAM.RED));
        }

        public static Node Build<T>(TEAM team) where T : BaseFighter, new()
        {
            var root = Node.Create("FIGHTER");
            var fighter = root.AddComponent<T>();
            fighter.team = team;
            var anim = root.AddComponent<Animator>();
            anim.root = root;

            var body = Node.Create("BODY", root);
            var sprite = Node.Create("SPRITE", body);
            var sr = sprite.AddComponent<SpriteRenderer>();
            sr.sortingOrder = 5;
            body.AddComponent<CharacterOutline>().spriteRenderer = sr;

            var contain = Node.Create("CONTAIN", body);
            contain.tag = PLAYER_TAG;
            contain.layer = HitBoxLayer(team);
            var box = contain.AddComponent<BoxCollider2D>();
            box.size = DefaultBody * 2f;
            contain.AddComponent<HitBox>();

            Node.Create("GRAB_POINT", contain).localPosition = new Vector3(28, 4, 0);
            Node.Create("FX_POINT", contain);
            Node.Create("SKILL_POINT", contain).localPosition = new Vector3(30, 8, 0);
            Node.Create("TARGET_POINT", contain).localPosition = new Vector3(0, 4, 0);
            var atk = Node.Create("ATK_BOX", contain);
            atk.localPosition = new Vector3(30, 4, 0);
            atk.SetActive(false);
            atk.AddComponent<BoxCollider2D>().size = new Vector2(40, 30);
            atk.AddComponent<AttackBox>();

            var shadow = Node.Create("SHADOW", root);
            shadow.localScale = new Vector3(1, 0.22f, 1);
            var ssr = shadow.AddComponent<SpriteRenderer>();
            ssr.sortingOrder = 1;
            ssr.color = new Color(0, 0, 0, 0.5f);
            shadow.AddComponent<FighterShadowHandle>();
            return root;
        }

        public static int HitBoxLayer(TEAM team) => team == TEAM.BLUE ? LayerMask.HIT_BOX_BLUE : LayerMask.HIT_BOX_RED;

        /// <summary>Gives the fighter the look of its current form and sizes its hit box from the definition.</summary>
        internal static void AttachLook(BaseFighter f)
        {
            var contain = f.bodyTrans.Find("CONTAIN");
            contain.layer = HitBoxLayer(f.team);
            var box = contain.GetComponent<BoxCollider2D>();
            if (box != null && f.fighterInfo != null && f.fighterInfo.body_size.X > 0) box.size = f.fighterInfo.body_size * 2f;
            var sprite = f.bodyTrans.Find("SPRITE");
            if (sprite == null || f.fighterInfo == null) return;
            if (lookBinder != null) lookBinder(sprite, f._animator, f.fighterInfo.fighter_name);
            else FighterArt.Attach(sprite, f._animator, f.fighterInfo.fighter_name);
        }
    }
}
