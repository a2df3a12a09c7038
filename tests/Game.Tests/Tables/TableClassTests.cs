/*
 * Checks the table readers by storing small tab-separated texts in memory, loading them with
 * ReadForm and querying the static lookups. Table puts a text under the Form/ folder, while
 * ReadForm is given the bare name; the first line of each text names the columns. Errors that a
 * lookup or a load logs are read back through Errors. The lookups take no run as an argument, so
 * the order is load first, then query, and tests that change the language or load shop rows put
 * them back in a finally block.
 */
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Tests.Tables;

public sealed class TableClassTests : TableTestBase
{
    [Fact]
    public void Unknown_stage_and_fortune_ids_log_and_fall_back_to_the_first_row()
    {
        Table("Stage", "id\tgameModel\tscenePrefab", "5\t1\tfirst", "7\t2\tlevels");
        Table("Fortune", "level\tname\ticon", "1\tA\tCoin_1", "2\tB\tCoin_2");
        GameStageC.ReadForm(Tables, "Stage");
        FortuneC.ReadForm(Tables, "Fortune");

        // Id 7 is in the second row, so the lookup must go by id and not by position.
        Assert.Equal(2, GameStageC.GetInfoById(7)!.gameModel);
        Assert.Equal("first", GameStageC.GetInfoById(0)!.scenePrefab);
        Assert.Equal("A", FortuneC.GetInfoByLevel(99)!.name);
        Assert.Equal("B", FortuneC.GetInfoByLevel(2)!.name);
        Assert.Equal(2, FortuneC.GetCount());
        Assert.Equal(new[] { 1, 2 }, FortuneC.GetMechaDatas().Select(f => f.level));
        // Just the two misses log, in call order: stage id 0, then fortune level 99.
        Assert.Equal(new[] { "关卡信息出错，关卡ID：0", "福卡信息出错，机甲ID：99" }, Errors);
    }

    [Fact]
    public void An_unknown_reward_page_falls_back_to_the_last_row()
    {
        Table("Pages", "id\ticon\ttype\tifHaveWithDraw", "2\tfirst\t2\tTrue", "9\tlast\t6\tfalse");
        RewardPagC.ReadForm(Tables, "Pages");

        // Id 3 is absent, and here the fallback is the last row (id 9), unlike the stage and
        // fortune lookups, which fall back to the first.
        Assert.Equal("last", RewardPagC.GetInfoByID(3)!.icon);
        // Only the first row holds True, so GetCoin has to reach it; the single logged error shows
        // that this lookup was no miss.
        Assert.True(RewardPagC.GetInfoByID(RewardType.GetCoin)!.ifHaveWithDraw);
        Assert.Equal("RewardPagC表，出错id：3", Assert.Single(Errors));
    }

    [Fact]
    public void Lookups_on_missing_tables_give_nothing()
    {
        // No text is stored under this name, so loading leaves no rows, and the fallback lookups
        // have no first or last row to give: they return null.
        GameStageC.ReadForm(Tables, "none");
        RewardPagC.ReadForm(Tables, "none");
        CardAttrC.ReadForm(Tables, "none");
        Assert.Null(GameStageC.GetInfoById(1));
        Assert.Null(RewardPagC.GetInfoByID(1));
        Assert.Null(CardAttrC.GetInfoById(1));
        // ShopTechC is not loaded in this test, so both zeros need it to hold no rows at the
        // start; the shop test empties it again when it ends.
        Assert.Equal(0, ShopTechC.GetShopDiscountsByID(1));
        Assert.Equal(0, ShopTechC.GetShopStrengthenAttacksByID(1));
    }

