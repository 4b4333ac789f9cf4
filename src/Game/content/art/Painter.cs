using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>A shape as a signed distance in pixels: negative inside, positive outside, zero on the edge.</summary>
public delegate float Sdf(float x, float y);

/// <summary>The colour of a fill at a pixel (solid colours and gradients).</summary>
public delegate Color Paint(float x, float y);

/// <summary>
/// Paints anti-aliased shapes into a premultiplied RGBA buffer and hands it over as a texture. Every icon of the
/// game is drawn through it, so edges, shadows and gloss look alike everywhere.
/// </summary>
public sealed class Painter
{
    public int Width { get; }
    public int Height { get; }
    readonly float[] _px;

    /// <summary>Pixels per drawing unit: shapes, paints and rectangles are given in units, so one design draws at any size.</summary>
    public float Units { get; }

    public Painter(int width, int height, float units = 1f)
    {
        Units = units;
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Picture size must be positive.");
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    /// <summary>A painter that starts from a copy of this one's pixels (a background painted once, used often).</summary>
    public Painter Clone()
    {
        var copy = new Painter(Width, Height, Units);
        Array.Copy(_px, copy._px, _px.Length);
        return copy;
    }

    /// <summary>Fills <paramref name="shape"/>; <paramref name="soft"/> widens the edge into a blur (shadows, glows).</summary>
    public void Fill(Sdf shape, Paint paint, float soft = 0f, float opacity = 1f, (float x0, float y0, float x1, float y1)? bounds = null)
    {
        var u = Units;
        var (bx0, by0, bx1, by1) = bounds is { } b ? (b.x0 * u, b.y0 * u, b.x1 * u, b.y1 * u) : (0, 0, Width, Height);
        var x0 = Math.Max(0, (int)MathF.Floor(bx0)); var y0 = Math.Max(0, (int)MathF.Floor(by0));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(bx1)); var y1 = Math.Min(Height, (int)MathF.Ceiling(by1));
        // soft is in pixels at its smallest (the anti-aliased edge), in units beyond that.
        soft = MathF.Max(1f, soft * u);
        // Tiles whose centre lies farther outside than the tile's half diagonal cannot be touched: skip them.
        const int tile = 8;
        const float reach = tile * 0.7072f;
        for (var ty = y0; ty < y1; ty += tile)
            for (var tx = x0; tx < x1; tx += tile)
            {
                var tx1 = Math.Min(x1, tx + tile); var ty1 = Math.Min(y1, ty + tile);
                var dc = shape((tx + tile * 0.5f) / u, (ty + tile * 0.5f) / u) * u;
                if (dc - reach > soft * 0.5f) continue;
                // Tiles deep inside are covered whole: only the paint is looked up.
                if (dc + reach < -soft * 0.5f)
                {
                    for (var y = ty; y < ty1; y++)
                        for (var x = tx; x < tx1; x++)
                            Blend(x, y, paint((x + 0.5f) / u, (y + 0.5f) / u), opacity);
                    continue;
                }
                for (var y = ty; y < ty1; y++)
                {
                    var py = (y + 0.5f) / u;
                    for (var x = tx; x < tx1; x++)
                    {
                        var px = (x + 0.5f) / u;
                        var d = shape(px, py) * u;
                        var cover = Math.Clamp(0.5f - d / soft, 0f, 1f);
                        if (cover <= 0f) continue;
                        Blend(x, y, paint(px, py), cover * opacity);
                    }
                }
            }
    }

    public void Fill(Sdf shape, Color color, float soft = 0f, float opacity = 1f) => Fill(shape, Solid(color), soft, opacity);

    /// <summary>The shape with a darker rim of <paramref name="width"/> pixels around it.</summary>
    public void FillOutlined(Sdf shape, Paint paint, Color outline, float width)
    {
        Fill(Grow(shape, width), outline);
        Fill(shape, paint);
    }

    /// <summary>A soft shadow of the shape, moved by (dx, dy).</summary>
    public void Shadow(Sdf shape, float dx, float dy, float blur, float opacity = 0.35f)
        => Fill(Move(Grow(shape, blur * 0.3f), dx, dy), Color.Black, blur, opacity);

