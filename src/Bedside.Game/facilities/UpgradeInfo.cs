using Bedside.Analytics;
using Bedside.Content;
using Bedside.Core;

namespace Bedside.Facilities;

/// <summary>
/// A levelled upgrade: a table of levels, each with a value and a price, and the player's level
/// saved under <see cref="key"/>. Nothing is cached: every query reads the preference store, so
/// every reader sees the same saved truth. Buying is the caller's business; <see cref="Upgrade"/>
/// only advances the level.
/// </summary>
public abstract class UpgradeInfo : DataAsset
{
    /// <summary>The preference key of the level; also the stem of the "_recent" key and the suffix of the analytics event.</summary>
    [Required, UniqueKey]
    public string key = "";

    public string title = "";

    /// <summary>Name of the icon sprite, as the content gives it; the interface draws the sprite of that name.</summary>
    public string icon = "";

    private SuffixedKey recentKey = new(SaveKeys.RecentSuffix);

    /// <summary>Raised after the saved level changed (by <see cref="Upgrade"/> or <see cref="Purchase"/>).</summary>
    public event Action? Upgraded;

    /// <summary>The saved level, read from the store on every access (absent means 0). A negative level means not yet purchased.</summary>
    public int Index
    {
        get => Prefs.GetInt(SaveKeys.UpgradeStep(key), SaveKeys.UpgradeStepDefault);
        protected set => Prefs.SetInt(SaveKeys.UpgradeStep(key), value);
    }

    public bool IsPurchased => Index >= 0;

    /// <summary>Set by every upgrade or purchase until <see cref="ClearRecentlyUpgraded"/>.</summary>
    public bool IsRecentlyUpgraded
    {
        get => SaveKeys.GetBool(RecentKey);
        protected set => SaveKeys.SetBool(RecentKey, value);
    }

    /// <summary>Number of levels in the table.</summary>
    public abstract int Steps { get; }

    public abstract string CurrentValueString { get; }

    /// <summary>The next level's value as text; empty at the last level.</summary>
    public abstract string NextValueString { get; }

    /// <summary>The saved level (unclamped) is below the last level.</summary>
    public abstract bool HasUpgrade { get; }

    /// <summary>The price of the next level; zero when there is none.</summary>
    public abstract UpgradePriceStruct UpgradePrice { get; }

    public virtual string Title => title;

    public virtual string Icon => icon;

    /// <summary>Display rows describing the next step.</summary>
    public abstract List<UpgradeItem> GetUpgradeItems();

    /// <summary>Saves the last level. Raises nothing and sends no analytics.</summary>
    public abstract void FullUpgrade();

    private string RecentKey => recentKey.Of(key);

    public void ClearRecentlyUpgraded() => Prefs.DeleteKey(RecentKey);

    /// <summary>Moves a not-yet-purchased upgrade (negative level) up by one. Sends no analytics.</summary>
    public void Purchase()
    {
        var level = Index;
        if (level >= 0)
            return;
        Index = level + 1;
        IsRecentlyUpgraded = true;
        Upgraded?.Invoke();
    }

    /// <summary>
    /// Advances one level when there is one: saves it, marks it recent, raises <see cref="Upgraded"/>
    /// (subscribers already see the new level) and then sends "Upgrade:" + key. Neither tests nor spends money.
    /// </summary>
    public void Upgrade()
    {
        if (!HasUpgrade)
            return;
        Index = Index + 1;
        IsRecentlyUpgraded = true;
        Upgraded?.Invoke();
        AnalyticsManager.TrackDesignEvent(AnalyticsEventNames.Upgrade(key));
    }

    /// <summary>What a level costs. Only <see cref="Coin"/> is spent (as cash); <see cref="Gem"/> is carried in the data.</summary>
    [Serializable]
    public struct UpgradePriceStruct
    {
        public int coin;
        public int gem;

        public UpgradePriceStruct(int coin, int gem = 0)
        {
            this.coin = coin;
            this.gem = gem;
        }

        public readonly int Coin => coin;

        public readonly int Gem => gem;
    }

    /// <summary>One display row describing an upgrade step.</summary>
    public struct UpgradeItem
    {
        public string label;
        public string currentValue;
        public float currentRatio;
        public string upgradedValue;
        public float upgradedRatio;
        public UpgradeItemTypeEnum type;

        public UpgradeItem(string label, string currentValue, float currentRatio, string upgradedValue, float upgradedRatio, UpgradeItemTypeEnum type)
        {
            this.label = label;
            this.currentValue = currentValue;
            this.currentRatio = currentRatio;
            this.upgradedValue = upgradedValue;
            this.upgradedRatio = upgradedRatio;
            this.type = type;
        }

        /// <summary>What a row describes.</summary>
        public enum UpgradeItemTypeEnum
        {
            time = 0,
            price = 1,
            patience = 2,
            count = 3,
        }
    }
}
