/*
 * Measures how much layout work a change causes by comparing the interface's counters before and
 * after it. A typical test builds the common scene, draws once so that the first layout is behind
 * it, notes a counter, makes one change and draws again. Collecting drawables and hit testing both
 * bring a stale layout up to date, so they act as the trigger as well as the check. LayoutCount,
 * LayerLayoutCount and LayerSearchCount are read separately, because a change may need one kind of
 * work and not another.
 */
using System.Numerics;
using Bedside.Engine.UI;

namespace Bedside.Engine.Tests.UI;

/// <summary>The interface lays a canvas out again only after something below it changed, and then shows the change.</summary>
public sealed class LayoutChangeTests
{
    private static readonly Color Half = new(1f, 1f, 1f, 0.5f);

    /// <summary>
    /// Panel covers 100 to 300 on both axes with Icon stretched over it, and Other covers 600 to
    /// 700. The draw order is Panel, Icon, Other, which the tests rely on when they index the list.
    /// </summary>
    private static UiFixture Build() => new(root =>
    {
        var panel = UiFixture.Place(UIFactory.CreateImage(root, "Panel", Half), 100, 100, 200, 200);
        panel.GameObject.AddComponent<CanvasGroup>();
        UIFactory.CreateImage(panel.Transform, "Icon", Half).RectTransform.Stretch();
        UiFixture.Place(UIFactory.CreateImage(root, "Other", Half), 600, 600, 100, 100);
    });

    /// <summary>
    /// Collects into a new list, so lists taken before and after a change can be compared. The call
    /// also performs any layout that is due.
    /// </summary>
    private static List<UIDrawItem> Draw()
    {
        var items = new List<UIDrawItem>();
        UISystem.Current!.CollectDrawables(items);
        return items;
    }

    [Fact]
    public void FramesRaycastsAndDrawsWithNothingChangedLayNothingOut()
    {
        using var ui = Build();
        // Settles the first layout; without it the loop below would count that one.
        Draw();
        var system = UISystem.Current!;
        var layouts = system.LayoutCount;
        for (var i = 0; i < 5; i++)
        {
            Assert.True(ui.Over(150f, 150f));
            ui.HitNames(650f, 650f);
            Draw();
        }
        Assert.Equal(layouts, system.LayoutCount);
    }

    /// <summary>
    /// Each row names a change that Apply understands, the graphics then expected in draw order,
    /// and the bounds of the first of them.
    /// </summary>
    public static TheoryData<string, string[], Rect> Changes => new()
    {
        { "size", ["Panel", "Icon", "Other"], new Rect(100, 100, 300, 300) },
        { "object off", ["Panel", "Other"], new Rect(100, 100, 200, 200) },
        { "graphic off", ["Panel", "Other"], new Rect(100, 100, 200, 200) },
        { "sibling order", ["Other", "Panel", "Icon"], new Rect(600, 600, 100, 100) },
        { "culled", ["Other"], new Rect(600, 600, 100, 100) },
        { "new parent", ["Panel", "Other", "Icon"], new Rect(100, 100, 200, 200) },
    };

