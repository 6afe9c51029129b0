namespace Bedside.Engine.UI;

/// <summary>
/// An on/off switch flipped by a click. Its <see cref="Graphic"/> (a check mark) is drawn only while
/// on. In a <see cref="ToggleGroup"/> at most one toggle is on, and exactly one unless the group
/// allows switching all off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? checkmark;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public ResponseList<bool> OnValueChanged = new();

    /// <summary>The check mark, drawn only while on.</summary>
    public Graphic? Graphic
    {
        get => checkmark;
        set
        {
            if (checkmark.IsLive() && checkmark != value)
                checkmark.VisibilityAlpha = 1f;
            checkmark = value;
            ShowState();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
                return;
            group?.Unregister(this);
            group = value;
            if (IsActiveAndEnabled)
                Register();
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsActiveAndEnabled || !IsInteractable())
            return;
        IsOn = !isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Register();
        ShowState();
    }

    protected override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    internal void Set(bool value, bool notify)
    {
        var old = isOn;
        isOn = value;
        if (group is { IsActiveAndEnabled: true } && IsActiveAndEnabled)
        {
            // In a group that must keep one toggle on, switching the last one off is refused.
            if (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                isOn = true;
                group.NotifyToggleOn(this, notify);
            }
        }
        ShowState();
        if (isOn != old && notify)
            OnValueChanged.Invoke(isOn);
    }

    private void Register()
    {
        if (group is null)
            return;
        group.Register(this);
    }

    private void ShowState()
    {
        if (checkmark.IsLive())
            checkmark.VisibilityAlpha = isOn ? 1f : 0f;
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false, exactly one once any is on.</summary>
public sealed class ToggleGroup : Behaviour
{
    [NonCopied]
    private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
                return true;
        }
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
                return toggles[i];
        }
        return null;
    }

    /// <summary>Switches every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        for (var i = 0; i < toggles.Count; i++)
            toggles[i].Set(false, notify);
        AllowSwitchOff = allow;
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
            toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void NotifyToggleOn(Toggle toggle, bool notify)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            var other = toggles[i];
            if (other != toggle && other.IsOn)
                other.Set(false, notify);
        }
    }

    protected override void Start() => EnsureValidState();

    /// <summary>Leaves only the first toggle that is on switched on; with switching off refused, switches the first on when none is.</summary>
    public void EnsureValidState()
    {
        var first = GetFirstActiveToggle();
        if (first is not null)
        {
            NotifyToggleOn(first, true);
            return;
        }
        if (!AllowSwitchOff && toggles.Count > 0)
            toggles[0].IsOn = true;
    }
}
