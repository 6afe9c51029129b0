namespace Bedside.Showcases;

/// <summary>
/// The "tutorial" showcase: the patients' ward with nobody at reception but the player. The first
/// patient comes in, waits, and when it has not been checked in after a short grace period the
/// check-in tutorial starts: the screen darkens around a hole over the patient, a ring and a
/// tapping hand point at it and the message is typed out. A tap on the patient checks it in
/// (taps anywhere else are caught), the closing message follows, and a tap on the background
/// ends the tutorial. Headless tests load the same scene.
/// </summary>
public static class TutorialShowcase
{
    public const string SceneName = "tutorial";

    /// <summary>The showcase's own tutorial key, so that it never marks the game's check-in tutorial as seen.</summary>
    public const string Key = "ShowcaseCheckIn";

    /// <summary>The showcase's grace period: short, so the tutorial comes soon after the first patient waits.</summary>
    public const float GracePeriod = 0.5f;

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        PatientShowcase.Build(scene);
        // The player is the receptionist here.
        foreach (var standIn in ShowcaseParts.FindAll<ShowcaseReceptionist>(scene))
            EngineObject.DestroyImmediate(standIn);
        var spawner = ShowcaseParts.FindAll<PatientSpawner>(scene).FirstOrDefault();
        var follower = ShowcaseParts.FindAll<AtReceptionPatientFollower>(scene).FirstOrDefault();
        if (spawner?.defaultPatientTemplate is not { patientWaitingAtReceptionEvent: { } waiting, patientCheckedInEvent: { } checkedIn } || follower is null)
            throw new InvalidOperationException("The patients' ward no longer has the spawner, events or waiting marker the tutorial showcase needs.");

        var provider = TutorialOverlay.Create(scene);
        var target = CheckInTutorial.CreateTarget(follower);
        CheckInTutorial.Create(scene, provider, waiting, checkedIn, target, Key, GracePeriod);
        // Every opening of the showcase shows the tutorial again.
        Prefs.DeleteKey(SaveKeys.TutorialHasRun(Key));

        GameObject.CreateIn(scene, "Head Start").AddComponent<ShowcaseHeadStart>().provider = spawner.receptionPositionProvider;
    }
}

/// <summary>
/// Brings the showcase's first patient most of the way to reception at once, so the tutorial is
/// on screen a moment after the showcase opens instead of after the walk from the door.
/// </summary>
internal sealed class ShowcaseHeadStart : Behaviour
{
    public ReceptionPositionProvider? provider;

    /// <summary>How far from its spot the first patient is put.</summary>
    public float distance = 1.4f;

    protected override void Update()
    {
        if (provider is null)
        {
            Enabled = false;
            return;
        }
        foreach (var group in provider.PositionGroups)
        {
            foreach (var position in group.Positions)
            {
                if (position.Patient is not { Movement: { } movement } patient || patient.IsWaitingAtReception)
                    continue;
                var spot = position.PatientPosition.Position;
                var from = patient.Transform.Position - spot;
                from.Y = 0f;
                var ahead = from.LengthSquared() > 0.01f ? Vector3.Normalize(from) : -Vector3.UnitZ;
                movement.MoveToPosition(spot + ahead * distance);
                movement.SetDestination(spot);
                Enabled = false;
                return;
            }
        }
    }
}
