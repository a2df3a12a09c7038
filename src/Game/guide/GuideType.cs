namespace FortuneMerge.Game.Guide;

/// <summary>What an overlay guide points at.</summary>
public enum GuideType
{
    None = 0,
    Compose = 1,
    LayUp = 2,
    BuyTower = 3,
    AutoCompose = 4,
    SpeedUp = 5,
    Delete = 6,
    LuckWheel = 7,
}

/// <summary>How the overlay's finger moves.</summary>
public enum AniType
{
    Horizontal = 0,
    UnHorizontal = 1,
    Vertical = 2,
    UnVertical = 3,
    TopTap = 4,
    BottomTap = 5,
}

/// <summary>Where the overlay's hint text stands.</summary>
public enum TextShowType
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 3,
    TopLeft = 4,
    TopRight = 5,
    Bottom = 6,
    BottomLeft = 7,
    BottomRight = 8,
}

/// <summary>Which way the finger points.</summary>
public enum FigerTower
{
    Up = 0,
    Down = 1,
}
