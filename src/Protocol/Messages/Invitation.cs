namespace FortuneMerge.Protocol;

public class WithdrawalOpenPanel_ReqData : HttpReqDataBase
{
}

public class WithdrawalOpenPanel_ResData : HttpResDataBase
{
    /// <summary>Friends who entered this player's code.</summary>
    public int inviteCount;
    /// <summary>Diamonds earned through them.</summary>
    public int inviteCoin;
}

public class WithdrawalBeInvited_ReqData : HttpReqDataBase
{
    public string? be_invited_code;
}

public class WithdrawalBeInvited_ResData : HttpResDataBase
{
    /// <summary>True: the code was accepted now; false: the invitation reward was already taken (or refused).</summary>
    public bool be_invited;
    /// <summary>The player's diamond balance.</summary>
    public int coin;
}
