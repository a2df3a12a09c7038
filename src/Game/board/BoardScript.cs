using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.World;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Board;

/// <summary>
/// Drives the board through the real pointer, one pointer change a frame as a finger gives them: for input
/// scripts and tests. The gesture goes through the host's input, the touch reader and the touch controller.
/// </summary>
public static class BoardScript
{
    public const int DefaultMoveFrames = 6;

    /// <summary>
    /// Presses on cell fromIndex, moves towards cell toIndex over moveFrames frames and releases over it.
    /// Returns the number of frames the gesture needs; run the host at least that many.
    /// </summary>
    public static int Drag(Host host, int fromIndex, int toIndex, int moveFrames = DefaultMoveFrames)
    {
        var end = CellScreenPosition(host, toIndex)
            ?? throw new ArgumentOutOfRangeException(nameof(toIndex), toIndex, "No such cell on the board.");
        return DragTo(host, fromIndex, end, moveFrames);
    }

    /// <summary>The same gesture ending at a screen point (the sell button, an empty stretch of floor).</summary>
    public static int DragTo(Host host, int fromIndex, Vector2 screenEnd, int moveFrames = DefaultMoveFrames)
    {
        ArgumentNullException.ThrowIfNull(host);
        var start = CellScreenPosition(host, fromIndex)
            ?? throw new ArgumentOutOfRangeException(nameof(fromIndex), fromIndex, "No such cell on the board.");
        moveFrames = Math.Max(1, moveFrames);
        var input = host.Input;
        input.PointerMove(start);
        input.PointerDown(start);
        var step = 0;
        void Next()
        {
            step++;
            var p = Vector2.Lerp(start, screenEnd, step / (float)moveFrames);
            input.PointerMove(p);
            if (step < moveFrames) host.Scheduler.NextFrame(Next);
            else input.PointerUp(p);
        }
        host.Scheduler.NextFrame(Next);
        return moveFrames + 2;
    }

    /// <summary>Where a cell's centre is on the screen, or null when there is no such cell or no camera.</summary>
    public static Vector2? CellScreenPosition(Host host, int index)
    {
        var cell = PosManager.GetPosByIndex(host, index);
        var camera = BoardCamera(host);
        if (cell == null || camera == null) return null;
        var p = cell.GameObject.WorldPosition;
        return camera.WorldToScreen(new Vector2(p.X, p.Y));
    }

    /// <summary>The board scene's camera, else the main camera.</summary>
    public static Camera2D? BoardCamera(Host host) =>
        (GameFlow.Of(host) as IGameModeHolder)?.CurModelBase?.SceneCamera is { IsDestroyed: false } c ? c : Camera2D.Main(host);
}
