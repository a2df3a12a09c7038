/*
 * Fills the board screen's slots with the activities' entry points: four side-menu items and the
 * turn table's button. RegisterHooks hands FightPanelSlots a click action for each item and, where
 * needed, a function that decides whether the item is visible or carries a red dot. Those
 * functions capture the host and read the activity managers through ActivityServices, which may
 * create them on first use. The turn table's slot gets a builder and an initialiser, which find
 * the same button by its name.
 */
using FortuneMerge.Game.Activities.SignIn;
using FortuneMerge.Game.Activities.TurnTable;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Activities.SignIn.Panels;
using FortuneMerge.Game.Activities.TurnTable.Panels;
using FortuneMerge.Engine;

namespace FortuneMerge.Game.Activities.Common.Panels;

/// <summary>The activities' places on the board screen: the side menu's items and the turn table's button.</summary>
public static class ActivityHooks
{
    public const string MenuSignIn = "MenuSignIn";
    public const string MenuTasks = "MenuTasks";
    public const string MenuLottery = "MenuLottery";
    public const string MenuWork = "MenuWork";
    /// <summary>
    /// Both the name given to the built object and the key InitTurnTableButton searches for, so the
    /// two must stay equal.
    /// </summary>
    public const string TurnTableButton = "BtnTurnTable";

    public static void RegisterHooks(Host host)
    {
        // Visibility and dots are passed as functions, not values, so they give the state at the
        // moment they are asked. The click lambdas are static and take the host from the clicked
        // object instead.
        FightPanelSlots.Of(host).AddMenuItem(MenuSignIn, SpriteNames.IconSignIn, "COLLECT_CONIS_TITTLE", static go => Click(go.Host, pkUISignInPanel.Open), order: 10,
            visible: () => SignInVisible(host));
        FightPanelSlots.Of(host).AddMenuItem(MenuTasks, SpriteNames.IconTasks, "UI_TASK", static go => Click(go.Host, FortuneMerge.Game.Activities.Tasks.Panels.pkUITaskPanel.Open), order: 11,
            dot: () => TasksClaimable(host));
        FightPanelSlots.Of(host).AddMenuItem(MenuLottery, SpriteNames.IconLottery, "LOTTERY_TITLE", static go => Click(go.Host, FortuneMerge.Game.Activities.Lottery.Panels.pkUILotteryPanel.Open), order: 12);
        FightPanelSlots.Of(host).AddMenuItem(MenuWork, SpriteNames.IconWork, "WORK_TITLE", static go => Click(go.Host, FortuneMerge.Game.Activities.MakeMoney.Panels.pkUIMakeMoneyPanel.Open), order: 13,
            dot: () => WorkPayWaiting(host));
        FightPanelSlots.Of(host).Fill(FightPanelSlots.TurnTable, BuildTurnTableButton, InitTurnTableButton);
    }

    /// <summary>Offline the item stays (its panel says why it cannot sign); connected it goes once the seventh day of the cycle is signed.</summary>
    public static bool SignInVisible(Host host) =>
        HttpNetController.StateOf(host) != EHttpNetState.Connection
        || (ActivityServices.Get<SignInManager>(host)?.mSaveSignInData.SignInCheckDay ?? 0) < pkUISignInPanel.Days;

    /// <summary>
    /// Either of the manager's two task groups is enough. With no run there is no manager, and the
    /// answer is false.
    /// </summary>
    public static bool TasksClaimable(Host host) => ActivityServices.Get<Tasks.TaskDataManager>(host) is { } t && (t.HasClaimable(true) || t.HasClaimable(false));

    /// <summary>A job's time is over and its pay not collected.</summary>
    public static bool WorkPayWaiting(Host host) =>
        ActivityServices.Get<MakeMoney.MakeMoneyDataManager>(host) is { } work && work.goData is { isNotHad: true } job
        && (!job.isUser || job.endTime <= work.Host.Device.Now);

    internal static void Click(Host host, Action<Host> open)
    {
        NetUi.Click(host);
        open(host);
    }

    private static void BuildTurnTableButton(GameObject slot)
    {
        var image = slot.AddImage(TurnTableButton, SpriteNames.IconTile);
        image.Rect.Stretch();
        UiKit.Icon(image.GameObject, SpriteNames.IconTurnTable, new System.Numerics.Vector2(80, 80), "Icon");
        // The text and its mark carry the same key, so a change of language rewrites the label
        // correctly.
        var label = FortuneMerge.Game.UI.LocalizedText.Mark(UiKit.Outline(UiKit.Text(image.GameObject, "LUCKYSPIN_TITLE", Theme.FontTiny, Theme.TextLight, "Label")), "LUCKYSPIN_TITLE");
        label.Rect.SetAnchored(Anchor.Bottom, new System.Numerics.Vector2(130, 30), new System.Numerics.Vector2(0, 4), Anchor.Top);
        label.Wrap = false;
        var button = image.GameObject.AddComponent<UIButton>();
        image.GameObject.AddComponent<pkUIBtnTurnTable>();
        // The component is looked up at each press, so a press does nothing if it is gone.
        button.OnClick.AddListener(() => image.GameObject.GetComponent<pkUIBtnTurnTable>()?.BtnClick());
    }

    /// <summary>
    /// A slot without the button, or a button without its component, is skipped silently.
    /// </summary>
    private static void InitTurnTableButton(GameObject slot) => slot.FindDeep(TurnTableButton)?.GetComponent<pkUIBtnTurnTable>()?.Init();
}