    /// <summary>A gloss: white light on the upper part of the shape, fading downward.</summary>
    public void Gloss(Sdf shape, float top, float bottom, float strength = 0.35f)
        => Fill(Intersect(shape, (x, y) => y - bottom), (x, y) => Color.White.WithAlpha(strength * Math.Clamp(1f - (y - top) / MathF.Max(1f, bottom - top), 0f, 1f)));

    /// <summary>Lays a picture into a rectangle, bilinear-filtered (a rendered model inside a frame).</summary>
    public void DrawImage(Texture2D image, float rx, float ry, float rw, float rh, float opacity = 1f, Color? tint = null)
    {
        rx *= Units; ry *= Units; rw *= Units; rh *= Units;
        var t = tint ?? Color.White;
        var x0 = Math.Max(0, (int)MathF.Floor(rx)); var y0 = Math.Max(0, (int)MathF.Floor(ry));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(rx + rw)); var y1 = Math.Min(Height, (int)MathF.Ceiling(ry + rh));
        var src = image.Pixels;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var u = (x + 0.5f - rx) / rw * image.Width - 0.5f;
                var v = (y + 0.5f - ry) / rh * image.Height - 0.5f;
                if (u < -0.5f || v < -0.5f || u > image.Width - 0.5f || v > image.Height - 0.5f) continue;
                var iu = (int)MathF.Floor(u); var iv = (int)MathF.Floor(v);
                var fu = u - iu; var fv = v - iv;
                float r = 0, g = 0, b = 0, a = 0;
                for (var k = 0; k < 4; k++)
                {
                    var sx = Math.Clamp(iu + (k & 1), 0, image.Width - 1);
                    var sy = Math.Clamp(iv + (k >> 1), 0, image.Height - 1);
                    var w = ((k & 1) == 1 ? fu : 1 - fu) * ((k >> 1) == 1 ? fv : 1 - fv);
                    var i = (sy * image.Width + sx) * 4;
                    var sa = src[i + 3] / 255f * w;
                    // Texture pixels are straight alpha; weight colours by alpha so edges do not darken.
                    r += src[i] / 255f * sa; g += src[i + 1] / 255f * sa; b += src[i + 2] / 255f * sa; a += sa;
                }
                if (a <= 0f) continue;
                BlendPremultiplied(x, y, r * t.R * opacity, g * t.G * opacity, b * t.B * opacity, a * t.A * opacity);
            }
    }

    void Blend(int x, int y, Color c, float cover)
    {
        var a = c.A * cover;
        if (a <= 0f) return;
        BlendPremultiplied(x, y, c.R * a, c.G * a, c.B * a, a);
    }

    void BlendPremultiplied(int x, int y, float r, float g, float b, float a)
    {
        var i = (y * Width + x) * 4;
        var k = 1f - a;
        _px[i] = r + _px[i] * k;
        _px[i + 1] = g + _px[i + 1] * k;
        _px[i + 2] = b + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    /// <summary>The pixels so far as a straight-alpha texture.</summary>
    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(Width, Height) { Name = name };
        var dst = tex.Pixels;
        for (var i = 0; i < _px.Length; i += 4)
        {
            var a = Math.Clamp(_px[i + 3], 0f, 1f);
            if (a <= 0f) continue;
            dst[i] = To8(_px[i] / a);
            dst[i + 1] = To8(_px[i + 1] / a);
            dst[i + 2] = To8(_px[i + 2] / a);
            dst[i + 3] = To8(a);
        }
        tex.Apply();
        return tex;
    }

    static byte To8(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    // ---- paints ----

    public static Paint Solid(Color c) => (_, _) => c;

    /// <summary>From <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1)
        => (_, y) => Color.Lerp(top, bottom, (y - y0) / MathF.Max(1e-3f, y1 - y0));

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at radius r.</summary>
    public static Paint Radial(Color inner, Color outer, float cx, float cy, float r)
        => (x, y) => Color.Lerp(inner, outer, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / MathF.Max(1e-3f, r));

    // ---- shapes ----

    public static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>An ellipse (distance approximated by the gradient; exact enough for anti-aliasing).</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        var nx = (x - cx) / rx; var ny = (y - cy) / ry;
        var k = MathF.Sqrt(nx * nx + ny * ny);
        if (k < 1e-5f) return -MathF.Min(rx, ry);
        var gx = nx / rx; var gy = ny / ry;
        return (k - 1f) * k / MathF.Sqrt(gx * gx + gy * gy);
    };

    /// <summary>A box of half sizes (hw, hh) with corners rounded by r.</summary>
    public static Sdf RoundRect(float cx, float cy, float hw, float hh, float r) => (x, y) =>
    {
        var qx = MathF.Abs(x - cx) - hw + r; var qy = MathF.Abs(y - cy) - hh + r;
        var ox = MathF.Max(qx, 0); var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    /// <summary>A stroke from a to b, r thick on each side, with round ends.</summary>
    public static Sdf Segment(float ax, float ay, float bx, float by, float r) => (x, y) => SegDist(x, y, ax, ay, bx, by) - r;

    /// <summary>A round-jointed stroke through the points.</summary>
    public static Sdf Stroke(IReadOnlyList<(float x, float y)> pts, float r) => (x, y) =>
    {
        var d = float.MaxValue;
        for (var i = 0; i + 1 < pts.Count; i++) d = MathF.Min(d, SegDist(x, y, pts[i].x, pts[i].y, pts[i + 1].x, pts[i + 1].y));
        if (pts.Count == 1) d = MathF.Sqrt((x - pts[0].x) * (x - pts[0].x) + (y - pts[0].y) * (y - pts[0].y));
        return d - r;
    };

    static float SegDist(float x, float y, float ax, float ay, float bx, float by)
    {
        var pax = x - ax; var pay = y - ay; var bax = bx - ax; var bay = by - ay;
        var len = bax * bax + bay * bay;
        var h = len < 1e-6f ? 0f : Math.Clamp((pax * bax + pay * bay) / len, 0f, 1f);
        var dx = pax - bax * h; var dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>A closed polygon, its corners rounded by r (the outline grows by r).</summary>
    public static Sdf Polygon(IReadOnlyList<(float x, float y)> pts, float r = 0f)
    {
        var p = pts.ToArray();
        return (x, y) =>
        {
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                d = MathF.Min(d, SegDist(x, y, p[j].x, p[j].y, p[i].x, p[i].y));
                if ((p[i].y > y) != (p[j].y > y) && x < (p[j].x - p[i].x) * (y - p[i].y) / (p[j].y - p[i].y) + p[i].x) inside = !inside;
            }
            return (inside ? -d : d) - r;
        };
    }

    /// <summary>A star of n points between radii r0 (inner) and r1 (outer), one point straight up.</summary>
    public static Sdf Star(float cx, float cy, float r1, float r0, int n = 5, float round = 0f)
    {
        var pts = new List<(float, float)>();
        for (var i = 0; i < n * 2; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / n;
            var r = (i % 2 == 0 ? r1 : r0) - round;
            pts.Add((cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        return Polygon(pts, round);
    }

    /// <summary>Points on a circular arc from angle a0 to a1 (degrees, 0 = right, 90 = down).</summary>
    public static List<(float x, float y)> Arc(float cx, float cy, float rx, float ry, float a0, float a1, int steps = 24)
    {
        var list = new List<(float, float)>();
        for (var i = 0; i <= steps; i++)
        {
            var a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
            list.Add((cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry));
        }
        return list;
    }

    public static Sdf Union(params Sdf[] shapes) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    public static Sdf Subtract(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    public static Sdf Grow(Sdf s, float by) => (x, y) => s(x, y) - by;
    public static Sdf Ring(Sdf s, float half) => (x, y) => MathF.Abs(s(x, y)) - half;
    public static Sdf Move(Sdf s, float dx, float dy) => (x, y) => s(x - dx, y - dy);

    /// <summary>The shape turned by <paramref name="degrees"/> about (cx, cy).</summary>
    public static Sdf Rotate(Sdf s, float cx, float cy, float degrees)
    {
        var a = -degrees * MathF.PI / 180f;
        var c = MathF.Cos(a); var sn = MathF.Sin(a);
        return (x, y) =>
        {
            var dx = x - cx; var dy = y - cy;
            return s(cx + dx * c - dy * sn, cy + dx * sn + dy * c);
        };
    }

    /// <summary>The shape scaled about (cx, cy); distances scale with it.</summary>
    public static Sdf Scale(Sdf s, float cx, float cy, float k) => (x, y) => s(cx + (x - cx) / k, cy + (y - cy) / k) * k;
}
