using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine.World;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Board;

/// <summary>
/// Turns the finger on the board into board changes: press an entity to pick it up, drag it (previews show
/// where equal entities stand), release it to merge, swap, move, sell or put it back. Also delivers a tap on a
/// coin bubble. Works only while the flow is in play or in the guide. It is the UI event system's background:
/// the presses no UI element takes come to it (all of them in the guide, whose finger goes through the UI),
/// and with them their moves and release.
/// </summary>
public sealed partial class PlayerControllerEx : Component, IBackgroundPointerHandler
{
    private static readonly Vector3 _selectOffest = new(0f, 0f, -1f);

    /// <summary>
    /// A dragged entity rides up and to the right of the finger, so the cell under it (and that cell's
    /// badge) stays in sight; the finger, not the picture, picks the target.
    /// </summary>
    public static readonly Vector2 DragLift = new(0.32f, -0.62f);

    private MergePos? _hover;

    private readonly int _groundLayer = BoardLayers.GroundMask;
    private readonly int _posLayer = BoardLayers.CellMask;
    private readonly int _bubbleLayer = BoardLayers.BubbleMask;
    private readonly List<UIElement> _uiHits = new();

    private MergePos? mCurSelectMecha;
    private IBubbleCoin? _curBubbleCoin;
    private bool _showShadow;
    private Camera2D? _camera;

    /// <summary>The board the controller plays on, handed over by the game mode when it is there.</summary>
    public PosManager? Board { get; internal set; }

    /// <summary>The cell whose entity is picked up, if any.</summary>
    public MergePos? CurSelectMecha => mCurSelectMecha;

    public bool IsShowingShadow => _showShadow;

    protected override void Start() => UIEventSystem.Install(Host).Background = this;

    protected override void OnDestroy()
    {
        if (UIEventSystem.Of(Host) is { } ui && ui.Background == this) ui.Background = null;
    }

    private EGameFSM_Condition? State => GameFlow.Of(Host)?.CurGameStateType;

    internal bool InPlay => State is EGameFSM_Condition.Gaming or EGameFSM_Condition.GameGuide;

    public bool PressesThroughUI => State == EGameFSM_Condition.GameGuide;

    public void OnBackgroundDown(PointerEventData e)
    {
        if (InPlay) Press(e.Position);
    }

    public void OnBackgroundMove(PointerEventData e)
    {
        if (InPlay) Drag(e.Position);
    }

    public void OnBackgroundUp(PointerEventData e)
    {
        if (!InPlay) return;
        Release(e.Position);
        mCurSelectMecha = null;
    }

    private void Press(Vector2 screen)
    {
        // The finger takes over from the keys: what they held goes back first.
        if (HeldByKeys) Settle(mCurSelectMecha!, false, null);
        mCurSelectMecha = null;
        _curBubbleCoin = null;
        var world = TouchWorldPoint(screen);
        // A bubble floats above the cells: a press on it is for the bubble, whatever lies below.
        _curBubbleCoin = HitBubble(world);
        if (_curBubbleCoin != null) return;
        var cell = HitCell(world);
        if (cell != null)
        {
            var card = cell.CurFortuneCard;
            if (card == null || cell.IsAnimation) return;
            mCurSelectMecha = cell;
            card.SelectCard();
        }
    }

    private void Drag(Vector2 screen)
    {
        var world = TouchWorldPoint(screen);
        if (Physics2D.OverlapPoint(Host, world, _groundLayer) == null) return;
        var cell = mCurSelectMecha;
        var card = cell?.CurFortuneCard;
        if (cell == null || card == null) return;
        card.GameObject.WorldPosition = new Vector3(world + DragLift, 0f) + _selectOffest;
        if (!_showShadow)
        {
            PosManager.ShowShadow(cell);
            _showShadow = true;
        }
        Hover(HitCell(world), cell, card.Level);
    }

    /// <summary>Lights the cell under the finger; the one it left goes back to its candidate ring or to nothing.</summary>
    private void Hover(MergePos? over, MergePos picked, int level)
    {
        if (over == picked) over = null;
        if (over == _hover) return;
        _hover?.SetHighlight(_hover.CheckShadow(level) ? MergePos.PadLight.Candidate : MergePos.PadLight.Off);
        _hover = over;
        over?.SetHighlight(MergePos.PadLight.Target);
    }

    private void Release(Vector2 screen)
    {
        var world = TouchWorldPoint(screen);
        if (_curBubbleCoin != null)
        {
            if (HitBubble(world) == _curBubbleCoin) _curBubbleCoin.GetCoin();
            _curBubbleCoin = null;
        }

        var picked = mCurSelectMecha;
        if (picked == null) return;
        Settle(picked, OverSellButton(screen), HitCell(world));
    }

    /// <summary>
    /// The picked-up entity lands: sold when it was let go over the sell button, else moved, swapped or
    /// merged onto target, else back on its cell.
    /// </summary>
    private void Settle(MergePos picked, bool overSellButton, MergePos? target)
    {
        PosManager.ClearShadow(Host);
        _showShadow = false;
        _hover = null;
        _byKeys = false;
        if (picked.CurFortuneCard == null) return;
        var board = Board?.Model;
        if (board == null)
        {
            picked.ResetPos();
            return;
        }

        // The board model decides and saves the change here, in the frame of the release; the cells animate it.
        if (overSellButton)
        {
            if (board.Sell(picked.CellIndex) == null) picked.ResetPos();
            return;
        }
        // A cell still playing a merge takes nothing until its new entity shows.
        if (target == null || target.IsAnimation || board.Drop(picked.CellIndex, target.CellIndex) == DropOutcome.PutBack)
            picked.ResetPos();
    }

    // Inside the routing of this frame: the hit list the routing built answers, no second walk of the UI.
    private bool OverSellButton(Vector2 screen)
    {
        var ui = UIEventSystem.Of(Host);
        if (ui == null) return false;
        ui.RaycastAllUI(screen, _uiHits);
        var found = false;
        for (var i = 0; i < _uiHits.Count && !found; i++) found = _uiHits[i].GameObject.Layer == BoardLayers.SellButton;
        _uiHits.Clear();
        return found;
    }

    private MergePos? HitCell(Vector2 world) => Physics2D.OverlapPoint(Host, world, _posLayer)?.GameObject.GetComponent<MergePos>();

    private IBubbleCoin? HitBubble(Vector2 world) => Physics2D.OverlapPoint(Host, world, _bubbleLayer)?.GameObject.GetComponent<IBubbleCoin>();

    private Vector2 TouchWorldPoint(Vector2 screen)
    {
        var camera = Camera();
        return camera == null ? screen : camera.ScreenToWorld(screen);
    }

    /// <summary>The board scene's camera, handed over by the game mode when the scene is there.</summary>
    public Camera2D? SceneCamera { get; internal set; }

    /// <summary>The board scene's camera, else the main camera.</summary>
    private Camera2D? Camera()
    {
        if (SceneCamera is { IsDestroyed: false } scene) return scene;
        if (_camera is { IsDestroyed: false, IsActiveAndEnabled: true }) return _camera;
        _camera = Camera2D.Main(Host);
        return _camera;
    }
}
