using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Flow.Tools;

public static class L2Tools
{
    /// <summary>Puts root and every active descendant on the drawing layer; inactive branches keep theirs.</summary>
    public static void ChangeObjectLayer(GameObject root, int layer)
    {
        if (!root.ActiveInHierarchy) return;
        root.Layer = layer;
        var children = root.Children;
        for (var i = 0; i < children.Count; i++) ChangeObjectLayer(children[i], layer);
    }
}
