/*
 * Checks the ad rules of AdsManager against a fake presenter that stands in for real ad cards. A
 * test asks the manager for an interstitial or a rewarded video, and the fake in LocalAdService
 * counts it, answers at once or holds the callback for the test to fire. Presenter and
 * availability flag are static, so the constructor installs a new fake and Dispose turns videos
 * back on.
 */
using System;
using System.Collections.Generic;
using AuraDuel.Ads;
using Xunit;

namespace AuraDuel.Tests.Ads
{
    public class AdsTests : WorldTest
    {
        sealed class Cards : IAdPresenter
        {
            public int interstitials;
            public ShowResult rewardedResult = ShowResult.Finished;
            public Action<ShowResult> pending;
            public bool holdRewarded;
            public void ShowInterstitial(Action closed) { interstitials++; closed(); }
            /// <summary>
            /// With holdRewarded set the callback is only stored, so a test can report late or
            /// twice; otherwise the result arrives before this returns.
            /// </summary>
            public void ShowRewarded(Action<ShowResult> done) { if (holdRewarded) pending = done; else done(rewardedResult); }
        }

        readonly Cards cards = new Cards();

        public AdsTests() { LocalAdService.presenter = cards; }

        public override void Dispose() { LocalAdService.videosAvailable = true; base.Dispose(); }

        [Fact]
        public void InterstitialsOnEverySecondResultAndAlwaysOnQuit()
        {
            var ads = AdsManager.I;
            var shown = new List<int>();
            for (int i = 0; i < 4; i++) { ads.ShowAds(); shown.Add(cards.interstitials); }
            Assert.Equal(new[] { 0, 1, 1, 2 }, shown);

            int countdown = ads.showAds;
            // Forced cards come on top of the two counted ones, making 4, and must leave the
            // countdown where it was.
            ads.ForceShow(); ads.ForceShow();
            Assert.Equal(4, cards.interstitials);
            Assert.Equal(countdown, ads.showAds);
        }

        [Theory]
        [InlineData(ShowResult.Finished, true)]
        [InlineData(ShowResult.Skipped, false)]
        [InlineData(ShowResult.Failed, false)]
        public void RewardedResultReachesTheCallback(ShowResult result, bool expected)
        {
            cards.rewardedResult = result;
            var got = new List<bool>();
            AdsManager.I.ShowRewardedVideo(got.Add);
            Assert.Equal(new[] { expected }, got);
        }

        [Fact]
        public void RewardedNotReadyReportsFalseAndHeadlessFinishes()
        {
            var ads = AdsManager.I;
            Assert.True(ads.IsRewardedVideo());
            LocalAdService.videosAvailable = false;
            Assert.False(ads.IsRewardedVideo());
            Assert.True(ads.IsReady());
            var got = new List<bool>();
            ads.ShowRewardedVideo(got.Add);        // offered earlier, gone since: failed
            Assert.Equal(new[] { false }, got);

            // a card reporting twice pays once, and nothing else shows meanwhile
            LocalAdService.videosAvailable = true;
            cards.holdRewarded = true;
            got.Clear();
            ads.ShowRewardedVideo(got.Add);
            // The held card has not reported yet, so no second video may be offered.
            Assert.False(ads.IsRewardedVideo());
            cards.pending(ShowResult.Finished);
            cards.pending(ShowResult.Finished);
            Assert.Equal(new[] { true }, got);
            Assert.True(ads.IsRewardedVideo());

            LocalAdService.presenter = null;       // headless
            got.Clear();
            ads.ShowRewardedVideo(got.Add);
            // Two calls, because only every second one is due to show: the due one must cope with
            // a null presenter.
            ads.ShowAds(); ads.ShowAds();
            Assert.Equal(new[] { true }, got);
        }
    }
}
