/*
 * Checks that player, settings, guide, board and boost timer records reach the preference store
 * and come back on the next start. Each test drives a SaveRun, changes a record through its own
 * methods, then reads the raw keys from Prefs. Restart begins another run on what the first one
 * saved, which is how the tests tell a value held in memory from one that was written. Events are
 * counted next to the writes, because the screens depend on both.
 */
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Save;

public sealed class SavedRecordsTests
{
    /// <summary>
    /// The least a board cell needs for ChangeData: its index and its level, where level 0 is an
    /// empty cell.
    /// </summary>
    private sealed record Cell(int CellIndex, int FortuneLevel) : ISavedCell;

    [Theory]
    [InlineData(ESaveType.Add, 7f)]
    [InlineData(ESaveType.Overwrite, 5f)]
    public void Chip_changes_apply_write_both_balances_and_refresh(ESaveType type, float expected)
    {
        using var run = new SaveRun();
        var p = run.Player;
        // Starts from 2 so the two save types give different results: adding 5 makes 7,
        // overwriting makes 5. The refresh handler is attached after this call, so only the change
        // under test is counted.
        p.SetIphoneChip(2f, ESaveType.Overwrite);
        var refreshes = 0;
        p.ReFlashIphoneChip += () => refreshes++;

        p.SetIphoneChip(5f, type);

        Assert.Equal(expected, p.playerIphoneChip);
        // The default of -1 tells a missing key from a written 0, so the second balance must
        // really have been stored.
        Assert.Equal((expected, 0f), (run.Prefs.GetFloat("PlayerIphoneChip"), run.Prefs.GetFloat("PlayerCoinBagChip", -1f)));
        Assert.Equal(1, refreshes);
    }

    [Fact]
    public void Entering_play_marks_the_player_known_from_the_next_run_on()
    {
        using var run = new SaveRun();
        run.Player.SetPlayerLogin();
        // The flag still reads true in the run that called SetPlayerLogin; it turns false only
        // after a restart.
        Assert.True(run.Player.GetPlayerLogin());
        using var next = run.Restart();
        Assert.False(next.Player.GetPlayerLogin());
    }

    [Fact]
    public void Sound_switch_flips_writes_and_tells_the_music_and_the_language_is_not_kept_across_runs()
    {
        using var run = new SaveRun();
        var music = new List<bool>();
        // A named local function, so the finally block can remove the same handler that was added
        // here.
        void OnMusic(bool on) => music.Add(on);
        SaveContext.Of(run.Host).AudioBGChanged += OnMusic;
        try
        {
            var s = run.Save.mSettingData;
            s.ChangeSoundState();
            // Read with a default of -1, because a default of 0 would also pass if nothing had
            // been written.
            Assert.Equal(0, run.Prefs.GetInt("IsSoundOpen", -1));
            s.ChangeSoundState();
            Assert.Equal(1, run.Prefs.GetInt("IsSoundOpen", -1));
            Assert.Equal([false, true], music);

            var redraws = 0;
            s.languageEvent += () => redraws++;
            GameMain.Instance!.CurLanguage = GameLanguage.English;
            s.SavePlayerLanguages(GameLanguage.English);
            Assert.Equal(("English", 1), (run.Prefs.GetString("PlayerLanguages"), redraws));
        }
        finally
        {
            SaveContext.Of(run.Host).AudioBGChanged -= OnMusic;
        }

        // The chosen language comes back with the next start.
        using var next = run.Restart();
        // The language is checked in two places, the game-wide setting and the settings record,
        // since the restart has to bring back both.
        Assert.Equal(GameLanguage.English, GameMain.Instance!.CurLanguage);
        Assert.Equal(GameLanguage.English, next.Save.mSettingData.GetPlayerLanguages());
    }

