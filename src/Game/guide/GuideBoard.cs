using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Game.Guide;

/// <summary>
/// The board's part of the guide: on the merge and sell steps it darkens the screen with a hint over the
/// cell to use, lights only the cells the step allows (their entities drawn above the shade) and moves the
/// finger along the gesture.
/// </summary>
public static class GuideBoard
{
    /// <summary>Height of the hint above the cell's touch area, world units.</summary>
    public const float HintGap = 0.3f;

    /// <summary>Registers the handlers; the board calls it when it starts while the guide still has to run.</summary>
    public static void Register(PosManager board)
    {
        var host = board.Host;
        EventListenerManager.Register(EGameEvet.GuideMergeBegin, (_, _) => ShowMerge(host));
        EventListenerManager.Register(EGameEvet.GuideSell, (_, _) => ShowSell(host));
    }

    private static void ShowMerge(Host host)
    {
        var board = PosManager.Of(host);
        if (board == null) return;
        board._guidePos.Clear();
        foreach (var cell in PosManager.AllPos(host))
            if (cell.CurFortuneCard != null) board._guidePos.Add(cell);
        if (board._guidePos.Count == 0)
        {
            host.Logger(typeof(GuideBoard)).Warning("合成引导：棋盘上没有福将");
            return;
        }
        board._guideFirstPos = board._guidePos[0];
        board._guideLastPos = board._guidePos[^1];
        var first = board._guideFirstPos;
        var last = board._guideLastPos;
        BoardCursor.PointAt(last);
        OpenShade(host, "GUIDE_DRAG", last);
        GetFinger(board, finger =>
        {
            Light(first);
            Light(last);
            finger.TouchMove(last.GameObject.LocalPosition, first.GameObject.LocalPosition);
        });
    }

    private static void ShowSell(Host host)
    {
        var board = PosManager.Of(host);
        if (board == null) return;
        board._guideSellPos = LowestCell(host);
        var cell = board._guideSellPos;
        if (cell == null)
        {
            host.Logger(typeof(GuideBoard)).Warning("出售引导：棋盘上没有福将");
            return;
        }
        BoardCursor.PointAt(cell);
        OpenShade(host, "GUIDE_RECYCLE", cell);
        GetFinger(board, finger =>
        {
            Light(cell);
            finger.TouchMove(cell.GameObject.LocalPosition, SellButtonLocal(board));
        });
    }

    /// <summary>The cell of the lowest level, the first in board order among equals.</summary>
    public static MergePos? LowestCell(Host host)
    {
        MergePos? best = null;
        var lowest = BoardTemplates.MaxFortuneLevel;
        foreach (var cell in PosManager.AllPos(host))
        {
            var level = cell.CurFortuneCard?.Level ?? 0;
            if (level <= 0 || level > lowest || (level == lowest && best != null)) continue;
            lowest = level;
            best = cell;
        }
        return best;
    }

    /// <summary>Takes the shade and the finger away and puts every entity back on its resting layer.</summary>
    public static void Clear(Host host)
    {
        PosManager.CleareGuideMerge(host);
        foreach (var cell in PosManager.AllPos(host))
            if (cell.CurFortuneCard is { DefaultLayer: not BoardLayers.Entity } card) card.SetDefaultLayer(BoardLayers.Entity);
    }

    private static void Light(MergePos cell)
    {
        if (cell.Collider is { } c) c.Enabled = true;
        cell.CurFortuneCard?.SetDefaultLayer(BoardLayers.Lifted);
    }

    private static void OpenShade(Host host, string tips, MergePos over)
    {
        var ui = UIManager.Of(host);
        if (ui == null) return;
        ui.AddUI(pkUIGuideShadow.TemplateName, UIMatchType.Height, UiType.Cell, (go, _) =>
        {
            // The step may have ended while the shade was on its way.
            if (!GameGuideManager.Of(host).IsRunning)
            {
                UIManager.Of(host)?.RemoveUI(go);
                return;
            }
            BoardCells.Of(over.Host).GuideShadow = go;
            var shade = go.GetComponent<pkUIGuideShadow>()!;
            shade.Init(tips, HintPosition(go, over, StrUtil.GetText(tips)));
        }, []);
    }

    /// <summary>
    /// Where the hint goes, as its lower edge's position from the shade's centre: just below the cell's entity
    /// and badge, else just above it, else the nearest place down or up the board that covers no entity, no
    /// badge and none of the screen's bands (the coins and income line, the rank bar).
    /// </summary>
    private static Vector2 HintPosition(GameObject shade, MergePos cell, string text)
    {
        var camera = BoardScript.BoardCamera(cell.Host);
        var tips = shade.GetComponent<pkUIGuideShadow>()!.mTips;
        if (camera == null) return Vector2.Zero;
        var half = (cell.Collider as Engine.World.BoxCollider2D)?.Size.Y / 2f ?? 0.9f;
        var centre = cell.GameObject.WorldPosition;
        var top = camera.WorldToScreen(new Vector2(centre.X, centre.Y - half));
        var bottom = camera.WorldToScreen(new Vector2(centre.X, centre.Y + half));
        var ink = new Vector2(MathF.Min(tips.Rect.Size.X, cell.Host.TextMeasurer.Measure(text, tips.FontSize).X + 24f), tips.FontSize * 1.4f);
        // The text is centred in its box, and the box stays on the shade.
        var shadeRect = shade.GetComponent<UIRect>()!.ScreenRect;
        var room = MathF.Max(0f, (shadeRect.Width - tips.Rect.ScreenRect.Width) / 2f);
        var x = Math.Clamp(top.X, shadeRect.Center.X - room, shadeRect.Center.X + room);
        var below = new Vector2(x, bottom.Y - HintGap * BoardLayout.PixelsPerUnit + ink.Y / 2f);
        var above = new Vector2(x, top.Y - HintGap * BoardLayout.PixelsPerUnit);
        var candidates = new[] { below, above }
            .Concat(ScreenFigures.Column(below, 10f, 60))
            .Concat(ScreenFigures.Column(above, -10f, 60));
        var at = ScreenFigures.ClearSpot(cell.Host, ink, candidates);
        // The text's box is taller than its line: its lower edge lies half a box below the line's centre.
        var edge = at + new Vector2(0, tips.Rect.Size.Y / 2f);
        return tips.Rect.ScreenToAnchoredPosition(edge);
    }

    private static void GetFinger(PosManager board, Action<GuideFinger> ready)
    {
        var host = board.Host;
        PoolManager.Of(host).GetPrefab(GuideFinger.TemplateName, board.GameObject, EPrefabType.Item, (go, _) =>
        {
            if (!GameGuideManager.Of(host).IsRunning)
            {
                PoolManager.Of(host).RetrunPrefab(go);
                return;
            }
            BoardCells.Of(board.Host).Finger = go;
            ready(go.GetComponent<GuideFinger>()!);
        });
    }

    /// <summary>The sell button's centre in the board's own space.</summary>
    private static Vector3 SellButtonLocal(PosManager board)
    {
        var button = pkUIFightPanel.Of(board.Host)?.BtSell?.GetComponent<UIRect>();
        var camera = BoardScript.BoardCamera(board.Host);
        if (button == null || camera == null) return board.GameObject.LocalPosition;
        var world = camera.ScreenToWorld(button.ScreenCenter);
        return new Vector3(world, 0f) - board.GameObject.WorldPosition;
    }
}
