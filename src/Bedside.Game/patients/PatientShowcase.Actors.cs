using Bedside.Characters;
using Bedside.Core;
using Bedside.Economy;
using Bedside.Engine.UI;
using Bedside.Items;
using static Bedside.Characters.ModelParts;

namespace Bedside.Patients;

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

/// <summary>The "+25" over a paying patient in the showcase: a label that follows the point, rises, fades and switches itself off.</summary>
internal sealed class ShowcaseFloatingText : PooledBehaviour, ITextEffectTemplate
{
    public Label? label;

    public WorldAnchoredPanel? anchor;

    public float duration = 1.2f;

    public float rise = 1.5f;

    [NonCopied]
    private float elapsed;

    public static ShowcaseFloatingText CreateTemplate()
    {
        var root = GameObject.CreateTemplate("Floating Text");
        RectTransform.Of(root).SizeDelta = new Vector2(300f, 90f);
        var label = root.AddComponent<Label>();
        label.FontSize = 64f;
        label.FontStyle = FontStyle.Bold;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new Color(1f, 0.85f, 0.25f, 1f);
        label.RaycastTarget = false;
        var text = root.AddComponent<ShowcaseFloatingText>();
        text.label = label;
        text.anchor = root.AddComponent<WorldAnchoredPanel>();
        text.initialPoolSize = 2;
        return text;
    }

    public void ShowText(string text, Vector3 worldPos)
    {
        var instance = Get<ShowcaseFloatingText>(true);
        if (instance is null)
            return;
        if (FlyingObjectUI.GetParent() is { } canvas)
        {
            instance.Transform.SetParent(canvas, false);
            instance.Transform.SetAsLastSibling();
        }
        instance.elapsed = 0f;
        if (instance.label is { } label)
        {
            label.Text = text;
            label.Color = label.Color.WithAlpha(1f);
        }
        if (instance.anchor is { } anchor)
        {
            // The patient's payment point is high above its head for the game's 3D text; the label sits lower.
            anchor.WorldPoint = worldPos - new Vector3(0f, 3.5f, 0f);
            anchor.WorldOffset = Vector3.Zero;
            anchor.Refresh();
        }
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        var t = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
        if (anchor is not null)
            anchor.WorldOffset = new Vector3(0f, rise * t, 0f);
        if (label is not null)
            label.Color = label.Color.WithAlpha(1f - t * t);
        if (t >= 1f)
            GameObject.SetActive(false);
    }
}

/// <summary>The no-bed sign of the showcase: a red disc with a white bar that bobs for a moment and switches itself off.</summary>
internal sealed class ShowcaseNoBedIndicator : PooledBehaviour
{
    public float lifetime = 1f;

    [NonCopied]
    private float shownAt = -1f;

    [NonCopied]
    private Vector3 basePosition;

    public static ShowcaseNoBedIndicator CreateTemplate()
    {
        var go = GameObject.CreateTemplate("No Bed");
        var indicator = go.AddComponent<ShowcaseNoBedIndicator>();
        indicator.initialPoolSize = 2;
        Part(go.Transform, "Disc", PartShape.Cylinder, Vector3.Zero, new Vector3(0.7f, 0.08f, 0.7f), Rgb(239, 91, 100), new Vector3(90f, 0f, 0f));
        Part(go.Transform, "Bar", PartShape.Box, new Vector3(0f, 0f, -0.05f), new Vector3(0.45f, 0.12f, 0.05f), Color.White);
        return indicator;
    }

    protected override void OnEnable() => shownAt = -1f;

    protected override void Update()
    {
        // The taker places the sign after taking it: the first frame fixes where it bobs from.
        if (shownAt < 0f)
        {
            shownAt = Time.GameTime;
            basePosition = Transform.Position;
        }
        var age = Time.GameTime - shownAt;
        Transform.Position = basePosition + new Vector3(0f, 0.15f * MathF.Sin(age * 12f), 0f);
        if (age >= lifetime)
            GameObject.SetActive(false);
    }
}
