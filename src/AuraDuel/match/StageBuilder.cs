using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>Builds a stage's node tree: root with the stage record and tag "MAP", then its art.</summary>
    public static class StageBuilder
    {
        public static Node Build(string template)
        {
            var root = new Node(template) { tag = "MAP" };
            var m = root.AddComponent<MapInfo>();
            Configure(m, template);
            return root;
        }

        /// <summary>The stage record values of each stage.</summary>
        public static void Configure(MapInfo m, string template)
        {
            m.shadowColor = new Color(0.05f, 0.03f, 0.1f, 0.55f);
            m.limitMoveleft = -1050; m.limitMoveRight = 1050; m.limitMoveTop = 620; m.limitMoveBottom = 0;
            m.lowArea = 60; m.highArea = 300;
            m.p1SpawmPoint = new Vector3(-160, 35, 0); m.p2SpawmPoint = new Vector3(160, 35, 0);
            m.cameraType = CAMARE_TYPE.ORTHOGRAPHIC;
            m.cameraStartPoint = new Vector3(0, 150, -10);
            m.zoomInOrthographicSize = 170; m.zoomOutOrthographicSize = 300;
            m.cameraDepth = 500; m.zoomInFov = 37.6f; m.zoomOutFov = 61.9f;
            m.cameraLimitLeft = -1150; m.cameraLimitRight = 1150; m.cameraLimitBottom = -70; m.cameraLimitTop = 820;
        }
    }
}
