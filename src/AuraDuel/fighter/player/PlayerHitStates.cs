using AuraDuel.Fighter.States;

namespace AuraDuel.Fighter.Player
{
    // The player's hit, grab and defeat reactions are the shared ones, with nothing added.

    /// <summary>Stunned and knocked back by a blow; hard blows bounce off walls and the sky and smash into the ground.</summary>
    public sealed class PlayerHitState : FighterHitState<PlayerControl>
    {
        public PlayerHitState(PlayerControl owner) : base(owner) { }
    }

    /// <summary>Held at the grabber's grab point until the next non-grab hit.</summary>
    public sealed class PlayerHitGrabState : FighterHitGrabState<PlayerControl>
    {
        public PlayerHitGrabState(PlayerControl owner) : base(owner) { }
    }

    /// <summary>Defeated: flies back and falls when knocked out in the air, then lies on the ground.</summary>
    public sealed class PlayerDeadState : FighterDeadState<PlayerControl>
    {
        public PlayerDeadState(PlayerControl owner) : base(owner) { }
    }
}
