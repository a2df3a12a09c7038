using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Board;

/// <summary>
/// What the rest of the game hears of a board change, once the board has made and saved it: the event bus
/// (merges, sales), the battle event (sales, income) and the server's level-up reward for a new highest level.
/// </summary>
internal static class BoardReactions
{
    /// <summary>Analytics kind of a level-up reward.</summary>
    public const int LevelUpRewardSource = 3;

    public static void Attach(BoardModel board)
    {
        board.Changed += OnChanged;
        board.IncomeChanged += OnIncomeChanged;
    }

    private static void OnChanged(BoardChange change)
    {
        switch (change)
        {
            case EntitiesMerged merged:
                EventListenerManager.Trigger(EGameEvet.MergeFortune, change);
                if (!merged.NewHighest) return;
                EventListenerManager.Trigger(EGameEvet.MergeNewFortune, change, new EventInt(merged.Level));
                AskLevelUpReward(merged.Level);
                break;
            case EntitySold sold:
                GameModelBase.RaiseBattleEvent(EPlayerEventType.SellMecha, null, [sold.Level, sold.Price]);
                EventListenerManager.Trigger(EGameEvet.SellFortune, change);
                break;
        }
    }

    private static void OnIncomeChanged(BigInteger income)
    {
        GameModelBase.RaiseBattleEvent(EPlayerEventType.AllFortuneProfit, null, [income]);
        Log.Info("当前福币树每秒产出：" + income.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>An unclaimed level-up reward of the server for that level, asked for while connected (never for level 2).</summary>
    private static void AskLevelUpReward(int level)
    {
        // The guide's merge asks for its own reward and shows it its own way.
        if (GameFlow.Instance?.CurGameStateType == EGameFSM_Condition.GameGuide) return;
        var send = BoardHooks.SendFortuneLevelUp;
        if (send == null || level == 2) return;
        if (!GameDataCenter.FortuneLeverRewards.TryGetValue(level, out var claimed) || claimed) return;
        if (HttpNetController.CurHttpNetState != EHttpNetState.Connection) return;
        send(new FortuneUpReqData { fortuneLevel = level }, OnLevelUpReply);
    }

    private static void OnLevelUpReply(FortuneUpResData? reply)
    {
        if (reply == null || reply.error_code != 0) return;
        var save = SaveManager.Instance;
        if (save == null) return;
        save.SetPlayerDiamond(reply.rewardCoin, reply.coinSum, ECoinGetType.Get, LevelUpRewardSource, true, true);
        BoardHooks.OpenLevelUpReward(reply);
    }
}
