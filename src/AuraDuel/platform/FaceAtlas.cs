#nullable enable
using System;
using System.Collections.Generic;

namespace AuraDuel.Platform
{
    /// <summary>
    /// The book-keeping of a host's atlas of kept screen faces (<see cref="StillFace"/>): which state of
    /// which face is kept where, at what pixel size and sub-pixel place; which are still to be made; when
    /// to start over. A face is made between frames, after the frame that first asked for it, and no face
    /// is drawn from a page in a frame whose start drew into that page (a software renderer would wait for
    /// that drawing to finish before sampling). Until then faces are drawn live.
    /// Two pages: the faces made in the first seconds (the HUD at rest) go on the first, the ones made
    /// later (a bar after a hit, a button's first press) on the second, so a frame that makes a face
    /// still draws the rest of the HUD from the first page.
    /// </summary>
    public sealed class FaceAtlas
    {
        internal readonly struct Key : IEquatable<Key>
        {
            public readonly IStillPicture picture;
            public readonly int version;
            public readonly float sx, sy, fx, fy;
            public Key(IStillPicture p, int v, float sx, float sy, float fx, float fy) { picture = p; version = v; this.sx = sx; this.sy = sy; this.fx = fx; this.fy = fy; }
            public bool Equals(Key o) => ReferenceEquals(picture, o.picture) && version == o.version && sx == o.sx && sy == o.sy && fx == o.fx && fy == o.fy;
            public override bool Equals(object? o) => o is Key k && Equals(k);
            public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(picture), version, sx, fx, fy);
        }

        /// <summary>One kept state of a face.</summary>
        public sealed class Slot
        {
            internal Key key;
            public IStillPicture picture => key.picture;
            public int version => key.version;
            /// <summary>Target pixels per unit, and the fraction of a pixel the face's origin sits at.</summary>
            public float sx => key.sx;
            public float sy => key.sy;
            public float fx => key.fx;
            public float fy => key.fy;
            /// <summary>The face's pixels relative to its origin's whole pixel, with a pixel of rim.</summary>
            public int qx, qy, w, h;
            /// <summary>The page and where on it.</summary>
            public int page, ax, ay;
            public bool made;
            public long lastUsed;
        }

        public const int Pages = 2;
        /// <summary>Side of each square page in pixels; faces bigger than half of it are drawn live.</summary>
        public readonly int size;
        public readonly int maxSide;
        /// <summary>Faces made per frame at most; the rest wait.</summary>
        public const int MaxPerFrame = 48;
        /// <summary>Full again this soon after starting over: more states are in use than fit, so new ones stay live this long.</summary>
        public const double RefillSeconds = 2;
        /// <summary>How long after its first face the first page takes new ones.</summary>
        public const double SettleSeconds = 4;

        readonly Dictionary<Key, Slot> _slots = new Dictionary<Key, Slot>(512);
        // slots are reused: a face made mid-fight allocates nothing
        readonly Stack<Slot> _free = new Stack<Slot>(512);
        readonly List<Slot> _toMake = new List<Slot>(MaxPerFrame);
        readonly ShelfPacker[] _packers = new ShelfPacker[Pages];
        readonly long[] _writtenFrame = new long[Pages];
        readonly bool[] _needsClear = new bool[Pages];
        long _frame;
        float _scale = float.NaN;
        double _restartedAt = double.NegativeInfinity, _pausedUntil = double.NegativeInfinity, _firstAt = double.NaN, _now;

        public FaceAtlas(int size)
        {
            this.size = size;
            maxSide = size / 2;
            for (int i = 0; i < Pages; i++) { _packers[i] = new ShelfPacker(size, size); _writtenFrame[i] = -1; _needsClear[i] = true; }
            for (int i = 0; i < 256; i++) _free.Push(new Slot());
        }

        public int count => _slots.Count;
        public int restarts { get; private set; }
        /// <summary>Frames that drew into a page.</summary>
        public int writes { get; private set; }
        /// <summary>True after a restart: the whole page must be cleared before the next face is drawn into it.</summary>
        public bool NeedsClear(int page) => _needsClear[page];
        /// <summary>The faces to make before this frame is drawn.</summary>
        public List<Slot> toMake => _toMake;
        /// <summary>True when faces may be drawn from this page this frame.</summary>
        public bool Sampling(int page) => _writtenFrame[page] != _frame;

        /// <summary>Starts a frame drawn at this target scale (a new scale starts over: every face's pixels change).</summary>
        public void BeginFrame(float targetScale, double nowSeconds)
        {
            _frame++;
            _now = nowSeconds;
            if (_scale != targetScale) { _scale = targetScale; if (_slots.Count > 0 || _toMake.Count > 0) Restart(); }
        }

        /// <summary>
        /// A face drawn through a pixel mapping of scale (sx, sy) and translation (tx, ty). Returns the slot
        /// to draw when a kept copy can be drawn now (its top-left pixel at (ox + qx, oy + qy)); null: draw
        /// the face live (it is asked for, when it can be kept).
        /// </summary>
        public Slot? Request(IStillPicture p, float sx, float sy, float tx, float ty, out float ox, out float oy)
        {
            // whole pixels in steps of two: text lands on the nearest pixel, ties to even, and a face moved by
            // an even number of pixels rounds its ties the same way as drawn live
            ox = 2f * MathF.Floor(tx * 0.5f); oy = 2f * MathF.Floor(ty * 0.5f);
            int v = p.Version;
            if (v < 0 || sx <= 0f || sy <= 0f) return null;
            var key = new Key(p, v, sx, sy, tx - ox, ty - oy);
            if (!_slots.TryGetValue(key, out var s))
            {
                if (_toMake.Count >= MaxPerFrame || _now < _pausedUntil) return null;
                s = Place(key);
                if (s == null) return null;
                _slots.Add(key, s);
                _toMake.Add(s);
                return null;
            }
            s.lastUsed = _frame;
            return s.made && Sampling(s.page) ? s : null;
        }

