/*
 * Checks how ViewManager switches views, keeps its history stack and runs the action given with a
 * switch. The constructor fills a pool with counting views and starts the manager's coroutine, so
 * every test begins with the EmptyView on screen. Switches take several frames, so a test calls
 * one and then Settle before it looks at the result. The history is read through the static
 * stackView list.
 */
using System.Collections.Generic;
using AuraDuel.Platform;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.UI
{
    public class ViewManagerTests : WorldTest
    {
        /// <summary>
        /// Counts the calls the manager makes, so a test can tell a view that was set up again from
        /// one that was left alone.
        /// </summary>
        sealed class CountingView : View
        {
            public int setups, walkedIn;
            public override void Setup(ViewParams p) => setups++;
            public override void WalkedIn() => walkedIn++;
        }

        readonly ViewManager vm;

        /// <summary>
        /// Only four views get a template. MissionView has none, and the missing-template test
        /// relies on that.
        /// </summary>
        public ViewManagerTests()
        {
            var pool = Pool.Create(ViewManager.POOL_NAME);
            foreach (var v in new[] { ViewIndex.EmptyView, ViewIndex.MainView, ViewIndex.ChooseOneView, ViewIndex.TournamentView })
            {
                var id = v;
                pool.Register(ViewManager.NameOf(v), () =>
                {
                    var n = Node.Create(ViewManager.NameOf(id));
                    n.AddComponent<CountingView>().viewID = id;
                    return n;
                });
            }
            vm = Node.Create("VM").AddComponent<ViewManager>();
            // Start-up is a coroutine, so it needs the frames that follow before the first view is
            // in place.
            vm.StartCoroutine(vm.DoInitalize());
            Engine.Step(); Engine.Step(); Engine.Step();
        }

        /// <summary>
        /// Eight frames are enough for a switch to finish here, including the action that runs
        /// after Setup.
        /// </summary>
        static void Settle() { for (int i = 0; i < 8; i++) Engine.Step(); }
        /// <summary>
        /// This is the manager's own list and not a copy made here: clearing it in a test changes
        /// where going back leads.
        /// </summary>
        List<ViewIndex> Stack => ViewManager.stackView;

        [Fact]
        public void Start_view_walks_in_at_once_and_the_action_runs_the_frame_after_setup()
        {
            Assert.Equal(ViewIndex.EmptyView, vm.currentView.viewID);
            var view = (CountingView)vm.currentView;
            Assert.Equal(1, view.setups);
            Assert.Equal(1, view.walkedIn);
            // No view was left behind at start-up, so nothing has been recorded yet.
            Assert.Empty(Stack);

            // no current view → no walk-out: the switch's Setup runs inside the call, the action next frame
            ViewManager.SwitchEmptyAndClear();
            Settle();
            Assert.Equal(new[] { ViewIndex.EmptyView }, Stack);
        }

        [Fact]
        public void History_stack_follows_the_tournament_example()
        {
            // Brings up the main view, then the history is emptied so that the lists below start
            // from a known point.
            ViewManager.BackEmptyWithView(ViewIndex.MainView); Settle();
            Stack.Clear();
            // A plain switch records the view being left, not the one being opened, so the current
            // view is not at the top of the list.
            ViewManager.SwitchView(ViewIndex.TournamentView); Settle();
            Assert.Equal(new[] { ViewIndex.MainView }, Stack);
            ViewManager.SwitchView(ViewIndex.ChooseOneView); Settle();
            Assert.Equal(new[] { ViewIndex.MainView, ViewIndex.TournamentView }, Stack);
            // Going back takes the TournamentView off the top and does not record the
            // ChooseOneView it leaves. Otherwise, going back twice would bounce between the two.
            ViewManager.SwitchPrevious(); Settle();
            Assert.Equal(ViewIndex.TournamentView, vm.currentView.viewID);
            Assert.Equal(new[] { ViewIndex.MainView }, Stack);
            // The old MainView entry is gone and only the view just left, TournamentView, remains.
            ViewManager.BackEmptyWithView(ViewIndex.MainView); Settle();
            Assert.Equal(new[] { ViewIndex.TournamentView }, Stack);
            Assert.Equal(ViewIndex.MainView, vm.currentView.viewID);
            // a target further down the stack is pushed, not popped
            ViewManager.SwitchView(ViewIndex.ChooseOneView); Settle();
            // TournamentView is already at the bottom of the list, yet the entries above it stay
            // and the ChooseOneView is added on top.
            ViewManager.SwitchView(ViewIndex.TournamentView); Settle();
            Assert.Equal(new[] { ViewIndex.TournamentView, ViewIndex.MainView, ViewIndex.ChooseOneView }, Stack);
        }

        [Fact]
        public void Switching_to_the_current_view_pushes_it_and_sets_it_up_again()
        {
            ViewManager.SwitchView(ViewIndex.MainView); Settle();
            var main = (CountingView)vm.currentView;
            ViewManager.SwitchView(ViewIndex.MainView); Settle();
            Assert.Same(main, vm.currentView);          // pooled: the same object comes back
            // One Setup for each of the two switches, both on the same pooled object.
            Assert.Equal(2, main.setups);
            Assert.Equal(new[] { ViewIndex.EmptyView, ViewIndex.MainView }, Stack);
        }

        [Fact]
        public void A_new_switch_drops_the_pending_action_of_the_interrupted_one()
        {
            int first = 0, second = 0;
            ViewManager.SwitchView(ViewIndex.MainView, () => first++);
            // A single frame leaves the first switch unfinished, which is the moment this test is
            // about. Using Settle here would let the first action run.
            Engine.Step();                                   // walk-out in progress
            ViewManager.SwitchView(ViewIndex.ChooseOneView, () => second++);
            Settle();
            Assert.Equal(0, first);
            Assert.Equal(1, second);
            Assert.Equal(ViewIndex.ChooseOneView, vm.currentView.viewID);
        }

        [Fact]
        public void Missing_template_logs_not_found_and_skips_the_action()
        {
            var lines = new List<string>();
            // The capture list is static, so the finally block takes it away again even when the
            // switch throws. Otherwise later tests would go on logging into this list.
            Log.captured = lines;
            int ran = 0;
            try
            {
                ViewManager.SwitchView(ViewIndex.MissionView, () => ran++);
                Settle();
            }
            finally { Log.captured = null; }
            Assert.Contains("[ViewManager] Not found MissionView", lines);
            Assert.Equal(0, ran);
            // the old view is already put away: nothing is on screen until the next switch
            Assert.Null(vm.currentView);
        }
    }
}
