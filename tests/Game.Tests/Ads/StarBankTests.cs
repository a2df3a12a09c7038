/*
 * Checks the star bank's rewarded video from both sides: with a loopback server a watched video
 * pays stars and lowers the day's count, and without a network or with nothing left no video is
 * started. Open goes through StarBuyManager and polls for the panel; the tests then use its video
 * button or handler and run frames before they look at the balance, the label or the ad.
 */
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Tests.Net;
using FortuneMerge.Game.UI;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Tests.Ads;

public class StarBankTests
{
    private static pkUIStarBankPanel Open(AdsRun run)
    {
        StarBuyManager.GoToGetStar(run.Host, PanelOpenType.SimpleScale, null);
        pkUIStarBankPanel? panel = null;
        Assert.True(run.Host.RunUntil(() => (panel = run.Find<pkUIStarBankPanel>()) != null, 10), "the star bank did not open");
        run.Frames(20);
        return panel!;
    }

    [Fact]
    public async Task A_watched_video_brings_the_stars_the_server_pays_and_the_days_count_goes_down()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = new AdsRun(baseUrl: server.BaseUrl);
        run.Send<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = "stars-1" });
        HttpNetController.SetStateForTest(EHttpNetState.Connection);
        var before = run.Save.mPlayerData.PlayerDiamond;

        var panel = Open(run);
        Assert.Equal("10/10", panel.TxtCount.Text);
        Assert.True(UITestDriver.Click(run.Host, panel.BtnVideo.GameObject));
        run.Frames(3);
        run.ShownVideo().Watch();
        // The stars arrive with the server's answer, so the test polls for the exact new balance.
        Assert.True(run.Host.RunUntil(() => run.Save.mPlayerData.PlayerDiamond == before + StarBank.StarsPerVideo, 2000), "no stars came");
        // The label is read only after two more frames, which let the panel follow the payment.
        run.Frames(2);
        Assert.Equal("9/10", panel.TxtCount.Text);
        Assert.Contains("rv_star", run.EventNames("af"));
    }

    [Fact]
    public void Without_the_network_or_with_nothing_left_no_video_is_asked_for()
    {
        using var run = new AdsRun();
        HttpNetController.SetStateForTest(EHttpNetState.NoNetwork);
        var panel = Open(run);
        panel.BtnClickVideo();
        run.Frames(3);
        // A video may already be loaded at this point; the missing listener shows that nobody
        // asked to play it.
        Assert.Null(run.Network.Last(AdSlotKind.RewardedVideo)!.Listener);

        // The count is changed behind the panel's back, so Refresh must be called before the
        // button and texts are checked.
        StarBank.Count(run.Host).LeftToday = 0;
        panel.Refresh();
        Assert.False(panel.BtnVideo.GameObject.ActiveInHierarchy);
        Assert.Equal(FortuneMerge.Game.Flow.Core.StrUtil.GetText("GET_REWARD_TOMORROW_TEXT"), panel.TxtTomorrow.Text);
        Assert.Equal("0/10", panel.TxtCount.Text);
    }
}
