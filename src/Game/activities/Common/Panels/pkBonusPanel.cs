/*
 * Shows one bonus offer and reports a single result to whoever opened it. BuildTemplate creates
 * the widgets and wires the buttons; one of the Init methods then resets everything through
 * SetTexts, chooses a picture or models and starts the opening tween. The opener must set its
 * callbacks after Init, because SetTexts clears them. The get, star and close buttons lead to
 * Finish, directly or after a video, and its _finished flag lets only the first result through.
 * OnRemoved destroys the preview models and drops the callbacks.
 */
using System.Numerics;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Board.Screen;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Activities.Common.Panels;

/// <summary>
/// The generic bonus pop-up: a picture (or two preview models), a title, the bonus and a button that pays it,
/// through a rewarded video when it is a video bonus; a star button pays it for stars instead. The opener sets
/// <see cref="BonusCompleteAction"/> (true: the bonus is earned) and <see cref="ADClickAction"/> after Init.
/// <code>
/// UIManager.Of(host).AddUI(pkBonusPanel.TemplateName, UIMatchType.Height, UiType.Top, (go, _) =>
/// {
///     var bonus = go.GetComponent&lt;pkBonusPanel&gt;()!;
///     bonus.InitWithIcon(SpriteNames.IconPiggyBank, "TITLE_KEY", "+1000", "", "GET_KEY", "", true, PanelOpenType.SimpleScale, null);
///     bonus.BonusCompleteAction = earned => { if (earned) PayTheBank(); };
/// }, []);
/// </code>
/// </summary>
public sealed class pkBonusPanel : pkUISimpleTweenAction, IUiTemplate
{
    public const string GetBonusButtonName = "BtnBonusGet";
    public const string StarButtonName = "BtnBonusStar";
    /// <summary>
    /// Every video this panel asks for goes out under this one source, whoever opened the panel and
    /// whatever the bonus is.
    /// </summary>
    public const EAdsSourceType VideoSource = EAdsSourceType.offlineReardDouble;

    /// <summary>The stars one star video pays, and the videos a day.</summary>
    public const int StarsPerVideo = 5;
    public const int StarVideosPerDay = 10;
    public const int StarFlyCount = 10;

    public static readonly Vector2 CardSize = new(600, 760);

    /// <summary>
    /// Names the root object and is what openers pass to AddUI. It differs from the class name, so
    /// use this property rather than nameof.
    /// </summary>
    public static string TemplateName => "pkUIBonusPanel";

    public UIButton closeButton = null!;
    public UIButton getBonusButton = null!;
    public UIButton starBonusButton = null!;
    public UIText titleText = null!, numberText = null!, getBonusText = null!, starText = null!, bonusText = null!, countText = null!;
    public UIImage icon = null!;
    public UIImage videoMark = null!;
    public GameObject layout = null!, centre = null!, arrow = null!, buttonContainer = null!;
    /// <summary>
    /// modelRoots and modelsArray run in parallel: index 0 is the left place, 1 the right. The
    /// roots are made once in BuildTemplate; an entry of modelsArray stays null while its place has
    /// no model.
    /// </summary>
    public readonly GameObject[] modelRoots = new GameObject[2];
    public readonly UIImage?[] modelsArray = new UIImage?[2];

    public bool isAdBonus = true;
    /// <summary>
    /// The price BtnClickStar compares with the player's stars. Only InitWithModel sets it, and 0
    /// hides the star button.
    /// </summary>
    public int starNumber;
    /// <summary>
    /// Gets true for a free bonus, a watched video or enough stars, and false for a close or an
    /// unearned video. The value alone does not tell the opener which way the bonus was earned.
    /// </summary>
    public Action<bool>? BonusCompleteAction;
    public Action? ADClickAction;

    /// <summary>
    /// Cleared by SetTexts and set by Finish, so each Init allows one result.
    /// </summary>
    private bool _finished;

