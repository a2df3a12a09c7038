/*
 * Follows the save through the store: the defaults of a new install, a restart that brings the
 * records back, recovery from damaged values, and the timing of writes. A SaveRun loads the save
 * in its constructor; ending it sends the quit notice, which writes coins still in memory, and a
 * second run on the same store shows what was kept. One test does this on a SQLite store in a real
 * folder, the others in memory. Coins are written at once only on request, so the moment a run is
 * stepped or ended decides what the store holds.
 */
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Platform;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Save;

public sealed class SaveStoreTests
{
    /// <summary>
    /// A board cell as the save code reads it; level 0 is an empty cell.
    /// </summary>
    private sealed record Cell(int CellIndex, int FortuneLevel) : ISavedCell;

    [Fact]
    public void A_fresh_install_starts_from_every_default()
    {
        using var run = new SaveRun();
        var p = run.Player;

        Assert.Equal(SaveRun.InitGas, p.PlayerMoney);
        Assert.Equal(0, p.PlayerDiamond);
        Assert.Equal(1f, p.Proportion);
        Assert.Equal(-1, p.UserId);
        Assert.Equal("PlayerName", p.PlayerName);
        Assert.Equal(("", "", "", ""), (p.AfId, p.WeChatToken, p.WeChatOpenId, p.WechatName));
        Assert.Equal((0f, 0f), (p.playerIphoneChip, p.playerCoinBagChip));
        // GetPlayerLogin reads true until SetPlayerLogin has been called; the restart test sees it
        // come back as false.
        Assert.True(p.GetPlayerLogin());
        Assert.False(p.IsLogin);

        var save = run.Save;
        Assert.Equal(1, save.CurMechaMaxLevel);
        Assert.True(save.mSettingBG);
        Assert.Equal((0, 0), (save.GetShopDiscountPrivilege(), save.GetShopStrengthenAttackPrivilege()));
        Assert.Equal((1, 1), (save.mSaveLevelDuanData.LevelDuan, save.mSaveLevelDuanData.LevelDuanMax));
        Assert.True(save.mSettingData.mIsSoundOpen && save.mSettingData.mIsVibrationOpen);
        Assert.Empty(save.mSaveMechaData.mIdelMechas);
        // One buy counter per row of the fortune table, which SaveRun fills with levels 1 to 50.
        Assert.Equal(Enumerable.Range(1, 50), save.mSaveMechaData.mShopBuyCount.Keys);
        Assert.All(save.mSaveMechaData.mShopBuyCount.Values, n => Assert.Equal(0, n));
        Assert.Equal(BigInteger.Zero, save.mCoinBankData.currentCoinNumber);
        Assert.False(save.mSaveTurnTableData.mPassGuide);
        Assert.Equal(DateTime.MinValue, save.mSaveTurnTableTaskData.mTurnTableTaskData);
        Assert.Equal((1f, 10, 10, 0), (save.mSaveLuckyWheelData.LuckyWheelLevel, save.mSaveLuckyWheelData.LuckyWheelLeftCount,
            save.mSaveLuckyWheelData.GetStarCount, save.mSaveLuckyWheelData.RewardIndex));
        // Both flags are true while no task progress is stored; once daily and achievement records
        // are saved, the next run reads them as false.
        Assert.True(save.mSaveTaskProgressData.ResetDailyTask && save.mSaveTaskProgressData.ResetAchievementTask);
        Assert.False(save.mMakeMoneyGoingData.isUser || save.mMakeMoneyGoingData.isNotHad);

        // The guide runs, and its record is created with one undone entry per step and saved at once.
        Assert.True(SaveManager.GuideDataOf(run.Host).IsGuide);
        Assert.Equal([(0, false), (1, false), (2, false), (3, false)],
            SaveManager.GuideDataOf(run.Host)._data.Select(g => ((int)g.index, g.state)));
        Assert.True(run.Prefs.HasKey("GameGuide"));

        // Nothing reached a new highest level, and the balance was written when play began.
        Assert.DoesNotContain(run.Reports.Events, e => e.Contains("Max_Mecha_Level"));
        Assert.Equal("500", run.Prefs.GetString("PlayerMoney"));
        Assert.Equal(GameLanguage.Chinese, GameMain.Instance!.CurLanguage);
    }

