/*
 * Shows two figures side by side, the attack bonus and the price discount, each the sum of a rank
 * part and a shop-level part. Build lays out the row and hands its two texts to the component. The
 * base class then calls Draw at start and again on rank or language changes, and Draw recomputes
 * both figures from the game data without caching them.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.Activities.Rank.Panels;

/// <summary>The shop's bonus display: the output bonus and the price discount the ranks (and shop levels) give.</summary>
public sealed class pkUIDuanLevelTech : RankView
{
    public UIText mAtk = null!, mSale = null!;


    /// <summary>Builds the display as a row filling parent.</summary>
    public static pkUIDuanLevelTech Build(GameObject parent)
    {
        var back = UiKit.Box(parent, "pkUIDuanLevelTech", Theme.PanelCreamShade, 20f, Theme.PanelBorder, 3f);
        back.Rect.Stretch();
        back.RaycastTarget = false;
        var go = back.GameObject;
        var title = LocalizedText.Mark(UiKit.Text(go, "SHOP_TECH_BTN", Theme.FontSmall, Theme.TextDark, "Title"), "SHOP_TECH_BTN");
        // Each x offset is the previous offset plus its width plus a small gap (10+150+6=166,
        // 166+52+4=222), so widening one item means shifting those after it.
        title.Rect.SetAnchored(Anchor.Left, new Vector2(150, 60), new Vector2(10, 0));
        var atkIcon = UiKit.Icon(go, SpriteNames.Shop.AttackIcon, new Vector2(52, 52), "AtkIcon");
        atkIcon.Rect.SetAnchored(Anchor.Left, new Vector2(52, 52), new Vector2(166, 0));
        var atk = UiKit.Text(go, "", Theme.FontSmall, Theme.EnvelopeRed, "AtkText");
        atk.Rect.SetAnchored(Anchor.Left, new Vector2(150, 60), new Vector2(222, 0));
        var saleIcon = UiKit.Icon(go, SpriteNames.Shop.SaleIcon, new Vector2(52, 52), "SaleIcon");
        saleIcon.Rect.SetAnchored(Anchor.Left, new Vector2(52, 52), new Vector2(376, 0));
        var sale = UiKit.Text(go, "", Theme.FontSmall, Theme.EnvelopeRed, "SaleText");
        sale.Rect.SetAnchored(Anchor.Left, new Vector2(150, 60), new Vector2(432, 0));
        var tech = go.AddComponent<pkUIDuanLevelTech>();
        // Draw writes to both texts without a null check, so they must be set before it first
        // runs.
        tech.mAtk = atk;
        tech.mSale = sale;
        return tech;
    }

    public override void Draw()
    {
        if (IsDestroyed) return;
        var data = GameDataCenter.Of(Host);
        var atk = (data?.MechaAttackBuff_Rank ?? 0) + ShopTechC.GetShopStrengthenAttacksByID(data?.CurShopAttackLevel ?? 0);
        // The cap limits the rank part alone: with a cap of 20, rank 25 and shop 5 give 25.
        var sale = Math.Min(GameDataCenter.MaxRankDiscount, data?.MechaDiscountBuff_Rank ?? 0) + ShopTechC.GetShopDiscountsByID(data?.CurShopDiscountLevel ?? 0);
        mAtk.Text = string.Format(StrUtil.GetText("LEVEL_INCREASE_ATK_TEXT"), atk);
        mSale.Text = string.Format(StrUtil.GetText("LEVEL_INCREASE_SALE_TEXT"), sale);
    }
}
