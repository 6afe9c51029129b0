/*
 * Drives buttons, sliders and toggles with simulated pointer input and checks the events they
 * raise, their state and what is handed to the renderer. Each test builds its scene in the
 * callback of a UiFixture, binds control events by method name to a Journal component and then
 * presses, moves and releases at canvas coordinates. The journal keeps one line per event in the
 * order of arrival, so comparing the joined lines checks order and number as well as kind. Draw
 * data is read through UISystem.Current, which refers to the fixture's scene while the fixture is
 * alive.
 */
using System.Numerics;
using Bedside.Engine.UI;

namespace Bedside.Engine.Tests.UI;

public sealed class ControlTests
{
    /// <summary>
    /// Its methods are public and are bound through nameof, so the strings they add are the
    /// vocabulary of the expected values in the tests.
    /// </summary>
    private sealed class Journal : Behaviour
    {
        public List<string> Lines = [];

        public void Clicked() => Lines.Add("click");

        public void Pressed() => Lines.Add("press");

        public void Released() => Lines.Add("release");

        public void Value(float v) => Lines.Add($"value {v}");

        public void Switched(bool on) => Lines.Add(on ? "on" : "off");
    }

    /// <summary>
    /// Builds a button covering x 100 to 300 and y 100 to 200. The journal is assigned inside the
    /// fixture's callback, so that callback has to run before the constructor returns. The caller
    /// disposes the fixture.
    /// </summary>
    private static (UiFixture Ui, Journal Journal) ButtonScene(Action<Button>? setUp = null)
    {
        Journal journal = null!;
        var ui = new UiFixture(root =>
        {
            journal = root.GameObject.AddComponent<Journal>();
            var button = UiFixture.Place(UIFactory.CreateButton(root, "Buy", "Buy"), 100, 100, 200, 100);
            button.OnClick.Bind(journal, nameof(Journal.Clicked));
            button.OnPress.Bind(journal, nameof(Journal.Pressed));
            button.OnRelease.Bind(journal, nameof(Journal.Released));
            setUp?.Invoke(button);
        });
        return (ui, journal);
    }

    /// <summary>
    /// The path holds x, y pairs: the first is where the pointer goes down, the others are moves,
    /// and the release happens at the last one. (150, 150) lies on the button and (600, 600) does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(new[] { 150f, 150f, 160f, 160f }, "press,release,click")] // down and up on the button
    [InlineData(new[] { 150f, 150f, 600f, 600f }, "press,release")] // dragged off before the release
    [InlineData(new[] { 150f, 150f, 600f, 600f, 150f, 150f }, "press,release,click")] // off and back on
    [InlineData(new[] { 600f, 600f, 150f, 150f }, "")] // pressed elsewhere, released on it
    public void AClickNeedsThePressAndTheReleaseOnTheButton(float[] path, string expected)
    {
        var (ui, journal) = ButtonScene();
        using var _ = ui;
        ui.Press(path[0], path[1]);
        for (var i = 2; i < path.Length; i += 2)
            ui.MoveTo(path[i], path[i + 1]);
        ui.Release();
        Assert.Equal(expected, string.Join(",", journal.Lines));
    }

    [Fact]
    public void AGroupThatIsNotInteractableDisablesTheButtonBelowItButStillCatchesThePointer()
    {
        var (ui, journal) = ButtonScene(button => button.GameObject.AddComponent<CanvasGroup>().Interactable = false);
        using var _ = ui;
        var button = ui.Get<Button>("Buy");

        ui.Tap(150f, 150f);

        Assert.Empty(journal.Lines);
        Assert.False(button.IsInteractable());
        // The disabled button still counts as hit, so a pointer over it does not fall through to
        // whatever lies behind.
        Assert.True(ui.Over(150f, 150f));
        var items = new List<UIDrawItem>();
        UISystem.Current!.CollectDrawables(items);
        Assert.Equal(button.DisabledColor.A, items.Find(i => i.Graphic.Name == "Buy").Color.A, 5);

        // The same tap now gives the full sequence, which shows that the group alone had silenced
        // the button.
        ui.Get<CanvasGroup>("Buy").Interactable = true;
        ui.Tap(150f, 150f);
        Assert.Equal("press,release,click", string.Join(",", journal.Lines));
    }

