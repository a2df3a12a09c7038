/*
 * Runs the WeChat login through a started test server and checks what the client gets back. Tokens
 * are signed in the test itself with the secret of the test server, and their expiry is set from
 * the server's test clock, so a case can expire a token or use another secret at will. One test
 * follows a successful binding across two devices; the other sends logins that must fail, then
 * checks that the device's account carries no trace of them.
 */
using System.Net;
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

public class WechatLoginTests
{
    /// <summary>
    /// The secret is a parameter so that a case can sign an otherwise valid token with a key the
    /// server doesn't use.
    /// </summary>
    private static string Token(string openId, DateTimeOffset expires, string secret = TestServer.Secret) =>
        new WechatTokenSigner(secret).Create(new WechatIdentity(openId, "union-" + openId, expires, "小明", "https://example.invalid/a.png"));

    private static PlayerLogin_ReqData Wechat(string device, string openId, string token) =>
        new() { platform = 1, device_id = device, openid = openId, token = token };

    [Theory, BothStores]
    public async Task A_signed_wechat_login_binds_the_device_account_and_finds_it_again_from_another_device(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, visitor) = await t.Player();
        var token = Token("oA1", t.Clock.Now.AddHours(2));

        var bound = await p.Call<PlayerLogin_ResData>(ENetProType.auth, Wechat(p.DeviceId, "oA1", token));
        Assert.True(bound is { error_code: 0, is_bind_wechat: 1, user_name: "小明" });
        Assert.Equal(visitor.user_id, bound.user_id);
        Assert.Equal("https://example.invalid/a.png", bound.avatar_url);

        using var otherDevice = t.NewClient();
        var found = await otherDevice.Call<PlayerLogin_ResData>(ENetProType.auth, Wechat(otherDevice.DeviceId, "oA1", token));
        Assert.Equal(visitor.user_id, found.user_id);
        // A plain login from the first device, without a token, still reports the binding, so it
        // was stored with the account.
        Assert.Equal(1, (await p.Login()).is_bind_wechat);

        // A second WeChat account on an already bound device gets an account of its own.
        var second = await p.Call<PlayerLogin_ResData>(ENetProType.auth, Wechat(p.DeviceId, "oB2", Token("oB2", t.Clock.Now.AddHours(2))));
        Assert.NotEqual(visitor.user_id, second.user_id);
    }

    [Theory, BothStores]
    public async Task A_wechat_login_that_does_not_verify_is_refused_and_stores_nothing(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        using var p = t.NewClient();
        var good = Token("oA1", t.Clock.Now.AddHours(2));
        // Replaces the last two characters. Testing the second-to-last one guarantees a change
        // there: an ending "Ax" becomes "BB", any other ending becomes "AA".
        var tampered = good[..^2] + (good[^2] == 'A' ? "BB" : "AA");
        // Each case breaks one thing: the signed text, the openid sent beside the token, the
        // expiry (one second past), the signing secret, or the token's whole shape.
        var cases = new[]
        {
            Wechat(p.DeviceId, "oA1", tampered),
            Wechat(p.DeviceId, "oOther", good),
            Wechat(p.DeviceId, "oA1", Token("oA1", t.Clock.Now.AddSeconds(-1))),
            Wechat(p.DeviceId, "oA1", Token("oA1", t.Clock.Now.AddHours(2), "another-secret-0123456789")),
            Wechat(p.DeviceId, "oA1", "not a token"),
        };
        foreach (var request in cases)
        {
            var (status, reply, _) = await p.Send<PlayerLogin_ResData>(ENetProType.auth, ProtocolJson.Serialize(request));
            Assert.Equal(HttpStatusCode.Unauthorized, status);
            Assert.True(reply is { error_code: (int)ENetCodeType.Unauthorized, user_id: 0 });
        }
        // A null token is a malformed request, answered with BadRequest instead of Unauthorized.
        var (_, missing, _) = await p.Send<PlayerLogin_ResData>(ENetProType.auth, ProtocolJson.Serialize(Wechat(p.DeviceId, "oA1", null!)));
        Assert.Equal((int)ENetCodeType.BadRequest, missing.error_code);

        var visitor = await p.Login();
        Assert.Equal(0, visitor.is_bind_wechat);
        Assert.Equal("0", visitor.offline_time);
        // Repeats the tampered login now that the device has an account, since an existing account
        // must not soften the refusal.
        Assert.Equal((int)ENetCodeType.Unauthorized, (await p.Call<PlayerLogin_ResData>(ENetProType.auth, Wechat(p.DeviceId, "oA1", tampered))).error_code);
    }
}
