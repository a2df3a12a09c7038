/*
 * Supplies the speed-up's values and actions to BoostPanel: which timer to raise, by how much, and
 * what follows. Each way of gaining time also calls AskSpeedUpEffect, which only records a
 * request; the announcement opens when this panel closes and SpeedUpEffect takes that request.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Guide;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Game.Board.Boost.Panels;

/// <summary>The speed-up panel: three minutes for stars, or one guided free minute; the effect panel follows a purchase.</summary>
public sealed class pkUIAttackSpeedPanel : BoostPanel, IUiTemplate
{
    public const int SpeedUpBuffTimer = 180;
    public const int GuideSpeedBuffTimer = 60;

    public int speedUpBuffTimer = SpeedUpBuffTimer;
    public int mGuideSpeedBuffTimer = GuideSpeedBuffTimer;

    public static string TemplateName => "pkUIAttackSpeedPanel";

    public static GameObject BuildTemplate(Host host) => BuildPanel<pkUIAttackSpeedPanel>(host, TemplateName, SpriteNames.IconSpeedUp);

    /// <summary>
    /// Registering this one template also fills both boost slots of the board screen, auto-merge
    /// included, and sets the effect panel's opener.
    /// </summary>
    public static void OnRegistered(Host host) => BoostSlots.Register(host);

    protected override string TitleKey => "SPEED_BUFFNAME_TEXT";
    protected override string InfoKey => "SPEED_TEXT";
    protected override int StarSeconds => speedUpBuffTimer;
    protected override string StarItem => StarSpendItems.SpeedUp;
    protected override GuideType GuideKind => GuideType.SpeedUp;
    protected override int Timer(GameDataCenter data) => data.CurMechaSpeedTimer;
    protected override int Bound(GameDataCenter data) => data.MaxSpeedBuffTimer;
    protected override void AddTime(GameDataCenter data, int seconds) => data.CurMechaSpeedTimer += seconds;
    protected override bool OfferGuide(GameDataCenter data) => data.IsPlayerGuide;
    protected override void StarBought(GameDataCenter data) => data.AskSpeedUpEffect();

    public override void BtnClickFree() => BoostVideo.Offer(Host, EAfDottingType.rv_speed, () =>
    {
        // The video may end after the panel is gone, so the time is added through the economy
        // centre regardless and only the display depends on the panel.
        if (GameDataCenter.Of(Host) is not { } data) return;
        data.CurMechaSpeedTimer += speedUpBuffTimer;
        data.AskSpeedUpEffect();
        if (!IsDestroyed) ShowTime();
    });

    public void BtnClickFreeRV() => BtnClickFree();

    public override void BtnClickGuide()
    {
        // The overlay ends first, even without an economy centre, so it cannot outlive the button
        // it points at.
        pkUIGuideManager.Of(Host).GuideEnd();
        if (GameDataCenter.Of(Host) is { } data)
        {
            // The guided press gives 60 seconds, where stars or a video give 180.
            data.CurMechaSpeedTimer += mGuideSpeedBuffTimer;
            data.AskSpeedUpEffect();
        }
        ClosePanel();
        SpeedUpEffect.CreatShowSpeedUpEffect(Host);
    }

    public override void BtnClickClose()
    {
        ClosePanel();
        SpeedUpEffect.CreatShowSpeedUpEffect(Host);
    }

    // Closed any other way (the Back key): a purchase is still announced, once.
    protected override void AfterRemoved() => SpeedUpEffect.CreatShowSpeedUpEffect(Host);
}