    [Fact]
    public void A_restart_on_the_same_store_keeps_every_record()
    {
        var run = new SaveRun();
        var save = run.Save;
        // The second argument is the balance: the next run must read 1040, not 40 added to 0.
        save.SetPlayerDiamond(40, 1040, ECoinGetType.Get, 2, true, false);
        save.SetWechatName("微信名");
        save.SetPlayerName("K3Q7XM9Z");
        save.SetProportion(0.25f);
        save.SetUserId(77);
        save.SetSetting_MusicBG(false);
        save.SetShopDiscountPrivilege(2);
        save.SetShopStrengthenAttackPrivilege(3);
        save.CurMechaMaxLevel = 12;
        run.Player.SetAfId("device-1");
        run.Player.SetWeChatToken("token");
        run.Player.SetWeChatOpenId("openid");
        // Add sums with the initial 0 to give 2.5, while Overwrite sets 7 outright. These
        // fractions, like 0.25 above, are exact in binary, so the equality checks need no
        // tolerance.
        run.Player.SetIphoneChip(2.5f, ESaveType.Add);
        run.Player.SetCoinBagChip(7f, ESaveType.Overwrite);
        run.Player.SetPlayerLogin();
        // The second cell is empty, so three of the four come back, at positions 0, 3 and 7.
        save.mSaveMechaData.ChangeData([new Cell(0, 3), new Cell(1, 0), new Cell(3, 12), new Cell(7, 1)]);
        // Two purchases of level 3 make its count 2; level 4, never bought, must still read 0.
        save.mSaveMechaData.SetBuyTower(3);
        save.mSaveMechaData.SetBuyTower(3);
        // Finishes step 0 of four, so the guide must still be running after the restart.
        SaveManager.GuideDataOf(run.Host).FinishGuide(0);
        save.mSettingData.ChangeVibrationState();
        save.mSaveTurnTableData.SetPassGuide();
        save.mSaveTurnTableTaskData.SetRvClockStart(new DateTime(2026, 1, 2, 3, 4, 5));
        save.mSaveLevelDuanData.SetPlayerLevelDuan(4);
        save.mSaveLevelDuanData.SetPlayerLevelDuanMax(6);
        save.mCoinBankData.currentCoinNumber = 123456789;
        // Comes after the assignment, so that the new amount is the one written.
        save.mCoinBankData.SaveData();
        save.mSaveLuckyWheelData.LuckyWheelLevel = 2.5f;
        save.mSaveLuckyWheelData.LuckyWheelLastDate = "2026-01-01 12:00:00";
        save.mSaveLuckyWheelData.SaveData();
        save.mSaveTaskProgressData.Save(true, 1, 3, TaskState.Finishi);
        save.mSaveTaskProgressData.Save(true, 2, 0, TaskState.UnFinish);
        save.mSaveTaskProgressData.Save(false, 1, 9, TaskState.Had);
        // FortuneProfit is set above the range of a 64-bit integer, so a round trip through long
        // would lose it.
        var job = save.mMakeMoneyGoingData;
        (job.id, job.endTime, job.rewardNumber, job.rewardType, job.isUser, job.isNotHad, job.FortuneProfit) =
            (2, new DateTime(2026, 1, 1, 13, 30, 0), 30, 2, true, true, BigInteger.Parse("98765432109876543210"));
        job.SaveData();
        run.Economy.CurMechaSpeedTimer = 600;
        // Lets the five-second coin saves pass before the balance changes, so the coins of the
        // next line can reach the store only through the quit. FakeEconomy does not count down, so
        // its 600 comes back unchanged.
        run.Host.RunSeconds(10.1f);
        save.SetPlayerMoney(BigInteger.Pow(10, 30), true, false);   // not written yet: reaches the store on quit

        // Restart disposes the first run, quit notice included, which is why run has no using of
        // its own.
        using var next = run.Restart();
        var again = next.Save;
        var p = next.Player;
        Assert.Equal(BigInteger.Pow(10, 30) + SaveRun.InitGas, p.PlayerMoney);
        Assert.Equal((1040, "微信名", "K3Q7XM9Z", 0.25f, 77), (p.PlayerDiamond, p.WechatName, p.PlayerName, p.Proportion, p.UserId));
        Assert.Equal(("device-1", "token", "openid"), (p.GetAfId(), p.GetWeChatToken(), p.GetWeChatOpenId()));
        Assert.Equal((2.5f, 7f), (p.playerIphoneChip, p.playerCoinBagChip));
        Assert.False(p.GetPlayerLogin());
        Assert.False(again.mSettingBG);
        Assert.Equal((2, 3, 12), (again.GetShopDiscountPrivilege(), again.GetShopStrengthenAttackPrivilege(), again.CurMechaMaxLevel));
        Assert.Equal([(1, 0, 3), (1, 3, 12), (1, 7, 1)],
            again.mSaveMechaData.mIdelMechas.Select(m => (m.mMechaAreaType, m.mIndexPos, m.mLevel)));
        Assert.Equal((2, 0), (again.mSaveMechaData.GetMechaCount(3), again.mSaveMechaData.GetMechaCount(4)));
        Assert.Equal([(0, true), (1, false), (2, false), (3, false)],
            SaveManager.GuideDataOf(next.Host)._data.Select(g => ((int)g.index, g.state)));
        Assert.True(SaveManager.GuideDataOf(next.Host).IsGuide);
        Assert.True(again.mSettingData.mIsSoundOpen);
        Assert.False(again.mSettingData.mIsVibrationOpen);
        Assert.True(again.mSaveTurnTableData.mPassGuide);
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), again.mSaveTurnTableTaskData.mTurnTableTaskData);
        Assert.Equal((4, 6), (again.mSaveLevelDuanData.LevelDuan, again.mSaveLevelDuanData.LevelDuanMax));
        Assert.Equal(123456789, again.mCoinBankData.currentCoinNumber);
        Assert.Equal((2.5f, "2026-01-01 12:00:00"), (again.mSaveLuckyWheelData.LuckyWheelLevel, again.mSaveLuckyWheelData.LuckyWheelLastDate));
        var tasks = again.mSaveTaskProgressData;
        Assert.False(tasks.ResetDailyTask || tasks.ResetAchievementTask);
        Assert.Equal(new SaveTaskProgressData.Progress(3, TaskState.Finishi), tasks.Daily[1]);
        Assert.Equal(new SaveTaskProgressData.Progress(9, TaskState.Had), tasks.Achievement[1]);
        var back = again.mMakeMoneyGoingData;
        Assert.Equal((2, new DateTime(2026, 1, 1, 13, 30, 0), 30, 2, true, true, BigInteger.Parse("98765432109876543210")),
            (back.id, back.endTime, back.rewardNumber, back.rewardType, back.isUser, back.isNotHad, back.FortuneProfit));
        Assert.Equal((0, 0, 600), (next.Economy.CurIncomeTimer, next.Economy.CurMechaMergeTimer, next.Economy.CurMechaSpeedTimer));
    }

    [Fact]
    public void A_restart_on_a_real_data_folder_keeps_the_records()
    {
        var path = Path.Combine(Path.GetTempPath(), "fortunemerge-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The usings close in reverse order: the run first, while the store can still take its
            // last writes, then the store, then the folder, which the second block opens again.
            using (var folder = DataFolder.Open(path))
            using (var store = new SqlitePreferenceStore(folder))
            using (var run = new SaveRun(store))
            {
                run.Save.CurMechaMaxLevel = 9;
                run.Save.mSaveMechaData.ChangeData([new Cell(2, 9)]);
                run.Player.SetIphoneChip(1.25f, ESaveType.Add);
                run.Host.Step(1 / 60f);
                // No frame follows, so these coins reach the file through the run's Dispose.
                run.Save.SetPlayerMoney(BigInteger.Parse("123456789012345678901234567890"), false, false);
            }

            using (var folder = DataFolder.Open(path))
            using (var store = new SqlitePreferenceStore(folder))
            using (var run = new SaveRun(store))
            {
                Assert.Null(store.Damage);
                Assert.Equal(BigInteger.Parse("123456789012345678901234567890") + SaveRun.InitGas, run.Player.PlayerMoney);
                Assert.Equal(9, run.Save.CurMechaMaxLevel);
                Assert.Equal([(2, 9)], run.Save.mSaveMechaData.mIdelMechas.Select(m => (m.mIndexPos, m.mLevel)));
                Assert.Equal(1.25f, run.Player.playerIphoneChip);
                Assert.NotEmpty(SaveManager.GuideDataOf(run.Host)._data);
            }
        }
        finally
        {
            // Runs after the store and the folder have been closed, even when a check failed; the
            // folder may be missing if opening it failed.
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
    }

    [Fact]
    public void A_balance_that_is_no_decimal_integer_is_kept_aside_and_the_game_starts_from_the_initial_coins()
    {
        var prefs = new MemoryPreferenceStore();
        // The third character is the letter O, so the text does not parse as an integer.
        prefs.SetString("PlayerMoney", "12O45");
        using var run = new SaveRun(prefs);

        Assert.Equal(SaveRun.InitGas, run.Player.PlayerMoney);
        var kept = prefs.GetString(Protocol.SaveSchema.DamagedRecordsKey);
        // The refused text is kept as it was, inside a JSON record, while the balance falls back
        // to 500.
        Assert.Contains("\"value\":\"12O45\"", kept);
        Assert.Single(run.Log.Errors, e => e.Contains("PlayerMoney"));
        // The next runs start from the initial coins too, and the text kept aside stays, once.
        using var next = run.Restart();
        // Equal text means the second run added no further record.
        Assert.Equal(kept, prefs.GetString(Protocol.SaveSchema.DamagedRecordsKey));
    }

    [Fact]
    public void A_damaged_highest_level_comes_back_from_the_board_and_the_board_stays()
    {
        var prefs = new MemoryPreferenceStore();
        // 99 is refused, and the level is rebuilt from the board stored below, whose one mecha has
        // level 7. The refused number is still kept aside with the damaged records.
        prefs.SetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel), 99);
        prefs.SetString(nameof(ESavePrefsType.IdelMecha), PrefsListTool.EnCode(new[] { new SaveMechaInfo(EBirthPosType.Idel, 3, 7) }));
        using var run = new SaveRun(prefs);
        Assert.Equal(7, run.Save.CurMechaMaxLevel);
        Assert.Equal(7, Assert.Single(run.Save.mSaveMechaData.mIdelMechas).mLevel);
        Assert.Contains("99", prefs.GetString(Protocol.SaveSchema.DamagedRecordsKey));
    }

    [Fact]
    public void The_balance_reaches_the_store_every_five_seconds_and_each_frame_ends_with_a_flush()
    {
        using var run = new SaveRun();
        run.Save.SetPlayerMoney(-100, false, false);
        // 4.9 seconds stay short of the five-second save, so the store still has 500; 0.2 more
        // pass it and write 500 - 100 = 400.
        run.Host.RunSeconds(4.9f);
        Assert.Equal("500", run.Prefs.GetString("PlayerMoney"));
        run.Host.RunSeconds(0.2f);
        Assert.Equal("400", run.Prefs.GetString("PlayerMoney"));

        // An immediate write is on disk when the frame that made it ends.
        var store = (MemoryPreferenceStore)run.Prefs;
        // Taken after the earlier frames, which flush as well, so the difference belongs to the
        // one step below.
        var flushes = store.FlushCount;
        // Scheduled so that the change happens inside the next Step, which must both write 400 +
        // 50 = 450 and flush once at its end.
        run.Host.Scheduler.NextFrame(() => run.Save.SetPlayerMoney(50, true, true));
        run.Host.Step(1 / 60f);
        Assert.Equal("450", store.GetString("PlayerMoney"));
        Assert.Equal(flushes + 1, store.FlushCount);
    }
}
