namespace Bedside.Hospitals;

/// <summary>Shows one hospital's icon and title; the next-hospital screen has one for each side.</summary>
public class HospitalDataDisplayer : Behaviour
{
    public Label? title;

    public Image? icon;

#pragma warning disable IDE1006 // The designer-facing name keeps its underscore.
    public HospitalData? _data;
#pragma warning restore IDE1006

    private static readonly Dictionary<string, Sprite> icons = new(StringComparer.Ordinal);

    /// <summary>The hospital shown. Writing a different hospital (or none) refreshes the icon and the title; writing the same one does nothing.</summary>
    public HospitalData? Data
    {
        get => _data;
        set
        {
            if (ReferenceEquals(_data, value))
                return;
            _data = value;
            Refresh();
        }
    }

    /// <summary>
    /// The sprite a hospital's icon name stands for, one shared sprite per name (the host maps
    /// the name to its picture); none for a missing hospital or an empty name.
    /// </summary>
    public static Sprite? IconOf(HospitalData? hospital)
    {
        if (hospital is null || string.IsNullOrEmpty(hospital.Icon))
            return null;
        lock (icons)
        {
            if (!icons.TryGetValue(hospital.Icon, out var sprite))
            {
                sprite = new Sprite(hospital.Icon);
                icons.Add(hospital.Icon, sprite);
            }
            return sprite;
        }
    }

    private void Refresh()
    {
        if (icon.IsLive())
            icon.Sprite = IconOf(_data);
        if (title.IsLive())
            title.Text = _data?.Title ?? "";
    }
}
