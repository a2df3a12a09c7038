namespace FortuneMerge.Protocol;

/// <summary>Body of <c>save_put</c>: the whole save as a <see cref="SaveFile"/> text (its JSON or its compact
/// "FMSAVE1:" form) and the save counter it carries.</summary>
public class SavePut_ReqData : HttpReqDataBase
{
    public long save_counter;
    public string? save;
    /// <summary>Replace a copy with a larger counter too: the player chose this one over it (and kept the other).</summary>
    public bool replace;
}

/// <summary>Reply of <c>save_put</c>: what the server holds now. A refusal because the server's copy is newer
/// carries that copy's counter and time, so the client can offer it.</summary>
public class SavePut_ResData : HttpResDataBase
{
    public long save_counter;
    /// <summary>Server time (Unix seconds) the held copy was stored.</summary>
    public long saved_at;
}

/// <summary>Reply of <c>save_get</c> (sent with an empty body): the account's own cloud copy, if any.</summary>
public class SaveGet_ResData : HttpResDataBase
{
    public bool has_save;
    public long save_counter;
    public long saved_at;
    /// <summary>The copy as a <see cref="SaveFile"/> JSON text.</summary>
    public string? save;
}
