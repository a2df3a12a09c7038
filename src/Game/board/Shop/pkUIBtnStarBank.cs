using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Board.Shop;

/// <summary>
/// The star bank button on the board screen (the advertising feature puts it in the screen's star bank slot
/// with <see cref="Build"/>).
/// </summary>
public sealed class pkUIBtnStarBank : Component
{
    public void BtnClickStarBank(GameObject? target) => StarBuyManager.GoToGetStar(Host, PanelOpenType.FormMenu, target);

    /// <summary>Makes the button inside a slot of the board screen.</summary>
    public static pkUIBtnStarBank Build(GameObject slot)
    {
        var image = slot.AddImage("BtnStarBank", SpriteNames.IconStarBank);
        image.Rect.SetAnchored(Anchor.Center, Theme.SmallIconSize);
        image.PreserveAspect = true;
        var button = image.GameObject.AddComponent<UIButton>();
        var bank = image.GameObject.AddComponent<pkUIBtnStarBank>();
        button.OnClick.AddListener(() => bank.BtnClickStarBank(bank.GameObject));
        return bank;
    }
}
