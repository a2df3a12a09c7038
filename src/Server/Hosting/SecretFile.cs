using System.Security.Cryptography;

namespace FortuneMerge.Server;

/// <summary>A secret the server makes at its first start and keeps in its data folder, readable by its user only.</summary>
internal static class SecretFile
{
    public static string ReadOrCreate(string dataDir, string fileName, int minLength, string what)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, fileName);
        if (File.Exists(path))
        {
            var kept = File.ReadAllText(path).Trim();
            if (kept.Length >= minLength) return kept;
            throw new InvalidDataException($"The {what} file {Path.GetFullPath(path)} is damaged; remove it to have a new one made.");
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

/// <summary>The key ad completions are signed with: the configuration's, or one made at the first start in the
/// data folder. Servers sharing a PostgreSQL database must share it, so they need it configured.</summary>
internal static class AdSigningKey
{
    public const string FileName = "ad-service.key";
    public const int MinLength = 16;

    public static byte[] Resolve(GameServerOptions options)
    {
        if (!string.IsNullOrEmpty(options.AdSigningKey))
        {
            if (options.AdSigningKey.Length < MinLength)
                throw new ArgumentException($"The ad signing key must have at least {MinLength} characters.", nameof(options));
            return System.Text.Encoding.UTF8.GetBytes(options.AdSigningKey);
        }
        if (Storage.PostgresGameStore.Names(options.Database))
            throw new ArgumentException($"Servers sharing a PostgreSQL database need one ad signing key: set it in {GameServerOptions.SettingsFileName} " +
                                        $"or {GameServerOptions.AdKeyVariable}.", nameof(options));
        return System.Text.Encoding.UTF8.GetBytes(SecretFile.ReadOrCreate(options.DataDir, FileName, MinLength, "ad signing key"));
    }
}
