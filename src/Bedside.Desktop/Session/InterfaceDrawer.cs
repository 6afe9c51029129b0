/*
 * Paints the interface in one pass per frame. Draw refills the shared item list, stores the screen
 * height, switches the scissor rectangle as clips change, and sends each item to the image, label
 * or graph routine. Those routines turn the model's y into window y with the stored height, so
 * they give right positions only when called from Draw. An image without a sprite is drawn as a
 * plain shape, while one whose sprite name the registry does not know draws nothing.
 */
using System.Numerics;
using Bedside.Desktop.Assets;
using Bedside.Desktop.Interface;
using Bedside.Engine;
using Bedside.Engine.UI;
using Raylib_cs;
using Image = Bedside.Engine.UI.Image;
using Rect = Bedside.Engine.UI.Rect;
using Sprite = Bedside.Desktop.Assets.Sprite;

namespace Bedside.Desktop.Session;

/// <summary>
/// Draws the engine's interface model: every visible graphic in the order the interface system
/// gives (back to front), images with their sprites, tint, slicing and fills, labels segment by
/// segment, each clipped by its mask. The model's y grows upwards; the window's grows down.
/// </summary>
internal sealed partial class InterfaceDrawer(UiPainter painter, SpriteRegistry sprites)
{
    /// <summary>
    /// Kept between frames so its storage is reused; it holds the last frame's items until the next
    /// Draw.
    /// </summary>
    private readonly List<UIDrawItem> items = new(256);
    private int height;

    /// <summary>Items drawn in the last frame.</summary>
    public int ItemCount => items.Count;

    public void Draw(World world, int screenHeight)
    {
        // Cleared before the early return, so a world without an interface system reports an
        // ItemCount of 0.
        items.Clear();
        var ui = world.FindSystem<UISystem>();
        if (ui is null)
            return;
        ui.CollectDrawables(items);
        height = screenHeight;
        var clipping = false;
        Rect clip = default;
        for (var n = 0; n < items.Count; n++)
        {
            var item = items[n];
            // The scissor changes only when this item's clip differs from the previous one's, so
            // neighbours under the same mask share one. ClipRect is compared only while HasClip is
            // true.
            if (item.HasClip != clipping || (item.HasClip && item.ClipRect != clip))
            {
                if (clipping)
                    Raylib.EndScissorMode();
                clipping = item.HasClip;
                clip = item.ClipRect;
                if (clipping)
                {
                    var r = ToScreen(clip);
                    Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                }
            }
            if (item.Image is { } image)
                DrawImage(item, image);
            else if (item.Label is { } label)
                DrawLabel(item, label);
            else if (item.Graphic is LineGraph graph)
                DrawGraph(item, graph);
        }
        // The last item may leave a scissor open, which would cut off whatever is drawn after the
        // interface.
        if (clipping)
            Raylib.EndScissorMode();
    }

    /// <summary>
    /// The rectangle's highest y becomes its top edge: with a height of 960, a rectangle from y 100
    /// to 300 starts at 660 and stays 200 tall.
    /// </summary>
    private Rectangle ToScreen(Rect r) => new(r.XMin, height - r.YMax, r.Width, r.Height);

    // The part of the item's rectangle given in normalised coordinates (0,0 bottom left), on screen.
    private Rectangle Part(in UIDrawItem item, Rect normalized)
    {
        var a = item.MapNormalized(new Vector2(normalized.XMin, normalized.YMin));
        var b = item.MapNormalized(new Vector2(normalized.XMax, normalized.YMax));
        // Sorting the mapped corners keeps the width and height from going negative when the
        // mapping swaps them.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rectangle(min.X, height - max.Y, max.X - min.X, max.Y - min.Y);
    }

