/*
 * Fills the sprite library with the game's pictures: each entry ties a name and a pixel size to a
 * delegate that draws it, and to the atlas that lists it. RegisterAll works through the atlases in
 * turn, using the small Registrar wrapper; the order matters, because sharing a sprite needs both
 * the sprite and the target atlas to exist already. Button and Panel add faces of other sizes on
 * demand. They go through Sized, which keeps no cache of its own but asks the library whether the
 * name is already there.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Game.UI.Art;

/// <summary>
/// Registers every sprite of the game, painted in code, with the host's sprite library. A sprite that
/// several atlases list is one sprite shared by them, so the renderer paints it once.
/// </summary>
public static class GameArt
{
    /// <summary>Registers every sprite; calling it again changes nothing.</summary>
    public static void RegisterAll(SpriteLibrary sprites)
    {
        // The screen background stands for the whole set: once it is present, nothing below runs
        // again. Sized faces from Button or Panel carry other names, so asking for one before this
        // call does not trip the check. If this sprite is ever removed or renamed, the check needs
        // another sprite that is registered here.
        if (sprites.Contains(SpriteNames.ScreenBackground)) return;
        var r = new Registrar(sprites);

        const string board = SpriteAtlasNames.Board;
        r.Add(SpriteNames.ScreenBackground, Theme.DesignSize, BoardArt.ScreenBackground, board);
        r.Add(SpriteNames.BoardFloor, Theme.BoardFloorSize, BoardArt.Floor, board);
        // The three pads share one painter and one size and differ only in the light argument, so
        // a cell can swap its picture without its shape moving. The lambda is there to bind that
        // extra argument; painters that take only the ISpritePainter are passed directly.
        r.Add(SpriteNames.CellPad, Theme.CellPadSize, p => BoardArt.Pad(p, BoardArt.PadLight.Off), board);
        r.Add(SpriteNames.CellPadCandidate, Theme.CellPadSize, p => BoardArt.Pad(p, BoardArt.PadLight.Calm), board);
        r.Add(SpriteNames.CellPadHighlight, Theme.CellPadSize, p => BoardArt.Pad(p, BoardArt.PadLight.Bright), board);
        r.Add(SpriteNames.CellCursor, Theme.CellCursorSize, CursorArt.CellCursor, board);
        r.Add(SpriteNames.SellButton, new Vector2(150, 150), BoardArt.SellButton, board);
        r.Add(SpriteNames.CoinBubble, new Vector2(120, 120), BoardArt.CoinBubble, board);
        r.Add(SpriteNames.MergeGlow, new Vector2(256, 256), MechaArt.PaintGlow, board);
        r.Add(SpriteNames.Sparkle, new Vector2(48, 48), BoardArt.Sparkle, board);
        r.Add(SpriteNames.Rays, new Vector2(400, 400), BoardArt.Rays, board);

        const string common = SpriteAtlasNames.Common;
        r.Add(SpriteNames.Coin, Theme.SmallIconSize, CurrencyArt.Coin, common);
        r.Add(SpriteNames.Star, Theme.SmallIconSize, CurrencyArt.Star, common);
        r.Add(SpriteNames.Gold, Theme.RewardIconSize, CurrencyArt.Gold, common);
        r.Add(SpriteNames.CoinBag, Theme.RewardIconSize, CurrencyArt.CoinBag, common);
        r.Add(SpriteNames.Phone, Theme.RewardIconSize, CurrencyArt.Phone, common);
        r.Add(SpriteNames.Cash, Theme.SmallIconSize, CurrencyArt.Cash, common);
        r.Add(SpriteNames.Diamond, Theme.SmallIconSize, CurrencyArt.Diamond, common);
        // Grey and blue are each registered under two names with the same painter and size. These
        // are separate sprites, unlike those listed twice through Share, so a change to one look
        // has to be made on both lines.
        r.Add(SpriteNames.Common.OrangeButton, Theme.ButtonSize, p => UiKitArt.Button(p, ButtonStyle.Primary), common);
        r.Add(SpriteNames.Common.GreyButton, Theme.ButtonSize, p => UiKitArt.Button(p, ButtonStyle.Disabled), common);
        r.Add(SpriteNames.Common.BlueButton, Theme.ButtonSize, p => UiKitArt.Button(p, ButtonStyle.Secondary), common);
        r.Add(SpriteNames.Common.GreyButtonAlt, Theme.ButtonSize, p => UiKitArt.Button(p, ButtonStyle.Disabled), common);
        r.Add(SpriteNames.Common.BlueButtonAlt, Theme.ButtonSize, p => UiKitArt.Button(p, ButtonStyle.Secondary), common);
        r.Add(SpriteNames.Common.GreenButton, Theme.ButtonSize, p => UiKitArt.Button(p, ButtonStyle.Green), common);
        r.Add(SpriteNames.Common.ArrowLight, new Vector2(48, 48), p => UiKitArt.Arrow(p, true), common);
        r.Add(SpriteNames.Common.ArrowDark, new Vector2(48, 48), p => UiKitArt.Arrow(p, false), common);

        const string ui = SpriteAtlasNames.UI;
        r.Add(SpriteNames.ButtonPrimary, Theme.ButtonSize, p => UiKitArt.Button(p, ButtonStyle.Primary), ui);
        r.Add(SpriteNames.ButtonSecondary, Theme.ButtonSize, p => UiKitArt.Button(p, ButtonStyle.Secondary), ui);
        r.Add(SpriteNames.ButtonDisabled, Theme.ButtonSize, p => UiKitArt.Button(p, ButtonStyle.Disabled), ui);
        r.Add(SpriteNames.ButtonGreen, Theme.ButtonSize, p => UiKitArt.Button(p, ButtonStyle.Green), ui);
        // Both panel sizes, and every size requested through Panel below, use this one painter, so
        // a change to it must hold for small and large cards alike.
        r.Add(SpriteNames.Panel, Theme.PanelSize, UiKitArt.Panel, ui);
        r.Add(SpriteNames.PanelSmall, Theme.PanelSmallSize, UiKitArt.Panel, ui);
        r.Add(SpriteNames.Ribbon, Theme.RibbonSize, UiKitArt.Ribbon, ui);
        r.Add(SpriteNames.CloseButton, new Vector2(88, 88), UiKitArt.CloseButton, ui);
        r.Add(SpriteNames.Tip, Theme.TipSize, UiKitArt.Tip, ui);
        r.Add(SpriteNames.ProgressTrack, Theme.ProgressSize, UiKitArt.ProgressTrack, ui);
        r.Add(SpriteNames.ProgressFill, Theme.ProgressSize, UiKitArt.ProgressFill, ui);
        r.Add(SpriteNames.LevelBadge, Theme.LevelBadgeSize, UiKitArt.LevelBadge, ui);
        r.Add(SpriteNames.Spinner, new Vector2(128, 128), UiKitArt.Spinner, ui);
        r.Add(SpriteNames.Finger, new Vector2(128, 128), UiKitArt.Finger, ui);
        r.Add(SpriteNames.RedDot, new Vector2(32, 32), UiKitArt.RedDot, ui);
        r.Add(SpriteNames.ListRow, Theme.ListRowSize, p => UiKitArt.ListRow(p, false), ui);
        r.Add(SpriteNames.TabOn, new Vector2(200, 80), p => UiKitArt.Tab(p, true), ui);
        r.Add(SpriteNames.TabOff, new Vector2(200, 80), p => UiKitArt.Tab(p, false), ui);
        r.Add(SpriteNames.IconTile, Theme.MenuIconSize, UiKitArt.IconTile, ui);
        r.Add(SpriteNames.Counter, new Vector2(260, 64), UiKitArt.Counter, ui);

        const string icons = SpriteAtlasNames.Icons;
        var menu = Theme.MenuIconSize;
        // Fitted runs here, during registration, and what it returns is the painter that gets
        // stored; the icon itself is drawn only when that painter is called.
        r.Add(SpriteNames.IconSignIn, menu, IconArt.Fitted(IconArt.SignIn), icons);
        r.Add(SpriteNames.IconTurnTable, menu, IconArt.Fitted(IconArt.TurnTable), icons);
        r.Add(SpriteNames.IconTasks, menu, IconArt.Fitted(IconArt.Tasks), icons);
        r.Add(SpriteNames.IconLottery, menu, IconArt.Fitted(IconArt.Lottery), icons);
        r.Add(SpriteNames.IconWork, menu, IconArt.Fitted(IconArt.Work), icons);
        r.Add(SpriteNames.IconWithdraw, menu, IconArt.Fitted(IconArt.Withdraw), icons);
        r.Add(SpriteNames.IconInvite, menu, IconArt.Fitted(IconArt.Invite), icons);
        r.Add(SpriteNames.IconLuckyWheel, menu, IconArt.Fitted(IconArt.LuckyWheel), icons);
        r.Add(SpriteNames.IconShop, menu, IconArt.Fitted(IconArt.Shop), icons);
        r.Add(SpriteNames.IconSettings, menu, IconArt.Fitted(IconArt.Settings), icons);
        r.Add(SpriteNames.IconSpeedUp, menu, IconArt.Fitted(IconArt.SpeedUp), icons);
        r.Add(SpriteNames.IconAutoMerge, menu, IconArt.Fitted(IconArt.AutoMerge), icons);
        r.Add(SpriteNames.IconOffline, menu, IconArt.Fitted(IconArt.Offline), icons);
        r.Add(SpriteNames.IconPiggyBank, menu, IconArt.Fitted(IconArt.PiggyBank), icons);
        r.Add(SpriteNames.IconRank, menu, IconArt.Fitted(IconArt.Rank), icons);
        r.Add(SpriteNames.IconStarBank, menu, IconArt.Fitted(IconArt.StarBank), icons);
        r.Add(SpriteNames.IconHelp, menu, IconArt.Fitted(IconArt.Help), icons);
        r.Add(SpriteNames.IconProfile, menu, IconArt.Fitted(IconArt.Profile), icons);
        r.Add(SpriteNames.IconVideo, Theme.SmallIconSize, IconArt.Fitted(IconArt.Video), icons);
        r.Add(SpriteNames.IconLock, Theme.SmallIconSize, IconArt.Fitted(IconArt.Lock), icons);
        r.Add(SpriteNames.IconDoubleIncome, menu, IconArt.Fitted(IconArt.DoubleIncome), icons);
        r.Add(SpriteNames.IconFreeMecha, menu, IconArt.Fitted(IconArt.FreeMecha), icons);

        const string fight = SpriteAtlasNames.FightPanel;
        r.Add(SpriteNames.FightPanel.BuyButton, Theme.BuyButtonSize, UiKitArt.BuyButton, fight);
        // Music needs a flag besides the painter, so the lambda binds it first and Fitted then
        // wraps the result like any other icon.
        r.Add(SpriteNames.FightPanel.MusicOn, Theme.SmallIconSize, IconArt.Fitted(p => IconArt.Music(p, true)), fight);
        r.Add(SpriteNames.FightPanel.MusicOff, Theme.SmallIconSize, IconArt.Fitted(p => IconArt.Music(p, false)), fight);

        const string wheel = SpriteAtlasNames.LuckyWheel;
        var prize = Theme.WheelIconSize;
        // The prizes reuse painters from the common and icon groups but are registered anew under
        // wheel names. Sharing would list the existing sprite at the size it was registered with,
        // while these need the wheel's icon size.
        r.Add(SpriteNames.LuckyWheel.Coins, prize, CurrencyArt.Gold, wheel);
        // The star is drawn through a painter scaled to 0.9 about the picture's centre, so a point
        // 40 pixels from the centre lands at 36 and a margin of about 5% is left on each side.
        r.Add(SpriteNames.LuckyWheel.Stars, prize, p => CurrencyArt.Star(ScaledPainter.About(p, new Vector2(p.Width, p.Height) / 2f, 0.9f)), wheel);
        r.Add(SpriteNames.LuckyWheel.FreeMecha, prize, IconArt.Fitted(IconArt.FreeMecha), wheel);
        r.Add(SpriteNames.LuckyWheel.DoubleIncome, prize, IconArt.Fitted(IconArt.DoubleIncome), wheel);
        r.Add(SpriteNames.LuckyWheel.SpeedUp, prize, IconArt.Fitted(IconArt.SpeedUp), wheel);
        r.Add(SpriteNames.LuckyWheel.AutoMerge, prize, IconArt.Fitted(IconArt.AutoMerge), wheel);
        r.Add(SpriteNames.LuckyWheel.CoinBank, prize, IconArt.Fitted(IconArt.PiggyBank), wheel);
        r.Add(SpriteNames.LuckyWheel.Disc, new Vector2(560, 560), ActivityArt.WheelDisc, wheel);
        r.Add(SpriteNames.LuckyWheel.Pointer, new Vector2(80, 110), ActivityArt.WheelPointer, wheel);

        // Two conditions fix the place of this group. Share looks up the gold, phone and coin bag
        // sprites, so the common group must come earlier; and it needs the turn table atlas to
        // exist, so the Add calls here must come before the Share calls.
        const string turnTable = SpriteAtlasNames.TurnTable;
        // The plain painter is passed as an argument to Reward, which makes this a different
        // sprite from the plain phone that is shared further down.
        r.Add(SpriteNames.TurnTable.PhoneReward, Theme.RewardIconSize, p => CurrencyArt.Reward(p, CurrencyArt.Phone), turnTable);
        r.Add(SpriteNames.TurnTable.CoinBagReward, Theme.RewardIconSize, p => CurrencyArt.Reward(p, CurrencyArt.CoinBag), turnTable);
        r.Add(SpriteNames.TurnTable.ButtonActive, Theme.ButtonSmallSize, p => UiKitArt.Button(p, ButtonStyle.Primary), turnTable);
        r.Add(SpriteNames.TurnTable.ButtonInactive, Theme.ButtonSmallSize, p => UiKitArt.Button(p, ButtonStyle.Disabled), turnTable);
        r.Add(SpriteNames.TurnTable.Cell, new Vector2(150, 150), p => UiKitArt.TurnTableCell(p, false), turnTable);
        r.Add(SpriteNames.TurnTable.CellLit, new Vector2(150, 150), p => UiKitArt.TurnTableCell(p, true), turnTable);
        // The turn table's prize icons are the same pictures as the reward pages'.
        r.Share(SpriteNames.Gold, turnTable);
        r.Share(SpriteNames.Phone, turnTable);
        r.Share(SpriteNames.CoinBag, turnTable);

        const string work = SpriteAtlasNames.MakeMoney;
        for (var id = 1; id <= SpriteNames.MakeMoney.Jobs; id++)
        {
            // A for loop has a single variable that all lambdas would share, so a painter called
            // after the loop would see Jobs + 1. The copy gives each painter its own number; the
            // name can use the loop variable because it is worked out at once.
            var job = id;
            r.Add(SpriteNames.MakeMoney.Job(id), new Vector2(128, 128), p => ActivityArt.Job(p, job), work);
        }
        r.Add(SpriteNames.MakeMoney.WorkingGear, new Vector2(128, 128), ActivityArt.WorkingGear, work);

        const string withDraw = SpriteAtlasNames.WithDraw;
        r.Add(SpriteNames.WithDraw.Checked, new Vector2(200, 100), p => UiKitArt.AmountButton(p, true), withDraw);
        r.Add(SpriteNames.WithDraw.Input, new Vector2(200, 100), p => UiKitArt.AmountButton(p, false), withDraw);

        const string rank = SpriteAtlasNames.Rank;
        r.Add(SpriteNames.Rank.UpButton, new Vector2(280, 100), p => UiKitArt.Button(p, ButtonStyle.Green), rank);
        r.Add(SpriteNames.Rank.UpButtonOff, new Vector2(280, 100), p => UiKitArt.Button(p, ButtonStyle.Disabled), rank);
        // Tiers are numbered from 1 up to and including Tiers. As with the jobs, each badge
        // painter needs its own copy of the number.
        for (var tier = 1; tier <= SpriteNames.Rank.Tiers; tier++)
        {
            var t = tier;
            r.Add(SpriteNames.Rank.Badge(tier), new Vector2(160, 160), p => ActivityArt.RankBadge(p, t), rank);
        }

        const string shop = SpriteAtlasNames.Shop;
        r.Add(SpriteNames.Shop.AttackIcon, Theme.SmallIconSize, ActivityArt.AttackIcon, shop);
        r.Add(SpriteNames.Shop.SaleIcon, Theme.SmallIconSize, ActivityArt.SaleIcon, shop);
        r.Add(SpriteNames.Shop.ItemBackground, Theme.ListRowSize, p => UiKitArt.ListRow(p, false), shop);
        // This row is listed in the Task atlas, not the shop's. It has the size and painter of the
        // shop row above, with the flag set the other way.
        r.Add(SpriteNames.Task.DoneBackground, Theme.ListRowSize, p => UiKitArt.ListRow(p, true), SpriteAtlasNames.Task);

        // The entities last: pictures are painted ahead in this order, and the screens' own come first.
        for (var level = 1; level <= SpriteNames.MechaLevels; level++)
        {
            // Copied for the same reason as the job number: without it, mechas painted after the
            // loop would all be asked for at level MechaLevels + 1.
            var l = level;
            r.Add(SpriteNames.Mecha(level), Theme.MechaSize, p => MechaArt.Paint(p, l), SpriteAtlasNames.TowerIcon);
        }
    }

    /// <summary>
    /// The name of a button face of exactly this size, registered on first use, so its corners are not
    /// stretched when a button is not the standard size.
    /// </summary>
    public static string Button(SpriteLibrary sprites, ButtonStyle style, int width, int height)
    {
        // The style picks only the base of the name here; the painter gets the style itself below.
        // Primary has no arm of its own and falls to the default, so a new style needs an arm here
        // or its faces would share names with the primary ones.
        var baseName = style switch
        {
            ButtonStyle.Secondary => SpriteNames.ButtonSecondary,
            ButtonStyle.Disabled => SpriteNames.ButtonDisabled,
            ButtonStyle.Green => SpriteNames.ButtonGreen,
            _ => SpriteNames.ButtonPrimary,
        };
        // Style and size are both part of the name, so two styles of equal size stay apart. No
        // copy of the style is needed for the lambda, since each call has its own parameter.
        return Sized(sprites, baseName, width, height, p => UiKitArt.Button(p, style));
    }

    /// <summary>The name of a panel card of exactly this size, registered on first use.</summary>
    public static string Panel(SpriteLibrary sprites, int width, int height) =>
        Sized(sprites, SpriteNames.Panel, width, height, UiKitArt.Panel);

    /// <summary>
    /// Returns the name for a base picture at a given size and registers it if the library lacks
    /// it. The painter is used only on that first request and ignored afterwards, so one base name
    /// must always come with the same painter.
    /// </summary>
    private static string Sized(SpriteLibrary sprites, string baseName, int width, int height, Action<ISpritePainter> paint)
    {
        // Zero or negative sizes throw before the library is touched, so a caller has to know its
        // layout size before asking for a face.
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a size.");
        // The name is also the lookup key: a width of 300 and a height of 90 give the base name
        // followed by _300x90. Swapping the two gives a different sprite.
        var name = string.Create(CultureInfo.InvariantCulture, $"{baseName}_{width}x{height}");
        // Sized faces are listed in the UI atlas, whichever screen asks for them. Each new size
        // adds a sprite and nothing here removes one, so a size that changes every frame would
        // keep adding more.
        if (!sprites.Contains(name)) sprites.Register(name, width, height, paint, SpriteAtlasNames.UI);
        return name;
    }

    /// <summary>
    /// Holds only the library, which spares each line of RegisterAll from passing it; all
    /// registered state lives in the library itself.
    /// </summary>
    private sealed class Registrar(SpriteLibrary sprites)
    {
        /// <summary>
        /// The casts drop any fraction, so 150.9 would become 150; sizes should be whole pixels.
        /// </summary>
        public void Add(string name, Vector2 size, Action<ISpritePainter> paint, string atlas) =>
            sprites.Register(name, (int)size.X, (int)size.Y, paint, atlas);

        /// <summary>Lists an already registered sprite in one more atlas (the same object, painted once).</summary>
        public void Share(string name, string atlas)
        {
            // A missing sprite throws with its name, so a wrong order in RegisterAll shows up at
            // registration and not later as a missing picture.
            var sprite = sprites.Get(name) ?? throw new InvalidOperationException("Register " + name + " before sharing it.");
            // LoadAtlas is given the path with its folder prefix, while Add passes the bare atlas
            // name to Register.
            var target = sprites.LoadAtlas("SpriteAtlas/" + atlas)
                         ?? throw new InvalidOperationException("Atlas " + atlas + " needs a sprite of its own first.");
            target.Add(sprite);
        }
    }
}
