namespace FortuneMerge.Game.Res;

/// <summary>
/// What a pooled sound object offers the pool: its clip plays when the object is handed out and stops
/// when it is given back. The sound clip component implements it.
/// </summary>
public interface IPooledSound
{
    void PlaySound();
    void StopSound();
}
