using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Board.Shop;

/// <summary>
/// The star bank button. It belongs on the board screen once the star bank can pay: the advertising
/// feature puts it there with <see cref="Build"/> in the screen's star bank slot.
/// </summary>
public sealed class pkUIBtnStarBank : Component
{
    public void BtnClickStarBank(GameObject? target) => StarBuyManager.GoToGetStar(PanelOpenType.FormMenu, target);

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
