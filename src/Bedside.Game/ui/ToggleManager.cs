using Bedside.Core;

namespace Bedside.UI;

/// <summary>A tuning toggle of the debug menu whose state is saved under its own key (1 or 0) and reapplied on the first frame of every scene that holds it.</summary>
public class ToggleManager : Behaviour
{
    /// <summary>The preference key of the state.</summary>
    public string key = "";

    /// <summary>The state when nothing is saved: the toggle's authored state (see <see cref="OnValidate"/>).</summary>
    public bool defaultValue;

    /// <summary>Found at creation.</summary>
    [NonCopied]
    public Toggle? toggle;

    /// <summary>Takes the toggle's authored state as the default; scene building calls it after setting the toggle up.</summary>
    public void OnValidate()
    {
        var t = toggle.IsLive() ? toggle : GetComponent<Toggle>();
        if (t.IsLive())
            defaultValue = t.IsOn;
    }

    /// <summary>Deletes the saved state and sets the toggle to the default.</summary>
    public void SetToDefaultValue()
    {
        Prefs.DeleteKey(key);
        if (toggle.IsLive())
            toggle.IsOn = defaultValue;
    }

    protected override void Awake()
    {
        toggle = GetComponent<Toggle>();
        toggle?.OnValueChanged.AddListener(ValueChangedEventHandler);
    }

    protected override void Start()
    {
        if (!toggle.IsLive())
            return;
        toggle.IsOn = SaveKeys.GetBool(key, defaultValue);
        toggle.OnValueChanged.Invoke(toggle.IsOn);
    }

    protected override void OnDestroy() => toggle?.OnValueChanged.RemoveListener(ValueChangedEventHandler);

    private void ValueChangedEventHandler(bool value) => SaveKeys.SetBool(key, value);
}
