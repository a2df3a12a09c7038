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

    private static readonly RunSlot<OrderedDictionary<int, WithDrawNumberData>> MWithDrawNumberDatasSlot = new(() => new());
    public static OrderedDictionary<int, WithDrawNumberData> mWithDrawNumberDatas { get => MWithDrawNumberDatasSlot.ValueOrInitial; private set => MWithDrawNumberDatasSlot.Value = value; }

    public static void ReadForm(string formName) => mWithDrawNumberDatas = TableLookup.Read<WithDrawNumberData>(formName);
}
