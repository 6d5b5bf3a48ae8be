using System;
using AuraDuel.Platform;

namespace AuraDuel.Ads
{
    /// <summary>How a shown advert ended. Only Finished counts as watched.</summary>
    public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

    /// <summary>The advertising service the game talks to.</summary>
    public interface IAdService
    {
        void Initialize(string gameId);
        bool isInitialized { get; }
        /// <summary>An advert is ready on the placement (null: the default interstitial placement).</summary>
        bool IsReady(string placement = null);
        void ShowInterstitial();
        void Show(string placement, Action<ShowResult> resultCallback);
    }

    /// <summary>Draws the adverts of the local service: full-screen cards made by the interface.</summary>
    public interface IAdPresenter
    {
        void ShowInterstitial(Action closed);
        void ShowRewarded(Action<ShowResult> done);
    }

    /// <summary>
    /// Local stand-in for an advertising network: interstitials are always ready; rewarded videos are
    /// ready unless <see cref="videosAvailable"/> is false (the --no-video-ads option). Showing is done by
    /// <see cref="presenter"/>; with none (headless) a show completes at once: interstitial closed,
    /// rewarded video finished. One advert at a time.
    /// </summary>
    public sealed class LocalAdService : IAdService
    {
        public const string REWARDED_PLACEMENT = "rewardedVideo";

        /// <summary>False makes rewarded videos never ready, so every "not ready" path can be tried.</summary>
        public static bool videosAvailable = true;

        /// <summary>The interface's card presenter; cleared with the world.</summary>
        public static IAdPresenter presenter;

        static LocalAdService() { Engine.OnReset(() => presenter = null); }

        public string gameId { get; private set; }
        public bool isInitialized { get; private set; }
        public bool isShowing { get; private set; }

        /// <summary>Rewarded videos ready: the option and the command line both allow them.</summary>
        public static bool VideosEnabled => videosAvailable && !videosRefused;
        /// <summary>The command line refuses rewarded videos (set at start-up).</summary>
        public static bool videosRefused;

        public void Initialize(string id)
        {
            gameId = id;
            isInitialized = true;
            Log.Info("[Ads] local advert service ready (game id " + id + ")");
        }

        public bool IsReady(string placement = null)
        {
            if (!isInitialized || isShowing) return false;
            if (placement == null) return true;
            return placement == REWARDED_PLACEMENT && VideosEnabled;
        }

        public void ShowInterstitial()
        {
            if (!IsReady()) return;
            var p = presenter;
            if (p == null) return;
            isShowing = true;
            p.ShowInterstitial(() => isShowing = false);
        }

        public void Show(string placement, Action<ShowResult> resultCallback)
        {
            if (!IsReady(placement)) { resultCallback?.Invoke(ShowResult.Failed); return; }
            var p = presenter;
            if (p == null) { resultCallback?.Invoke(ShowResult.Finished); return; }
            isShowing = true;
            bool reported = false;
            p.ShowRewarded(r =>
            {
                // a card reports once; a second report would pay twice
                if (reported) return;
                reported = true;
                isShowing = false;
                resultCallback?.Invoke(r);
            });
        }
    }
}
