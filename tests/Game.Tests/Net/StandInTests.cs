using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Tests.Tables;
using FortuneMerge.Platform.Wechat;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Tests.Net;

public class StandInTests
{
    [Fact]
    public void The_shipped_settings_say_wechat_is_installed_and_carry_no_secret()
    {
        var log = new MemoryLogSink();
        var settings = WechatStandInSettings.Load(ShippedContent.Assets, log);
        Assert.Empty(log.Errors);
        Assert.True(settings.Installed);
        Assert.Null(settings.TokenSecret);
        // The text holds a // comment and a trailing comma, neither of which strict JSON allows.
        Assert.False(WechatStandInSettings.Parse("{\"installed\": false, // comment\n}").Installed);
    }

    [Fact]
    public void The_identity_provider_answers_only_for_its_own_unexpired_tokens_and_their_openid()
    {
        var now = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        // The lambda captures the variable and not its value, so assigning now further down moves
        // this provider's clock.
        var provider = new WechatIdentityProvider(LoopbackServer.Secret, () => now);
        var openId = WechatIdentityProvider.OpenIdFor("device-9");
        Assert.Equal(openId, WechatIdentityProvider.OpenIdFor("device-9"));
        Assert.NotEqual(openId, WechatIdentityProvider.OpenIdFor("device-8"));

        var token = provider.Authorise(openId, "阿财", null, 600);
        Assert.Equal("阿财", provider.UserInfo(token.access_token, openId)!.nickname);
        // A separate signer given the same secret accepts the token, so checking it needs nothing
        // remembered by the provider.
        Assert.True(new WechatTokenSigner(LoopbackServer.Secret).TryVerify(token.access_token, now, out _));
        Assert.Null(provider.UserInfo(token.access_token, "o-someone-else"));
        Assert.Null(new WechatIdentityProvider("another-secret-0123456789", () => now).UserInfo(token.access_token, openId));
        // One second past the 600 passed to Authorise.
        now = now.AddSeconds(601);
        Assert.Null(provider.UserInfo(token.access_token, openId));
    }

    [Fact]
    public void Without_a_secret_the_stand_in_offers_no_wechat_and_shows_nothing()
    {
        using var run = new NetRun("http://127.0.0.1:1/pavro/", withUi: true, platform: p => p.MakeActivity = h => new DesktopWechatHost(h, new WechatStandInSettings()));
        var wechat = run.CreateSdkObject();
        string? info = null;

        wechat.Login((ok, text) => info = ok ? "ok" : text);
        // Ten frames give a dialog time to open, so finding none below means more than "not yet".
        run.Host.RunFrames(10);

        Assert.False(wechat.IsWechatInstalled());
        Assert.Equal(WechatManager.NotInstalled, info);
        Assert.Null(UITestDriver.Find(run.Host, WechatAuthDialog.ObjectName));
    }
}
