using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Protocol;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Board;

/// <summary>
/// What the rest of the game hears of a board change, once the board has made and saved it: the event bus
/// (merges, sales), the battle event (sales, income) and the server's level-up reward for a new highest level.
/// </summary>
internal sealed class BoardReactions
{
    /// <summary>Analytics kind of a level-up reward.</summary>
    public const int LevelUpRewardSource = 3;

    private readonly Host _host;
    private readonly ILogger _log;

    private BoardReactions(Host host)
    {
        _host = host;
        _log = host.Logger<BoardReactions>();
    }

    public static void Attach(Host host, BoardModel board)
    {
        var reactions = new BoardReactions(host);
        board.Changed += reactions.OnChanged;
        board.IncomeChanged += reactions.OnIncomeChanged;
    }

    private void OnChanged(BoardChange change)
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
                FightCallManager.Of(_host).Raise(EPlayerEventType.SellMecha, null, [sold.Level, sold.Price]);
                EventListenerManager.Trigger(EGameEvet.SellFortune, change);
                break;
        }
    }

    private void OnIncomeChanged(BigInteger income)
    {
        FightCallManager.Of(_host).Raise(EPlayerEventType.AllFortuneProfit, null, [income]);
        _log.Info("当前福币树每秒产出：" + income.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>An unclaimed level-up reward of the server for that level, asked for while connected (never for level 2).</summary>
    private void AskLevelUpReward(int level)
    {
        // The guide's merge asks for its own reward and shows it its own way.
        if (GameFlow.Of(_host)?.CurGameStateType == EGameFSM_Condition.GameGuide) return;
        var send = BoardHooks.Of(_host).LevelUpSender;
        if (send == null || level == 2) return;
        if (GameDataCenter.Of(_host) is not { } data || !data.IsLevelUpRewardUnclaimed(level)) return;
        if (HttpNetController.StateOf(_host) != EHttpNetState.Connection) return;
        send(new FortuneUpReqData { fortuneLevel = level }, OnLevelUpReply);
    }

    private void OnLevelUpReply(FortuneUpResData? reply)
    {
        if (reply == null || reply.error_code != 0) return;
        var save = SaveManager.Of(_host);
        if (save == null) return;
        save.SetPlayerDiamond(reply.rewardCoin, reply.coinSum, ECoinGetType.Get, LevelUpRewardSource, true, true);
        BoardHooks.Of(_host).OpenLevelUpReward(reply);
    }
}
