using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.World;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Board;

/// <summary>
/// The board's object templates, built in code: the endless game mode, the scene with its camera, the board
/// with its twelve cells, one entity per level (also used as the merge preview) and the floating coin label.
/// </summary>
public static class BoardTemplates
{
    public const string GameModelEndlessName = "pk_GameModelEndless";
    public const string PosManagerName = "pk_posManager";
    public const string SceneEndlessName = "pk_SceneEndless";
    public const string FortunePrefix = "pk_Fortune";
    public const string CoinCellName = "pkCoinCell";
    public const string MergeBurstName = "pkMergeBurst";
    public const int MaxFortuneLevel = SpriteNames.MechaLevels;

    public const string CameraName = "BoardCamera";
    public const string TopCameraName = "TopCamera";
    public const string GroundName = "Ground";
    public const string FloorName = "Floor";

    // The creation arguments of a cell's entity: announce the income afterwards or not.
    internal static readonly object[] WithProfit = [true];
    internal static readonly object[] WithoutProfit = [false];

    private static readonly string[] FortuneNames = BuildFortuneNames();

    /// <summary>"pk_Fortune" followed by the level.</summary>
    public static string FortuneName(int level) =>
        level >= 1 && level <= MaxFortuneLevel ? FortuneNames[level] : FortunePrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>A level an entity template exists for.</summary>
    public static bool IsFortuneLevel(int level) => level >= 1 && level <= MaxFortuneLevel;

    /// <summary>Registers every board template (and the board's sprites) with the host.</summary>
    public static void RegisterAll(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameArt.RegisterAll(host.Sprites);
        var t = host.Templates;
        t.Register(EPrefabType.Logic.FolderPrefix() + GameModelEndlessName, BuildGameModel);
        t.Register(EPrefabType.Scene.FolderPrefix() + SceneEndlessName, BuildScene);
        t.Register(EPrefabType.Item.FolderPrefix() + PosManagerName, BuildBoard);
        t.Register(EPrefabType.Item.FolderPrefix() + CoinCellName, BuildCoinCell);
        t.Register(EPrefabType.Item.FolderPrefix() + MergeBurstName, h => MergeBurst.BuildTemplate(h, (parent, name, sprite, size, order) => Sprite(h, parent, name, sprite, size, order)));
        for (var level = 1; level <= MaxFortuneLevel; level++)
        {
            var l = level;
            t.Register(EPrefabType.Item.FolderPrefix() + FortuneName(level), h => BuildFortune(h, l));
        }
    }

    private static GameObject BuildGameModel(Host host)
    {
        var go = host.CreateObject(GameModelEndlessName);
        go.AddComponent<GameModelEndless>();
        return go;
    }

