using System.Numerics;

namespace Bedside.Desktop.Assets;

/// <summary>A straight (not premultiplied) colour with components in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba FromHex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static readonly Rgba White = new(1, 1, 1);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>Mixes towards white (positive amount) or black (negative amount).</summary>
    public Rgba Shade(float amount) => amount >= 0
        ? new Rgba(R + ((1 - R) * amount), G + ((1 - G) * amount), B + ((1 - B) * amount), A)
        : new Rgba(R * (1 + amount), G * (1 + amount), B * (1 + amount), A);
}

/// <summary>
/// A 2D shape given by its signed distance in pixels (negative inside) and the box outside of
/// which it is certainly empty. Shapes combine with union, subtraction and intersection.
/// </summary>
public sealed class Shape(Func<Vector2, float> distance, Vector2 min, Vector2 max)
{
    public Func<Vector2, float> Distance { get; } = distance;

    public Vector2 Min { get; } = min;

    public Vector2 Max { get; } = max;

    public static Shape Circle(float cx, float cy, float r)
    {
        var c = new Vector2(cx, cy);
        return new Shape(p => Vector2.Distance(p, c) - r, c - new Vector2(r), c + new Vector2(r));
    }

    /// <summary>A rectangle centred on (cx, cy) with corner radius, turned by degrees clockwise.</summary>
    public static Shape RoundRect(float cx, float cy, float width, float height, float radius, float degrees = 0)
    {
        var c = new Vector2(cx, cy);
        var half = new Vector2(width / 2, height / 2);
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var (sin, cos) = MathF.SinCos(-degrees * MathF.PI / 180f);
        var reach = half.Length();
        return new Shape(p =>
        {
            var d = p - c;
            var local = new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
            var q = Vector2.Abs(local) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        }, c - new Vector2(reach), c + new Vector2(reach));
    }

    /// <summary>A stroke of round ends from a to b, radius r.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float r)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        var ab = b - a;
        var len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        return new Shape(p =>
        {
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
            return Vector2.Distance(p, a + (ab * t)) - r;
        }, Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r));
    }

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static Shape Polygon(params Vector2[] points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Shape(p =>
        {
            var d = Vector2.DistanceSquared(p, points[0]);
            var inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
            {
                var e = points[j] - points[i];
                var w = p - points[i];
                var t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0, 1);
                d = MathF.Min(d, (w - (e * t)).LengthSquared());
                var c1 = p.Y >= points[i].Y;
                var c2 = p.Y < points[j].Y;
                var c3 = (e.X * w.Y) > (e.Y * w.X);
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                    inside = !inside;
            }
            return (inside ? -1 : 1) * MathF.Sqrt(d);
        }, min, max);
    }

    public static Shape Polygon(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++)
            points[i] = new Vector2(xy[2 * i], xy[(2 * i) + 1]);
        return Polygon(points);
    }

    /// <summary>A ring of the given mid radius and full thickness.</summary>
    public static Shape Ring(float cx, float cy, float radius, float thickness)
    {
        var c = new Vector2(cx, cy);
        var outer = radius + (thickness / 2);
        return new Shape(p => MathF.Abs(Vector2.Distance(p, c) - radius) - (thickness / 2),
            c - new Vector2(outer), c + new Vector2(outer));
    }

    /// <summary>
    /// Part of a ring with round ends, from <paramref name="fromDegrees"/> to
    /// <paramref name="toDegrees"/> measured clockwise from the right (screen y points down).
    /// </summary>
    public static Shape Arc(float cx, float cy, float radius, float thickness, float fromDegrees, float toDegrees)
    {
        var c = new Vector2(cx, cy);
        var from = fromDegrees * MathF.PI / 180f;
        var span = (toDegrees - fromDegrees) * MathF.PI / 180f;
        var a = c + (new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius);
        var b = c + (new Vector2(MathF.Cos(from + span), MathF.Sin(from + span)) * radius);
        var half = thickness / 2;
        var outer = radius + half;
        return new Shape(p =>
        {
            var d = p - c;
            var angle = MathF.Atan2(d.Y, d.X) - from;
            angle -= MathF.Floor(angle / (2 * MathF.PI)) * 2 * MathF.PI;
            if (angle <= span)
                return MathF.Abs(d.Length() - radius) - half;
            return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - half;
        }, c - new Vector2(outer), c + new Vector2(outer));
    }

    public Shape Union(Shape other) =>
        new(p => MathF.Min(Distance(p), other.Distance(p)), Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

    public Shape Subtract(Shape other) => new(p => MathF.Max(Distance(p), -other.Distance(p)), Min, Max);

    public Shape Intersect(Shape other) => new(p => MathF.Max(Distance(p), other.Distance(p)), Min, Max);

    /// <summary>The shape grown outwards by <paramref name="amount"/> pixels (shrunk when negative).</summary>
    public Shape Grow(float amount) =>
        new(p => Distance(p) - amount, Min - new Vector2(amount), Max + new Vector2(amount));

    public Shape Translate(float dx, float dy)
    {
        var offset = new Vector2(dx, dy);
        return new Shape(p => Distance(p - offset), Min + offset, Max + offset);
    }
}

