namespace FortuneMerge.Game.Activities;

/// <summary>Spends stars on an item through the server's star-spending endpoint; the answer says whether they were taken.</summary>
public static class StarSpending
{
    public const string WheelSpin = "wheel_spin";
    public const string WheelLevelUp = "wheel_levelup";

    public static void Spend(string item, int cost, Action<bool> done) => done(false);
}
