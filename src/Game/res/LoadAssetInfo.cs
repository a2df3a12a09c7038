using FortuneMerge.Engine;

namespace FortuneMerge.Game.Res;

/// <summary>One queued template request.</summary>
public sealed class LoadAssetInfo
{
    public LoadAssetInfo(string assetName, Action<GameObject> call)
    {
        mAssetName = assetName;
        mCall = call;
    }

    /// <summary>Resource path of the template.</summary>
    public readonly string mAssetName;

    /// <summary>Receives the created object; never called when the template is missing.</summary>
    public readonly Action<GameObject> mCall;
}
