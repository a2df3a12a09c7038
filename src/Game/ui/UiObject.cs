using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Game.UI;

/// <summary>
/// The panel manager's record on a panel object: how it was opened, the record it belongs to and the
/// records opened with it as parent. Made the first time the object is shown and filled afresh each time.
/// </summary>
public sealed class UiObject : Component
{
    public UiType mUiType;
    public UiObject? mParent;
    public GameObject mUiPrefab = null!;
    public readonly List<UiObject> mChilds = new();
    public string mPrefabName = "";
    public UIBase? mUiBase;
    public ESceneType mCurSceneType;

    /// <summary>The panel's rectangle, for panels with their own canvas.</summary>
    public UIRect? panel;

    /// <summary>The safe area last fitted (phones with a notch only; the desktop has none).</summary>
    public RectF lastSafeArea;

    /// <summary>True from registration until removal: a record that is not shown is never removed twice.</summary>
    public bool IsShown { get; internal set; }
}
