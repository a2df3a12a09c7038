/*
 * Sends saves through game clients and checks the reply, the copy read back and, for bad input,
 * that no row was stored. The save's counter decides between copies: an equal or higher one
 * replaces the stored copy, a lower one only with the replace flag. Save builds the files and Put
 * sends them, while tests that need a mismatched body or the HTTP status build the request
 * themselves. Most tests run against both stores; the malformed cases use Sqlite alone.
 */
using System.Net;
using System.Text.Json.Nodes;
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

/// <summary>The account's one cloud copy of its save: kept and given back whole, never another account's,
/// never replaced by a shorter-played copy unless asked, and bounded in size.</summary>
public class CloudSaveTests
{
    /// <summary>
    /// Different coins tell apart two copies that have the same counter, and padding only makes the
    /// save larger.
    /// </summary>
    private static SaveFile Save(long counter, string coins = "1234", string padding = "") =>
        Save(counter, [SaveFileEntry.OfString("PlayerMoney", coins), SaveFileEntry.OfString(SaveSchema.DamagedRecordsKey, padding)]);

    /// <summary>A save as the game writes one, with the given entries in place of its own.</summary>
    private static SaveFile Save(long counter, IEnumerable<SaveFileEntry> entries) => SaveFiles.Whole(counter, entries);

    /// <summary>
    /// Takes save_counter from the save itself, so the two agree; a test of a mismatch has to write
    /// its own request. The compact flag picks ToText over ToJson as the form sent.
    /// </summary>
    private static Task<SavePut_ResData> Put(GameClient p, SaveFile save, bool replace = false, bool compact = false) =>
        p.Call<SavePut_ResData>(ENetProType.save_put,
            new SavePut_ReqData { save_counter = save.Counter, save = compact ? save.ToText() : save.ToJson(), replace = replace });

    [Theory, BothStores]
    public async Task A_save_put_comes_back_whole_in_either_text_form(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, _) = await t.Player();
        Assert.False((await p.Call<SaveGet_ResData>(ENetProType.save_get)).has_save);

        var first = Save(10);
        Assert.True(await Put(p, first, compact: true) is { error_code: 0, save_counter: 10 });
        var got = await p.Call<SaveGet_ResData>(ENetProType.save_get);
        Assert.True(got is { has_save: true, save_counter: 10 });
        // The time is the server's clock when it took the save, in whole seconds.
        Assert.Equal(t.Clock.Now.ToUnixTimeSeconds(), got.saved_at);
        var (file, problem) = SaveFile.Parse(got.save!);
        Assert.Null(problem);
        // The parsed entries come in ordinal order of their keys, so the expected ones are sorted
        // the same way before comparing.
        Assert.Equal(first.Entries.OrderBy(e => e.Key, StringComparer.Ordinal), file!.Entries);

