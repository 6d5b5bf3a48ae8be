using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>The stage record on the stage template's root node (tag "MAP"): movement box,
    /// height areas, spawn points and camera settings. Plain data; the templates fill it in.</summary>
    public sealed class MapInfo : Behaviour
    {
        public Color shadowColor = new Color(0f, 0f, 0f, 0.5f);
        public Vector3 p1SpawmPoint;
        public Vector3 p2SpawmPoint;
        public float limitMoveleft;
        public float limitMoveRight;
        public float limitMoveTop;
        public float limitMoveBottom;
        public float lowArea;
        public float highArea;
        public CAMARE_TYPE cameraType = CAMARE_TYPE.ORTHOGRAPHIC;
        public Vector3 cameraStartPoint;
        public float zoomOutFov;
        public float zoomInFov;
        public float cameraDepth;
        public float zoomInOrthographicSize;
        public float zoomOutOrthographicSize;
        public float cameraLimitTop;
        public float cameraLimitBottom;
        public float cameraLimitLeft;
        public float cameraLimitRight;

        /// <summary>Whether the stage asks for the orthographic controller; every other value means perspective.</summary>
        public bool UsesOrthographicCamera => cameraType == CAMARE_TYPE.ORTHOGRAPHIC;
    }
}
