using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>The game's tuning constants; a constant the table does not name is 0.</summary>
public sealed class ConstConfigData
{
    /// <summary>Seconds of one production cycle.</summary>
    public int GAS_DURATION;
    /// <summary>Seconds between the payouts of successive entities within a cycle.</summary>
    public float FORTUNE_PRODUCE_GAS_FRE;
    /// <summary>Seconds between two coin-bubble drops.</summary>
    public int DAILY_DROP_DELAY;
    /// <summary>Most coin bubbles on screen at once.</summary>
    public int MAX_DROP_COUNT;
    /// <summary>Minutes away below which there is no offline income.</summary>
    public int OFFLINE_REWARD_MIN_TIME;
    /// <summary>Minutes of offline time counted at most.</summary>
    public int OFFLINE_REWARD_MAX_TIME;
    /// <summary>Coins of a new player.</summary>
    public int INIT_GAS;
    /// <summary>Levels below the highest level reached that bound what the shop sells.</summary>
    public int SHOP_BUY_MAX_LEVEL;
    /// <summary>Further levels below that which the buy button may offer.</summary>
    public int FIGHT_BUY_MAX_LEVEL;
    /// <summary>Minutes of income offered for a video when coins are short.</summary>
    public int LUCKYGAS_NOTENOUGH_REWARD;
    /// <summary>Entity level that unlocks the turn table.</summary>
    public int UNLOCK_SPIN_LEVEL;
    /// <summary>Share of phone messages in the news strip.</summary>
    public float GOODNEWS_INFO_PHONE_PROPORTION;
    /// <summary>Pause in seconds between news messages.</summary>
    public int GOODNEWS_TIMES;
    /// <summary>Seconds one news message scrolls.</summary>
    public int GOODNEWS_INFO_PLAY_SPEED;
    /// <summary>Shards needed for one exchange.</summary>
    public int SHARD_EXCHANGE_NUMBER;
    /// <summary>Server coins per unit of cash.</summary>
    public int DEFAULT_CURRENCY_RATIO;
    /// <summary>Seconds between interstitial adverts (at most 60 are used).</summary>
    public int INTER_SHOW_CD;
    /// <summary>Seconds between two merges of the auto-merge boost.</summary>
    public float AUTO_MERGE_DELAY;
    /// <summary>1 turns on the periodic analytics sync.</summary>
    public int syncSwitch;

    // Read from the table; the client itself does not use them.
    public int DAILY_DRAW_LIMIT;
    public int FREE_DRAW_TIMES;
    public int DAILY_DROP_COUNT;
    public int TASK_DOUBLE_LIMIT_TIME;
    public int INIT_COIN;
    public int DAILY_POP_COUNT;
    public int FREE_SPIN_LIMIT;
    public int CASH_BOX_NUMBER;
}

/// <summary>The constants, key-value table "constConfigInfo".</summary>
public sealed class ConstConfigInfoC : IReadTable
{
    private ConstConfigInfoC() { }

    public static ConstConfigData mData => GameTables.Bound.Consts;

    public static void ReadForm(GameTables tables, string formName) => tables.Consts = ReadTable.ReadConstFormData<ConstConfigData>(tables, formName);
}
