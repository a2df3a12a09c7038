using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Game.UI.Art;

/// <summary>
/// The game's one visual language: colours, type sizes, corner radii, sprite sizes and motion timings.
/// Sprites and panels read these, so a change here restyles every screen at once.
/// </summary>
public static class Theme
{
    // ---- Canvas ----
    public static readonly Vector2 DesignSize = new(720, 1280);
    public const float SafeMarginSide = 24f;
    public const float SafeMarginTopBottom = 32f;

    // ---- Screen and board ----
    public static readonly Color NightTop = Color.Hex("#141b3a");
    public static readonly Color NightBottom = Color.Hex("#24305e");
    public static readonly Color NightHaze = Color.Hex("#3a4a92");
    public static readonly Color Floor = Color.Hex("#3a2f4f");
    public static readonly Color FloorTile = Color.Hex("#4a3d63");
    public static readonly Color FloorTileLight = Color.Hex("#56496f");
    public static readonly Color FloorGrout = Color.Hex("#2c2340");
    public static readonly Color FloorRim = Color.Hex("#1c1630");
    public static readonly Color WarmLight = Color.Hex("#ff9a3c");
    public static readonly Color PadMetal = Color.Hex("#7d86b3");
    public static readonly Color PadMetalDark = Color.Hex("#4b5282");
    public static readonly Color PadGlow = Color.Hex("#6ff7ff");
    public static readonly Color PadHighlight = Color.Hex("#ffe45c");

    // ---- Currencies ----
    public static readonly Color Gold = Color.Hex("#ffcf3f");
    public static readonly Color GoldRim = Color.Hex("#d99a1e");
    public static readonly Color GoldShine = Color.Hex("#fff2b0");
    public static readonly Color GoldDeep = Color.Hex("#a8660f");
    public static readonly Color StarYellow = Color.Hex("#ffe45c");
    public static readonly Color StarOutline = Color.Hex("#f08a1c");
    public static readonly Color EnvelopeRed = Color.Hex("#e8453c");
    public static readonly Color EnvelopeDark = Color.Hex("#a8231d");
    public static readonly Color DiamondCyan = Color.Hex("#5ee7ff");
    public static readonly Color DiamondBlue = Color.Hex("#2f8dff");

    // ---- Buttons ----
    public static readonly Color PrimaryTop = Color.Hex("#ffb02e");
    public static readonly Color PrimaryBottom = Color.Hex("#ff7a1a");
    public static readonly Color PrimaryOutline = Color.Hex("#7a3a0a");
    public static readonly Color SecondaryTop = Color.Hex("#3fa9ff");
    public static readonly Color SecondaryBottom = Color.Hex("#2a6fe0");
    public static readonly Color SecondaryOutline = Color.Hex("#163a7a");
    public static readonly Color GreenTop = Color.Hex("#7be04a");
    public static readonly Color GreenBottom = Color.Hex("#2fae3a");
    public static readonly Color GreenOutline = Color.Hex("#17561d");
    public static readonly Color Disabled = Color.Hex("#8a8fa3");
    public static readonly Color DisabledTop = Color.Hex("#a9adbd");
    public static readonly Color DisabledOutline = Color.Hex("#4a4e5e");

    // ---- Panels ----
    public static readonly Color PanelCream = Color.Hex("#fff6e5");
    public static readonly Color PanelCreamShade = Color.Hex("#f6e4c4");
    public static readonly Color PanelBorder = Color.Hex("#e8b33a");
    public static readonly Color PanelBorderDark = Color.Hex("#a8660f");
    public static readonly Color RibbonRed = Color.Hex("#e8453c");
    public static readonly Color RibbonDark = Color.Hex("#9e1f1a");
    public static readonly Color ScreenDim = Color.Black.WithAlpha(0.6f);
    public static readonly Color RedDot = Color.Hex("#ff3b30");

    // ---- Text ----
    public static readonly Color TextDark = Color.Hex("#4a2a12");
    public static readonly Color TextLight = Color.White;
    public static readonly Color TextOutline = Color.Hex("#2a160a");
    public static readonly Color NumberGold = Gold;
    public const float TextOutlineWidth = 2f;

    // ---- Type sizes on the design canvas (never below Tiny) ----
    public const float FontTitle = 44f;
    public const float FontButton = 34f;
    public const float FontBody = 30f;
    public const float FontSmall = 24f;
    public const float FontTiny = 20f;

    /// <summary>The size one step down, for a number that would overflow its box; never below tiny.</summary>
    public static float ShrinkFont(float size) => size switch
    {
        > FontButton => FontButton,
        > FontBody => FontBody,
        > FontSmall => FontSmall,
        _ => FontTiny,
    };

    // ---- Shapes ----
    public const float PanelCornerRadius = 28f;
    public const float PanelBorderWidth = 6f;
    public const float ButtonOutlineWidth = 5f;
    /// <summary>Depth of the darker lip under a button face, which makes it read as pressable.</summary>
    public const float ButtonLip = 8f;

    // ---- Sprite sizes (pixels; sprites are drawn at this size or stretched a little) ----
    public static readonly Vector2 MechaSize = new(192, 192);
    public static readonly Vector2 CellPadSize = new(184, 132);
    /// <summary>The keyboard's cell cursor, as large as a cell's touch area.</summary>
    public static readonly Vector2 CellCursorSize = new(210, 180);
    /// <summary>The floor picture at the size it is drawn (one world unit is 100 px), so its tiles meet the pads.</summary>
    public static readonly Vector2 BoardFloorSize = new(690, 800);
    public static readonly Vector2 ButtonSize = new(320, 110);
    public static readonly Vector2 ButtonSmallSize = new(220, 88);
    public static readonly Vector2 BuyButtonSize = new(340, 150);
    public static readonly Vector2 PanelSize = new(640, 820);
    public static readonly Vector2 PanelSmallSize = new(600, 440);
    public static readonly Vector2 RibbonSize = new(480, 110);
    public static readonly Vector2 ListRowSize = new(580, 150);
    public static readonly Vector2 LevelBadgeSize = new(60, 40);
    public static readonly Vector2 ProgressSize = new(400, 36);
    public static readonly Vector2 TipSize = new(560, 84);
    public static readonly Vector2 MenuIconSize = new(112, 112);
    public static readonly Vector2 SmallIconSize = new(96, 96);
    public static readonly Vector2 RewardIconSize = new(192, 192);
    public static readonly Vector2 WheelIconSize = new(160, 160);

    // ---- Anchors (fractions of a sprite's size) ----
    /// <summary>Where a mecha's feet touch the ground in its sprite: stand this point on the pad's centre.</summary>
    public static readonly Vector2 MechaFeet = new(0.5f, 178f / 192f);
    /// <summary>The centre of the pad's landing ring.</summary>
    public static readonly Vector2 CellPadCentre = new(0.5f, 0.44f);
    /// <summary>The guide hand's fingertip.</summary>
    public static readonly Vector2 FingerTip = new(0.23f, 0.13f);

    // ---- Motion ----
    public const float PanelOpenFromScale = 0.6f;
    public const float PanelOpenSeconds = 0.3f;
    public const float PanelCloseSeconds = 0.2f;
    public const float ButtonPressScale = 0.92f;
    /// <summary>A coin label rises over its own mecha only: further up it would reach the badges of the row above.</summary>
    public const float CoinLabelRise = 40f;
    public const float CoinLabelSeconds = 0.8f;
    public const float FlyIconSeconds = 0.7f;
    /// <summary>Tint of a merge preview (the real sprite, drawn translucent).</summary>
    public static readonly Color PreviewTint = Color.White.WithAlpha(0.6f);
}
