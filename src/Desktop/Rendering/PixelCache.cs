using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// Painted pixels kept in the data folder between runs, so a second start reads instead of painting.
/// Entries live under a folder named for the build of the program (its painting code and the game's
/// drawings), so a changed build never reads an old picture; older builds' folders are removed. Any
/// thread may read and write; a damaged entry reads as missing, and a folder that cannot be written
/// only costs the cache (said once in the log).
/// </summary>
public sealed class PixelCache
{
    private const uint Magic = 0x31534D46; // "FMS1"
    private const string TempSuffix = ".tmp";
    private readonly string _folder;
    private int _writeFailed;

    private readonly ILogger _log;

    public PixelCache(string root, string build, ILogger log)
    {
        _log = log;
        _folder = Path.Combine(root, build);
        try
        {
            Directory.CreateDirectory(_folder);
            foreach (var old in Directory.EnumerateDirectories(root))
                if (!string.Equals(Path.GetFileName(old), build, StringComparison.Ordinal))
                    Directory.Delete(old, recursive: true);
            // Writes an earlier run's end cut short (its painters are not waited for).
            foreach (var cut in Directory.EnumerateFiles(_folder, "*" + TempSuffix)) File.Delete(cut);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("图片缓存文件夹不可用, 每次启动都重新生成: " + e.Message);
            _writeFailed = 1;
        }
    }

    /// <summary>
    /// The build's name: the painting code's and the game drawings' module ids, which change with
    /// any change of their code.
    /// </summary>
    public static string BuildOf(params Type[] code)
    {
        var ids = string.Join("|", code.Select(t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N")).Distinct());
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ids)))[..16].ToLowerInvariant();
    }

    /// <summary>The pixels stored under key at exactly this size, or null.</summary>
    public byte[]? Read(string key, int width, int height, int bytesPerPixel)
    {
        var path = PathOf(key);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            Span<byte> header = stackalloc byte[12];
            file.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height) return null;
            var pixels = new byte[width * height * bytesPerPixel];
            using var inflate = new ZLibStream(file, CompressionMode.Decompress);
            inflate.ReadExactly(pixels);
            return inflate.ReadByte() == -1 ? pixels : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null; // missing, cut short or damaged: painted again
        }
    }

    /// <summary>Stores the pixels; false when the cache could not keep them.</summary>
    public bool Write(string key, int width, int height, ReadOnlySpan<byte> pixels)
    {
        if (Volatile.Read(ref _writeFailed) != 0) return false;
        var path = PathOf(key);
        var temp = path + "." + Environment.CurrentManagedThreadId + TempSuffix;
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Span<byte> header = stackalloc byte[12];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
                file.Write(header);
                using var deflate = new ZLibStream(file, CompressionLevel.Fastest);
                deflate.Write(pixels);
            }
            File.Move(temp, path, overwrite: true); // whole or not at all
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            if (Interlocked.Exchange(ref _writeFailed, 1) == 0)
                _log.Warning("图片缓存无法写入, 下次启动重新生成: " + e.Message);
            return false;
        }
    }

    private string PathOf(string key) =>
        Path.Combine(_folder, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..32].ToLowerInvariant());
}
