/*
 * Tests how CheckAttackCombo turns the pressed keys into an attack index, or -1 when nothing fits.
 * Each test installs combos with Use, sets the keys with Keys and calls the matcher, which keeps
 * its progress on the fighter: currentComboNode is the step to match next, and notAvariableCombo
 * is a bit mask in which bit i rules out combo i. Successive calls therefore depend on each other
 * until ResetCombo clears that progress.
 */
using System.Collections.Generic;
using AuraDuel.Data;
using AuraDuel.Fighter.Player;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Player
{
    /// <summary>The combo matcher on its own: a player fighter with a hand-made combo table and keys set directly.</summary>
    public class ComboMatcherTests : WorldTest
    {
        static ComboKey K(INPUT_KEY key, INPUT_CMD cmd = INPUT_CMD.DOWN) => new ComboKey { key = key, cmd = cmd };

        static ComboNodeData Step(int attack, params ComboKey[] keys) => new ComboNodeData { attack_index = attack, key_list = keys };

        static ComboData Combo(params ComboNodeData[] steps) => new ComboData { combo_node = steps };

        readonly PlayerControl _p;

        /// <summary>
        /// This body runs after WorldTest's constructor; a field initialiser would create the
        /// fighter before it.
        /// </summary>
        public ComboMatcherTests()
        {
            _p = PlayerFixture.BareFighter();
        }

        /// <summary>
        /// A combo's place in this list is its bit number in notAvariableCombo.
        /// </summary>
        void Use(params ComboData[] combos) => _p.fighterInfo.combo_list = combos;

        /// <summary>
        /// No frame runs in these tests, so the keys stay as set until the next call, and a second
        /// CheckAttackCombo sees the same press again. NONE is part of each set, which lets a step
        /// ask for it as an extra key that is met.
        /// </summary>
        void Keys(INPUT_KEY down, INPUT_KEY hold = 0)
        {
            _p.inputCtr.keyDown = INPUT_KEY.NONE | down;
            _p.inputCtr.keyHold = INPUT_KEY.NONE | hold;
            _p.inputCtr.keyUp = INPUT_KEY.NONE;
        }

        /// <summary>
        /// Both combos open with ATTACK, so either may supply the first attack, yet neither is
        /// ruled out. The second key decides: NORMAL_SKILL gives 4 even when the first attack was
        /// 1, from the other combo.
        /// </summary>
        [Fact]
        public void SharedFirstStep_RandomPick_ThenBranchesOnSecondStepKeys()
        {
            var seen = new HashSet<int>();
            for (int seed = 1; seed <= 12; seed++)
            {
                Rng.Seed(seed);
                Use(Combo(Step(1, K(INPUT_KEY.ATTACK)), Step(2, K(INPUT_KEY.ATTACK))),
                    Combo(Step(3, K(INPUT_KEY.ATTACK)), Step(4, K(INPUT_KEY.NORMAL_SKILL))));
                _p.ResetCombo();
                Keys(INPUT_KEY.ATTACK);
                int first = _p.CheckAttackCombo();
                Assert.Contains(first, new[] { 1, 3 });
                seen.Add(first);
                Assert.Equal(1, _p.currentComboNode);
                Assert.Equal(0, _p.notAvariableCombo); // both still in the running
                Keys(INPUT_KEY.NORMAL_SKILL);
                Assert.Equal(4, _p.CheckAttackCombo());
                Assert.Equal(2, _p.currentComboNode);
                Assert.Equal(1, _p.notAvariableCombo); // the first combo dropped out
            }
            // Both openings must have turned up within the twelve seeds, which shows that the pick
            // is not just the first in the list.
            Assert.Equal(2, seen.Count);
        }

        /// <summary>
        /// With charge held both combos match, and the one asking for two keys beats the one asking
        /// for one. Without it, only the shorter step matches.
        /// </summary>
        [Theory]
        [InlineData(true, 2)]
        [InlineData(false, 1)]
        public void MoreKeysWin(bool chargeHeld, int expected)
        {
            Use(Combo(Step(1, K(INPUT_KEY.ATTACK))),
                Combo(Step(2, K(INPUT_KEY.ATTACK), K(INPUT_KEY.CHARGE, INPUT_CMD.HOLD))));
            Keys(INPUT_KEY.ATTACK, chargeHeld ? INPUT_KEY.CHARGE : 0);
            Assert.Equal(expected, _p.CheckAttackCombo());
        }

        [Fact]
        public void TooExpensive_NeverChosen_NoMatchLeavesStateAlone()
        {
            _p.fighterInfo.attack_list[5].ki_cost = 150f;
            _p.KI = 100f;
            Use(Combo(Step(5, K(INPUT_KEY.ATTACK))));
            // Bit 2 belongs to no combo in this one-entry list, so it blocks nothing and simply
            // shows whether a failed match touches the mask.
            _p.currentComboNode = 0; _p.notAvariableCombo = 0b100;
            Keys(INPUT_KEY.ATTACK);
            Assert.Equal(-1, _p.CheckAttackCombo());
            Assert.Equal(0, _p.currentComboNode);
            Assert.Equal(0b100, _p.notAvariableCombo);
            // KI equal to the cost is enough.
            _p.KI = 150f;
            Assert.Equal(5, _p.CheckAttackCombo());
        }

        /// <summary>
        /// A step with reset_new_combo sends the matcher back to step 0 and rules out its own
        /// combo, so the same press can next start a different one.
        /// </summary>
        [Fact]
        public void ResetNewCombo_MarksOnlyThatCombo()
        {
            var a = Combo(Step(1, K(INPUT_KEY.ATTACK)));
            a.combo_node[0].reset_new_combo = true;
            var b = Combo(Step(2, K(INPUT_KEY.ATTACK), K(INPUT_KEY.NONE, INPUT_CMD.HOLD)));
            b.combo_node[0].reset_new_combo = true;
            Use(a, b);
            Keys(INPUT_KEY.ATTACK);
            // b has more keys (NONE is always held) and wins; then only a is left
            Assert.Equal(2, _p.CheckAttackCombo());
            Assert.Equal(0, _p.currentComboNode);
            Assert.Equal(0b10, _p.notAvariableCombo);
            Assert.Equal(-1, _p.CheckAttackCombo()); // b still raises the bar, but is marked: a loses on key count
            _p.ResetCombo();
            var c = Combo(Step(3, K(INPUT_KEY.ATTACK)));
            c.combo_node[0].reset_new_combo = true;
            Use(a, c);
            Assert.Contains(_p.CheckAttackCombo(), new[] { 1, 3 });
            int marked = _p.notAvariableCombo;
            Assert.True(marked == 0b01 || marked == 0b10);
            // Mask 0b01 means a was picked, so c must follow with 3; mask 0b10 means c was picked,
            // so a follows with 1.
            Assert.Equal(marked == 0b01 ? 3 : 1, _p.CheckAttackCombo());
        }

        /// <summary>
        /// A comboCount of 3 satisfies the dash condition and 4 the dash-end condition. The third
        /// combo asks for both at once; with two keys it would win if it were ever let through, so
        /// its absence shows that the flags are combined with "and".
        /// </summary>
        [Theory]
        [InlineData(3, 1)]
        [InlineData(4, 2)]
        public void DashConditions_ByComboCount(int comboCount, int expected)
        {
            var dash = Combo(Step(1, K(INPUT_KEY.ATTACK)));
            dash.conditionFlag = COMBO_CONDITION.CHECK_ATK_DASH;
            var dashEnd = Combo(Step(2, K(INPUT_KEY.ATTACK)));
            dashEnd.conditionFlag = COMBO_CONDITION.CHECK_ATK_DASH_END;
            var never = Combo(Step(3, K(INPUT_KEY.ATTACK), K(INPUT_KEY.NONE, INPUT_CMD.HOLD)));
            never.conditionFlag = COMBO_CONDITION.CHECK_ATK_DASH | COMBO_CONDITION.CHECK_ATK_DASH_END;
            Use(dash, dashEnd, never);
            _p.comboCount = comboCount;
            Keys(INPUT_KEY.ATTACK);
            Assert.Equal(expected, _p.CheckAttackCombo());
        }

        [Fact]
        public void NeedHitEnemyStep_OnlyAfterAHit()
        {
            var c = Combo(Step(1, K(INPUT_KEY.ATTACK)), Step(2, K(INPUT_KEY.ATTACK)));
            c.combo_node[1].need_hit_enemy = true;
            Use(c);
            Keys(INPUT_KEY.ATTACK);
            Assert.Equal(1, _p.CheckAttackCombo());
            // The refused step leaves the position at 1, so the same combo can still go on once a
            // hit is reported.
            Assert.Equal(-1, _p.CheckAttackCombo(false));
            Assert.Equal(1, _p.currentComboNode);
            Assert.Equal(2, _p.CheckAttackCombo(true));
        }
    }
}
