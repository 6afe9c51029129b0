/*
 * Checks how RectTransform, CanvasScaler and Screen turn anchors, pivots and offsets into screen
 * pixels. Most tests build a small interface through UiFixture, which has already run one frame by
 * the time they read rectangles or positions, and step again after a change that layout has to
 * pick up. The scaler test needs no world and calls ComputeScaleFactor directly. Expected numbers
 * are worked out by hand as canvas units times the scale factor, measured from the lower-left
 * corner of the screen. CanvasScaler.UserScale and Screen are static, so a value left behind can
 * reach other tests. AssertRect and AssertNear are shared with the panel tests.
 */
using System.Numerics;
using Bedside.Engine.UI;

namespace Bedside.Engine.Tests.UI;

public sealed class LayoutTests
{
    // A 540×960 screen with a 1080×1920 reference: scale 0.5, canvas centre at (270, 480).
    // The parent panel is 600×400 canvas units, centred, moved by (100, −200): screen rectangle (170, 280, 300, 200).
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 1f, 175f, 285f, 290f, 190f)] // stretched with a margin
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -10f, 100f, 50f, 1f, 175f, 450f, 50f, 25f)] // pinned to the top-left corner
    [InlineData(0.25f, 0f, 0.75f, 0f, 0.5f, 0f, 0f, 20f, 0f, 60f, 1f, 245f, 290f, 150f, 30f)] // a bottom strip over the middle half
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 2f, 30f, 190f, 580f, 380f)] // local scale 2 about the pivot
    public void AnchorsPivotAndSizeFollowTheFormulasOnAScaledCanvas(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY, float scale,
        float x, float y, float w, float h)
    {
        // The first row, traced: the child spans the 600×400 parent and loses 20 units each way,
        // leaving 580×380 units or 290×190 pixels. Centred on the parent's middle at (320, 380),
        // its corner is (175, 285). In the last row, scale 2 doubles that to 580×380 pixels around
        // the same pivot, so the corner moves to (30, 190).
        using var ui = new UiFixture(root =>
        {
            var panel = UIFactory.CreateElement(root, "Panel", new Vector2(600f, 400f));
            panel.AnchoredPosition = new Vector2(100f, -200f);
            var child = UIFactory.CreateElement(panel.Transform, "Child");
            child.SetAnchors(new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY));
            child.Pivot = new Vector2(pivotX, pivotY);
            child.AnchoredPosition = new Vector2(posX, posY);
            child.SizeDelta = new Vector2(sizeX, sizeY);
            // Local scale enlarges the drawn rectangle around the pivot without touching
            // SizeDelta, so it is set apart from the size.
            child.Transform.LocalScale = new Vector3(scale);
        }, 540, 960);

        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 5);
        // The canvas rectangle is in canvas units, not pixels: 540 / 0.5 = 1080 wide and 960 / 0.5
        // = 1920 high, with the origin at its centre pivot.
        Assert.Equal(new Rect(-540f, -960f, 1080f, 1920f), ui.Canvas.RectTransform.Rect);
        AssertRect(new Rect(170f, 280f, 300f, 200f), ui.Get<RectTransform>("Panel").GetScreenRect());
        AssertRect(new Rect(x, y, w, h), ui.Get<RectTransform>("Child").GetScreenRect());
    }

    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)] // the blend is logarithmic: the geometric mean of 1 and 0.5
    [InlineData(2160, 3840, 0.3f, 2f)]
    public void TheScalerBlendsWidthAndHeightRatiosOnALogScale(int width, int height, float match, float expected)
    {
        // A scaler on a bare object is enough, because the factor depends on the size passed in
        // and the settings. For 1080×960 against 1080×1920 the ratios are 1 and 0.5, so match 0
        // gives 1, match 1 gives 0.5 and match 0.5 gives √0.5. When both ratios are 2, the match
        // makes no difference.
        var scaler = new GameObject("s").AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(540f, 960f);
        // The first calculation uses the opposite match and half the reference size, so a stale
        // result would be wrong. At match 0.5 the blend stays the same and the reference size
        // alone makes the difference.
        scaler.MatchWidthOrHeight = 1f - match;
        // A factor worked out before the settings changed is not reused.
        _ = scaler.ComputeScaleFactor(width, height);
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(width, height), 5);
    }

    [Fact]
    public void ThePlayersInterfaceScaleMultipliesEveryScalerAndLaysTheCanvasOutAgain()
    {
        using var ui = new UiFixture(root => UIFactory.CreateElement(root, "Panel", new Vector2(600f, 400f)), 540, 960);
        var panel = ui.Get<RectTransform>("Panel");
        Assert.Equal(300f, panel.GetScreenRect().Width, 3);
        try
        {
            CanvasScaler.UserScale = 1.5f;
            // The step lets the canvas take over the new scale: 0.5 × 1.5 = 0.75, which makes the
            // 600-unit panel 450 pixels wide.
            ui.World.Step(1f / 60f);
            Assert.Equal(0.75f, ui.Canvas.ScaleFactor, 5);
            Assert.Equal(450f, panel.GetScreenRect().Width, 3);
            // A negative scale reads back as 1, not as the earlier 1.5.
            CanvasScaler.UserScale = -1f;
            Assert.Equal(1f, CanvasScaler.UserScale);
        }
        finally
        {
            // The scale is static and outlives the fixture, so it goes back to 1 even when an
            // assertion above throws.
            CanvasScaler.UserScale = 1f;
        }
    }

    [Fact]
    public void TransformsCarryScreenPositionsAndMovesThroughTheTransformAreTakenOver()
    {
        using var ui = new UiFixture(root =>
        {
            var panel = UIFactory.CreateElement(root, "Panel", new Vector2(400f, 400f));
            // At scale 0.5, −200 units is −100 pixels, which puts the panel's pivot at (170, 480).
            // The icon is centred on the panel and shares that point.
            panel.AnchoredPosition = new Vector2(-200f, 0f);
            UIFactory.CreateElement(panel.Transform, "Icon", new Vector2(50f, 50f));
            UIFactory.CreateElement(root, "Coin", new Vector2(10f, 10f));
            UIFactory.CreateElement(root, "Corner", new Vector2(100f, 100f)).SetAnchors(Vector2.One, Vector2.One);
        }, 540, 960);
        var icon = ui.Get<RectTransform>("Icon");

        // The world position of an element is its pivot in screen pixels.
        Assert.Equal(new Vector3(170f, 480f, 0f), icon.Transform.Position);

        // Canvas-local position over the canvas size plus one half is the viewport point; anchoring there lands on the same pixel.
        var local = ui.Canvas.Transform.InverseTransformPoint(icon.Transform.Position);
        var canvasSize = ui.Canvas.RectTransform.Rect.Size;
        // The icon lies at (−200, 0) in canvas units, so the viewport point is (−200 / 1080 + 0.5,
        // 0.5), about (0.315, 0.5). Times the 540-pixel width, that is 170 again.
        var viewport = new Vector2(local.X / canvasSize.X + 0.5f, local.Y / canvasSize.Y + 0.5f);
        var coin = ui.Get<RectTransform>("Coin");
        coin.SetAnchors(viewport, viewport);
        coin.AnchoredPosition = Vector2.Zero;
        AssertNear(new Vector2(170f, 480f), coin.Transform.Position);

        // Setting the world position moves the element for good: the next layout takes it over.
        icon.Transform.Position = new Vector3(300f, 100f, 0f);
        ui.Step();
        AssertNear(new Vector2(300f, 100f), icon.Transform.Position);
        // AnchoredPosition is relative to the panel's centre at (170, 480): the move of (130,
        // −380) pixels divided by 0.5 gives (260, −760) units.
        AssertNear(new Vector2(260f, -760f), icon.AnchoredPosition);

        // Re-parenting while keeping the world position keeps the pixel.
        icon.Transform.SetParent(ui.Canvas.Transform, true);
        ui.Step();
        AssertNear(new Vector2(300f, 100f), icon.Transform.Position);

        // A canvas follows a new screen size.
        Screen.Width = 1080;
        Screen.Height = 1920;
        ui.Step();
        Assert.Equal(1f, ui.Canvas.ScaleFactor, 5);
        // Corner is anchored at the top right with its pivot in the middle, so at scale 1 it is
        // centred on (1080, 1920) and half of it lies off the screen.
        AssertRect(new Rect(1030f, 1870f, 100f, 100f), ui.Get<RectTransform>("Corner").GetScreenRect(), 0.05f);
    }

    [Fact]
    public void SizeAndOffsetsEditTheRectangleWithTheCurrentAnchors()
    {
        using var ui = new UiFixture(root =>
        {
            var bar = UIFactory.CreateElement(root, "Bar");
            bar.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        });
        var bar = ui.Get<RectTransform>("Bar");
        // The horizontal anchors span the full 1080 units, so a width of 500 is stored as 500 −
        // 1080 = −580. The vertical anchors coincide, so there SizeDelta is the height itself.
        bar.SetSizeWithCurrentAnchors(Axis.Horizontal, 500f);
        bar.SetSizeWithCurrentAnchors(Axis.Vertical, 80f);
        Assert.Equal(new Vector2(500f - 1080f, 80f), bar.SizeDelta);
        Assert.Equal(new Vector2(500f, 80f), bar.Rect.Size);

        bar.Stretch();
        // OffsetMin moves the lower-left corner and OffsetMax the upper-right one, both measured
        // from their anchors. The corners land at (10, 20) and (1050, 1880), hence a size of
        // 1040×1860.
        bar.OffsetMin = new Vector2(10f, 20f);
        bar.OffsetMax = new Vector2(-30f, -40f);
        AssertRect(new Rect(10f, 20f, 1040f, 1860f), bar.GetScreenRect());
    }

    /// <summary>
    /// Compares the four components separately, with the tolerance included, to absorb float
    /// rounding. A NaN in either rectangle fails, since comparisons with NaN are false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Drops Z, so a wrong depth goes unnoticed here.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector3 actual) => AssertNear(expected, new Vector2(actual.X, actual.Y));

    /// <summary>
    /// Measures straight-line distance, unlike AssertRect, and the 0.01 limit itself already fails.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
