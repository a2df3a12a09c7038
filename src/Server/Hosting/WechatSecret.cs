using FortuneMerge.Protocol;

namespace FortuneMerge.Server;

/// <summary>Where the WeChat stand-in's secret comes from: the configuration, the development default when
/// asked for, or else a random one made at the first start in the data folder (readable by its user only).</summary>
internal static class WechatSecret
{
    public const string FileName = "wechat-stand-in.secret";

    public static string Resolve(GameServerOptions options)
    {
        if (!string.IsNullOrEmpty(options.WechatTokenSecret)) return options.WechatTokenSecret;
        if (options.WechatDevelopmentMode) return WechatTokenSigner.DevelopmentSecret;
        // A secret made here would differ from the one the other servers of the database made.
        if (Storage.PostgresGameStore.Names(options.Database))
            throw new ArgumentException($"Servers sharing a PostgreSQL database need one WeChat secret: set it in {GameServerOptions.SettingsFileName} " +
                                        $"or {GameServerOptions.SecretVariable}.", nameof(options));
        return SecretFile.ReadOrCreate(options.DataDir, FileName, WechatTokenSigner.MinSecretBytes, "WeChat secret");
    }
}
