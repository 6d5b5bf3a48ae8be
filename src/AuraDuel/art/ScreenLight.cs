using System;
using AuraDuel.Platform;

namespace AuraDuel.Art
{
    /// <summary>Light that fills the whole view: impact frames of heavy hits, the glare of beams and explosions.</summary>
    public static class ScreenLight
    {
        /// <summary>The world rectangle the camera shows now, a little larger (shake).</summary>
        public static RectF View()
        {
            float hh = Camera2D.halfHeight * 1.1f, hw = hh * (Camera2D.VirtualWidth / Camera2D.VirtualHeight);
            var c = Camera2D.position + Camera2D.shakeOffset;
            return new RectF(c.X - hw, c.Y - hh, hw * 2f, hh * 2f);
        }

        /// <summary>Adds a wash of light over the view (world pass).</summary>
        public static void Flood(IDrawContext ctx, Color c, float amount)
        {
            amount *= AuraDuel.Progress.Settings.flashIntensity;   // the flash-intensity setting dims every wash
            if (amount <= 0.003f) return;
            var prevT = ctx.Transform; var prevB = ctx.Blend;
            ctx.Transform = System.Numerics.Matrix3x2.Identity;
            ctx.Blend = BlendMode.Additive;
            ctx.Rect(View(), c.WithAlpha(Math.Min(1f, c.a * amount)));
            ctx.Transform = prevT; ctx.Blend = prevB;
        }

        /// <summary>
        /// An impact frame over u = 0..1 of its window: a white flash, then a frame of deep contrast
        /// (the scenery darkened under the spark), then the light falls away.
        /// </summary>
        public static void ImpactFrame(IDrawContext ctx, float u, Color flash, Color shade)
        {
            float k = AuraDuel.Progress.Settings.flashIntensity;   // flashes and the dark frame alike: both strobe
            if (k <= 0.003f) return;
            flash.a *= k; shade.a *= k;
            var v = View();
            if (u < 0.3f)
            {
                ctx.Blend = BlendMode.Additive;
                ctx.Rect(v, flash.WithAlpha(flash.a * (1f - u * 1.5f)));
            }
            else if (u < 0.55f)
            {
                ctx.Blend = BlendMode.Alpha;
                ctx.Rect(v, shade.WithAlpha(shade.a));
            }
            else
            {
                ctx.Blend = BlendMode.Additive;
                ctx.Rect(v, flash.WithAlpha(flash.a * 0.35f * (1f - u) / 0.45f));
            }
        }
    }
}