        // A later copy replaces it; the same counter again (no coins written since) too.
        Assert.Equal(0, (await Put(p, Save(12, "99"))).error_code);
        // Counter 12 is sent twice with different coins, and the 100 read back shows that an equal
        // counter replaces the copy rather than being ignored.
        Assert.Equal(0, (await Put(p, Save(12, "100"))).error_code);
        got = await p.Call<SaveGet_ResData>(ENetProType.save_get);
        Assert.Contains(SaveFileEntry.OfString("PlayerMoney", "100"), SaveFile.Parse(got.save!).File!.Entries);
    }

    [Theory, BothStores]
    public async Task A_copy_played_less_does_not_replace_the_cloud_unless_the_player_chose_it(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, _) = await t.Player();
        Assert.Equal(0, (await Put(p, Save(50))).error_code);

        var refused = await Put(p, Save(20, "5"));
        // The refusal reports the counter of the copy kept, 50, and not the 20 that was sent.
        Assert.True(refused is { error_code: (int)ENetCodeType.Refused, save_counter: 50 });
        Assert.Equal(50, (await p.Call<SaveGet_ResData>(ENetProType.save_get)).save_counter);

        Assert.True(await Put(p, Save(20, "5"), replace: true) is { error_code: 0, save_counter: 20 });
        // The replacement takes its own counter along, so the stored counter goes down from 50 to
        // 20.
        Assert.Equal(20, (await p.Call<SaveGet_ResData>(ENetProType.save_get)).save_counter);
    }

    [Theory, BothStores]
    public async Task Bad_puts_are_refused_and_keep_nothing(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, _) = await t.Player();
        var good = Save(5).ToJson();
        // Each case spoils one thing only. "damaged" changes the text after the save was written,
        // "counter" sends 6 beside a save that says 5, and "no session" sends a good body from a
        // client that never logged in.
        var cases = new (string What, GameClient Client, SavePut_ReqData Body, ENetCodeType Code)[]
        {
            ("no save", p, new SavePut_ReqData { save_counter = 5 }, ENetCodeType.BadRequest),
            ("damaged", p, new SavePut_ReqData { save_counter = 5, save = good.Replace("1234", "9999") }, ENetCodeType.BadRequest),
            ("counter", p, new SavePut_ReqData { save_counter = 6, save = good }, ENetCodeType.BadRequest),
            ("no session", t.NewClient(), new SavePut_ReqData { save_counter = 5, save = good }, ENetCodeType.Unauthorized),
        };
        foreach (var (what, client, body, code) in cases)
            Assert.True((await client.Call<SavePut_ResData>(ENetProType.save_put, body)).error_code == (int)code, what);
        // The cases share one server and account, so a single count at the end covers them
        // together.
        Assert.Equal(0, t.Rows("cloud_saves"));
    }

    /// <summary>
    /// Pairs a label, shown when the test fails, with a save's text. With breaks the JSON structure
    /// of a good save, while Entries builds a well-formed save around a value that isn't allowed.
    /// </summary>
    public static TheoryData<string, string> Malformed()
    {
        var good = JsonNode.Parse(Save(5).ToJson())!.AsObject();
        string With(Action<JsonObject> change)
        {
            // Works on a clone, so that one case's change doesn't carry over into the next.
            var o = good.DeepClone().AsObject();
            change(o);
            return o.ToJsonString();
        }
        string Entries(params SaveFileEntry[] entries) => Save(5, entries).ToJson();
        // The last case builds its SaveFile directly, because Whole with an empty list would still
        // supply the game's own entries. Its "is var s" matches any value and serves only to
        // borrow the export time.
        return new TheoryData<string, string>
        {
            { "exported null", With(o => o["exported"] = null) },
            { "exported a number", With(o => o["exported"] = 5) },
            { "counter a text", With(o => o["counter"] = "5") },
            { "entries an object", With(o => o["entries"] = new JsonObject()) },
            { "an entry without its value", With(o => o["entries"]![0]!.AsObject().Remove("value")) },
            { "coins an int", Entries(SaveFileEntry.OfInt("PlayerMoney", 5)) },
            { "coins of 100,000 digits", Entries(SaveFileEntry.OfString("PlayerMoney", new string('9', 100_000))) },
            { "a key the game never writes", Entries(SaveFileEntry.OfInt("Volume", 1)) },
            { "area type 99", Entries(SaveFileEntry.OfString("IdelMecha", "mMechaAreaType\tmIndexPos\tmLevel\t\r99\t0\t1\t\r")) },
            { "a level above the highest reached", Entries(SaveFileEntry.OfString("IdelMecha", "mMechaAreaType\tmIndexPos\tmLevel\t\r1\t0\t40\t\r")) },
            { "NaN proportion", Entries(SaveFileEntry.OfFloat("Proportion", float.NaN)) },
            { "no entries", Save(5, []) is var s ? new SaveFile { Counter = 5, ExportedUtc = s.ExportedUtc, Entries = [] }.ToJson() : "" },
        };
    }

    [Theory, MemberData(nameof(Malformed))]
    public async Task A_malformed_cloud_save_answers_400_and_keeps_nothing(string what, string save)
    {
        await using var t = await TestServer.StartAsync(Store.Sqlite);
        var (p, _) = await t.Player();
        // Send is used instead of Call because it also gives the HTTP status, which is checked
        // along with the error code in the reply.
        var (status, reply, _) = await p.Send<SavePut_ResData>(ENetProType.save_put,
            ProtocolJson.Serialize(new SavePut_ReqData { save_counter = 5, save = save }));
        Assert.True(status == HttpStatusCode.BadRequest, $"{what}: {status} {reply.msg}");
        Assert.Equal((int)ENetCodeType.BadRequest, reply.error_code);
        Assert.Equal(0, t.Rows("cloud_saves"));
    }

    [Theory, BothStores]
    public async Task A_save_over_the_bound_is_refused_with_413_and_nothing_kept(Store store)
    {
        // The bound is 16,384 bytes. Padding of 12,288 characters leaves room for the rest of the
        // save, while 20,480 is over the bound before anything else is counted.
        await using var t = await TestServer.StartAsync(store, o => o.MaxCloudSaveBytes = 16 * 1024);
        var (p, _) = await t.Player();
        // Larger than the other endpoints' bound, within the cloud save's: kept.
        Assert.Equal(0, (await Put(p, Save(1, padding: new string('x', 12 * 1024)))).error_code);

        var big = Save(2, padding: new string('y', 20 * 1024)).ToJson();
        var (status, reply, _) = await p.Send<SavePut_ResData>(ENetProType.save_put,
            ProtocolJson.Serialize(new SavePut_ReqData { save_counter = 2, save = big }));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Equal((int)ENetCodeType.PayloadTooLarge, reply.error_code);
        // Counter 1 shows that the earlier copy survived the refused put of counter 2.
        Assert.Equal(1, (await p.Call<SaveGet_ResData>(ENetProType.save_get)).save_counter);
    }

    [Theory, BothStores]
    public async Task One_account_never_reads_or_replaces_another_accounts_save(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (a, _) = await t.Player();
        var (b, _) = await t.Player();
        Assert.Equal(0, (await Put(a, Save(30, "777"))).error_code);

        Assert.False((await b.Call<SaveGet_ResData>(ENetProType.save_get)).has_save);
        // Counter 3 is accepted although the other account holds 30, so the counters are compared
        // within one account. The reads below then find both copies unchanged.
        Assert.Equal(0, (await Put(b, Save(3, "1"))).error_code);
        var mine = await a.Call<SaveGet_ResData>(ENetProType.save_get);
        Assert.Equal(30, mine.save_counter);
        Assert.Contains(SaveFileEntry.OfString("PlayerMoney", "777"), SaveFile.Parse(mine.save!).File!.Entries);
        Assert.Equal(3, (await b.Call<SaveGet_ResData>(ENetProType.save_get)).save_counter);
    }
}
