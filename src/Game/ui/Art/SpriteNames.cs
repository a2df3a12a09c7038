using System.Globalization;

namespace FortuneMerge.Game.UI.Art;

/// <summary>
/// Every sprite name the game draws, so callers never spell one twice. The nested classes hold the names
/// that tables and panels look up in a named atlas; the rest are the board, the UI kit and the icons.
/// </summary>
public static class SpriteNames
{
    public const int MechaLevels = 50;

    /// <summary>Prefix of the mecha sprites, as the fortune table's icon column spells them.</summary>
    public const string MechaPrefix = "Coin_";

    /// <summary>The mecha of a fortune level (1..50), atlas "TowerIcon".</summary>
    public static string Mecha(int level) => MechaPrefix + level.ToString(CultureInfo.InvariantCulture);

    // ---- Board (atlas "Board") ----
    /// <summary>The night-blue gradient behind the whole screen (720×1280).</summary>
    public const string ScreenBackground = "screen_bg";
    /// <summary>The workshop floor under the cells.</summary>
    public const string BoardFloor = "board_floor";
    /// <summary>The landing pad an entity stands on.</summary>
    public const string CellPad = "cell_pad";
    /// <summary>The pad lit up, for cells that a dragged entity can merge with.</summary>
    public const string CellPadHighlight = "cell_pad_highlight";
    /// <summary>A pad whose entity could take the dragged one: a calm ring, not the full light.</summary>
    public const string CellPadCandidate = "cell_pad_candidate";
    /// <summary>The keyboard's cell cursor: a soft gold rounded frame round one cell.</summary>
    public const string CellCursor = "cell_cursor";
    /// <summary>The sell button and drop target: a recycler with coins.</summary>
    public const string SellButton = "btn_sell";
    public const string CoinBubble = "coin_bubble";
    /// <summary>Soft light drawn behind a "big" merge preview.</summary>
    public const string MergeGlow = "fx_glow";
    public const string Sparkle = "fx_sparkle";
    /// <summary>Turning light rays behind a reward picture.</summary>
    public const string Rays = "fx_rays";

    // ---- Currencies (atlas "Common", the names the tables use) ----
    /// <summary>The board coin; also the coin fly icon.</summary>
    public const string Coin = "coin";
    /// <summary>The star; also the star fly icon.</summary>
    public const string Star = "star";
    /// <summary>Gold, the server-held balance: a heap of coins.</summary>
    public const string Gold = "icon_coin";
    public const string CoinBag = "icon_coinbag";
    public const string Phone = "icon_phone";
    /// <summary>Cash value: a red envelope.</summary>
    public const string Cash = "icon_cash";
    public const string Diamond = "icon_diamond";

    // ---- UI kit (atlas "UI") ----
    public const string ButtonPrimary = "ui_btn_primary";
    public const string ButtonSecondary = "ui_btn_secondary";
    public const string ButtonDisabled = "ui_btn_disabled";
    public const string ButtonGreen = "ui_btn_green";
    /// <summary>The cream card with a gold border (640×820).</summary>
    public const string Panel = "ui_panel";
    /// <summary>The card for short dialogs (600×440).</summary>
    public const string PanelSmall = "ui_panel_small";
    /// <summary>The title ribbon across the top of a panel.</summary>
    public const string Ribbon = "ui_ribbon";
    public const string CloseButton = "ui_close";
    /// <summary>The floating one-line tip.</summary>
    public const string Tip = "ui_tip";
    public const string ProgressTrack = "ui_progress_track";
    public const string ProgressFill = "ui_progress_fill";
    /// <summary>The level number's badge at a cell's lower right.</summary>
    public const string LevelBadge = "ui_level_badge";
    /// <summary>The wait spinner: a gold gear around a coin.</summary>
    public const string Spinner = "ui_spinner";
    /// <summary>The guide's pointing hand; the fingertip is at the top left.</summary>
    public const string Finger = "ui_finger";
    public const string RedDot = "ui_red_dot";
    /// <summary>A list row card (shop, tasks).</summary>
    public const string ListRow = "ui_list_row";
    public const string TabOn = "ui_tab_on";
    public const string TabOff = "ui_tab_off";
    /// <summary>The round tile behind a side-menu icon.</summary>
    public const string IconTile = "ui_icon_tile";
    /// <summary>The dark pill behind the coin and star counters.</summary>
    public const string Counter = "ui_counter";

