using System.Numerics;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Game.Board;

/// <summary>
/// The keyboard's hand on the board: it picks up, carries and lets go through the same steps as the finger,
/// so the held entity is the controller's <see cref="CurSelectMecha"/> (auto-merge leaves it alone, the sell
/// button knows it is carried) and every landing goes through the same board operations.
/// </summary>
public sealed partial class PlayerControllerEx
{
    private bool _byKeys;

    /// <summary>The entity picked up was picked up with the keys.</summary>
    public bool HeldByKeys => _byKeys && mCurSelectMecha != null;

    /// <summary>
    /// Picks up a cell's entity as a press on it would: nothing on an empty or merging cell, nor on one that takes
    /// no touch (the guide lights only the cells its step allows), nor while something is held.
    /// </summary>
    public bool KeyPickUp(MergePos cell)
    {
        if (!InPlay || mCurSelectMecha != null) return false;
        if (cell.CurFortuneCard is not { } card || cell.IsAnimation || !TakesTouch(cell)) return false;
        mCurSelectMecha = cell;
        _byKeys = true;
        card.SelectCard();
        PosManager.ShowShadow(cell);
        _showShadow = true;
        KeyCarry(cell);
        return true;
    }

    /// <summary>The held entity rides over a cell, which lights as the cell under a finger does.</summary>
    public void KeyCarry(MergePos over)
    {
        if (!HeldByKeys || mCurSelectMecha is not { CurFortuneCard: { } card } picked) return;
        var at = over.GameObject.WorldPosition;
        card.GameObject.WorldPosition = new Vector3(new Vector2(at.X, at.Y) + DragLift, 0f) + _selectOffest;
        Hover(TakesTouch(over) ? over : null, picked, card.Level);
    }

    /// <summary>Lets the held entity go over a cell (merge, swap or move, as a release there would), or back with none.</summary>
    public void KeyDrop(MergePos? target)
    {
        if (!HeldByKeys) return;
        var picked = mCurSelectMecha!;
        mCurSelectMecha = null;
        Settle(picked, false, target != null && TakesTouch(target) ? target : null);
    }

    /// <summary>
    /// Sells a cell's entity as carrying it onto the sell button would: only while the button takes drops (the
    /// guide's merge step takes it away) and the cell could be picked up. False when nothing was sold.
    /// </summary>
    public bool KeySell(MergePos cell)
    {
        if (!InPlay || !SellButtonTakesDrops()) return false;
        if (HeldByKeys && mCurSelectMecha != cell) return false;
        if (!HeldByKeys && !KeyPickUp(cell)) return false;
        mCurSelectMecha = null;
        var sold = cell.FortuneLevel;
        Settle(cell, true, null);
        return sold > 0 && !cell.IsHold;
    }

    // A disabled collider is one the finger's ray does not find.
    private static bool TakesTouch(MergePos cell) => cell.Collider is not { Enabled: false } && cell.GameObject.ActiveInHierarchy;

    private bool SellButtonTakesDrops()
    {
        foreach (var o in Host.AllObjects())
            if (o.Layer == BoardLayers.SellButton && o.ActiveInHierarchy && !o.IsDestroyed && o.GetComponent<UIElement>() is { RaycastTarget: true })
                return true;
        return false;
    }
}
