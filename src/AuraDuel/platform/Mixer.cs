#nullable enable
using System;

namespace AuraDuel.Platform
{
    /// <summary>
    /// Mixes every playing clip in software into one mono stream at <see cref="Rate"/>: pitch by resampling,
    /// volume changes, pauses and stops ramped so nothing clicks, music ducked under loud effects, and a
    /// look-ahead limiter on the sum so a pile-up of sounds never clips. The host only pulls samples.
    /// Main thread only, like the rest of the game; nothing here allocates once constructed.
    /// </summary>
    public sealed class SoftwareMixer : IAudioBackend
    {
        public const int Rate = 44100;
        public const int MaxVoices = 48;
        const int SlotBits = 6, SlotMask = (1 << SlotBits) - 1;

        /// <summary>Stops, pauses and volume changes glide over this long instead of jumping.</summary>
        public const float RampSeconds = 0.015f;
        /// <summary>The limiter's ceiling: -1 dBFS.</summary>
        public const float Ceiling = 0.891f;
        const int LookAhead = 64;                                   // ~1.5 ms

        struct Voice
        {
            public AudioClip? clip;
            public double pos, step;
            public float gain, target;
            public bool active, loop, music, stopping, pausing, paused;
            public int generation;
            public long startedAt;
        }

        readonly Voice[] _voices = new Voice[MaxVoices];
        readonly float _rampStep = 1f / (RampSeconds * Rate);
        long _plays;

        /// <summary>Gain on the whole mix before the limiter.</summary>
        public float masterGain = 1.6f;

        // ducking: the music dips while effects are loud
        float _duckEnv, _duckGain = 1f;
        readonly float _duckAttack = MathF.Exp(-1f / (0.005f * Rate)), _duckRelease = MathF.Exp(-1f / (0.3f * Rate));
        /// <summary>Most the music dips under loud effects, as a gain (0.56 ≈ -5 dB).</summary>
        public float duckFloor = 0.56f;

        // limiter
        readonly float[] _delay = new float[LookAhead];
        readonly float[] _need = new float[LookAhead];
        int _dw;
        float _limGain = 1f;
        readonly float _limRelease = MathF.Exp(-1f / (0.08f * Rate));

        /// <summary>The smallest limiter gain since the last read (1 = untouched), for tests and the log.</summary>
        public float minLimiterGain = 1f;
        /// <summary>The largest sample into the limiter since construction (after the master gain).</summary>
        public float maxInput;

        public SoftwareMixer() { Array.Fill(_need, 1f); }

        public int Play(AudioClip? clip, float volume, float pitch, bool loop)
        {
            if (clip == null || clip.samples.Length == 0) return -1;
            int slot = PickSlot();
            ref var v = ref _voices[slot];
            v.clip = clip;
            v.pos = 0;
            v.step = (pitch > 0f ? pitch : 1f) * clip.sampleRate / (double)Rate;
            v.gain = v.target = Math.Clamp(volume, 0f, 2f);   // onsets are the clip's own: no fade-in
            v.active = true; v.loop = loop; v.music = clip.isMusic;
            v.stopping = v.pausing = v.paused = false;
            v.startedAt = ++_plays;
            v.generation = (v.generation + 1) & 0xFFFFFF;
            return slot | (v.generation << SlotBits);
        }

        int PickSlot()
        {
            int oldest = -1;
            for (int i = 0; i < MaxVoices; i++)
            {
                if (!_voices[i].active) return i;
                if (!_voices[i].loop && (oldest < 0 || _voices[i].startedAt < _voices[oldest].startedAt)) oldest = i;
            }
            if (oldest >= 0) return oldest;
            oldest = 0;
            for (int i = 1; i < MaxVoices; i++) if (_voices[i].startedAt < _voices[oldest].startedAt) oldest = i;
            return oldest;
        }

        /// <summary>The live slot behind a voice id, or -1 when the id is stale.</summary>
        int Slot(int voice)
        {
            if (voice < 0) return -1;
            int slot = voice & SlotMask;
            if (slot >= MaxVoices) return -1;
            ref var v = ref _voices[slot];
            return v.active && v.generation == (voice >> SlotBits) ? slot : -1;
        }

        public void Stop(int voice)
        {
            int s = Slot(voice);
            if (s < 0) return;
            ref var v = ref _voices[s];
            if (v.paused) { v.active = false; return; }
            v.stopping = true; v.target = 0f;
        }

        public void Pause(int voice)
        {
            int s = Slot(voice);
            if (s < 0 || _voices[s].stopping) return;
            _voices[s].pausing = true;
        }

        public void Resume(int voice)
        {
            int s = Slot(voice);
            if (s < 0) return;
            ref var v = ref _voices[s];
            v.pausing = false; v.paused = false;
        }

