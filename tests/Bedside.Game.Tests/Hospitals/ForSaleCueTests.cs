/*
 * Projects the cue, the price and the lock over each station for sale to screen rectangles, and
 * requires that the cue's rectangle overlaps neither of the others. Billboard turns a world-space
 * mark into a rectangle through the main camera, so the fixture must be alive while it runs, and
 * Overlaps compares two such rectangles. Price and lock are not compared with each other.
 */
using Bedside.Engine.Rendering;
using Bedside.Facilities;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>The marks over a station for sale in the Clinic stay apart on the screen.</summary>
public sealed class ForSaleCueTests
{
    [Fact]
    public void TheAffordableCueKeepsClearOfThePriceAndTheLock()
    {
        using var clinic = new ClinicFixture();
        clinic.DismissGreeting();
        clinic.Run(0.1f);
        var forSale = EngineObject.FindObjectsOfType<LockedStation>().Where(l => l.affordableIndicator is not null).ToList();
        // Without this check the loop would pass with nothing in it.
        Assert.NotEmpty(forSale);
        foreach (var locked in forSale)
        {
            var cue = locked.affordableIndicator!.GetComponent<SpriteRenderer>()!;
            var middle = cue.Transform.Parent!;
            var price = middle.Find("Price")!.GameObject.GetComponent<TextLabel>()!;
            // The label's width is estimated at 0.6 of its size per character: three characters at
            // size 1 count as 1.8 wide and 1 high.
            var priceRect = Billboard(price.WorldPosition, price.Text.Length * price.Size * 0.6f, price.Size);
            var lockSign = middle.Find("Lock")!.GameObject.GetComponent<SpriteRenderer>()!;
            // Its bob and the lock's move them up and down: the test holds at the ends of both.
            foreach (var (cueRise, lockRise) in new[] { (0f, 0f), (0.25f, 0f), (0f, 0.15f), (0.25f, 0.15f) })
            {
                var cueRect = Billboard(cue.Transform.Position + middle.Up * cueRise, cue.Size.X, cue.Size.Y);
                var lockRect = Billboard(lockSign.Transform.Position + middle.Up * lockRise, lockSign.Size.X, lockSign.Size.Y);
                Assert.False(Overlaps(cueRect, priceRect), $"the cue {cueRect} overlaps the price {priceRect}");
                Assert.False(Overlaps(cueRect, lockRect), $"the cue {cueRect} overlaps the lock {lockRect}");
            }
        }
    }

    private static (float XMin, float YMin, float XMax, float YMax) Billboard(Vector3 center, float width, float height)
    {
        // Offsets follow the camera's own axes, so the mark is measured as if facing it. Min and
        // Max then order the corners whichever way the screen axes run.
        var camera = Camera.Main!;
        var right = camera.Transform.Right * (width / 2f);
        var up = camera.Transform.Up * (height / 2f);
        var a = camera.WorldToScreenPoint(center - right - up);
        var b = camera.WorldToScreenPoint(center + right + up);
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Strict comparisons let rectangles touch: spans 0 to 10 and 10 to 20 do not overlap.
    /// </summary>
    private static bool Overlaps((float XMin, float YMin, float XMax, float YMax) a, (float XMin, float YMin, float XMax, float YMax) b)
        => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