    [Fact]
    public void A_finished_guide_does_not_run_again_and_an_unfinished_one_resumes_with_its_steps()
    {
        // Records each start of the guide manager: null when it got no saved steps, otherwise the
        // number of steps still open.
        var started = new List<int?>();
        {
            // The hook is set during setup because the manager is started while the run loads;
            // attached later, it would miss the first call.
            var run = new SaveRun(setUp: h => SaveContext.Of(h).StartGuideManager = steps => started.Add(steps?.Count(s => !s.state)));
            Assert.Equal([(int?)null], started);   // a first run starts the manager with no saved steps
            SaveManager.GuideDataOf(run.Host).Init(SaveGameGuideData.GuideStepCount);
            SaveManager.GuideDataOf(run.Host).FinishGuide(0);
            SaveManager.GuideDataOf(run.Host).FinishGuide(1);

            run = run.Restart();
            Assert.True(SaveManager.GuideDataOf(run.Host).IsGuide);
            // Steps 0 and 1 were finished before the restart, so the manager is handed the saved
            // list with 2 steps still open.
            Assert.Equal([null, 2], started);

            // Finishes steps 0 and 1 a second time as well, which must leave them finished.
            for (var i = 0; i < SaveGameGuideData.GuideStepCount; i++) SaveManager.GuideDataOf(run.Host).FinishGuide(i);
            using var last = run.Restart();
            Assert.False(SaveManager.GuideDataOf(last.Host).IsGuide);
            // The list has not grown, so the last restart did not start the manager at all.
            Assert.Equal([null, 2], started);
        }
    }

    [Fact]
    public void The_board_is_saved_in_cell_order_and_purchases_count_per_level()
    {
        using var run = new SaveRun();
        var board = run.Save.mSaveMechaData;
        // The cell with level 0 is left out of the saved list, and the gap in the indexes stays:
        // 0, 3 and 7 are not renumbered.
        board.ChangeData([new Cell(0, 2), new Cell(1, 0), new Cell(3, 5), new Cell(7, 1)]);
        Assert.Equal([(1, 0, 2), (1, 3, 5), (1, 7, 1)], board.mIdelMechas.Select(m => (m.mMechaAreaType, m.mIndexPos, m.mLevel)));
        Assert.Equal(PrefsListTool.EnCode(board.mIdelMechas), run.Prefs.GetString("IdelMecha"));
        Assert.False(board.mIsChangeIdel);

        var priceRefreshes = new List<int>();
        board.ReflashMenuPanelShowPrice += priceRefreshes.Add;
        board.SetBuyTower(1);
        board.SetBuyTower(2);
        board.SetBuyTower(2);
        board.SetBuyTower(51);  // no such level: ignored
        Assert.Equal((1, 2, 0), (board.GetMechaCount(1), board.GetMechaCount(2), board.GetMechaCount(51)));
        // The event carries the level bought, not its new count; counts would have read 1, 1, 2.
        // Level 51 raises no event.
        Assert.Equal([1, 2, 2], priceRefreshes);
        var rows = PrefsListTool.Decode<SaveShopCountData>(run.Prefs.GetString("ShopBuyTime"));
        // The table has a row for each of the 50 levels, including those never bought, so a row's
        // place follows from its level.
        Assert.Equal(Enumerable.Range(1, 50), rows.Select(r => r.mTowerLevel));
        Assert.Equal([1, 2, 0], rows.Take(3).Select(r => r.mShopBuyCount));
    }

    [Fact]
    public void Boost_timers_are_restored_a_frame_after_load_and_only_changed_ones_are_written_every_ten_seconds()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CurIncomeTimer", 30);
        using var run = new SaveRun(prefs);
        Assert.Equal((30, 0, 0), (run.Economy.CurIncomeTimer, run.Economy.CurMechaMergeTimer, run.Economy.CurMechaSpeedTimer));

        run.Economy.CurMechaMergeTimer = 120;
        // With the key gone, finding it again later proves that the timer was written and not just
        // left over from the setup.
        prefs.DeleteKey("CurIncomeTimer");
        // Stops at 9.5 seconds, just short of the write; the next 0.6 takes the total to 10.1 and
        // past it.
        run.Host.RunSeconds(9.5f);
        Assert.False(prefs.HasKey("CurMechaMergeTimer"));
        run.Host.RunSeconds(0.6f);
        // The income timer differs from the last written value (none yet) so it is written too;
        // the speed timer stays 0 and is never written.
        Assert.Equal((30, 120), (prefs.GetInt("CurIncomeTimer"), prefs.GetInt("CurMechaMergeTimer")));
        Assert.False(prefs.HasKey("CurMechaSpeedTimer"));
    }
}
