/*
 * Renders every form in the roster to JSON text, keyed by relative asset path. Render asks
 * Designs.Build for each style's four assets and serialises them through Json; it only returns the
 * text, and RepoAssets finds the assets folder by itself.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using AuraDuel.Platform;

namespace AuraDuel.Authoring
{
    /// <summary>Writes the roster's definition assets and animator controllers as the game reads them.</summary>
    public static class AssetWriter
    {
        /// <summary>
        /// Copied from the game's own options so the text parses under the same rules; only the
        /// indentation differs.
        /// </summary>
        public static readonly JsonSerializerOptions Options = new JsonSerializerOptions(Resources.JsonOptions) { WriteIndented = true };

        public static string RepoAssets()
        {
            // Trimming the trailing separator matters: GetDirectoryName on "/r/bin/" would only
            // strip the slash, not climb a level.
            var dir = AppContext.BaseDirectory;
            while (dir != null && !File.Exists(Path.Combine(dir, "AuraDuel.slnx"))) dir = Path.GetDirectoryName(dir.TrimEnd(Path.DirectorySeparatorChar));
            if (dir == null) throw new InvalidOperationException("repository root not found");
            return Path.Combine(dir, "assets");
        }

        /// <summary>Relative asset path → file text, for every form of the roster.</summary>
        public static SortedDictionary<string, string> Render()
        {
            // Ordinal order makes the result independent of culture and roster order. Style names
            // must be unique, since a repeated path overwrites the earlier text.
            var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var s in Roster.All())
            {
                var a = Designs.Build(s);
                files["FIGHTER_INFO/" + s.name + ".json"] = Json(a.info);
                files["FIGHTER_INFO/" + s.name + "_BOT.json"] = Json(a.bot);
                files["FIGHTER_INFO/" + s.name + "_R.json"] = Json(a.res);
                files["ANIMATOR/" + s.name + ".json"] = Json(a.animator);
            }
            return files;
        }

        public static string Json<T>(T value) => JsonSerializer.Serialize(value, Options) + "\n";
    }
}
