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

        static MapInfo _lit;
        // a new world starts in the menus' light, as a fresh process does
        static MapInfo() { Engine.OnReset(() => { _lit = null; Art.PuppetSource.rimLight = Art.PuppetSource.MenuRimLight; }); }

        /// <summary>Rims the fighters with this stage's back light while it stands.</summary>
        public void Light(Color rim) { Art.PuppetSource.rimLight = rim; _lit = this; }

        // the menus' warriors are drawn in their own light, not the last stage's
        protected override void OnDestroy()
        {
            if (_lit != this) return;
            _lit = null;
            Art.PuppetSource.rimLight = Art.PuppetSource.MenuRimLight;
        }
    }
}
