namespace AuraDuel.Data
{
    // Named by the authored attack and skill records, so they live with the data (the fighters read them too).

    /// <summary>Keys of the player's controls, as bits of a key set.</summary>
    [System.Flags]
    public enum INPUT_KEY
    {
        NONE = 1,
        KEY_MOVE = 2,
        DASH = 4,
        CHARGE = 8,
        BLOCK = 16,
        TRANSFORM = 32,
        ATTACK = 64,
        COMBO = 128,
        NORMAL_SKILL = 256,
        ULTIMATE_SKILL = 512,
    }

    /// <summary>The phase of a key asked about.</summary>
    public enum INPUT_CMD { DOWN = 1, UP = 2, HOLD = 3 }

    /// <summary>What the bot brain is warned of (attack nodes and skills raise these).</summary>
    [System.Flags]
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
}
