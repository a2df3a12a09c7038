using System.Numerics;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>
/// The board screen: the full-screen panel over the merge board with the coin display, the highest-level
/// card, the side menu, the buy, shop, sell and music buttons and the slots of later features. It starts the
/// battle event's dispatcher and the music, tells the game when the player leaves, and hosts the buy guide's
/// decorations.
/// </summary>
public sealed class pkUIFightPanel : Singleton<pkUIFightPanel>, IUiTemplate, IPanelInit
{
    public const string GuideShadowName = "pkUIGuideShadow";
    public const string GuideHintName = "GuideHint";
    public const float GuideHintGap = 50f;

    public static string TemplateName => "pkUIFightPanel";

    public GameObject BtBuyFortuen = null!;
    public GameObject BtSell = null!;
    /// <summary>The turn-table button's slot (filled by the turn table).</summary>
    public GameObject? pkUIBtnTurnTable;
    public GameObject? _guideShadow;

    public BtnBuyTower BuyButton = null!;
    public pkUIBtnDelete SellButton = null!;
    public pkUIBtnShop ShopButton = null!;
    public pkUIBtnSound SoundButton = null!;
    public pkUIShowMoneyPanel MoneyPanel = null!;
    public pkUIMaxTower MaxTower = null!;
    public pkUIMainMenuPanel Menu = null!;

    private GameObject? _buyHome;
    private int _buyHomeIndex;
    private GameObject? _guideHint;
    private bool _guideRegistered;
    private Host? _lifeHost;
    private SettingData? _settings;

    /// <summary>True once the screen has started (its guide decorations listen from then on).</summary>
    public bool IsStarted { get; private set; }

    public static GameObject BuildTemplate(Host host) => FightPanelBuilder.Build(host);

    /// <summary>However the screen's template got registered, the shop takes its place in the side menu.</summary>
    public static void OnRegistered(Host host) => ScreenTemplates.RegisterHooks(host);

    /// <summary>Called by the flow once the screen is open: the slots' own set-up (the turn-table button).</summary>
    public void Init() => FightPanelSlots.Of(Host).InitAll(GameObject);

    protected override void Start()
    {
        AudioManager.Of(Host)?.PlayBGAudio(SoundClips.Bgm);
        FightCallManager.Of(Host).Init();
        if (SaveManager.GuideDataOf(Host).IsGuide) RegisterGuide();
        _lifeHost = Host;
        _hooks = BoardHooks.Of(Host);
        _lifeHost.PauseChanged += OnPauseChanged;
        _lifeHost.Quitting += OnQuitting;
        _settings = SaveManager.Of(Host)?.mSettingData;
        if (_settings != null) _settings.languageEvent += RefreshTexts;
        GameObject.GetOrAddComponent<BoardKeys>();
        _notation = CoinNotation.Of(Host);
        _notation.Changed += RefreshTexts;
        GameObject.GetOrAddComponent<BoardPrefetch>();
        IsStarted = true;
    }

