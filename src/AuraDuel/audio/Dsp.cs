using System;

namespace AuraDuel.Audio
{
    /// <summary>Small deterministic DSP kit the synthesiser builds every clip from. Buffers are float
    /// mono; nothing here touches the game's Rng, so making sounds never shifts a fight's random draws.</summary>
    internal sealed class Dsp
    {
        public readonly int rate;
        public readonly float dt;
        uint _noise;

        const int TableBits = 12, TableSize = 1 << TableBits;
        static readonly float[] _sin = MakeSin();

        public Dsp(int rate, uint seed) { this.rate = rate; dt = 1f / rate; _noise = seed == 0 ? 0x9E3779B9u : seed; }

        static float[] MakeSin()
        {
            var t = new float[TableSize + 1];
            for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
            return t;
        }

        /// <summary>Sine of a phase in cycles.</summary>
        public static float Sin(float phase)
        {
            if (phase >= 1f || phase < 0f) phase -= MathF.Floor(phase);
            float x = phase * TableSize;
            int i = (int)x;
            float f = x - i;
            return _sin[i] + (_sin[i + 1] - _sin[i]) * f;
        }

        /// <summary>White noise in [-1, 1] from a xorshift generator.</summary>
        public float Noise()
        {
            uint x = _noise;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            _noise = x;
            return (int)x * (1f / 2147483648f);
        }

        public float Rand01() => (Noise() + 1f) * 0.5f;

        public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

        public int Samples(float seconds) => Math.Max(1, (int)(seconds * rate));

        static float Blep(float t, float dtp)
        {
            if (t < dtp) { t /= dtp; return t + t - t * t - 1f; }
            if (t > 1f - dtp) { t = (t - 1f) / dtp; return t * t + t + t + 1f; }
            return 0f;
        }

        /// <summary>Band-limited sawtooth (poly-BLEP) at phase p with phase step dp.</summary>
        public static float Saw(float p, float dp) => 2f * p - 1f - Blep(p, dp);

        /// <summary>Band-limited square (poly-BLEP).</summary>
        public static float Square(float p, float dp, float width = 0.5f)
        {
            float v = p < width ? 1f : -1f;
            v += Blep(p, dp);
            float q = p - width; if (q < 0) q += 1f;
            v -= Blep(q, dp);
            return v;
        }

        public static float Tri(float p) => p < 0.5f ? 4f * p - 1f : 3f - 4f * p;

        /// <summary>Attack-then-exponential-decay envelope at time t.</summary>
        public static float AD(float t, float attack, float decay)
        {
            if (t < 0) return 0;
            if (t < attack) return t / attack;
            return MathF.Exp(-(t - attack) / decay);
        }

        /// <summary>Exponential glide from f0 to f1 with time constant tau.</summary>
        public static float Glide(float t, float f0, float f1, float tau) => f1 + (f0 - f1) * MathF.Exp(-t / tau);

        /// <summary>Soft saturation that keeps a full-scale input at full scale.</summary>
        public static float Drive(float x, float amount)
        {
            x *= amount;
            return x / (1f + MathF.Abs(x)) * ((1f + amount) / amount);
        }
    }

    /// <summary>Linear attack then exponential decay, stepped per sample (no exp in the loop).</summary>
    internal struct Env
    {
        float _v, _step, _fall;
        int _i, _attackN;

        public Env(float attack, float decay, float dt)
        {
            _attackN = Math.Max(1, (int)(attack / dt));
            _step = 1f / _attackN;
            _fall = MathF.Exp(-dt / decay);
            _v = 0; _i = 0;
        }

        public float value => _v;
        public bool decaying => _i >= _attackN;

        public float Next()
        {
            if (_i < _attackN) { _i++; _v = _i * _step; }
            else _v *= _fall;
            return _v;
        }
    }

    /// <summary>Exponential glide toward a target, stepped per sample.</summary>
    internal struct GlideTo
    {
        float _cur, _target, _k;
        public GlideTo(float from, float to, float tau, float dt)
        { _cur = from; _target = to; _k = tau > 0 ? MathF.Exp(-dt / tau) : 0f; }
        public float Next() { float v = _cur; _cur = _target + (_cur - _target) * _k; return v; }
    }

    /// <summary>Trapezoidal state-variable filter: low, band and high outputs at once.</summary>
    internal struct Svf
    {
        float _ic1, _ic2, _g, _k, _a1, _a2, _a3;
        public float low, band, high;

        public void Set(float cutoff, float q, int rate)
        {
            float fc = MathF.Min(cutoff, rate * 0.45f);
            _g = MathF.Tan(MathF.PI * fc / rate);
            _k = 1f / q;
            _a1 = 1f / (1f + _g * (_g + _k));
            _a2 = _g * _a1;
            _a3 = _g * _a2;
        }

        public void Run(float x)
        {
            float v3 = x - _ic2;
            float v1 = _a1 * _ic1 + _a2 * v3;
            float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            low = v2; band = v1; high = x - _k * v1 - v2;
        }
    }
}