    [Fact]
    public void Language_keys_are_found_in_any_letter_case_and_fall_back_to_english()
    {
        // Each row sets up one case: a normal key, an empty Chinese cell, a repeated key, a
        // missing key, a lower-case key and a filled French cell.
        Table("Lang", "index\tkey\tchinese\tenglish\tfrench",
            "1\tTIPS_NET_ERROR\t网络错误\tNetwork error\t",
            "2\tONLY_ENGLISH\t\tHello\\nthere\t",
            "3\tTIPS_NET_ERROR\t重复\tDuplicate\t",
            "4\t\t无键\tno key\t",
            "5\tlower_key\t小写\tlower\t",
            "6\tFRENCH\t中\tEn\tFr");
        LanguageC.ReadForm(Tables, "Lang");

        // The requested key is upper-cased before the search, and the first of the two
        // TIPS_NET_ERROR rows wins. Language 6 reads the Chinese column, 10 the English and 14 the
        // French.
        Assert.Equal("网络错误", LanguageC.GetLanguageText("tips_net_error", 6));
        Assert.Equal("Network error", LanguageC.GetLanguageText("TIPS_NET_ERROR", 10));
        // Language 40 matches no column here, so the English text is used.
        Assert.Equal("Network error", LanguageC.GetLanguageText("TIPS_NET_ERROR", 40));
        // The Chinese cell is empty, so English steps in, and the backslash and n written in the
        // table come back as a real line break.
        Assert.Equal("Hello\nthere", LanguageC.GetLanguageText("ONLY_ENGLISH", 6));
        Assert.Equal("Fr", LanguageC.GetLanguageText("FRENCH", 14));
        // A key that is not in the table comes back unchanged, which lets callers pass plain text.
        Assert.Equal("可赚", LanguageC.GetLanguageText("可赚", 6));
        Assert.Equal("lower_key", LanguageC.GetLanguageText("lower_key", 6)); // stored keys must be upper-case
        Assert.Equal("", LanguageC.GetLanguageText("", 6));
        // Row 4 has no key and is dropped on loading without an error; only the repeated key logs
        // one.
        Assert.DoesNotContain("", LanguageC.mLanguageDatas.Keys);
        Assert.Equal("重复Key:TIPS_NET_ERROR", Assert.Single(Errors));

        // The overload without a language argument follows CurrentLanguage, which must return to 6
        // because the text tests below expect Chinese.
        LanguageC.CurrentLanguage = 10;
        try { Assert.Equal("Network error", LanguageC.GetLanguageText("TIPS_NET_ERROR")); }
        finally { LanguageC.CurrentLanguage = 6; }
    }

    [Fact]
    public void Turn_table_rows_take_their_reward_kind_from_the_type_text()
    {
        Table("Spin", "id\ttype\tamount\tshotTime", "1\t1002\t300\t0", "2\t1003\t2.5\t3;7", "3\t1005\t1\t", "4\tabc\t1\t");
        LuckySpinC.ReadForm(Tables, "Spin");

        // 1002 becomes Coin and 1003 IponeChip; the number 1005 and the text abc both become None.
        Assert.Equal(
            new[] { CommonRewardType.Coin, CommonRewardType.IponeChip, CommonRewardType.None, CommonRewardType.None },
            LuckySpinC.GetRewardPool().Select(r => r.rewardType));
        // The number is kept even when its kind is None, while text that is no number gives 0.
        Assert.Equal(new[] { 1002, 1003, 1005, 0 }, LuckySpinC.GetRewardPool().Select(r => r.rewardID));
        // The argument 2 finds the row with id 2, not the third row, and its shotTime cell "3;7"
        // is split at the semicolon.
        Assert.Equal(new[] { 3, 7 }, LuckySpinC.GetLuckySpinDataByIndex(2)!.shotTimeList);
        Assert.Equal(2.5f, LuckySpinC.GetICommonRewardDataByIndex(2)!.amount);
        Assert.Null(LuckySpinC.GetLuckySpinDataByIndex(9));
    }

