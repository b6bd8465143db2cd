/*
 * Drives the advert component and its local service through a client world whose time moves in
 * stepped frames of 0.05 seconds. The tests take the running component from its static instance,
 * call it as the game would, step past the load and close delays that the service reports, then
 * read the log, the advert on show and the screen rectangles. One test swaps in a recording
 * service to see which units are requested. Since the instance is static, a world has to be built
 * before it is read.
 */
using Morvale.Client.Ads;
using Morvale.Client.Engine;
using Morvale.Client.Scene;
using Morvale.Client.UI;

namespace Morvale.Client.Tests.UI;

public class AdsTests
{
    /// <summary>
    /// The component comes from the static instance, so the UiWorld must be constructed first. The
    /// caller takes over the world and has to dispose it.
    /// </summary>
    private static (UiWorld u, Ads.Ads ads, LocalAdService local) World()
    {
        var u = new UiWorld();
        var ads = Ads.Ads.instance!;
        return (u, ads, (LocalAdService)ads.service!);
    }

    /// <summary>
    /// Load time over the 0.05 s frame, plus two spare frames: a load of 1 s would give 22. Callers
    /// cut the result to an int.
    /// </summary>
    private static float LoadFrames(LocalAdService local) => local.loadSeconds / 0.05f + 2;

    [Fact]
    public void The_first_interstitial_call_only_starts_loading_and_a_call_after_the_load_shows_it()
    {
        var (u, ads, local) = World();
        using var _ = u;
        ads.showInterstitial();
        u.Step();
        Assert.Null(local.Showing);
        Assert.DoesNotContain("ShowInterstitial", u.w.log.Infos);
        // Loading alone shows nothing. The advert appears on the second call below, once this wait
        // has let the load finish.
        u.Step((int)LoadFrames(local));
        Assert.Contains("HandleAdLoaded event received", u.w.log.Infos);

        ads.showInterstitial();
        Assert.Same(ads.interstitial, local.Showing);
        Assert.True(Ads.Ads.IsOverlayOpen);
        Assert.Contains("ShowInterstitial", u.w.log.Infos);
        Assert.Contains("HandleAdOpened event received", u.w.log.Infos);
        // The close button waits a moment, and meanwhile Esc belongs to the advert.
        u.ui.OnStock();
        // The stock panel is open as a witness: had Esc passed through the advert, that panel
        // would have closed.
        u.Key(Key.Escape);
        Assert.False(local.IsCloseShown);
        Assert.True(u.ui.panelStock!.IsShown);
    }

    [Fact]
    public void Closing_an_interstitial_with_Esc_leaves_the_screen_below_as_it_was_and_starts_loading_the_next_one()
    {
        var (u, ads, local) = World();
        using var _ = u;
        ads.showInterstitial();
        u.Step((int)LoadFrames(local));
        var first = ads.interstitial;
        ads.showInterstitial();
        u.Step((int)(local.closeDelay / 0.05f) + 2);
        Assert.True(local.IsCloseShown);
        u.ui.OnStock();
        u.Key(Key.Escape);
        Assert.Null(local.Showing);
        // The Esc that closed the advert was not the hangar's too.
        Assert.True(u.ui.panelStock!.IsShown);
        Assert.False(Ads.Ads.IsOverlayOpen);
        Assert.Contains("HandleAdClosed event received", u.w.log.Infos);
        // Closing replaces the interstitial with a new object that is already loading, so a
        // reference kept from before the close is stale.
        Assert.NotSame(first, ads.interstitial);
        Assert.True(((LocalInterstitial)ads.interstitial!).IsLoading);
    }

    [Fact]
    public void A_second_Ads_from_a_scene_reload_destroys_itself_and_the_first_stays_in_charge()
    {
        var (u, ads, local) = World();
        using var _ = u;
        // The reload builds a whole scene, with an Ads of its own, while the first one lives on in
        // the same engine.
        u.w.engine.LoadScene(() => ClientScene.Build(new GameScene(TestWorld.Art), UiWorld.Link, u.peers.Make));
        u.Step(2);
        Assert.Same(ads, Ads.Ads.instance);
        Assert.False(ads.Object.IsDestroyed);
        var all = u.w.engine.Roots.Where(r => r.Name == "Ads").ToList();
        // Comparing the whole list checks identity and number at once: a leftover second root
        // named Ads would fail here.
        Assert.Equal(new[] { ads.Object }, all);
        // The new interface keeps taps on the banner off the map.
        Assert.Contains(local.BannerRect!, UIManager.instance!.uiRects);
    }

