using Bedside.Desktop.Assets;
using Bedside.Facilities;

namespace Bedside.Desktop.Tests;

/// <summary>
/// Every treatment's icon must be told from every other one without colour: the silhouettes differ,
/// and seen through a simulation of red-green colour blindness (deuteranopia, protanopia) the
/// pictures on the popups' white still differ clearly.
/// </summary>
public class ColourBlindIconTests
{
    // Machado, Oliveira and Fernandes (2009), severity 1, for linear RGB.
    private static readonly float[] Deuteranopia =
    [
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f,
    ];

    private static readonly float[] Protanopia =
    [
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f,
    ];

    /// <summary>Highest share of overlap between two silhouettes (intersection over union) that still counts as a different shape.</summary>
    private const float MaxSilhouetteOverlap = 0.8f;

    /// <summary>Lowest mean colour distance (0..1 per channel, over the pixels either icon covers) that counts as clearly different.</summary>
    private const float MinSimulatedDifference = 0.15f;

    public static TheoryData<string> Simulations => new() { nameof(Deuteranopia), nameof(Protanopia) };

    [Theory]
    [MemberData(nameof(Simulations))]
    public void EveryPairOfTreatmentIconsDiffersInShapeAndThroughTheSimulation(string simulation)
    {
        var matrix = simulation == nameof(Deuteranopia) ? Deuteranopia : Protanopia;
        var names = TreatmentIcons();
        Assert.True(names.Count >= 2, "the content names fewer than two treatment icons");
        var pictures = names.ToDictionary(n => n, Render);
        for (var i = 0; i < names.Count; i++)
        {
            for (var j = i + 1; j < names.Count; j++)
            {
                var (a, b) = (pictures[names[i]], pictures[names[j]]);
                var overlap = SilhouetteOverlap(a, b);
                Assert.True(overlap < MaxSilhouetteOverlap, $"{names[i]} and {names[j]} share {overlap:P0} of their silhouettes");
                var difference = SimulatedDifference(a, b, matrix);
                Assert.True(difference >= MinSimulatedDifference, $"{names[i]} and {names[j]} differ by only {difference:F3} under {simulation}");
            }
        }
    }

    [Fact]
    public void TheSimulationTakesRedAndGreenTowardsTheSameColour()
    {
        // The check itself: pure red and pure green are far apart for normal sight and close under both simulations.
        var red = new byte[] { 220, 40, 40, 255 };
        var green = new byte[] { 40, 160, 40, 255 };
        var normal = SimulatedDifference(red, green, [1, 0, 0, 0, 1, 0, 0, 0, 1]);
        Assert.True(SimulatedDifference(red, green, Deuteranopia) < normal / 3);
        Assert.True(SimulatedDifference(red, green, Protanopia) < normal / 2);
    }

    private static List<string> TreatmentIcons()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Bedside.slnx")))
            root = root.Parent!;
        var content = Bedside.Content.ContentLoader.LoadDirectory(Path.Combine(root.FullName, "content"));
        return [.. content.All<TreatmentItemInfo>().Select(t => t.Icon?.name ?? "").Where(n => n.Length > 0).Distinct().Order(StringComparer.Ordinal)];
    }

    // Straight RGBA bytes of the icon drawn on its canvas.
    private static byte[] Render(string name)
    {
        var draw = IconArt.All.Single(i => i.Name == name).Draw;
        var canvas = new IconCanvas(IconArt.Size, IconArt.Size);
        draw(canvas);
        var bytes = new byte[IconArt.Size * IconArt.Size * 4];
        canvas.CopyTo(bytes, IconArt.Size, 0, 0);
        return bytes;
    }

    private static float SilhouetteOverlap(byte[] a, byte[] b)
    {
        int both = 0, either = 0;
        for (var i = 3; i < a.Length; i += 4)
        {
            var inA = a[i] > 127;
            var inB = b[i] > 127;
            if (inA && inB)
                both++;
            if (inA || inB)
                either++;
        }
        return either == 0 ? 1f : both / (float)either;
    }

    // The mean distance of the two pictures, composited on white and seen through the simulation,
    // over the pixels that either picture covers.
    private static float SimulatedDifference(byte[] a, byte[] b, float[] matrix)
    {
        double sum = 0;
        var counted = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            if (a[i + 3] < 16 && b[i + 3] < 16)
                continue;
            var pa = Seen(a, i, matrix);
            var pb = Seen(b, i, matrix);
            sum += (MathF.Abs(pa.R - pb.R) + MathF.Abs(pa.G - pb.G) + MathF.Abs(pa.B - pb.B)) / 3f;
            counted++;
        }
        return counted == 0 ? 0f : (float)(sum / counted);
    }

    private static (float R, float G, float B) Seen(byte[] p, int i, float[] m)
    {
        var alpha = p[i + 3] / 255f;
        var r = Linear((p[i] / 255f * alpha) + 1 - alpha);
        var g = Linear((p[i + 1] / 255f * alpha) + 1 - alpha);
        var b = Linear((p[i + 2] / 255f * alpha) + 1 - alpha);
        return (
            Gamma((m[0] * r) + (m[1] * g) + (m[2] * b)),
            Gamma((m[3] * r) + (m[4] * g) + (m[5] * b)),
            Gamma((m[6] * r) + (m[7] * g) + (m[8] * b)));
    }

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Gamma(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;
    }
}
