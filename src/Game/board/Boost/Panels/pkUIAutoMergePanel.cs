/*
 * Supplies the auto-merge timer, texts and amounts to BoostPanel, which runs the star purchase and
 * picks the button to show. Stars, the video and the guided button each add the same 300 seconds
 * to CurMechaMergeTimer. Unlike the speed-up panel, closing it announces nothing.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Guide;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Game.Board.Boost.Panels;

/// <summary>The auto-merge panel: five minutes for stars; the first opening of every run offers them free, guided.</summary>
public sealed class pkUIAutoMergePanel : BoostPanel, IUiTemplate
{
    /// <summary>
    /// Five minutes; at the default interval of one second, AutoMergeLogic can make at most about
    /// 300 merges in that time.
    /// </summary>
    public const int AutoMergeBuffTimer = 300;

    public int autoMergeBuffTimer = AutoMergeBuffTimer;

    public static string TemplateName => "pkUIAutoMergePanel";

    public static GameObject BuildTemplate(Host host) => BuildPanel<pkUIAutoMergePanel>(host, TemplateName, SpriteNames.IconAutoMerge);

    protected override string TitleKey => "AUTOMERGE_TITLE";
    protected override string InfoKey => "AUTOMERGE_TEXT";
    protected override int StarSeconds => autoMergeBuffTimer;
    protected override string StarItem => StarSpendItems.AutoMerge;
    protected override GuideType GuideKind => GuideType.AutoCompose;
    protected override int Timer(GameDataCenter data) => data.CurMechaMergeTimer;
    protected override int Bound(GameDataCenter data) => data.MaxAutoMergeBuffTimer;
    protected override void AddTime(GameDataCenter data, int seconds) => data.CurMechaMergeTimer += seconds;
    /// <summary>
    /// Either condition is enough: with TutorailAutoMergeState false the guided button replaces the
    /// star button even when no player guide is running.
    /// </summary>
    protected override bool OfferGuide(GameDataCenter data) => !data.TutorailAutoMergeState || data.IsPlayerGuide;
    /// <summary>
    /// A star purchase settles the tutorial just as the guided button does.
    /// </summary>
    protected override void StarBought(GameDataCenter data) => data.MarkAutoMergeTutorialDone();

    public override void BtnClickFree() => BoostVideo.Offer(Host, EAfDottingType.rv_automerge, () =>
    {
        // Adds time without marking the tutorial done, so a watched video does not use up the
        // guided offer.
        if (GameDataCenter.Of(Host) is { } data) data.CurMechaMergeTimer += autoMergeBuffTimer;
        if (!IsDestroyed) ShowTime();
    });

    public override void BtnClickGuide()
    {
        if (GameDataCenter.Of(Host) is { } data)
        {
            data.MarkAutoMergeTutorialDone();
            pkUIGuideManager.Of(Host).GuideEnd();
            data.CurMechaMergeTimer += autoMergeBuffTimer;
        }
        else pkUIGuideManager.Of(Host).GuideEnd();
        // Reached on both branches, so the panel closes and the overlay ends even when there is no
        // economy centre to credit.
        ClosePanel();
    }

    public override void BtnClickClose() => ClosePanel();
}
