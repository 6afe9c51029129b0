using Bedside.Core;
using Bedside.Patients;

namespace Bedside.Tutorial;

/// <summary>
/// Builds the check-in tutorial into a hospital scene: the run-once <see cref="Tutorial"/> with its
/// two steps (tap the waiting patient, through a hole over it, with a ring and a hand; then a word
/// of praise that a tap on the background closes) and the <see cref="Tutorial_CheckIn"/> that
/// starts it when the first patient waits unserved.
/// </summary>
/// <remarks>
/// A hospital scene calls <see cref="TutorialOverlay.Create"/> once, then <see cref="Create"/> with
/// the patients' two event assets and a target that stays on the waiting patient
/// (<see cref="CreateTarget"/> makes one under the scene's <see cref="AtReceptionPatientFollower"/>).
/// </remarks>
public static class CheckInTutorial
{
    /// <summary>The tutorial's key: its saved flag is "CheckInTutorialHasRun", its events "Tutorial:CheckIn:Start" and ":Finish".</summary>
    public const string Key = "CheckIn";

    public const string TapMessage = "Tap the patient to check in!";

    public const string DoneMessage = "Well done! A nurse takes it from here.";

    /// <summary>The hole's size over the patient, as a share of the standard area.</summary>
    public const float AreaScale = 1f;

    /// <summary>
    /// Builds the tutorial. The check-in step ends on <paramref name="patientCheckedInEvent"/>, the
    /// closing step on the overlay's background tap.
    /// </summary>
    public static (Tutorial Tutorial, Tutorial_CheckIn Trigger) Create(
        Scene scene,
        TutorialProvider provider,
        ScriptableEvent patientWaitingAtReceptionEvent,
        ScriptableEvent patientCheckedInEvent,
        Transform target,
        string key = Key,
        float delay = 5f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(provider);
        var root = GameObject.CreateIn(scene, "Check-in Tutorial");
        var tutorial = root.AddComponent<Tutorial>();
        tutorial.tutorialProvider = provider;
        tutorial.startEvent = new ScriptableEvent { name = key + "TutorialStart" };
        tutorial.runOnce = true;
        tutorial.sendAnalyticsEvent = true;
        tutorial.key = key;

        var tap = Step(root.Transform, "Tap The Patient", 1f, TapMessage, patientCheckedInEvent);
        var area = tap.GameObject.AddComponent<TutorialVisibleAreaPropertiesHolder>().properties;
        area.target = target;
        area.isCanvas = false;
        area.clickable = true;
        area.followTarget = true;
        area.showCircle = true;
        area.showHand = true;
        area.scale = AreaScale;
        tutorial.tutorialSteps.Add(tap);

        var done = Step(root.Transform, "Well Done", 0.6f, DoneMessage, provider.clickedEvent);
        done.promptBackgroundClick = true;
        tutorial.tutorialSteps.Add(done);

        var trigger = root.AddComponent<Tutorial_CheckIn>();
        trigger.delay = delay;
        trigger.patientWaitingAtReceptionEvent = patientWaitingAtReceptionEvent;
        trigger.patientCheckedInEvent = patientCheckedInEvent;
        // Through the start event, so a run-once tutorial that has run is not started again.
        trigger.runTutorial.Bind(tutorial.startEvent, nameof(ScriptableEvent.Invoke));
        return (tutorial, trigger);
    }

    /// <summary>
    /// A point that rides with the waiting-patient marker, lowered from the marker's place over
    /// the head to the patient's middle, <paramref name="height"/> above the floor.
    /// </summary>
    public static Transform CreateTarget(AtReceptionPatientFollower follower, float height = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(follower);
        var go = follower.GameObject.Scene is { } scene ? GameObject.CreateIn(scene, "Check-in Tutorial Target") : GameObject.CreateTemplate("Check-in Tutorial Target");
        // Placed in world terms, so that a turned or scaled marker does not bend the offset.
        go.Transform.Position = follower.Transform.Position - follower.offset + new Vector3(0f, height, 0f);
        go.Transform.SetParent(follower.Transform, true);
        return go.Transform;
    }

    // A step that holds the rest of the screen back behind a tint and shows its message until finishEvent is raised.
    private static TutorialStep_General Step(Transform parent, string name, float tint, string message, ScriptableEvent? finishEvent)
    {
        var go = parent.GameObject.Scene is { } scene ? GameObject.CreateIn(scene, name) : GameObject.CreateTemplate(name);
        go.Transform.SetParent(parent, false);
        var step = go.AddComponent<TutorialStep_General>();
        step.blockInput = true;
        step.backgroundTint = tint;
        step.showMessage = true;
        step.message = message;
        step.finishEvent = finishEvent;
        return step;
    }
}
