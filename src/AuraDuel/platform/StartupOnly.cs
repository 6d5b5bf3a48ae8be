using System.Runtime.CompilerServices;

namespace AuraDuel.Platform
{
    /// <summary>
    /// For large methods that run once, while the game starts: the screens built node by node.
    /// <c>[MethodImpl(StartupOnly.QuickJit)]</c> has the JIT compile them without optimising, three to
    /// four times faster; the code runs once, so its speed costs nothing next to the compile, and the
    /// start-up thread spends most of its time compiling. Never on anything that runs every frame.
    /// </summary>
    public static class StartupOnly
    {
        public const MethodImplOptions QuickJit = MethodImplOptions.NoOptimization;
    }
}
