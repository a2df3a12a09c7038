/*
 * Checks when SaveManager writes the coins, how the highest level rises, and how a login reply is
 * merged into the player's data. The tests start a SaveRun, which loads the save and steps one
 * frame, then call the manager and compare the player, the store, the log and the recorded
 * reports. CountingStore adds a write count for one key, which reading the value back would not
 * show. Reply builds a fixed server answer in which only the offline time varies, since that value
 * separates a first login, a second-day return and an ordinary one.
 */
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Tests.Save;

public sealed class SaveManagerTests
{
    /// <summary>Counts the writes of one key.</summary>
    private sealed class CountingStore(string key) : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();
        public int Writes;

        public void SetString(string k, string value)
        {
            // Counting here is enough for the balance: it is stored as text, so its writes come
            // through SetString.
            if (k == key) Writes++;
            _inner.SetString(k, value);
        }

        public bool HasKey(string k) => _inner.HasKey(k);
        public int GetInt(string k, int defaultValue = 0) => _inner.GetInt(k, defaultValue);
        public float GetFloat(string k, float defaultValue = 0f) => _inner.GetFloat(k, defaultValue);
        public string GetString(string k, string defaultValue = "") => _inner.GetString(k, defaultValue);
        public void SetInt(string k, int value) => _inner.SetInt(k, value);
        public void SetFloat(string k, float value) => _inner.SetFloat(k, value);
        public void DeleteKey(string k) => _inner.DeleteKey(k);
        public void DeleteAll() => _inner.DeleteAll();
        public void Flush() => _inner.Flush();
    }

    [Theory]
    [InlineData(true)]   // the window closed: the quit notice, then the host goes
    [InlineData(false)]  // a failure path: the host is disposed without the quit notice
    public void The_end_of_a_run_writes_the_coins_earned_since_the_last_timed_save_once(bool quitNotice)
    {
        var prefs = new CountingStore(nameof(ESavePrefsType.PlayerMoney));
        var run = new SaveRun(prefs);
        // The last argument asks for an immediate write. With false, the new total of 1734, the
        // initial 500 plus 1234, stays in memory until a timed save or the end of the run.
        run.Save.SetPlayerMoney(1234, false, false);
        // Read after the change, so the write made when play began is left out of the count.
        var before = prefs.Writes;

        if (quitNotice) run.Host.NotifyQuitting();
        // Disposes the host directly, because run.Dispose would send the quit notice in both
        // cases. After a notice, this must not write a second time.
        run.Host.Dispose();

        Assert.Equal(before + 1, prefs.Writes);
        using var next = new SaveRun(prefs);
        Assert.Equal(run.Player.PlayerMoney, next.Player.PlayerMoney);
    }

    [Fact]
    public void The_highest_level_only_rises_and_each_rise_is_written_reported_and_shown()
    {
        using var run = new SaveRun();
        var shown = new List<int>();
        run.Save.ReFlashMaxTowerShow += shown.Add;

        run.Save.CurMechaMaxLevel = 5;
        Assert.Equal(5, run.Prefs.GetInt("PlayerMechaMaxLevel"));
        Assert.Equal(["af Max_Mecha_Level mCurMechaMaxLevel=5"], run.Reports.Events);
        Assert.Equal([5], shown);
        Assert.True(run.Log.Contains("当前机甲最高等级：5"));

        // Neither an equal nor a lower level counts as a rise, so the event list and the shown
        // list keep their one entry.
        run.Save.CurMechaMaxLevel = 5;
        run.Save.CurMechaMaxLevel = 3;
        Assert.Equal(5, run.Save.CurMechaMaxLevel);
        Assert.Single(run.Reports.Events);
        Assert.Equal([5], shown);
    }

    /// <summary>
    /// A level of 1 is the default and so no rise, whether saved or absent; 20 is above it and
    /// gives one report as the run starts.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 0)]
    [InlineData(20, 1)]
    public void A_saved_highest_level_above_1_is_raised_again_at_every_start(int? saved, int reports)
    {
        var prefs = new MemoryPreferenceStore();
        if (saved is { } level) prefs.SetInt("PlayerMechaMaxLevel", level);
        using var run = new SaveRun(prefs);
        Assert.Equal(saved ?? 1, run.Save.CurMechaMaxLevel);
        Assert.Equal(reports, run.Reports.Events.Count(e => e.StartsWith("af Max_Mecha_Level")));
    }

    private static PlayerLogin_ResData Reply(string offlineTime) => new()
    {
        error_code = 0,
        user_id = 4242,
        user_name = "小明",
        avatar_url = "https://example.invalid/a.png",
        coin = 1500,
        iphone_chip = 3.5f,
        coin_bag_chip = 1.5f,
        invite_code = "A1Z9",
        be_invited = 1,
        create_time = "1767225600",  // 2026-01-01 08:00 in UTC+8
        login_time = "1767312000",   // 2026-01-02 08:00
        offline_time = offlineTime,
        signin_days = 3,
        output_proportion = 0.5f,
    };

    [Fact]
    public void The_first_login_of_an_account_merges_the_reply_and_reports_the_registration()
    {
        using var run = new SaveRun();
        // The second argument becomes the balance, so the reply's 1500 is a gain of 500. It is set
        // before the handler below is attached, so the refresh count covers the login alone.
        run.Save.SetPlayerDiamond(0, 1000, ECoinGetType.Get, 0, false, false);
        var diamondRefreshes = 0;
        run.Save.ReFlashDia += _ => diamondRefreshes++;
        // An offline time of 0 marks the first login; it converts to 1970-01-01 08:00, since the
        // times are read in UTC+8.
        var reply = Reply("0");

        run.Save.LoadDataOnWWWSignIn(reply);

        var p = run.Player;
        Assert.Same(reply, p.loginData);
        Assert.Equal((1, "https://example.invalid/a.png"), (p.be_invited, p.avatar_url));
        Assert.Equal(("小明", "A1Z9", 0.5f, 4242), (p.WechatName, p.invite_code, p.Proportion, p.UserId));
        Assert.Equal(RandomName.Instance.CreateName("A1Z9"), p.PlayerName);
        Assert.Equal(("小明", "A1Z9", p.PlayerName, 0.5f, 4242), (run.Prefs.GetString("WechatName"), run.Prefs.GetString("InviteCode"),
            run.Prefs.GetString("PlayerName"), run.Prefs.GetFloat("Proportion"), run.Prefs.GetInt("UserId")));
        // The chips arrive in memory; they reach the store with the next chip change.
        Assert.Equal((3.5f, 1.5f), (p.playerIphoneChip, p.playerCoinBagChip));
        Assert.False(run.Prefs.HasKey("PlayerIphoneChip"));
        Assert.Equal(3, run.Save.mSignInData.SignInCheckDay);
        Assert.Equal(new DateTime(2026, 1, 2, 8, 0, 0), run.Save.mSaveOfflineData.login_time);
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), run.Save.mSaveOfflineData.offline_time);

        Assert.Equal((1500, 1500, 1), (p.PlayerDiamond, run.Prefs.GetInt("PlayerDiamond"), diamondRefreshes));
        // The order counts too: coin_get carries the total, the source and the gain, then the
        // registration comes before the login.
        Assert.Equal(["coin_get 1500 0 500", "tga reg", "tga login"], run.Reports.Events);
        Assert.True(run.Log.Contains("首次登陆埋点") && run.Log.Contains("登陆埋点"));
    }

    /// <summary>
    /// With the login on 2 January 08:00, the rows put the offline time at 1 January 08:00, 31
    /// December 08:00 and 2 January 09:00; only the one a single calendar day back counts as a
    /// second day.
    /// </summary>
    [Theory]
    [InlineData("1767225600", true)]   // created yesterday, offline yesterday, back today
    [InlineData("1767139200", false)]  // offline two days ago
    [InlineData("1767315600", false)]  // offline the same day
    public void A_later_login_reports_no_coin_gain_and_checks_the_second_day(string offlineTime, bool secondDay)
    {
        using var run = new SaveRun();
        run.Save.SetWechatName("旧名");
        var reply = Reply(offlineTime);
        reply.user_name = "";
        reply.invite_code = "a!";

        run.Save.LoadDataOnWWWSignIn(reply);

        Assert.Equal(1500, run.Player.PlayerDiamond);
        // The balance still jumps from 0 to 1500, but with a non-zero offline time neither a coin
        // gain nor a registration is reported.
        Assert.DoesNotContain(run.Reports.Events, e => e.StartsWith("coin_get") || e == "tga reg");
        Assert.Contains("tga login", run.Reports.Events);
        Assert.Equal(secondDay, run.Reports.Events.Contains("af day2open"));
        Assert.Equal(secondDay, run.Log.Contains("AF跨天埋点"));
        // An empty nickname keeps the old one; a code that makes no name keeps the player's name.
        Assert.Equal(("旧名", "PlayerName"), (run.Player.WechatName, run.Player.PlayerName));
    }

    [Fact]
    public void A_login_reply_with_broken_times_still_merges_the_rest()
    {
        using var run = new SaveRun();
        var reply = Reply("yesterday");
        run.Save.LoadDataOnWWWSignIn(reply);
        Assert.Equal(1500, run.Player.PlayerDiamond);
        // login_time stays unset although its own text is valid: one unreadable time drops both,
        // and no second day is reported.
        Assert.Equal(default, run.Save.mSaveOfflineData.login_time);
        Assert.DoesNotContain("af day2open", run.Reports.Events);
        Assert.Contains("tga login", run.Reports.Events);
    }
}
