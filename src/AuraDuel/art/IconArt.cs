using System;
using System.IO;
using System.IO.Compression;

namespace AuraDuel.Art
{
    /// <summary>
    /// The game's icon, painted in code like the rest of its art: a night-purple badge with the menu's
    /// sun rays and gold rim, and the duel itself, BLUE's ki against RED's meeting in a white-hot clash.
    /// Painted at any size (so 16 px stays clean), and written as PNG, BMP (the window's icon) and ICO.
    /// </summary>
    public static class IconArt
    {
        /// <summary>Straight (not premultiplied) RGBA, rows top to bottom.</summary>
        public static byte[] Rgba(int size)
        {
            var px = new byte[size * size * 4];
            const int ss = 4;   // 4x4 samples per pixel
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    for (int sy = 0; sy < ss; sy++)
                        for (int sx = 0; sx < ss; sx++)
                        {
                            float u = (x + (sx + 0.5f) / ss) / size, v = (y + (sy + 0.5f) / ss) / size;
                            Sample(u, v, size, out float cr, out float cg, out float cb, out float ca);
                            r += cr * ca; g += cg * ca; b += cb * ca; a += ca;
                        }
                    int i = (y * size + x) * 4;
                    if (a > 0) { r /= a; g /= a; b /= a; }
                    px[i] = Byte(r); px[i + 1] = Byte(g); px[i + 2] = Byte(b); px[i + 3] = Byte(a / (ss * ss));
                }
            return px;
        }

        static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

        /// <summary>Colour and coverage at (u, v) in the unit square.</summary>
        static void Sample(float u, float v, int size, out float r, out float g, out float b, out float a)
        {
            // the badge: a rounded square; small icons get less margin
            float margin = size <= 32 ? 0.02f : 0.04f, radius = 0.2f;
            float d = RoundedBox(u - 0.5f, v - 0.5f, 0.5f - margin, radius);
            if (d > 0) { r = g = b = a = 0; return; }
            a = 1;

            // night sky: deep purple at the top to ink at the bottom, as behind the menu
            r = Lerp(0.20f, 0.05f, v); g = Lerp(0.08f, 0.03f, v); b = Lerp(0.30f, 0.10f, v);

            // sun rays from behind the clash, warm and faint
            float cx = u - 0.5f, cy = v - 0.52f;
            float dist = MathF.Sqrt(cx * cx + cy * cy), ang = MathF.Atan2(cy, cx);
            float ray = MathF.Pow(MathF.Max(0f, MathF.Cos(ang * 7f)), 6f) * MathF.Max(0f, 1f - dist * 1.6f) * 0.32f;
            r += ray * 1.0f; g += ray * 0.42f; b += ray * 0.25f;

            // a beam struggle: BLUE's beam from the lower left, RED's from the upper right, meeting in the middle
            const float mx = 0.5f, my = 0.5f;
            Beam(u, v, 0.2f, 0.72f, mx, my, 0.25f, 0.72f, 1.0f, ref r, ref g, ref b);
            Beam(u, v, 0.8f, 0.28f, mx, my, 1.0f, 0.22f, 0.34f, ref r, ref g, ref b);
            Ball(u, v, 0.2f, 0.72f, 0.13f, 0.25f, 0.72f, 1.0f, ref r, ref g, ref b);
            Ball(u, v, 0.8f, 0.28f, 0.13f, 1.0f, 0.22f, 0.34f, ref r, ref g, ref b);

            // the clash: a white-hot burst with four long and four short points, gold at their tips
            float sx = u - mx, sy = v - my;
            float sd = MathF.Sqrt(sx * sx + sy * sy), sa = MathF.Atan2(sy, sx);
            float spikes = 0.07f + 0.19f * MathF.Pow(MathF.Abs(MathF.Cos(sa * 2f)), 16f) + 0.09f * MathF.Pow(MathF.Abs(MathF.Sin(sa * 2f)), 16f);
            float star = Smooth(spikes + 0.01f, spikes - 0.01f, sd);
            float hot = MathF.Exp(-sd * sd / (0.12f * 0.12f));
            r = Lerp(r, 1.0f, star); g = Lerp(g, Lerp(0.80f, 1.0f, hot), star); b = Lerp(b, Lerp(0.30f, 0.96f, hot), star);
            float halo = MathF.Exp(-sd * sd / (0.2f * 0.2f)) * 0.4f;
            r += halo; g += halo * 0.8f; b += halo * 0.5f;

            // gold rim, as on the menu's buttons; a dark edge outside it keeps the badge apart from any desktop
            float rim = Smooth(-0.042f, -0.03f, d) * (1f - Smooth(-0.012f, -0.002f, d));
            float rimShade = Lerp(1.0f, 0.75f, v);
            r = Lerp(r, 1.0f * rimShade, rim); g = Lerp(g, 0.76f * rimShade, rim); b = Lerp(b, 0.30f * rimShade, rim);
            float edge = Smooth(-0.012f, 0f, d);
            r = Lerp(r, 0.10f, edge); g = Lerp(g, 0.05f, edge); b = Lerp(b, 0.12f, edge);

            r = Tone(r); g = Tone(g); b = Tone(b);
        }

