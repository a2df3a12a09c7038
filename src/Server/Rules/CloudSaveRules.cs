using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;

namespace FortuneMerge.Server.Rules;

/// <summary>
/// One cloud copy of the save per account, always the session's own account. <c>save_put</c> keeps a copy that
/// passes the save file's own checks and whose counter matches the one sent; it never replaces a copy played
/// longer (a larger counter) unless the client says the player chose so. The size bound is the endpoint's body limit.
/// </summary>
internal sealed class CloudSaveRules
{
    public SavePut_ResData Put(RuleContext ctx, IGameData data, SavePut_ReqData req)
    {
        if (string.IsNullOrEmpty(req.save)) return Wallet.Refuse(new SavePut_ResData(), ENetCodeType.BadRequest, "no save");
        var (file, problem) = SaveFile.Parse(req.save);
        if (file is null) return Wallet.Refuse(new SavePut_ResData(), ENetCodeType.BadRequest, problem!);
        if (file.Counter != req.save_counter)
            return Wallet.Refuse(new SavePut_ResData(), ENetCodeType.BadRequest, "save_counter does not match the save");

        var held = data.GetCloudSave(ctx.UserId);
        if (held is not null && held.Counter > file.Counter && !req.replace)
        {
            var refused = Wallet.Refuse(new SavePut_ResData(), ENetCodeType.Refused, "the cloud holds a newer save");
            refused.save_counter = held.Counter;
            refused.saved_at = held.SavedAt;
            return refused;
        }
        data.PutCloudSave(ctx.UserId, new CloudSave(file.Counter, ctx.Now, file.ToJson()));
        return new SavePut_ResData { save_counter = file.Counter, saved_at = ctx.Now };
    }

    public SaveGet_ResData Get(RuleContext ctx, IGameData data, HttpReqDataBase _)
    {
        var held = data.GetCloudSave(ctx.UserId);
        return held is null
            ? new SaveGet_ResData()
            : new SaveGet_ResData { has_save = true, save_counter = held.Counter, saved_at = held.SavedAt, save = held.Body };
    }
}
