namespace FortuneMerge.Game.Board;

/// <summary>How a merge preview is shown: on the dragged entity's own cell (small) or on a partner's cell (big).</summary>
public enum EEntityShowType
{
    normal = 0,
    small = 1,
    big = 2,
}
