/*
 * Turns the rows of a shop privilege table into two lookups keyed by level. ReadForm loads the
 * rows, parses their prices and files types 1 and 2 into dictionaries that share row objects with
 * the full table. The two getters answer from those dictionaries, so they find rows only after
 * ReadForm has run.
 */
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

    private static readonly RunSlot<OrderedDictionary<int, ShopTechData>> ShopTechDatasSlot = new(() => new());
    public static OrderedDictionary<int, ShopTechData> ShopTechDatas { get => ShopTechDatasSlot.ValueOrInitial; private set => ShopTechDatasSlot.Value = value; }
    private static readonly RunSlot<Dictionary<int, ShopTechData>> ShopDiscountsSlot = new(() => new());
    public static Dictionary<int, ShopTechData> ShopDiscounts { get => ShopDiscountsSlot.ValueOrInitial; private set => ShopDiscountsSlot.Value = value; }
    private static readonly RunSlot<Dictionary<int, ShopTechData>> ShopStrengthenAttacksSlot = new(() => new());
    public static Dictionary<int, ShopTechData> ShopStrengthenAttacks { get => ShopStrengthenAttacksSlot.ValueOrInitial; private set => ShopStrengthenAttacksSlot.Value = value; }

    public static void ReadForm(string formName)
    {
        var rows = TableLookup.Read<ShopTechData>(formName);
        var discounts = new Dictionary<int, ShopTechData>();
        var attacks = new Dictionary<int, ShopTechData>();
        foreach (var row in rows.Values)
        {
            // TryAdd keeps the first row of a level in table order: type 1 rows at level 2 with
            // attrValue 10, then 20, leave 10. Rows of other types stay only in the full table.
            if (row.type == 1) discounts.TryAdd(row.level, row);
            else if (row.type == 2) attacks.TryAdd(row.level, row);
            // Invariant rules make the result independent of the device's language: "1500" gives
            // 1500, while "1,500" or "1.5" fails to parse and gives 0.
            row.mBigIntegerPriceValue = BigInteger.TryParse(row.priceValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price)
                ? price : BigInteger.Zero;
        }
        // The finished collections are published only here, so an exception during the loop leaves
        // the previous table in place.
        ShopTechDatas = rows;
        ShopDiscounts = discounts;
        ShopStrengthenAttacks = attacks;
    }

    /// <summary>
    /// The key is the row's level, not its id. A missing level gives 0 without a log, just like a
    /// row whose attrValue is 0.
    /// </summary>
    public static int GetShopDiscountsByID(int level) => ShopDiscounts.TryGetValue(level, out var row) ? row.attrValue : 0;

    public static int GetShopStrengthenAttacksByID(int level) =>
        ShopStrengthenAttacks.TryGetValue(level, out var row) ? row.attrValue : 0;
}