    [Theory]
    [InlineData(true, "test-banner", "test-interstitial", "test-reward")]
    [InlineData(false, "morvale-banner", "morvale-interstitial", "morvale-reward")]
    public void Each_request_names_the_test_or_the_production_unit_of_its_kind(bool test, string banner, string interstitial, string reward)
    {
        UiWorld.ResetInstances();
        using var w = new TestWorld();
        var o = new SceneObject("Ads");
        // The object stays hidden while the settings and the service are set, so that start-up,
        // which already makes requests, runs with both in place.
        o.SetShown(false);
        var ads = o.AddComponent<Ads.Ads>();
        ads.Apply(new AdSettings { isTestAds = test });
        var service = new RecordingAdService();
        ads.service = service;
        o.SetShown(true);
        w.Step();
        ads.showInterstitial();
        ads.RequestRewardBasedVideo();
        // The order counts: banner and reward come from start-up, the interstitial from
        // showInterstitial, and the last reward from the explicit request.
        Assert.Equal(new[] { ("banner", banner), ("reward", reward), ("interstitial", interstitial), ("reward", reward) }, service.requests);
        Assert.True(new AdSettings().isTestAds);
    }

    [Fact]
    public void Asking_for_a_reward_records_the_click_even_without_a_video_ready()
    {
        var (u, ads, local) = World();
        using var _ = u;
        // No frame has been stepped, so no video can have loaded, yet the click must still be
        // logged, timed and written to the stats file.
        ads.ShowRewarded();
        Assert.Contains("click reward", u.w.log.Infos);
        Assert.Null(local.Showing);
        Assert.Equal(10f, ads.timeShowReward);
        var lines = File.ReadAllLines(u.dataDir.File("stats.jsonl"));
        Assert.Matches("^\\{\"event\":\"ClickReward\",\"time\":\"\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\dZ\"\\}$", Assert.Single(lines));
    }

    [Fact]
    public void A_rewarded_video_closed_early_gives_nothing_and_one_watched_to_the_end_is_rewarded()
    {
        var (u, ads, local) = World();
        using var _ = u;
        u.Step((int)LoadFrames(local));
        Assert.True(ads.IsLoadedRewardedVideo());
        ads.ShowRewarded();
        Assert.Contains("HandleRewardBasedVideoStarted event received", u.w.log.Infos);
        u.Step(10);
        local.OnClose();
        // This must be checked before the second viewing, because the log accumulates and would
        // then hold a reward line.
        Assert.DoesNotContain(u.w.log.Infos, l => l.StartsWith("HandleRewardBasedVideoRewarded", StringComparison.Ordinal));
        Assert.Contains("HandleRewardBasedVideoClosed event received", u.w.log.Infos);

        // The test requests nothing here: closing the first video is enough to get the next one
        // loading.
        u.Step((int)LoadFrames(local));
        ads.ShowRewarded();
        u.Step((int)(local.videoSeconds / 0.05f) + 2);
        Assert.Contains("HandleRewardBasedVideoRewarded event received for 10 coins", u.w.log.Infos);
    }

    [Fact]
    public void The_banner_runs_along_the_bottom_from_the_start_and_the_interface_sits_above_it()
    {
        var (u, ads, local) = World();
        using var _ = u;
        var strip = local.BannerRect!.ScreenRect;
        Assert.Equal(new ScreenRect(0, 0, 1280, LocalAdService.BannerHeight), strip);
        var hud = u.ui.Object.GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal(LocalAdService.BannerHeight, hud.y);
        Assert.Equal(720f, hud.yMax);
        // The strip's space is reserved before the banner has loaded, so the interface does not
        // jump when it appears. Here y grows upwards: the strip starts at 0 and the interface
        // fills from BannerHeight to 720.
        Assert.False(local.IsBannerShown);
        u.Step((int)LoadFrames(local));
        Assert.True(local.IsBannerShown);
        Assert.Contains(u.w.log.Infos, l => l.StartsWith("Ads initialised", StringComparison.Ordinal));
    }
}
