/*
 * Checks the JSON form of the messages, the endpoint table and the signed WeChat token, without
 * starting a server. The JSON tests compare exact strings, so a renamed, reordered or dropped
 * field fails them. The catalog tests loop over ProtocolCatalog.Entries, which ties an ENetProType
 * to its request and reply classes. Nothing is shared between the tests.
 */
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

/// <summary>The message mapping both sides share.</summary>
public class ProtocolTests
{
    [Fact]
    public void Every_catalog_message_has_compile_time_metadata_that_writes_as_reflection_would()
    {
        // Copies the real options and swaps only the resolver, so any difference in the output
        // comes from the metadata and not from a setting.
        var reflection = new System.Text.Json.JsonSerializerOptions(ProtocolJson.Options)
            { TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver() };
        // OfType drops the null classes of entries that lack a request or reply, and Distinct
        // keeps a shared class from being checked twice.
        var types = ProtocolCatalog.Entries.Values.SelectMany(e => new[] { e.Request, e.Reply }).OfType<Type>().Distinct().ToList();
        // Without this an empty catalog would pass, as the loop below would check nothing.
        Assert.NotEmpty(types);
        foreach (var type in types)
        {
            var compiled = ProtocolJson.Compiled.GetTypeInfo(type, ProtocolJson.Options);
            Assert.True(compiled != null, type.Name + " has no compile-time metadata");
            var message = compiled.CreateObject!();
            Assert.Equal(System.Text.Json.JsonSerializer.Serialize(message, type, reflection),
                System.Text.Json.JsonSerializer.Serialize(message, compiled));
        }
    }

    [Fact]
    public void Requests_write_every_field_by_name_with_unset_strings_as_null()
    {
        Assert.Equal("{}", ProtocolJson.Serialize(new HttpReqDataBase()));
        Assert.Equal("{}", ProtocolJson.Serialize(new PlayerSignIn_ReqData()));
        // The unset platform is still written as 0 and unset strings as null; nothing is left out
        // for having its default value.
        Assert.Equal("{\"platform\":0,\"device_id\":\"d1\",\"openid\":null,\"token\":null}",
            ProtocolJson.Serialize(new PlayerLogin_ReqData { device_id = "d1" }));
        // The initializer adds to the dictionary the class has already made, so that field must
        // not start as null. Integer keys, negative ones too, become JSON strings.
        Assert.Equal("{\"error_code\":0,\"msg\":null,\"state\":true,\"coinbubbles\":{\"2025031\":40,\"-3\":5}}",
            ProtocolJson.Serialize(new GetCoinBubble_ResData { state = true, coinbubbles = { [2025031] = 40, [-3] = 5 } }));
        // A float must be written in its short form: widened to double first, 1234.9f would show
        // extra digits.
        Assert.Equal("{\"error_code\":0,\"msg\":null,\"reward_type\":1002,\"reward_total\":1234.9}",
            ProtocolJson.Serialize(new RV_Double_ResData { reward_type = 1002, reward_total = 1234.9f }));
    }

    [Fact]
    public void Replies_ignore_unknown_keys_and_keep_initial_values_for_missing_ones()
    {
        var reply = ProtocolJson.Deserialize<TurnTableOpenPanel_esData>("{\"count\":2,\"extra\":{\"a\":[1]},\"taskCanFinishState\":{\"7\":true}}")!;
        Assert.Equal(2, reply.count);
        Assert.Equal(0, reply.error_code);
        Assert.Null(reply.msg);
        Assert.Empty(reply.taskCanFinishCount);
        Assert.True(reply.taskCanFinishState[7]);
        Assert.NotNull(ProtocolJson.Deserialize<PlayerLogin_ResData>("{}")!.fortuneLeverRewards);
    }

    [Fact]
    public void Every_endpoint_has_its_path_and_message_classes()
    {
        Assert.Equal("achievementtask/getreward", NetPaths.PathOf(ENetProType.achievementtask_getreward));
        Assert.Equal("http://h:9005//pavro/player/signinopenpanel", NetPaths.UrlOf("http://h:9005//pavro/", ENetProType.player_signinopenpanel));
        // Equal counts mean that an endpoint added to the enum without a catalog entry fails here.
        Assert.Equal(Enum.GetValues<ENetProType>().Length, ProtocolCatalog.Entries.Count);
        foreach (var (type, entry) in ProtocolCatalog.Entries)
        {
            Assert.Equal((int)type, (int)entry.Type);
            // The two shop endpoints are exempt from the base class rule only; their number was
            // compared above.
            if (type is ENetProType.shop_buy or ENetProType.shop_sell) continue;
            Assert.True(typeof(HttpReqDataBase).IsAssignableFrom(entry.Request), type.ToString());
            Assert.True(typeof(HttpResDataBase).IsAssignableFrom(entry.Reply), type.ToString());
        }
    }

    [Fact]
    public void Wechat_tokens_verify_only_as_signed_and_before_they_expire()
    {
        var signer = new WechatTokenSigner("0123456789abcdef-secret");
        var now = DateTimeOffset.FromUnixTimeSeconds(1_700_000_000);
        var token = signer.Create(new WechatIdentity("oX", "uX", now.AddMinutes(5), "Nick"));

        Assert.True(signer.TryVerify(token, now, out var id));
        Assert.Equal(new WechatIdentity("oX", "uX", now.AddMinutes(5), "Nick"), id);
        // The expiry is exclusive: at exactly five minutes the token is already refused.
        Assert.False(signer.TryVerify(token, now.AddMinutes(5), out _));
        Assert.False(new WechatTokenSigner("another-secret-of-16+").TryVerify(token, now, out _));
        var parts = token.Split('.');
        // Takes the middle part of a token that is itself validly signed and puts it between the
        // outer parts of the first. It must fail, because the signature belongs to another
        // payload.
        var forged = signer.Create(new WechatIdentity("oY", null, now.AddMinutes(5))).Split('.')[1];
        Assert.False(signer.TryVerify($"{parts[0]}.{forged}.{parts[2]}", now, out _));
        Assert.Throws<ArgumentException>(() => new WechatTokenSigner("short"));
    }
}