    public bool IsFinished => _finished;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "", CardSize);
        var body = parts.Body;
        var panel = root.AddComponent<pkBonusPanel>();
        panel.titleText = parts.Title;
        panel.closeButton = parts.CloseButton;
        // The kit's close button removes the panel; the bonus panel must also tell its opener.
        parts.CloseButton.OnClick.RemoveAllListeners();
        parts.CloseButton.OnClick.AddListener(panel.BtnClickClose);
        panel.layout = body;

        panel.centre = UiKit.Node(body, "Centre");
        // The body is stacked by fixed offsets from its top: the centre takes 10 to 310, the bonus
        // text 310 to 380, the number 380 to 424 and the count 426 to 462. Making one taller means
        // moving those below it.
        panel.centre.GetComponent<UIRect>()!.SetAnchored(Anchor.Top, new Vector2(520, 300), new Vector2(0, 10));
        var rays = UiKit.Icon(panel.centre, SpriteNames.Rays, new Vector2(320, 320), "Rays");
        rays.Color = Engine.Rendering.Color.White.WithAlpha(0.7f);
        panel.icon = UiKit.Icon(panel.centre, SpriteNames.Gold, Theme.RewardIconSize, "Icon");
        for (var i = 0; i < 2; i++)
        {
            var model = UiKit.Node(panel.centre, "Model" + (i + 1));
            model.GetComponent<UIRect>()!.SetAnchored(Anchor.Center, Theme.MechaSize * 0.9f, new Vector2(i == 0 ? -140 : 140, 0));
            panel.modelRoots[i] = model;
        }
        panel.arrow = UiKit.Icon(panel.centre, SpriteNames.Common.ArrowLight, new Vector2(72, 72), "Arrow").GameObject;

        panel.bonusText = UiKit.Outline(UiKit.Text(body, "", 56, Theme.NumberGold, "BonusText"), Theme.PrimaryOutline);
        panel.bonusText.Rect.SetAnchored(Anchor.Top, new Vector2(520, 70), new Vector2(0, 310));
        panel.numberText = UiKit.Text(body, "", Theme.FontBody, Theme.TextDark, "NumberText");
        panel.numberText.Rect.SetAnchored(Anchor.Top, new Vector2(520, 44), new Vector2(0, 380));
        panel.countText = UiKit.Text(body, "", Theme.FontSmall, Theme.PanelBorderDark, "CountText");
        panel.countText.Rect.SetAnchored(Anchor.Top, new Vector2(520, 36), new Vector2(0, 426));

        panel.buttonContainer = UiKit.Node(body, "Buttons");
        panel.buttonContainer.GetComponent<UIRect>()!.SetAnchored(Anchor.Bottom, new Vector2(536, 120), new Vector2(0, -6));
        panel.getBonusButton = UiKit.Button(panel.buttonContainer, "", UiButtonStyle.Primary, Theme.ButtonSize, panel.BtnClickGetBonus, GetBonusButtonName);
        // Relies on the kit's button having a child named "Label"; the star button below does the
        // same.
        panel.getBonusText = panel.getBonusButton.GameObject.Find("Label")!.GetComponent<UIText>()!;
        panel.getBonusText.Rect.Stretch(70, 4, 16, Theme.ButtonLip);
        panel.videoMark = UiKit.Icon(panel.getBonusButton.GameObject, SpriteNames.IconVideo, new Vector2(58, 58), "Video");
        panel.videoMark.Rect.SetAnchored(Anchor.Left, new Vector2(58, 58), new Vector2(22, -3));
        panel.starBonusButton = UiKit.Button(panel.buttonContainer, "", UiButtonStyle.Secondary, Theme.ButtonSmallSize, panel.BtnClickStar, StarButtonName);
        panel.starText = panel.starBonusButton.GameObject.Find("Label")!.GetComponent<UIText>()!;
        panel.starText.Rect.Stretch(60, 4, 12, Theme.ButtonLip);
        var star = UiKit.CurrencyIcon(panel.starBonusButton.GameObject, ShowType.Star, new Vector2(48, 48), "Star");
        star.Rect.SetAnchored(Anchor.Left, new Vector2(48, 48), new Vector2(14, -3));
        return root;
    }

    /// <summary>A bonus shown with an icon at its own size.</summary>
    public void InitWithIcon(string icon, string title, string bonusText, string numberText, string getBonusButtonText, string countText,
        bool isAdBonus, PanelOpenType openType, GameObject? target)
    {
        SetTexts(title, bonusText, numberText, getBonusButtonText, countText, isAdBonus);
        ShowIcon(icon);
        OpenPanel(openType, target);
    }

    /// <summary>The same with a large picture filling the centre.</summary>
    public void InitWithBigIcon(string icon, string title, string bonusText, string numberText, string getBonusButtonText, string countText,
        bool isAdBonus)
    {
        SetTexts(title, bonusText, numberText, getBonusButtonText, countText, isAdBonus);
        ShowIcon(icon);
        // Must come after SetTexts, which puts the icon back to the reward size.
        this.icon.Rect.SetAnchored(Anchor.Center, new Vector2(280, 280));
        OpenPanel(PanelOpenType.SimpleScale);
    }

    /// <summary>Up to two preview models side by side (an arrow between when asked) and a star price when not 0.</summary>
    public void InitWithModel(string model1, string model2, string icon, string title, string bonusText, string numberText,
        string getBonusButtonText, string countText, bool isAdBonus, bool showArrow, int starNumber)
    {
        SetTexts(title, bonusText, numberText, getBonusButtonText, countText, isAdBonus);
        this.icon.GameObject.SetActive(false);
        if (icon.Length > 0) this.icon.SpriteName = icon;
        string[] models = [model1, model2];
        for (var i = 0; i < 2; i++)
        {
            // SetTexts has hidden both places, so an empty name leaves its place hidden. With "a"
            // and "" only the left model shows, still 140 left of the middle.
            if (models[i].Length == 0) continue;
            var image = UiKit.Icon(modelRoots[i], models[i], Theme.MechaSize * 0.9f, "Model");
            image.GameObject.AddComponent<RotateSelf>();
            modelsArray[i] = image;
            modelRoots[i].SetActive(true);
        }
        arrow.SetActive(showArrow);
        this.starNumber = starNumber;
        starBonusButton.GameObject.SetActive(starNumber != 0);
        starText.Text = starNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        OpenPanel(PanelOpenType.SimpleScale);
    }

    /// <summary>
    /// Returns the panel to a plain icon bonus before an Init adds its own parts. A line is hidden
    /// when the argument passed in is empty, not when its looked-up text is. The button's label
    /// starts 70 from the left beside the video mark, or 16 without it.
    /// </summary>
    private void SetTexts(string title, string bonus, string number, string button, string count, bool adBonus)
    {
        _finished = false;
        BonusCompleteAction = null;
        ADClickAction = null;
        titleText.Text = StrUtil.GetText(title);
        bonusText.Text = StrUtil.GetText(bonus);
        numberText.Text = StrUtil.GetText(number);
        getBonusText.Text = StrUtil.GetText(button);
        countText.Text = StrUtil.GetText(count);
        bonusText.GameObject.SetActive(bonus.Length > 0);
        numberText.GameObject.SetActive(number.Length > 0);
        countText.GameObject.SetActive(count.Length > 0);
        isAdBonus = adBonus;
        videoMark.GameObject.SetActive(adBonus);
        getBonusText.Rect.Stretch(adBonus ? 70 : 16, 4, 16, Theme.ButtonLip);
        foreach (var root in modelRoots) root.SetActive(false);
        arrow.SetActive(false);
        starBonusButton.GameObject.SetActive(false);
        icon.GameObject.SetActive(true);
        icon.Rect.SetAnchored(Anchor.Center, Theme.RewardIconSize);
        SetAdEnable(true);
    }

    private void ShowIcon(string sprite)
    {
        icon.SpriteName = sprite;
        icon.GameObject.SetActive(true);
    }

    /// <summary>The get button can be pressed (green) or not (grey).</summary>
    public void SetAdEnable(bool enable)
    {
        UiKit.SetStyle(getBonusButton, enable ? UiButtonStyle.Green : UiButtonStyle.Disabled);
        // Disabling only changes the style: the button and its container are shown in both cases.
        getBonusButton.GameObject.SetActive(true);
        buttonContainer.SetActive(true);
    }

    public void BtnClickGetBonus()
    {
        if (_finished) return;
        if (!isAdBonus)
        {
            Finish(true);
            return;
        }
        // A failing click callback is logged and the video is still requested.
        try { ADClickAction?.Invoke(); }
        catch (Exception e) { Host.Logger<pkBonusPanel>().Error("奖励面板点击回调出错: " + e); }
        // Finish is itself the video's callback. Without the ad flow it gets false at once and the
        // panel closes unearned; an answer that comes after the player has closed the panel is
        // ignored.
        ActivityRewards.ShowVideo(Host, VideoSource, Finish);
    }

    public void BtnClickClose()
    {
        if (_finished) return;
        Finish(false);
    }

    /// <summary>Pays with stars when there are enough, else offers stars for a video.</summary>
    public void BtnClickStar()
    {
        if (_finished) return;
        // No save manager counts as 0 stars. At a price of 5, a player with 5 finishes with true,
        // and one with 4 is sent to the star gift.
        var stars = SaveManager.Of(Host)?.mPlayerData.PlayerDiamond ?? 0;
        if (stars >= starNumber)
        {
            Finish(true);
            return;
        }
        Host.Logger<pkBonusPanel>().Info("星星不够了");
        // The first model is hidden while the star gift is open and comes back through
        // ShowModelAgain, which also runs straight away when there is no gift manager or no
        // connection.
        modelRoots[0].SetActive(false);
        void ShowModelAgain()
        {
            // The gift can end after this panel is gone, hence the check. The place is shown again
            // only if it holds a model.
            if (!IsDestroyed) modelRoots[0].SetActive(modelsArray[0] != null);
        }
        if (ActivityServices.Get<StarVideoManager>(Host) is { } gift) gift.OpenStarGift(PanelOpenType.SimpleScale, null, ShowModelAgain);
        else ShowModelAgain();
    }

    /// <summary>Ends the bonus: the opener hears the result, the panel closes and gives its models back.</summary>
    public void Finish(bool result)
    {
        if (_finished) return;
        // Set before the callback runs, so a callback that leads back here cannot report twice. If
        // the callback throws, the error is logged and the panel still closes.
        _finished = true;
        try { BonusCompleteAction?.Invoke(result); }
        catch (Exception e) { Host.Logger<pkBonusPanel>().Error("奖励面板完成回调出错: " + e); }
        ClosePanel();
    }

    protected override void OnRemoved()
    {
        // Removal by itself reports nothing: the callbacks are dropped without being called, so an
        // opener hears a result only through Finish.
        for (var i = 0; i < modelsArray.Length; i++)
        {
            modelsArray[i]?.GameObject.Destroy();
            modelsArray[i] = null;
        }
        BonusCompleteAction = null;
        ADClickAction = null;
    }
}
