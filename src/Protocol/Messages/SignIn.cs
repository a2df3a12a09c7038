namespace FortuneMerge.Protocol;

public class PlayerSignInOpenPanel_ReqData : HttpReqDataBase
{
}

public class PlayerSignInOpenPanel_resData : HttpResDataBase
{
    public bool state;
    /// <summary>Days already signed in this seven-day cycle.</summary>
    public int dayCount;
    /// <summary>Signing in is possible now.</summary>
    public bool signState;
}

public class PlayerSignIn_ReqData : HttpReqDataBase
{
}

public class PlayerSignIn_resData : HttpResDataBase
{
    /// <summary>The sign-in was granted.</summary>
    public bool state;
    public int dayCount;
    public int rewardCount;
    /// <summary>Diamond balance after the payment.</summary>
    public int coinCount;
}
