/*
 * Checks that FontFile.Problem returns null for the two shipped DejaVu fonts and a message naming
 * the reason for damaged bytes. Each damaged case is built in memory, mostly from the real font,
 * so its message must come from the one thing spoiled. The font files must lie in the fonts folder
 * under Resources.assetsRoot.
 */
using System;
using System.IO;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Platform
{
    public class FontFileTests
    {
        static byte[] Real(string name) => File.ReadAllBytes(Path.Combine(Resources.assetsRoot, "fonts", name));

        [Theory]
        [InlineData("DejaVuSans.ttf")]
        [InlineData("DejaVuSans-Bold.ttf")]
        public void ShippedFontsPass(string name) => Assert.Null(FontFile.Problem(Real(name)));

        public enum Damage { Empty, Header, Directory, Truncated, Garbage, TextFile, NoCmap }

        [Theory]
        [InlineData(Damage.Empty, "empty")]
        [InlineData(Damage.Header, "too short")]
        [InlineData(Damage.Directory, "directory")]
        [InlineData(Damage.Truncated, "past its end")]
        [InlineData(Damage.Garbage, "not a TrueType")]
        [InlineData(Damage.TextFile, "not a TrueType")]
        [InlineData(Damage.NoCmap, "lacks tables")]
        public void DamagedFilesAreRefusedBeforeTheRasteriserReadsThem(Damage d, string why)
        {
            var real = Real("DejaVuSans.ttf");
            // Each cut stops at a different stage: 8 bytes end inside the 12-byte header, and 40
            // bytes hold the header, one whole 16-byte table record and part of the second. Half
            // the file keeps the directory but loses table data.
            byte[] b = d switch
            {
                Damage.Empty => Array.Empty<byte>(),
                Damage.Header => real[..8],
                Damage.Directory => real[..40],
                Damage.Truncated => real[..(real.Length / 2)],
                Damage.Garbage => Garbage(real.Length),
                Damage.TextFile => System.Text.Encoding.UTF8.GetBytes("<html><body>not found</body></html>"),
                _ => Renamed(real, "cmap", "xxxx"),
            };
            var problem = FontFile.Problem(b);
            Assert.NotNull(problem);
            Assert.Contains(why, problem);
        }

        /// <summary>
        /// The fixed seed gives the same bytes on every run, and the forced first byte rules out a
        /// chance TrueType signature.
        /// </summary>
        static byte[] Garbage(int n) { var b = new byte[n]; new Random(3).NextBytes(b); b[0] = 0x42; return b; }

        // the table's entry in the directory gets another tag, as a foreign or damaged file would have
        static byte[] Renamed(byte[] real, string from, string to)
        {
            var b = (byte[])real.Clone();
            int tables = b[4] << 8 | b[5];
            for (int i = 0; i < tables; i++)
            {
                // Records of 16 bytes follow the 12-byte header, tag first, so the third (i = 2)
                // starts at 44.
                int at = 12 + 16 * i;
                if (System.Text.Encoding.ASCII.GetString(b, at, 4) != from) continue;
                System.Text.Encoding.ASCII.GetBytes(to).CopyTo(b, at);
                return b;
            }
            throw new InvalidOperationException("no " + from + " table");
        }
    }
}
