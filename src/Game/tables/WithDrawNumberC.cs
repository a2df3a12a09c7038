using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>One withdrawal option; it costs <see cref="moneyNumber"/> × DEFAULT_CURRENCY_RATIO server coins.</summary>
public sealed class WithDrawNumberData
{
    public int id;
    /// <summary>Cash amount of the option.</summary>
    public int moneyNumber;
}

/// <summary>The withdrawal options, table "withDrawNumber", keyed 1..n.</summary>
public sealed class WithDrawNumberC : IReadTable
{
    private WithDrawNumberC() { }

    public static OrderedDictionary<int, WithDrawNumberData> mWithDrawNumberDatas => GameTables.Bound.WithDrawNumberDatas;

    public static void ReadForm(GameTables tables, string formName) => tables.WithDrawNumberDatas = TableLookup.Read<WithDrawNumberData>(tables, formName);
}
