using System.Numerics;

namespace FortuneMerge.Game.UI.Art;

/// <summary>
/// Where the board lies in the world. One world unit is 100 design pixels; the camera looks at the board so
/// that it fills the middle of the 720×1280 screen and leaves the top (coin display) and the bottom (buy
/// button and menu) to the board screen's UI.
/// </summary>
public static class BoardLayout
{
    public const float PixelsPerUnit = 100f;
    public const float ViewHeight = 12.8f;
    public const float ViewWidth = 7.2f;

    /// <summary>Screen pixels kept free above and below the board.</summary>
    public const float TopReserve = 220f;
    public const float BottomReserve = 260f;

    public const int Columns = 3;
    public const int Rows = 4;
    public const int CellCount = Columns * Rows;

    /// <summary>Distance between neighbouring cells.</summary>
    public static readonly Vector2 CellPitch = new(2.2f, 1.9f);

    /// <summary>The cell's touch area, a little smaller than its pitch so neighbours never overlap.</summary>
    public static readonly Vector2 CellTouchSize = new(2.1f, 1.8f);

    public static readonly Vector2 PadSize = new(1.84f, 1.32f);
    /// <summary>The pad lies in the lower part of the cell.</summary>
    public static readonly Vector2 PadOffset = new(0f, 0.40f);

    /// <summary>The mecha's picture stands with its feet on the pad's centre.</summary>
    public static Vector2 IconOffset
    {
        get
        {
            return new Vector2(0f, PadCentre.Y - (Theme.MechaFeet.Y - 0.5f) * EntitySize.Y);
        }
    }

    /// <summary>The floor and its frame; above the top row it leaves room for the tallest mechas' crowns.</summary>
    public static readonly Vector2 FloorSize = new(6.9f, 8.0f);
    /// <summary>The floor lies a little below the cells' centre line.</summary>
    public static readonly Vector2 FloorOffset = new(0f, 0.02f);

    /// <summary>The centre of a cell's pad top, from the cell's centre.</summary>
    public static Vector2 PadCentre => new(0f, PadOffset.Y + (Theme.CellPadCentre.Y - 0.5f) * PadSize.Y);
    public static readonly Vector2 EntitySize = new(1.6f, 1.6f);
    public static readonly Vector2 GlowSize = new(2.2f, 2.2f);
    public static readonly Vector2 BadgeSize = new(0.6f, 0.4f);
    /// <summary>The level badge at the entity's lower right.</summary>
    public static readonly Vector2 BadgeOffset = new(0.62f, 0.56f);
    public const float BadgeFontSize = 0.26f;
    public const float LabelFontSize = 0.36f;
    /// <summary>Where a coin label starts, above the cell's centre: over the mecha's chest, clear of its badge.</summary>
    public const float LabelStartY = -0.22f;

    /// <summary>Camera centre: the board's centre lies halfway between the two reserved bands.</summary>
    public static Vector2 CameraCenter
    {
        get
        {
            var boardCenterScreen = TopReserve + (1280f - TopReserve - BottomReserve) / 2f;
            return new Vector2(0f, (640f - boardCenterScreen) / PixelsPerUnit);
        }
    }

    /// <summary>Local position of cell index (row by row from the top left) on the board.</summary>
    public static Vector2 CellPosition(int index)
    {
        var col = index % Columns;
        var row = index / Columns;
        return new Vector2((col - (Columns - 1) / 2f) * CellPitch.X, (row - (Rows - 1) / 2f) * CellPitch.Y);
    }
}
