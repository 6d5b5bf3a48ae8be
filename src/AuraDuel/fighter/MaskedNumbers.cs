namespace AuraDuel.Fighter
{
    // Health, ki, power and defence are kept XOR-masked so a memory scanner cannot find them by value.
    // The key comes from a counter, not from Rng: masking must not disturb the fight's random stream.
    static class MaskKeys
    {
        static uint _state = 0x9E3779B9u;
        public static int Next() { _state = _state * 1664525u + 1013904223u; return (int)(_state | 1u); }
    }

    /// <summary>An int kept masked in memory; read and written only through its value.</summary>
    public struct MaskedInt
    {
        int _masked, _key;
        public MaskedInt(int value) { _key = MaskKeys.Next(); _masked = value ^ _key; }
        public int Value => _masked ^ _key;
        public static implicit operator int(MaskedInt m) => m.Value;
        public static implicit operator MaskedInt(int v) => new MaskedInt(v);
        public override string ToString() => Value.ToString();
    }

    /// <summary>A float kept masked in memory; read and written only through its value.</summary>
    public struct MaskedFloat
    {
        int _masked, _key;
        public MaskedFloat(float value)
        {
            _key = MaskKeys.Next();
            _masked = System.BitConverter.SingleToInt32Bits(value) ^ _key;
        }
        public float Value => System.BitConverter.Int32BitsToSingle(_masked ^ _key);
        public static implicit operator float(MaskedFloat m) => m.Value;
        public static implicit operator MaskedFloat(float v) => new MaskedFloat(v);
        public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
