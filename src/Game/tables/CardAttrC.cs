using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>One collectable card.</summary>
public sealed class CardAttrInfo
{
    public int id;
    public string name = "";
    public string icon = "";
    public string info = "";
    public byte qulity;
    public int price;
    public byte priceValue;
    public float attrValue;
    public byte attrType;
}

/// <summary>The cards. Not loaded at start-up.</summary>
public sealed class CardAttrC : IReadTable
{
    private CardAttrC() { }

    public static OrderedDictionary<int, CardAttrInfo> mCardAttrInfos => GameTables.Bound.CardAttrInfos;

    public static void ReadForm(GameTables tables, string formName) => tables.CardAttrInfos = TableLookup.Read<CardAttrInfo>(tables, formName);

    /// <summary>The card of that id; an unknown id is logged and gives the first card (nothing on an empty table).</summary>
    public static CardAttrInfo? GetInfoById(int id) => TableLookup.ByIdOrFirst(mCardAttrInfos, id, "机甲信息出错，机甲ID：{0}", GameTables.Bound.Log);
}
