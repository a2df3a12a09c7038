using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.Ads.Panels;

/// <summary>
/// The one-time rating prompt: five stars (all lit at first) and a button that, with five stars, opens the
/// game's store page (a setting; while it is empty the button only closes the prompt).
/// </summary>
public sealed class pkUIRateUsPanel : pkUISimpleTweenAction, IUiTemplate
{
    public const string RateUsHaveShowKey = "RateUsHaveShow";
    public const int Stars = 5;
    public const string GoButtonName = "GoRateUs";

    /// <summary>The rank level the prompt waits for (it shows from the next one on).</summary>
    public const int MinRankLevel = 2;

    private static readonly Color Unlit = Color.Hex("#c9c3b6");

    public static string TemplateName => "pkUIRateUsPanel";

    public UIButton closeButton = null!;
    public UIButton goRateUsButton = null!;
    public UIButton[] starButtons = new UIButton[Stars];
    public UIImage[] starImages = new UIImage[Stars];
    public UIText descriptionText = null!;
    public UIText getText = null!;
    public UIText titleText = null!;
    public int starLevel = Stars;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "RATEUS_TITLE", Theme.PanelSmallSize + new Vector2(0, 80));
        var panel = root.AddComponent<pkUIRateUsPanel>();
        parts.CloseButton.OnClick.RemoveAllListeners();
        parts.CloseButton.OnClick.AddListener(() => panel.CloseButtonClick());

        var text = UiKit.Text(parts.Body, "RATEUS_TEXT", Theme.FontBody, Theme.TextDark, "Description");
        text.Rect.SetAnchored(Anchor.Top, new Vector2(520, 100), new Vector2(0, 10));
        for (var i = 0; i < Stars; i++)
        {
            var n = i;
            var star = UiKit.CurrencyIcon(parts.Body, ShowType.Star, new Vector2(80, 80), "Star" + i);
            star.Rect.SetAnchored(Anchor.Top, new Vector2(80, 80), new Vector2((i - 2) * 96, 130));
            star.RaycastTarget = true;
            var button = star.GameObject.AddComponent<UIButton>();
            button.OnClick.AddListener(() => panel.StarButtonClick(n));
            panel.starButtons[i] = button;
            panel.starImages[i] = star;
        }
        var go = UiKit.Button(parts.Body, "RATEUS_BTN", UiButtonStyle.Primary, Theme.ButtonSize, () => panel.GotoRate(), GoButtonName);
        go.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.Bottom, Theme.ButtonSize, new Vector2(0, -4));

        panel.closeButton = parts.CloseButton;
        panel.goRateUsButton = go;
        panel.descriptionText = text;
        panel.getText = go.GameObject.Find("Label")!.GetComponent<UIText>()!;
        panel.titleText = parts.Title;
        return root;
    }

    /// <summary>
    /// Shows the prompt once per installation, from rank level 3 on; the flag is written before it opens, so
    /// neither a second call nor a restart shows it again.
    /// </summary>
    public static void ShowRateUs(Host host)
    {
        if (host.Prefs.GetInt(RateUsHaveShowKey) != 0) return;
        if ((GameDataCenter.Of(host)?.CurRankLevel ?? 0) <= MinRankLevel) return;
        host.Prefs.SetInt(RateUsHaveShowKey, 1);
        UIManager.Of(host)?.AddUI(TemplateName, UIMatchType.Height, UiType.Top,
            static (go, _) => go.GetComponent<pkUIRateUsPanel>()?.InitData(), null);
    }

    public void InitData()
    {
        OpenPanel(PanelOpenType.SimpleScale);
        StarButtonClick(Stars - 1);
        descriptionText.Text = StrUtil.GetText("RATEUS_TEXT");
        getText.Text = StrUtil.GetText("RATEUS_BTN");
        titleText.Text = StrUtil.GetText("RATEUS_TITLE");
    }

    /// <summary>Lights the stars 0 … number; the rating is number + 1.</summary>
    public void StarButtonClick(int number)
    {
        number = Math.Clamp(number, 0, Stars - 1);
        for (var i = 0; i < Stars; i++) starImages[i].Color = i <= number ? Color.White : Unlit;
        starLevel = number + 1;
    }

    public void GotoRate()
    {
        var url = Config.Of(Host)?.storeUrl ?? "";
        // Only a web address is handed to the system; anything else stays unopened.
        if (starLevel == Stars && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
            Host.Device.OpenUrl(uri.AbsoluteUri);
        else if (starLevel == Stars && url.Length > 0) Host.Logger<pkUIRateUsPanel>().Warning("商店地址无效: " + url);
        ClosePanel();
    }

    public void CloseButtonClick() => ClosePanel();
}
