#nullable enable
using System;
using System.Collections.Generic;

namespace AuraDuel.Platform
{
    /// <summary>Progress of a background scene load.</summary>
    public sealed class SceneLoad
    {
        public readonly int sceneIndex;
        internal int framesLeft;
        internal readonly int framesTotal;
        public bool allowSceneActivation = true;
        public bool isDone { get; internal set; }
        /// <summary>0..0.9 while loading, 1 when activated (engine convention).</summary>
        public float progress => isDone ? 1f : 0.9f * (1f - (float)framesLeft / framesTotal);
        internal SceneLoad(int index, int frames) { sceneIndex = index; framesLeft = framesTotal = Math.Max(1, frames); }
    }

    /// <summary>Scenes are builders registered by index. Loading destroys every non-persistent
    /// root, runs the builder and raises <see cref="sceneLoaded"/>.</summary>
    public static class SceneManager
    {
        static readonly Dictionary<int, Action> _builders = new Dictionary<int, Action>();
        static SceneLoad? _pending;
        static int _pendingImmediate = -1;

        public static int activeSceneIndex { get; private set; }
        /// <summary>Frames a background load takes; a setting so loading screens can be seen.</summary>
        public static int backgroundLoadFrames = 12;
        public static event Action<int>? sceneLoaded;

        public static void Register(int index, Action build) => _builders[index] = build;

        /// <summary>Loads at the end of this frame.</summary>
        public static void LoadScene(int index) => _pendingImmediate = index;

        public static SceneLoad LoadSceneAsync(int index)
        {
            _pending = new SceneLoad(index, backgroundLoadFrames);
            return _pending;
        }

        /// <summary>Loads now (tests and boot).</summary>
        public static void LoadSceneNow(int index)
        {
            Engine.DestroySceneRoots();
            activeSceneIndex = index;
            if (_builders.TryGetValue(index, out var b)) b();
            sceneLoaded?.Invoke(index);
        }

        internal static void ProcessPending()
        {
            if (_pendingImmediate >= 0)
            {
                int i = _pendingImmediate; _pendingImmediate = -1;
                LoadSceneNow(i);
            }
            if (_pending != null)
            {
                if (_pending.framesLeft > 0) _pending.framesLeft--;
                if (_pending.framesLeft == 0 && _pending.allowSceneActivation)
                {
                    var p = _pending; _pending = null;
                    LoadSceneNow(p.sceneIndex);
                    p.isDone = true;
                }
            }
        }

        /// <summary>Releases cached resources no longer referenced (scene changes).</summary>
        public static void UnloadUnusedAssets() => Resources.UnloadUnused();

        internal static void Reset()
        {
            _pending = null; _pendingImmediate = -1; activeSceneIndex = 0; sceneLoaded = null;
        }

        /// <summary>Forgets registered scene builders (test isolation).</summary>
        public static void ClearBuilders() => _builders.Clear();
    }
}
