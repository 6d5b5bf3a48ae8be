#nullable enable
using System;

namespace AuraDuel.Platform
{
    /// <summary>How shapes get smooth edges.</summary>
    public enum AntiAlias
    {
        /// <summary>Chosen by the renderer the device reports.</summary>
        Auto,
        /// <summary>4× multisampling into a target, then a copy to the screen: free on a GPU.</summary>
        Msaa,
        /// <summary>Straight to the screen; the tessellation fades each edge over a pixel.</summary>
        Feather,
        /// <summary>Straight to the screen with hard edges.</summary>
        Off,
    }

    /// <summary>Recognises the GL renderers that rasterise on the CPU, where every sample is paid for.</summary>
    public static class Rasteriser
    {
        // what Mesa's, Google's and Microsoft's CPU rasterisers put in GL_RENDERER / GL_VENDOR
        static readonly string[] SoftwareNames =
        {
            "llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "lavapipe",
            "gdi generic", "microsoft basic render", "mesa offscreen",
        };

        public static bool IsSoftware(string? renderer, string? vendor)
        {
            foreach (var name in SoftwareNames)
                if (Has(renderer, name) || Has(vendor, name)) return true;
            return false;
        }

        static bool Has(string? s, string name) => s != null && s.Contains(name, StringComparison.OrdinalIgnoreCase);

        /// <summary>"auto", "msaa", "feather" or "off" in any case (null: auto); false for anything else.</summary>
        public static bool TryParse(string? text, out AntiAlias mode)
        {
            mode = AntiAlias.Auto;
            switch (text?.Trim().ToLowerInvariant())
            {
                case null: case "": case "auto": return true;
                case "msaa": mode = AntiAlias.Msaa; return true;
                case "feather": mode = AntiAlias.Feather; return true;
                case "off": mode = AntiAlias.Off; return true;
                default: return false;
            }
        }

        /// <summary>The mode to draw with and the reason, for the log.</summary>
        public static AntiAlias Choose(AntiAlias wanted, string? renderer, string? vendor, out string why)
        {
            string dev = string.IsNullOrWhiteSpace(renderer) ? "an unnamed renderer" : renderer!.Trim();
            if (wanted != AntiAlias.Auto) { why = "asked for on the command line (" + dev + ")"; return wanted; }
            if (IsSoftware(renderer, vendor)) { why = "software renderer " + dev + ": multisampling would cost a full-screen pass"; return AntiAlias.Feather; }
            why = "hardware renderer " + dev;
            return AntiAlias.Msaa;
        }
    }
}
