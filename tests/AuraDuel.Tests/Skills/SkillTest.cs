using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Platform;
using AuraDuel.Skills;
using AuraDuel.Tests.Fighter;

namespace AuraDuel.Tests.Skills
{
    /// <summary>A target that counts as the player's fighter.</summary>
    public class PlayerTarget : DummyControl
    {
        public override bool IsNPC() => false;
    }

    /// <summary>A bot-side target with a chosen clash power.</summary>
    public class BotTarget : DummyControl
    {
        public int power;
        public override int GetCombatPower() => power;
    }

    /// <summary>A skill that only stands somewhere with a kind and counts how it was destroyed.</summary>
    public sealed class StillSkill : BaseSkill
    {
        public int otherDestroys;
        public override void OtherDestroy() { otherDestroys++; m_ActiveSkill = false; }
    }

    /// <summary>The fighter arena plus skill templates built from records the test writes.</summary>
    public abstract class SkillTest : FighterTest
    {
        protected static readonly HitData Normal = Hit(HIT_TYPE.ATK_NORMAL, 1, stun: 0.3f);
        protected static readonly HitData Final = Hit(HIT_TYPE.ATK_NORMAL, 3, stun: 0.3f);

        protected static void Register(string name, SkillTemplateData d) =>
            Resources.RegisterTemplate(string.Format(GameConfig.SKILL_PATH, name), () => SkillLibrary.Build(name, d));

        protected static SpawmSkillData Spawn(string name, float arc = 0, float delay = 0) => new SpawmSkillData
        {
            object_name = name, arc_height = arc, delay_time = delay, hitData = new[] { Normal, Final },
        };

        /// <summary>Spawns a skill from the owner's pool at a point and initialises it as an attack state would.</summary>
        protected static T Fire<T>(BaseFighter owner, SpawmSkillData d, Vector3 at) where T : BaseSkill
        {
            var s = owner.fxHandle.SpawnSkillTemplate(d);
            s.node.position = at;
            s.InitSkill(owner, d);
            return (T)s;
        }

        /// <summary>An enemy skill of a kind standing at a point (on the skill layer, tagged as a skill).</summary>
        protected static StillSkill Still(BaseFighter owner, KI_MOVE_TYPE kind, Vector3 at, float size = 40)
        {
            var n = Node.Create("STILL");
            n.tag = "KI_SKILL"; n.layer = LayerMask.SKILL;
            n.AddComponent<BoxCollider2D>().size = new Vector2(size, size);
            var s = n.AddComponent<StillSkill>();
            s.skillType = kind;
            n.position = at;
            s.InitSkill(owner, new SpawmSkillData { hitData = new[] { Normal } });
            return s;
        }

        /// <summary>Active instances of a template in a pool (effects shown, skills alive).</summary>
        protected static int Active(TEAM team, string name)
        {
            var root = FighterPools.EffectPool(team).root;
            int c = 0;
            for (int i = 0; i < root.childCount; i++) if (root.GetChild(i).activeSelf && root.GetChild(i).name == name) c++;
            return c;
        }

        protected (T1 blue, T2 red) Pair<T1, T2>(float blueX, float redX, float y = 35)
            where T1 : DummyControl, new() where T2 : DummyControl, new()
        {
            var b = Spawn<T1>(TEAM.BLUE, blueX, y);
            var r = Spawn<T2>(TEAM.RED, redX, y);
            b.DoPrepare(); r.DoPrepare();
            b.moveCtr.warpToGrounded(); r.moveCtr.warpToGrounded();
            b.StartFight(); r.StartFight();
            return (b, r);
        }
    }
}
