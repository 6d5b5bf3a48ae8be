/*
 * Steps the player's power-up and form-change states, and some control rules, through simulated
 * frames. PlayerFixture.Fight builds a fight with a player and a dummy; a test then sets the
 * gauge, hit data or flags, feeds in held input, and reads back the current state, the panel and
 * the fighter's data. The timing tests stop one frame short of a change, check that it has not
 * happened, and step once more, so their frame counts hold only for the Dt they pass.
 */
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter;
using AuraDuel.Fighter.Player;
using Xunit;
using static AuraDuel.Fighter.Player.VirtualControls;

namespace AuraDuel.Tests.Player
{
    public class TransformStateTests : WorldTest
    {
        /// <summary>
        /// Five of these steps make 0.3125, so one is 0.0625. That is a power of two, so summed run
        /// times carry no rounding error to blur a comparison with active_time.
        /// </summary>
        const float Dt = Fight.Dt16;

        [Fact]
        public void PowerUp_EmptiesGauge_PausesAround_ChangesOnce_ThenTheButtonStaysHidden()
        {
            var f = PlayerFixture.Fight(panel: true);
            var data = f.State<PlayerPowerUpState>().powerup_data;
            f.player.TransformPower = 100;
            Assert.Equal("100%", f.panel.LBL_TRANSFORM.text);
            int maxHp = f.player.maxHP;
            f.Frame(Fight.Hold(TRANSFORM), Dt);
            Assert.Equal(STATE_ID.POWER_UP, f.Now);
            Assert.Equal("00%", f.panel.LBL_TRANSFORM.text);
            Assert.False(f.panel.TRANSFORM_BTN.activeSelf);
            Assert.True(f.dummy._isPause);
            // A frame checks the time gathered by the frames before it, hence the extra 2. With
            // active_time 0.3: floor(0.3 / 0.0625) = 4, plus 2 gives the 6th frame, the first to
            // see more than 0.3 (5 steps, 0.3125).
            int framesToChange = (int)System.MathF.Floor(data.active_time / Dt) + 2;
            f.Frames(framesToChange - 1, Fight.Nothing, Dt);
            Assert.Equal(maxHp, (int)f.player.maxHP);
            f.Frame(Fight.Nothing, Dt);
            Assert.Equal(maxHp + 100, (int)f.player.maxHP);
            Assert.False(f.player.CanPowerUp);
            // The cap of 100 frames turns a state that never ends into a failed assertion instead
            // of a hang.
            for (int i = 0; i < 100 && f.Now == STATE_ID.POWER_UP; i++) f.Frame(Fight.Nothing, Dt);
            Assert.Equal(STATE_ID.IDLE, f.Now);
            Assert.False(f.dummy._isPause);

            // With the gauge full again, the refusal below cannot come from missing power; what
            // has changed since the first press is CanPowerUp, now false.
            f.player.TransformPower = 100;
            f.Frame(Fight.Nothing, Dt);
            f.Frame(Fight.Hold(TRANSFORM), Dt);
            Assert.Equal(STATE_ID.IDLE, f.Now);
            Assert.False(f.panel.TRANSFORM_BTN.activeSelf);
        }

        [Fact]
        public void PowerUp_EndTimeBeforeActiveTime_StillEndsOnlyAfterTheChange()
        {
            var f = PlayerFixture.Fight();
            var s = f.State<PlayerPowerUpState>();
            // The end time passes long before the active time, so the state has to outlive its own
            // end_time until the change is done; both then happen in the same 6th frame.
            s.powerup_data = new TransformStateData { active_time = 0.3f, end_time = 0.1f };
            f.player.TransformPower = 100;
            f.Frame(Fight.Hold(TRANSFORM), Dt);
            f.Frames(5, Fight.Nothing, Dt); // run time 0.3125 checked at the 6th frame
            Assert.Equal(STATE_ID.POWER_UP, f.Now);
            Assert.True(f.player.CanPowerUp);
            f.Frame(Fight.Nothing, Dt);
            Assert.False(f.player.CanPowerUp);
            Assert.Equal(STATE_ID.IDLE, f.Now);
        }

