/*
 * Pins each flag getter on nodes, hits and combos to its own bit. Three tables pair a flag with
 * the getter that should read it, and one test sets a single flag at a time and calls all the
 * getters of that table. The remaining tests fix which hit types count as grabs and what new
 * objects hold before anything is set.
 */
using System;
using AuraDuel.Data;
using Xunit;

namespace AuraDuel.Tests.Data
{
    public class FlagGetterTests
    {
        /// <summary>
        /// The order matters: the entry at index i must have the value 1 &lt;&lt; i, so a new flag
        /// belongs at the end.
        /// </summary>
        static readonly (NEED_ACTION bit, Func<AttackNodeData, bool> get)[] NodeBits =
        {
            (NEED_ACTION.ZOOM_CAMERA, n => n.NeedZoomCamera),
            (NEED_ACTION.SHAKE_CAMERA_WHEN_START, n => n.ShakeCameraWhenStart),
            (NEED_ACTION.SHAKE_CAMERA_WHEN_HIT, n => n.ShakeCameraWhenHit),
            (NEED_ACTION.KEEP_SHAKE_CAMERA, n => n.KeepShakeCamera),
            (NEED_ACTION.COUNTER_NODE, n => n.IsCounterNode),
            (NEED_ACTION.NEED_PAUSE_AROUND, n => n.NeedPauseAround),
            (NEED_ACTION.NEED_HIT_ENEMY, n => n.NeedHitTarget),
            (NEED_ACTION.ZOOM_CAMERA_CENTER, n => n.ZoomCamCenter),
            (NEED_ACTION.KEEP_FACING_TARGET, n => n.KeepFacingTarget),
            (NEED_ACTION.NEED_FACING_TARGET, n => n.NeedFacingTarget),
            (NEED_ACTION.NEED_CLEAR_FX, n => n.NeedClearFX),
            (NEED_ACTION.USE_SLOW_FX, n => n.UseSlowFX),
            (NEED_ACTION.USE_GHOST_FX, n => n.UseGhostFX),
            (NEED_ACTION.MOVE_THROUGH_TARGET, n => n.MoveThroughTarget),
            (NEED_ACTION.STOP_FACING_TARGET, n => n.StopFacingTarget),
            (NEED_ACTION.CANT_CHANGE_STATE, n => n.CantChangeState),
            (NEED_ACTION.CANT_GET_STRONG_HIT, n => n.CantGetStrongHit),
            (NEED_ACTION.READY_COMBAT, n => n.IsReadyCombat),
        };

        static readonly (HIT_ACTION bit, Func<HitData, bool> get)[] HitBits =
        {
            (HIT_ACTION.CAN_BREAK_BLOCK, h => h.CanBreakBlock),
            (HIT_ACTION.CAN_COUNTER, h => h.CanCounter),
            (HIT_ACTION.CAN_HIT_LAND_ENEMY, h => h.HitLandEnemy),
            (HIT_ACTION.DONT_UPDATE_DIRECTION, h => h.DontUpdateDirection),
            (HIT_ACTION.USE_GHOST_FX, h => h.UseGhostFX),
            (HIT_ACTION.USE_SELF_DIRECTION, h => h.UseSelfDirection),
        };

        static readonly (COMBO_CONDITION bit, Func<ComboData, bool> get)[] ComboBits =
        {
            (COMBO_CONDITION.TARGET_NOT_IN_LOW_AREA, c => c.TargetNotInLowArea),
            (COMBO_CONDITION.TARGET_NOT_IN_HIGHT_AREA, c => c.TargetNotInHightArea),
            (COMBO_CONDITION.CHECK_ATK_DASH, c => c.CheckAtkDash),
            (COMBO_CONDITION.CHECK_ATK_DASH_END, c => c.CheckAtkDashEnd),
        };

        [Fact]
        public void EachGetterReadsExactlyItsOwnBit()
        {
            // A getter that reads a neighbour's bit fails twice: once for being false on its own
            // flag and once for being true on the other.
            for (int i = 0; i < NodeBits.Length; i++)
            {
                // For example NEED_HIT_ENEMY is at index 6, so its value must be 64.
                Assert.Equal(1 << i, (int)NodeBits[i].bit); // values are consecutive bits from 1
                for (int j = 0; j < NodeBits.Length; j++)
                    Assert.Equal(i == j, NodeBits[j].get(new AttackNodeData { actionFlag = NodeBits[i].bit }));
                // 0x3FFFF has the low 18 bits set, one for each table entry, so a getter must
                // still answer true when other flags are set too. A nineteenth flag needs a wider
                // mask.
                Assert.True(NodeBits[i].get(new AttackNodeData { actionFlag = (NEED_ACTION)0x3FFFF }));
            }
            // Hits and combos get the same pairwise check, each within its own table.
            for (int i = 0; i < HitBits.Length; i++)
                for (int j = 0; j < HitBits.Length; j++)
                    Assert.Equal(i == j, HitBits[j].get(new HitData { actionFlag = HitBits[i].bit }));
            for (int i = 0; i < ComboBits.Length; i++)
                for (int j = 0; j < ComboBits.Length; j++)
                    Assert.Equal(i == j, ComboBits[j].get(new ComboData { conditionFlag = ComboBits[i].bit }));
            // Fixes the numbers of the hit flags, which the pairwise check does not look at: it
            // would pass with any distinct bits.
            Assert.Equal(new[] { 1, 2, 4, 8, 16, 32 }, Array.ConvertAll(HitBits, b => (int)b.bit));
        }

        /// <summary>
        /// ATK_NORMAL and ATK_HARD are listed to show that an ordinary strike is not taken for a
        /// grab.
        /// </summary>
        [Theory]
        [InlineData(HIT_TYPE.NONE, false)]
        [InlineData(HIT_TYPE.GRAB, true)]
        [InlineData(HIT_TYPE.GRAB_SKILL, true)]
        [InlineData(HIT_TYPE.ATK_NORMAL, false)]
        [InlineData(HIT_TYPE.ATK_HARD, false)]
        public void GrabTypes(HIT_TYPE type, bool grab) => Assert.Equal(grab, new HitData { hit_type = type }.IsGrabType);

        /// <summary>
        /// JSON reading leaves a field that is not in the file at the value its object was built
        /// with, so these defaults reach the game. The names are empty strings, not null, and can
        /// be measured without a null check.
        /// </summary>
        [Fact]
        public void DefaultsOfNodesAndHits()
        {
            var n = new AttackNodeData();
            Assert.Equal(5, n.sortingOrder);
            Assert.Equal(AuraDuel.Data.ALERT.NONE, n.alert_flag);
            var h = new HitData();
            Assert.Equal("", h.hit_fx);
            Assert.Equal("", h.hit_sound);
            Assert.Equal(System.Numerics.Vector2.One, new SpawmEffectData().scale);
        }
    }
}
