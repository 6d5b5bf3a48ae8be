#nullable enable
using System;
using System.Buffers.Binary;

namespace AuraDuel.Platform
{
    /// <summary>
    /// The font rasteriser reads a font's tables through raw pointers, trusting the file's own table
    /// directory: an empty, truncated or foreign file is read past its end (a crash, or worse, garbage).
    /// So a file is checked here first: a TrueType/OpenType header, and every table inside the file.
    /// </summary>
    public static class FontFile
    {
        // tables every font the rasteriser draws needs
        static readonly uint[] Required = { Tag("cmap"), Tag("head"), Tag("hhea"), Tag("hmtx") };

        /// <summary>Why the bytes are not a usable font, or null when they are.</summary>
        public static string? Problem(ReadOnlySpan<byte> data)
        {
            if (data.Length == 0) return "the file is empty";
            if (data.Length < 12) return "the file is too short to be a font";
            int start = 0;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
            if (tag == Tag("ttcf"))
            {
                // a collection: the first font is the one used
                if (data.Length < 16) return "the font collection is cut short";
                uint first = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(12));
                if (BinaryPrimitives.ReadUInt32BigEndian(data.Slice(8)) == 0 || first > (uint)data.Length - 12) return "the font collection is cut short";
                start = (int)first;
                tag = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(start));
            }
            if (tag != 0x00010000 && tag != Tag("true") && tag != Tag("OTTO")) return "not a TrueType or OpenType font";
            int tables = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(start + 4));
            long dirEnd = start + 12L + 16L * tables;
            if (tables == 0 || dirEnd > data.Length) return "the font's table directory is cut short";
            int found = 0;
            bool outlines = false;
            for (int i = 0; i < tables; i++)
            {
                var rec = data.Slice(start + 12 + 16 * i, 16);
                uint t = BinaryPrimitives.ReadUInt32BigEndian(rec);
                long off = BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(8)), len = BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(12));
                if (off + len > data.Length) return "the font is cut short (a table lies past its end)";
                int r = Array.IndexOf(Required, t);
                if (r >= 0) found |= 1 << r;
                if (t == Tag("glyf") || t == Tag("CFF ")) outlines = true;
            }
            if (found != (1 << Required.Length) - 1 || !outlines) return "the font lacks tables needed to draw text";
            return null;
        }

        static uint Tag(string s) => (uint)s[0] << 24 | (uint)s[1] << 16 | (uint)s[2] << 8 | s[3];
    }
}
