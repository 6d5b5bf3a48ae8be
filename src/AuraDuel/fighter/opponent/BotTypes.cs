/*
 * Numbers the jobs the opponent's bot brain can be busy with; None is zero, so an unset field
 * means no task.
 */
using System;

namespace AuraDuel.Fighter.Opponent
{
    /// <summary>The bot brain's current task.</summary>
    public enum TaskIndex
    {
        None = 0, WantToAtk = 1, WantToStrongAtk = 2, WantToCounter = 3, WantToNormalMove = 4,
        WantToSpecialMove = 5, WantToUltimateMove = 6, WantToChargeKi = 7, WantToTransform = 8, WantToPowerUp = 9,
    }
}
