namespace FortuneMerge.Game.Analytics;

/// <summary>Attribution events the game reports.</summary>
public enum EAfDottingType
{
    game_start,
    low_memory,
    Max_Mecha_Level,
    Max_Rank_Level,
    rv_speed,
    rv_automerge,
    rv_offline,
    rv_conbank,
}
