using FortuneMerge.Engine;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Board.Shop;

/// <summary>The shop button of the board screen (also the shop item of the side menu).</summary>
public sealed class pkUIBtnShop : Component
{
    /// <summary>Opens the shop; rect is the button the panel is opened from.</summary>
    public void ClickShop(GameObject? rect)
    {
        AudioManager.Of(Host)?.PlaySound(SoundClips.Click, false, null);
        OpenShop(Host, rect);
    }

    /// <summary>The panel manager runs the shop's Init when it arrives; the opener does not run it again.</summary>
    public static void OpenShop(Host host, GameObject? rect) =>
        UIManager.Of(host)?.AddUI(pkUIShopPanel.TemplateName, UIMatchType.Height, UiType.Top, null, rect != null ? [rect] : []);
}
