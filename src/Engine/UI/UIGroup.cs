namespace FortuneMerge.Engine.UI;

/// <summary>
/// Switches pointer input off for a whole subtree: a panel fading out, or one kept in place but not to be
/// touched. Opacity itself is the object's Alpha, which multiplies down the tree.
/// </summary>
public sealed class UIGroup : Component
{
    /// <summary>False: nothing in the subtree takes the pointer; touches go to what lies below.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            // What takes the pointer changed: the frame's hit list is made again.
            GameObject?.Host.PointerTargetsChanged();
        }
    }

    private bool _blocksRaycasts = true;

    /// <summary>False: buttons and toggles in the subtree still block touches but do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The object's opacity.</summary>
    public float Alpha
    {
        get => GameObject.Alpha;
        set => GameObject.Alpha = value;
    }

    /// <summary>True unless the object or an ancestor carries an enabled group that is not interactable.</summary>
    public static bool AllowsInteraction(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is UIGroup { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }
}