        public void SetVolume(int voice, float volume)
        {
            int s = Slot(voice);
            if (s >= 0 && !_voices[s].stopping) _voices[s].target = Math.Clamp(volume, 0f, 2f);
        }

        public bool IsPlaying(int voice)
        {
            int s = Slot(voice);
            return s >= 0 && !_voices[s].stopping;
        }

        public int ActiveVoices
        {
            get { int n = 0; for (int i = 0; i < MaxVoices; i++) if (_voices[i].active && !_voices[i].paused) n++; return n; }
        }

        /// <summary>Mixes <paramref name="count"/> samples into <paramref name="dst"/> (overwriting), limited to the ceiling.</summary>
        public void Render(float[] dst, int offset, int count)
        {
            // (muting is the sources' business: a muted source plays at volume 0)
            float music = Math.Clamp(AudioOutput.musicVolume, 0f, 1f);
            float sound = Math.Clamp(AudioOutput.soundVolume, 0f, 1f);
            const int Block = 64;
            Span<float> fx = stackalloc float[Block];
            Span<float> mu = stackalloc float[Block];
            for (int b = 0; b < count; b += Block)
            {
                int n = Math.Min(Block, count - b);
                fx.Slice(0, n).Clear(); mu.Slice(0, n).Clear();
                for (int i = 0; i < MaxVoices; i++)
                {
                    if (!_voices[i].active || _voices[i].paused) continue;
                    MixVoice(ref _voices[i], _voices[i].music ? mu : fx, n, _voices[i].music ? music : sound);
                }
                for (int k = 0; k < n; k++)
                {
                    // the effects' envelope pulls the music down
                    float e = MathF.Abs(fx[k]);
                    _duckEnv = e > _duckEnv ? e + (_duckEnv - e) * _duckAttack : e + (_duckEnv - e) * _duckRelease;
                    float want = 1f - (1f - duckFloor) * MathF.Min(1f, _duckEnv / 0.35f);
                    _duckGain += (want - _duckGain) * 0.002f;
                    dst[offset + b + k] = Limit((fx[k] + mu[k] * _duckGain) * masterGain);
                }
            }
        }

        void MixVoice(ref Voice v, Span<float> bus, int n, float busGain)
        {
            var s = v.clip!.samples;   // an active voice has a clip
            int len = s.Length;
            const float Scale = 1f / 32768f;
            for (int k = 0; k < n; k++)
            {
                // glide towards the wanted gain; a pause or stop glides to silence first
                float want = v.pausing || v.stopping ? 0f : v.target;
                if (v.gain < want) v.gain = MathF.Min(want, v.gain + _rampStep);
                else if (v.gain > want) v.gain = MathF.Max(want, v.gain - _rampStep);
                if (v.gain <= 0f && (v.stopping || v.pausing))
                {
                    if (v.stopping) { v.active = false; v.clip = null; return; }
                    v.paused = true; v.pausing = false; return;
                }
                int i0 = (int)v.pos;
                if (i0 >= len)
                {
                    if (!v.loop) { v.active = false; v.clip = null; return; }
                    v.pos -= len; i0 -= len;
                }
                float frac = (float)(v.pos - i0);
                int i1 = i0 + 1;
                float s1 = i1 < len ? s[i1] : (v.loop ? s[0] : 0f);
                float x = (s[i0] + (s1 - s[i0]) * frac) * Scale;
                bus[k] += x * v.gain * busGain;
                v.pos += v.step;
            }
        }

        /// <summary>Look-ahead peak limiter: the gain reaches what the loudest sample of the next 1.5 ms
        /// needs before that sample comes out, then recovers over ~80 ms.</summary>
        float Limit(float x)
        {
            if (!float.IsFinite(x)) x = 0f;     // a broken clip must not deafen the mix for the rest of the run
            if (MathF.Abs(x) > maxInput) maxInput = MathF.Abs(x);
            float need = MathF.Abs(x) > Ceiling ? Ceiling / MathF.Abs(x) : 1f;
            float y = _delay[_dw];
            _delay[_dw] = x; _need[_dw] = need;
            if (++_dw == LookAhead) _dw = 0;
            float min = 1f;
            for (int i = 0; i < LookAhead; i++) if (_need[i] < min) min = _need[i];
            if (min < _limGain) _limGain += (min - _limGain) * 0.25f;
            else _limGain = min + (_limGain - min) * _limRelease;
            if (_limGain < minLimiterGain) minLimiterGain = _limGain;
            y *= _limGain;
            // the smoothing may trail a sudden spike by a sample or two: never let it past the ceiling
            return Math.Clamp(y, -Ceiling, Ceiling);
        }
    }
}