        /// <summary>A ki beam from (x0, y0) to (x1, y1): a white core in a coloured body, widening towards the clash.</summary>
        static void Beam(float u, float v, float x0, float y0, float x1, float y1, float cr, float cg, float cb, ref float r, ref float g, ref float b)
        {
            float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
            float t = Math.Clamp(((u - x0) * dx + (v - y0) * dy) / len2, 0f, 1f);
            float px = u - (x0 + dx * t), py = v - (y0 + dy * t);
            float d = MathF.Sqrt(px * px + py * py), w = 0.055f + 0.03f * t;
            float body = Smooth(w + 0.008f, w - 0.008f, d), core = Smooth(w * 0.5f + 0.008f, w * 0.5f - 0.008f, d);
            float glow = MathF.Exp(-d * d / (w * w * 4f)) * 0.7f;
            r += glow * cr; g += glow * cg; b += glow * cb;
            r = Lerp(r, cr, body); g = Lerp(g, cg, body); b = Lerp(b, cb, body);
            r = Lerp(r, 1f, core); g = Lerp(g, 1f, core); b = Lerp(b, 1f, core);
        }

        /// <summary>The ki ball a beam is fired from: a bright disc with a darker, saturated rim.</summary>
        static void Ball(float u, float v, float ox, float oy, float rad, float cr, float cg, float cb, ref float r, ref float g, ref float b)
        {
            float dx = u - ox, dy = v - oy, d = MathF.Sqrt(dx * dx + dy * dy);
            float disc = Smooth(rad + 0.008f, rad - 0.008f, d);
            float inner = Math.Clamp(1f - d / rad, 0f, 1f);
            float glow = MathF.Exp(-d * d / (rad * rad * 2.5f)) * 0.8f;
            r += glow * cr; g += glow * cg; b += glow * cb;
            float fr = Lerp(cr * 0.85f, 1f, inner * inner * 1.6f), fg = Lerp(cg * 0.85f, 1f, inner * inner * 1.6f), fb = Lerp(cb * 0.85f, 1f, inner * inner * 1.6f);
            r = Lerp(r, fr, disc); g = Lerp(g, fg, disc); b = Lerp(b, fb, disc);
        }

        /// <summary>Soft roll-off so added glows saturate to white-ish instead of clipping flat.</summary>
        static float Tone(float c) => c <= 0.8f ? c : 0.8f + 0.2f * (1f - MathF.Exp(-(c - 0.8f) * 4f));

        static float RoundedBox(float x, float y, float half, float rad)
        {
            float qx = MathF.Abs(x) - half + rad, qy = MathF.Abs(y) - half + rad;
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - rad;
        }

