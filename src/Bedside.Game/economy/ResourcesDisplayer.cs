namespace Bedside.Economy;

/// <summary>
/// The wallet row: one <see cref="ResourceDisplayer"/> per kind shown, kept in step with a
/// resource carrier. A visible gain sends a coin from where it was earned to the kind's display,
/// whose count catches up only when the coin lands; while coins are on their way to a display the
/// general refresh leaves that display alone. The row scales with the number of kinds held.
/// </summary>
public class ResourcesDisplayer : Behaviour
{
    /// <summary>The object that carries the <see cref="IResourceCarrier"/> to show (the wallet).</summary>
    public GameObject? target;

    /// <summary>Kinds shown first and always, even at 0.</summary>
    public List<ResourceInfo> alwaysShow = [];

    /// <summary>Copied as children of this object when more displays are needed.</summary>
    public ResourceDisplayer? resourceDisplayerTemplate;

    /// <summary>The coin that flies to a display.</summary>
    public FlyingResource? flyingResourceTemplate;

    /// <summary>The most displays created; 0 or less means no limit.</summary>
    public int maxCount;

    /// <summary>Row scale as a function of the number of packs held.</summary>
    public AnimationCurve scaleCurve = new(new Keyframe(0f, 1f));

    /// <summary>Smoothing time of scale changes, in seconds.</summary>
    public float scaleDuration = 0.2f;

    /// <summary>
    /// Offset of each shown display from the one before it, in canvas units; zero leaves the
    /// displays where their template puts them (the interface has no layout groups of its own).
    /// </summary>
    public Vector2 spacing;

    /// <summary>The displays created, in creation order; they are never destroyed, only switched on and off.</summary>
    [NonCopied]
    public List<ResourceDisplayer> resourceDisplayers = [];

    /// <summary>One entry per coin still flying to that display.</summary>
    [NonCopied]
    public List<ResourceDisplayer> pendingResourceDisplayers = [];

    /// <summary>The number of packs held at the last update.</summary>
    [NonCopied]
    public int resourceCount;

#pragma warning disable IDE1006 // The designer-facing name keeps its underscore.
    [NonCopied]
    private float _scale = 1f;
#pragma warning restore IDE1006

    [NonCopied]
    private IResourceCarrier? resourceCarrier;

    [NonCopied]
    private RectTransform? canvasRect;

    [NonCopied]
    private Routine? scaling;

    [NonCopied]
    private Action? updateDisplayers;

    [NonCopied]
    private Action<ResourceInfo.ResourcePack, Vector3>? onResourceAdded;

    // Reused by every refresh.
    [NonCopied]
    private readonly List<ResourceInfo.ResourcePack> shown = [];

    // The packs of the always-shown kinds, refreshed in place: a display copies what it shows.
    [NonCopied]
    private readonly List<ResourceInfo.ResourcePack> alwaysPacks = [];

    // What each coin brings when it lands, reused: a coin flies at every payment.
    [NonCopied]
    private readonly Stack<CoinLanding> spareLandings = new();

