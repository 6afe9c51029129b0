using System.Numerics;
using Bedside.Engine.UI;

namespace Bedside.Engine.Tests.UI;

public sealed class RaycastTests
{
    private sealed class Hole : Behaviour, ICanvasRaycastFilter
    {
        public Rect Open;

        public bool IsRaycastLocationValid(Vector2 screenPoint) => !Open.Contains(screenPoint);
    }

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    // Screen 1080×1920 at scale 1; each element sits at the given screen rectangle.
    private static UiFixture Build() => new(root =>
    {
        UiFixture.Place(UIFactory.CreateImage(root, "Plain", Grey), 0, 0, 100, 100);

        var passGroup = UiFixture.Place(UIFactory.CreateElement(root, "PassGroup"), 200, 0, 100, 100);
        passGroup.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        UIFactory.CreateImage(passGroup.Transform, "UnderPass", Grey).RectTransform.Stretch();

        UiFixture.Place(UIFactory.CreateImage(root, "Invisible", new Color(1f, 1f, 1f, 0f)), 400, 0, 100, 100);

        var fadedGroup = UiFixture.Place(UIFactory.CreateElement(root, "FadedGroup"), 600, 0, 100, 100);
        fadedGroup.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UIFactory.CreateImage(fadedGroup.Transform, "UnderFaded", Grey).RectTransform.Stretch();

        UiFixture.Place(UIFactory.CreateImage(root, "NotTarget", Grey), 800, 0, 100, 100).RaycastTarget = false;

        // A full-width overlay with a hole that lets the pointer through.
        var overlay = UiFixture.Place(UIFactory.CreateImage(root, "Overlay", new Color(0f, 0f, 0f, 0.5f)), 0, 200, 1080, 200);
        overlay.GameObject.AddComponent<Hole>().Open = new Rect(100, 250, 100, 100);

        var ring = UiFixture.Place(UIFactory.CreateImage(root, "Ring", Grey), 0, 500, 200, 200);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.1f;

        UiFixture.Place(UIFactory.CreateImage(root, "Switched", Grey), 400, 500, 100, 100).GameObject.SetActive(false);
    });

    [Theory]
    [InlineData(50f, 50f, true)] // a plain image
    [InlineData(250f, 50f, false)] // under a group that blocks no raycasts
    [InlineData(450f, 50f, true)] // alpha 0 still hits
    [InlineData(650f, 50f, true)] // a group at alpha 0 still hits
    [InlineData(850f, 50f, false)] // not a raycast target
    [InlineData(50f, 300f, true)] // the overlay
    [InlineData(150f, 300f, false)] // the overlay's hole
    [InlineData(30f, 690f, true)] // a radial fill of 0.1 only draws near the top, but the whole rectangle hits
    [InlineData(450f, 550f, false)] // a switched-off object
    [InlineData(1000f, 1000f, false)] // nothing there
    public void ThePointerIsOverTheInterfaceExactlyOverActiveRaycastTargets(float x, float y, bool over)
    {
        using var ui = Build();
        Assert.Equal(over, ui.Over(x, y));
    }

    [Fact]
    public void TouchesAreAskedByFingerIdAndAFingerThatIsNotDownIsOverNothing()
    {
        using var ui = Build();
        ui.World.Input.SetPointer(new Vector2(1000f, 1000f));
        ui.World.Input.SetTouches([new Touch(0, new Vector2(50f, 50f), TouchPhase.Began)]);
        ui.Step();
        var events = EventSystem.Current!;
        Assert.True(events.IsPointerOverGameObject(0));
        Assert.False(events.IsPointerOverGameObject(1));
        Assert.False(events.IsPointerOverGameObject());
    }

    [Fact]
    public void HitsAreOrderedFrontMostFirstAcrossSiblingsChildrenAndCanvases()
    {
        using var ui = new UiFixture(root =>
        {
            var back = UiFixture.Place(UIFactory.CreateImage(root, "Back", Grey), 0, 0, 500, 500);
            UIFactory.CreateImage(back.Transform, "BackChild", Grey).RectTransform.Stretch();
            UiFixture.Place(UIFactory.CreateImage(root, "Front", Grey), 0, 0, 500, 500);

            // A nested canvas that sorts on its own over everything, and a second root canvas beneath.
            var popup = UiFixture.Place(UIFactory.CreateImage(root, "Popup", Grey), 0, 0, 500, 500);
            var nested = popup.GameObject.AddComponent<Canvas>();
            nested.OverrideSorting = true;
            nested.SortingOrder = 10;

            var under = UIFactory.CreateCanvas("Under", new Vector2(1080f, 1920f), 0.5f, root.GameObject.Scene);
            under.SortingOrder = -5;
            UiFixture.Place(UIFactory.CreateImage(under.Transform, "UnderImage", Grey), 0, 0, 500, 500);
        });

        Assert.Equal(["Popup", "Front", "BackChild", "Back", "UnderImage"], ui.HitNames(100f, 100f));

        var popupCanvas = ui.Get<Canvas>("Popup");
        popupCanvas.SortingOrder = -10;
        Assert.Equal(["Front", "BackChild", "Back", "UnderImage", "Popup"], ui.HitNames(100f, 100f));

        // A scoped raycaster sees only what lies below its object.
        var raycaster = popupCanvas.GameObject.AddComponent<GraphicRaycaster>();
        var results = new List<RaycastResult>();
        raycaster.Raycast(new Vector2(100f, 100f), results);
        Assert.Equal(["Popup"], results.ConvertAll(r => r.GameObject.Name));
        Assert.False(raycaster.Hits(new Vector2(700f, 700f)));
    }

    [Fact]
    public void TurnedAndScaledElementsHitWhereTheyAreDrawn()
    {
        using var ui = new UiFixture(root =>
        {
            var bar = UIFactory.CreateImage(root, "Bar", Grey, null, new Vector2(400f, 40f));
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            bar.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        });

        // Centred at (540, 960): turned upright it spans 800 pixels up and down and 40 across.
        Assert.True(ui.Over(540f, 960f + 390f));
        Assert.True(ui.Over(555f, 960f - 390f));
        Assert.False(ui.Over(540f + 200f, 960f));
        Assert.False(ui.Over(540f, 960f + 410f));
    }
}