    /// <summary>The night sky behind the board, the camera that frames it, and the ground a drag follows.</summary>
    private static GameObject BuildScene(Host host)
    {
        var scene = host.CreateObject(SceneEndlessName);
        var center = BoardLayout.CameraCenter;

        var cameraObject = host.CreateObject(CameraName, scene);
        cameraObject.LocalPosition = new Vector3(center, 0f);
        var camera = cameraObject.AddComponent<Camera2D>();
        camera.ViewHeight = BoardLayout.ViewHeight;
        camera.ClearColor = Theme.NightTop;
        camera.CullingMask = LayerMask.Everything & ~LayerMask.Bit(BoardLayers.Lifted);

        // A picked-up entity is drawn by its own camera after the screen's buttons, so it stays in sight
        // over the bottom bar and the sell button.
        var topObject = host.CreateObject(TopCameraName, scene);
        topObject.LocalPosition = cameraObject.LocalPosition;
        var top = topObject.AddComponent<Camera2D>();
        top.ViewHeight = BoardLayout.ViewHeight;
        top.Depth = 1;
        top.CullingMask = LayerMask.Bit(BoardLayers.Lifted);
        top.DrawAboveUI = true;

        var sky = Sprite(host, scene, "Sky", SpriteNames.ScreenBackground, new Vector2(BoardLayout.ViewWidth, BoardLayout.ViewHeight) * 1.02f, -100);
        sky.GameObject.LocalPosition = new Vector3(center, 0f);

        // The whole view is ground: an entity follows the finger anywhere, onto the sell button too.
        var ground = host.CreateObject(GroundName, scene);
        ground.Layer = BoardLayers.Ground;
        ground.LocalPosition = new Vector3(center, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(BoardLayout.ViewWidth, BoardLayout.ViewHeight) * 1.5f;
        return scene;
    }

    /// <summary>The workshop floor with four rows of three landing pads, each a cell with its touch area.</summary>
    private static GameObject BuildBoard(Host host)
    {
        var board = host.CreateObject(PosManagerName);
        var floor = Sprite(host, board, FloorName, SpriteNames.BoardFloor, BoardLayout.FloorSize, -50);
        floor.GameObject.LocalPosition = new Vector3(BoardLayout.FloorOffset, 0f);

        for (var i = 0; i < BoardLayout.CellCount; i++)
        {
            var cell = host.CreateObject("Pos" + i.ToString(CultureInfo.InvariantCulture), board);
            cell.Layer = BoardLayers.Cell;
            cell.LocalPosition = new Vector3(BoardLayout.CellPosition(i), 0f);
            cell.AddComponent<BoxCollider2D>().Size = BoardLayout.CellTouchSize;
            var pad = Sprite(host, cell, MergePos.PadName, SpriteNames.CellPad, BoardLayout.PadSize, -10);
            pad.GameObject.LocalPosition = new Vector3(BoardLayout.PadOffset, 0f);
            cell.AddComponent<MergePos>();
        }
        // Last, so that it finds every cell when it wakes.
        board.AddComponent<PosManager>();
        board.AddComponent<Boost.AutoMergeLogic>();
        return board;
    }

    /// <summary>An entity of one level: its mecha, the glow of a partner preview, and the level badge at its lower right.</summary>
    private static GameObject BuildFortune(Host host, int level)
    {
        var go = host.CreateObject(FortuneName(level));
        go.Layer = BoardLayers.Entity;
        var order = BoardLayers.EntityOrder(BoardLayers.Entity);

        var glow = Sprite(host, go, FortuneCard.GlowName, SpriteNames.MergeGlow, BoardLayout.GlowSize, order - 1);
        glow.Tint = Theme.PadHighlight.WithAlpha(0.8f);
        glow.GameObject.LocalPosition = new Vector3(BoardLayout.IconOffset, 0f);
        glow.GameObject.SetActive(false);
        var icon = Sprite(host, go, FortuneCard.IconName, SpriteNames.Mecha(level), BoardLayout.EntitySize, order);
        icon.GameObject.LocalPosition = new Vector3(BoardLayout.IconOffset, 0f);

        var badge = Sprite(host, go, FortuneCard.BadgeName, SpriteNames.LevelBadge, BoardLayout.BadgeSize, order + 1);
        badge.GameObject.LocalPosition = new Vector3(BoardLayout.BadgeOffset, 0f);
        var text = host.CreateObject(FortuneCard.BadgeTextName, badge.GameObject).AddComponent<TextLabel>();
        text.Text = level.ToString(CultureInfo.InvariantCulture);
        text.FontSize = BoardLayout.BadgeFontSize;
        text.Color = Theme.TextLight;
        text.OutlineWidth = Theme.TextOutlineWidth / BoardLayout.PixelsPerUnit;
        text.OutlineColor = Theme.TextOutline;
        text.SortingOrder = order + 2;

        FortuneCard.SetLayerDeep(go, BoardLayers.Entity);
        go.AddComponent<FortuneCard>();
        return go;
    }

    /// <summary>"+amount" in gold with a dark outline, above every entity.</summary>
    private static GameObject BuildCoinCell(Host host)
    {
        var go = host.CreateObject(CoinCellName);
        go.Layer = BoardLayers.CoinLabel;
        var text = host.CreateObject(CoinCell.TextName, go);
        text.Layer = BoardLayers.CoinLabel;
        text.LocalPosition = new Vector3(0f, BoardLayout.LabelStartY, 0f);
        var label = text.AddComponent<TextLabel>();
        label.FontSize = BoardLayout.LabelFontSize;
        label.Color = Theme.NumberGold;
        label.OutlineWidth = 3f / BoardLayout.PixelsPerUnit;
        label.OutlineColor = Theme.TextOutline;
        label.SortingOrder = BoardLayers.LabelOrder;
        go.AddComponent<CoinCell>();
        return go;
    }

    private static SpriteRenderer Sprite(Host host, GameObject parent, string name, string sprite, Vector2 size, int order)
    {
        var r = host.CreateObject(name, parent).AddComponent<SpriteRenderer>();
        r.SpriteName = sprite;
        r.Size = size;
        r.SortingOrder = order;
        return r;
    }

    private static string[] BuildFortuneNames()
    {
        var names = new string[MaxFortuneLevel + 1];
        for (var level = 1; level <= MaxFortuneLevel; level++) names[level] = FortunePrefix + level.ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
