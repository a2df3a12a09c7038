using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using Color = FortuneMerge.Engine.Rendering.Color;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// Paints a sprite into memory, on any thread: the same triangles the graphics library would draw,
/// rasterised at twice the sprite's size (pixel centres, a tie rule so shared edges are filled once)
/// and averaged down into straight-alpha RGBA. No window or graphics context is needed, so sprites are
/// painted on worker threads and only uploaded on the main one.
/// </summary>
public sealed class SoftwareSpritePainter : ISpritePainter
{
    private const int Supersample = 2;
    private const int MaxTextureSide = 4096;
    private const int SubBits = 8; // sub-pixel precision of vertices, as graphics hardware snaps them
    private const float SubScale = 1 << SubBits;

    private readonly byte[] _px; // premultiplied RGBA at the supersampled size, rows top-down
    private readonly int _w;
    private readonly float _scale;
    private bool _erase;

    private readonly int _rowFrom, _rowTo; // the rows of the canvas this painter may write (its band)

    private SoftwareSpritePainter(int width, int height, int ss, byte[] pixels, int rowFrom, int rowTo)
    {
        Width = width;
        Height = height;
        _scale = ss;
        _w = width * ss;
        _px = pixels;
        _rowFrom = rowFrom;
        _rowTo = rowTo;
    }

    /// <summary>Canvas rows a band of a large sprite is at least, so that splitting pays.</summary>
    private const int BandRows = 256;

    public int Width { get; }
    public int Height { get; }

    /// <summary>Runs the paint code and returns the sprite's pixels: straight-alpha RGBA, rows top-down.</summary>
    /// <remarks>
    /// A large sprite is painted in horizontal bands at once, each band running the whole paint code
    /// and keeping only its own rows (the paint code is pure, so every band sees the same shapes).
    /// </remarks>
    public static byte[] Paint(int width, int height, Action<ISpritePainter> paint)
    {
        var ss = Math.Max(1, Math.Min(Supersample, MaxTextureSide / Math.Max(width, height)));
        // The supersampled canvas is the largest buffer of a painting and lives only as long as it: borrowed,
        // so painting the whole library does not churn the large-object heap into collections during play
        // (the few screen-sized ones are not, so the pool does not keep them afterwards).
        var size = width * ss * height * ss * 4;
        var pooled = size <= Mipmaps.MaxPooledBytes;
        var canvas = pooled ? PaintBuffers.Rent(size) : new byte[size];
        var result = new byte[width * height * 4];
        var bands = Math.Clamp(height * ss / BandRows, 1, Environment.ProcessorCount);
        var bandHeight = (height + bands - 1) / bands; // in sprite rows, so a band downsamples on its own
        try
        {
            Array.Clear(canvas, 0, size);
            if (bands == 1) PaintBand(0);
            else Parallel.For(0, bands, PaintBand);
        }
        finally
        {
            if (pooled) PaintBuffers.Return(canvas);
        }
        return result;

        void PaintBand(int band)
        {
            var from = band * bandHeight;
            var to = Math.Min(height, from + bandHeight);
            if (from >= to) return;
            paint(new SoftwareSpritePainter(width, height, ss, canvas, from * ss, to * ss - 1));
            var rowBytes = width * ss * 4;
            Downsample(canvas.AsSpan(from * ss * rowBytes, (to - from) * ss * rowBytes), width * ss, ss,
                result.AsSpan(from * width * 4, (to - from) * width * 4), width, to - from);
        }
    }

