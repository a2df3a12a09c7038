namespace FortuneMerge.Game.Activities.LuckyWheel;

/// <summary>The wheel's rewarded video.</summary>
internal static class WheelVideo
{
    public static void Show(Action<bool> watched) => watched(false);
}
