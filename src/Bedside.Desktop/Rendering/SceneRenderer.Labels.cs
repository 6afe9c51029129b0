using System.Numerics;
using Bedside.Desktop.Interface;
using Raylib_cs;

namespace Bedside.Desktop.Rendering;

/// <summary>Text in the scene: labels projected over it, and flat labels drawn in it with depth.</summary>
public sealed partial class SceneRenderer
{
    private Label[] labels = new Label[64];
    private int labelCount;
    private FlatLabel[] flatLabels = new FlatLabel[16];
    private int flatCount;

    /// <summary>Text over the scene at a world point; its height is <paramref name="worldSize"/> world units at that point.</summary>
    public void DrawLabel(string text, Vector3 position, float worldSize, Color color, Color outline = default)
    {
        if (labelCount == labels.Length)
            Array.Resize(ref labels, labels.Length * 2);
        labels[labelCount++] = new Label(text, position, worldSize, color, outline);
    }

    /// <summary>
    /// Text lying in the x-y plane of <paramref name="world"/> (letters <paramref name="worldSize"/>
    /// high before the matrix's scale, centred on its origin, read from the −z side), hidden by
    /// what stands in front of it.
    /// </summary>
    public void DrawFlatLabel(string text, in Matrix4x4 world, float worldSize, Color color, Color outline = default)
    {
        if (flatCount == flatLabels.Length)
            Array.Resize(ref flatLabels, flatLabels.Length * 2);
        flatLabels[flatCount++] = new FlatLabel(text, world, worldSize, color, outline);
    }

    private void DrawLabels()
    {
        if (painter is null)
        {
            labelCount = 0;
            return;
        }
        var visible = 0;
        for (var i = 0; i < labelCount; i++)
        {
            ref var label = ref labels[i];
            if (!WorldToScreen(label.Position, out label.Screen, out label.Depth))
                continue;
            labels[visible++] = label;
        }
        SortFarFirst(labels, visible);
        for (var i = 0; i < visible; i++)
        {
            ref readonly var label = ref labels[i];
            var size = label.WorldSize * PixelsPerUnit(label.Depth);
            if (size < 4)
                continue;
            if (label.Outline.A > 0)
                painter.OutlinedText(label.Text, label.Screen, size, label.Color, label.Outline);
            else
                painter.Text(label.Text, label.Screen - new Vector2(0, size / 2), size, label.Color, TextAlign.Center);
        }
        Array.Clear(labels, 0, labelCount);
        labelCount = 0;
    }

    // Letters drawn in the 3D pass through the current matrix: the font's pixel space (y down)
    // scaled to the label's size, centred, and carried into the world.
    private void DrawFlatLabels()
    {
        if (flatCount == 0)
            return;
        if (painter is null)
        {
            flatCount = 0;
            return;
        }
        Rlgl.DisableDepthMask();
        var fonts = painter.Fonts;
        for (var i = 0; i < flatCount; i++)
        {
            ref readonly var label = ref flatLabels[i];
            var font = fonts.Bold;
            var size = (float)FontSet.AtlasSize;
            var spacing = fonts.Spacing(font, size);
            var measured = FontSet.Measure(font, label.Text, size, spacing);
            var k = label.WorldSize / size;
            var toWorld = Matrix4x4.CreateTranslation(-measured.X / 2, -measured.Y / 2, 0) * Matrix4x4.CreateScale(k, -k, k) * label.World;
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(toWorld));
            if (label.Outline.A > 0)
            {
                var o = size / 14f;
                for (var j = 0; j < 8; j++)
                {
                    var (sin, cos) = MathF.SinCos(j * MathF.PI / 4);
                    FontSet.Draw(font, label.Text, new Vector2(cos * o, sin * o), size, spacing, label.Outline);
                }
            }
            FontSet.Draw(font, label.Text, Vector2.Zero, size, spacing, label.Color);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
        Rlgl.EnableDepthMask();
        Array.Clear(flatLabels, 0, flatCount);
        flatCount = 0;
    }

    // Far labels first, so near ones are drawn over them. An insertion sort: the framework's
    // sorts wrap a comparer in a delegate, which would allocate every frame.
    private static void SortFarFirst(Label[] items, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].Depth < item.Depth)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private readonly struct FlatLabel(string text, Matrix4x4 world, float worldSize, Color color, Color outline)
    {
        public readonly string Text = text;
        public readonly Matrix4x4 World = world;
        public readonly float WorldSize = worldSize;
        public readonly Color Color = color;
        public readonly Color Outline = outline;
    }

    private struct Label(string text, Vector3 position, float worldSize, Color color, Color outline)
    {
        public string Text = text;
        public Vector3 Position = position;
        public float WorldSize = worldSize;
        public Color Color = color;
        public Color Outline = outline;
        public Vector2 Screen;
        public float Depth;
    }
}
