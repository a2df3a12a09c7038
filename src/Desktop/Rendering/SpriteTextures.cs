using System.Buffers;
using System.Diagnostics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using Raylib_cs;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// The textures of the game's sprites. Every sprite the library holds is painted ahead of need on
/// worker threads (or read from the pixel cache), with its mipmaps made there too. Only what a screen
/// shows becomes a texture: with a pixel cache, a sprite nothing has drawn yet is parked there once
/// painted (neither its pixels nor a texture stay in memory) and read back the first time a frame draws
/// it; without one, every painted sprite is uploaded ahead, a few milliseconds' worth a frame. The sprites
/// a frame needs and nobody painted yet go to the front of the queue and are painted by the workers and
/// the main thread together before it is drawn. Textures are main-thread only.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly PixelCache? _cache;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Queue<Entry> _painted = new();
    private readonly object _gate = new();
    private readonly LinkedList<Entry> _queue = new(); // under _gate; the urgent at the front
    private readonly List<Entry> _needed = new();
    private readonly Thread[] _workers;
    private bool _closing; // under _gate
    private int _libraryCount = -1;
    private SpriteLibrary? _library;

    private readonly ILogger _log;

    public SpriteTextures(PixelCache? cache, ILogger log)
    {
        _cache = cache;
        _log = log;
        // A few painters, not all the cores: the main thread and the server start beside them.
        _workers = new Thread[Math.Clamp(Environment.ProcessorCount / 4, 1, 4)];
        for (var i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "sprite painter " + i };
            _workers[i].Start();
        }
    }

    private void Work()
    {
        while (true)
        {
            Entry entry;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_closing) Monitor.Wait(_gate);
                if (_closing) return;
                entry = _queue.First!.Value;
                _queue.RemoveFirst();
            }
            entry.Run(wait: false);
        }
    }

    private void Enqueue(Entry entry, bool urgent)
    {
        lock (_gate)
        {
            if (_closing) return;
            if (urgent) _queue.AddFirst(entry);
            else _queue.AddLast(entry);
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>Sprites uploaded now (a picture trimmed back to the cache no longer counts).</summary>
    public int UploadedCount { get; private set; }

    private readonly List<Sprite> _switched = new();

    /// <summary>
    /// Moves into the set the sprites that went over to sampling through their mipmaps since the last call:
    /// what was drawn of them before would look different drawn now.
    /// </summary>
    public void TakeSwitched(HashSet<Sprite> into)
    {
        foreach (var s in _switched) into.Add(s);
        _switched.Clear();
    }

    /// <summary>Starts painting every sprite of the library not yet known (cheap when nothing was added).</summary>
    public void Prefetch(SpriteLibrary library)
    {
        if (ReferenceEquals(library, _library) && library.Count == _libraryCount) return;
        _library = library;
        _libraryCount = library.Count;
        foreach (var sprite in library.All) Find(sprite);
    }

    /// <summary>Starts painting these sprites, in this order, ahead of any already waiting.</summary>
    public void PaintAhead(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites.Reverse())
        {
            var entry = Find(sprite, queue: false);
            entry.Wanted = true;
            if (!entry.IsPainted) Enqueue(entry, urgent: true);
        }
    }

    /// <summary>Uploads painted sprites until the budget is spent (at least one, when any is ready).</summary>
    public void UploadSome(TimeSpan budget)
    {
        var start = Stopwatch.GetTimestamp();
        while (true)
        {
            Entry? next;
            lock (_gate) _painted.TryDequeue(out next);
            if (next == null) return;
            if (next.Texture.Id == 0 && !next.Parked && IsCurrent(next)) Upload(next);
            if (Stopwatch.GetElapsedTime(start) >= budget) return;
        }
    }

    /// <summary>
    /// Makes every sprite ready that a frame is about to draw: those not painted yet go to the front of the
    /// workers' queue and the main thread paints beside them, so a first frame waits for the slowest
    /// picture rather than for all of them one after another.
    /// </summary>
    public void EnsureReady(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            var entry = Find(sprite, queue: false);
            if (entry.Texture.Id == 0 && !_needed.Contains(entry)) _needed.Add(entry);
        }
        foreach (var entry in _needed) entry.Wanted = true;
        if (_needed.Count == 0) return;
        // Last first, so the workers (taking from the front) and this thread (from the back) meet in the middle.
        foreach (var entry in _needed) Enqueue(entry, urgent: true);
        for (var i = _needed.Count - 1; i >= 0; i--) _needed[i].Run(wait: false);
        foreach (var entry in _needed) Prepare(entry);
        _needed.Clear();
    }

    /// <summary>
    /// Pictures of a quarter of the design screen or more (backdrops, large cards) are drawn near their size and
    /// go to the graphics library without mipmaps: making and uploading the chain was start-up time and memory
    /// that only a window far smaller than the design would use (it then gets them, see <see cref="GetTexture"/>).
    /// </summary>
    internal static bool IsLarge(Sprite sprite) => sprite.Width * sprite.Height >= LargeArea;

    private const int LargeArea = 360 * 640;

    /// <summary>Whether every picture of the library is painted and then uploaded or parked (nothing is left to do ahead).</summary>
    public bool AllReady
    {
        get
        {
            if (_library == null) return false;
            foreach (var e in _entries.Values)
                if (e.Texture.Id == 0 && !e.Waiting) return false;
            return true;
        }
    }

    private long _frameStart = Stopwatch.GetTimestamp();
    private long _lastTrim = Stopwatch.GetTimestamp();

    /// <summary>How long a large picture stays uploaded after the last frame that drew it.</summary>
    public static readonly TimeSpan LargeKept = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Once a frame: a large picture no frame has drawn for a while (the login panel's backdrop under the board)
    /// goes back to the pixel cache, to be read back if a screen draws it again. Without a cache all stay.
    /// </summary>
    public void Trim()
    {
        _frameStart = Stopwatch.GetTimestamp();
        if (_cache == null || Stopwatch.GetElapsedTime(_lastTrim, _frameStart) < TimeSpan.FromSeconds(1)) return;
        _lastTrim = _frameStart;
        foreach (var e in _entries.Values)
        {
            if (e.Texture.Id == 0 || !IsLarge(e.Sprite) || Stopwatch.GetElapsedTime(e.LastUse, _frameStart) < LargeKept || !e.IsPainted
                || e.Error != null) continue;
            Raylib.UnloadTexture(e.Texture);
            e.Texture = default;
            e.Mipmapped = false;
            e.Parked = true;
            UploadedCount--;
            if (_log.IsEnabled(LogLevel.Debug)) _log.Debug($"大图久未显示, 放回缓存: {e.Sprite}");
        }
    }

    /// <summary>Painted pictures waiting in the pixel cache until something draws them.</summary>
    public int ParkedCount
    {
        get
        {
            var n = 0;
            foreach (var e in _entries.Values)
                if (e.Texture.Id == 0 && e.Waiting) n++;
            return n;
        }
    }

    public bool IsReady(Sprite sprite) =>
        _entries.TryGetValue(sprite.Name, out var e) && ReferenceEquals(e.Sprite, sprite) && e.Texture.Id != 0;

    /// <summary>
    /// The sprite's texture; painted here and now when no worker got to it yet. Sampled from its full size
    /// until it is drawn at under half of it: from then on through its mipmaps.
    /// </summary>
    public Texture2D GetTexture(Sprite sprite, float drawnScale = 1f)
    {
        var entry = Find(sprite);
        if (entry.Texture.Id == 0) Prepare(entry);
        entry.LastUse = _frameStart;
        if (drawnScale < 0.5f && !entry.Mipmapped)
        {
            if (entry.Texture.Mipmaps == 1)
            {
                // A large picture shown below half its size (a window far smaller than the design): its mipmaps
                // are made now, once, by the graphics library.
                var texture = entry.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                entry.Texture = texture;
                if (_log.IsEnabled(LogLevel.Debug)) _log.Debug($"大图显示得太小, 现做 mipmap: {sprite} ({drawnScale:0.00})");
            }
            Raylib.SetTextureFilter(entry.Texture, TextureFilter.Trilinear);
            entry.Mipmapped = true;
            _switched.Add(sprite);
        }
        return entry.Texture;
    }

    /// <summary>Whether nothing of the sprite lets what is under it show through.</summary>
    public bool IsOpaque(Sprite sprite)
    {
        var entry = Find(sprite);
        KnowWhatItHides(entry);
        return entry.Opaque;
    }

    /// <summary>
    /// How far in from every edge (sprite pixels) the sprite is wholly opaque (0 when it is all opaque; -1 when
    /// no inner rectangle of it is): a card with rounded corners hides what lies under its middle.
    /// </summary>
    public int OpaqueInset(Sprite sprite)
    {
        var entry = Find(sprite);
        KnowWhatItHides(entry);
        return entry.OpaqueInset;
    }

    // What a picture hides is known once it is painted, or once a parked one is read back; a frame is about to
    // draw it, so it is uploaded then too (main thread).
    private void KnowWhatItHides(Entry entry)
    {
        entry.Run(wait: true);
        if (entry.Measured || entry.Texture.Id != 0) return;
        if (entry.Pixels == null && entry.Error == null) entry.Unpark();
        Upload(entry);
    }

    /// <summary>The least inset from all four edges inside which every pixel is opaque, or -1 (RGBA rows top-down).</summary>
    public static int InsetToOpaque(byte[] rgba, int w, int h)
    {
        // For each row, the inset it needs: its non-opaque pixels must all lie within that far of its ends.
        var need = new int[h];
        for (var y = 0; y < h; y++)
        {
            var n = 0;
            for (var x = 0; x < w; x++)
                if (rgba[(y * w + x) * 4 + 3] != 255) n = Math.Max(n, Math.Min(x + 1, w - x));
            need[y] = n;
        }
        for (var k = 0; 2 * k < Math.Min(w, h); k++)
        {
            var ok = true;
            for (var y = k; y < h - k && ok; y++) ok = need[y] <= k;
            if (ok) return k;
        }
        return -1;
    }

    private void Prepare(Entry entry)
    {
        entry.Wanted = true;
        var painted = entry.IsPainted;
        var parked = painted && entry.Parked;
        var start = Stopwatch.GetTimestamp();
        entry.Run(wait: true); // does the work, or waits for the worker doing it
        if (entry.Pixels == null && entry.Error == null) entry.Unpark();
        Upload(entry);
        // A picture the frame waits for: said in the debug log, so what was not painted ahead can be found.
        if (_log.IsEnabled(LogLevel.Debug))
            _log.Debug($"显示前图片未备好: {entry.Sprite} {(parked ? "从缓存读回" : painted ? "已生成, 只上传" : "当场生成")} {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");
    }

    /// <summary>Paints code into a texture now (the renderer's own small pieces).</summary>
    public static Texture2D PaintNow(int width, int height, Action<ISpritePainter> paint) =>
        Upload(Mipmaps.Build(SoftwareSpritePainter.Paint(width, height, paint), width, height, 4));

    private Entry Find(Sprite sprite, bool queue = true)
    {
        if (_entries.TryGetValue(sprite.Name, out var entry) && ReferenceEquals(entry.Sprite, sprite)) return entry;
        if (entry is { Texture.Id: not 0 }) Raylib.UnloadTexture(entry.Texture); // the name was registered again
        entry = new Entry(sprite, _cache, Painted);
        _entries[sprite.Name] = entry;
        if (queue) Enqueue(entry, urgent: false);
        return entry;
    }

    private void Painted(Entry entry)
    {
        lock (_gate) _painted.Enqueue(entry);
    }

    private bool IsCurrent(Entry entry) => _entries.TryGetValue(entry.Sprite.Name, out var e) && ReferenceEquals(e, entry);

    private void Upload(Entry entry)
    {
        if (entry.Texture.Id != 0) return;
        if (entry.Error != null)
        {
            _log.Error($"图片生成失败: {entry.Sprite}: {entry.Error.Message}");
            entry.Pixels = Mipmaps.Build(new byte[entry.Sprite.Width * entry.Sprite.Height * 4], entry.Sprite.Width, entry.Sprite.Height, 4);
            entry.Error = null;
        }
        entry.Texture = Upload(entry.Pixels!);
        UploadedCount++;
        entry.Pixels!.Release();
        entry.Pixels = null;
    }

    private static Texture2D Upload(Mipmaps mips)
    {
        var texture = Mipmaps.Upload(mips, PixelFormat.UncompressedR8G8B8A8);
        // Mipmaps cost a second texture read per pixel: only sprites drawn small need them (see GetTexture).
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        // What is not painted yet is left. The painters end after the sprites under way, not waited for (a big
        // one takes tens of milliseconds, and the closing needs nothing of it): they touch no texture, and a cache
        // entry the process's end cuts short is only a temporary file, cleared at the next start.
        lock (_gate)
        {
            _closing = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
        }
        foreach (var e in _entries.Values)
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }

    private static bool AllOpaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>One sprite: painted once, by whichever thread claims it first.</summary>
    private sealed class Entry(Sprite sprite, PixelCache? cache, Action<Entry> painted)
    {
        private int _claimed;
        private readonly ManualResetEventSlim _done = new();

        public Sprite Sprite { get; } = sprite;
        public Mipmaps? Pixels { get; set; }
        public Exception? Error { get; set; }
        public Texture2D Texture { get; set; }
        public bool Mipmapped { get; set; }
        public bool Opaque { get; private set; }
        public int OpaqueInset { get; private set; } = -1;

        /// <summary>Whether <see cref="Opaque"/> and <see cref="OpaqueInset"/> are known (a picture parked unread is not).</summary>
        public volatile bool Measured;
        public bool IsPainted => _done.IsSet;

        /// <summary>Painted and waiting in the cache (no pixels, no texture in memory).</summary>
        public bool Waiting => IsPainted && Parked;

        /// <summary>When a frame last drew it (a timestamp; see <see cref="Trim"/>).</summary>
        public long LastUse = Stopwatch.GetTimestamp();

        /// <summary>Something draws it (or is about to): its pixels are kept for the upload.</summary>
        public volatile bool Wanted;

        /// <summary>Painted while nothing drew it: its pixels wait in the cache, not in memory.</summary>
        public volatile bool Parked;

        private string Key => $"{Sprite.Name}|{Sprite.Width}x{Sprite.Height}";

        /// <summary>Reads a parked picture back (or paints it again when the cache lost it); main thread.</summary>
        public void Unpark()
        {
            var (w, h) = (Sprite.Width, Sprite.Height);
            try
            {
                var bytes = cache?.Read(Key, w, h, 4) ?? SoftwareSpritePainter.Paint(w, h, Sprite.Paint);
                LookAt(bytes);
                Pixels = Mipmaps.Build(bytes, w, h, 4, pooled: true, chain: !IsLarge(Sprite));
            }
            catch (Exception e)
            {
                Error = e;
            }
            Parked = false;
        }

        private void LookAt(byte[] bytes)
        {
            Opaque = AllOpaque(bytes);
            OpaqueInset = Opaque ? 0 : InsetToOpaque(bytes, Sprite.Width, Sprite.Height);
            Measured = true;
        }

        public void Run(bool wait)
        {
            if (Interlocked.Exchange(ref _claimed, 1) != 0)
            {
                if (wait) _done.Wait();
                return;
            }
            try
            {
                var key = Key;
                var w = Sprite.Width;
                var h = Sprite.Height;
                // Already in the cache and drawn by nothing yet: it stays there unread until a frame draws it.
                if (cache != null && !Wanted && cache.Holds(key, w, h))
                {
                    Parked = true;
                    _done.Set();
                    painted(this);
                    return;
                }
                var bytes = cache?.Read(key, w, h, 4);
                var kept = bytes != null;
                if (bytes == null)
                {
                    bytes = SoftwareSpritePainter.Paint(w, h, Sprite.Paint);
                    kept = cache?.Write(key, w, h, bytes) ?? false;
                }
                LookAt(bytes);
                // Nothing draws it yet: the cache holds it until something does (read back then).
                if (kept && !Wanted) Parked = true;
                else Pixels = Mipmaps.Build(bytes, w, h, 4, pooled: true, chain: !IsLarge(Sprite));
            }
            catch (Exception e)
            {
                Error = e;
            }
            _done.Set();
            painted(this);
        }
    }
}

