namespace Bedside.Core;

/// <summary>
/// Every preference key the game uses, in one place: the literal keys, the suffixes that are
/// appended to designer keys, the defaults read when a key is absent, and the boolean encoding.
/// All hospitals share one store, so the designer strings that composed keys start with must be
/// unique across every hospital scene and asset. Owners read their keys each time they need them
/// and write them at the moment of change; nothing here caches a value.
/// </summary>
public static class SaveKeys
{
    /// <summary>Start of the wallet's key; the wallet id (<c>IDProvider.ID</c>) follows. String: the wallet's JSON record.</summary>
    public const string ResourcesPrefix = "resources_";

    /// <summary>The <c>Cash</c> money amount (integer; default: the asset's default value).</summary>
    public const string PlayerMoney = "PlayerMoney";

    /// <summary>The <c>LevelNumber</c> level, counted from 1 (integer; default: the asset's default value).</summary>
    public const string LevelNumber = "LN";

    /// <summary>Index of the current hospital in the hospital list (integer).</summary>
    public const string CurrentHospitalIndex = "CurrentHospitalIndex";

    /// <summary>Index of the hospital whose opening screen was last dismissed (integer).</summary>
    public const string LastOpenedHospitalIndex = "LastOpenedHospitalIndex";

    /// <summary>Index of the last hospital whose progression start event was sent (integer).</summary>
    public const string AnalyticLastHospitalIndex = "AnalyticLastHospitalIndex";

    /// <summary>Vibration on (1) or off (0).</summary>
    public const string Vibrate = "Vibrate";

    /// <summary>Sound on (1) or off (0).</summary>
    public const string Sound = "Sound";

    /// <summary>Music on (1) or off (0).</summary>
    public const string Music = "Music";

    /// <summary>Boolean: the audio player's source is muted.</summary>
    public const string AudioPlayer = "AudioPlayer";

    /// <summary>Appended to an upgrade definition's key. Boolean: upgraded since last cleared.</summary>
    public const string RecentSuffix = "_recent";

    /// <summary>Appended to a key whose record could not be read: the copy kept before the record is replaced.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>Appended to a one-off upgrade's key. Boolean: bought.</summary>
    public const string UpgradedSuffix = "_upgraded";

    /// <summary>Appended to a locked station's key. Boolean: unlocked by the player.</summary>
    public const string UnlockedSuffix = "_unlocked";

    /// <summary>Appended to a locked station's key. Boolean: its for-sale placeholder has been shown (after the ward's first check-in).</summary>
    public const string RevealedSuffix = "_revealed";

    /// <summary>Appended to a character look's key. Boolean: the look is locked.</summary>
    public const string LockedSuffix = "_locked";

    /// <summary>Appended to a character look's key. Integer: watch count towards unlocking.</summary>
    public const string WatchCountSuffix = "_watchCount";

    /// <summary>Appended to a tutorial's key with no separator. Boolean: the run-once tutorial was shown.</summary>
    public const string TutorialHasRunSuffix = "TutorialHasRun";

    /// <summary>Start of a hospital's statistics key; the hospital's scene name follows. String: the figures' JSON record.</summary>
    public const string StatisticsPrefix = "stats_";

    /// <summary>The statistics of the whole game, over every hospital. String: the figures' JSON record.</summary>
    public const string GameStatistics = "GameStats";

    /// <summary>When the game last ran, by the machine's clock (seconds since 1970 UTC, as a string).</summary>
    public const string LastSeen = "LastSeen";

    /// <summary>The interface scale in percent (integer; absent: chosen from the window size).</summary>
    public const string InterfaceScale = "InterfaceScale";

    /// <summary>Default of <see cref="CurrentHospitalIndex"/>: the first hospital.</summary>
    public const int CurrentHospitalIndexDefault = 0;

    /// <summary>Default of <see cref="LastOpenedHospitalIndex"/>: no opening screen seen yet.</summary>
    public const int LastOpenedHospitalIndexDefault = -1;

    /// <summary>Default of <see cref="AnalyticLastHospitalIndex"/>: no start event sent yet.</summary>
    public const int AnalyticLastHospitalIndexDefault = -1;

    /// <summary>Default of <see cref="Vibrate"/>: on.</summary>
    public const int VibrateDefault = 1;

    /// <summary>Default of <see cref="Sound"/>: on.</summary>
    public const int SoundDefault = 1;

    /// <summary>Default of <see cref="Music"/>: on.</summary>
    public const int MusicDefault = 1;

    /// <summary>Default of <see cref="AudioPlayer"/>: not muted.</summary>
    public const bool AudioPlayerDefault = false;

    /// <summary>Default of an upgrade definition's step key: purchased, first step.</summary>
    public const int UpgradeStepDefault = 0;

    /// <summary>The wallet's key: "resources_" followed by the wallet id.</summary>
    public static string Resources(string walletId) => ResourcesPrefix + walletId;

    /// <summary>A hospital's statistics key: "stats_" followed by the hospital's scene name.</summary>
    public static string Statistics(string hospital) => StatisticsPrefix + hospital;

    /// <summary>The key of an upgrade definition's current step: the designer key itself.</summary>
    public static string UpgradeStep(string key) => key;

    public static string Recent(string key) => key + RecentSuffix;

    public static string Upgraded(string key) => key + UpgradedSuffix;

    public static string Unlocked(string key) => key + UnlockedSuffix;

    public static string Revealed(string key) => key + RevealedSuffix;

    public static string Locked(string key) => key + LockedSuffix;

    public static string WatchCount(string key) => key + WatchCountSuffix;

    public static string TutorialHasRun(string key) => key + TutorialHasRunSuffix;

    /// <summary>The stored form of a boolean: 1 for true, 0 for false.</summary>
    public static int ToInt(bool value) => value ? 1 : 0;

    /// <summary>Reads a stored boolean: only exactly 1 is true (so 2 reads as false).</summary>
    public static bool FromInt(int stored) => stored == 1;

    /// <summary>Reads a boolean key; an absent key gives <paramref name="defaultValue"/>.</summary>
    public static bool GetBool(string key, bool defaultValue = false)
        => FromInt(Prefs.GetInt(key, ToInt(defaultValue)));

    /// <summary>Writes a boolean key as 1 or 0.</summary>
    public static void SetBool(string key, bool value) => Prefs.SetInt(key, ToInt(value));
}

/// <summary>
/// A saving key made of a stem and a fixed suffix (see <see cref="SaveKeys"/>), built again only
/// when the stem changes, so that reading a flag under it does not allocate.
/// </summary>
public struct SuffixedKey(string suffix)
{
    private string? stem;
    private string key = "";

    /// <summary>The stem with the suffix.</summary>
    public string Of(string stem)
    {
        if (!ReferenceEquals(this.stem, stem))
        {
            key = stem + suffix;
            this.stem = stem;
        }
        return key;
    }
}