    /// <summary>The row's uniform scale; writing sets the local scale on all axes.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            _scale = value;
            Transform.LocalScale = new Vector3(value);
        }
    }

    /// <summary>The carrier found on <see cref="target"/> at creation.</summary>
    public IResourceCarrier? ResourceCarrier => resourceCarrier;

    /// <summary>
    /// Shows the <see cref="alwaysShow"/> kinds first, then every other pack of the carrier in its
    /// order, creating displays as needed (up to <see cref="maxCount"/>) and switching off the rest.
    /// A display that a coin is flying to is left as it is.
    /// </summary>
    public void UpdateDisplayers()
    {
        var carrier = resourceCarrier;
        var packs = carrier?.Resources;
        shown.Clear();
        for (var i = 0; i < alwaysShow.Count; i++)
        {
            var kind = alwaysShow[i];
            if (alwaysPacks.Count == i)
                alwaysPacks.Add(new ResourceInfo.ResourcePack());
            var pack = alwaysPacks[i];
            pack.resourceInfo = kind;
            pack.Count = kind is null || carrier is null ? 0 : carrier.GetResourceCount(kind);
            shown.Add(pack);
        }
        if (packs is not null)
        {
            foreach (var pack in packs)
            {
                if (!alwaysShow.Contains(pack.ResourceInfo!))
                    shown.Add(pack);
            }
        }

        var needed = shown.Count - resourceDisplayers.Count;
        if (maxCount > 0 && needed >= 0)
            needed = Math.Min(needed, maxCount - resourceDisplayers.Count);
        for (var i = 0; i < needed; i++)
        {
            if (!resourceDisplayerTemplate.IsLive())
                break;
            resourceDisplayers.Add(Instantiate(resourceDisplayerTemplate, Transform));
        }

        var visible = 0;
        for (var i = 0; i < resourceDisplayers.Count; i++)
        {
            var display = resourceDisplayers[i];
            if (!display.IsLive())
                continue;
            if (!pendingResourceDisplayers.Contains(display))
            {
                if (i < shown.Count)
                {
                    display.SetVisibility(true);
                    display.Set(shown[i], false);
                }
                else
                {
                    display.SetVisibility(false);
                }
            }
            if (display.GameObject.ActiveSelf && spacing != Vector2.Zero)
                RectTransform.Of(display.GameObject).AnchoredPosition = spacing * visible++;
        }

        var held = packs?.Count ?? 0;
        if (held != resourceCount)
        {
            resourceCount = held;
            UpdateScale(true);
        }
    }

    /// <summary>
    /// A visible gain: sends a coin from <paramref name="position"/> to the display of the kind,
    /// which counts up to the total carried by the coin when it lands.
    /// </summary>
    public void OnResourceAdded(ResourceInfo.ResourcePack resource, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(resource);
        var display = FindDisplay(resource.ResourceInfo);
        if (display is null || resource.ResourceInfo is not { } kind || !flyingResourceTemplate.IsLive())
            return;
        pendingResourceDisplayers.Add(display);
        var targetPoint = ToCanvasViewport(display.IconPosition);
        // The total as it was at launch: later gains fly their own coins.
        var landing = spareLandings.TryPop(out var spare) ? spare : new CoinLanding(this);
        landing.Display = display;
        landing.Pack.resourceInfo = kind;
        landing.Pack.Count = resource.Count;
        flyingResourceTemplate.Create(kind, position, targetPoint, landing.Landed);
    }

    /// <summary>Sets the row scale from <see cref="scaleCurve"/> at <see cref="resourceCount"/>, at once or gliding there.</summary>
    public void UpdateScale(bool animate)
    {
        StopRoutine(scaling);
        scaling = null;
        var goal = scaleCurve.Evaluate(resourceCount);
        if (!animate || !GameObject.ActiveInHierarchy)
        {
            Scale = goal;
            return;
        }
        scaling = StartRoutine(Scaling(goal));
    }

    protected override void Awake()
    {
        resourceCarrier = target.IsLive() ? target.GetComponent<IResourceCarrier>() : null;
        var canvas = GameObject.FindWithTag(FlyingObjectUI.CanvasTag);
        canvasRect = canvas is null ? null : canvas.GetComponent<RectTransform>();
        updateDisplayers = UpdateDisplayers;
        onResourceAdded = OnResourceAdded;
        _scale = Transform.LocalScale.X;
    }

    protected override void OnEnable()
    {
        UpdateDisplayers();
        UpdateScale(false);
        if (resourceCarrier is null)
            return;
        resourceCarrier.ResourcesUpdated += updateDisplayers;
        resourceCarrier.ResourceAdded += onResourceAdded;
    }

    protected override void OnDisable()
    {
        pendingResourceDisplayers.Clear();
        Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (resourceCarrier is null)
            return;
        resourceCarrier.ResourcesUpdated -= updateDisplayers;
        resourceCarrier.ResourceAdded -= onResourceAdded;
    }

    private ResourceDisplayer? FindDisplay(ResourceInfo? kind)
    {
        foreach (var display in resourceDisplayers)
        {
            if (display.IsLive() && display.GameObject.ActiveSelf && display.ResourcePack is { } pack && ReferenceEquals(pack.ResourceInfo, kind))
                return display;
        }
        return null;
    }

    // The canvas's local space has its origin at the canvas centre, so this is the point's fraction of the canvas.
    private Vector3 ToCanvasViewport(Vector3 worldPoint)
    {
        if (!canvasRect.IsLive())
            return new Vector3(0.5f, 0.5f, 0f);
        var local = canvasRect.Transform.InverseTransformPoint(worldPoint);
        var rect = canvasRect.Rect;
        var x = rect.Width > 0f ? local.X / rect.Width + 0.5f : 0.5f;
        var y = rect.Height > 0f ? local.Y / rect.Height + 0.5f : 0.5f;
        return new Vector3(x, y, 0f);
    }

    private void OnCoinLanded(ResourceDisplayer display, ResourceInfo.ResourcePack copy)
    {
        if (IsDestroyed || !display.IsLive())
            return;
        display.Set(copy, true);
        pendingResourceDisplayers.Remove(display);
        if (!pendingResourceDisplayers.Contains(display))
            UpdateDisplayers();
    }

    /// <summary>The display a coin flies to and the total it brings; back among the spares once it has landed.</summary>
    private sealed class CoinLanding
    {
        private readonly ResourcesDisplayer owner;

        public CoinLanding(ResourcesDisplayer owner)
        {
            this.owner = owner;
            Landed = Land;
        }

        public ResourceDisplayer? Display { get; set; }

        public ResourceInfo.ResourcePack Pack { get; } = new();

        public Action Landed { get; }

        private void Land()
        {
            if (Display is { } display)
                owner.OnCoinLanded(display, Pack);
            Display = null;
            owner.spareLandings.Push(this);
        }
    }

    private IEnumerator Scaling(float goal)
    {
        var velocity = 0f;
        while (Scale != goal)
        {
            var next = MathEx.SmoothDamp(Scale, goal, ref velocity, scaleDuration, float.PositiveInfinity, Time.DeltaTime);
            // The spring closes in on the goal without ever reaching it exactly in floating point.
            Scale = MathF.Abs(next - goal) < 1e-5f ? goal : next;
            yield return null;
        }
        scaling = null;
    }
}
