using FortuneMerge.Engine;

namespace FortuneMerge.Game.Flow;

/// <summary>The root object of the game: the flow state machine, the text language, the game mode.</summary>
public sealed class GameMain : Singleton<GameMain>
{
    private int _language = GameLanguage.Chinese;

    /// <summary>Raised by every <see cref="ChangeState"/>.</summary>
    public static event Action<EGameFSM_Condition>? ChangeGameStateEvent;

    public IntStateMachine Machine { get; } = new("Condition", (int)EGameFSM_Condition.Login);

    public EGameFSM_Condition CurGameStateType { get; private set; } = EGameFSM_Condition.Login;

    /// <summary>The text language (Chinese 6, English 10).</summary>
    public int CurLanguage
    {
        get => _language;
        set => _language = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        CurLanguage = Host.Device.Language;
        Host.Disposing += () => ChangeGameStateEvent = null;
    }

    public void ChangeState(EGameFSM_Condition type)
    {
        CurGameStateType = type;
        ChangeGameStateEvent?.Invoke(type);
        Machine.SetInteger((int)type);
    }
}
