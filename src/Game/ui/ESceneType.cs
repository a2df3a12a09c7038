namespace FortuneMerge.Game.UI;

/// <summary>The scene a layering state belongs to.</summary>
public enum ESceneType
{
    Game = 0,
    Battle = 1,
}
