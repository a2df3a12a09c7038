/*
 * Runs one long scenario in which a headless browser works the console while a game client plays
 * against the same server, so that a click is checked both on the page and by what the client gets
 * afterwards. The steps share one server, one browser page and one operator, and their order
 * matters: the player has to earn and save something before the charts and the player page are
 * read, and the audit check at the end relies on the actions before it. Navigation waits for the
 * page's data-loaded mark or for an element of the page wanted, not for a fixed delay.
 */
using System.Net;
using FortuneMerge.Protocol;
using Microsoft.Playwright;

namespace FortuneMerge.Server.Tests.Admin;

/// <summary>The operators' console in a real browser (the system's chromium, driven by Playwright): an operator
/// signs in, reads the charts, finds a player made here, revokes and freezes them, and loads tables.
/// Screenshots of each page are left in the temporary folder's fm-console-shots.</summary>
public class ConsoleBrowserTests
{
    private static readonly string Shots = Path.Combine(Path.GetTempPath(), "fm-console-shots");

    /// <summary>The browser the system provides (Debian's chromium package), found on PATH.</summary>
    private static string Chromium() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, "chromium")).FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException("chromium is not installed (test.sh installs Debian's package)");

    /// <summary>
    /// Takes the name without its extension. The folder is made on each call, which does nothing
    /// when it is there already, and a later run overwrites the pictures of the same name.
    /// </summary>
    private static async Task Shot(IPage page, string name)
    {
        Directory.CreateDirectory(Shots);
        await page.ScreenshotAsync(new() { Path = Path.Combine(Shots, name + ".png"), FullPage = true });
    }

    /// <summary>
    /// Changes only the hash, so the document isn't loaded again and its script state lives on. The
    /// mark names the kind of page and not its argument: "#tables/DailyReward" is awaited as
    /// "tables". The wait ends at once if the mark already has that value, so use this to move to a
    /// different page.
    /// </summary>
    private static async Task Open(IPage page, string hash, string loaded)
    {
        await page.EvaluateAsync("h => location.hash = h", hash);
        await page.WaitForSelectorAsync($"#page[data-loaded={loaded}]");
    }

    [Fact]
    public async Task An_operator_signs_in_reads_the_charts_revokes_and_freezes_a_player_and_loads_tables()
    {
        // Port 0 lets the system pick a free port, so the real address has to be read from
        // ConsoleAddress.
        await using var server = await TestServer.StartAsync(o => o.AdminUrls = "http://127.0.0.1:0");
        var (player, login) = await server.Player();
        Assert.Equal(0, (await player.Call<PlayerSignIn_resData>(ENetProType.player_signin, new PlayerSignIn_ReqData())).error_code);
        // Counter 4, level 12 and the money 123456789 are looked for again on the player's page
        // below.
        var save = SaveFiles.Whole(4, [SaveFileEntry.OfInt("PlayerMechaMaxLevel", 12), SaveFileEntry.OfString("PlayerMoney", "123456789")],
            TestServer.Start.UtcDateTime);
        Assert.Equal(0, (await player.Call<SavePut_ResData>(ENetProType.save_put, new SavePut_ReqData { save = save.ToJson(), save_counter = 4 })).error_code);

        using var playwright = await Playwright.CreateAsync();
        // ExecutablePath makes Playwright start the system's browser instead of one it downloaded.
        // Chromium won't start as root with its sandbox on, hence --no-sandbox.
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = Chromium(), Headless = true, Args = ["--no-sandbox"] });
        var page = await browser.NewPageAsync(new() { ViewportSize = new() { Width = 1280, Height = 900 } });
        // Filled during the whole scenario and checked at its very end. The handler is attached
        // before the first navigation, so errors while the page first loads count too.
        var errors = new List<string>();
        // Script errors only: a refused load is an HTTP 422 the page shows, not a fault.
        page.PageError += (_, e) => errors.Add(e);
        await page.GotoAsync(server.Server.ConsoleAddress + "/console/");

        // No operator yet: the first sign-in takes the one-time token of the data folder and makes one.
        await page.WaitForSelectorAsync("#token-row:not([hidden])");
        Assert.True(await page.IsHiddenAsync("#nav"));
        await Shot(page, "0-signin");
        await page.FillAsync("#name", "ops");
        await page.FillAsync("#password", ConsoleClient.Password);
        await page.FillAsync("#token", File.ReadAllText(Path.Combine(server.DataDir, "console-bootstrap.token")));
        await page.ClickAsync("#signin-form button[type=submit]");
        await page.WaitForSelectorAsync("#page[data-loaded=overview]");
        Assert.Equal(4, await page.Locator("svg.chart").CountAsync());
        Assert.True(await page.Locator("svg.chart rect.bar").CountAsync() > 0, "no bar drawn");
        Assert.Equal(1, await page.Locator("svg.chart polyline.line").CountAsync());
        await Shot(page, "1-overview");

        await Open(page, "#economy", "economy");
        Assert.Contains(login.user_id.ToString(), await page.Locator("#page table").First.InnerTextAsync());
        await Shot(page, "2-economy");

        await page.EvaluateAsync("() => location.hash = '#players'");
        await page.WaitForSelectorAsync("#player-search");
        await page.FillAsync("#player-search", login.invite_code!);
        await page.PressAsync("#player-search", "Enter");
        // The click itself waits for the link to appear, so the search results need no wait of
        // their own.
        await page.ClickAsync($"#player-results a[href='#players/{login.user_id}']");
        await page.WaitForSelectorAsync("#player-title");
        var view = await page.InnerTextAsync("#page");
        foreach (var shown in new[] { "signin", "123456789", login.invite_code!, player.DeviceId }) Assert.Contains(shown, view);
        // The \s+ takes whatever white space the browser puts between table cells, and \b keeps
        // the 4 and the 12 from matching inside longer numbers.
        Assert.Matches(@"\b4\s+2025-03-10 04:00:00 UTC\s+12\b", view);
        await Shot(page, "3-player");

        await page.ClickAsync("#player-revoke");
        await page.WaitForSelectorAsync("#player-title");
        Assert.Equal((int)ENetCodeType.Unauthorized, (await player.Call<HttpResDataBase>(ENetProType.player_signinopenpanel)).error_code);

        // The revoke ended the client's session. Without a new login the call below would be
        // refused as Unauthorized and would say nothing about the freeze.
        await player.Login();
        await page.ClickAsync("#player-freeze");
        await page.WaitForSelectorAsync("#player-unfreeze");
        // Counted before the play, so that an equal count afterwards shows the refused play left
        // no ledger entry.
        var before = (await server.Ledger(login.user_id)).Count;
        var claim = await player.Call<LotteryPlay_esData>(ENetProType.lottery_play, new LotteryPlay_ReqData());
        Assert.Equal((int)ENetCodeType.RewardsFrozen, claim.error_code);
        Assert.Equal(before, (await server.Ledger(login.user_id)).Count);
        await Shot(page, "4-player-frozen");

        // A bad table is refused with its line and reason and changes nothing; a good one is served at once.
        await Open(page, "#tables/DailyReward", "tables");
        var good = string.Join("\r\n", Fixture.Tables["DailyReward"]).Replace("1\t10\t2\t1", "1\t999\t2\t1");
        // This text holds the valid change to 999 as well as the broken third day. The 10 paid
        // below therefore shows that the good row of a refused table isn't taken either.
        await page.FillAsync("#table-text", good.Replace("3\t30\t2\t1", "3\tthirty\t2\t1"));
        await page.ClickAsync("#table-load");
        await page.WaitForSelectorAsync("#table-result.error");
        var refusal = await page.InnerTextAsync("#table-result");
        Assert.Contains("line 5", refusal);
        Assert.Contains("coinsCount", refusal);
        await Shot(page, "5-table-refused");
        // A new player is needed because the first one is frozen and has already had the first
        // day's reward.
        var (fresh, _) = await server.Player();
        Assert.Equal(10, (await fresh.Call<PlayerSignIn_resData>(ENetProType.player_signin, new PlayerSignIn_ReqData())).rewardCount);

        await page.FillAsync("#table-text", good);
        await page.ClickAsync("#table-load");
        await page.WaitForSelectorAsync("#table-result.okay");
        await Shot(page, "6-table-loaded");
        var (later, _) = await server.Player();
        Assert.Equal(999, (await later.Call<PlayerSignIn_resData>(ENetProType.player_signin, new PlayerSignIn_ReqData())).rewardCount);

        await Open(page, "#health", "health");
        Assert.Contains("(this one)", await page.InnerTextAsync("#page"));
        await Shot(page, "7-health");
        await Open(page, "#audit", "audit");
        var audit = await page.InnerTextAsync("#page");
        // The first two actions both come from the single use of the sign-in form, which made the
        // operator and signed it in.
        foreach (var action in new[] { "operator.create", "operator.signin", "player.revoke", "player.freeze", "table.load" }) Assert.Contains(action, audit);
        await Shot(page, "8-audit");
        Assert.Empty(errors);
    }
}
