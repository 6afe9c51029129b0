/*
 * Exercises the tutorial overlay directly through its provider, without any tutorial or step
 * running. The tests load the fixture's scene, step one frame, then ask the provider for a tint,
 * highlighted areas or a message and inspect the result on the screen. Setting the time scale to 0
 * while frames go on separates what runs on real time from what runs on game time. Taps are
 * checked both as simulated input and as raycasts through the event system.
 */
using Bedside.Engine.UI;
using Bedside.Tutorial;

namespace Bedside.Game.Tests.Tutorial;

public sealed class TutorialPresentationTests : TutorialFixture
{
    /// <summary>
    /// Leaves followTarget at its default; a test that moves the target sets it itself.
    /// </summary>
    private static TutorialVisibleArea.Properties Area(Transform? target, bool clickable = true)
        => new() { target = target, clickable = clickable, showCircle = true, showHand = true };

    /// <summary>
    /// Alpha is the tint clamped to 0..1 times 0.67: a tint of 0.5 gives 0.335, while 2 is treated
    /// as 1 and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.67f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 0.67f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.335f)]
    public void TheTintAnimatesOnRealTimeToTwoThirdsBlackAtMostWithTheCutoffFollowing(float tint, float alpha)
    {
        Load();
        World.Step(Delta);
        // From a half tint, so that a tint of 0 moves too.
        Provider.SetBackgroundColor(0.5f, null);
        Run(0.3f);
        // With game time stopped, the tint can only reach its end if it is animated on real time.
        Time.TimeScale = 0f;
        Provider.SetBackgroundColor(tint, null);
        Run(TutorialProvider.BackgroundClickDelay);

        Assert.False(Provider.IsTintAnimating);
        Assert.Equal(new Color(0f, 0f, 0f, alpha), Provider.BackgroundColor);
        // The cutoff is the complement of the alpha, so a full tint of 0.67 leaves it at 0.33.
        Assert.Equal(1f - alpha, Provider.visibleAreaMaterial!.GetFloat("_Cutoff"), 5);
        Assert.All(Provider.myVisibleAreas, a => Assert.Equal(tint > 0f, a.isTinted));
    }

    [Fact]
    public void AreasAreReusedAndMadeOnDemandAndOneWithoutATargetStaysHiddenWithAWarning()
    {
        Load();
        World.Step(Delta);
        Assert.Equal(3, Provider.myVisibleAreas.Count);
        // The raycast mask holds one image per area, so both lists have to grow together.
        Assert.Equal(3, Provider.raycastMask!.images.Count);

        Provider.ShowVisibleAreas([Area(Target), Area(Target)]);
        // Two of the three existing areas are enough, so the third stays hidden and no new one is
        // made.
        Assert.Equal([true, true, false], Provider.myVisibleAreas.Select(a => a.IsShown));

        // Four targets exceed the three areas at hand, so a fourth area and its mask image are
        // added.
        Provider.ShowVisibleAreas([Area(Target), Area(Target), Area(Target), Area(Target)]);
        Assert.Equal(4, Provider.myVisibleAreas.Count);
        Assert.Equal(4, Provider.raycastMask.images.Count);
        Assert.All(Provider.myVisibleAreas, a => Assert.True(a.IsShown));

        using var log = Log.Capture();
        // The new request replaces the previous one: the four areas shown before are hidden as
        // well, although its only entry cannot be shown.
        Provider.ShowVisibleAreas([Area(null)]);
        Assert.Equal(["Visible area cannot be shown without a target!"], log.Warnings);
        Assert.All(Provider.myVisibleAreas, a => Assert.False(a.IsShown));
    }

