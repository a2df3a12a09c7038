using System.Security.Cryptography;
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
        Directory.CreateDirectory(options.DataDir);
        var path = Path.Combine(options.DataDir, FileName);
        if (File.Exists(path))
        {
            var kept = File.ReadAllText(path).Trim();
            if (kept.Length >= WechatTokenSigner.MinSecretBytes) return kept;
            throw new InvalidDataException($"The WeChat secret file {Path.GetFullPath(path)} is damaged; remove it to have a new one made.");
        }
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var file = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) file.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, file))
        using (var writer = new StreamWriter(stream))
            writer.Write(secret);
        return secret;
    }
}
