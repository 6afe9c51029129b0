/*
 * Tests panels that follow a point in the scene, rows copied from a template, and the memory use
 * of a running interface. The tests build their objects through UiFixture at its default 1080×1920
 * screen, where one canvas unit is one pixel. They then move a target, tap or script the pointer,
 * let frames run and look at positions, hits or the draw list. Expected panel positions come from
 * the same camera that the scene uses, so a change of its default view does not break them.
 */
using System.Numerics;
using Bedside.Engine.UI;

namespace Bedside.Engine.Tests.UI;

public sealed class PanelTests
{
    [Fact]
    public void AWorldAnchoredPanelSitsOnItsPointAndHidesBehindTheCamera()
    {
        using var ui = new UiFixture(root =>
        {
            var camera = GameObject.CreateIn(root.GameObject.Scene!, "Camera");
            camera.Tag = "MainCamera";
            camera.AddComponent<Camera>();
            var target = GameObject.CreateIn(root.GameObject.Scene!, "Bed");
            // Ten units along +Z is straight in front of the camera at its default pose, so the
            // point projects to the screen centre, (540, 960).
            target.Transform.Position = new Vector3(0f, 0f, 10f);

            var popup = UIFactory.CreateImage(root, "Popup", new Color(1f, 1f, 1f, 1f), null, new Vector2(200f, 100f));
            var panel = popup.GameObject.AddComponent<WorldAnchoredPanel>();
            panel.Target = target.Transform;
            // The offset is in pixels on top of the projected point: 960 + 80 = 1040.
            panel.ScreenOffset = new Vector2(0f, 80f);
        });
        var panel = ui.Get<WorldAnchoredPanel>("Popup");
        var bed = GameObject.Find("Bed")!;

        // Straight ahead: the screen centre, lifted by the offset.
        LayoutTests.AssertNear(new Vector2(540f, 1040f), panel.Transform.Position);
        Assert.True(ui.Over(540f, 1040f));

        // The point moves in the scene and the panel follows by the end of the frame.
        bed.Transform.Position = new Vector3(0f, 0f, 10f) + new Vector3(1f, 0f, 0f);
        ui.Step();
        // Projected after the step, so the panel must have used the target's new position in that
        // same frame, not the one before.
        var expected = Camera.Main!.WorldToScreenPoint(bed.Transform.Position);
        LayoutTests.AssertNear(new Vector2(expected.X, expected.Y + 80f), panel.Transform.Position);

        // The point stays on the camera's axis, so its direction alone would not move the panel
        // off the spot probed below. The panel has to notice that the target is behind.
        bed.Transform.Position = new Vector3(0f, 0f, -10f);
        ui.Step();
        Assert.True(panel.IsBehindCamera);
        Assert.False(ui.Over(540f, 1040f));
        var items = new List<UIDrawItem>();
        // Hiding has to cover both sides: the pointer no longer hits the popup, and the popup is
        // not handed over for drawing either.
        UISystem.Current!.CollectDrawables(items);
        Assert.DoesNotContain(items, i => i.Graphic.Name == "Popup");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APanelKeptOnScreenSlidesBackFromTheEdgeItsPointWouldPushItOver(bool keep)
    {
        using var ui = new UiFixture(root =>
        {
            var camera = GameObject.CreateIn(root.GameObject.Scene!, "Camera");
            camera.Tag = "MainCamera";
            camera.AddComponent<Camera>();
            var target = GameObject.CreateIn(root.GameObject.Scene!, "Bed");
            target.Transform.Position = new Vector3(0f, 0f, 10f);
            var popup = UIFactory.CreateImage(root, "Popup", new Color(1f, 1f, 1f, 1f), null, new Vector2(200f, 400f));
            // With the pivot at the bottom centre, the panel's position is the middle of its lower
            // edge, and all 400 pixels of height rise above the point.
            popup.RectTransform.Pivot = new Vector2(0.5f, 0f);
            var panel = popup.GameObject.AddComponent<WorldAnchoredPanel>();
            panel.Target = target.Transform;
            panel.KeepOnScreen = keep;
        });
        var panel = ui.Get<WorldAnchoredPanel>("Popup");
        var rect = panel.GetComponent<RectTransform>()!;
        var bed = GameObject.Find("Bed")!;

        // The point near the top of the screen: the popup standing on it would reach over the edge.
        var camera = Camera.Main!;
        // FieldOfView × π / 360 is half the angle in radians, so the tangent times the depth of 10
        // is the half-height of the view there. Taking 0.8 of it puts the point at about 960 + 0.8
        // × 960 = 1728 pixels.
        bed.Transform.Position = new Vector3(0f, 10f * 0.8f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f), 10f);
        ui.Step();
        var point = camera.WorldToScreenPoint(bed.Transform.Position);
        // Guards the set-up: if the popup fitted above the point, both cases would pass without
        // testing anything.
        Assert.True(point.Y + 400f > Screen.Height);
        var shown = rect.GetScreenRect();
        if (keep)
        {
            // The panel is pushed down just far enough for its top to meet the edge, 1920 − 400 =
            // 1520, while X still follows the point.
            LayoutTests.AssertNear(new Vector2(point.X, Screen.Height - 400f), panel.Transform.Position);
            Assert.True(shown.YMax <= Screen.Height + 0.01f);
        }
        else
        {
            // Without KeepOnScreen the pivot stays exactly on the point and the popup runs over
            // the top edge.
            LayoutTests.AssertNear(new Vector2(point.X, point.Y), panel.Transform.Position);
        }
    }

