using FortuneMerge.Engine;
using System.Globalization;
using System.Numerics;

namespace FortuneMerge.Game.Tables;

/// <summary>One shop privilege: type 1 a discount, type 2 an attack strengthening, for one level.</summary>
public sealed class ShopTechData
{
    public int id;
    public int type;
    public int level;
    public int attrValue;
    /// <summary>Price as decimal text.</summary>
    public string priceValue = "";
    public string icon = "";
    /// <summary><see cref="priceValue"/> parsed when the table is read.</summary>
    public BigInteger mBigIntegerPriceValue;
}

/// <summary>The shop privileges. Not loaded at start-up: every lookup gives 0 until a table is read.</summary>
public sealed class ShopTechC : IReadTable
{
    private ShopTechC() { }

    public static OrderedDictionary<int, ShopTechData> ShopTechDatas => GameTables.Bound.ShopTechDatas;
    public static Dictionary<int, ShopTechData> ShopDiscounts => GameTables.Bound.ShopDiscounts;
    public static Dictionary<int, ShopTechData> ShopStrengthenAttacks => GameTables.Bound.ShopStrengthenAttacks;

    public static void ReadForm(GameTables tables, string formName)
    {
        var rows = TableLookup.Read<ShopTechData>(tables, formName);
        var discounts = new Dictionary<int, ShopTechData>();
        var attacks = new Dictionary<int, ShopTechData>();
        foreach (var row in rows.Values)
        {
            if (row.type == 1) discounts.TryAdd(row.level, row);
            else if (row.type == 2) attacks.TryAdd(row.level, row);
            row.mBigIntegerPriceValue = BigInteger.TryParse(row.priceValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price)
                ? price : BigInteger.Zero;
        }
        tables.ShopTechDatas = rows;
        tables.ShopDiscounts = discounts;
        tables.ShopStrengthenAttacks = attacks;
    }

    /// <summary>
    /// The key is the row's level, not its id. A missing level gives 0 without a log, just like a
    /// row whose attrValue is 0.
    /// </summary>
    public static int GetShopDiscountsByID(int level) => ShopDiscounts.TryGetValue(level, out var row) ? row.attrValue : 0;

    public static int GetShopStrengthenAttacksByID(int level) =>
        ShopStrengthenAttacks.TryGetValue(level, out var row) ? row.attrValue : 0;
}
