using System;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Threading;

namespace AuraDuel.Desktop
{
    /// <summary>
    /// MonoGame reaches SDL and GL through about 230 delegates over native functions. The runtime builds
    /// the marshalling code behind each kind of delegate the first time one is called (about 140 kinds,
    /// 0.2-0.3 ms each), and those first calls all fall on the main thread while it starts SDL and makes
    /// the GL device. A worker calls one delegate of each kind first, over a native function of ours that
    /// does nothing, so the main thread finds that code made. Only our own function is ever called, and
    /// MonoGame's own delegates are not touched.
    /// </summary>
    static class StubWarmup
    {
        public static void Start()
        {
            new Thread(Run, 256 << 10) { IsBackground = true, Name = "interop warm-up" }.Start();
        }

        static unsafe void Run()
        {
            try
            {
                var mg = typeof(Microsoft.Xna.Framework.Game).Assembly;
                IntPtr zero = (IntPtr)(delegate* unmanaged<IntPtr>)&Zero;
                // in the order the start needs them: SDL first, then GL
                Warm(mg.GetType("Sdl"), zero);
                Warm(mg.GetType("MonoGame.OpenGL.GL"), zero);
            }
            catch (Exception) { }   // only a head start
        }

        static void Warm(Type? owner, IntPtr zero)
        {
            if (owner == null) return;
            foreach (var t in owner.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (!typeof(MulticastDelegate).IsAssignableFrom(t)) { Warm(t, zero); continue; }
                var invoke = t.GetMethod("Invoke");
                if (invoke == null || t.ContainsGenericParameters || !Callable(invoke)) continue;
                try
                {
                    var d = Marshal.GetDelegateForFunctionPointer(zero, t);
                    d.DynamicInvoke(new object?[invoke.GetParameters().Length]);   // nulls: defaults, null pointers
                }
                catch (Exception) { }
            }
        }

        /// <summary>Arguments our function can ignore, and a result it can give by returning zero (no structure returned by value).</summary>
        static bool Callable(MethodInfo invoke)
        {
            var r = invoke.ReturnType;
            if (r != typeof(void) && !r.IsPrimitive && !r.IsEnum && !r.IsPointer && r != typeof(string)) return false;
            foreach (var p in invoke.GetParameters())
            {
                var t = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
                if (t.IsValueType && !t.IsPrimitive && !t.IsEnum && !IsPlain(t)) return false;
            }
            return true;
        }

        static bool IsPlain(Type t)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && !f.FieldType.IsPointer) return false;
            return true;
        }

        [UnmanagedCallersOnly]
        static IntPtr Zero() => IntPtr.Zero;
    }
}