    [Fact]
    public void AnAreaFollowsASceneTargetOnTheScreenAndShowsItsRingAndHandAfterTheirDelays()
    {
        Load();
        World.Step(Delta);
        Provider.SetBackground(true, 1f, null);
        var properties = Area(Target);
        // Needed for the last part of the test, where the target moves after the area has been
        // shown.
        properties.followTarget = true;
        Provider.ShowVisibleAreas([properties]);
        var area = Provider.myVisibleAreas[0];
        Assert.Equal(ScreenCentre, Centre(area), new Vector2Comparer(0.5f));
        // Tinted: the ring waits half a second of real time; the hand its delay of game time.
        Assert.False(area.outerCircle!.ActiveSelf);
        Assert.False(area.tutorialHand!.ActiveSelf);
        Time.TimeScale = 0f;
        // Just over the ring's half second. Game time stands still, so the hand's delay has not
        // begun to run out.
        Run(0.55f);
        Assert.True(area.outerCircle.ActiveSelf);
        Assert.False(area.tutorialHand.ActiveSelf);
        Time.TimeScale = 1f;
        Run(area.handDelay + 0.05f);
        Assert.True(area.tutorialHand.ActiveSelf);

        // The camera sees one unit to the right at x = 10 as this far right on the screen.
        Target.Position = new Vector3(1f, 0f, 0f);
        // One frame is enough for the area to catch up with its target.
        World.Step(Delta);
        var expected = Camera.Main!.WorldToScreenPoint(Target.Position);
        Assert.Equal(new Vector2(expected.X, expected.Y), Centre(area), new Vector2Comparer(0.5f));
    }

    [Fact]
    public void TheMessageBoxGoesToItsTargetOnlyWhenShownAndBackToItsPlaceWithoutOne()
    {
        Load();
        World.Step(Delta);
        // Remembered before any message moves the box, to compare with where it returns at the
        // end.
        var home = RectTransform.Of(Provider.messageHolder!).AnchoredPosition;
        var canvasTarget = UIFactory.CreateElement(Provider.Transform, "Anchor");
        canvasTarget.Transform.Position = new Vector3(100f, 200f, 0f);

        Provider.ShowMessage("Here", canvasTarget.Transform, false);
        Assert.Equal(new Vector2(100f, 200f), Flat(Provider.messageHolder!.Transform.Position));
        // The target moves while the message is shown; the box must stay at (100, 200), since its
        // position is taken only when the message is shown.
        canvasTarget.Transform.Position = new Vector3(300f, 600f, 0f);
        Run(0.2f);
        Assert.Equal(new Vector2(100f, 200f), Flat(Provider.messageHolder.Transform.Position));

        Provider.ShowMessage("Home", null, false);
        Assert.Equal(home, RectTransform.Of(Provider.messageHolder).AnchoredPosition);
    }

