using FortuneMerge.Game.Activities.Common;

namespace FortuneMerge.Game.Activities.SignIn;

/// <summary>The seven-day sign-in's two exchanges; the calendar's state lives in the save manager's sign-in record.</summary>
public sealed class SignInManager : Singleton<SignInManager>
{
    private readonly ServerExchange<PlayerSignInOpenPanel_resData> _open = new(ENetProType.player_signinopenpanel, joinable: true);
    private readonly ServerExchange<PlayerSignIn_resData> _signIn = new(ENetProType.player_signin);

    public SaveSignInData mSaveSignInData => SaveManager.Of(Host)?.mSignInData ?? _fallback;
    private readonly SaveSignInData _fallback = new();

    /// <summary>Asks for the calendar; action runs once the reply is stored. Offline nothing is sent or called.</summary>
    public void player_signInOpenPanel(Action? action) =>
        _open.Send(Host, new PlayerSignInOpenPanel_ReqData(), r => mSaveSignInData.LoadData(r), action);

    /// <summary>Signs in for today; ReflashUI runs once the reply is stored.</summary>
    public bool player_signin(Action? ReflashUI) =>
        _signIn.Send(Host, new PlayerSignIn_ReqData(), r => mSaveSignInData.LoadData(r), ReflashUI);
}
