using Bedside.Core;

namespace Bedside.UI;

/// <summary>
/// Rows added to the bottom of the settings panel after it is built: the panel grows by one row
/// and what it held keeps its place from the top.
/// </summary>
public static class SettingsRows
{
    /// <summary>Height one row adds to the panel, in canvas units.</summary>
    public const float RowStep = 160f;

    public const float RowHeight = 130f;

    /// <summary>Adds a button row of <paramref name="caption"/> with an icon at its left; returns the button.</summary>
    public static Button Add(Setting setting, string name, string caption, Color color, out Image icon, float fontSize = 44f)
    {
        ArgumentNullException.ThrowIfNull(setting);
        var panel = setting.panelRect
            ?? throw new InvalidOperationException("The settings have no panel to add a row to.");
        for (var i = 0; i < panel.Transform.ChildCount; i++)
        {
            var child = panel.Transform.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child is not null)
                child.AnchoredPosition += new Vector2(0f, RowStep * 0.5f);
        }
        var size = panel.SizeDelta;
        panel.SizeDelta = new Vector2(size.X, size.Y + RowStep);
        var y = -(size.Y + RowStep) * 0.5f + 40f + RowHeight * 0.5f;

        var button = ShellStyle.Button(panel.Transform, name, caption, new Vector2(440f, RowHeight), new Vector2(0f, y), color, fontSize);
        var label = button.GetComponentInChildren<Label>(true)!;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RectTransform.OffsetMin = new Vector2(140f, 0f);
        label.RectTransform.OffsetMax = new Vector2(-16f, 0f);
        // A long caption wraps and shrinks to fit the row.
        label.BestFit = true;
        label.MinSize = fontSize * 0.5f;
        label.MaxSize = fontSize;
        icon = ShellStyle.Icon(button.Transform, "Icon", null, new Vector2(90f, 90f), Vector2.Zero, ShellStyle.Ink);
        ShellStyle.Pin(icon.RectTransform, new Vector2(0f, 0.5f), new Vector2(30f, 0f));
        return button;
    }
}

/// <summary>A saved on/off switch of the settings panel (an integer 1 or 0 under <see cref="key"/>), shown by its icon.</summary>
public class SettingSwitch : Behaviour
{
    public string key = "";

    public bool defaultValue;

    public Image? icon;

    public Sprite? onSprite;

    public Sprite? offSprite;

    /// <summary>The saved value, read from the store each time.</summary>
    public bool IsOn => SaveKeys.GetBool(key, defaultValue);

    public void OnClick()
    {
        SaveKeys.SetBool(key, !IsOn);
        UpdateIcon();
    }

    protected override void OnEnable() => UpdateIcon();

    private void UpdateIcon()
    {
        if (icon.IsLive())
            icon.Sprite = IsOn ? onSprite : offSprite;
    }
}
