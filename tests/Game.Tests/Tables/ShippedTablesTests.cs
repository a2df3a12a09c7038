/*
 * Checks the shipped tables as content: their file format, the texts they need, and the links and
 * ranges between their rows. The constructor reads them all through FormManager into static
 * holders such as LanguageC, FortuneC and RewardPagC, and the tests then query those holders. Only
 * the encoding test and the list of file names go to the files on disk. A change to a table's ids,
 * row count or probabilities can therefore fail here even though the table still parses.
 */
using System.Text;
using System.Text.RegularExpressions;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Tests.Tables;

/// <summary>The tables the game ships: they read cleanly and hold every row and text the screens ask for.</summary>
public sealed class ShippedTablesTests : TableTestBase
{
    /// <summary>
    /// Must match the .txt files in the form folder exactly, so a table added or removed there
    /// needs the same change here.
    /// </summary>
    private static readonly string[] StartUpTables =
    [
        "GameStageForm", "infoFortune", "DailyReward", "Language", "luckySpin", "luckySpinTask", "constConfigInfo",
        "dailyTask", "achievement", "work", "luckySpinPersonalReward", "rewardPage", "lottery", "withDrawNumber",
        "luckyWheel", "rankConfig", "ufoReward",
    ];

    // Every text key the screens, tips and tables of the game look up.
    private static readonly string[] ScreenKeys =
    [
        "AUTOMERGE_TEXT", "AUTOMERGE_TITLE", "BUTTON_AUTOMERGE", "COINS_UNIT", "COIN_BANK_TITLE", "COLLECT_CONIS_BOX",
        "COLLECT_CONIS_CANNOT", "COLLECT_CONIS_COLLECT", "COLLECT_CONIS_TITTLE", "DAILY_GET_BTN", "DAILY_TITLT_DAY",
        "DOUBLE_BTN", "GET_COINS_BUTTON", "GET_REWARD_TOMORROW_TEXT", "GOOD_NEWS_COINS", "GOOD_NEWS_PHONE", "GUIDE_BUY",
        "GUIDE_DRAG", "GUIDE_LEVELUP_REWARD_INFO", "GUIDE_RECYCLE", "HOW_TO_PLAY_ANS1", "HOW_TO_PLAY_ANS2",
        "HOW_TO_PLAY_ANS3", "HOW_TO_PLAY_QUES1", "HOW_TO_PLAY_QUES2", "HOW_TO_PLAY_QUES3", "HOW_TO_PLAY_STEP_1",
        "HOW_TO_PLAY_STEP_2", "HOW_TO_PLAY_TITLE", "INFO_CLOSE_BTN", "INFO_COPY_SUCCESS", "INFO_CURRENT_RANK",
        "INFO_MAX_FORT_TEXT", "INFO_NEXT_RANK", "INFO_NOT_ENOUGH_GOLD", "INFO_NOT_ENOUGH_SEAT", "INFO_RANKUP_BTN",
        "INFO_TITLE", "INVITE_FRIEDNS_COLLECT_COINS_BUTTON", "INVITE_FRIEDNS_COLLECT_COINS_INFO", "INVITE_FRIENDS",
        "INVITE_FRIENDS_COPY", "INVITE_FRIENDS_COPY2", "INVITE_FRIENDS_INFO_1", "INVITE_FRIENDS_INFO_2",
        "INVITE_FRIENDS_INFO_3", "INVITE_FRIENDS_RULE", "INVITE_NET", "LEVEL_INCREASE_ATK_TEXT",
        "LEVEL_INCREASE_SALE_TEXT", "LOGIN_BUTTON_STARTGAME", "LOGIN_BUTTON_WIXIN", "LOGIN_USER_DEMMAND_1",
        "LOGIN_USER_DEMMAND_2", "LOGIN_USER_DEMMAND_3", "LOGIN_USER_DEMMAND_4", "LOGIN_USER_DEMMAND_5",
        "LOGIN_USER_DEMMAND_POINT", "LONGIN_NO_WECHAT", "LONGIN_NO_WECHAT_1", "LOTTERY_TIMES", "LOTTERY_TITLE",
        "LUCKYSPIN_GUIDE_BUTTON", "LUCKYSPIN_GUIDE_INFO", "LUCKYSPIN_MY_REWARD_COINBOX", "LUCKYSPIN_MY_REWARD_INFO",
        "LUCKYSPIN_MY_REWARD_INFO_CANNOT_BUTTON", "LUCKYSPIN_MY_REWARD_INFO_CANNOT_INFO",
        "LUCKYSPIN_MY_REWARD_INFO_CANNOT_TITLE", "LUCKYSPIN_MY_REWARD_PHONE", "LUCKYSPIN_MY_REWARD_TITLE",
        "LUCKYSPIN_NOT_ENOUGH_TIMES_BUTTON", "LUCKYSPIN_NOT_ENOUGH_TIMES_INFO", "LUCKYSPIN_NOT_ENOUGH_TIMES_TITLE",
        "LUCKYSPIN_REWARD_GET_BUTTONLIKE", "LUCKYSPIN_REWARD_GET_TITLE", "LUCKYSPIN_REWARD_INFO", "LUCKYSPIN_RULE_INFO",
        "LUCKYSPIN_RULE_TITLE", "LUCKYSPIN_SPIN_BUTTON", "LUCKYSPIN_SPIN_BUTTON_TIMES", "LUCKYSPIN_TASK_TITLE",
        "LUCKY_AUTO_BUFF_TEXT", "LUCKY_COIN_BUFF_TEXT", "LUCKY_DOUBLE_TEXT", "LUCKY_GAIN_BUFF_TEXT", "LUCKY_MECHA_TEXT",
        "LUCKY_NUMBER_TEXT", "LUCKY_SPEED_BUFF_TEXT", "LUCKY_STARCOIN_TEXT", "LUCKY_TITLE", "LUCKY_UP_BTN",
        "LUCKY_UP_MAXLEVEL_BTN", "LUCKY_UP_TEXT", "NOT_ENOUGH_LUCKYGAS_BUTTON", "NOT_ENOUGH_LUCKYGAS_BUTTON_INFO",
        "OFFLINE_REWARDE_BUTTON", "OFFLINE_REWARDE_INFO1", "OFFLINE_REWARDE_INFO2", "OFFLINE_REWARDE_TITLE",
        "OWN_COINS", "PRAY_BUTTON", "PRAY_BUTTON_DOING", "PRAY_CANGET", "PRAY_TIME_UNIT", "RANK_CURREN_ATK_TEXT",
        "RANK_DOWN_BTN", "RANK_RECOMMEND_ATK_TEXT", "RANK_REWARD_TEXT", "RANK_TITLE", "RANK_UP_BTN",
        "RANK_UP_SUCCESSFUL_TITLE", "RATEUS_BTN", "RATEUS_TEXT", "RATEUS_TITLE", "RECYCLE_SUCCESS",
        "REWARD_ALREADY_GET", "RV_DOUBLE_BTN", "RV_FREE_BTN", "SETTING", "SETTING_AUDIO_TEXT", "SETTING_COMMON_PROBLEM",
        "SETTING_COMMON_PRVACY_POLICY", "SETTING_COMMON_SERVICE_EMAIL", "SETTING_COMMON_USER_AGREEMENT",
        "SETTING_COMMON_VERSION_NUMBER", "SETTING_LANGUAGE_TEXT", "SETTING_PRIVACY_TEXT", "SETTING_TC_TEXT",
        "SETTING_TITLE", "SETTING_VIBRATION_TEXT", "SHOP_BUTTON_LOCK", "SHOP_FORT_ATK_TEXT", "SHOP_FORT_RATE_TEXT",
        "SHOP_TECH_BTN", "SPEED_BUFFNAME_TEXT", "SPEED_TEXT", "STAR_GIFT_TITLE", "TASK_BUTTON_ALREADY_GET",
        "TASK_BUTTON_DONONT_FINISH", "TASK_BUTTON_GET", "TASK_TITLE_ACHIEVE", "TASK_TITLE_DAILY", "TIPS_NEED_AGREE",
        "TIPS_NET_ERROR", "UFO_AUTO_BUFF_TEXT", "UFO_DOUBLE_BUFF_TEXT", "UFO_FORT_TEXT", "UFO_SPEED_BUFF_TEXT",
        "UI_BUY", "UI_COINS", "UI_COLLECT_COINS", "UI_GAS_PRODUCT_FRE", "UI_INFO", "UI_INFO_BUFF_SPEED",
        "UI_LEVEL_INFO", "UI_LUCKYGAS", "UI_SHOP", "UI_TASK", "UI_WITHDRAW", "WITCHDRAW_WECHAT_UNLOCK_INFO",
        "WITHDRAW_ACCOUNT", "WITHDRAW_ACCOUNT_BIND", "WITHDRAW_NEED_CONIS", "WITHDRAW_NOT_ENOUGH_COINS", "WITHDRAW_NOW",
        "WITHDRAW_NUMBER_DESCRIPITON", "WITHDRAW_WECHAT",
    ];

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for each one; whatever the reading logs
    /// is in Errors by the time the test body starts.
    /// </summary>
    public ShippedTablesTests() => FormManager.ReadFroms(Host, ShippedContent.Assets);

