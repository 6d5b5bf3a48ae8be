/*
 * Drives the fight cameras with hand-placed fighters and checks where they end up after a number
 * of Engine.Step calls. The orthographic tests share Rig, which builds a stage, a camera rig and
 * two targets; the perspective test builds its own stage with a depth and view angles. Between
 * them they cover zoom choice, stage limits, movement per frame, following a single target and
 * shaking. Some tests set Time.timeScale to zero to tell apart what runs on scaled time and what
 * does not.
 */
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Match
{
    public class CameraTests : WorldTest
    {
        MapInfo _map;
        Node _p1, _p2;

        /// <summary>
        /// Builds the smallest scene the orthographic controller works with. The tagged map and the
        /// lens child with its shake and view exist before SetCameraTarget runs, and the two
        /// fighters are handed over last. The default limits are wide enough to keep the stage
        /// edges out of the way; a test about limits passes its own.
        /// </summary>
        OrthographicCameraControl Rig(float left = -2000, float right = 2000, float bottom = -500, float top = 2000)
        {
            var mapNode = Node.Create("STAGE");
            mapNode.tag = "MAP";
            _map = mapNode.AddComponent<MapInfo>();
            _map.cameraStartPoint = new Vector3(0, 150, -10);
            _map.zoomInOrthographicSize = 170; _map.zoomOutOrthographicSize = 300;
            _map.cameraLimitLeft = left; _map.cameraLimitRight = right; _map.cameraLimitBottom = bottom; _map.cameraLimitTop = top;
            var rig = Node.Create("RIG");
            rig.tag = "INGAME_CAM";
            var lens = Node.Create("LENS", rig);
            lens.AddComponent<CameraShake>();
            lens.AddComponent<CameraView>();
            var cam = rig.AddComponent<OrthographicCameraControl>();
            cam.SetCameraTarget();
            _p1 = Node.Create("P1"); _p2 = Node.Create("P2");
            cam.SetP1Target(_p1); cam.SetP2Target(_p2);
            return cam;
        }

        /// <summary>
        /// The cases sit close to the switch on both sides: 503 + 100 = 603 still fits into 604.4,
        /// while 506 + 100 = 606 does not.
        /// </summary>
        [Theory]
        [InlineData(400f, false)]   // 400 + 100 < 2 × 170 × 16/9 ≈ 604: both fit at the close zoom
        [InlineData(503f, false)]
        [InlineData(506f, true)]    // 506 + 100 > 604.4: the fighters no longer fit
        [InlineData(900f, true)]
        public void Fighters_apart_switch_to_the_zoom_out_size(float apart, bool zoomOut)
        {
            var cam = Rig();
            Assert.True(cam.isInitDone);
            _p1.position = new Vector3(-apart / 2, 40, 0);
            _p2.position = new Vector3(apart / 2, 40, 0);
            // One step is enough here because the target size is checked, not the size the lens
            // has reached.
            Engine.Step();
            Assert.Equal(zoomOut ? 300f : 170f, cam.targetOrthographicSize);
        }

        [Fact]
        public void Narrow_limits_keep_the_right_and_top_edges_on_the_limits()
        {
            // The limits span 200 by 200, but a half height of 170 shows 340 by about 604, so the
            // view cannot stay inside on all sides. With that size the rig settles near X = 100 -
            // 302.2 = -202.2 and Y = 200 - 170 = 30, and the left and bottom edges spill over.
            var cam = Rig(left: -100, right: 100, bottom: 0, top: 200);
            _p1.position = new Vector3(-20, 40, 0); _p2.position = new Vector3(20, 40, 0);
            // The rig moves by a limited step per frame, so it gets 200 frames to come to rest
            // before its edges are measured.
            for (int i = 0; i < 200; i++) Engine.Step();
            float h = cam.mainCamera.orthographicSize, w = h * cam.screenRaito;
            var p = cam.node.position;
            Assert.Equal(100f, p.X + w, 2);
            Assert.Equal(200f, p.Y + h, 2);
            Assert.Equal(p.X, Camera2D.position.X, 3);   // the renderer's camera follows the rig
            Assert.Equal(h, Camera2D.halfHeight, 3);
        }

        [Fact]
        public void Framing_moves_by_a_bounded_step_each_frame_even_while_time_stands_still()
        {
            var cam = Rig();
            _p1.position = new Vector3(1000, 40, 0); _p2.position = new Vector3(1100, 40, 0);
            Time.timeScale = 0f;
            var before = cam.node.position;
            Engine.Step();
            // The fighters' midpoint is at X = 1050, far beyond one step, so the move has the full
            // length of 30 even with the time scale at zero.
            Assert.Equal(30f, (cam.node.position - before).Length(), 3);
            Assert.Equal(170f, cam.mainCamera.orthographicSize);   // the size interpolates with scaled time
        }

        [Fact]
        public void One_target_mode_follows_it_and_show_all_returns()
        {
            var cam = Rig();
            _p1.position = new Vector3(-50, 40, 0); _p2.position = new Vector3(50, 40, 0);
            var t = Node.Create("T"); t.position = new Vector3(400, 120, 0);
            cam.ShowTarget(t);
            for (int i = 0; i < 60; i++) Engine.Step();
            Assert.Equal(400f, cam.node.position.X, 2);
            // Compared at zero decimals, since the size is still closing in on 70 by
            // interpolation.
            Assert.Equal(70f, cam.mainCamera.orthographicSize, 0);
            cam.ShowAll();
            for (int i = 0; i < 60; i++) Engine.Step();
            // Back to the midpoint of the fighters at -50 and 50, with the single target
            // forgotten.
            Assert.Equal(0f, cam.node.position.X, 2);
            Assert.Null(cam.cacheTarget);
        }

        [Fact]
        public void Shakes_restart_keep_going_per_side_and_freeze_at_time_scale_zero()
        {
            var cam = Rig();
            var shake = cam.shake;
            cam.ShakeShort();
            Engine.Step(); Engine.Step();
            Assert.True(shake.shakeAmount < 1f);
            // A new shake begins while the short one is fading. The amount reads exactly 2, so it
            // replaces what was left instead of adding to it.
            cam.Shake();
            Assert.Equal(2f, shake.shakeAmount);
            Assert.Equal(0.15f, shake.shakeHardDuration);
            for (int i = 0; i < 10; i++) Engine.Step();
            Assert.Equal(Vector3.Zero, shake.node.localPosition);     // settled

            // Both sides hold the shake on. Releasing BLUE must not stop it while RED still holds,
            // and only after RED lets go do the offset and the rotation return to zero.
            cam.KeepShake(TEAM.BLUE, true); cam.KeepShake(TEAM.RED, true);
            cam.KeepShake(TEAM.BLUE, false);
            Engine.Step();
            Assert.NotEqual(Vector3.Zero, shake.node.localPosition);
            Time.timeScale = 0f;
            var frozen = shake.node.localPosition;
            Engine.Step();
            Assert.Equal(frozen, shake.node.localPosition);
            Time.timeScale = 1f;
            cam.KeepShake(TEAM.RED, false);
            Engine.Step();
            Assert.Equal(Vector3.Zero, shake.node.localPosition);
            Assert.Equal(0f, shake.node.localRotation);
        }

        [Fact]
        public void Perspective_controller_frames_by_view_angle_at_the_stage_depth()
        {
            var mapNode = Node.Create("STAGE");
            mapNode.tag = "MAP";
            var m = mapNode.AddComponent<MapInfo>();
            m.cameraType = CAMARE_TYPE.PERSPECTIVE;
            m.cameraStartPoint = new Vector3(0, 150, -10);
            m.cameraDepth = 500; m.zoomInFov = 37.6f; m.zoomOutFov = 61.9f;
            m.cameraLimitLeft = -2000; m.cameraLimitRight = 2000; m.cameraLimitBottom = -500; m.cameraLimitTop = 2000;
            var rig = Node.Create("RIG");
            Node.Create("LENS", rig).AddComponent<CameraView>();
            var cam = rig.AddComponent<PerspectiveCameraControl>();
            cam.SetCameraTarget();
            Assert.Equal(-500f, rig.position.Z);
            // Half the visible height at the stage plane is depth times the tangent of half the
            // view angle: 500 × tan(18.8°) ≈ 170.2. That is nearly the close size of 170 used by
            // the orthographic rig.
            float half = 500f * System.MathF.Tan(37.6f * 0.5f * CameraControl.DEG2RAD);
            Assert.Equal(2f * half, cam.minCamHeight, 3);
            Assert.Equal(half, Camera2D.halfHeight, 2);
            var p1 = Node.Create("P1"); var p2 = Node.Create("P2");
            cam.SetP1Target(p1); cam.SetP2Target(p2);
            p1.position = new Vector3(-600, 40, 0); p2.position = new Vector3(600, 40, 0);
            Engine.Step();
            // The fighters are 1200 apart, while the close angle shows only about 605 across at
            // 16:9, so the wide angle is chosen. The target keeps the depth of -500 and does not
            // take the -10 of the start point.
            Assert.Equal(61.9f, cam.targetFOV);
            Assert.Equal(-500f, cam.targetPosition.Z);
        }
    }
}