    [Fact]
    public void TemplateCopiesKeepTheirLayoutAndTheirBoundClicks()
    {
        var clicks = new List<string>();
        using var ui = new UiFixture(root => { });
        var template = GameObject.CreateTemplate("Row");
        var row = RectTransform.Of(template);
        // The row stretches along the top of its parent. Width is 1080 − 40 = 1040, starting at x
        // = 20, and the top pivot puts the lower edge at 1920 − 120 = 1800.
        row.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(-40f, 120f);
        var button = UIFactory.CreateButton(template.Transform, "Buy", "Buy");
        var target = template.AddComponent<ClickTarget>();
        // The click is bound to a component on the template's own root, so copying has to redirect
        // it to the matching component of the copy.
        button.OnClick.Bind(target, nameof(ClickTarget.Hit));

        var copy = EngineObject.Instantiate(template, ui.Canvas.Transform);
        var second = EngineObject.Instantiate(template, ui.Canvas.Transform);
        // Moves the second row down by one row height, so the two touch at y = 1800 without
        // overlapping and a tap can reach just one of them.
        second.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -120f);
        ui.Step();

        LayoutTests.AssertRect(new Rect(20f, 1800f, 1040f, 120f), copy.GetComponent<RectTransform>()!.GetScreenRect());
        LayoutTests.AssertRect(new Rect(20f, 1680f, 1040f, 120f), second.GetComponent<RectTransform>()!.GetScreenRect());

        // The copy's button calls the copy's target; the template's is untouched.
        ui.Tap(540f, 1740f);
        Assert.Equal(0, target.Hits);
        Assert.Equal(1, second.GetComponent<ClickTarget>()!.Hits);
        Assert.Equal(0, copy.GetComponent<ClickTarget>()!.Hits);
    }

    [Fact]
    public void PointerHandlingLayoutAndTheDrawListDoNotAllocateOnceWarm()
    {
        using var ui = new UiFixture(root =>
        {
            for (var i = 0; i < 20; i++)
            {
                var button = UiFixture.Place(UIFactory.CreateButton(root, $"B{i}", "Buy"), 50 + (i % 4) * 250, 100 + (i / 4) * 150, 200, 100);
                button.Transition = SelectableTransition.ColorTint | SelectableTransition.Scale;
            }
            var group = UIFactory.CreateElement(root, "Group").GameObject.AddComponent<CanvasGroup>();
            group.Alpha = 0.5f;
            UIFactory.CreateLabel(group.Transform, "Caption", "a <color=#FF0000>b</color> c");
            UiFixture.Place(UIFactory.CreateSlider(root, "Slider"), 100, 1200, 600, 40);
        });
        var items = new List<UIDrawItem>(256);
        // In order, the points fall on the first button, the sixth button, the slider, and a spot
        // clear of the placed buttons and slider, so hovering, pressing, dragging and leaving all
        // occur.
        var points = new[] { new Vector2(100f, 150f), new Vector2(350f, 300f), new Vector2(300f, 1220f), new Vector2(900f, 1900f) };

        // One scripted frame. The point changes with a period of 4, the sideways shift with 7, and
        // the button with 3 (two frames down, one up), so the whole pattern repeats after 84
        // frames.
        void Frame(int i)
        {
            var input = ui.World.Input;
            input.SetPointer(points[i % points.Length] + new Vector2(i % 7, 0f));
            input.SetButton(0, i % 3 != 2);
            ui.World.Step(1f / 60f);
            items.Clear();
            UISystem.Current!.CollectDrawables(items);
            EventSystem.Current!.IsPointerOverGameObject();
        }

        // 120 frames of warm-up cover the full pattern of 84, so caches and lists have met each
        // combination before measuring starts.
        for (var i = 0; i < 120; i++)
            Frame(i);
        // Counts this thread's allocations, so tests running on other threads do not disturb the
        // result. Nothing that allocates may be added between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 120; i < 240; i++)
            Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class ClickTarget : Behaviour
    {
        /// <summary>
        /// Counted per instance, which is how the test tells the template, the first copy and the
        /// second copy apart.
        /// </summary>
        public int Hits;

        public void Hit() => Hits++;
    }
}