    [Fact]
    public void Every_shipped_table_reads_without_an_error()
    {
        // The reading has already happened in the constructor, so this looks at its log.
        Assert.Empty(Errors);
        // Both lists are sorted because the file system promises no order.
        var files = Directory.GetFiles(ShippedContent.FormFolder, "*.txt").Select(Path.GetFileNameWithoutExtension).Order();
        Assert.Equal(StartUpTables.Order(), files);
    }

    [Fact]
    public void Tables_are_utf8_with_CR_LF_line_ends()
    {
        foreach (var path in Directory.GetFiles(ShippedContent.FormFolder, "*.txt"))
        {
            // Raw bytes are read because File.ReadAllText would swallow a BOM and replace
            // malformed bytes without a word.
            var bytes = File.ReadAllBytes(path);
            var name = Path.GetFileName(path);
            Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, name + " starts with a BOM");
            // The second argument makes the decoder throw on invalid UTF-8, which fails the test.
            var text = new UTF8Encoding(false, true).GetString(bytes);
            // This also means that the last record is ended like the others.
            Assert.True(text.EndsWith("\r\n", StringComparison.Ordinal), name + " does not end in CR LF");
            // Finds an LF without a CR before it, or a CR without an LF after it. The reader ends
            // lines at CR and drops LF, so a record ended by LF alone would run into the next one.
            Assert.DoesNotMatch(new Regex("(?<!\r)\n|\r(?!\n)"), text);
        }
    }

    [Fact]
    public void Every_screen_key_has_a_chinese_and_an_english_text()
    {
        foreach (var key in ScreenKeys)
        {
            // A missing key fails here first, so row is filled when the next two checks use it.
            Assert.True(LanguageC.TryGetData(key, out var row), key + " is missing");
            Assert.False(string.IsNullOrWhiteSpace(row.chinese), key + " has no Chinese text");
            Assert.False(string.IsNullOrWhiteSpace(row.english), key + " has no English text");
        }
    }

    // More values than any text takes (the statistics take ten).
    private static readonly object[] Values = Enumerable.Range(0, 16).Select(i => (object)i).ToArray();

    [Fact]
    public void Both_languages_of_a_text_fill_the_same_values()
    {
        var placeholder = new Regex(@"\{(\d+)\}");
        foreach (var row in LanguageC.mLanguageDatas.Values)
        {
            // Keys must equal their own upper-case form, so a key with a lower-case letter fails.
            Assert.Equal(row.key, row.key.ToUpperInvariant());
            // Distinct makes this a comparison of which values are used, not how often: {0} twice
            // in one language matches {0} once in the other.
            var zh = placeholder.Matches(row.chinese).Select(m => m.Value).Distinct().Order();
            var en = placeholder.Matches(row.english).Select(m => m.Value).Distinct().Order();
            Assert.True(zh.SequenceEqual(en), row.key + ": the two languages take different values");
            // a stray brace would throw when the screen formats the text
            _ = string.Format(row.chinese, Values);
            // The result is thrown away; only the exception matters. An index above 15 would throw
            // as well, since Values has sixteen entries.
            _ = string.Format(row.english, Values);
        }
    }

    [Fact]
    public void Every_key_a_table_names_has_a_text()
    {
        // Collects the text keys that the other tables hold in their cells. A new table column
        // that names a text has to be added here to be covered.
        var named = new List<string>();
        named.AddRange(FortuneC.GetMechaDatas().Select(f => f.name));
        named.AddRange(RewardPagC.mRewardPages.Values.SelectMany(p => new[] { p.info, p.infoButton, p.infoDouble }));
        named.AddRange(LuckySpinC.mLuckySpinDatas.Values.Select(s => s.des));
        named.AddRange(LuckySpinTaskC.GetList().SelectMany(t => new[] { t.info, t.rewardInfo }));
        named.AddRange(LuckySpinPersonalRewardC.mRewards.Values.SelectMany(r => new[] { r.title, r.buttonIno }));
        named.AddRange(DailyTaskRewardC.mDailyTaskRewards.Values.Select(t => t.title));
        named.AddRange(AchievementTaskRewardC.mAchievementTaskRewards.Values.Select(t => t.title));
        named.AddRange(MakeMoneyRewardC.mMakeMoneyRewards.Values.Select(w => w.title));
        named.AddRange(RankConfigC.mRankConfigs.Values.Select(r => r.language));

        // An empty cell names no text and is skipped; any other value must be a key in the
        // language table.
        foreach (var key in named.Where(k => k.Length > 0))
            Assert.True(LanguageC.TryGetData(key, out _), key + " is named by a table but has no text");
    }

    [Fact]
    public void The_board_tables_hold_the_start_stage_and_fifty_levels()
    {
        var stage = GameStageC.mStageInfos[0]; // the stage a game starts on
        Assert.Equal(1, stage.gameModel);
        Assert.NotEmpty(stage.scenePrefab);

        // The keys are not sorted first, so the rows must also come in the order 1 to 50, with no
        // gap.
        Assert.Equal(Enumerable.Range(1, 50), FortuneC.mFortuneInfos.Keys);
        // The icon name follows from the level: level 12 must have Coin_12.
        Assert.All(FortuneC.GetMechaDatas(), f => Assert.Equal("Coin_" + f.level, f.icon));
        // Fifty distinct texts for fifty levels means that no two levels share a name in this
        // language; the next line asks the same of language 10.
        Assert.Equal(50, FortuneC.GetMechaDatas().Select(f => LanguageC.GetLanguageText(f.name, 6)).Distinct().Count());
        Assert.Equal(50, FortuneC.GetMechaDatas().Select(f => LanguageC.GetLanguageText(f.name, 10)).Distinct().Count());

        // Ties the table to the enum in both directions: a RewardType without a page fails, and so
        // does a page whose id is no RewardType.
        Assert.Equal(Enum.GetValues<RewardType>().Select(t => (int)t), RewardPagC.mRewardPages.Keys.Order());
        Assert.All(RewardPagC.mRewardPages.Values, p => Assert.Equal(p.id, p.type));
    }

    [Fact]
    public void The_activity_tables_hold_the_rows_their_screens_expect()
    {
        Assert.Equal(Enumerable.Range(1, 7), DailyRewardC.mDailyRewards.Keys);
        // daily task ids are the handlers that count them
        Assert.Equal(Enumerable.Range(1, 6), DailyTaskRewardC.mDailyTaskRewards.Keys);
        // The expected range is built from the row count, so rows may be added at the end, but a
        // gap or a wrong order fails. With 12 rows the ids must be 1 to 12.
        Assert.Equal(Enumerable.Range(1, AchievementTaskRewardC.mAchievementTaskRewards.Count), AchievementTaskRewardC.mAchievementTaskRewards.Keys);
        // The goal is stored as text, so one that is not a whole number makes int.Parse throw and
        // fails the test. Concat needs the shared type TaskData to join the two tables.
        Assert.All(DailyTaskRewardC.mDailyTaskRewards.Values.Concat<TaskData>(AchievementTaskRewardC.mAchievementTaskRewards.Values),
            t => Assert.True(int.Parse(t.questGoal) > 0, t.title));

        var work = MakeMoneyRewardC.mMakeMoneyRewards;
        Assert.Equal(Enumerable.Range(1, work.Count), work.Keys);
        // More than two rows are needed for the next check to meet both of its cases: ids 1 and 2
        // carry reward type 2, the later ones type 1.
        Assert.True(work.Count > 2);
        Assert.All(work.Values, w => Assert.Equal(w.id <= 2 ? 2 : 1, w.rewardType));

        Assert.Equal(new[] { 1, 2, 3 }, WithDrawNumberC.mWithDrawNumberDatas.Keys);
        Assert.Equal(Enumerable.Range(1, LuckySpinC.mLuckySpinDatas.Count), LuckySpinC.mLuckySpinDatas.Keys);
        // Every entry of the reward pool must be one of these three types; another type in the
        // table fails here until it is added to the list.
        Assert.All(LuckySpinC.GetRewardPool(), r => Assert.Contains(r.rewardType,
            new[] { CommonRewardType.Coin, CommonRewardType.IponeChip, CommonRewardType.CoinBagChip }));
        Assert.Equal(new[] { 1, 2 }, LuckySpinPersonalRewardC.mRewards.Keys);
        Assert.Contains(LuckySpinTaskC.GetList(), t => t.taskType == (int)TurnTableTaskType.RV);
        Assert.NotEmpty(LotteryC.mLotteryDatas);

        // Gathers the reward page ids that six tables point to. Each must exist in RewardPagC, so
        // deleting or renumbering a page shows up here as a broken link.
        var pages = new List<int>();
        pages.AddRange(DailyRewardC.mDailyRewards.Values.Select(d => d.rewardPageId));
        pages.AddRange(LuckySpinTaskC.GetList().Select(t => t.rewardPageId));
        pages.AddRange(DailyTaskRewardC.mDailyTaskRewards.Values.Select(t => t.rewardPageId));
        pages.AddRange(AchievementTaskRewardC.mAchievementTaskRewards.Values.Select(t => t.rewardPageId));
        pages.AddRange(work.Values.Select(w => w.rewardPageId));
        pages.AddRange(LotteryC.mLotteryDatas.Values.Select(l => l.rewardPageId));
        Assert.All(pages, p => Assert.True(RewardPagC.mRewardPages.ContainsKey(p), "no reward page " + p));
    }

    [Fact]
    public void The_wheel_rank_and_ufo_tables_are_loaded()
    {
        var wheel = LuckyWheelC.mRewards;
        Assert.Equal(Enumerable.Range(1, 30), wheel.Keys);
        // Chunk cuts the 30 rows into five sets of six by position: 1 to 6, 7 to 12 and so on.
        // This relies on the key order checked just above. Each set must add up to 100 by itself,
        // so raising one probability means lowering another in the same set.
        foreach (var set in wheel.Values.Chunk(6))
            Assert.Equal(100, set.Sum(r => r.probability));
        Assert.All(wheel.Values, r => Assert.NotEmpty(LuckyWheelC.GetUnit(r.type, r.awardValue)));

        Assert.True(RankConfigC.GetCount() > 1);
        Assert.Equal(Enumerable.Range(1, RankConfigC.GetCount()), RankConfigC.mRankConfigs.Keys);
        // The value passed in brings its own space, so the rank text must not add a second one
        // before the number.
        Assert.Equal("青铜 1", string.Format(LanguageC.GetLanguageText(RankConfigC.GetDataById(1)!.language, 6), " 1"));

        // Here the whole table is one set, unlike the wheel: all its rows together add up to 100.
        Assert.Equal(100, UFORewardC.mRewards.Values.Sum(r => r.probability));
        Assert.All(UFORewardC.mRewards.Values, r => Assert.NotEmpty(UFORewardC.GetUnit(r)));
    }

    [Fact]
    public void The_constants_make_a_playable_game()
    {
        // Most constants are held to a range or a minimum and may be tuned within it;
        // DEFAULT_CURRENCY_RATIO at the end is fixed to one value.
        var c = ConstConfigInfoC.mData;
        Assert.InRange(c.GAS_DURATION, 1, 10);
        Assert.InRange(c.FORTUNE_PRODUCE_GAS_FRE, 0.01f, 0.5f);
        // The longest offline time must be at least 120, and the shortest at least 1.
        Assert.True(c.OFFLINE_REWARD_MIN_TIME >= 1 && c.OFFLINE_REWARD_MAX_TIME >= 60 * 2);
        Assert.True(c.INIT_GAS >= 300, "a new player must afford the guide's three purchases");
        Assert.True(c.DAILY_DROP_DELAY > 0 && c.MAX_DROP_COUNT > 0);
        Assert.True(c.SHOP_BUY_MAX_LEVEL > 0 && c.FIGHT_BUY_MAX_LEVEL > 0 && c.LUCKYGAS_NOTENOUGH_REWARD > 0);
        // The upper bound of 50 is also the last level in the fortune table.
        Assert.InRange(c.UNLOCK_SPIN_LEVEL, 2, 50);
        // A share of the whole, so both ends, 0 and 1, are allowed.
        Assert.InRange(c.GOODNEWS_INFO_PHONE_PROPORTION, 0f, 1f);
        Assert.True(c.GOODNEWS_INFO_PLAY_SPEED > 0 && c.SHARD_EXCHANGE_NUMBER > 0 && c.INTER_SHOW_CD > 0);
        Assert.Equal(10000, c.DEFAULT_CURRENCY_RATIO); // the reward screen shows Gold / 10000 as yuan
    }
}
