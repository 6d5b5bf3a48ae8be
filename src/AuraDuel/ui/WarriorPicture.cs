using System;
using System.Numerics;
using AuraDuel.Art;
using AuraDuel.Platform;

namespace AuraDuel.UI
{
    /// <summary>Large warrior pictures for the menus, drawn from the fighters' own puppets.</summary>
    public static class WarriorPicture
    {
        static readonly Vector2[] _tongue = new Vector2[3];

        /// <summary>A still picture of a warrior (the victory pose): the backdrop's default atlas.</summary>
        public static Sprite Of(string fighterName)
        {
            if (string.IsNullOrEmpty(fighterName)) return default;
            return new Sprite(FighterArt.SourceOf(fighterName), PoseLibrary.IndexOf("WIN"), 0.25f);
        }

        /// <summary>Puts a warrior's avatar into an image: the pack's picture when there is one (the sprite
        /// atlas manager's by default), else the warrior's own puppet standing whole inside the image, idle
        /// unless a pose is named. Empty (and false) for an unknown name.</summary>
        public static bool SetAvatar(Image img, string fighterName, Func<string, Sprite> pack = null, string pose = null)
        {
            pack ??= n => SpriteAtlasManager.IsAlive ? SpriteAtlasManager.I.GetAvatar(n) : default;
            var pic = string.IsNullOrEmpty(fighterName) ? default : pack(fighterName);
            if (pic.IsEmpty && !string.IsNullOrEmpty(fighterName) && Looks.Has(fighterName))
            {
                // measured: the idle pose stands about 76 units tall above its origin at the feet
                int p = pose == null ? PoseLibrary.IdleIndex : PoseLibrary.IndexOf(pose);
                pic = new Sprite(FighterArt.SourceOf(fighterName), p, 0.25f);
                var size = img.rectTransform.sizeDelta;
                float k = MathF.Min(size.X, size.Y) / 95f;
                img.spriteScale = new Vector2(k, -k);
                img.spritePivot = new Vector2(0.5f, 0.5f + 38f / 95f);
            }
            else { img.spriteScale = Vector2.One; img.spritePivot = new Vector2(0.5f, 0.5f); }
            img.sprite = pic;
            return !pic.IsEmpty;
        }

        /// <summary>Draws an animated warrior with its aura, feet at (0.5, 0.96) of the rectangle.</summary>
        public static void DrawAnimated(IDrawContext ctx, Vector2 size, float alpha, PuppetSource src, int pose, float loopSeconds, float scale)
        {
            float t = Time.realtimeSinceStartup;
            var m = ctx.Transform;
            var feet = new Vector2(size.X * 0.5f, size.Y * 0.96f);
            var aura = src.look.aura;
            // ground shadow, then the aura: a soft column of light with flickering tongues
            ctx.Transform = Matrix3x2.CreateScale(1f, 0.22f) * Matrix3x2.CreateTranslation(feet) * m;
            ctx.Circle(Vector2.Zero, 30 * scale, new Color(0, 0, 0, 0.45f * alpha));
            ctx.Transform = m;
            ctx.Blend = BlendMode.Additive;
            ctx.Glow(feet, 40 * scale, aura.WithAlpha(0.35f * alpha));
            var chest = feet + new Vector2(0, -44 * scale);
            ctx.Glow(chest, 62 * scale, aura.WithAlpha(0.55f * alpha));
            for (int i = 0; i < 11; i++)
            {
                float ph = t * 2.6f + i * 0.9f;
                float x = (i - 5) * 5.2f * scale + MathF.Sin(ph * 1.3f) * 2.5f * scale;
                float h = (0.6f + 0.4f * MathF.Abs(MathF.Sin(ph))) * (78 - MathF.Abs(i - 5) * 7) * scale;
                var b = feet + new Vector2(x, 2 * scale);
                _tongue[0] = b + new Vector2(-5 * scale, 0);
                _tongue[1] = b + new Vector2(x * 0.25f + MathF.Sin(ph) * 4 * scale, -h);
                _tongue[2] = b + new Vector2(5 * scale, 0);
                ctx.Polygon(_tongue, aura.WithAlpha(0.16f * alpha));
            }
            ctx.Blend = BlendMode.Alpha;
            ctx.Transform = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(feet) * m;
            src.DrawFrame(ctx, pose, (t / loopSeconds) % 1f, new Color(1, 1, 1, alpha), null);
            ctx.Transform = m;
        }
    }
}