    // ---- Menu and activity icons (atlas "Icons") ----
    public const string IconSignIn = "icon_signin";
    public const string IconTurnTable = "icon_turntable";
    public const string IconTasks = "icon_tasks";
    public const string IconLottery = "icon_lottery";
    public const string IconWork = "icon_work";
    public const string IconWithdraw = "icon_withdraw";
    public const string IconInvite = "icon_invite";
    public const string IconLuckyWheel = "icon_luckywheel";
    public const string IconShop = "icon_shop";
    public const string IconSettings = "icon_settings";
    public const string IconSpeedUp = "icon_speedup";
    public const string IconAutoMerge = "icon_automerge";
    public const string IconOffline = "icon_offline";
    public const string IconPiggyBank = "icon_piggy";
    public const string IconRank = "icon_rank";
    public const string IconStarBank = "icon_starbank";
    public const string IconHelp = "icon_help";
    public const string IconProfile = "icon_profile";
    /// <summary>The play mark of a rewarded-video button.</summary>
    public const string IconVideo = "icon_video";
    public const string IconLock = "icon_lock";
    public const string IconDoubleIncome = "icon_double";
    public const string IconFreeMecha = "icon_free_mecha";

    /// <summary>The board screen's pictures (atlas "FightPanel").</summary>
    public static class FightPanel
    {
        /// <summary>The buy button's face (both looks).</summary>
        public const string BuyButton = "anniu_zhu";
        public const string MusicOn = "sound";
        public const string MusicOff = "soundClose";
    }

    /// <summary>Button looks the panels look up in atlas "Common".</summary>
    public static class Common
    {
        public const string OrangeButton = "anniu_origance";
        public const string GreyButton = "anniu_gray";
        public const string BlueButton = "anniu_bule";
        public const string GreyButtonAlt = "button_gray";
        public const string BlueButtonAlt = "common_bule";
        public const string GreenButton = "common_green";
        /// <summary>The blinking strip's arrow, lit.</summary>
        public const string ArrowLight = "jiantou";
        /// <summary>The blinking strip's arrow, dark.</summary>
        public const string ArrowDark = "jiantou1";
    }

    /// <summary>The lucky wheel's prize icons (by reward kind) and its wheel (atlas "LuckyWheel").</summary>
    public static class LuckyWheel
    {
        public const string Coins = "coin_1";
        public const string Stars = "star_1";
        public const string FreeMecha = "pao_1";
        public const string DoubleIncome = "coin_up";
        public const string SpeedUp = "attack_1";
        public const string AutoMerge = "auto_1";
        public const string CoinBank = "coin_bank";
        /// <summary>The six-segment wheel face.</summary>
        public const string Disc = "wheel_disc";
        /// <summary>The pointer above the wheel, tip down.</summary>
        public const string Pointer = "wheel_pointer";
    }

    /// <summary>The turn table's pictures (atlas "TurnTable"); its prize icons are the currency names.</summary>
    public static class TurnTable
    {
        public const string PhoneReward = "reward_phone";
        public const string CoinBagReward = "reward_coinbag";
        public const string ButtonActive = "yuanjiao5";
        public const string ButtonInactive = "yuanjiao6";
        public const string Cell = "turntable_cell";
        public const string CellLit = "turntable_cell_lit";
    }

    /// <summary>The work shifts' pictures (atlas "MakeMoney").</summary>
    public static class MakeMoney
    {
        public const int Jobs = 5;
        public const string JobPrefix = "work_";
        /// <summary>The turning picture of a shift at work.</summary>
        public const string WorkingGear = "work_gear";

        /// <summary>The icon of work shift id (the work table's icon column).</summary>
        public static string Job(int id) => JobPrefix + id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The withdrawal panel's amount buttons (atlas "WithDraw").</summary>
    public static class WithDraw
    {
        public const string Checked = "checked";
        public const string Input = "input";
    }

    /// <summary>Rank pictures (atlas "Rank").</summary>
    public static class Rank
    {
        public const int Tiers = 6;
        public const string UpButton = "button_up";
        public const string UpButtonOff = "button_up1";
        public const string BadgePrefix = "rank_badge_";

        /// <summary>The badge of a rank tier, 1 (bronze) to 6 (legend).</summary>
        public static string Badge(int tier) => BadgePrefix + tier.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shop pictures (atlas "Shop").</summary>
    public static class Shop
    {
        public const string AttackIcon = "attack_icon";
        public const string SaleIcon = "sale_icon";
        /// <summary>Background of a task or shop row still open.</summary>
        public const string ItemBackground = "di2";
    }

    /// <summary>Task pictures (atlas "Task").</summary>
    public static class Task
    {
        /// <summary>Background of a task row already claimed.</summary>
        public const string DoneBackground = "itembg2";
    }
}
