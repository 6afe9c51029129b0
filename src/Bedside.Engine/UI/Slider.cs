using System.Numerics;

namespace Bedside.Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging
/// along the slider. The fill rectangle spans from the start to the value (or, when it holds a
/// filled image, its fill amount follows) and the handle sits at the value. The value is read from
/// the pointer in the handle's parent rectangle, else the fill's parent, else the slider's own.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private SliderDirection direction;

    /// <summary>Raised with the new value whenever it changes (not when set to the value it has).</summary>
    public ResponseList<float> OnValueChanged = new();

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public float MinValue
    {
        get => minValue;
        set => Refit(ref minValue, value);
    }

    public float MaxValue
    {
        get => maxValue;
        set => Refit(ref maxValue, value);
    }

    /// <summary>Round values to whole numbers (ties to even).</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set => Refit(ref wholeNumbers, value);
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == 0 && IsInteractable())
            SetFromScreenPoint(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == 0 && IsActiveAndEnabled && IsInteractable())
            SetFromScreenPoint(eventData.Position);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void SetFromScreenPoint(Vector2 screenPoint)
    {
        var area = HandleRect?.ParentRectTransform ?? FillRect?.ParentRectTransform ?? RectTransform.Of(GameObject);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screenPoint, out var local))
            return;
        var r = area.Rect;
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var length = vertical ? r.Height : r.Width;
        if (length == 0)
            return;
        var t = Math.Clamp(((vertical ? local.Y - r.Y : local.X - r.X)) / length, 0f, 1f);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
            t = 1f - t;
        NormalizedValue = t;
    }

    // A change of range or rounding may leave the value outside what the slider allows: it is set again through the new rules.
    private void Refit<T>(ref T setting, T changed)
    {
        setting = changed;
        Set(value, true);
    }

    private void Set(float newValue, bool notify)
    {
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        var v = float.IsNaN(newValue) ? lo : Math.Clamp(newValue, lo, hi);
        if (wholeNumbers)
            v = MathF.Round(v);
        if (v == value)
        {
            UpdateVisuals();
            return;
        }
        value = v;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect.IsLive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (FillRect.GetComponent<Image>() is { Type: ImageType.Filled } filled)
            {
                filled.FillAmount = n;
            }
            else if (reversed)
            {
                if (vertical)
                    min.Y = 1f - n;
                else
                    min.X = 1f - n;
            }
            else if (vertical)
            {
                max.Y = n;
            }
            else
            {
                max.X = n;
            }
            FillRect.SetAnchors(min, max);
        }
        if (HandleRect.IsLive())
        {
            var at = reversed ? 1f - n : n;
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (vertical)
                min.Y = max.Y = at;
            else
                min.X = max.X = at;
            HandleRect.SetAnchors(min, max);
        }
    }
}