        Slot? Place(in Key key)
        {
            var b = key.picture.Bounds;
            if (!(b.width > 0f && b.height > 0f)) return null;
            int qx = (int)MathF.Floor(b.x * key.sx + key.fx) - 1, qy = (int)MathF.Floor(b.y * key.sy + key.fy) - 1;
            int w = (int)MathF.Ceiling(b.xMax * key.sx + key.fx) + 1 - qx, h = (int)MathF.Ceiling(b.yMax * key.sy + key.fy) + 1 - qy;
            if (w > maxSide || h > maxSide) return null;
            var s = _free.Count > 0 ? _free.Pop() : new Slot();
            s.key = key; s.qx = qx; s.qy = qy; s.w = w; s.h = h; s.page = s.ax = s.ay = 0; s.made = false; s.lastUsed = 0;
            return s;
        }

        /// <summary>
        /// Finds room for a face about to be made. False: leave it (it moved on to another state since it
        /// asked, or there is no room). When the page it goes on is full, everything starts over once
        /// (the faces then in use are made again on the first page), unless it filled up again quickly.
        /// </summary>
        public bool Allocate(Slot s)
        {
            if (s.key.picture.Version != s.key.version) { Drop(s); return false; }
            if (double.IsNaN(_firstAt)) _firstAt = _now;
            // a restart while making drops the slots asked for before it: those that get room are listed again
            if (Pack(s)) { _slots[s.key] = s; return true; }
            if (_now - _restartedAt < RefillSeconds) { _pausedUntil = _now + RefillSeconds; Drop(s); return false; }
            _slots.Remove(s.key);
            Restart(keepMaking: true);
            _firstAt = _now;
            if (!Pack(s)) { Free(s); return false; }
            _slots[s.key] = s;
            return true;
        }

        /// <summary>Room for the face at a corner of the same parity as its own pixel offset (see <see cref="Request"/>).</summary>
        bool Pack(Slot s)
        {
            s.page = _now - _firstAt < SettleSeconds ? 0 : 1;
            if (!_packers[s.page].Add(s.w + 1, s.h + 1, out s.ax, out s.ay)) return false;
            s.ax += (s.ax - s.qx) & 1; s.ay += (s.ay - s.qy) & 1;
            return true;
        }

        /// <summary>The face was drawn into its page: kept from the next frame on.</summary>
        public void Made(Slot s) { s.made = true; s.lastUsed = _frame; }

        /// <summary>The host drew into this page this frame.</summary>
        public void Written(int page) { if (_writtenFrame[page] != _frame) { _writtenFrame[page] = _frame; writes++; } }

        /// <summary>The faces asked for were made (or left).</summary>
        public void DoneMaking() => _toMake.Clear();

        /// <summary>The host cleared the whole page.</summary>
        public void Cleared(int page) => _needsClear[page] = false;

        /// <summary>Forgets every face (lost device contents, new scale, a full atlas): they are made again as they are drawn.</summary>
        public void Restart(bool keepMaking = false)
        {
            // the slots still to be made stay theirs; every other one is free again
            foreach (var s in _slots.Values) if (!keepMaking || !_toMake.Contains(s)) Free(s);
            _slots.Clear();
            if (!keepMaking) { foreach (var s in _toMake) if (!_free.Contains(s)) Free(s); _toMake.Clear(); }
            for (int i = 0; i < Pages; i++) { _packers[i].Clear(); _needsClear[i] = true; }
            _firstAt = double.NaN;
            restarts++;
            _restartedAt = _now;
        }

        /// <summary>Nothing will be made (pictures are not kept): what was asked for is forgotten.</summary>
        public void DropRequests()
        {
            foreach (var s in _toMake) Drop(s);
            _toMake.Clear();
        }

        void Drop(Slot s) { _slots.Remove(s.key); Free(s); }

        void Free(Slot s) { s.key = default; s.made = false; _free.Push(s); }
    }

    /// <summary>Packs rectangles into rows (shelves); nothing is freed, the packer is cleared as a whole.</summary>
    public sealed class ShelfPacker
    {
        readonly int _w, _h;
        // a pixel between neighbours, so filtering at a slot's edge never reads the next one
        const int Gap = 1;
        readonly List<(int y, int h, int x)> _shelves = new List<(int, int, int)>(64);
        int _top;

        public ShelfPacker(int width, int height) { _w = width; _h = height; }

        public void Clear() { _shelves.Clear(); _top = 0; }

        public bool Add(int w, int h, out int x, out int y)
        {
            x = y = 0;
            if (w <= 0 || h <= 0 || w > _w || h > _h) return false;
            // the lowest shelf it fits, not much taller than it; else a new shelf; else any shelf with room
            int best = -1, any = -1;
            for (int i = 0; i < _shelves.Count; i++)
            {
                var s = _shelves[i];
                if (s.h < h || s.x + w > _w) continue;
                if (any < 0 || s.h < _shelves[any].h) any = i;
                if (s.h <= h + h / 2 + 4 && (best < 0 || s.h < _shelves[best].h)) best = i;
            }
            if (best < 0 && _top + h <= _h)
            {
                _shelves.Add((_top, h, 0));
                best = _shelves.Count - 1;
                _top += h + Gap;
            }
            if (best < 0) best = any;
            if (best < 0) return false;
            var sh = _shelves[best];
            x = sh.x; y = sh.y;
            _shelves[best] = (sh.y, sh.h, sh.x + w + Gap);
            return true;
        }
    }
}
