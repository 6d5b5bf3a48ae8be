#nullable enable
using System;
using System.Numerics;

namespace AuraDuel.Platform
{
    /// <summary>
    /// The rim of a triangle list: the edges no other edge of the list runs along (either way round, their
    /// ends within <see cref="Slack"/> of each other; a mesh whose corners are computed per triangle lands
    /// shared corners a rounding apart). Edges are looked up by where they start across, not compared pair
    /// by pair: a rounded bar's outline is hundreds of edges. Nothing is allocated past the first use.
    /// </summary>
    public sealed class MeshRim
    {
        public const float Slack = 0.05f;
        // wider than Slack: two starts within Slack of each other differ by less than this across
        const float SlackX = 0.06f;

        Vector2[] _a = Array.Empty<Vector2>(), _b = Array.Empty<Vector2>();
        float[] _key = Array.Empty<float>();   // the edges' start x, sorted, and their edges
        int[] _edge = Array.Empty<int>();
        int _count;

        /// <summary>Starts a list of <paramref name="m"/> edges (a triangle list's: edge e from its corner e to the
        /// next corner of the same triangle).</summary>
        public void Start(int m)
        {
            if (_a.Length < m)
            {
                _a = new Vector2[m]; _b = new Vector2[m];
                _key = new float[m]; _edge = new int[m];
            }
            _count = 0;
        }

        /// <summary>Edge <paramref name="e"/> (edges are set in order 0, 1, ...) runs from a to b.</summary>
        public void Set(int e, Vector2 a, Vector2 b)
        {
            _a[e] = a; _b[e] = b;
            // a corner that is not a number is near nothing
            if (float.IsFinite(a.X)) { _key[_count] = a.X; _edge[_count++] = e; }
        }

        /// <summary>After the last <see cref="Set"/>.</summary>
        public void Index() => Array.Sort(_key, _edge, 0, _count);

        /// <summary>True for a rim edge: it has a length and no other edge runs along it.</summary>
        public bool IsRim(int e)
        {
            var a = _a[e]; var c = _b[e];
            return !Near(a, c) && !Runs(e, c, a) && !Runs(e, a, c);
        }

        public static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < Slack * Slack;

        /// <summary>Some edge other than <paramref name="e"/> runs from near <paramref name="p"/> to near <paramref name="q"/>.</summary>
        bool Runs(int e, Vector2 p, Vector2 q)
        {
            if (!float.IsFinite(p.X)) return false;
            // the x differences grow with the key, so those within SlackX are one run of the sorted keys
            int lo = 0, hi = _count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (_key[mid] - p.X < -SlackX) lo = mid + 1; else hi = mid;
            }
            for (int k = lo; k < _count && _key[k] - p.X <= SlackX; k++)
            {
                int f = _edge[k];
                if (f != e && Near(_a[f], p) && Near(_b[f], q)) return true;
            }
            return false;
        }
    }
}
