using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Ads;

/// <summary>The SDK object's front: starts the SDK wrappers (none run on the desktop yet).</summary>
public sealed class SDKManager : Singleton<SDKManager>
{
}
