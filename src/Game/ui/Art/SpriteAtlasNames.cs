namespace FortuneMerge.Game.UI.Art;

/// <summary>The atlases sprites are grouped in (loaded as "SpriteAtlas/" + name).</summary>
public static class SpriteAtlasNames
{
    /// <summary>The mechas, one per fortune level.</summary>
    public const string TowerIcon = "TowerIcon";
    /// <summary>Currencies, fly icons and the shared button looks.</summary>
    public const string Common = "Common";
    public const string FightPanel = "FightPanel";
    public const string LuckyWheel = "LuckyWheel";
    public const string TurnTable = "TurnTable";
    public const string MakeMoney = "MakeMoney";
    public const string WithDraw = "WithDraw";
    public const string Rank = "Rank";
    public const string Shop = "Shop";
    public const string Task = "Task";
    /// <summary>The board scene: background, floor, pads, sell button, bubbles, effects.</summary>
    public const string Board = "Board";
    /// <summary>The UI kit: buttons, panels, ribbons, bars, badges, spinner, pointer.</summary>
    public const string UI = "UI";
    /// <summary>Side-menu and activity icons.</summary>
    public const string Icons = "Icons";
}
