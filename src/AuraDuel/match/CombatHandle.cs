using System;
using System.Collections;
using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Fighter.Player;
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

    /// <summary>Runs the gauge of the power clash: the fill of its image rises and falls while the speed is 1.</summary>
    public sealed class PowerGaugeAnim : Behaviour
    {
        /// <summary>Seconds for one rise and fall.</summary>
        public float period = 1.1f;
        public float speed;
        public Image target;
        float _t;

        /// <summary>Restarts the sweep from empty.</summary>
        public void Rewind() { _t = 0f; if (target != null) target.fillAmount = 0f; }

        protected internal override void Update()
        {
            if (speed == 0f || target == null) return;
            _t += Time.deltaTime * speed;
            float u = (_t % period) / period;
            float tri = u < 0.5f ? u * 2f : 2f - u * 2f;
            // slow near the ends, quick through the middle: the top is reachable but has to be timed
            target.fillAmount = tri * tri * (3f - 2f * tri);
        }
    }

    /// <summary>
    /// The power clash: a gauge runs until the player taps the power button (on screen, key or pad), then the
    /// tapped power is compared with the opponent's and both are shown on a result panel before the result is
    /// announced to the fighters and beams that entered.
    /// </summary>
    public class CombatHandle : SingletonMono<CombatHandle>
    {
        public CombatResultEvent OnResult = new CombatResultEvent();
        public PowerGaugeAnim powerAnim;
        public Node BTN_POWER;
        public Label LBL_POWER;
        public Image IMG_POWER;
        public Node OBJ_RESULT;
        public Label LBL_RESULT;
        public Label LBL_POWER_P1;
        public Image IMG_POWER_P1;
        public Label LBL_POWER_P2;
        public Image IMG_POWER_P2;
        public bool isEndCombat = true;
        public int p2Power;

        /// <summary>The player's power of the last tap (shown on the panel).</summary>
        public int p1Power { get; private set; }

        /// <summary>The gauge fill now, 0..1.</summary>
        public float gaugeFill => IMG_POWER != null ? IMG_POWER.fillAmount : 0f;

        public const string START_COMBAT = "StartCombat";

        protected override void Awake() => EnsurePanel();

        /// <summary>Builds the gauge, button and result panel once (under the fight HUD's canvas when there is one).</summary>
        public void EnsurePanel()
        {
            if (powerAnim != null) return;
            PowerClashPanel.Build(this);
        }

        public IEnumerator DoInitalize()
        {
            EnsurePanel();
            BTN_POWER.SetActive(false);
            powerAnim.node.SetActive(false);
            OBJ_RESULT.SetActive(false);
            isEndCombat = true;
            OnResult = new CombatResultEvent();
            AuraDuel.Skills.SkillDemo.CreateIfAsked();
            yield return null;
        }

        public void EnterCombat()
        {
            if (!isEndCombat) return;
            isEndCombat = false;
            powerAnim.speed = 1f;
            powerAnim.Rewind();
            StartCoroutine(StartCombat(), START_COMBAT);
        }

        public void StopCombat()
        {
            StopCoroutine(START_COMBAT);
            isEndCombat = true;
            powerAnim.speed = 0f;
            BTN_POWER.SetActive(false);
            powerAnim.node.SetActive(false);
            OnResult.RemoveAllListeners();
            ShowFightControls(true);
        }

        // the fight buttons fade out while the clash runs: only the power button counts then, and the
        // gauge and the result panel read better without the buttons under them
        static void ShowFightControls(bool show)
        {
            if (!IngameUI.IsAlive || IngameUI.I.INPUT_HANDLE == null) return;
            if (show && IngameManager.IsAlive && IngameManager.I.IsEndFight) return;
            IngameUI.I.INPUT_HANDLE.ShowInput(show);
        }

        /// <summary>The power button: the gauge freezes where it is.</summary>
        public void OnGetPower()
        {
            powerAnim.speed = 0f;
            isEndCombat = true;
        }

        public void SetP2Power(int power) => p2Power = power;

        /// <summary>True while the gauge runs and waits for the tap.</summary>
        public bool IsWaitingForTap => !isEndCombat && BTN_POWER != null && BTN_POWER.activeSelf;

        protected internal override void Update()
        {
            // the key and the pad reach the power button through the virtual controls
            if (IsWaitingForTap && VirtualControls.GetButtonDown(VirtualControls.POWER)) OnGetPower();
        }

        public IEnumerator StartCombat()
        {
            BTN_POWER.SetActive(true);
            powerAnim.node.SetActive(true);
            LBL_POWER.node.SetActive(false);
            ShowFightControls(false);
            yield return null;
            while (!isEndCombat) yield return null;

            float fill = IMG_POWER.fillAmount;
            int p1 = (int)(fill * 100f);
            p1Power = p1;
            LBL_POWER.SetNumber(p1);
            LBL_POWER.node.SetActive(true);
            yield return Wait.Seconds(1f);

            if (p1 >= p2Power)
            {
                p2Power -= 1;
                LBL_RESULT.text = "WIN";
                LBL_RESULT.color = PowerClashPanel.WinColor;
            }
            else
            {
                LBL_RESULT.text = "LOSE";
                LBL_RESULT.color = PowerClashPanel.LoseColor;
            }
            BTN_POWER.SetActive(false);
            powerAnim.node.SetActive(false);
            LBL_POWER_P1.SetNumber(p1);
            IMG_POWER_P1.fillAmount = fill;
            // an opponent power of 0 lowered by the win shows as 0, not as a negative number
            LBL_POWER_P2.SetNumber(p2Power < 0 ? 0 : p2Power);
            IMG_POWER_P2.fillAmount = p2Power / 100f;
            OBJ_RESULT.SetActive(true);
            yield return Wait.Seconds(2f);

            OBJ_RESULT.SetActive(false);
            ShowFightControls(true);
            OnResult.Invoke(p1 >= p2Power);
            yield return null;
            OnResult.RemoveAllListeners();
        }
    }
}
