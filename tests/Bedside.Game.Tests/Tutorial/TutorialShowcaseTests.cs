/*
 * Plays the tutorial showcase from its first message to its end in a single headless run. The
 * scene is built into the world, stepped at 1/60 s and tapped at screen points projected from
 * where the patients stand. The steps build on each other: the overlay must be up before a tap
 * means anything, checking in the first patient moves the tutorial to index 1, and a background
 * tap then ends it.
 */
using Bedside.Patients;
using Bedside.Platform;
using Bedside.Showcases;
using Bedside.Tutorial;
using TutorialRunner = Bedside.Tutorial.Tutorial;

namespace Bedside.Game.Tests.Tutorial;

/// <summary>The "tutorial" showcase, played headless: the overlay comes up over the first waiting patient and only the patient can be tapped.</summary>
public sealed class TutorialShowcaseTests : IDisposable
{
    private const float Delta = 1f / 60f;
    private readonly ProcessState state = new();
    private readonly World world = new();

    private MemoryAnalyticsSdk Sdk => state.Analytics;

    public void Dispose()
    {
        // The world goes first, while the state made before it still exists.
        world.Dispose();
        state.Dispose();
    }

    [Fact]
    public void TheFirstWaitingPatientIsHighlightedAndOnlyATapThroughTheHoleChecksItIn()
    {
        world.Scenes.LoadScene(new SceneDefinition(TutorialShowcase.SceneName, TutorialShowcase.Build));
        var tutorial = EngineObject.FindObjectOfType<TutorialRunner>()!;
        var provider = tutorial.tutorialProvider!;
        var area = provider.myVisibleAreas[0];
        // Allows up to 600 steps, 10 s of game time, for the message animation to finish before
        // the text is compared.
        Assert.True(world.RunUntil(() => tutorial.currentIndex == 0 && !provider.messageTextAnimation!.IsAnimating, 600, Delta));
        Assert.Equal(CheckInTutorial.TapMessage, provider.messageText!.Text);
        Assert.Equal(["Tutorial:ShowcaseCheckIn:Start"], Sdk.DesignEventNames());

        var provider0 = EngineObject.FindObjectOfType<ReceptionPositionProvider>()!;
        var first = provider0.PositionGroups[0].Positions[0];
        var patient = first.Patient!;
        Assert.True(patient.IsWaitingAtReception);
        var onPatient = ScreenPoint(patient.Transform.Position + new Vector3(0f, 0.9f, 0f));
        Assert.True(area.IsShown);
        Assert.True(Vector2.Distance(onPatient, area.RectTransform.GetScreenRect().Center) < 10f);

        // A second patient waits beside the first, outside the hole: its tap is caught.
        var second = provider0.PositionGroups[0].Positions[1];
        // The second patient has to be waiting before the tap; otherwise its unchanged state would
        // not show that the overlay caught the tap.
        Assert.True(world.RunUntil(() => second.Patient is { IsWaitingAtReception: true }, 900, Delta));
        var secondPatient = second.Patient!;
        var onSecond = ScreenPoint(secondPatient.Transform.Position + new Vector3(0f, 0.9f, 0f));
        Tap(onSecond);
        Assert.IsType<PatientState_CheckIn>(secondPatient.StateMachine!.CurrentState);
        Assert.Equal(0, tutorial.currentIndex);

        Tap(onPatient);
        Assert.IsType<PatientState_Stay>(patient.StateMachine!.CurrentState);
        Assert.Null(first.Patient);
        Assert.Equal(1, tutorial.currentIndex);
        Assert.Equal(CheckInTutorial.DoneMessage, provider.messageText.Text);
        Assert.Equal(["Tutorial:ShowcaseCheckIn:Start", "Tutorial:ShowcaseCheckIn:Finish"], Sdk.DesignEventNames());
        Assert.True(tutorial.HasRun);

        // The closing message ends on a tap on the background once it is read; the overlay goes.
        Assert.True(world.RunUntil(() => provider.backgroundClickPrompt!.ActiveSelf, 300, Delta));
        Tap(new Vector2(270f, 100f));
        Assert.False(tutorial.IsRunning);
        // The tutorial stops running at once, but the overlay's content gets 30 steps, half a
        // second, to switch off.
        world.Run(30, Delta);
        Assert.False(provider.content!.ActiveSelf);
        Assert.True(provider.AlwaysAllowInput);

        // With the overlay gone the same tap reaches the second patient.
        Tap(onSecond);
        Assert.IsType<PatientState_Stay>(secondPatient.StateMachine!.CurrentState);
    }

    private static Vector2 ScreenPoint(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void Tap(Vector2 point)
    {
        // Press and release both come before the single step, so a caller can check the result as
        // soon as this returns.
        world.Input.PressAt(point);
        world.Input.Release();
        world.Step(Delta);
    }
}