    [Fact]
    public void AHeldButtonIsReleasedWhenItIsSwitchedOffAndShowsItsPressedStateMeanwhile()
    {
        var (ui, journal) = ButtonScene(button => button.Transition = SelectableTransition.ColorTint | SelectableTransition.Scale);
        using var _ = ui;
        var button = ui.Get<Button>("Buy");

        ui.Press(150f, 150f);
        Assert.True(button.IsHeld);
        var items = new List<UIDrawItem>();
        UISystem.Current!.CollectDrawables(items);
        var drawn = items.Find(i => i.Graphic.Name == "Buy");
        Assert.Equal(button.PressedColor.R, drawn.Color.R, 5);
        // Scaling works about the middle: the width shrinks or grows from 200, while the centre
        // stays at (100 + 200 / 2, 100 + 100 / 2) = (200, 150).
        Assert.Equal(200f * button.PressedScale, drawn.Size.X, 3);
        Assert.Equal(new Vector2(200f, 150f), drawn.Center);

        // Switching the object off ends the hold with a release but no click, and the real pointer
        // release afterwards must not report a second one.
        button.GameObject.SetActive(false);
        Assert.Equal("press,release", string.Join(",", journal.Lines));
        ui.Release();
        Assert.Equal("press,release", string.Join(",", journal.Lines));
    }

    [Fact]
    public void ASliderTakesItsValueFromThePressAndTheDrag()
    {
        Journal journal = null!;
        using var ui = new UiFixture(root =>
        {
            journal = root.GameObject.AddComponent<Journal>();
            var slider = UiFixture.Place(UIFactory.CreateSlider(root, "Slider"), 100, 100, 400, 40);
            slider.MaxValue = 10f;
            slider.WholeNumbers = true;
            slider.OnValueChanged.Bind(journal, nameof(Journal.Value));
        });
        var slider = ui.Get<Slider>("Slider");

        // The value is (x - 100) / 400 × 10 before rounding, as the slider starts at 100, is 400
        // wide and ends at 10.
        ui.Press(200f, 120f); // a quarter: 2.5 rounds to the even 2
        ui.MoveTo(402f, 150f); // just past three quarters: 7.55 rounds to 8, whatever the height
        ui.MoveTo(403f, 150f); // still 8: no event
        ui.MoveTo(900f, 120f); // past the end
        ui.Release();

        Assert.Equal("value 2,value 8,value 10", string.Join(",", journal.Lines));
        Assert.Equal(10f, slider.Value);
        // The value is shown through anchors: the full fraction 1 puts the right edge of the fill
        // and the left anchor of the handle at the end of the track.
        Assert.Equal(Vector2.One, slider.FillRect!.AnchorMax);
        Assert.Equal(new Vector2(1f, 0f), slider.HandleRect!.AnchorMin);

        // 5 of 10 moves the fill to 0.5, but the journal must stay at the three lines from the
        // drag.
        slider.SetValueWithoutNotify(5f);
        Assert.Equal(0.5f, slider.FillRect.AnchorMax.X);
        Assert.Equal(3, journal.Lines.Count);
    }

    [Fact]
    public void AToggleGroupKeepsExactlyOneToggleOn()
    {
        Journal journal = null!;
        using var ui = new UiFixture(root =>
        {
            journal = root.GameObject.AddComponent<Journal>();
            var group = root.GameObject.AddComponent<ToggleGroup>();
            for (var i = 0; i < 3; i++)
            {
                // The toggles start at x 100, 300 and 500 and are 100 wide, so a tap at x 350
                // lands on T1.
                var toggle = UiFixture.Place(UIFactory.CreateToggle(root, $"T{i}"), 100 + i * 200, 100, 100, 100);
                toggle.Group = group;
                toggle.OnValueChanged.Bind(journal, nameof(Journal.Switched));
            }
        });
        var toggles = new[] { ui.Get<Toggle>("T0"), ui.Get<Toggle>("T1"), ui.Get<Toggle>("T2") };

        // The group switched the first on when it started.
        Assert.Equal([true, false, false], Array.ConvertAll(toggles, t => t.IsOn));
        // Events from the start-up are dropped so that the next comparison sees the taps alone.
        journal.Lines.Clear();

        ui.Tap(350f, 150f);
        Assert.Equal([false, true, false], Array.ConvertAll(toggles, t => t.IsOn));
        // The toggle that loses its place reports before the one that gains it.
        Assert.Equal("off,on", string.Join(",", journal.Lines));

        // Clicking the toggle that is on cannot leave the group empty.
        ui.Tap(350f, 150f);
        Assert.Equal([false, true, false], Array.ConvertAll(toggles, t => t.IsOn));
        Assert.Equal(2, journal.Lines.Count);

        // The check mark is drawn only while on.
        var items = new List<UIDrawItem>();
        UISystem.Current!.CollectDrawables(items);
        // A mark that is off stays in the list with alpha 0, so three entries are expected. The
        // middle alpha is compared with itself and then checked to be above zero, which avoids
        // fixing its exact value.
        var marks = items.FindAll(i => i.Graphic.Name == "Checkmark").ConvertAll(i => i.Color.A);
        Assert.Equal([0f, marks[1], 0f], marks);
        Assert.True(marks[1] > 0f);

        // The group was added to the root object, which is found here as UICanvas. With this flag
        // the same tap that did nothing before switches the last toggle off.
        ui.Get<ToggleGroup>("UICanvas").AllowSwitchOff = true;
        ui.Tap(350f, 150f);
        Assert.False(toggles[1].IsOn);
    }
}
