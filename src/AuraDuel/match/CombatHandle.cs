using System;
using System.Collections;
using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>An event of one bool (true: the player won the clash).</summary>
    public sealed class CombatResultEvent
    {
        readonly List<Action<bool>> _listeners = new List<Action<bool>>(4);
        public int Count => _listeners.Count;
        public void AddListener(Action<bool> a) => _listeners.Add(a);
        public void RemoveAllListeners() => _listeners.Clear();
        public void Invoke(bool isPlayerWin)
        {
            for (int i = 0; i < _listeners.Count; i++) _listeners[i](isPlayerWin);
        }
    }

    /// <summary>
    /// The power clash: a gauge runs until the player taps, then the tapped power is compared with the
    /// opponent's. The gauge here is a plain value (the HUD panel draws it when there is one).
    /// </summary>
    public class CombatHandle : SingletonMono<CombatHandle>
    {
        public CombatResultEvent OnResult = new CombatResultEvent();
        public bool isEndCombat = true;
        public int p2Power;
        /// <summary>The running gauge, 0..1, and its speed (1 while running, 0 stopped).</summary>
        public float gaugeFill;
        public float gaugeSpeed;
        public const float GAUGE_PERIOD = 1.2f;
        float _gaugeTime;

        public IEnumerator DoInitalize()
        {
            isEndCombat = true;
            OnResult = new CombatResultEvent();
            yield return null;
        }

        public void EnterCombat()
        {
            if (!isEndCombat) return;
            isEndCombat = false;
            gaugeSpeed = 1f;
            _gaugeTime = 0f;
            StartCoroutine(StartCombat(), nameof(StartCombat));
        }

        public void StopCombat()
        {
            StopCoroutine(nameof(StartCombat));
            isEndCombat = true;
            gaugeSpeed = 0f;
            OnResult.RemoveAllListeners();
        }

        public void OnGetPower()
        {
            gaugeSpeed = 0f;
            isEndCombat = true;
        }

        public void SetP2Power(int power) => p2Power = power;

        protected internal override void Update()
        {
            if (gaugeSpeed == 0f) return;
            _gaugeTime += Time.deltaTime * gaugeSpeed;
            float t = (_gaugeTime % GAUGE_PERIOD) / GAUGE_PERIOD;
            gaugeFill = t < 0.5f ? t * 2f : 2f - t * 2f;
        }

        public IEnumerator StartCombat()
        {
            yield return null;
            while (!isEndCombat) yield return null;
            int p1 = (int)(gaugeFill * 100f);
            yield return Wait.Seconds(1f);
            bool win = p1 >= p2Power;
            if (win) p2Power -= 1;
            yield return Wait.Seconds(2f);
            OnResult.Invoke(win);
            yield return null;
            OnResult.RemoveAllListeners();
        }
    }
}
