using System.Buffers;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// The buffers painting borrows (supersampled canvases, mip chains on their way to the graphics library). A pool
/// of their own rather than the shared one, which keeps arrays per core for the life of the process: once every
/// picture is painted, <see cref="Drop"/> lets the collector have them all back.
/// </summary>
internal static class PaintBuffers
{
    /// <summary>Buffers up to this size are borrowed; a larger one would stay in the pool unused.</summary>
    public const int MaxPooledBytes = 4 << 20;

    private static ArrayPool<byte> _pool = NewPool();

    private static ArrayPool<byte> NewPool() => ArrayPool<byte>.Create(MaxPooledBytes, maxArraysPerBucket: 4);

    public static byte[] Rent(int bytes) => Volatile.Read(ref _pool).Rent(bytes);

    /// <summary>A buffer handed back after a <see cref="Drop"/> goes to the new, empty pool (or the collector).</summary>
    public static void Return(byte[] buffer) => Volatile.Read(ref _pool).Return(buffer);

    /// <summary>Forgets every pooled buffer; later borrowing starts an empty pool.</summary>
    public static void Drop() => Volatile.Write(ref _pool, NewPool());
}
