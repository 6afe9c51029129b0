namespace Bedside.Engine.UI;

/// <summary>How a selectable shows its state.</summary>
[Flags]
public enum SelectableTransition
{
    None = 0,

    /// <summary>Multiply the target graphic's colour by the state's colour.</summary>
    ColorTint = 1,

    /// <summary>Draw the element at <see cref="Selectable.PressedScale"/> while pressed.</summary>
    Scale = 2,
}

/// <summary>
/// Base of the interface controls (buttons, sliders, toggles): an interactable flag that canvas
/// groups above can override, pointer tracking, and a colour or scale transition for the normal,
/// highlighted, pressed and disabled states. Transitions are instant.
/// </summary>
public abstract class Selectable : Behaviour, ILayoutPart, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;

    /// <summary>The control's own flag; a canvas group above that is not interactable disables it too (see <see cref="IsInteractable"/>).</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            if (IsActiveAndEnabled)
                ApplyVisual(IsInteractable());
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    /// <summary>The graphic the colour transition tints; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!targetGraphic.IsLive() && GameObject is not null)
                targetGraphic = GetComponent<Graphic>();
            return targetGraphic;
        }
        set => targetGraphic = value;
    }

    public Color NormalColor { get; set; } = new(1f, 1f, 1f, 1f);

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Drawn scale while pressed, with the <see cref="SelectableTransition.Scale"/> transition.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>The pointer is over the control (or a child).</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>The primary pointer went down on the control and has not been released.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>Own flag on, and no canvas group above says otherwise.</summary>
    public bool IsInteractable() => interactable && UISystem.GroupsAllowInteraction(GameObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != 0)
            return;
        IsPointerDown = true;
        ApplyVisual(IsInteractable());
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != 0)
            return;
        IsPointerDown = false;
        ApplyVisual(IsInteractable());
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        ApplyVisual(IsInteractable());
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        ApplyVisual(IsInteractable());
    }

    protected override void Awake() => _ = RectTransform.Of(GameObject);

    protected override void OnEnable() => ApplyVisual(IsInteractable());

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        var target = TargetGraphic;
        if (target.IsLive())
            target.Tint = Graphic.White;
        var rt = GetComponent<RectTransform>();
        if (rt is not null)
            rt.PressScale = 1f;
    }

    /// <summary>Shows the state; the interface pass calls it every frame with the canvas groups' verdict.</summary>
    internal void ApplyVisual(bool interactableNow)
    {
        var pressed = interactableNow && IsPointerDown && IsPointerInside;
        var tint = !interactableNow ? DisabledColor
            : pressed ? PressedColor
            : IsPointerInside ? HighlightedColor
            : NormalColor;
        var target = TargetGraphic;
        if (target.IsLive())
            target.Tint = (Transition & SelectableTransition.ColorTint) != 0 ? tint : Graphic.White;
        var rt = GetComponent<RectTransform>();
        if (rt is not null)
            rt.PressScale = pressed && (Transition & SelectableTransition.Scale) != 0 ? PressedScale : 1f;
    }
}

/// <summary>
/// A push button. <see cref="OnClick"/> runs when the primary pointer goes down and up on it while
/// it is interactable. <see cref="OnPress"/> runs when an interactable button is pressed and
/// <see cref="OnRelease"/> when that press ends (released anywhere, or the button switched off), so
/// a hold can be tracked between the two.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public ResponseList OnClick = new();

    public ResponseList OnPress = new();

    public ResponseList OnRelease = new();

    [NonCopied]
    private bool held;

    /// <summary>Between <see cref="OnPress"/> and <see cref="OnRelease"/>.</summary>
    public bool IsHeld => held;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != 0 || held || !IsInteractable())
            return;
        held = true;
        OnPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.Button == 0)
            Release();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsActiveAndEnabled || !IsInteractable())
            return;
        OnClick.Invoke();
    }

    protected override void OnDisable()
    {
        // A hold must end even when the button goes away under the finger.
        Release();
        base.OnDisable();
    }

    private void Release()
    {
        if (!held)
            return;
        held = false;
        OnRelease.Invoke();
    }
}
