namespace AuraDuel.Fighter.States
{
    /// <summary>
    /// A state bound to the fighter that owns it. The player's and the opponent's states share their
    /// rules through the generic bases in this folder; each concrete state says only how its side differs.
    /// </summary>
    public abstract class FighterState<TOwner> : FSMState where TOwner : BaseFighter
    {
        public readonly TOwner m_Owner;
        protected FighterState(TOwner owner, STATE_ID id) : base(id) { m_Owner = owner; }
    }
}
