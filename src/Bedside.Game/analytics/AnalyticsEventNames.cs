namespace Bedside.Analytics;

/// <summary>
/// The one list of analytics event names the game sends, whoever sends them. The ":" and "_"
/// separators are part of the names. Hospital numbers count from 1 (the current hospital index + 1).
/// </summary>
public static class AnalyticsEventNames
{
    public const string HospitalFormat = "Hospital_{0}";
    public const string TutorialPrefix = "Tutorial:";
    public const string TutorialStartSuffix = ":Start";
    public const string TutorialFinishSuffix = ":Finish";
    public const string UpgradePrefix = "Upgrade:";
    public const string SingleUpgradeFormat = "Upgrade:{0}:{1}";

    /// <summary>Progression name of a hospital's start and completion: "Hospital_1" for the first.</summary>
    public static string Hospital(int hospitalNumber) => string.Format(CultureInfo.InvariantCulture, HospitalFormat, hospitalNumber);

    /// <summary>Design event when a tutorial with analytics starts running.</summary>
    public static string TutorialStart(string tutorialKey) => TutorialPrefix + tutorialKey + TutorialStartSuffix;

    /// <summary>Design event when the last step of such a tutorial starts.</summary>
    public static string TutorialFinish(string tutorialKey) => TutorialPrefix + tutorialKey + TutorialFinishSuffix;

    /// <summary>Design event of each step of a levelled upgrade: "Upgrade:" followed directly by its key.</summary>
    public static string Upgrade(string upgradeKey) => UpgradePrefix + upgradeKey;

    /// <summary>Design event when a one-off upgrade is bought: "Upgrade:{hospital number}:{key}".</summary>
    public static string SingleUpgrade(int hospitalNumber, string upgradeKey)
        => string.Format(CultureInfo.InvariantCulture, SingleUpgradeFormat, hospitalNumber, upgradeKey);
}
