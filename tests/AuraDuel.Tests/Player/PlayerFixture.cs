using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;

namespace AuraDuel.Tests.Player
{
    static class PlayerFixture
    {
        /// <summary>A player fighter that is not installed: a definition with 16 free attacks, an input
        /// handle, 100 of 200 ki, and an opponent standing to its right.</summary>
        public static PlayerControl BareFighter()
        {
            var info = new FighterInfo { fighter_name = "TEST" };
            info.attack_list = new AttackData[16];
            for (int i = 0; i < 16; i++) info.attack_list[i] = new AttackData { nodeList = new[] { new AttackNodeData() } };
            var p = Node.Create("BLUE_TEST").AddComponent<PlayerControl>();
            p.fighterInfo = info;
            p.inputCtr = new InputHandle();
            p.maxKI = 200f;
            p.KI = 100f;
            var t = Node.Create("RED_TEST").AddComponent<BaseFighter>();
            t.node.localPosition = new System.Numerics.Vector3(100, 0, 0);
            p.target = t;
            return p;
        }
    }
}
