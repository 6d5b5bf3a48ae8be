using System;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Platform
{
    public class StillFaceTests
    {
        /// <summary>Records what reaches the host: kept pictures, and shapes drawn live.</summary>
        sealed class Host : NullDraw
        {
            public readonly List<int> pictures = new List<int>();
            public int live;
            public override void Circle(Vector2 c, float r, Color col) => live++;
            public override void Picture(IStillPicture p, Color tint) { pictures.Add(p.Version); }
        }

        static readonly StillFace.Painter Disc = (ctx, size, a, state, o) =>
        {
            ctx.Circle(size * 0.5f + o, 10 + state, Color.White.WithAlpha(a));
            if (state == 2)
            {
                ctx.Blend = BlendMode.Additive;
                ctx.Glow(size * 0.5f, 40, Color.White);
                ctx.Blend = BlendMode.Alpha;
            }
        };

        [Fact]
        public void A_face_is_offered_as_a_picture_only_once_its_look_has_held_for_a_draw()
        {
            var face = new StillFace(Disc);
            var host = new Host();
            var size = new Vector2(40, 40);
            // a fade: every draw differs, so all of it is live
            for (int i = 1; i <= 5; i++) face.Draw(host, size, i * 0.2f);
            Assert.Empty(host.pictures);
            Assert.Equal(5, host.live);
            face.Draw(host, size, 1f);
            Assert.Single(host.pictures);
            int up = host.pictures[0];
            // pressed, held, released: the held state gets its own number, the released one its old one back
            face.Draw(host, size, 1f, 1); face.Draw(host, size, 1f, 1);
            face.Draw(host, size, 1f, 0); face.Draw(host, size, 1f, 0);
            Assert.Equal(new[] { up, host.pictures[1], up }, host.pictures.ToArray());
            Assert.NotEqual(up, host.pictures[1]);
            // a moved knob is another look; an invisible face draws nothing
            face.Draw(host, size, 1f, 0, new Vector2(3, 0)); face.Draw(host, size, 1f, 0, new Vector2(3, 0));
            Assert.DoesNotContain(host.pictures[^1], new[] { up, host.pictures[1] });
            int before = host.live + host.pictures.Count;
            face.Draw(host, size, 0f); face.Draw(host, size, 0f);
            Assert.Equal(before, host.live + host.pictures.Count);
        }

        [Fact]
        public void Forgetting_renumbers_every_state_so_a_copy_made_before_is_never_shown_again()
        {
            var face = new StillFace(Disc);
            var host = new Host();
            var seen = new HashSet<int>();
            // more states than a face remembers, then a reason of its own to look different
            for (int round = 0; round < 3; round++)
            {
                for (int s = 0; s < StillFace.MaxLooks + 3; s++)
                {
                    face.Draw(host, new Vector2(40, 40), 1f, s); face.Draw(host, new Vector2(40, 40), 1f, s);
                    Assert.True(seen.Add(host.pictures[^1]), "state " + s + " round " + round);
                }
                face.Forget();
            }
            Assert.DoesNotContain(-1, host.pictures);
        }

        [Fact]
        public void The_bounds_hold_everything_the_face_draws_glows_and_text_included()
        {
            var face = new StillFace((ctx, size, a, state, o) =>
            {
                ctx.Circle(new Vector2(20, 20), 10, Color.White);
                if (state == 1) ctx.Glow(new Vector2(20, 20), 40, Color.White);
                if (state == 2) ctx.Text("HOLD", new Vector2(100, 50), 20, Color.White, TextAlign.Right);
            });
            var host = new Host { charWidth = 0.5f };
            RectF At(int state) { face.Draw(host, new Vector2(40, 40), 1f, state); face.Draw(host, new Vector2(40, 40), 1f, state); return face.Bounds; }
            static bool Holds(RectF r, float x0, float y0, float x1, float y1) => r.x <= x0 && r.y <= y0 && r.xMax >= x1 && r.yMax >= y1;
            var plain = At(0);
            Assert.True(Holds(plain, 10, 10, 30, 30) && plain.width < 30, plain.ToString());
            Assert.True(Holds(At(1), -20, -20, 60, 60));
            // right-aligned: "HOLD" is 40 wide at this size and ends at x = 100
            Assert.True(Holds(At(2), 10, 10, 100, 70));
            Assert.True(At(2).xMax < 120f);
        }

        sealed class Pic : IStillPicture
        {
            public int Version { get; set; }
            public RectF Bounds { get; set; } = new RectF(0, 0, 30, 20);
            public RectF Seen => Bounds;
            public float Detail => 1f;
            public void DrawPicture(IDrawContext ctx, Color tint) { }
        }

        /// <summary>A frame of the host: faces made at its start, then the faces drawn.</summary>
        static void MakeAll(FaceAtlas atlas)
        {
            var list = atlas.toMake;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (!atlas.Allocate(s)) continue;
                if (atlas.NeedsClear(s.page)) atlas.Cleared(s.page);
                atlas.Made(s);
                atlas.Written(s.page);
            }
            atlas.DoneMaking();
        }

        [Fact]
        public void A_face_is_drawn_from_the_atlas_from_the_frame_after_the_one_that_made_it()
        {
            var atlas = new FaceAtlas(256);
            var p = new Pic();
            atlas.BeginFrame(1f, 0);
            Assert.Null(atlas.Request(p, 1, 1, 10.25f, 7f, out _, out _));    // asked for: live
            Assert.Single(atlas.toMake);
            atlas.BeginFrame(1f, 0.02);
            MakeAll(atlas);
            Assert.Null(atlas.Request(p, 1, 1, 10.25f, 7f, out _, out _));    // made this frame: not sampled yet
            atlas.BeginFrame(1f, 0.04);
            var s = atlas.Request(p, 1, 1, 10.25f, 7f, out float ox, out float oy);
            Assert.NotNull(s);
            // the pixels land where the live drawing would: a pixel of rim round the bounds, at the same fraction
            Assert.Equal((10f, 6f), (ox, oy));
            Assert.Equal(0.25f, s.fx);
            Assert.True(ox + s.qx <= 10.25f - 1 && ox + s.qx + s.w >= 40.25f + 1);
            // the whole-pixel shift to the atlas is even (ties in text placement round alike)
            Assert.Equal(0, (s.ax - s.qx) & 1);
            Assert.Equal(0, (s.ay - s.qy) & 1);
            // another place on the pixel grid, another scale, another state: each a face of its own
            Assert.Null(atlas.Request(p, 1, 1, 10.5f, 7f, out _, out _));
            Assert.Null(atlas.Request(p, 1.5f, 1.5f, 10.25f, 7f, out _, out _));
            p.Version = 1;
            Assert.Null(atlas.Request(p, 1, 1, 10.25f, 7f, out _, out _));
            Assert.Equal(3, atlas.toMake.Count);
        }

        [Fact]
        public void A_face_that_moved_on_before_it_was_made_is_left_and_asked_for_again()
        {
            var atlas = new FaceAtlas(256);
            var p = new Pic();
            atlas.BeginFrame(1f, 0);
            atlas.Request(p, 1, 1, 0, 0, out _, out _);
            p.Version = 5;
            atlas.BeginFrame(1f, 0.02);
            MakeAll(atlas);
            Assert.Equal(0, atlas.count);
            // too big for a slot: always live, never asked for
            var big = new Pic { Bounds = new RectF(0, 0, 200, 10) };
            Assert.Null(atlas.Request(big, 1, 1, 0, 0, out _, out _));
            Assert.Empty(atlas.toMake);
        }

        [Fact]
        public void A_new_scale_or_a_full_atlas_starts_over_and_a_quick_refill_draws_live_a_while()
        {
            var atlas = new FaceAtlas(200);    // sixteen faces of 40×40 fit (with rim, parity pixel and gap)
            var pics = new Pic[40];
            for (int i = 0; i < pics.Length; i++) pics[i] = new Pic { Bounds = new RectF(0, 0, 40, 40) };
            double t = 0;
            void Frame(int from, int to, float scale = 1f)
            {
                atlas.BeginFrame(scale, t += 0.02);
                MakeAll(atlas);
                for (int i = from; i < to; i++) atlas.Request(pics[i], 1, 1, 0, 0, out _, out _);
            }
            Frame(0, 4);
            Frame(0, 4);
            Assert.Equal(4, atlas.count);
            atlas.BeginFrame(2f, t += 0.02);               // the window was resized
            Assert.Equal(0, atlas.count);
            Assert.True(atlas.NeedsClear(0) && atlas.NeedsClear(1));
            Assert.Empty(atlas.toMake);
            int restarts = atlas.restarts;
            // the seventeenth starts over
            t += 10;
            for (int i = 0; i < 17; i++) Frame(i, i + 1);
            Frame(0, 0);
            Assert.Equal(restarts + 1, atlas.restarts);
            Assert.Equal(1, atlas.count);
            // full again at once: what is kept stays, and nothing more is asked for a while
            for (int i = 17; i < 34; i++) Frame(i, i + 1);
            Frame(0, 0);
            Assert.Equal(restarts + 1, atlas.restarts);
            Assert.Equal(16, atlas.count);
            Frame(34, 40);
            Assert.Empty(atlas.toMake);
            t += FaceAtlas.RefillSeconds + 1;
            Frame(34, 35);
            Assert.Single(atlas.toMake);
        }

        [Fact]
        public void Faces_made_once_the_HUD_has_settled_go_on_the_second_page_and_the_first_stays_drawn_meanwhile()
        {
            var atlas = new FaceAtlas(200);
            var rest = new Pic();
            var bar = new Pic();
            double t = 0;
            FaceAtlas.Slot Frame(Pic p) { atlas.BeginFrame(1f, t += 0.02); MakeAll(atlas); return atlas.Request(p, 1, 1, 0, 0, out _, out _); }
            Frame(rest); Frame(rest);
            Assert.NotNull(Frame(rest));
            t += FaceAtlas.SettleSeconds;
            // a hit: the bar's new state is made on the second page while the rest is still drawn from the first
            atlas.Request(bar, 1, 1, 0, 0, out _, out _);
            var kept = Frame(rest);
            Assert.NotNull(kept);
            Assert.Equal(0, kept.page);
            Assert.Null(atlas.Request(bar, 1, 1, 0, 0, out _, out _));
            var late = Frame(bar);
            Assert.Equal(1, late.page);
            // the second page full: everything starts over on the first
            t += 10;
            var more = new Pic[20];
            for (int i = 0; i < more.Length; i++) { more[i] = new Pic { Bounds = new RectF(0, 0, 40, 40) }; Frame(more[i]); }
            Assert.True(atlas.restarts >= 1);
            Assert.Equal(0, Frame(rest) == null ? 0 : 1);
            Frame(rest);
            Assert.Equal(0, Frame(rest).page);
        }

        [Fact]
        public void Packed_rectangles_stay_inside_and_never_overlap()
        {
            var packer = new ShelfPacker(300, 200);
            var rng = new Random(3);
            var placed = new List<(int x, int y, int w, int h)>();
            for (int i = 0; i < 200; i++)
            {
                int w = rng.Next(1, 90), h = rng.Next(1, 60);
                if (!packer.Add(w, h, out int x, out int y)) continue;
                Assert.True(x >= 0 && y >= 0 && x + w <= 300 && y + h <= 200);
                foreach (var r in placed) Assert.False(x < r.x + r.w && r.x < x + w && y < r.y + r.h && r.y < y + h, "overlap");
                placed.Add((x, y, w, h));
            }
            Assert.True(placed.Count > 10);
            Assert.False(packer.Add(301, 1, out _, out _));
            packer.Clear();
            Assert.True(packer.Add(300, 200, out int x0, out int y0) && x0 == 0 && y0 == 0);
        }
    }
}