    [Fact]
    public void TheMessageIsRevealedLetterByLetterAndBackgroundTapsCountOnlyHalfASecondAfterTheLast()
    {
        var clicks = 0;
        Load();
        World.Step(Delta);
        // Counts the background taps that the provider accepts, not the presses sent.
        Provider.clickedEvent!.Event += () => clicks++;
        Provider.SetBackground(true, 1f, null);
        var label = Provider.messageText!;

        Provider.ShowMessage("Tap on!", null, true);
        Assert.Equal(0, label.MaxVisibleCharacters);
        Assert.False(Provider.allowBackgroundClicks);

        var seen = new List<int>();
        var finished = false;
        Provider.messageTextAnimation!.AnimationFinishedEvent += () => finished = true;
        // Both the reveal and the delay after it must run on real time, as the time scale stays 0
        // to the end of the test.
        Time.TimeScale = 0f;
        // The cap of 600 frames makes a reveal that never finishes fail at the assertion below
        // instead of hanging.
        while (!finished && seen.Count < 600)
        {
            // A tap in every frame of the reveal, near a corner of the screen; none of them may
            // count or cut the reveal short.
            World.Input.PressAt(new Vector2(40f, 40f));
            World.Input.Release();
            World.Step(Delta);
            seen.Add(label.MaxVisibleCharacters);
        }
        Assert.True(finished);
        // "Tap on!" has 7 characters including the space. The filter drops the 0 before the first
        // letter and the -1 after the last, and Distinct folds the frames in which the count stood
        // still.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], seen.Where(n => n > 0).Distinct());
        // -1 lifts the limit, so the whole text is visible.
        Assert.Equal(-1, label.MaxVisibleCharacters);
        Assert.Equal(0, clicks);
        Assert.False(Provider.backgroundClickPrompt!.ActiveSelf);

        // Ends 0.05 s before taps are allowed; the 0.1 s run further down ends about 0.05 s after.
        Run(TutorialProvider.BackgroundClickDelay - 0.05f);
        World.Input.PressAt(new Vector2(40f, 40f));
        World.Input.Release();
        World.Step(Delta);
        Assert.Equal(0, clicks);
        Run(0.1f);
        Assert.True(Provider.backgroundClickPrompt.ActiveSelf);
        World.Input.PressAt(new Vector2(40f, 40f));
        World.Input.Release();
        World.Step(Delta);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ABlockingOverlayCatchesTapsEverywhereButInAClickableHoleAndLetsAllThroughWhenInputIsAllowed()
    {
        Load();
        World.Step(Delta);
        // At (470, 480), level with the hole but well outside it.
        var aside = new Vector2(ScreenCentre.X + 200f, ScreenCentre.Y);
        Provider.SetBackground(true, 1f, null);
        Provider.ShowVisibleAreas([Area(Target)]);
        World.Step(Delta);
        Assert.False(OverInterface(ScreenCentre));
        Assert.True(OverInterface(aside));
        // The hole is round: a corner of its square is caught.
        var radius = TutorialOverlay.AreaSize * 0.5f * Provider.GetComponent<Canvas>()!.ScaleFactor;
        // The point lies about 1.27 radii from the centre, outside the circle but inside its
        // bounding square.
        Assert.True(OverInterface(ScreenCentre + new Vector2(radius * 0.9f, radius * 0.9f)));

        // A highlight that is not clickable still shows its target but lets no tap through to it.
        Provider.ShowVisibleAreas([Area(Target, clickable: false)]);
        Assert.True(OverInterface(ScreenCentre));

        // The tint stays at 1, so it is the blocking flag alone that decides whether taps are
        // caught.
        Provider.SetBackground(false, 1f, null);
        Assert.False(OverInterface(ScreenCentre));
        Assert.False(OverInterface(aside));
    }

    [Fact]
    public void TheTintIsLaidAroundTheHoleWithoutCoveringItOrOverlappingItself()
    {
        Load();
        World.Step(Delta);
        Provider.SetBackground(true, 1f, null);
        Provider.ShowVisibleAreas([Area(Target)]);
        Run(0.5f);
        var shade = Provider.background!.GetComponent<TutorialShade>()!;
        // Takes only the visible pieces of the shade: the background image itself and fully
        // transparent images would spoil the count.
        var pieces = shade.GetComponentsInChildren<Image>().Where(i => i != Provider.background && i.Color.A > 0f).Select(i => i.RectTransform.GetScreenRect()).ToList();
        Assert.Equal(shade.PieceCount, pieces.Count);
        var hole = Provider.myVisibleAreas[0].clickableArea!.RectTransform.GetScreenRect();
        var radius = hole.Width * 0.5f;
        // Samples the 540 × 960 screen every 10 pixels, 54 × 96 points, starting 5 pixels in from
        // the edge.
        for (var x = 5f; x < 540f; x += 10f)
        {
            for (var y = 5f; y < 960f; y += 10f)
            {
                var p = new Vector2(x, y);
                var covering = pieces.Count(r => r.Contains(p));
                var distance = Vector2.Distance(p, hole.Center);
                // Inside the circle no piece may lie, and outside exactly one: 0 would be a gap, 2
                // a darker overlap. The 6 pixels beyond the radius go unchecked, because
                // rectangles only approximate a round edge.
                if (distance < radius)
                    Assert.Equal(0, covering);
                else if (distance > radius + 6f)
                    Assert.Equal(1, covering);
            }
        }

        // With nothing shown any more the overlay fades out and hides.
        Provider.HideAllVisibleAreas();
        Provider.SetBackground(false, 0f, null);
        Provider.HideMessage();
        // Gives the fade time to end, since the content is hidden only after it.
        Run(0.5f);
        Assert.False(Provider.content!.ActiveSelf);
        Assert.Equal(0, shade.PieceCount);
    }

    private static Vector2 Centre(TutorialVisibleArea area) => area.RectTransform.GetScreenRect().Center;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Equal means within the tolerance in straight-line distance, not per axis.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance must share a hash code, which no hash of their
        /// coordinates could ensure, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
