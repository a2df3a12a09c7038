using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Ads;

/// <summary>
/// The ad flow's object. Adverts are not wired on the desktop yet: it exists so start-up creates it in its
/// place; features that ask for a video get their answer when the advertising work lands.
/// </summary>
public sealed class AdsLogic : Singleton<AdsLogic>
{
}
