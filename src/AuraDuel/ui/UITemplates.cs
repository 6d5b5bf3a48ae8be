/*
 * Keeps the lists of named builder functions from which the view and dialog pools are filled.
 * CreatePools makes the two pools and hands them the lists as they stand at that moment.
 * RegisterView and RegisterDialog go through Put, which updates the list and, when the pool
 * already exists, also adds a missing template to it, so registering works before and after
 * CreatePools.
 */
using System;
using System.Collections.Generic;
using AuraDuel.Platform;

namespace AuraDuel.UI
{
    /// <summary>The view and dialog templates held by the "ViewManager" and "DialogManager" pools.
    /// Screens built elsewhere register here (before or after boot).</summary>
    public static class UITemplates
    {
        /// <summary>
        /// Only the builder functions are stored here; the list itself builds no nodes. The names
        /// must equal what ViewManager.NameOf returns, or Put would add a second entry instead of
        /// replacing.
        /// </summary>
        static readonly List<(string name, Func<Node> build)> _views = new List<(string, Func<Node>)>
        {
            (nameof(ViewIndex.EmptyView), EmptyView.Build),
            (nameof(ViewIndex.MainView), MainView.Build),
            (nameof(ViewIndex.ChooseOneView), ChooseOneView.Build),
            (nameof(ViewIndex.ChooseTwoView), ChooseTwoView.Build),
            (nameof(ViewIndex.EndBattleView), EndBattleView.Build),
            (nameof(ViewIndex.TournamentView), TournamentView.Build),
            (nameof(ViewIndex.MissionView), MissionView.Build),
            (nameof(ViewIndex.PrepareFightView), PrepareFightView.Build),
        };

        static readonly List<(string name, Func<Node> build)> _dialogs = new List<(string, Func<Node>)>
        {
            (nameof(DialogIndex.ExitGameDialog), ExitGameDialog.Build),
            (nameof(DialogIndex.MessageDialog), MessageDialog.Build),
            (nameof(DialogIndex.YesNoDialog), YesNoDialog.Build),
            (nameof(DialogIndex.DailyAdsDialog), DailyAdsDialog.Build),
            (nameof(DialogIndex.HowToPlayDialog), HowToPlayDialog.Build),
            (nameof(DialogIndex.SettingDialog), SettingDialog.Build),
            (nameof(DialogIndex.PauseDialog), PauseDialog.Build),
            (nameof(DialogIndex.UnlockWarriorDialog), UnlockWarriorDialog.Build),
            (nameof(DialogIndex.ControlsDialog), ControlsDialog.Build),
            (nameof(DialogIndex.TrainingDialog), TrainingDialog.Build),
        };

        public static void RegisterView(ViewIndex view, Func<Node> build) => Put(_views, ViewManager.NameOf(view), build, ViewManager.POOL_NAME);
        public static void RegisterDialog(DialogIndex dialog, Func<Node> build) => Put(_dialogs, DialogManager.NameOf(dialog), build, DialogManager.POOL_NAME);

        /// <summary>
        /// Answers from the list, not from the pool, so it also works before CreatePools.
        /// </summary>
        public static bool HasView(ViewIndex view) => Find(_views, ViewManager.NameOf(view)) >= 0;

        /// <summary>
        /// Returns the index of the first entry with this exact name, or -1; Put and HasView test
        /// for that sign.
        /// </summary>
        static int Find(List<(string name, Func<Node> build)> list, string name)
        {
            for (int i = 0; i < list.Count; i++) if (list[i].name == name) return i;
            return -1;
        }

        static void Put(List<(string name, Func<Node> build)> list, string name, Func<Node> build, string pool)
        {
            int i = Find(list, name);
            // A known name is replaced in place, so the list holds one builder per name and keeps
            // its order.
            if (i >= 0) list[i] = (name, build); else list.Add((name, build));
            var p = Pool.Get(pool);
            // A null pool means CreatePools has yet to run and will pick the entry up from the
            // list. In a live pool only a missing name is registered; a template already there
            // stays in use even though the list now holds the new builder.
            if (p != null && !p.HasTemplate(name)) p.Register(name, build, 1);
        }

        /// <summary>Creates both pools on persistent nodes and registers every template.</summary>
        public static void CreatePools()
        {
            // Builders registered before this call replace the defaults, since the pools are
            // filled from the current lists.
            Fill(Pool.Create(ViewManager.POOL_NAME), _views);
            Fill(Pool.Create(DialogManager.POOL_NAME), _dialogs);
        }

        static void Fill(Pool p, List<(string name, Func<Node> build)> list)
        {
            // Keeps the pool's root alive across scene changes, so its templates do not have to be
            // registered again.
            Engine.DontDestroyOnLoad(p.root);
            for (int i = 0; i < list.Count; i++) p.Register(list[i].name, list[i].build, 1);
        }
    }
}