        static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
        static float Smooth(float e0, float e1, float x) { float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f); return t * t * (3f - 2f * t); }

        // ---------------- file formats ----------------

        public static byte[] Png(int size)
        {
            var rgba = Rgba(size);
            using var ms = new MemoryStream();
            ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
            var ihdr = new byte[13];
            BigEndian(ihdr, 0, (uint)size); BigEndian(ihdr, 4, (uint)size);
            ihdr[8] = 8; ihdr[9] = 6;   // 8 bits, RGBA
            Chunk(ms, "IHDR", ihdr);
            using (var raw = new MemoryStream())
            {
                using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, true))
                    for (int y = 0; y < size; y++) { z.WriteByte(0); z.Write(rgba, y * size * 4, size * 4); }
                Chunk(ms, "IDAT", raw.ToArray());
            }
            Chunk(ms, "IEND", Array.Empty<byte>());
            return ms.ToArray();
        }

        /// <summary>32-bit BMP with an alpha mask (BITMAPV4HEADER), which SDL reads for the window's icon.</summary>
        public static byte[] Bmp(int size)
        {
            var rgba = Rgba(size);
            int header = 14 + 108, bytes = header + size * size * 4;
            var o = new byte[bytes];
            o[0] = (byte)'B'; o[1] = (byte)'M';
            Little(o, 2, (uint)bytes); Little(o, 10, (uint)header);
            Little(o, 14, 108); Little(o, 18, (uint)size); Little(o, 22, (uint)size);
            o[26] = 1; o[28] = 32; Little(o, 30, 3);   // planes, bits, BI_BITFIELDS
            Little(o, 34, (uint)(size * size * 4));
            Little(o, 38, 2835); Little(o, 42, 2835);
            Little(o, 54, 0x00FF0000); Little(o, 58, 0x0000FF00); Little(o, 62, 0x000000FF); Little(o, 66, 0xFF000000);
            Little(o, 70, 0x73524742);   // 'sRGB'
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    int s = ((size - 1 - y) * size + x) * 4, d = header + (y * size + x) * 4;   // rows bottom-up
                    o[d] = rgba[s + 2]; o[d + 1] = rgba[s + 1]; o[d + 2] = rgba[s]; o[d + 3] = rgba[s + 3];
                }
            return o;
        }

        /// <summary>Windows icon holding PNG images of the given sizes.</summary>
        public static byte[] Ico(params int[] sizes)
        {
            var images = new byte[sizes.Length][];
            for (int i = 0; i < sizes.Length; i++) images[i] = Png(sizes[i]);
            using var ms = new MemoryStream();
            var head = new byte[6 + 16 * sizes.Length];
            head[2] = 1; head[4] = (byte)sizes.Length;
            uint offset = (uint)head.Length;
            for (int i = 0; i < sizes.Length; i++)
            {
                int e = 6 + 16 * i;
                head[e] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]); head[e + 1] = head[e];
                head[e + 4] = 1; head[e + 6] = 32;
                Little(head, e + 8, (uint)images[i].Length); Little(head, e + 12, offset);
                offset += (uint)images[i].Length;
            }
            ms.Write(head);
            foreach (var img in images) ms.Write(img);
            return ms.ToArray();
        }

        /// <summary>Writes the icon files the build and the release use into <paramref name="dir"/>.</summary>
        public static void WriteAll(string dir)
        {
            Directory.CreateDirectory(dir);
            foreach (int s in new[] { 16, 32, 48, 64, 128, 256, 512 })
                File.WriteAllBytes(Path.Combine(dir, "auraduel-" + s + ".png"), Png(s));
            File.WriteAllBytes(Path.Combine(dir, "Icon.bmp"), Bmp(128));
            File.WriteAllBytes(Path.Combine(dir, "Icon.ico"), Ico(16, 24, 32, 48, 64, 256));
        }

        static void Chunk(Stream s, string type, byte[] data)
        {
            var len = new byte[4]; BigEndian(len, 0, (uint)data.Length); s.Write(len);
            var td = new byte[4 + data.Length];
            for (int i = 0; i < 4; i++) td[i] = (byte)type[i];
            Buffer.BlockCopy(data, 0, td, 4, data.Length);
            s.Write(td);
            var crc = new byte[4]; BigEndian(crc, 0, Crc32(td)); s.Write(crc);
        }

        static uint[] _crc;
        static uint Crc32(byte[] d)
        {
            if (_crc == null)
            {
                var t = new uint[256];
                for (uint n = 0; n < 256; n++) { uint c = n; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1; t[n] = c; }
                _crc = t;
            }
            uint crc = 0xFFFFFFFFu;
            foreach (var x in d) crc = _crc[(crc ^ x) & 0xFF] ^ (crc >> 8);
            return crc ^ 0xFFFFFFFFu;
        }

        static void BigEndian(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }
        static void Little(byte[] b, int o, uint v) { b[o] = (byte)v; b[o + 1] = (byte)(v >> 8); b[o + 2] = (byte)(v >> 16); b[o + 3] = (byte)(v >> 24); }
    }
}
