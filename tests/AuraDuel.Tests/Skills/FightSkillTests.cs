/*
 * Runs a whole match through FightHarness and checks that a skill button, pressed with full ki,
 * launches a beam that costs the red fighter health and then lets the blue fighter return to idle.
 * Ready starts the match and waits for it, the test injects input frame by frame, and Find looks
 * up the launched skill in the blue effect pool.
 */
using AuraDuel.Fighter.Player;
using AuraDuel.Match;
using AuraDuel.Platform;
using AuraDuel.Skills;
using Xunit;

namespace AuraDuel.Tests.Skills
{
    /// <summary>The skills as the authored fighters fire them from their attack states.</summary>
    public class FightSkillTests : WorldTest
    {
        static FightHarness Ready()
        {
            var h = FightHarness.StartDirect(1, 2, 1);
            for (int i = 0; i < 600 && !h.ready; i++) Engine.Step();
            Assert.True(h.ready);
            return h;
        }

        /// <summary>
        /// Looks only at direct children of the pool root and skips inactive ones, which are not in
        /// play; returns null when none matches.
        /// </summary>
        static T Find<T>() where T : BaseSkill
        {
            var root = Pool.Get(AuraDuel.Fighter.FighterPools.BLUE_FX_POOL).root;
            for (int i = 0; i < root.childCount; i++)
            {
                var s = root.GetChild(i).GetComponent<T>();
                if (s != null && s.node.activeSelf) return s;
            }
            return null;
        }

        [Theory]
        [InlineData("NORMAL_SKILL")]
        [InlineData("ULTIMATE_SKILL")]
        public void With_full_ki_the_skill_buttons_fire_beams_that_hit_and_end_the_attack(string button)
        {
            var h = Ready();
            h.blue.KI = h.blue.maxKI;
            int hp = h.red.HP;
            BaseSkill seen = null;
            for (int i = 0; i < 400 && h.red.HP == hp; i++)
            {
                // The button is held for two frames, then an empty state is injected each frame to
                // release it.
                VirtualControls.Inject(i < 2 ? new VirtualControlState().With(button) : new VirtualControlState());
                Engine.Step();
                seen ??= (BaseSkill)Find<KiBeam>() ?? Find<KiBlast>() ?? (BaseSkill)Find<EnergyShot>();
            }
            // Must come before the next assertion: it rejects null, and the message there reads
            // seen.node.
            Assert.IsType<KiBeam>(seen);
            Assert.True(h.red.HP < hp, "the " + seen.node.name + " did not reach the target");
            for (int i = 0; i < 400 && h.blue.GetStateID() != AuraDuel.Fighter.STATE_ID.IDLE; i++) Engine.Step();
            Assert.Equal(AuraDuel.Fighter.STATE_ID.IDLE, h.blue.GetStateID());   // the attack state ended
        }
    }
}
