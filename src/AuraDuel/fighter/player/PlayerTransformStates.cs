using AuraDuel.Fighter.States;

namespace AuraDuel.Fighter.Player
{
    /// <summary>The player's transformation: leaving it after the change reloads the new form's states and skill buttons.</summary>
    public sealed class PlayerTransformState : FighterTransformState<PlayerControl>
    {
        public PlayerTransformState(PlayerControl owner) : base(owner) { }
    }

    /// <summary>The player's power-up: the transformation button goes for the rest of the fight.</summary>
    public sealed class PlayerPowerUpState : FighterPowerUpState<PlayerControl>
    {
        public PlayerPowerUpState(PlayerControl owner) : base(owner) { }

        protected override void HideTransformButton() => m_Owner.InputUI?.HideTransform(true);
        protected override void EndPowerUp() => m_Owner.ChangeState(STATE_ID.IDLE);
    }
}
