/*
 * Runs the boot as one coroutine that starts each manager's initialisation and waits for it to end
 * before the next begins. Each of those routines runs through Guard, which stores an exception in
 * _failure and stops the boot. Update then rethrows it outside the coroutines, since they swallow
 * what they throw. The last step hands the main scene's index to the menu loading screen.
 */
using System.Collections;
using AuraDuel.Audio;
using AuraDuel.Data;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.UI;

namespace AuraDuel.Core
{
    /// <summary>Boot behaviour: sets the engine up and initialises the managers one after another.</summary>
    public class GameBoot : Behaviour
    {
        /// <summary>Steps reached, in order (read by tests and the boot benchmark).</summary>
        public static readonly System.Collections.Generic.List<string> trace = new System.Collections.Generic.List<string>();
        static GameBoot() { Engine.OnReset(() => trace.Clear()); }

        protected override void Start()
        {
            Time.targetFrameRate = 45;
            Tweens.Init(false, true, TweenLogLevel.ErrorsOnly);
            StartCoroutine(DoInitalize(), nameof(DoInitalize));
        }

        System.Exception _failure;

        /// <summary>
        /// The guarded routine belongs to the manager, while the returned wait is yielded by
        /// DoInitalize on this component.
        /// </summary>
        object Run(Behaviour owner, IEnumerator routine) => Wait.For(owner.StartCoroutine(Guard(routine)));

        // Routines log and swallow their exceptions; a manager that cannot start (bad authored data)
        // must stop the boot and reach the host's error screen instead.
        IEnumerator Guard(IEnumerator inner)
        {
            while (true)
            {
                // C# forbids yield return inside a try that has a catch, so the value is carried
                // out in cur and yielded below.
                object cur;
                try
                {
                    if (!inner.MoveNext()) yield break;
                    // StopAllCoroutines acts on this component and so ends DoInitalize; yield
                    // break ends the routine running on the manager.
                    cur = inner.Current;
                }
                catch (System.Exception e) { _failure = e; StopAllCoroutines(); yield break; }
                yield return cur;
            }
        }

        protected internal override void Update()
        {
            if (_failure == null) return;
            // Cleared before the throw so that one failure is raised once; ExceptionDispatchInfo
            // keeps the stack trace of the place where it first occurred.
            var f = _failure; _failure = null;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(f).Throw();
        }

        static void Step(string what) { trace.Add(what); BootClock.Mark(what); }

        public IEnumerator DoInitalize()
        {
            Step("AudioManager");
            var audio = AudioManager.I; yield return Run(audio, audio.DoInitalize());
            Step("ViewManager");
            var views = ViewManager.I; yield return Run(views, views.DoInitalize());
            Step("DialogManager");
            var dialogs = DialogManager.I; yield return Run(dialogs, dialogs.DoInitalize());
            Step("ConfigDataManager");
            var config = ConfigDataManager.I; yield return Run(config, config.ProgressLoadConfig());
            Step("DataManager");
            var data = DataManager.I; yield return Run(data, data.DoInitalize());
            yield return null;
            Step("GameManager");
            var game = GameManager.I; yield return Run(game, game.DoInitalize());
            Step("TournamentManager");
            var tour = TournamentManager.I; yield return Run(tour, tour.DoInitalize());
            yield return Wait.Seconds(0.5f);
            Step("ShowBackground");
            // GameManager must be initialised by now, because its scene handler reads
            // defaultViewIndex and loadDirection once the main scene has loaded.
            GlobalGUI.I.loadMenu.ShowBackground(SceneIndex.MainScene);
        }
    }
}
