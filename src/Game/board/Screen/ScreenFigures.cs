using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.World;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>
/// What a hint laid over the board screen must leave readable: every entity's picture and level badge, and the
/// screen's own bands (coins and income at the top, the rank bar and the bottom bar). A hint asks for the first
/// of its candidate places that covers none of them.
/// </summary>
public static class ScreenFigures
{
    /// <summary>The screen rectangles of the figures on show now.</summary>
    public static List<RectF> All(Host host)
    {
        var figures = new List<RectF>
        {
            RectF.FromEdges(FightPanelBuilder.TopBar.X, FightPanelBuilder.TopBar.Y, FightPanelBuilder.TopBar.Right,
                MathF.Max(FightPanelBuilder.TopBar.Bottom, FightPanelBuilder.BalanceSlot.Bottom)),
            FightPanelBuilder.RankBarSlot,
            FightPanelBuilder.BottomBar,
        };
        var camera = BoardScript.BoardCamera(host);
        if (camera == null) return figures;
        foreach (var cell in PosManager.AllPos(host))
        {
            if (cell.CurFortuneCard is not { } card) continue;
            foreach (var name in new[] { FortuneCard.IconName, FortuneCard.BadgeName })
            {
                if (card.GameObject.Find(name) is not { ActiveInHierarchy: true } part || part.GetComponent<SpriteRenderer>() is not { } sprite) continue;
                var p = new Vector2(part.WorldPosition.X, part.WorldPosition.Y);
                var a = camera.WorldToScreen(p - sprite.Size / 2f);
                var b = camera.WorldToScreen(p + sprite.Size / 2f);
                figures.Add(RectF.FromEdges(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
            }
        }
        return figures;
    }

    /// <summary>
    /// The first centre among the candidates where a box of this size lies on the screen and covers no figure
    /// (nor any of the extra rectangles); the first candidate when none is clear.
    /// </summary>
    public static Vector2 ClearSpot(Host host, Vector2 size, IEnumerable<Vector2> centres, params RectF[] extra)
    {
        var figures = All(host);
        figures.AddRange(extra);
        Vector2? first = null;
        foreach (var c in centres)
        {
            first ??= c;
            var box = new RectF(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);
            if (box.X < 0 || box.Y < 0 || box.Right > host.ScreenSize.X || box.Bottom > host.ScreenSize.Y) continue;
            if (!figures.Any(f => f.Intersect(box) is { Width: > 0, Height: > 0 })) return c;
        }
        return first ?? host.ScreenSize / 2f;
    }

    /// <summary>Centres from start moving by step, count of them: a column of candidate places.</summary>
    public static IEnumerable<Vector2> Column(Vector2 start, float step, int count)
    {
        for (var i = 0; i < count; i++) yield return start + new Vector2(0, step * i);
    }
}