    private void DrawImage(in UIDrawItem item, Image image)
    {
        var color = item.Color.ToRaylib();
        if (color.A == 0)
            return;
        var content = image.GetContentArea(item.Size);
        var rotation = item.Rotation;
        Sprite sprite = default;
        if (image.Sprite is { } engineSprite)
        {
            if (!sprites.TryGet(engineSprite.name, out sprite))
            {
                // Logs once per missing name, then draws nothing for it.
                sprites.Get(engineSprite.name);
                return;
            }
        }
        var rect = Part(item, content);

        // Part yields an upright rectangle, so a turned image is drawn around its centre from its
        // unrotated size. The angle is negated because flipping y reverses the direction of
        // turning. Slicing and rounded corners are applied only to images that skip this branch.
        if (MathF.Abs(rotation) > 0.01f && image.Type != ImageType.Filled)
        {
            var centre = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
            var size = item.Size * new Vector2(content.Width, content.Height);
            if (sprite.IsValid)
                UiPainter.Image(sprite, centre, size, -rotation, color);
            else
                Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, size.X, size.Y), size / 2, -rotation, color);
            return;
        }

        if (!sprite.IsValid)
        {
            DrawPlain(item, image, rect, color);
            return;
        }
        switch (image.Type)
        {
            // A sliced image whose sprite has no border matches no case and is stretched whole by
            // the default one.
            case ImageType.Sliced when image.Sprite is { } s && s.Border != Vector4.Zero:
            {
                // Border is left, bottom, right, top in the sprite's own units.
                var toAtlas = s.Width > 0 ? sprite.Source.Width / s.Width : 1f;
                // Reordered to left, top, right, bottom for the painter.
                var border = new Vector4(s.Border.X, s.Border.W, s.Border.Z, s.Border.Y);
                // The border is passed in two units, atlas pixels to cut and screen pixels to
                // cover. For a 64 wide sprite stored 128 wide, a border of 10 cuts 20 atlas
                // pixels; at an item scale of 1.5 it covers 15 on screen.
                UiPainter.NineSlice(sprite, rect, color, border * toAtlas, border * item.Scale.Y);
                break;
            }
            case ImageType.Filled when image.FillMethod == FillMethod.Radial360:
            {
                image.GetRadialFill(out var start, out var sweep);
                // Counter-clockwise with y up becomes clockwise with y down.
                UiPainter.RadialFill(sprite.Texture, sprite.Source, rect, color, -start, -sweep);
                break;
            }
            case ImageType.Filled:
            {
                var fill = image.GetFillArea();
                var src = sprite.Source;
                // Source rows run downwards, so the part starts at 1 - YMax: a fill from 0 to 0.3
                // on a source 100 high starts at row 70 and takes 30.
                var part = new Rectangle(
                    src.X + (fill.XMin * src.Width),
                    src.Y + ((1 - fill.YMax) * src.Height),
                    fill.Width * src.Width,
                    fill.Height * src.Height);
                // The same fractions are taken of the content area, so the picture is cropped, not
                // squeezed. These stay y up because Part does the flip.
                var dest = Part(item, new Rect(
                    content.XMin + (fill.XMin * content.Width),
                    content.YMin + (fill.YMin * content.Height),
                    fill.Width * content.Width,
                    fill.Height * content.Height));
                if (dest.Width > 0 && dest.Height > 0)
                    Raylib.DrawTexturePro(sprite.Texture, part, dest, Vector2.Zero, 0, color);
                break;
            }
            default:
                UiPainter.Image(sprite, rect, color);
                break;
        }
    }

    // A rectangle without a sprite: rounded when the image asks for it, filled like a sprite would be.
    private void DrawPlain(in UIDrawItem item, Image image, Rectangle rect, Color color)
    {
        var radius = image.CornerRadius * item.Scale.Y;
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            image.GetRadialFill(out var start, out var sweep);
            // Raylib's default texture is a single white pixel, so the tint alone colours the
            // sweep.
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1 };
            UiPainter.RadialFill(white, new Rectangle(0, 0, 1, 1), rect, color, -start, -sweep);
            return;
        }
        if (image.Type == ImageType.Filled)
        {
            var fill = image.GetFillArea();
            // This rectangle is already in window coordinates, so the top edge moves down by the
            // unfilled share: a fill from 0 to 0.25 of a 200 tall rectangle starts 150 lower and
            // is 50 tall. The corner radius then applies to the cut rectangle.
            rect = new Rectangle(rect.X + (fill.XMin * rect.Width), rect.Y + ((1 - fill.YMax) * rect.Height), fill.Width * rect.Width, fill.Height * rect.Height);
        }
        UiPainter.Panel(rect, radius, color);
    }

    private void DrawLabel(in UIDrawItem item, Label label)
    {
        var segments = label.Segments;
        if (segments.Count == 0)
            return;
        var runs = label.Runs;
        var text = label.PlainText;
        var scale = item.Scale.Y;
        var size = label.ResolvedFontSize * scale;
        if (size < 1)
            return;
        // Letters are centred in their line box, as the measurer reported it.
        var lift = ((label.ResolvedLineHeight * scale) - (size * FontMeasurer.LineFactor)) / 2;
        // Half of what the line box adds to the letters: at size 20 the box is 24 and the inset 2.
        // A resolved line height of 30 adds a lift of 3, which makes 5 above and below.
        var inset = size * (FontMeasurer.LineFactor - 1) / 2;
        // With the outline off the default colour has zero alpha, which the checks below read as
        // no outline.
        var outline = label.Outline ? label.OutlineColor.ToRaylib(item.AlphaFactor) : default;
        var outlineWidth = label.OutlineWidth * scale;
        var fonts = painter.Fonts;
        // Indexed, not enumerated: the list is an interface, and its enumerator would be boxed.
        for (var k = 0; k < segments.Count; k++)
        {
            var segment = segments[k];
            if (segment.Length == 0)
                continue;
            var run = runs[segment.Run];
            var color = item.RunColor(run).ToRaylib();
            // Letters with no colour (a panel faded out, or not yet in) cost the rasteriser as much as any.
            if (color.A == 0 && outline.A == 0)
                continue;
            var top = item.MapFromTopLeft(segment.X, segment.Y);
            var at = new Vector2(MathF.Round(top.X), MathF.Round(height - top.Y + inset + lift));
            var span = text.AsSpan(segment.Start, segment.Length);
            var font = run.Bold ? fonts.Bold : fonts.Regular;
            var spacing = fonts.Spacing(font, size);
            if (outline.A > 0 && outlineWidth > 0)
            {
                for (var i = 0; i < 8; i++)
                {
                    // Eight copies, 45 degrees apart, surround the letters; the coloured text
                    // drawn afterwards covers their middle.
                    var (sin, cos) = MathF.SinCos(i * MathF.PI / 4);
                    FontSet.Draw(font, span, at + new Vector2(cos * outlineWidth, sin * outlineWidth), size, spacing, outline);
                }
            }
            if (color.A > 0)
                FontSet.Draw(font, span, at, size, spacing, color);
        }
    }
}
