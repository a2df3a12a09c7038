using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Save;

/// <summary>The sign-in calendar's state from the server; kept in memory only.</summary>
public sealed class SaveSignInData
{
    /// <summary>Days signed in the current seven-day cycle.</summary>
    public int SignInCheckDay;

    public PlayerSignInOpenPanel_resData? playerSignInOpenPanel_ReqData;
    public PlayerSignIn_resData? playerSignIn_ResData;

    public void LoadDataOnWWWSignIn(int signInDays) => SignInCheckDay = signInDays;

    public void LoadData(PlayerSignInOpenPanel_resData reply)
    {
        playerSignInOpenPanel_ReqData = reply;
        SignInCheckDay = reply.dayCount;
    }

    public void LoadData(PlayerSignIn_resData reply) => playerSignIn_ResData = reply;
}
