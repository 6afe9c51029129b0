namespace Bedside.Showcases;

/// <summary>
/// Stands in for the nurses of the showcase: a patient that is ready for treatment is treated a
/// little later (the popup turns subtle) and handed a fresh item of its order, made from the
/// order's item template, a little after that.
/// </summary>
internal sealed class ShowcaseTreater : Behaviour
{
    public float startDelay = 1f;

    public float treatDuration = 2f;

    [NonCopied]
    private readonly List<(PatientState_Stay Stay, float StartAt, bool Started)> waiting = [];

    /// <summary>Orders handed over so far.</summary>
    public int Treated { get; private set; }

    protected override void Update()
    {
        var now = Time.GameTime;
        var stays = World.Current!.Enabled<PatientState_Stay>();
        for (var s = 0; s < stays.Count; s++)
        {
            var stay = stays[s];
            if (stay.IsReadyForTreatment && !stay.IsTreated && IndexOf(stay) < 0 && ReferenceEquals(stay.Patient?.StateMachine?.CurrentState, stay))
                waiting.Add((stay, now + startDelay, false));
        }
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            var (stay, at, started) = waiting[i];
            if (!stay.IsLive() || stay.IsTreated || !ReferenceEquals(stay.Patient?.StateMachine?.CurrentState, stay))
            {
                waiting.RemoveAt(i);
                continue;
            }
            if (now < at)
                continue;
            if (!started)
            {
                stay.StartTreatment();
                waiting[i] = (stay, now + treatDuration, true);
                continue;
            }
            waiting.RemoveAt(i);
            if (stay.Patient?.Order?.ItemTemplate is { } template)
            {
                stay.FulfillOrder(template.Create());
                Treated++;
            }
        }
    }

    private int IndexOf(PatientState_Stay stay)
    {
        for (var i = 0; i < waiting.Count; i++)
        {
            if (ReferenceEquals(waiting[i].Stay, stay))
                return i;
        }
        return -1;
    }
}

/// <summary>Stands in for the automatic receptionist: a patient left waiting for a few seconds is checked in through its spot's tap handler.</summary>
internal sealed class ShowcaseReceptionist : Behaviour
{
    public ReceptionPositionProvider? provider;

    /// <summary>Seconds a patient may wait before the stand-in taps for the player.</summary>
    public float patience = 4f;

    [NonCopied]
    private float nextCheck;

    [NonCopied]
    private readonly Dictionary<ReceptionPosition, float> waitingSince = [];

    protected override void Update()
    {
        if (provider is null || Time.GameTime < nextCheck)
            return;
        nextCheck = Time.GameTime + 0.25f;
        foreach (var group in provider.PositionGroups)
        {
            foreach (var position in group.Positions)
            {
                if (position.Patient is not { IsWaitingAtReception: true })
                {
                    waitingSince.Remove(position);
                    continue;
                }
                if (!waitingSince.TryGetValue(position, out var since))
                {
                    waitingSince[position] = Time.GameTime;
                    continue;
                }
                if (Time.GameTime - since < patience)
                    continue;
                waitingSince[position] = Time.GameTime;
                position.TapHandler();
            }
        }
    }
}
