using System;

namespace AuraDuel.Fighter.Opponent
{
    /// <summary>What the bot brain is warned of (attack nodes and skills raise these).</summary>
    [Flags]
    public enum ALERT
    {
        NONE = 1,
        ATK_NORMAL = 2,
        ATK_STRONG = 4,
        ATK_COUNTER = 8,
        NORMAL_SKILL = 16,
        BEAM_SKILL = 32,
        STRONG_SKILL = 64,
        ULTIMATE_SKILL = 128,
        ULTIMATE_MELEE = 256,
        DASH_ATK = 512,
    }

    /// <summary>The bot brain's current task.</summary>
    public enum TaskIndex
    {
        None = 0, WantToAtk = 1, WantToStrongAtk = 2, WantToCounter = 3, WantToNormalMove = 4,
        WantToSpecialMove = 5, WantToUltimateMove = 6, WantToChargeKi = 7, WantToTransform = 8, WantToPowerUp = 9,
    }
}
