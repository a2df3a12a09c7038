namespace FortuneMerge.Engine.UI;

/// <summary>
/// Clips the subtree to this object's rectangle: what lies outside is neither drawn nor touched.
/// Nested masks intersect.
/// </summary>
public sealed class UIMask : Component
{
    public UIRect Rect { get; private set; } = null!;

    protected override void Awake() => Rect = GameObject.GetOrAddComponent<UIRect>();
}
