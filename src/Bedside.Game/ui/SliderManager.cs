namespace Bedside.UI;

/// <summary>
/// A tuning slider of the debug menu whose value is saved under its own key and reapplied on the
/// first frame of every scene that holds it; its label shows the value times a display multiplier
/// to one decimal.
/// </summary>
public class SliderManager : Behaviour
{
    /// <summary>The preference key of the value.</summary>
    public string key = "";

    public Label? valueText;

    /// <summary>The value when nothing is saved: the slider's authored value (see <see cref="OnValidate"/>).</summary>
    public float defaultValue;

    public float displayMultiplier = 1f;

    /// <summary>Found at creation.</summary>
    [NonCopied]
    public Slider? slider;

    /// <summary>The label text for a value: multiplier × value to one decimal (ties to even), in the shortest form ("1.5", "12").</summary>
    public static string FormatValue(float value, float multiplier)
    {
        var tenths = MathEx.RoundToInt(multiplier * value * 10f);
        return (tenths / 10.0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Takes the slider's authored value as the default; scene building calls it after setting the slider up.</summary>
    public void OnValidate()
    {
        var s = slider.IsLive() ? slider : GetComponent<Slider>();
        if (s.IsLive())
            defaultValue = s.Value;
    }

    /// <summary>Deletes the saved value and moves the slider to the default (which saves it again when that moves the slider).</summary>
    public void SetToDefaultValue()
    {
        Prefs.DeleteKey(key);
        if (slider.IsLive())
            slider.Value = defaultValue;
    }

    protected override void Awake()
    {
        slider = GetComponent<Slider>();
        slider?.OnValueChanged.AddListener(ValueChangedEventHandler);
    }

    protected override void Start()
    {
        if (!slider.IsLive())
            return;
        slider.Value = Prefs.GetFloat(key, defaultValue);
        // Every listener of the slider, the designer-wired ones too, hears the restored value.
        slider.OnValueChanged.Invoke(slider.Value);
    }

    protected override void OnDestroy() => slider?.OnValueChanged.RemoveListener(ValueChangedEventHandler);

    private void ValueChangedEventHandler(float value)
    {
        Prefs.SetFloat(key, value);
        if (valueText.IsLive())
            valueText.Text = FormatValue(value, displayMultiplier);
    }
}