    /// <summary>Writes every text of the screen again in the language now chosen.</summary>
    public void RefreshTexts()
    {
        if (IsDestroyed) return;
        foreach (var label in GameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true)) label.Refresh();
        MoneyPanel.RefreshTexts();
        BuyButton.ReFlashPrice();
    }

    protected override void OnDestroy()
    {
        if (_lifeHost != null)
        {
            _lifeHost.PauseChanged -= OnPauseChanged;
            _lifeHost.Quitting -= OnQuitting;
        }
        if (_settings != null) _settings.languageEvent -= RefreshTexts;
        if (_notation != null) _notation.Changed -= RefreshTexts;
        if (_guideRegistered)
        {
            _guideRegistered = false;
            EventListenerManager.Remove(EGameEvet.GuideBuyBegin, OnGuideBuyBegin);
            EventListenerManager.Remove(EGameEvet.GuideBuyEnd, OnGuideBuyEnd);
            EventListenerManager.Remove(EGameEvet.GuideMergeBegin, OnGuideMergeBegin);
            EventListenerManager.Remove(EGameEvet.GuideMergeEnd, OnGuideMergeEnd);
        }
        base.OnDestroy();
    }

    private CoinNotation? _notation;
    private BoardHooks? _hooks;

    private void OnPauseChanged(bool paused)
    {
        if (paused) SendOffline();
    }

    private void OnQuitting() => SendOffline();

    // The offline message: the offline-income feature listens to the board's hooks.
    private void SendOffline()
    {
        try { _hooks?.LeavePlay(); }
        catch (Exception e) { Host.Logger<pkUIFightPanel>().Error("离线消息发送异常: " + e); }
    }

    // ---- the first-run guide ----

    private void RegisterGuide()
    {
        _guideRegistered = true;
        EventListenerManager.Register(EGameEvet.GuideBuyBegin, OnGuideBuyBegin);
        EventListenerManager.Register(EGameEvet.GuideBuyEnd, OnGuideBuyEnd);
        EventListenerManager.Register(EGameEvet.GuideMergeBegin, OnGuideMergeBegin);
        EventListenerManager.Register(EGameEvet.GuideMergeEnd, OnGuideMergeEnd);
    }

    /// <summary>The shade over the screen with the buy button lifted above it and the buy hint.</summary>
    private void OnGuideBuyBegin(object? sender, EventArgBase? arg) =>
        UIManager.Of(Host)?.AddUI(GuideShadowName, GameObject, GameObject, UiType.Cell, (shade, _) =>
        {
            _guideShadow = shade;
            LiftBuyButton(shade);
        }, []);

    private void OnGuideBuyEnd(object? sender, EventArgBase? arg)
    {
        PutBuyButtonBack();
        var shade = _guideShadow;
        _guideShadow = null;
        if (shade != null && !shade.IsDestroyed) UIManager.Of(Host)?.RemoveUI(shade);
    }

    // A drop on the sell button must not sell while the merge is being taught.
    private void OnGuideMergeBegin(object? sender, EventArgBase? arg) => SellButton.SetDropTarget(false);

    private void OnGuideMergeEnd(object? sender, EventArgBase? arg) => SellButton.SetDropTarget(true);

    private void LiftBuyButton(GameObject shade)
    {
        var button = BtBuyFortuen;
        var rect = button.GetComponent<UIRect>()!;
        _buyHome = button.Parent;
        _buyHomeIndex = button.SiblingIndex;
        MoveKeepingPlace(rect, shade);

        // Marked, so a language switched while the guide runs changes it too; a second line says the key.
        var hint = LocalizedText.Mark(UiKit.Outline(UiKit.Text(shade, "GUIDE_BUY", Theme.FontBody, Theme.TextLight, GuideHintName)), "GUIDE_BUY");
        var label = hint.GameObject.GetComponent<LocalizedText>()!;
        label.WithKeys = true;
        label.Refresh();
        var size = new Vector2(Theme.DesignSize.X - 2 * Theme.SafeMarginSide, 90);
        hint.Rect.SetAnchored(Anchor.Center, size);
        // Above the rank bar, or higher up where that is taken: never over the coins, the bars or an entity.
        var ink = new Vector2(MathF.Min(size.X, hint.PreferredSize.X + 24f), size.Y);
        var start = new Vector2(Theme.DesignSize.X / 2f, FightPanelBuilder.RankBarSlot.Y - 8f - size.Y / 2f);
        var at = ScreenFigures.ClearSpot(Host, ink, ScreenFigures.Column(start, -10f, 80), rect.ScreenRect);
        hint.Rect.AnchoredPosition = hint.Rect.ScreenToAnchoredPosition(at);
        _guideHint = hint.GameObject;

        // The guide's finger taps the button.
        BoardHooks.Of(Host).LiftedBuyButton(shade, button);
    }

    private void PutBuyButtonBack()
    {
        _guideHint?.Destroy();
        _guideHint = null;
        if (_buyHome == null || _buyHome.IsDestroyed) return;
        MoveKeepingPlace(BtBuyFortuen.GetComponent<UIRect>()!, _buyHome);
        BtBuyFortuen.SetSiblingIndex(_buyHomeIndex);
        _buyHome = null;
    }

    /// <summary>Gives a UI object another parent without moving it on screen.</summary>
    private static void MoveKeepingPlace(UIRect rect, GameObject parent)
    {
        var at = rect.PivotScreenPosition;
        rect.GameObject.SetParent(parent);
        rect.AnchoredPosition = rect.ScreenToAnchoredPosition(at);
    }
}
