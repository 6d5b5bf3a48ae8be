using System.Collections;
using System.Collections.Generic;
using AuraDuel.Platform;

namespace AuraDuel.Core
{
    /// <summary>Base of every in-fight object. It has no per-frame hook of its own: IngameLogic
    /// updates it, in registration order, unless it is paused.</summary>
    public abstract class IngameObject : Behaviour
    {
        public bool canBePause = true;
        public bool needResume;
        public bool _isPause;

        public virtual void OnPauseGame(bool isPause) { _isPause = isPause; }
        public virtual void _OnEnable() { IngameLogic.I.RegisterUpdateableObject(this); }
        public virtual void _OnDisable() { if (IngameLogic.IsAlive) IngameLogic.I.DeregisterUpdateableObject(this); }
        public virtual void _Update(float dt) { }

        protected override void OnEnable() => _OnEnable();
        protected override void OnDisable() => _OnDisable();

        public void OnUpdate(float dt) { if (!_isPause) _Update(dt); }

        /// <summary>Applies the current pause flags (c: around a fighter, s: menu, sys: from the menu call).</summary>
        public void PauseGame(bool isCharacterPause, bool isSystemPause, bool isSystemCall)
        {
            if (isSystemPause)
            {
                if (isCharacterPause)
                {
                    if (_isPause) return;
                    needResume = true;
                    OnPauseGame(true);
                }
                else OnPauseGame(true);
            }
            else if (isCharacterPause)
            {
                if (!isSystemCall) { if (canBePause) OnPauseGame(true); }
                else if (needResume) { needResume = false; OnPauseGame(false); }
            }
            else OnPauseGame(false);
        }
    }

    /// <summary>The fight's central update list, its two pauses and slow motion.</summary>
    public sealed class IngameLogic : SingletonMono<IngameLogic>
    {
        public readonly List<IngameObject> _ingameObjects = new List<IngameObject>(512);   // room for a busy fight without growing mid-frame
        public bool isCharacterPause;
        public bool isSystemPause;

        public int Count => _ingameObjects.Count;

        public void RegisterUpdateableObject(IngameObject obj)
        {
            if (!_ingameObjects.Contains(obj)) _ingameObjects.Add(obj);
        }

        public void DeregisterUpdateableObject(IngameObject obj) => _ingameObjects.Remove(obj);

        public void MenuPauseGame(bool isPause)
        {
            isSystemPause = isPause;
            for (int i = 0; i < _ingameObjects.Count; i++) _ingameObjects[i].PauseGame(isCharacterPause, isSystemPause, true);
        }

        public void PauseAroundMe(bool isPause)
        {
            isCharacterPause = isPause;
            for (int i = 0; i < _ingameObjects.Count; i++) _ingameObjects[i].PauseGame(isCharacterPause, isSystemPause, false);
        }

        protected internal override void Update()
        {
            float dt = Time.deltaTime;
            // length read anew each step: objects added during the walk run this frame
            for (int i = 0; i < _ingameObjects.Count; i++)
            {
                var o = _ingameObjects[i];
                if (!o._isPause) o._Update(dt);
            }
        }

        /// <summary>A moment of slow motion on a heavy hit. Hits in a quick string overlap theirs, each
        /// ending at its own time.</summary>
        public void SlowFX()
        {
            SlowMotion s = null;
            for (int i = 0; i < _slow.Count && s == null; i++) if (!_slow[i].handle.IsRunning) s = _slow[i];
            if (s == null) _slow.Add(s = new SlowMotion());
            s.started = false;
            s.handle = StartCoroutine(s, "DoSlowFX");
        }

        // reused from hit to hit: a routine object per heavy hit would be garbage in every string. Each lasts
        // 0.1 s of real time, under five frames, so even a heavy hit on every frame overlaps at most six
        readonly List<SlowMotion> _slow = MakeSlowMotions(8);

        static List<SlowMotion> MakeSlowMotions(int n)
        {
            var l = new List<SlowMotion>(n * 2);
            for (int i = 0; i < n; i++) l.Add(new SlowMotion());
            return l;
        }

        sealed class SlowMotion : IEnumerator
        {
            public RoutineHandle handle;
            public bool started;
            float _end;

            public object Current => null;
            public void Reset() => started = false;

            public bool MoveNext()
            {
                if (!started)
                {
                    started = true;
                    Time.timeScale = 0.1f;
                    _end = Time.realtimeSinceStartup + 0.1f;
                }
                if (Time.realtimeSinceStartup < _end) return true;
                Time.timeScale = 1f;
                return false;
            }
        }
    }
}