/// <summary>A picture with its mipmap chain, levels one after another (as the texture upload wants them).</summary>
public sealed class Mipmaps
{
    /// <summary>Buffers up to this size are borrowed (see <see cref="PaintBuffers"/>).</summary>
    public const int MaxPooledBytes = PaintBuffers.MaxPooledBytes;

    private bool _pooled;

    private Mipmaps(byte[] data, int width, int height, int levels, int bytesPerPixel, bool pooled)
    {
        _pooled = pooled;
        Data = data;
        Width = width;
        Height = height;
        Levels = levels;
        BytesPerPixel = bytesPerPixel;
    }

    public byte[] Data { get; }
    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    public int BytesPerPixel { get; }

    /// <summary>The picture as a texture of the given format (its bytes per pixel must match); main thread.</summary>
    public static unsafe Texture2D Upload(Mipmaps mips, PixelFormat format)
    {
        uint id;
        fixed (byte* data = mips.Data)
            id = Rlgl.LoadTexture(data, mips.Width, mips.Height, format, mips.Levels);
        return new Texture2D { Id = id, Width = mips.Width, Height = mips.Height, Mipmaps = mips.Levels, Format = format };
    }

    /// <summary>
    /// Gives a borrowed buffer back once the picture is uploaded (nothing may read it afterwards); does nothing
    /// for a picture built without <c>pooled</c>.
    /// </summary>
    public void Release()
    {
        if (!_pooled) return;
        _pooled = false;
        PaintBuffers.Return(Data);
    }