/// <summary>
/// A small RGBA canvas that composites anti-aliased shapes. Icons are drawn on it at start-up
/// and uploaded as textures, so the game ships no image files.
/// </summary>
public sealed class IconCanvas
{
    // Premultiplied colour, four floats a pixel.
    private readonly float[] pixels;

    public IconCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Composites the shape over the canvas in one colour.</summary>
    public void Fill(Shape shape, Rgba color) => Fill(shape, color, color);

    /// <summary>Composites the shape with a vertical gradient from top to bottom of its box.</summary>
    public void Fill(Shape shape, Rgba top, Rgba bottom)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(shape.Min.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(shape.Min.Y) - 1);
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(shape.Max.X) + 1);
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(shape.Max.Y) + 1);
        var spanY = MathF.Max(1, shape.Max.Y - shape.Min.Y);
        for (var y = y0; y <= y1; y++)
        {
            var t = Math.Clamp((y + 0.5f - shape.Min.Y) / spanY, 0, 1);
            var r = top.R + ((bottom.R - top.R) * t);
            var g = top.G + ((bottom.G - top.G) * t);
            var b = top.B + ((bottom.B - top.B) * t);
            var a = top.A + ((bottom.A - top.A) * t);
            for (var x = x0; x <= x1; x++)
            {
                var d = shape.Distance(new Vector2(x + 0.5f, y + 0.5f));
                var coverage = Math.Clamp(0.5f - d, 0, 1) * a;
                if (coverage <= 0)
                    continue;
                var i = ((y * Width) + x) * 4;
                var keep = 1 - coverage;
                pixels[i] = (r * coverage) + (pixels[i] * keep);
                pixels[i + 1] = (g * coverage) + (pixels[i + 1] * keep);
                pixels[i + 2] = (b * coverage) + (pixels[i + 2] * keep);
                pixels[i + 3] = coverage + (pixels[i + 3] * keep);
            }
        }
    }

    /// <summary>Draws the shape with an outline of <paramref name="width"/> pixels around it.</summary>
    public void FillOutlined(Shape shape, Rgba fill, Rgba outline, float width)
    {
        Fill(shape.Grow(width), outline);
        Fill(shape, fill);
    }

    /// <summary>Outlined with a gradient fill that is lighter at the top.</summary>
    public void FillOutlined(Shape shape, Rgba top, Rgba bottom, Rgba outline, float width)
    {
        Fill(shape.Grow(width), outline);
        Fill(shape, top, bottom);
    }

    /// <summary>Alpha at a pixel, for tests and trimming.</summary>
    public float AlphaAt(int x, int y) => pixels[(((y * Width) + x) * 4) + 3];

    /// <summary>Writes straight (not premultiplied) RGBA bytes into <paramref name="target"/> at a cell of a larger image.</summary>
    public void CopyTo(byte[] target, int targetWidth, int left, int top)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = ((y * Width) + x) * 4;
                var o = ((((top + y) * targetWidth) + left + x) * 4);
                var a = pixels[i + 3];
                if (a <= 0)
                {
                    target[o] = target[o + 1] = target[o + 2] = target[o + 3] = 0;
                    continue;
                }
                target[o] = ToByte(pixels[i] / a);
                target[o + 1] = ToByte(pixels[i + 1] / a);
                target[o + 2] = ToByte(pixels[i + 2] / a);
                target[o + 3] = ToByte(a);
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Gives fully transparent pixels the colour of their opaque neighbours, a few pixels deep,
    /// so that bilinear filtering at a shape's edge does not blend in black or white.
    /// </summary>
    public static void BleedEdges(byte[] rgba, int width, int height, int passes)
    {
        var filled = new bool[width * height];
        for (var i = 0; i < filled.Length; i++)
            filled[i] = rgba[(i * 4) + 3] > 0;
        var next = new List<int>();
        for (var pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var i = (y * width) + x;
                    if (filled[i])
                        continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= width || ny >= height)
                                continue;
                            var j = (ny * width) + nx;
                            if (!filled[j])
                                continue;
                            r += rgba[j * 4];
                            g += rgba[(j * 4) + 1];
                            b += rgba[(j * 4) + 2];
                            n++;
                        }
                    }
                    if (n == 0)
                        continue;
                    rgba[i * 4] = (byte)(r / n);
                    rgba[(i * 4) + 1] = (byte)(g / n);
                    rgba[(i * 4) + 2] = (byte)(b / n);
                    next.Add(i);
                }
            }
            foreach (var i in next)
                filled[i] = true;
        }
    }
}
