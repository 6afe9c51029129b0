using Bedside.Core;

namespace Bedside.Hospitals;

/// <summary>
/// The page that greets the player in a newly opened hospital, once: it shows the hospital's icon
/// and title while the game stands still behind it (time scale 0). The hospital counts as greeted
/// only when the page is dismissed, so a game killed while it is up shows it again.
/// </summary>
public class OpenHospitalScreen : HospitalScreenBase
{
    /// <summary>The preference key of the last greeted hospital.</summary>
    public const string PlayerPrefsKey = SaveKeys.LastOpenedHospitalIndex;

    public Label? titleText;

    public Image? hospitalIcon;

    /// <summary>Index of the hospital whose opening page was last dismissed (default -1), read from the store at every use.</summary>
    public static int LastOpenedHospitalIndex
    {
        get => Prefs.GetInt(PlayerPrefsKey, SaveKeys.LastOpenedHospitalIndexDefault);
        set => Prefs.SetInt(PlayerPrefsKey, value);
    }

    protected override void Start()
    {
        var manager = HospitalIndexManager.Instance;
        if (uiScreen is not null && manager.IsLive() && LastOpenedHospitalIndex < manager.CurrentHospitalIndex)
            uiScreen.Show();
    }

    protected override void ShowEventHandler()
    {
        var manager = HospitalIndexManager.Instance;
        var hospital = manager.IsLive() ? manager.GetCurrentHospitalData() : null;
        if (hospitalIcon.IsLive())
            hospitalIcon.Sprite = HospitalDataDisplayer.IconOf(hospital);
        if (titleText.IsLive())
            titleText.Text = hospital?.Title ?? "";
        Time.TimeScale = 0f;
    }

    protected override void HideEventHandler()
    {
        var manager = HospitalIndexManager.Instance;
        if (manager.IsLive())
            LastOpenedHospitalIndex = manager.CurrentHospitalIndex;
        Time.TimeScale = 1f;
    }

    /// <summary>The button dismisses the page.</summary>
    protected override void ClickEventHandler() => uiScreen?.Hide();
}
