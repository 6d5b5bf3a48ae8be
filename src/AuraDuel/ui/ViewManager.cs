using System;
using System.Collections;
using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.UI
{
    public enum ViewIndex
    {
        None = -1, EmptyView = 0, MainView = 1, ChooseOneView = 2, ChooseTwoView = 3, EndBattleView = 4,
        TournamentView = 6, MissionView = 7, PrepareFightView = 8
    }

    public class ViewParams { }
    public class RefreshViewParams { }
    public class VersusRefreshViewParams : RefreshViewParams
    {
        public int warriorId;
        public VersusRefreshViewParams(int wid) { warriorId = wid; }
    }

    /// <summary>Marks a node holding view content.</summary>
    public sealed class ViewContainerObject : CachedBehaviour { }

    /// <summary>Base of every full-screen menu view (root of its template).</summary>
    public class View : Behaviour
    {
        public ViewIndex viewID;
        /// <summary>Resource paths of textures to release when the view is put away (none in this build).</summary>
        public string[] texturesUnloadWhenDestroy = Array.Empty<string>();

        public virtual void Setup(ViewParams viewParams) { }
        public virtual void Refresh(RefreshViewParams refreshParams) { }
        public virtual bool PreWalkIn() => true;
        public virtual bool PreWalkOut() => true;
        public virtual void WalkedIn() { }
        public virtual void WalkedOut() { }
        public virtual float WalkIn() => 0f;
        public virtual float WalkOut() => 0f;
    }

    /// <summary>
    /// One full-screen view at a time, created from the "ViewManager" pool by the
    /// <see cref="ViewIndex"/> member name, with a history stack for stepping back.
    /// </summary>
    public class ViewManager : SingletonMono<ViewManager>
    {
        public const string POOL_NAME = "ViewManager";

        public ViewIndex currentViewIndex = ViewIndex.EmptyView;
        public Action switchAction;
        public View currentView;
        public View nextView;
        public static List<ViewIndex> stackView = new List<ViewIndex>();
        public ViewParams paramSwitchView;
        public Pool viewPool;
        /// <summary>Where views are shown (the views' canvas); the manager's node when unset.</summary>
        public Node viewRoot;

        RoutineHandle _walkIn, _walkOut;
        // the focused button of each view left for another, as child indexes from the view's root,
        // so stepping back puts the focus on the button that opened the next screen
        readonly Dictionary<ViewIndex, int[]> _focusPath = new Dictionary<ViewIndex, int[]>();
        readonly Dictionary<ViewIndex, ViewIndex> _openedFrom = new Dictionary<ViewIndex, ViewIndex>();
        bool _goingBack;

        static ViewManager() { Engine.OnReset(() => stackView = new List<ViewIndex>()); }

        static readonly string[] _names = BuildNames();
        static string[] BuildNames()
        {
            var a = new string[10];
            foreach (ViewIndex v in Enum.GetValues(typeof(ViewIndex))) if (v >= 0) a[(int)v] = v.ToString();
            return a;
        }
        public static string NameOf(ViewIndex v) => v >= 0 && (int)v < _names.Length && _names[(int)v] != null ? _names[(int)v] : v.ToString();

        public IEnumerator DoInitalize()
        {
            yield return Wait.EndOfFrame;
            stackView = new List<ViewIndex>();
            viewPool = Pool.Get(POOL_NAME);
            yield return null;
            SwitchView(currentViewIndex);
        }

        public View GetCurrentView() => currentView;

        // ---------------- static switching API ----------------
        public static void SwitchView(ViewIndex viewID, ViewParams viewParams, Action switchAction = null) => I.CoreSwitch(viewID, viewParams, switchAction);
        public static void SwitchView(ViewIndex viewID) => I.CoreSwitch(viewID, null, null);
        public static void SwitchView(ViewIndex viewID, Action switchAction) => I.CoreSwitch(viewID, null, switchAction);
        public static void SwitchView(Action switchAction) => I.CoreSwitch(ViewIndex.EmptyView, null, switchAction);

        public static void SwitchPrevious(ViewParams viewParams = null, Action switchAction = null)
        {
            if (stackView.Count == 0) { Log.Error("[ViewManager] SwitchPrevious with an empty history"); return; }
            I.CoreSwitch(stackView[stackView.Count - 1], viewParams, switchAction);
        }

        public static void BackEmptyWithView(ViewIndex viewID, ViewParams viewParams = null, Action switchAction = null)
        {
            stackView.Clear();
            I.CoreSwitch(viewID, viewParams, switchAction);
        }

        public static void SwitchEmptyAndClear()
        {
            stackView.Clear();
            I.CoreSwitch(ViewIndex.EmptyView, null, null);
        }

        public static void RefreshView(RefreshViewParams refreshParams = null)
        {
            var v = I.currentView;
            if (v != null) v.Refresh(refreshParams);
        }

        // ---------------- the switch ----------------
        void CoreSwitch(ViewIndex viewID, ViewParams viewParams, Action action)
        {
            Routines.Stop(_walkIn);
            Routines.Stop(_walkOut);
            paramSwitchView = viewParams;
            currentViewIndex = viewID;
            switchAction = action;
            RememberFocus();
            bool pop = stackView.Count > 0 && stackView[stackView.Count - 1] == viewID;
            // back to the screen that opened this one, by the history or by a direct switch
            // the main menu is the root, so reaching it is always a step back: a screen entered from a fight
            // has no history, and its back to the menu must still find the card the player last used
            _goingBack = pop || viewID == ViewIndex.MainView
                || (currentView != null && _openedFrom.TryGetValue(currentView.viewID, out var from) && from == viewID);
            if (!_goingBack && currentView != null) _openedFrom[viewID] = currentView.viewID;
            if (pop) stackView.RemoveAt(stackView.Count - 1);
            else if (currentView != null) stackView.Add(currentView.viewID);
            if (currentView == null) LoadNextView();
            else _walkOut = StartCoroutine(WalkOutRoutine());
        }

        void LoadNextView()
        {
            if (nextView != null) { PutAway(nextView); nextView = null; }
            string name = NameOf(currentViewIndex);
            Node n = viewPool != null && viewPool.HasTemplate(name) ? viewPool.Spawn(name, viewRoot ?? node) : null;
            nextView = n?.GetComponent<View>();
            if (nextView == null)
            {
                if (n != null) viewPool.Despawn(n);
                Log.Error("[ViewManager] Not found " + name);
                return;
            }
            var scope = nextView.node.GetComponent<FocusScope>();
            if (scope != null) scope.lastFocused = null;
            nextView.Setup(paramSwitchView);
            if (scope != null && _goingBack && _focusPath.TryGetValue(currentViewIndex, out var path)) scope.lastFocused = Follow(nextView.node, path);
            _walkIn = StartCoroutine(WalkInRoutine());
        }

        void RememberFocus()
        {
            var v = currentView;
            if (v == null || v.IsDestroyed) return;
            // the view's own last focus: a curtain over it may hold the keyboard by now
            var f = v.node.GetComponent<FocusScope>()?.lastFocused ?? UISystem.focused;
            if (f == null) return;
            var path = new List<int>();
            for (var n = f.node; n != null; n = n.parent)
            {
                if (n == v.node) { path.Reverse(); _focusPath[v.viewID] = path.ToArray(); return; }
                var p = n.parent;
                if (p == null) return;
                int i = 0;
                while (i < p.childCount && p.GetChild(i) != n) i++;
                path.Add(i);
            }
        }

        static Button Follow(Node root, int[] path)
        {
            var n = root;
            foreach (int i in path)
            {
                if (i >= n.childCount) return null;
                n = n.GetChild(i);
            }
            return n.GetComponent<Button>();
        }

        void PutAway(View v)
        {
            if (v == null || v.IsDestroyed) return;
            var tex = v.texturesUnloadWhenDestroy;
            if (tex != null) for (int i = 0; i < tex.Length; i++) if (!string.IsNullOrEmpty(tex[i])) UnloadTexture(tex[i]);
            if (viewPool != null && viewPool.IsSpawned(v.node)) viewPool.Despawn(v.node);
            else v.node.SetActive(false);
        }

        // There are no texture files (everything is drawn from data), so releasing one is a no-op.
        internal static void UnloadTexture(string path) { }

        IEnumerator WalkInRoutine()
        {
            currentView = nextView;
            nextView = null;
            currentView.PreWalkIn();
            float t = currentView.WalkIn();
            yield return Wait.Seconds(t);
            currentView.WalkedIn();
            var a = switchAction;
            switchAction = null;
            a?.Invoke();
            yield return null;
        }

        IEnumerator WalkOutRoutine()
        {
            currentView.PreWalkOut();
            float t = currentView.WalkOut();
            yield return Wait.Seconds(t);
            currentView.WalkedOut();
            yield return null;
            if (currentView != null && !currentView.IsDestroyed) PutAway(currentView);
            currentView = null;
            yield return null;
            LoadNextView();
            yield return null;
        }
    }
}
