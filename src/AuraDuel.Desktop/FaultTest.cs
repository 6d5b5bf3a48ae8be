using System;
using AuraDuel.Platform;

namespace AuraDuel.Desktop
{
    /// <summary>--fault data|crash: fails on the 30th frame, so the smoke test can check what the player
    /// sees and the exit code for bad data and for an unexpected error.</summary>
    sealed class FaultTest : Behaviour
    {
        string? _kind;

        public static void Create(string kind)
        {
            var n = Node.Create("FAULT_TEST");
            Engine.DontDestroyOnLoad(n);   // survives the boot's scene loads
            n.AddComponent<FaultTest>()._kind = kind;
        }

        protected internal override void Update()
        {
            if (Time.frameCount < 30) return;
            if (_kind == "data")
                throw new DataError("assets/DataTable/ConfigWarrior.json", "power_lv", "expected a number, got \"high\"");
            throw new InvalidOperationException("fault test: unexpected failure");
        }
    }
}
