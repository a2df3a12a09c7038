namespace FortuneMerge.Game.Board;

/// <summary>A listener of the battle event: the kind, an optional callback, and the kind's arguments (ints and big integers).</summary>
public delegate void GameBattleEventHandler(EPlayerEventType eventType, Action<bool>? callback, object[] numStack);
