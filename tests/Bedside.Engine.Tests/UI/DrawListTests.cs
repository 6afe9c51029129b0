/*
 * Checks the data the interface hands to a renderer: which graphics are listed and in what order,
 * their final alpha, bounds and clip, and the part of an image that a fill covers. Two tests build
 * a scene with UiFixture, one reading the list from CollectDrawables and the other sampling an
 * animation clip before reading the properties it drives. The fill test needs no scene and asks a
 * template image directly.
 */
using System.Numerics;
using Bedside.Engine.UI;

namespace Bedside.Engine.Tests.UI;

public sealed class DrawListTests
{
    /// <summary>
    /// An alpha of one half makes each group's factor visible in the products below.
    /// </summary>
    private static readonly Color Half = new(1f, 1f, 1f, 0.5f);

    [Fact]
    public void ItemsComeInDrawOrderWithGroupAlphaMultipliedAndHiddenPartsLeftOut()
    {
        using var ui = new UiFixture(root =>
        {
            var outer = UiFixture.Place(UIFactory.CreateElement(root, "Outer"), 0, 0, 400, 400);
            outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var panel = UIFactory.CreateImage(outer.Transform, "Panel", Half);
            panel.RectTransform.Stretch();
            var inner = UIFactory.CreateElement(panel.Transform, "Inner");
            inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            UIFactory.CreateImage(inner.Transform, "Dimmed", Half);
            var own = UIFactory.CreateElement(panel.Transform, "Own");
            var ownGroup = own.GameObject.AddComponent<CanvasGroup>();
            ownGroup.Alpha = 0.8f;
            // Cuts this branch off from the 0.5 of Outer, leaving its own 0.8 as the factor.
            ownGroup.IgnoreParentGroups = true;
            UIFactory.CreateImage(own.Transform, "Independent", Half);
            UIFactory.CreateImage(panel.Transform, "Off", Half).Enabled = false;
            var culled = UIFactory.CreateImage(panel.Transform, "Culled", Half);
            UIFactory.CreateImage(culled.Transform, "CulledChild", Half);
            // Culling hides the whole branch, so CulledChild must be missing too although nothing
            // is set on it.
            culled.RectTransform.Culled = true;

            var masked = UiFixture.Place(UIFactory.CreateElement(root, "Masked"), 500, 500, 100, 100);
            masked.GameObject.AddComponent<RectMask>();
            // Placed relative to the mask, this covers 550 to 750 on both axes, while the mask
            // ends at 600.
            UiFixture.Place(UIFactory.CreateImage(masked.Transform, "Clipped", Half), 50, 50, 200, 200);
        });

        var items = new List<UIDrawItem>();
        UISystem.Current!.CollectDrawables(items);

        Assert.Equal(["Panel", "Dimmed", "Independent", "Clipped"], items.ConvertAll(i => i.Graphic.Name));
        // Image alpha times the groups above it: Panel 0.5 × 0.5, Dimmed 0.5 × 0.5 × 0.5,
        // Independent 0.5 × 0.8, and Clipped 0.5 with no group.
        Assert.Equal([0.25f, 0.125f, 0.4f, 0.5f], items.ConvertAll(i => i.Color.A));
        Assert.Equal(0.25f, items[1].Graphic.GetFinalAlpha() * 2f, 5);
        Assert.Equal(new Rect(0, 0, 400, 400), items[0].Bounds);
        Assert.Equal(new Vector2(1f, 1f), items[0].Scale);

        var clipped = items[3];
        Assert.True(clipped.HasClip);
        Assert.Equal(new Rect(500, 500, 100, 100), clipped.ClipRect);
        // Bounds stay uncut and the clip travels beside them, so the renderer has to apply
        // ClipRect itself.
        Assert.Equal(new Rect(550, 550, 200, 200), clipped.Bounds);
        Assert.True(ui.Over(580f, 580f));
        Assert.False(ui.Over(680f, 680f)); // drawn there, but clipped away
    }

    [Fact]
    public void FillsReportThePartToDraw()
    {
        var image = GameObject.CreateTemplate("i").AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;

        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = (int)OriginHorizontal.Right;
        // Areas are fractions of the image. A quarter filled from the right starts at 1 - 0.25 =
        // 0.75.
        Assert.Equal(new Rect(0.75f, 0f, 0.25f, 1f), image.GetFillArea());

        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = (int)Origin360.Top;
        image.GetRadialFill(out var start, out var sweep);
        // Angles are in degrees, with the top at 90 and clockwise negative: a quarter of 360 is a
        // sweep of -90. Only the sign changes when the direction is reversed.
        Assert.Equal((90f, -90f), (start, sweep));
        image.FillClockwise = false;
        image.GetRadialFill(out _, out sweep);
        Assert.Equal(90f, sweep);

        image.FillAmount = 3f;
        Assert.Equal(1f, image.FillAmount);

        image.Sprite = new Sprite("icon", 200f, 100f);
        image.PreserveAspect = true;
        // A 200 × 100 sprite fits a 100 × 100 box at half size, 100 × 50. That is half the height,
        // with (1 - 0.5) / 2 = 0.25 left above and below.
        Assert.Equal(new Rect(0f, 0.25f, 1f, 0.5f), image.GetContentArea(new Vector2(100f, 100f)));
    }

    [Fact]
    public void ClipsAnimateGroupAlphaFillAmountAndColourAlphaByName()
    {
        using var ui = new UiFixture(root =>
        {
            var popup = UIFactory.CreateImage(root, "Popup", new Color(1f, 1f, 1f, 1f));
            popup.GameObject.AddComponent<CanvasGroup>();
            var ring = UIFactory.CreateImage(popup.Transform, "Ring", new Color(1f, 1f, 1f, 1f));
            ring.Type = ImageType.Filled;
            // An empty path addresses the object that carries the player, and "Ring" addresses its
            // child. The constant colour track keeps the ring's own alpha at 0.2.
            var clip = new Bedside.Engine.Animation.AnimationClip("Open", 1f)
                .AddTrack("", "alpha", AnimationCurve.Linear(0f, 0f, 1f, 1f))
                .AddTrack("Ring", "fillAmount", AnimationCurve.Linear(0f, 1f, 1f, 0f))
                .AddTrack("Ring", "color.a", AnimationCurve.Linear(0f, 0.2f, 1f, 0.2f));
            var player = popup.GameObject.AddComponent<Bedside.Engine.Animation.ClipAnimation>();
            // Without automatic play, the values checked below come from the one explicit sample.
            player.PlayAutomatically = false;
            player.AddClip(clip);
        });

        // A quarter into the one-second clip the rising track gives 0.25 and the falling one 1 -
        // 0.25 = 0.75.
        ui.Get<Bedside.Engine.Animation.ClipAnimation>("Popup").SampleAt("Open", 0.25f);

        Assert.Equal(0.25f, ui.Get<CanvasGroup>("Popup").Alpha, 4);
        Assert.Equal(0.75f, ui.Get<Image>("Ring").FillAmount, 4);
        // The animated colour alpha is multiplied by the animated group alpha of the popup: 0.2 ×
        // 0.25 = 0.05.
        Assert.Equal(0.2f * 0.25f, ui.Get<Image>("Ring").GetFinalAlpha(), 4);
    }
}
