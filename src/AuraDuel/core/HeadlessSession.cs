/*
 * Runs a whole game session without a window and reports it on the console. Run starts the game
 * through Bootstrap, calls Engine.Step once per loop, prints the wallet when it differs from the
 * last reading, and ends with a summary line that Bracket completes with the tournament state.
 */
using System;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.UI;

namespace AuraDuel.Core
{
    /// <summary>--headless: the whole game without a window, stepped as fast as it goes, for --keys sessions.
    /// Prints each change of the wallet and where the session ended.</summary>
    public static class HeadlessSession
    {
        /// <summary>Game time a session may take when no --frames is given: an hour.</summary>
        public const int DEFAULT_FRAMES = 45 * 60 * 60;

        /// <summary>
        /// Returns 0 when the key script had finished, 1 when it was still running at the end, 2
        /// after a DataError.
        /// </summary>
        public static int Run(GameOptions o)
        {
            Engine.IsHeadless = true;
            Log.toConsole = o.Has("verbose");
            int max = o.frames > 0 ? o.frames : DEFAULT_FRAMES;
            // int.MinValue marks that no wallet has been seen yet, so the first reading is printed
            // as a starting amount, not a change.
            int money = int.MinValue, frame = 0;
            bool toldShots = false;
            try
            {
                Bootstrap.Start(o);
                for (; frame < max; frame++)
                {
                    Engine.Step();
                    if (DataManager.IsAlive && DataManager.I.saveData != null && DataManager.I.money != money)
                    {
                        if (money != int.MinValue) Console.WriteLine("frame " + Time.frameCount + ": wallet " + money + " -> " + DataManager.I.money);
                        else Console.WriteLine("frame " + Time.frameCount + ": wallet " + DataManager.I.money);
                        money = DataManager.I.money;
                    }
                    var shot = KeyScript.TakeShot();
                    if (shot != null && !toldShots) { Console.WriteLine("shot:" + shot + " skipped: nothing is drawn without a window"); toldShots = true; }
                    // A quit request ends the session either way; a finished script at a ready
                    // main menu ends it only without --frames, which otherwise runs its full
                    // count.
                    if (AppQuit.Requested || (o.frames == 0 && !KeyScript.running && Bootstrap.MainMenuReady)) break;
                }
            }
            catch (DataError e)
            {
                Console.Error.WriteLine("Aura Duel: " + e.Message);
                return 2;
            }
            var view = ViewManager.IsAlive && ViewManager.I.currentView != null ? ViewManager.NameOf(ViewManager.I.currentView.viewID) : "none";
            Console.WriteLine("session over at frame " + Time.frameCount + " on " + view
                + (KeyScript.running ? " (script stopped at '" + KeyScript.currentStep + "')" : "")
                + (DataManager.IsAlive && DataManager.I.saveData != null ? ", wallet " + DataManager.I.money : "")
                + Bracket());
            return KeyScript.running ? 1 : 0;
        }

        static string Bracket()
        {
            var t = TournamentManager.IsAlive ? TournamentManager.I.tournamentData : null;
            if (t == null) return "";
            int champion = -1;
            // A currentRound of 3 marks the champion; index 0 is the player, so a match at index 5
            // prints "a rival is champion".
            for (int i = 0; i < t.warriorList.Length; i++) if (t.warriorList[i].currentRound == 3) champion = i;
            return ", tournament round " + t.currentRound + (champion == 0 ? " (the player is champion)" : champion > 0 ? " (a rival is champion)" : "");
        }
    }
}
