/*
 * Binds the shared hit, grab and defeat reactions to DummyControl; each class only passes its
 * owner on, so a change to a generic base changes the dummy as well.
 */
using AuraDuel.Fighter.States;

namespace AuraDuel.Fighter.Opponent
{
    // The training target takes hits with the full shared reactions.

    public sealed class DummyHitState : FighterHitState<DummyControl>
    {
        public DummyHitState(DummyControl owner) : base(owner) { }
    }

    public sealed class DummyHitGrabState : FighterHitGrabState<DummyControl>
    {
        public DummyHitGrabState(DummyControl owner) : base(owner) { }
    }

    public sealed class DummyDeadState : FighterDeadState<DummyControl>
    {
        public DummyDeadState(DummyControl owner) : base(owner) { }
    }
}