    /// <summary>
    /// Box-filtered halvings down to one pixel, as the graphics library would make them. <paramref name="pooled"/>
    /// borrows the buffer (it may be longer than the levels), to be given back with <see cref="Release"/>:
    /// for pictures that live only until they are uploaded.
    /// </summary>
    /// <param name="chain">False: the full-size level alone (a picture never drawn below half its size).</param>
    public static Mipmaps Build(byte[] level0, int width, int height, int bytesPerPixel, bool pooled = false, bool chain = true)
    {
        var bpp = bytesPerPixel;
        var levels = 1;
        var total = (long)width * height * bpp;
        for (int w = width, h = height; chain && (w > 1 || h > 1); levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * bpp;
        }
        pooled &= total <= MaxPooledBytes;
        var data = pooled ? PaintBuffers.Rent((int)total) : new byte[total];
        level0.AsSpan(0, width * height * bpp).CopyTo(data);
        int srcAt = 0, sw = width, sh = height, at = width * height * bpp;
        for (var l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
                for (var x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                    int p00 = srcAt + (y0 * sw + x0) * bpp, p01 = srcAt + (y0 * sw + x1) * bpp;
                    int p10 = srcAt + (y1 * sw + x0) * bpp, p11 = srcAt + (y1 * sw + x1) * bpp;
                    var o = at + (y * dw + x) * bpp;
                    for (var c = 0; c < bpp; c++)
                        data[o + c] = (byte)((data[p00 + c] + data[p01 + c] + data[p10 + c] + data[p11 + c] + 2) >> 2);
                }
            }
            srcAt = at;
            at += dw * dh * bpp;
            sw = dw;
            sh = dh;
        }
        return new Mipmaps(data, width, height, levels, bpp, pooled);
    }
}