        [Fact]
        public void Transform_ChangesFormAfterStartPhase_ReturnsToIdle_AndStatesFollowTheNewForm()
        {
            ConfigDataManager.LoadAllNow();
            var f = PlayerFixture.Fight(panel: true);
            f.player.next_transform = 101; // KAITO_AWAKENED
            // Taken before the change, because fighterInfo describes the new form afterwards and
            // its start data could have another length.
            var startData = f.player.fighterInfo.transform_start_data;
            var oldDash = f.State<PlayerDashState>().dash_data;
            f.player.TransformPower = 100;
            f.Frame(Fight.Hold(TRANSFORM), Dt);
            Assert.Equal(STATE_ID.TRANSFORM, f.Now);
            Assert.Equal("00%", f.panel.LBL_TRANSFORM.text);
            Assert.True(f.dummy._isPause);
            int framesToChange = (int)System.MathF.Floor(startData.active_time / Dt) + 2;
            f.Frames(framesToChange - 1, Fight.Nothing, Dt);
            Assert.Equal("KAITO", f.player.fighterInfo.fighter_name);
            f.Frame(Fight.Nothing, Dt);
            Assert.Equal("KAITO_AWAKENED", f.player.fighterInfo.fighter_name);
            var ts = f.State<PlayerTransformState>();
            // Halfway through, only the running state has moved to the new form's record; the dash
            // state still holds the old one until the transformation ends.
            Assert.Same(f.player.fighterInfo.transform_data, ts.state_data);
            Assert.Same(oldDash, f.State<PlayerDashState>().dash_data);
            for (int i = 0; i < 200 && f.Now == STATE_ID.TRANSFORM; i++) f.Frame(Fight.Nothing, Dt);
            Assert.Equal(STATE_ID.IDLE, f.Now);
            Assert.False(f.dummy._isPause);
            // the state records of the new form are in use once the transformation is over
            Assert.Same(f.player.fighterInfo.dash_data, f.State<PlayerDashState>().dash_data);
        }
    }

    public class PlayerControlTests : WorldTest
    {
        [Fact]
        public void HitWithComboTime_ShowsTheComboButton_AndTargetsTheHitFighter()
        {
            var f = PlayerFixture.Fight(panel: true);
            // Cleared so that the target found below must have been set by HitEnemy.
            f.player.target = null;
            f.player.currentHit = new HitData { hit_type = HIT_TYPE.ATK_NORMAL, combo_time = 0.6f, push = new PushData() };
            f.player.HitEnemy(f.dummy, f.dummy.cacheTrans.position);
            Assert.Same(f.dummy, f.player.target);
            Assert.True(f.panel.COMBO_BTN.activeSelf);
            Assert.Equal(0.6f, f.panel.comboTime);
            Assert.Equal(STATE_ID.HIT, f.dummy.GetStateID());
        }

        [Theory]
        [InlineData(true, false)]
        [InlineData(false, true)]
        public void SkillButtons_FollowTheFormAtInstallation(bool beam, bool ultimate)
        {
            // The flags are set in beforeInstall because the buttons take their visibility from
            // them at installation. The two rows are opposites, so a button tied to the wrong flag
            // fails.
            var f = PlayerFixture.Fight(panel: true, beforeInstall: p => { p.fighterInfo.has_beam = beam; p.fighterInfo.has_ultimate = ultimate; });
            Assert.Equal(beam, f.panel.KI_SKILL_BTN.activeSelf);
            Assert.Equal(ultimate, f.panel.ULTIMATE_BTN.activeSelf);
        }

        [Fact]
        public void SwitchOnThePlayer_DoesNothing_AndNoInputBeforeInstallation()
        {
            var f = PlayerFixture.Fight();
            f.player.DoSwitch();
            Assert.Equal(STATE_ID.IDLE, f.Now);
            // Clearing the flag on a fighter already in play stands for the time before
            // installation: BLOCK held for three frames must leave it idle.
            f.player.installized = false;
            f.Frames(3, Fight.Hold(BLOCK));
            Assert.Equal(STATE_ID.IDLE, f.Now);
        }
    }
}
