using System.Numerics;
using Bedside.Desktop.Assets;
using Raylib_cs;

namespace Bedside.Desktop.Interface;

/// <summary>
/// Draws pieces of the screen-space interface: rounded panels, sprites (stretched, cut in nine,
/// or filled around their centre) and text. Coordinates are window pixels, y down.
/// </summary>
public sealed class UiPainter(FontSet fonts)
{
    public FontSet Fonts { get; } = fonts;

    /// <summary>A rounded rectangle; <paramref name="radius"/> is in pixels.</summary>
    public static void Panel(Rectangle rect, float radius, Color fill)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        var shorter = MathF.Min(rect.Width, rect.Height);
        var roundness = Math.Clamp(2 * radius / shorter, 0, 1);
        if (roundness <= 0)
            Raylib.DrawRectangleRec(rect, fill);
        else
            Raylib.DrawRectangleRounded(rect, roundness, Segments(radius), fill);
    }

    /// <summary>A sprite stretched over a rectangle.</summary>
    public static void Image(in Sprite sprite, Rectangle rect, Color tint)
    {
        if (!sprite.IsValid)
            return;
        Raylib.DrawTexturePro(sprite.Texture, sprite.Source, rect, Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// A sprite cut in nine: the corners keep their size (<paramref name="border"/> in source
    /// pixels, drawn <paramref name="borderPixels"/> wide: left, top, right, bottom), the edges
    /// stretch one way and the middle both ways.
    /// </summary>
    public static void NineSlice(in Sprite sprite, Rectangle rect, Color tint, Vector4 border, Vector4 borderPixels)
    {
        if (!sprite.IsValid)
            return;
        var src = sprite.Source;
        // Corners never overlap, however small the rectangle.
        var fitX = MathF.Min(1, rect.Width / MathF.Max(1e-3f, borderPixels.X + borderPixels.Z));
        var fitY = MathF.Min(1, rect.Height / MathF.Max(1e-3f, borderPixels.Y + borderPixels.W));
        borderPixels *= new Vector4(fitX, fitY, fitX, fitY);
        Span<float> sx = [src.X, src.X + border.X, src.X + src.Width - border.Z, src.X + src.Width];
        Span<float> sy = [src.Y, src.Y + border.Y, src.Y + src.Height - border.W, src.Y + src.Height];
        Span<float> dx = [rect.X, rect.X + borderPixels.X, rect.X + rect.Width - borderPixels.Z, rect.X + rect.Width];
        Span<float> dy = [rect.Y, rect.Y + borderPixels.Y, rect.Y + rect.Height - borderPixels.W, rect.Y + rect.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var s = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var d = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (s.Width <= 0 || s.Height <= 0 || d.Width <= 0 || d.Height <= 0)
                    continue;
                Raylib.DrawTexturePro(sprite.Texture, s, d, Vector2.Zero, 0, tint);
            }
        }
    }

    /// <summary>A sprite turned about its centre by degrees clockwise.</summary>
    public static void Image(in Sprite sprite, Vector2 centre, Vector2 size, float degrees, Color tint)
    {
        if (!sprite.IsValid)
            return;
        Raylib.DrawTexturePro(sprite.Texture, sprite.Source, new Rectangle(centre.X, centre.Y, size.X, size.Y), size / 2, degrees, tint);
    }

    /// <summary>Text in the bold face anchored at a point; <paramref name="align"/> picks which edge the point is.</summary>
    public void Text(ReadOnlySpan<char> text, Vector2 anchor, float size, Color color, TextAlign align = TextAlign.Left, bool bold = true)
    {
        var font = bold ? Fonts.Bold : Fonts.Regular;
        var spacing = Fonts.Spacing(font, size);
        var position = anchor;
        if (align != TextAlign.Left)
        {
            var width = FontSet.Measure(font, text, size, spacing).X;
            position.X -= align == TextAlign.Center ? width / 2 : width;
        }
        FontSet.Draw(font, text, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), size, spacing, color);
    }

    /// <summary>Text with a soft dark outline, for numbers floating over the scene.</summary>
    public void OutlinedText(ReadOnlySpan<char> text, Vector2 centre, float size, Color color, Color outline)
    {
        var font = Fonts.Bold;
        var spacing = Fonts.Spacing(font, size);
        var measured = FontSet.Measure(font, text, size, spacing);
        var p = new Vector2(MathF.Round(centre.X - (measured.X / 2)), MathF.Round(centre.Y - (measured.Y / 2)));
        var o = MathF.Max(1, size / 14f);
        for (var i = 0; i < 8; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 4);
            FontSet.Draw(font, text, p + new Vector2(cos * o, sin * o), size, spacing, outline);
        }
        FontSet.Draw(font, text, p, size, spacing, color);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 6, 24);

    /// <summary>
    /// A sector of a texture's rectangle around its centre, on a y-down surface: from
    /// <paramref name="startDegrees"/> (0 is +x, 90 is down) through <paramref name="sweepDegrees"/>
    /// (positive turns clockwise on screen). The sector is cut off by the rectangle's edges, so a
    /// full turn covers the whole image.
    /// </summary>
    public static void RadialFill(Texture2D texture, Rectangle source, Rectangle rect, Color tint, float startDegrees, float sweepDegrees)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || MathF.Abs(sweepDegrees) < 1e-3f)
            return;
        var centre = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        var half = new Vector2(rect.Width / 2, rect.Height / 2);
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 3));
        var sweep = sweepDegrees * MathF.PI / 180f;
        var start = startDegrees * MathF.PI / 180f;
        // Quads with a repeated corner: the 2D batch keeps a texture across quads, not across a
        // switch to triangles.
        Rlgl.CheckRenderBatchLimit(steps * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var previous = BorderPoint(centre, half, start);
        for (var i = 1; i <= steps; i++)
        {
            var next = BorderPoint(centre, half, start + (sweep * i / steps));
            // Screen-space counter-clockwise order, the front face for the 2D batch.
            var cross = ((previous.X - centre.X) * (next.Y - centre.Y)) - ((previous.Y - centre.Y) * (next.X - centre.X));
            var (a, b) = cross < 0 ? (previous, next) : (next, previous);
            Vertex(centre, rect, source, texture);
            Vertex(a, rect, source, texture);
            Vertex(b, rect, source, texture);
            Vertex(b, rect, source, texture);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 BorderPoint(Vector2 centre, Vector2 half, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var tx = MathF.Abs(cos) > 1e-6f ? half.X / MathF.Abs(cos) : float.MaxValue;
        var ty = MathF.Abs(sin) > 1e-6f ? half.Y / MathF.Abs(sin) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return centre + new Vector2(cos * t, sin * t);
    }

    private static void Vertex(Vector2 p, Rectangle rect, Rectangle src, Texture2D tex)
    {
        var u = (src.X + ((p.X - rect.X) / rect.Width * src.Width)) / tex.Width;
        var v = (src.Y + ((p.Y - rect.Y) / rect.Height * src.Height)) / tex.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
