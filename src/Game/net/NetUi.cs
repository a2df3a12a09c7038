using FortuneMerge.Engine;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Net;

/// <summary>The few pieces of the shared interface the network side uses: tips, the spinner, the click sound.</summary>
internal static class NetUi
{
    /// <summary>A floating tip with the text of a language key.</summary>
    public static void Tip(Host host, string key)
    {
        host.Logger(typeof(NetUi)).Debug("提示: " + key);
        pkUITipsManager.CreatTips(host, key);
    }

    /// <summary>The wait spinner with its background, until the board is loaded.</summary>
    public static void ShowWaiting(Host host)
    {
        if (UIManager.Of(host) != null) pkUIWaittingPanel.For(host).Show(true);
    }

    public static void Click(Host host) => AudioManager.Of(host)?.PlaySound(AudioManager.ClickSound, false, null);

    public static void Remove(GameObject panel)
    {
        if (UIManager.Of(panel.Host) is { } ui) ui.RemoveUI(panel);
        else panel.Destroy();
    }
}
