using Bedside.Core;
using Bedside.Facilities;

namespace Bedside.Hospitals;

/// <summary>
/// The one kept object that knows the ordered hospital list and the player's place in it. It lives
/// in the boot scene, survives scene changes and, on its first frame, replaces the boot scene by
/// the current hospital's scene. The index is read from the store at every use.
/// </summary>
public class HospitalIndexManager : Behaviour
{
    /// <summary>The preference key of the current index.</summary>
    public const string PlayerPrefsKey = SaveKeys.CurrentHospitalIndex;

    /// <summary>The hospitals in order; index 0 is the first.</summary>
    public List<HospitalData> hospitals = [];

    /// <summary>The live instance, or none.</summary>
    public static HospitalIndexManager? Instance { get; private set; }

    /// <summary>
    /// The stored index of the current hospital (default 0). A stored value outside the hospital
    /// list is clamped into it, written back and reported with a warning, so a shortened list
    /// never strands the player.
    /// </summary>
    public int CurrentHospitalIndex
    {
        get
        {
            var stored = Prefs.GetInt(PlayerPrefsKey, SaveKeys.CurrentHospitalIndexDefault);
            if (hospitals.Count == 0 || stored >= 0 && stored < hospitals.Count)
                return stored;
            var clamped = Math.Clamp(stored, 0, hospitals.Count - 1);
            Log.Warning($"The stored hospital index {stored} is outside the hospital list (0 to {hospitals.Count - 1}); using {clamped}.");
            Prefs.SetInt(PlayerPrefsKey, clamped);
            return clamped;
        }
        set => Prefs.SetInt(PlayerPrefsKey, value);
    }

    public bool CanMoveToNext() => CurrentHospitalIndex < hospitals.Count - 1;

    /// <summary>Moves the saved index to the next hospital, if there is one.</summary>
    public void TryMoveToNext()
    {
        if (CanMoveToNext())
            CurrentHospitalIndex++;
    }

    /// <summary>The current hospital; none when the list is empty.</summary>
    public HospitalData? GetCurrentHospitalData() => hospitals.Count == 0 ? null : hospitals[CurrentHospitalIndex];

    /// <summary>The hospital after the current one, or none at the last.</summary>
    public HospitalData? TryGetNextHospitalData() => CanMoveToNext() ? hospitals[CurrentHospitalIndex + 1] : null;

    /// <summary>Loads the current hospital's scene, replacing the open scene.</summary>
    public void LoadCurrentIndex()
    {
        var hospital = GetCurrentHospitalData();
        if (hospital is null)
        {
            Log.Error("HospitalIndexManager has no hospitals to load.");
            return;
        }
        SceneManager.LoadScene(hospital.Scene);
    }

    protected override void Awake()
    {
        if (Instance.IsLive() && Instance != this)
        {
            // The boot scene was loaded again (a full reset reloads it): the first manager keeps working.
            Destroy(GameObject);
            return;
        }
        Instance = this;
        SingleUpgrade.CurrentHospitalIndex = () => CurrentHospitalIndex;
        Transform.SetParent(null);
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // A duplicate that removes itself may still get its first frame before it is gone.
        if (Instance == this)
            LoadCurrentIndex();
    }

    protected override void OnDestroy()
    {
        if (Instance != this)
            return;
        Instance = null;
        SingleUpgrade.CurrentHospitalIndex = null;
    }
}
