using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Tables;

/// <summary>
/// A run's tables, loaded once at start-up from the run's text assets (<see cref="FormManager"/>). The table
/// classes' static names read the tables of the run bound to the calling context; code that has its host reads
/// <see cref="Of"/>.
/// </summary>
public sealed class GameTables(Host host)
{
    /// <summary>Where the run's tables come from: the host's text assets unless the loader was given others.</summary>
    public ITextAssets? Assets { get; set; } = host.Assets;

    internal ILogger Log { get; } = host.Logger<GameTables>();

    // Kept on the host itself rather than looked up in the run's container: the tables lie below everything
    // that composes the run, and the container hands out this same object.
    public static GameTables Of(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.State.GetOrAdd(typeof(GameTables), () => new GameTables(host));
    }

    /// <summary>The tables of the run bound to the calling context, for the table classes' static names.</summary>
    internal static GameTables Bound => Of(RunContext.For("the tables"));

    public OrderedDictionary<int, AchievementTaskRewardData> AchievementTaskRewards { get; internal set; } = new();
    public OrderedDictionary<int, CardAttrInfo> CardAttrInfos { get; internal set; } = new();
    public ConstConfigData Consts { get; internal set; } = new();
    public OrderedDictionary<int, DailyRewardData> DailyRewards { get; internal set; } = new();
    public OrderedDictionary<int, DailyTaskRewardData> DailyTaskRewards { get; internal set; } = new();
    public OrderedDictionary<int, EnemyInfo> EnemyInfos { get; internal set; } = new();
    public OrderedDictionary<int, FortuneInfo> FortuneInfos { get; internal set; } = new();
    public OrderedDictionary<int, GameStageInfo> StageInfos { get; internal set; } = new();
    public Dictionary<string, LanguageData> LanguageDatas { get; internal set; } = new(StringComparer.Ordinal);

    /// <summary>The language the texts are read in; the game flow keeps it in step with its own.</summary>
    public int CurrentLanguage { get; set; } = GameLanguage.Chinese;

    /// <summary>The row that the last successful text lookup found.</summary>
    public LanguageData? LastLanguageData { get; internal set; }

    public OrderedDictionary<int, LotteryData> LotteryDatas { get; internal set; } = new();
    public OrderedDictionary<int, LuckySpinData> LuckySpinDatas { get; internal set; } = new();
    public OrderedDictionary<int, LuckySpinPersonalRewardData> LuckySpinPersonalRewards { get; internal set; } = new();
    public List<LuckySpinTaskData> LuckySpinTasks { get; internal set; } = new();
    public OrderedDictionary<int, LuckyWheelRewardData> LuckyWheelRewards { get; internal set; } = new();
    public OrderedDictionary<int, MakeMoneyRewardData> MakeMoneyRewards { get; internal set; } = new();
    public OrderedDictionary<int, RankConfigData> RankConfigs { get; internal set; } = new();
    public OrderedDictionary<int, RewardPageInfo> RewardPages { get; internal set; } = new();
    public OrderedDictionary<int, ShopTechData> ShopTechDatas { get; internal set; } = new();
    public Dictionary<int, ShopTechData> ShopDiscounts { get; internal set; } = new();
    public Dictionary<int, ShopTechData> ShopStrengthenAttacks { get; internal set; } = new();
    public OrderedDictionary<int, UFORewardData> UfoRewards { get; internal set; } = new();
    public OrderedDictionary<int, WithDrawNumberData> WithDrawNumberDatas { get; internal set; } = new();
}