    [Fact]
    public void Positional_lookups_of_tasks_and_exchanges()
    {
        Table("Tasks", "id\ttaskType", "10\t1", "20\t3");
        Table("Exchange", "id\tserverId", "1\tphone", "2\tbag");
        LuckySpinTaskC.ReadForm(Tables, "Tasks");
        LuckySpinPersonalRewardC.ReadForm(Tables, "Exchange");

        // GetDataByIndex counts from 0, so with two rows both 2 and -1 are out of range and give
        // null.
        Assert.Equal(10, LuckySpinTaskC.GetDataByIndex(0)!.id);
        Assert.Null(LuckySpinTaskC.GetDataByIndex(2));
        Assert.Null(LuckySpinTaskC.GetDataByIndex(-1));
        Assert.Equal(3, LuckySpinTaskC.GetDataByTaskID(20)!.taskType);
        Assert.Equal(TaskTimerState.TimeRunning, LuckySpinTaskC.GetDataByIndex(1)!.timerState);
        // Despite its name, GetDataByID takes a position: 0 gives the row with id 1, and 2 gives
        // null although a row with id 2 exists.
        Assert.Equal("phone", LuckySpinPersonalRewardC.GetDataByID(0)!.serverId);
        Assert.Null(LuckySpinPersonalRewardC.GetDataByID(2));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    public void Rank_lookup_clamps_to_the_ladder(int level, int expected)
    {
        // The levels run from 1 to 5, so 0 is raised to the first row and 9 lowered to the last.
        Table("Ranks", "level\trankLevel", "1\t1", "2\t2", "3\t3", "4\t4", "5\t5");
        RankConfigC.ReadForm(Tables, "Ranks");
        Assert.Equal(5, RankConfigC.GetCount());
        Assert.Equal(expected, RankConfigC.GetDataById(level)!.level);
    }

    [Fact]
    public void Unloaded_rank_and_wheel_tables_are_empty()
    {
        RankConfigC.ReadForm(Tables, "none");
        LuckyWheelC.ReadForm(Tables, "none");
        Assert.Equal(0, RankConfigC.GetCount());
        // With no rows there is nothing to clamp to, so the result is null.
        Assert.Null(RankConfigC.GetDataById(1));
        Assert.Empty(LuckyWheelC.mRewards);
    }

    [Theory]
    [InlineData(1, "coin_1")]
    [InlineData(6, "auto_1")]
    [InlineData(0, "")]
    [InlineData(7, "")]
    public void Wheel_icons_by_reward_kind(int type, string icon) => Assert.Equal(icon, LuckyWheelC.GetIcon(type));

    [Fact]
    public void Wheel_and_ufo_texts_fill_the_kind_format()
    {
        Table("Lang", "index\tkey\tchinese\tenglish",
            "1\tLUCKY_MECHA_TEXT\t福将×{0}\t{0} Mechas",
            "2\tUFO_SPEED_BUFF_TEXT\t加速{0}分钟\tSpeed-up {0} min");
        LanguageC.ReadForm(Tables, "Lang");

        Assert.Equal("福将×3", LuckyWheelC.GetUnit(3, 3));
        Assert.Equal("", LuckyWheelC.GetUnit(7, 3));
        // For this kind the placeholder takes rewardTime (5), not rewardNumber (1). A kind without
        // a format gives an empty text.
        Assert.Equal("加速5分钟", UFORewardC.GetUnit(new UFORewardData { rewardType = 2, rewardNumber = 1, rewardTime = 5 }));
        Assert.Equal("", UFORewardC.GetUnit(new UFORewardData { rewardType = 5 }));
    }

    [Fact]
    public void Shop_privileges_split_by_type_and_parse_their_price()
    {
        Table("Shop", "id\ttype\tlevel\tattrValue\tpriceValue",
            "1\t1\t1\t5\t123456789012345678901234567890", "2\t2\t1\t8\t", "3\t1\t2\t10\t100");
        ShopTechC.ReadForm(Tables, "Shop");
        try
        {
            Assert.Equal(5, ShopTechC.GetShopDiscountsByID(1));
            // The argument is matched with the level inside one type: level 2 of type 1 is the row
            // with id 3, hence 10. Type 2 has no level 2, hence 0.
            Assert.Equal(10, ShopTechC.GetShopDiscountsByID(2));
            Assert.Equal(8, ShopTechC.GetShopStrengthenAttacksByID(1));
            Assert.Equal(0, ShopTechC.GetShopStrengthenAttacksByID(2));
            // Thirty digits do not fit in a long, so the price must stay a BigInteger from the
            // text onwards.
            Assert.Equal(System.Numerics.BigInteger.Parse("123456789012345678901234567890"),
                ShopTechC.ShopTechDatas[1].mBigIntegerPriceValue);
        }
        finally { ShopTechC.ReadForm(Tables, "none"); }
    }

    [Fact]
    public void The_loader_reads_every_table_in_order_and_reports_the_time()
    {
        // Files is empty here, so each table logs one missing-table error, and the list of errors
        // gives the load order.
        FormManager.ReadFroms(Host, Files);

        Assert.Equal(
            new[]
            {
                "GameStageForm", "infoFortune", "DailyReward", "Language", "luckySpin", "luckySpinTask", "constConfigInfo",
                "dailyTask", "achievement", "work", "luckySpinPersonalReward", "rewardPage", "lottery", "withDrawNumber",
                "luckyWheel", "rankConfig", "ufoReward",
            }.Select(n => "查无此表：  Form/" + n),
            Errors);
        Assert.Matches(@"^total: \d+ ms$", LogSink.Lines.Last().Message);
        // A missing config table still leaves an mData object with zero values, not null.
        Assert.Equal(0, ConstConfigInfoC.mData.GAS_DURATION);
        Assert.Empty(DailyRewardC.mDailyRewards);
    }
}
