/*
 * Moves and zooms a camera rig to keep two fighters in view on a stage, and adds shake on top. A
 * controller's SetCameraTarget must run before its first framing step, because it finds the lens,
 * shake node and stage record that UpdateOffset reads. Once both fighter nodes are set, Update
 * frames them and then steps the shake, while the lens pushes the result into the static Camera2D
 * in LateUpdate. The two controllers share the framing and clamping helpers and differ in what
 * they ease: orthographic size or field of view. ShowAll, ZoomCenter, ShowTarget and FocusTarget
 * only set fields that the next UpdateOffset acts on.
 */
using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>
    /// The fight camera lens: orthographic (half-height = size) or perspective (field of view at the
    /// depth of the rig). Sits on the shake node below the rig and hands its view to the renderer's
    /// <see cref="Camera2D"/>: the rig's position, the shake offset and the half-height on the fighters' plane.
    /// </summary>
    public sealed class CameraView : Behaviour
    {
        public bool orthographic = true;
        public float orthographicSize = 170f;
        public float fieldOfView = 40f;
        /// <summary>
        /// Copied by the perspective controller in SetCameraTarget, so a later change has no effect
        /// on framing until that runs again.
        /// </summary>
        public float aspect = Camera2D.VirtualWidth / Camera2D.VirtualHeight;

        /// <summary>Half the visible height on the plane z = 0.</summary>
        public float HalfHeight(float rigZ)
        {
            if (orthographic) return orthographicSize;
            // The rig sits at negative Z, so its absolute value is the distance to the fighters'
            // plane. At Z = -500 with a 40 degree field of view the half-height is 500 * tan(20°),
            // about 182.
            float d = MathF.Abs(rigZ);
            return d * MathF.Tan(fieldOfView * 0.5f * CameraControl.DEG2RAD);
        }

        protected internal override void LateUpdate() => Apply();

        /// <summary>Pushes the view to the renderer's camera.</summary>
        public void Apply()
        {
            var rig = node.parent ?? node;
            var p = rig.position;
            Camera2D.position = new Vector2(p.X, p.Y);
            // Without a parent the lens is its own rig; its local position is already in the view
            // position then, so it must not be counted again as shake.
            var s = rig == node ? Vector3.Zero : node.localPosition;
            Camera2D.shakeOffset = new Vector2(s.X, s.Y);
            float h = HalfHeight(p.Z);
            // A half-height of 1 or less, as from a rig at depth zero, is not passed on; the
            // renderer keeps the last usable one.
            if (h > 1f) Camera2D.halfHeight = h;
        }
    }

    /// <summary>Base of the two fight camera controllers; every mode operation is quiet here.</summary>
    public class CameraControl : Behaviour
    {
        public const float DEG2RAD = 0.017453292f;

        public CameraView mainCamera;
        public CameraShake shake;
        public Node m_Trans;
        public Node p1_Trans;
        public Node p2_Trans;
        public Node cacheTarget;
        public MapInfo mapInfo;
        public bool isInitDone;

        /// <summary>
        /// Readiness is worked out again from both nodes on each call, so the order of the two
        /// setters does not matter and passing null stops the framing.
        /// </summary>
        public void SetP1Target(Node n) { p1_Trans = n; isInitDone = p1_Trans != null && p2_Trans != null; }
        public void SetP2Target(Node n) { p2_Trans = n; isInitDone = p1_Trans != null && p2_Trans != null; }

        public virtual void SetCameraTarget() { }
        public virtual void UpdateOffset() { }
        // both kinds shake the same way: through the shake node below the rig
        public virtual void Shake() => shake?.Shake();
        public virtual void ShakeShort() => shake?.ShakeShort();
        public virtual void KeepShake(TEAM team, bool isKeep) => shake?.KeepShake(team, isKeep);
        public virtual void ShowAll() { }
        public virtual void ZoomCenter() { }
        public virtual void ShowTarget(Node newTarget) { }
        public virtual void FocusTarget(Node newTarget) { }

        // the rig's own frame callback, so framing and shake go on while the fight is paused
        protected internal override void Update()
        {
            if (!isInitDone) return;
            // A fighter node can be destroyed after set-up; the rig then holds still, and the
            // shake is not stepped either.
            if (p1_Trans == null || p2_Trans == null || p1_Trans.IsDestroyed || p2_Trans.IsDestroyed) return;
            UpdateOffset();
            shake?._Update();
        }

        /// <summary>Finds the lens, the shake and the stage record (shared set-up of both controllers).</summary>
        protected void FindParts()
        {
            m_Trans = node;
            mainCamera = node.GetComponentInChildren<CameraView>(true);
            // May stay null: the shake calls in this class use ?. and do nothing then, whereas a
            // missing lens or stage record throws below.
            shake = node.GetComponentInChildren<CameraShake>(true);
            var map = Node.FindWithTag("MAP");
            mapInfo = map?.GetComponent<MapInfo>();
            if (mapInfo == null) throw new DataError("STAGE", "MAP", "the fight has no stage record tagged MAP");
            if (mainCamera == null) throw new DataError("INGAME_CAM", "camera", "the camera rig has no camera");
        }

        /// <summary>Clamps a view centre to the stage's camera limits; the right and top limits win.</summary>
        public static void ClampToLimits(MapInfo m, float halfW, float halfH, ref float cx, ref float cy)
        {
            // Each limit is tested against the centre the line before may have moved. With limits
            // -400 and 400, a half-width of 500 and a centre of 0, the left test gives 100 and the
            // right test then gives -100.
            if (cx - halfW < m.cameraLimitLeft) cx = m.cameraLimitLeft + halfW;
            if (cx + halfW > m.cameraLimitRight) cx = m.cameraLimitRight - halfW;
            if (cy - halfH < m.cameraLimitBottom) cy = m.cameraLimitBottom + halfH;
            if (cy + halfH > m.cameraLimitTop) cy = m.cameraLimitTop - halfH;
        }

        /// <summary>True when the two fighters no longer fit the zoomed-in view (with its paddings).</summary>
        protected static bool NeedsZoomOut(float x1, float y1, float x2, float y2, float minHeight, float minWidth,
                                           float sidePad, float topPad, float bottomPad)
            => MathF.Abs(y1 - y2) + topPad + bottomPad > minHeight || MathF.Abs(x1 - x2) + 2f * sidePad > minWidth;

        /// <summary>Centre of a view of half-size (W, H) that keeps both fighters in, the first one first:
        /// the midpoint, pushed so fighter 1 stays inside the paddings (each controller has its own slack).</summary>
        protected static void FrameBoth(float x1, float y1, float x2, float y2, float W, float H,
                                        float sidePad, float sideSlack, bool sideInclusive, float topPad, float bottomPad,
                                        out float cx, out float cy)
        {
            // The midpoint is enough while both fighters fit. When they are too far apart, fighter
            // 1 is kept and fighter 2 may leave the view.
            cx = (x1 + x2) * 0.5f; cy = (y1 + y2) * 0.5f;
            float dx = MathF.Abs(x1 - cx);
            // The push leaves fighter 1 at sidePad - sideSlack from the edge. With x1 = 300, x2 =
            // -300, W = 250, padding 50 and slack 1, dx is 300 > 200, so cx = 300 - 250 + 49 = 99
            // and fighter 1 stands 49 from the right edge.
            if (sideInclusive ? dx >= W - sidePad : dx > W - sidePad)
                cx = x1 > x2 ? x1 - W + (sidePad - sideSlack) : x1 + W - (sidePad - sideSlack);
            // Only the edge on fighter 1's side is checked: the top when it is the higher one, the
            // bottom when it is lower or level.
            if (y1 > y2 && MathF.Abs(y1 - cy) > H - topPad) cy = y1 - H + (topPad - 1f);
            else if (y1 <= y2 && MathF.Abs(y1 - cy) > H - bottomPad) cy = y1 + H - (bottomPad - 1f);
        }

        /// <summary>Moves toward the target by at most <paramref name="maxStep"/> units (a per-frame bound).</summary>
        public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
        {
            var d = to - from;
            float len = d.Length();
            // Returning the target itself ends the move exactly, with no overshoot, and the zero
            // test keeps the division below from a zero length. From 0 to 100 with a step of 30
            // the stops are 30, 60, 90, 100.
            if (len <= maxStep || len == 0f) return to;
            return from + d / len * maxStep;
        }

        protected static float Lerp01(float a, float b, float t)
        {
            // Callers pass delta time times a speed, which can exceed 1: speed 50 over 1/30 s
            // gives 1.67. Capping it lands on the target instead of beyond it.
            if (t < 0f) t = 0f; else if (t > 1f) t = 1f;
            return a + (b - a) * t;
        }
    }

    /// <summary>Frames the fighters by orthographic size.</summary>
    public sealed class OrthographicCameraControl : CameraControl
    {
        public float targetOrthographicSize;
        /// <summary>
        /// Size aimed for when a single node is followed or zoomCenterOn is set; the stage's own
        /// zoom sizes apply otherwise.
        /// </summary>
        public float oneOrthographicSize;
        public Vector3 targetPosition;
        public float lerpSizeSpd = 7f;
        public float lerpDistanceSpd = 30f;
        public float minCamHeight;
        public float minCamWidth;
        public bool showAllTarget;
        /// <summary>
        /// Read only while showAllTarget is true: it fixes the zoom but still frames both fighters.
        /// </summary>
        public bool zoomCenterOn;
        public float screenRaito;
        public float SIZE_PADDING = 50f;
        public float TOP_PADDING = 50f;
        public float BOTTOM_PADDING = 50f;

        public override void SetCameraTarget()
        {
            FindParts();
            var m = mapInfo;
            m_Trans.position = m.cameraStartPoint;
            targetPosition = m.cameraStartPoint;
            targetOrthographicSize = m.zoomInOrthographicSize;
            oneOrthographicSize = m.zoomInOrthographicSize;
            mainCamera.orthographic = true;
            mainCamera.orthographicSize = m.zoomInOrthographicSize;
            screenRaito = Camera2D.VirtualWidth / Camera2D.VirtualHeight;
            showAllTarget = true;
            zoomCenterOn = false;
            // Full size of the zoomed-in view, the threshold for zooming out. A zoom-in size of
            // 170 gives a height of 340, so with paddings of 50 a vertical gap above 240 zooms
            // out.
            minCamHeight = 2f * m.zoomInOrthographicSize;
            minCamWidth = screenRaito * 2f * m.zoomInOrthographicSize;
            mainCamera.Apply();
        }

        public override void UpdateOffset()
        {
            var m = mapInfo;
            float dt = Time.deltaTime;
            float cx, cy;
            if (showAllTarget)
            {
                var p1 = p1_Trans.position; var p2 = p2_Trans.position;
                float x1 = p1.X, y1 = p1.Y, x2 = p2.X, y2 = p2.Y;
                if (zoomCenterOn) targetOrthographicSize = oneOrthographicSize;
                else if (NeedsZoomOut(x1, y1, x2, y2, minCamHeight, minCamWidth, SIZE_PADDING, TOP_PADDING, BOTTOM_PADDING))
                    targetOrthographicSize = m.zoomOutOrthographicSize;
                else targetOrthographicSize = m.zoomInOrthographicSize;
                // Framing below uses this eased size, not the target size, so paddings and stage
                // limits match what is visible during a zoom.
                float s = Lerp01(mainCamera.orthographicSize, targetOrthographicSize, dt * lerpSizeSpd);
                mainCamera.orthographicSize = s;
                float H = s, W = s * screenRaito;
                FrameBoth(x1, y1, x2, y2, W, H, SIZE_PADDING, 1f, false, TOP_PADDING, BOTTOM_PADDING, out cx, out cy);
                ClampToLimits(m, W, H, ref cx, ref cy);
            }
            else
            {
                float s = Lerp01(mainCamera.orthographicSize, oneOrthographicSize, dt * lerpSizeSpd);
                mainCamera.orthographicSize = s;
                // With no live node to follow, the rig's own position is the target, so the view
                // stays put apart from the clamp to the limits.
                var t = cacheTarget != null && !cacheTarget.IsDestroyed ? cacheTarget.position : m_Trans.position;
                cx = t.X; cy = t.Y;
                ClampToLimits(m, s * screenRaito, s, ref cx, ref cy);
            }
            targetPosition = new Vector3(cx, cy, m.cameraStartPoint.Z);
            // The step is per call and not scaled by delta time, so the rig can trail the clamped
            // target for several frames.
            m_Trans.position = MoveTowards(m_Trans.position, targetPosition, lerpDistanceSpd);
        }

        public override void ShowAll()
        {
            lerpSizeSpd = 7f; lerpDistanceSpd = 30f; showAllTarget = true; zoomCenterOn = false; cacheTarget = null;
        }

        public override void ZoomCenter()
        {
            // Leaves showAllTarget alone, so it does not by itself end the following of a single
            // node; ShowAll does that.
            lerpSizeSpd = 50f; lerpDistanceSpd = 80f; oneOrthographicSize = 70f; zoomCenterOn = true;
        }

        public override void ShowTarget(Node newTarget)
        {
            lerpSizeSpd = 50f; lerpDistanceSpd = 80f; oneOrthographicSize = 70f; showAllTarget = false; cacheTarget = newTarget;
        }

        public override void FocusTarget(Node newTarget)
        {
            // Keeps the current easing speeds, so the pace depends on which mode was set before.
            showAllTarget = false; oneOrthographicSize = mapInfo.zoomInOrthographicSize; cacheTarget = newTarget;
        }
    }

    /// <summary>Frames the fighters by field of view at the stage's camera depth.</summary>
    public sealed class PerspectiveCameraControl : CameraControl
    {
        public float targetFOV;
        public float oneFOV;
        public Vector3 targetPosition;
        public float lerpFOVSpd = 7f;
        public float lerpDistanceSpd = 50f;
        public float minCamHeight;
        public float minCamWidth;
        public bool showAllTarget;
        public bool zoomCenterOn;
        public float camAspect;
        public float SIZE_PADDING = 50f;
        public float TOP_PADDING = 50f;
        public float BOTTOM_PADDING = 50f;

        public override void SetCameraTarget()
        {
            FindParts();
            var m = mapInfo;
            float D = m.cameraDepth;
            // Depth goes in as negative Z, which puts the plane z = 0 exactly D in front of the
            // rig, the distance HalfHeight gets back.
            targetPosition = new Vector3(m.cameraStartPoint.X, m.cameraStartPoint.Y, -D);
            m_Trans.position = targetPosition;
            mainCamera.orthographic = false;
            mainCamera.fieldOfView = m.zoomInFov;
            targetFOV = m.zoomInFov;
            oneFOV = m.zoomInFov;
            camAspect = mainCamera.aspect;
            minCamHeight = 2f * D * MathF.Tan(m.zoomInFov * 0.5f * DEG2RAD);
            minCamWidth = minCamHeight * camAspect;
            showAllTarget = true;
            zoomCenterOn = false;
            mainCamera.Apply();
        }

        /// <summary>Half-size of the view on the fighters' plane at depth D for a field of view F (degrees).</summary>
        void HalfView(float D, float F, out float W, out float H)
        {
            float tan = MathF.Tan(F * 0.5f * DEG2RAD);
            // The width is cut by 20 in all, so sideways framing and clamping work with a view 10
            // narrower on each side. For D = 500, F = 40 and an aspect of 1.5, H is about 182 and
            // W about 263 instead of 273.
            H = D * tan; W = (2f * D * tan * camAspect - 20f) * 0.5f;
        }

        public override void UpdateOffset()
        {
            var m = mapInfo;
            float D = m.cameraDepth, dt = Time.deltaTime;
            float cx, cy;
            if (showAllTarget)
            {
                var p1 = p1_Trans.position; var p2 = p2_Trans.position;
                float x1 = p1.X, y1 = p1.Y, x2 = p2.X, y2 = p2.Y;
                if (zoomCenterOn) targetFOV = oneFOV;
                else if (NeedsZoomOut(x1, y1, x2, y2, minCamHeight, minCamWidth, SIZE_PADDING, TOP_PADDING, BOTTOM_PADDING))
                    targetFOV = m.zoomOutFov;
                else targetFOV = m.zoomInFov;
                float F = Lerp01(mainCamera.fieldOfView, targetFOV, dt * lerpFOVSpd);
                mainCamera.fieldOfView = F;
                HalfView(D, F, out float W, out float H);
                // Here the side push starts as soon as fighter 1 touches the padding, and leaves
                // it 45 from the edge of the narrowed view.
                FrameBoth(x1, y1, x2, y2, W, H, SIZE_PADDING, 5f, true, TOP_PADDING, BOTTOM_PADDING, out cx, out cy);
                ClampToLimits(m, W, H, ref cx, ref cy);
            }
            else
            {
                float F = Lerp01(mainCamera.fieldOfView, oneFOV, dt * lerpFOVSpd);
                mainCamera.fieldOfView = F;
                HalfView(D, F, out float W, out float H);
                // A missing or destroyed target falls back to the rig's own position, as losing
                // the node must not move the view.
                var t = cacheTarget != null && !cacheTarget.IsDestroyed ? cacheTarget.position : m_Trans.position;
                cx = t.X; cy = t.Y;
                ClampToLimits(m, W, H, ref cx, ref cy);
            }
            targetPosition = new Vector3(cx, cy, -D);
            m_Trans.position = MoveTowards(m_Trans.position, targetPosition, lerpDistanceSpd);
        }

        public override void ShowAll()
        {
            lerpFOVSpd = 7f; lerpDistanceSpd = 50f; showAllTarget = true; zoomCenterOn = false; cacheTarget = null;
        }

        public override void ZoomCenter()
        {
            lerpFOVSpd = 50f; lerpDistanceSpd = 80f; oneFOV = 60f; zoomCenterOn = true;
        }

        public override void ShowTarget(Node newTarget)
        {
            lerpFOVSpd = 50f; lerpDistanceSpd = 80f; oneFOV = 60f; showAllTarget = false; cacheTarget = newTarget;
        }

        public override void FocusTarget(Node newTarget)
        {
            showAllTarget = false; oneFOV = mapInfo.zoomInFov; cacheTarget = newTarget;
        }
    }

    /// <summary>Shakes its own node (below the rig) so the rig's framing and the shake add up.</summary>
    public sealed class CameraShake : Behaviour
    {
        public Node camTransform;
        public float shakeHardDuration;
        public float shakeAmount;
        public bool keepShakeP1;
        public bool keepShakeP2;
        public float maxShakeAmount = 2f;
        public float keepShakeAmount = 0.7f;
        public Vector3 originalPos;

        protected override void Awake() => camTransform = node;
        /// <summary>
        /// Taken as the rest position on enabling; each shake offset starts from it, so offsets do
        /// not pile up.
        /// </summary>
        protected override void OnEnable() => originalPos = node.localPosition;

        /// <summary>One step; called by the controller every frame.</summary>
        public void _Update()
        {
            // At time scale zero the node freezes at its current offset: no time is used up and no
            // random numbers are drawn.
            if (Time.timeScale == 0f) return;
            // A timed shake takes precedence over a kept one, which resumes when the time runs
            // out. Strength falls by 2 per second, so a full shake goes from 2 to about 1.7 over
            // its 0.15 s.
            if (shakeHardDuration > 0f)
            {
                Step(shakeAmount);
                shakeHardDuration -= Time.deltaTime;
                shakeAmount -= 2f * Time.deltaTime;
            }
            else if (keepShakeP1 || keepShakeP2) Step(keepShakeAmount);
            else
            {
                // With nothing left to shake, the node returns to rest; otherwise the last random
                // offset and tilt would remain.
                camTransform.localPosition = originalPos;
                shakeHardDuration = 0f;
                camTransform.localRotation = 0f;
            }
        }

        void Step(float amount)
        {
            amount *= AuraDuel.Progress.Settings.shakeIntensity;   // the draws stay the same, so a fight plays the same
            camTransform.localPosition = originalPos + InsideUnitSphere() * amount;
            camTransform.localRotation = Rng.value * amount;
        }

        static Vector3 InsideUnitSphere()
        {
            // rejection sampling: uniform inside the sphere, draws from the one seeded source
            for (int i = 0; i < 16; i++)
            {
                var v = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
            return Vector3.Zero;
        }

        /// <summary>
        /// Sets the timer and strength anew instead of adding to them, so a short shake also
        /// replaces a stronger one still running.
        /// </summary>
        public void Shake() { shakeHardDuration = 0.15f; shakeAmount = maxShakeAmount; }
        public void ShakeShort() { shakeHardDuration = 0.15f; shakeAmount = maxShakeAmount * 0.5f; }

        public void KeepShake(TEAM team, bool isKeep)
        {
            // Each side has its own flag, so one side letting go does not stop the other's shake;
            // a team other than these two changes nothing.
            if (team == TEAM.RED) keepShakeP2 = isKeep;
            else if (team == TEAM.BLUE) keepShakeP1 = isKeep;
        }
    }
}
