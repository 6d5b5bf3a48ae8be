using AuraDuel.Fighter.States;

namespace AuraDuel.Fighter.Player
{
    /// <summary>
    /// The player's attacks: the shared node runner, with the follow-up taken from this frame's keys
    /// through the combo table (polled from the last node's start) and the combo reset on leaving.
    /// </summary>
    public sealed class PlayerAttackState : FighterAttackState<PlayerControl>
    {
        public PlayerAttackState(PlayerControl owner) : base(owner) { }

        protected override void HideComboButton() => m_Owner.InputUI?.HideCombo();
        protected override int ChooseFollowUp() => m_Owner.CheckAttackCombo(hitEnemyThisAtk);
        protected override void EndAttack() => m_Owner.ChangeState(STATE_ID.IDLE);
        protected override void ResetComboOnExit() => m_Owner.ResetCombo();
    }
}
