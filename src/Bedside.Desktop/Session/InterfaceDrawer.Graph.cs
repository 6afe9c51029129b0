/*
 * Draws a line graph for the interface drawer, whose Draw calls in here once it has set the clip
 * and the screen height that Flip reads. Every position takes the same path, from normalised point
 * through MapNormalized to Flip, so the graph follows its item's placement. The order of the calls
 * makes the layers: grid, axes, fill, then the line on top.
 */
using System.Numerics;
using Bedside.Engine.UI;
using Raylib_cs;

namespace Bedside.Desktop.Session;

internal sealed partial class InterfaceDrawer
{
    // The axes along the left and bottom edges, faint grid lines between, a soft fill under the
    // line and the line itself with round joints. Values map through the graph's own normalised points.
    private void DrawGraph(in UIDrawItem item, LineGraph graph)
    {
        var color = item.Color.ToRaylib();
        var axis = graph.AxisColor.ToRaylib(item.AlphaFactor);
        var scale = item.Scale.Y;
        var axisWidth = MathF.Max(1.5f, 3f * scale);
        var grid = axis with { A = (byte)(axis.A / 4) };
        for (var i = 1; i <= graph.GridLines; i++)
        {
            // Dividing by one more than the count keeps the lines off both edges: three grid lines
            // fall at 0.25, 0.5 and 0.75.
            var y = i / (float)(graph.GridLines + 1);
            Raylib.DrawLineEx(Flip(item.MapNormalized(new Vector2(0f, y))), Flip(item.MapNormalized(new Vector2(1f, y))), MathF.Max(1f, axisWidth * 0.5f), grid);
        }
        var origin = Flip(item.MapNormalized(Vector2.Zero));
        Raylib.DrawLineEx(origin, Flip(item.MapNormalized(Vector2.UnitY)), axisWidth, axis);
        Raylib.DrawLineEx(origin, Flip(item.MapNormalized(Vector2.UnitX)), axisWidth, axis);

        var count = graph.Count;
        // The axes are already drawn, so a graph with no points still shows its frame.
        if (count == 0 || color.A == 0)
            return;
        var thickness = MathF.Max(1.5f, graph.Thickness * scale);
        if (count == 1)
        {
            // A single point has no segment, so it becomes a dot with twice the radius of a joint.
            Raylib.DrawCircleV(Flip(item.MapNormalized(graph.PointAt(0))), thickness, color);
            return;
        }
        if (graph.FillBelow)
        {
            var fill = color with { A = (byte)(color.A * 0.18f) };
            for (var i = 1; i < count; i++)
            {
                var a = graph.PointAt(i - 1);
                var b = graph.PointAt(i);
                // Dropping y to 0 puts the strip's feet on the bottom axis; the two triangles
                // share the diagonal from a1 to b0.
                var a0 = Flip(item.MapNormalized(a with { Y = 0f }));
                var b0 = Flip(item.MapNormalized(b with { Y = 0f }));
                var a1 = Flip(item.MapNormalized(a));
                var b1 = Flip(item.MapNormalized(b));
                // Counter-clockwise on screen, as Raylib wants its triangles.
                Raylib.DrawTriangle(a1, a0, b0, fill);
                Raylib.DrawTriangle(a1, b0, b1, fill);
            }
        }
        var previous = Flip(item.MapNormalized(graph.PointAt(0)));
        Raylib.DrawCircleV(previous, thickness * 0.5f, color);
        for (var i = 1; i < count; i++)
        {
            var point = Flip(item.MapNormalized(graph.PointAt(i)));
            Raylib.DrawLineEx(previous, point, thickness, color);
            Raylib.DrawCircleV(point, thickness * 0.5f, color);
            previous = point;
        }
    }

    private Vector2 Flip(Vector2 p) => new(p.X, height - p.Y);
}