    /// <summary>Averages ss×ss blocks of premultiplied pixels into straight alpha.</summary>
    internal static void Downsample(ReadOnlySpan<byte> src, int srcW, int ss, Span<byte> dst, int w, int h)
    {
        var n = ss * ss;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < ss; dy++)
                {
                    var row = (y * ss + dy) * srcW * 4;
                    for (var dx = 0; dx < ss; dx++)
                    {
                        var p = row + (x * ss + dx) * 4;
                        r += src[p]; g += src[p + 1]; b += src[p + 2]; a += src[p + 3];
                    }
                }
                var o = (y * w + x) * 4;
                if (a == 0)
                {
                    dst[o] = dst[o + 1] = dst[o + 2] = dst[o + 3] = 0;
                    continue;
                }
                dst[o] = (byte)Math.Min(255, (r * 255 + a / 2) / a);
                dst[o + 1] = (byte)Math.Min(255, (g * 255 + a / 2) / a);
                dst[o + 2] = (byte)Math.Min(255, (b * 255 + a / 2) / a);
                dst[o + 3] = (byte)((a + n / 2) / n);
            }
        }
    }

    // ---- ISpritePainter: sprite pixels, y-down; angles in degrees, clockwise from +x ----

    public void FillRect(RectF rect, Color color) => Quad(rect, color);

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (radius <= 0.01f || rect.Width < 1 || rect.Height < 1)
        {
            Quad(rect, color);
            return;
        }
        var points = RoundedOutline(rect, radius, radius, RaylibDraw.Segments(radius, 90, _scale));
        Polygon(points, color);
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        if (thickness <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
        var inner = rect.Inflate(-thickness, -thickness);
        if (inner.Width <= 0 || inner.Height <= 0)
        {
            FillRoundedRect(rect, radius, color);
            return;
        }
        var innerRadius = MathF.Max(0, radius - thickness);
        var roundness = RaylibDraw.Roundness(inner, innerRadius);
        if (roundness <= 0)
        {
            // A square frame: the outer rectangle less the inner one.
            var outer = inner.Inflate(thickness, thickness);
            Quad(RectF.FromEdges(outer.Left, outer.Top, outer.Right, inner.Top), color);
            Quad(RectF.FromEdges(outer.Left, inner.Bottom, outer.Right, outer.Bottom), color);
            Quad(RectF.FromEdges(outer.Left, inner.Top, inner.Left, inner.Bottom), color);
            Quad(RectF.FromEdges(inner.Right, inner.Top, outer.Right, inner.Bottom), color);
            return;
        }
        // The corners turn about the inner rectangle's corner centres; the outer edge is thickness further out.
        var r = MathF.Min(inner.Width, inner.Height) * roundness / 2f;
        var segments = RaylibDraw.Segments(radius, 90, _scale);
        var inside = RoundedOutline(inner, r, r, segments);
        var outside = RoundedOutline(inner, r, r + thickness, segments);
        for (var i = 0; i < inside.Length; i++)
        {
            var j = (i + 1) % inside.Length;
            Triangle(inside[i], outside[i], outside[j], color, color, color);
            Triangle(inside[i], outside[j], inside[j], color, color, color);
        }
    }

    public void VerticalGradient(RectF rect, Color top, Color bottom, float radius = 0f)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (radius <= 0.01f)
        {
            GradientQuad(rect, top, bottom);
            return;
        }
        // Straight middle in one quad; the rounded bands row by row (a row is one output pixel).
        var middle = RectF.FromEdges(rect.Left, rect.Top + radius, rect.Right, rect.Bottom - radius);
        if (middle.Height > 0) GradientQuad(middle, At(middle.Top), At(middle.Bottom));
        var step = 1f / _scale;
        for (var y = 0f; y < radius; y += step)
        {
            var h = MathF.Min(step, radius - y);
            var dy = radius - (y + h / 2f);
            var inset = radius - MathF.Sqrt(MathF.Max(0, radius * radius - dy * dy));
            var ty = rect.Top + y;
            var by = rect.Bottom - y - h;
            Quad(new RectF(rect.Left + inset, ty, rect.Width - 2 * inset, h), At(ty + h / 2));
            Quad(new RectF(rect.Left + inset, by, rect.Width - 2 * inset, h), At(by + h / 2));
        }

        Color At(float y) => Color.Lerp(top, bottom, (y - rect.Top) / rect.Height);
    }

    public void FillCircle(Vector2 center, float radius, Color color) => Fan(center, new Vector2(radius), color, color, 0, 360);

    public void RadialGradient(Vector2 center, float radius, Color inner, Color outer) =>
        Fan(center, new Vector2(radius), inner, outer, 0, 360);

    public void FillEllipse(Vector2 center, Vector2 radii, Color color) => Fan(center, radii, color, color, 0, 360);

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
        FillRing(center, MathF.Max(0, radius - thickness / 2f), radius + thickness / 2f, 0, 360, color);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Triangle(a, b, c, color, color, color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        for (var i = 1; i < points.Length - 1; i++)
            Triangle(points[0], points[i + 1], points[i], color, color, color);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var delta = b - a;
        var length = delta.Length();
        if (length > 0 && thickness > 0)
        {
            var s = thickness / (2 * length);
            var side = new Vector2(-s * delta.Y, s * delta.X);
            Triangle(a - side, a + side, b - side, color, color, color);
            Triangle(a + side, b + side, b - side, color, color, color);
        }
        // Round caps, so joined strokes have no notches.
        if (thickness > 1.5f)
        {
            FillCircle(a, thickness / 2f, color);
            FillCircle(b, thickness / 2f, color);
        }
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        if (outerRadius <= innerRadius || startAngle == endAngle) return;
        if (endAngle < startAngle) (startAngle, endAngle) = (endAngle, startAngle);
        var segments = RaylibDraw.Segments(outerRadius, endAngle - startAngle, _scale);
        if (innerRadius <= 0)
        {
            Fan(center, new Vector2(outerRadius), color, color, startAngle, endAngle, segments);
            return;
        }
        var step = (endAngle - startAngle) / segments;
        var angle = startAngle;
        for (var i = 0; i < segments; i++)
        {
            var d0 = Direction(angle);
            var d1 = Direction(angle + step);
            Triangle(center + d0 * innerRadius, center + d0 * outerRadius, center + d1 * outerRadius, color, color, color);
            Triangle(center + d0 * innerRadius, center + d1 * outerRadius, center + d1 * innerRadius, color, color, color);
            angle += step;
        }
    }

    /// <summary>Cuts a rounded rectangle out of what is painted (transparent there afterwards).</summary>
    internal void EraseRoundedRect(RectF rect, float radius)
    {
        _erase = true;
        try { FillRoundedRect(rect, radius, Color.Black); }
        finally { _erase = false; }
    }

    /// <summary>Erases when the painter a paint action was handed is this one (rings and outlines).</summary>
    public static void Erase(ISpritePainter painter, RectF rect, float radius)
    {
        if (painter is SoftwareSpritePainter soft) soft.EraseRoundedRect(rect, radius);
    }

    // ---- shapes as the graphics library tessellates them ----

    private static Vector2 Direction(float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>
    /// Outline of a rounded rectangle whose corners turn about centres <paramref name="centreInset"/> in
    /// from the rectangle's corners, at <paramref name="radius"/> from them, clockwise from the top-left corner.
    /// </summary>
    private static Vector2[] RoundedOutline(RectF rect, float centreInset, float radius, int segments)
    {
        var centres = new[]
        {
            new Vector2(rect.Left + centreInset, rect.Top + centreInset),
            new Vector2(rect.Right - centreInset, rect.Top + centreInset),
            new Vector2(rect.Right - centreInset, rect.Bottom - centreInset),
            new Vector2(rect.Left + centreInset, rect.Bottom - centreInset),
        };
        var starts = new[] { 180f, 270f, 0f, 90f };
        var step = 90f / segments;
        var points = new Vector2[4 * (segments + 1)];
        var k = 0;
        for (var c = 0; c < 4; c++)
            for (var i = 0; i <= segments; i++)
                points[k++] = centres[c] + Direction(starts[c] + step * i) * radius;
        return points;
    }

    private void Polygon(Vector2[] points, Color color)
    {
        for (var i = 1; i < points.Length - 1; i++)
            Triangle(points[0], points[i], points[i + 1], color, color, color);
    }

    private void Quad(RectF r, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        Triangle(new(r.Left, r.Top), new(r.Left, r.Bottom), new(r.Right, r.Bottom), color, color, color);
        Triangle(new(r.Left, r.Top), new(r.Right, r.Bottom), new(r.Right, r.Top), color, color, color);
    }

    /// <summary>
    /// The gradient quad as the graphics library has always drawn it for this painter: its colours go
    /// top-left, bottom-left, bottom-right, top-right, and it is handed top, bottom, top, bottom, so the
    /// right side runs the other way. The game's pictures were drawn and approved so.
    /// </summary>
    private void GradientQuad(RectF r, Color top, Color bottom)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        Triangle(new(r.Left, r.Top), new(r.Left, r.Bottom), new(r.Right, r.Bottom), top, bottom, top);
        Triangle(new(r.Left, r.Top), new(r.Right, r.Bottom), new(r.Right, r.Top), top, top, bottom);
    }

    /// <summary>The filled ellipse arc of <see cref="RaylibDraw.Fan"/>, triangle for triangle.</summary>
    private void Fan(Vector2 center, Vector2 radii, Color inner, Color outer, float startDeg, float endDeg, int? segments = null)
    {
        if (radii.X <= 0 || radii.Y <= 0) return;
        var n = segments ?? RaylibDraw.Segments(MathF.Max(radii.X, radii.Y), endDeg - startDeg, _scale);
        var step = (endDeg - startDeg) / n * MathF.PI / 180f;
        var a0 = startDeg * MathF.PI / 180f;
        for (var i = 0; i < n; i++)
        {
            var a = a0 + step * i;
            var b = a + step;
            Triangle(center,
                new Vector2(center.X + MathF.Cos(b) * radii.X, center.Y + MathF.Sin(b) * radii.Y),
                new Vector2(center.X + MathF.Cos(a) * radii.X, center.Y + MathF.Sin(a) * radii.Y),
                inner, outer, outer);
        }
    }

    // ---- the rasteriser ----

    /// <summary>
    /// One triangle, either winding, colours interpolated across it; a pixel is covered when its centre is
    /// inside, or on a top or left edge (so two triangles sharing an edge never both cover a pixel).
    /// </summary>
    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc)
    {
        long ax = SnapScaled(a.X), ay = SnapScaled(a.Y), bx = SnapScaled(b.X), by = SnapScaled(b.Y), cx = SnapScaled(c.X), cy = SnapScaled(c.Y);
        var area = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
        if (area == 0) return;
        if (area < 0)
        {
            (bx, by, cx, cy) = (cx, cy, bx, by);
            (cb, cc) = (cc, cb);
            area = -area;
        }

        var minX = (int)Math.Max(0, (Math.Min(ax, Math.Min(bx, cx)) >> SubBits) - 1);
        var maxX = (int)Math.Min(_w - 1, (Math.Max(ax, Math.Max(bx, cx)) >> SubBits) + 1);
        var minY = (int)Math.Max(_rowFrom, (Math.Min(ay, Math.Min(by, cy)) >> SubBits) - 1);
        var maxY = (int)Math.Min(_rowTo, (Math.Max(ay, Math.Max(by, cy)) >> SubBits) + 1);
        if (minX > maxX || minY > maxY) return;

        // Edge functions at the first pixel centre, and their steps per pixel in x and y.
        var half = 1L << (SubBits - 1);
        var px0 = ((long)minX << SubBits) + half;
        var py0 = ((long)minY << SubBits) + half;
        var e0 = Edge(bx, by, cx, cy, px0, py0); // opposite a
        var e1 = Edge(cx, cy, ax, ay, px0, py0); // opposite b
        var e2 = Edge(ax, ay, bx, by, px0, py0); // opposite c
        long dx0 = -(cy - by) << SubBits, dy0 = (cx - bx) << SubBits;
        long dx1 = -(ay - cy) << SubBits, dy1 = (ax - cx) << SubBits;
        long dx2 = -(by - ay) << SubBits, dy2 = (bx - ax) << SubBits;
        // Tie rule: a pixel centre exactly on an edge belongs to the triangle only for top and left edges.
        var bias0 = TopLeft(bx, by, cx, cy) ? 0 : -1;
        var bias1 = TopLeft(cx, cy, ax, ay) ? 0 : -1;
        var bias2 = TopLeft(ax, ay, bx, by) ? 0 : -1;

        var flat = ca == cb && ca == cc;
        float inv = 1f / area;
        var span = maxX - minX;
        for (var y = minY; y <= maxY; y++, e0 += dy0, e1 += dy1, e2 += dy2)
        {
            // The pixels of this row inside all three edges, found exactly from the edge functions.
            long from = 0, to = span;
            if (!Limit(e0 + bias0, dx0, ref from, ref to) || !Limit(e1 + bias1, dx1, ref from, ref to)
                || !Limit(e2 + bias2, dx2, ref from, ref to)) continue;
            var row = y * _w * 4;
            if (flat)
            {
                BlendSpan(row + (minX + (int)from) * 4, (int)(to - from + 1), ca);
                continue;
            }
            // Colour and alpha are planes over the triangle: start value and a step per pixel.
            float wa = (e0 + dx0 * from) * inv, wb = (e1 + dx1 * from) * inv, wc = 1f - wa - wb;
            float sa = dx0 * inv, sb = dx1 * inv, sc = -sa - sb;
            float cr = ca.R * wa + cb.R * wb + cc.R * wc, dr = ca.R * sa + cb.R * sb + cc.R * sc;
            float cg = ca.G * wa + cb.G * wb + cc.G * wc, dg = ca.G * sa + cb.G * sb + cc.G * sc;
            float cbl = ca.B * wa + cb.B * wb + cc.B * wc, db = ca.B * sa + cb.B * sb + cc.B * sc;
            float cal = ca.A * wa + cb.A * wb + cc.A * wc, da = ca.A * sa + cb.A * sb + cc.A * sc;
            for (var k = from; k <= to; k++, cr += dr, cg += dg, cbl += db, cal += da)
                Blend(row + (minX + (int)k) * 4, cr, cg, cbl, cal);
        }
    }

    /// <summary>Narrows [from, to] to the steps k where f + step·k is not negative; false when none is left.</summary>
    private static bool Limit(long f, long step, ref long from, ref long to)
    {
        if (step == 0) return f >= 0 && from <= to;
        if (step > 0)
        {
            // k >= ceil(-f / step)
            var k = f >= 0 ? -(f / step) : (-f + step - 1) / step;
            if (k > from) from = k;
        }
        else
        {
            // k <= floor(f / -step)
            var s = -step;
            var k = f >= 0 ? f / s : -((-f + s - 1) / s);
            if (k < to) to = k;
        }
        return from <= to;
    }

    private static long Snap(float v) => (long)MathF.Round(v * SubScale);

    private long SnapScaled(float v) => Snap(v * _scale);

    private static long Edge(long x0, long y0, long x1, long y1, long px, long py) =>
        (x1 - x0) * (py - y0) - (y1 - y0) * (px - x0);

    private static bool TopLeft(long x0, long y0, long x1, long y1)
    {
        var dy = y1 - y0;
        return dy < 0 || (dy == 0 && x1 > x0);
    }

    /// <summary>"Over" with alpha kept as coverage, or erase; premultiplied in the canvas.</summary>
    private void Blend(int o, float r, float g, float b, float a)
    {
        var ia = Math.Clamp((int)(a + 0.5f), 0, 255);
        var keep = 255 - ia;
        var px = _px;
        if (_erase)
        {
            px[o] = Div255(px[o] * keep);
            px[o + 1] = Div255(px[o + 1] * keep);
            px[o + 2] = Div255(px[o + 2] * keep);
            px[o + 3] = Div255(px[o + 3] * keep);
            return;
        }
        px[o] = Div255(Math.Clamp((int)(r + 0.5f), 0, 255) * ia + px[o] * keep);
        px[o + 1] = Div255(Math.Clamp((int)(g + 0.5f), 0, 255) * ia + px[o + 1] * keep);
        px[o + 2] = Div255(Math.Clamp((int)(b + 0.5f), 0, 255) * ia + px[o + 2] * keep);
        px[o + 3] = Div255(ia * 255 + px[o + 3] * keep);
    }

    private void BlendSpan(int o, int count, Color c)
    {
        if (count <= 0) return;
        var span = MemoryMarshal.Cast<byte, uint>(_px.AsSpan(o, count * 4));
        if (c.A == 255 && !_erase)
        {
            span.Fill(BitConverter.IsLittleEndian
                ? (uint)(c.R | c.G << 8 | c.B << 16 | 255 << 24)
                : (uint)(c.R << 24 | c.G << 16 | c.B << 8 | 255));
            return;
        }
        if (c.A == 0) return;
        // Integer "over": what stays of the canvas is scaled by 255 - alpha, the colour added premultiplied.
        int keep = 255 - c.A, r = c.R * c.A, g = c.G * c.A, b = c.B * c.A, a = c.A * 255;
        if (_erase) r = g = b = a = 0;
        var px = _px;
        for (var end = o + count * 4; o < end; o += 4)
        {
            px[o] = Div255(r + px[o] * keep);
            px[o + 1] = Div255(g + px[o + 1] * keep);
            px[o + 2] = Div255(b + px[o + 2] * keep);
            px[o + 3] = Div255(a + px[o + 3] * keep);
        }
    }

    /// <summary>v / 255 rounded, for v in 0..65025.</summary>
    private static byte Div255(int v) => (byte)((v + 128 + ((v + 128) >> 8)) >> 8);

}
