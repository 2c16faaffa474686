/*
 * Follows AdsRewardHelper from a request for a rewarded video to the single outcome its caller
 * hears. The fixture supplies the service, SDK script and music; Ask sets the success and failure
 * actions, which write to _outcomes, and then shows the video. Most tests play the scripted
 * overlay and tap its close button, while the last swaps in a proxy service and raises the notices
 * by hand. Engine frames must pass before an outcome is checked, because it is delivered after the
 * notice and not within it.
 */
using System.Reflection;
using Framework.Interface;
using Framework.Service.Ads;
using Pibo.Sdks.Ads;
using Utils;
using Xunit;
using static Pibo.Game.Tests.Ads.AdsFixture;

namespace Pibo.Game.Tests.Ads;

public sealed class AdsRewardHelperTests : IDisposable
{
    private readonly AdsFixture _f = new();
    private readonly List<string> _outcomes = new();

    /// <summary>
    /// The loop must be playing before a video is asked for; otherwise the checks that it stops and
    /// comes back would prove nothing.
    /// </summary>
    public AdsRewardHelperTests()
    {
        _f.Audio.PlayLoopBackgroundMusic(AudioFixture.Music);
        _f.Engine.Frames(2);
    }

    public void Dispose() => _f.Dispose();

    private AdsRewardHelper Helper => _f.Helper;

    /// <summary>Sets the two actions as every caller does: clear, then note the outcome and whether the music plays again.</summary>
    private void Ask()
    {
        Helper.OnWatchAdsSuccess = () => { Helper.ClearAllEvents(); _outcomes.Add("success"); };
        Helper.OnWatchAdsFailed = () => { Helper.ClearAllEvents(); _outcomes.Add("failure"); };
        Helper.ShowVideoAds();
    }

    /// <summary>
    /// The first load starts only after a delay, so this steps the engine until the unit is ready
    /// and fails the test if it never is.
    /// </summary>
    private void VideoReady() => Assert.True(_f.UntilReady(AdsService.REWARDED_AD_ID));

    [Theory]
    [InlineData(15.2f, "success")]
    [InlineData(6f, "failure")]
    public void A_video_watched_to_its_end_succeeds_an_early_close_fails_once_in_the_frame_after_with_the_music_back(float watched, string outcome)
    {
        VideoReady();
        bool closedAt = false;
        // Stays false if the outcome was already noted when the close notice arrived, or if no
        // such notice came.
        _f.Ads.AddRewardedAdClosedEvent(_ => closedAt = _outcomes.Count == 0);
        Ask();
        _f.Engine.Frames(2);
        Assert.False(_f.Music.isPlaying);

        _f.Engine.Seconds(watched);
        _f.Engine.TapOn("AdCloseButton");
        Assert.True(_f.Engine.Until(() => _outcomes.Count > 0, 0.1f), "no outcome within a few frames of the close");
        _f.Engine.Frames(30);

        Assert.True(closedAt, "the outcome ran inside the close notice");
        Assert.Equal([outcome], _outcomes);
        Assert.True(_f.Music.isPlaying);
        Assert.Null(Helper.OnWatchAdsSuccess);
    }

    [Fact]
    public void With_no_video_only_the_no_video_action_runs_and_the_music_plays_on()
    {
        int noVideo = 0;
        Helper.OnNoAds = () => noVideo++;
        Ask();
        // Long enough for the first load to start and, at half a second each, to finish, so a
        // video does become available after the request was turned down.
        _f.Engine.Seconds(AdsService.FirstRewardedLoadDelay + 2);   // a video loading later changes nothing

        Assert.Equal(1, noVideo);
        Assert.Empty(_outcomes);
        Assert.True(_f.Music.isPlaying);
        Assert.Null(AdsSdk.ShowingUnit);
    }

