/*
 * Sits between the game and an IAdService, deciding when an interstitial is due and turning a
 * rewarded video's result into a yes or no. Awake sets the countdown and initializes the service,
 * which the other calls use without a null check, so it has to run first. A rewarded request
 * stores its callback, then goes to the service, whose result comes back through HandleShowResult.
 */
using System;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Ads
{
    /// <summary>Paces interstitials (every second battle result; always when quitting a fight) and shows
    /// rewarded videos, telling the caller whether the video was watched to the end.</summary>
    public class AdsManager : SingletonMono<AdsManager>
    {
        /// <summary>Default game identifier; the environment variable AURADUEL_ADS_GAME_ID overrides it.</summary>
        public const string VENDORADS_GAME_ID = "auraduel-local";
        public const string GAME_ID_ENV = "AURADUEL_ADS_GAME_ID";
        public const string REWARDED_PLACEMENT = LocalAdService.REWARDED_PLACEMENT;

        public Action<bool> OnRewardedVideo;
        public int showAds;
        /// <summary>
        /// One assigned before Awake is kept; otherwise Awake creates a LocalAdService.
        /// </summary>
        public IAdService service;
        readonly Action<ShowResult> _handleShowResult;

        public AdsManager() { _handleShowResult = HandleShowResult; }

        protected override void Awake()
        {
            showAds = 1;
            InitVendorAds();
        }

        public static string GameId
        {
            get
            {
                var v = Environment.GetEnvironmentVariable(GAME_ID_ENV);
                return string.IsNullOrWhiteSpace(v) ? VENDORADS_GAME_ID : v.Trim();
            }
        }

        void InitVendorAds()
        {
            service ??= new LocalAdService();
            service.Initialize(GameId);
        }

        /// <summary>
        /// The countdown starts at 1, so the first call only lowers it to 0 and the second asks for
        /// an advert. Reloading with N then skips N calls. The reload happens even when the service
        /// has nothing to show.
        /// </summary>
        public void ShowAds()
        {
            if (showAds >= 1) { showAds -= 1; return; }
            showAds = GameConfig.SHOW_ADS_MATCH;
            ShowVendorAds();
        }

        public void ForceShow() => ShowVendorAds();

        void ShowVendorAds() => service.ShowInterstitial();

        public bool IsReady() => service.IsReady();

        public bool IsRewardedVideo() => service.IsReady(REWARDED_PLACEMENT);

        public void ShowRewardedVideo(Action<bool> callback = null)
        {
            OnRewardedVideo = callback;
            ShowVendorRewardedVideo();
        }

        public void ShowVendorRewardedVideo() => service.Show(REWARDED_PLACEMENT, _handleShowResult);

        void HandleShowResult(ShowResult result)
        {
            OnRewardedVideo?.Invoke(result == ShowResult.Finished);
        }
    }
}