    /// <summary>
    /// Makes exactly one change per name. An unknown name throws, so a misspelt row fails instead
    /// of testing nothing.
    /// </summary>
    private static void Apply(UiFixture ui, string change)
    {
        switch (change)
        {
            case "size": ui.Get<RectTransform>("Panel").SizeDelta = new Vector2(300, 300); break;
            case "object off": ui.Get<RectTransform>("Icon").GameObject.SetActive(false); break;
            case "graphic off": ui.Get<Image>("Icon").Enabled = false; break;
            case "sibling order": ui.Get<RectTransform>("Other").Transform.SetAsFirstSibling(); break;
            // Only Panel is culled, but Icon below it has to disappear with it.
            case "culled": ui.Get<RectTransform>("Panel").Culled = true; break;
            // Icon now comes after Other, as a child is drawn on top of its parent.
            case "new parent": ui.Get<RectTransform>("Icon").Transform.SetParent(ui.Get<RectTransform>("Other").Transform, false); break;
            default: throw new ArgumentException(change, nameof(change));
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeLaysTheCanvasOutAgainOnceAndIsDrawn(string change, string[] drawn, Rect firstBounds)
    {
        using var ui = Build();
        Draw();
        var system = UISystem.Current!;
        var layouts = system.LayoutCount;
        Apply(ui, change);
        var items = Draw();
        // Exactly one more layout is allowed; the change's name is the failure message because the
        // counts alone would not tell which row failed.
        Assert.True(layouts + 1 == system.LayoutCount, change);
        Assert.Equal(drawn, items.ConvertAll(i => i.Graphic.Name));
        Assert.Equal(firstBounds, items[0].Bounds);
        // A hit test and another draw without a new change must find the layout still valid.
        ui.Over(0f, 0f);
        Draw();
        Assert.Equal(layouts + 1, system.LayoutCount);
    }

    /// <summary>
    /// Without a mask, moves are followed without any layout. With a mask, the clip rectangle has
    /// to move too, and each of the three moves costs one layout.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMoveIsDrawnAndHitWhereItWentAndLaysOutOnlyAMaskedLayer(bool masked)
    {
        using var ui = Build();
        if (masked)
            ui.Get<RectTransform>("Panel").GameObject.AddComponent<RectMask>();
        Draw();
        var system = UISystem.Current!;
        var layouts = system.LayoutCount;

        ui.Get<RectTransform>("Panel").Transform.Position = new Vector3(250, 250, 0);
        var items = Draw();
        Assert.Equal(new Rect(250, 250, 200, 200), items[0].Bounds);
        // Icon was not touched itself, so its bounds show that the move reached the children.
        Assert.Equal(new Rect(250, 250, 200, 200), items[1].Bounds);
        Assert.True(ui.Over(260f, 260f));
        ui.Get<RectTransform>("Panel").AnchoredPosition = new Vector2(400, 400);
        items = Draw();
        Assert.Equal(new Rect(400, 400, 200, 200), items[1].Bounds);
        // The point was inside Panel after the first move (250 to 450) and is outside after the
        // second (400 to 600), so a stale hit area would show here.
        Assert.False(ui.Over(260f, 260f));
        if (masked)
            Assert.Equal(new Rect(400, 400, 200, 200), items[1].ClipRect);
        // A point anchor carried across the parent moves the element without resizing it.
        ui.Get<RectTransform>("Panel").SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        // The offset of (400, 400) is kept and now counts from the middle of the 1080 × 1920
        // canvas: 540 + 400 = 940 and 960 + 400 = 1360.
        Assert.Equal(new Rect(940, 1360, 200, 200), Draw()[1].Bounds);
        Assert.Equal(masked ? layouts + 3 : layouts, system.LayoutCount);
    }

    [Fact]
    public void AGroupChangeReachesWhatIsDrawnAndHit()
    {
        using var ui = Build();
        // Hit testing comes first here, so it has to lay out the new scene without a draw before
        // it.
        Assert.True(ui.Over(150f, 150f));
        var group = ui.Get<CanvasGroup>("Panel");
        group.Alpha = 0.5f;
        // The image's 0.5 times the group's 0.5.
        Assert.Equal(0.25f, Draw()[0].Color.A, 5);
        // The group covers Icon as well as Panel, so nothing at this point catches the pointer any
        // more.
        group.BlocksRaycasts = false;
        Assert.False(ui.Over(150f, 150f));
    }

    [Fact]
    public void ANewScreenSizeLaysOutAgain()
    {
        using var ui = Build();
        var before = Draw()[2].Bounds;
        // No element is touched; the static screen size changes, and the next draw has to notice
        // that by itself.
        Screen.Width = 540;
        Screen.Height = 960;
        var after = Draw()[2].Bounds;
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void OnlyTheCanvasThatChangedIsLaidOutAgain()
    {
        using var ui = Build();
        var second = UIFactory.CreateCanvas("Second", new Vector2(1080f, 1920f), 0.5f, ui.Canvas.GameObject.Scene);
        // The higher order puts this canvas on top, so Top comes last in the list.
        second.SortingOrder = 5;
        UiFixture.Place(UIFactory.CreateImage(second.Transform, "Top", Half), 0, 0, 50, 50);
        Draw();
        var system = UISystem.Current!;
        var layers = system.LayerLayoutCount;

        ui.Get<RectTransform>("Other").SizeDelta = new Vector2(10, 10);
        var items = Draw();
        // Two canvases are present but one layer is laid out, the one holding Other. The list
        // still has to contain the untouched layer's items.
        Assert.Equal(layers + 1, system.LayerLayoutCount);
        Assert.Equal(["Panel", "Icon", "Other", "Top"], items.ConvertAll(i => i.Graphic.Name));
        Assert.Equal(new Rect(600, 600, 10, 10), items[2].Bounds);
    }

    [Theory]
    [InlineData("re-sorted", new[] { "Panel", "Icon", "Other", "Top" })]
    [InlineData("under the first canvas", new[] { "Panel", "Icon", "Other", "Top" })]
    [InlineData("switched off", new[] { "Panel", "Icon", "Other" })]
    [InlineData("object off", new[] { "Panel", "Icon", "Other" })]
    [InlineData("destroyed", new[] { "Panel", "Icon", "Other" })]
    public void TheLayersAreFoundAgainOnlyWhenACanvasComesGoesOrIsResorted(string change, string[] drawn)
    {
        using var ui = Build();
        var second = UIFactory.CreateCanvas("Second", new Vector2(1080f, 1920f), 0.5f, ui.Canvas.GameObject.Scene);
        // Below the first canvas, so Top is drawn first until the change moves or removes it.
        second.SortingOrder = -1;
        UiFixture.Place(UIFactory.CreateImage(second.Transform, "Top", Half), 0, 0, 50, 50);
        Assert.Equal(["Top", "Panel", "Icon", "Other"], Draw().ConvertAll(i => i.Graphic.Name));
        var system = UISystem.Current!;
        var searches = system.LayerSearchCount;
        ui.Get<RectTransform>("Other").SizeDelta = new Vector2(10, 10);
        ui.Get<CanvasGroup>("Panel").Alpha = 0.5f;
        Draw();
        // Size and alpha changes leave the set of canvases as it was, so the known layers are used
        // again.
        Assert.Equal(searches, system.LayerSearchCount);

        switch (change)
        {
            case "re-sorted": second.SortingOrder = 1; break;
            // The sorting order is still -1, yet Top is expected last: as a nested canvas it takes
            // its place in the hierarchy, after its siblings.
            case "under the first canvas": second.Transform.SetParent(ui.Canvas.Transform, false); break;
            case "switched off": second.Enabled = false; break;
            case "object off": second.GameObject.SetActive(false); break;
            // This destroys the canvas component. The image below it remains but no longer has a
            // canvas to be drawn on.
            case "destroyed": EngineObject.DestroyImmediate(second); break;
            default: throw new ArgumentException(change, nameof(change));
        }
        Assert.Equal(drawn, Draw().ConvertAll(i => i.Graphic.Name));
        // Four names mean that Top is still shown. Hit testing must agree with drawing, and (25,
        // 25) lies inside Top and outside Panel.
        Assert.Equal(drawn.Length == 4, ui.HitNames(25f, 25f).Contains("Top"));
    }

    [Fact]
    public void ACanvasUnderAnOrdinaryObjectLaysOutAgainOnlyWhenThatObjectMoves()
    {
        using var ui = Build();
        // The carrier has no part in the interface; it only puts a plain parent above the canvas.
        var carrier = GameObject.CreateIn(ui.Canvas.GameObject.Scene!, "Carrier");
        var child = new GameObject("Placed");
        child.Transform.SetParent(carrier.Transform, false);
        var canvas = child.AddComponent<Canvas>();
        UiFixture.Place(UIFactory.CreateImage(child.Transform, "Badge", Half), 10, 10, 20, 20);
        Draw();
        var system = UISystem.Current!;
        var layouts = system.LayoutCount;
        Draw();
        Assert.Equal(layouts, system.LayoutCount);

        carrier.Transform.Position = new Vector3(3f, 4f, 5f);
        var badge = Draw().Find(i => i.Graphic.Name == "Badge");
        Assert.Equal(layouts + 1, system.LayoutCount);
        // The layout runs again because the parent moved, but the badge keeps its place on the
        // screen.
        Assert.Equal(new Rect(10, 10, 20, 20), badge.Bounds);
        Assert.Same(canvas, badge.Canvas);

        // With nothing shown the layer is not carried along, and it is in place again once something shows.
        badge.Graphic.GameObject.SetActive(false);
        Draw();
        carrier.Transform.Position = new Vector3(7f, 1f, 2f);
        Draw();
        // One layout for the first move and one for hiding the badge; the second move adds none
        // while the layer is empty.
        Assert.Equal(layouts + 2, system.LayoutCount);
        badge.Graphic.GameObject.SetActive(true);
        Assert.Equal(new Rect(10, 10, 20, 20), Draw().Find(i => i.Graphic.Name == "Badge").Bounds);
        Assert.Equal(["Badge"], ui.HitNames(15f, 15f));
    }

    [Fact]
    public void AChangeInsideALayerOfItsOwnLeavesTheLayerAboveAlone()
    {
        using var ui = Build();
        var own = UIFactory.CreateElement(ui.Canvas.Transform, "Own");
        own.Stretch();
        var canvas = own.GameObject.AddComponent<Canvas>();
        var ring = UiFixture.Place(UIFactory.CreateImage(own.Transform, "Ring", Half), 10, 10, 20, 20);
        ui.Step();
        Assert.Equal(["Panel", "Icon", "Other", "Ring"], Draw().ConvertAll(i => i.Graphic.Name));
        // The canvas now sorts by its own order instead of its place in the hierarchy, and the
        // result must be the same here.
        canvas.OverrideSorting = true;
        Assert.Equal(["Panel", "Icon", "Other", "Ring"], Draw().ConvertAll(i => i.Graphic.Name));
        var system = UISystem.Current!;
        var layers = system.LayerLayoutCount;

        ring.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var items = Draw();
        // The ring's own layer is laid out once and the main canvas is not, although the ring lies
        // below it in the hierarchy.
        Assert.Equal(layers + 1, system.LayerLayoutCount);
        Assert.Equal(0.25f, items[3].Color.A, 5);
    }
}
