using System.Diagnostics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Game.Tables;

/// <summary>Loads the game's tables once at start-up.</summary>
public static class FormManager
{
    /// <summary>Loads every start-up table of the run from the given text assets (they stay the source of later reads).</summary>
    public static void ReadFroms(Host host, ITextAssets assets)
    {
        GameTables.Of(host).Assets = assets;
        ReadFroms(host);
    }

    /// <summary>Loads every start-up table of the run from its <see cref="GameTables.Assets"/> (the host's unless given others).</summary>
    public static void ReadFroms(Host host)
    {
        var tables = GameTables.Of(host);
        var watch = Stopwatch.StartNew();
        Read<GameStageC>("GameStageForm");
        Read<FortuneC>("infoFortune");
        Read<DailyRewardC>("DailyReward");
        Read<LanguageC>("Language");
        Read<LuckySpinC>("luckySpin");
        Read<LuckySpinTaskC>("luckySpinTask");
        Read<ConstConfigInfoC>("constConfigInfo");
        Read<DailyTaskRewardC>("dailyTask");
        Read<AchievementTaskRewardC>("achievement");
        Read<MakeMoneyRewardC>("work");
        Read<LuckySpinPersonalRewardC>("luckySpinPersonalReward");
        Read<RewardPagC>("rewardPage");
        Read<LotteryC>("lottery");
        Read<WithDrawNumberC>("withDrawNumber");
        // The lucky wheel, the rank panels and the game clock read these, so they load with the rest.
        Read<LuckyWheelC>("luckyWheel");
        Read<RankConfigC>("rankConfig");
        Read<UFORewardC>("ufoReward");
        tables.Log.Info(string.Format("total: {0} ms", (long)watch.Elapsed.TotalMilliseconds));

        void Read<T>(string formName) where T : IReadTable => T.ReadForm(tables, formName);
    }
}
