using System;
using AuraDuel.Platform;

namespace AuraDuel.Desktop
{
    /// <summary>--fault data|crash: fails on the third frame, so the smoke test can check what the player
    /// sees and the exit code for bad data and for an unexpected error.</summary>
    sealed class FaultTest : Behaviour
    {
        string _kind;

        public static void Create(string kind)
        {
            Node.Create("FAULT_TEST").AddComponent<FaultTest>()._kind = kind;
        }

        protected internal override void Update()
        {
            if (Time.frameCount < 3) return;
            if (_kind == "data")
                throw new DataError("assets/DataTable/ConfigWarrior.json", "power_lv", "expected a number, got \"high\"");
            throw new InvalidOperationException("fault test: unexpected failure");
        }
    }
}
