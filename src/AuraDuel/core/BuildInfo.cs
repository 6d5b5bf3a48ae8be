/*
 * Reads the version and commit from the assembly's own attributes on each call and joins them into
 * one display line, using a fixed fallback for a value that is absent.
 */
using System.Reflection;

namespace AuraDuel.Core
{
    /// <summary>The version and commit stamped into the build (see Directory.Build.props).</summary>
    public static class BuildInfo
    {
        public static string Version
        {
            get
            {
                var v = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
                // Cuts off what follows a plus sign: "1.2.0+abc" gives "1.2.0".
                int plus = v.IndexOf('+');
                return plus >= 0 ? v.Substring(0, plus) : v;
            }
        }

        public static string Commit
        {
            get
            {
                foreach (var a in typeof(BuildInfo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
                    if (a.Key == "GitCommit" && !string.IsNullOrEmpty(a.Value)) return a.Value;
                return "unknown";
            }
        }

        public static string Line => "Aura Duel " + Version + " (commit " + Commit + ")";
    }
}