    [Fact]
    public void A_load_failure_after_the_video_has_ended_reaches_no_caller()
    {
        VideoReady();
        Script.AutoWatch = true;
        // Queued only once the first video is ready, so the failure falls on the next load and not
        // on the one being watched.
        Script.FailNextLoad(AdFormat.Rewarded, AdErrorCode.NoFill);   // the reload after the close fails
        Ask();
        _f.Engine.Seconds(LoadSeconds + 1);
        // Raises the failure notice once more by hand, when the request is over and its handlers
        // should be gone.
        AdsService.OnRewardedAdFailedEvent.Raise(AdsService.REWARDED_AD_ID);
        _f.Engine.Frames(3);

        Assert.True(_f.Logged("onRewardedAdFailedToLoad: rewarded video"));
        Assert.Equal(["success"], _outcomes);
    }

    [Fact]
    public void A_close_that_never_comes_counts_as_not_watched_after_90_s()
    {
        VideoReady();
        Script.HoldClose = true;
        Ask();
        _f.Engine.Seconds(AdsSdk.Script.RewardedSeconds + 1);
        _f.Engine.TapOn("AdCloseButton");
        // The two waits add up to two seconds short of CloseTimeoutSeconds: (R + 1) + (T - R - 3)
        // = T - 2. The three seconds after the check carry it to T + 1, past the limit.
        _f.Engine.Seconds(AdsRewardHelper.CloseTimeoutSeconds - AdsSdk.Script.RewardedSeconds - 3);
        Assert.Empty(_outcomes);
        _f.Engine.Seconds(3);

        Assert.Equal(["failure"], _outcomes);
        Assert.True(_f.Music.isPlaying);
        Script.ReleaseClose();   // a late close changes nothing
        _f.Engine.Frames(3);
        Assert.Equal(["failure"], _outcomes);
    }

    /// <summary>The service with a video that is always there and a show that waits for the test's notices.</summary>
    public class ReadyVideoAds : DispatchProxy
    {
        public AdsService Inner = null!;
        public int Shown;

        /// <summary>
        /// Answers that a video is loaded and only counts shows, so no overlay appears and no real
        /// notices mix with the raised ones. Other calls go to Inner, which must be set before the
        /// first of them.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            if (method!.Name == nameof(IAdsService.IsRewardedAdLoaded)) return true;
            if (method.Name != nameof(IAdsService.ShowRewardedAd)) return method.Invoke(Inner, args);
            Shown++;
            return null;
        }
    }

    /// <summary>
    /// A reward counts only if it comes before the close. A failure to show overrides a reward
    /// already given, but a failed load does not, as it concerns another video.
    /// </summary>
    [Theory]
    [InlineData("reward,closed", "success")]
    [InlineData("closed,reward", "failure")]
    [InlineData("reward,failed to show", "failure")]
    [InlineData("reward,load failed", "success")]
    public void Notices_in_one_frame_decide_by_their_order_and_two_requests_give_one_outcome(string notices, string outcome)
    {
        var ads = DispatchProxy.Create<IAdsService, ReadyVideoAds>();
        ((ReadyVideoAds)(object)ads).Inner = _f.Ads;
        G.AdsService = ads;
        Ask();
        Ask();   // before the first has ended: its handlers go on twice
        Assert.Equal(2, ((ReadyVideoAds)(object)ads).Shown);

        foreach (var notice in notices.Split(','))
        {
            var e = notice switch
            {
                "reward" => AdsService.OnRewardedAdReceivedRewardEvent,
                "closed" => AdsService.OnRewardedAdClosedEvent,
                "failed to show" => AdsService.OnRewardedAdFailedToShowEvent,
                _ => AdsService.OnRewardedAdFailedEvent,
            };
            e.Raise("unit");
        }
        _f.Engine.Frames(3);
        // In the "load failed" row this is the first close raised; in the "closed" rows it is a
        // second one, which must add no outcome.
        AdsService.OnRewardedAdClosedEvent.Raise("unit");   // every handler went with the first close
        _f.Engine.Frames(3);

        Assert.Equal([outcome], _outcomes);
        Assert.Equal(0, AdsService.OnRewardedAdReceivedRewardEvent.Count);
        Assert.Equal(0, AdsService.OnRewardedAdFailedToShowEvent.Count);
    }
}
