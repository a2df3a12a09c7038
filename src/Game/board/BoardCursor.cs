using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.World;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Board;

/// <summary>
/// The board with the keyboard alone: the arrows move a gold cursor from cell to cell, Space or Enter picks
/// the entity under it up and, pressed again, lets it go over the cell the cursor is on (merge, swap or move,
/// or back on its own cell), Delete sells the entity under the cursor. Everything goes through the touch
/// controller, so the rules, the saved board and the animations are the finger's. Keys act only while no
/// pop-up is open; the cursor shows from the first key on and hides when the finger presses.
/// </summary>
public sealed class BoardCursor : Component
{
    public const string FrameName = "KeyCursor";

    /// <summary>Draws above the cells' pads and below every entity.</summary>
    public const int FrameOrder = -5;

    /// <summary>The frame, a little inside the touch area so two neighbours never touch.</summary>
    public static readonly Vector2 FrameSize = new(2.0f, 1.72f);

    private int _cell;
    private bool _shown;
    private bool _popupLately;
    private SpriteRenderer? _frame;

    /// <summary>The cell the cursor is on.</summary>
    public int Cell => _cell;

    /// <summary>The cursor is on show (the keyboard was used since the finger last pressed).</summary>
    public bool IsShown => _shown;

    /// <summary>The guide puts the cursor on the cell its step points at.</summary>
    public static void PointAt(MergePos? cell)
    {
        if (cell != null) BoardCells.Of(cell.Host).CursorTarget = cell.CellIndex;
    }

    protected override void Update()
    {
        var board = PosManager.Of(Host);
        var hand = GameObject.GetComponent<PlayerControllerEx>();
        var input = Host.Input;
        if (board == null || hand == null || !hand.InPlay)
        {
            if (hand is { HeldByKeys: true }) hand.KeyDrop(null);
            Show(null);
            return;
        }
        var cells = BoardCells.Of(Host);
        if (cells.CursorTarget >= 0)
        {
            _cell = Math.Clamp(cells.CursorTarget, 0, Math.Max(0, PosManager.AllPos(Host).Count - 1));
            cells.CursorTarget = -1;
        }
        if (input.PressedThisFrame) _shown = false;
        // A pop-up's keys are its own; what the keys held goes back under it.
        if (PopupOpen)
        {
            if (hand.HeldByKeys) hand.KeyDrop(null);
            _popupLately = true;
            Show(board);
            return;
        }
        // A pop-up this key closed does not hand the same key to the board.
        var popupLately = _popupLately;
        _popupLately = false;
        if (popupLately)
        {
            Show(board);
            return;
        }
        // The finger is busy (or holding): the keys wait.
        if (!input.IsPressed && (hand.CurSelectMecha == null || hand.HeldByKeys)) Keys(input, hand);
        Show(board);
    }

    private void Keys(InputState input, PlayerControllerEx hand)
    {
        var dx = (input.WasKeyPressed(Key.Right) ? 1 : 0) - (input.WasKeyPressed(Key.Left) ? 1 : 0);
        var dy = (input.WasKeyPressed(Key.Down) ? 1 : 0) - (input.WasKeyPressed(Key.Up) ? 1 : 0);
        var act = input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.Enter);
        var sell = input.WasKeyPressed(Key.Delete);
        if (dx == 0 && dy == 0 && !act && !sell) return;
        _shown = true;
        if (dx != 0 || dy != 0)
        {
            _cell = Step(_cell, dx, dy, PosManager.AllPos(Host).Count);
            if (hand.HeldByKeys && PosManager.GetPosByIndex(Host, _cell) is { } over) hand.KeyCarry(over);
        }
        var cell = PosManager.GetPosByIndex(Host, _cell);
        if (cell == null) return;
        if (sell)
        {
            hand.KeySell(hand.HeldByKeys ? hand.CurSelectMecha! : cell);
            return;
        }
        if (!act) return;
        if (hand.HeldByKeys) hand.KeyDrop(cell);
        else hand.KeyPickUp(cell);
    }

    private bool PopupOpen => UIManager.Of(Host) is { HasOpenPopup: true };

    /// <summary>The cell one step away on the grid, row by row from the top left; the edges hold.</summary>
    public static int Step(int cell, int dx, int dy, int count)
    {
        if (count <= 0) return 0;
        var columns = Math.Min(BoardLayout.Columns, count);
        var rows = (count + columns - 1) / columns;
        var col = Math.Clamp(cell % columns + dx, 0, columns - 1);
        var row = Math.Clamp(cell / columns + dy, 0, rows - 1);
        return Math.Min(row * columns + col, count - 1);
    }

    private void Show(PosManager? board)
    {
        var on = _shown && board != null && PosManager.GetPosByIndex(Host, _cell) != null && !PopupOpen;
        if (!on)
        {
            if (_frame is { IsDestroyed: false }) _frame.GameObject.SetActive(false);
            return;
        }
        if (_frame is not { IsDestroyed: false } || _frame.GameObject.Parent != board!.GameObject)
        {
            var go = Host.CreateObject(FrameName, board!.GameObject);
            _frame = go.AddComponent<SpriteRenderer>();
            _frame.SpriteName = SpriteNames.CellCursor;
            _frame.Size = FrameSize;
            _frame.SortingOrder = FrameOrder;
        }
        _frame.GameObject.SetActive(true);
        var cell = PosManager.GetPosByIndex(Host, _cell)!;
        _frame.GameObject.LocalPosition = cell.GameObject.LocalPosition;
    }

    protected override void OnDestroy()
    {
        if (_frame is { IsDestroyed: false }) _frame.GameObject.Destroy();
    }
}
