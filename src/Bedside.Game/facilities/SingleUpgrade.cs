using Bedside.Analytics;
using Bedside.Content;
using Bedside.Core;

namespace Bedside.Facilities;

/// <summary>
/// A one-shot upgrade: bought once (a saved flag), after which it changes a number. Lists of them
/// decide bed counts, nurse counts, reception places and item prices. Buying is the caller's
/// business; <see cref="Upgrade"/> only records it.
/// </summary>
public abstract class SingleUpgrade : DataAsset
{
    /// <summary>The stem of the saved "_upgraded" flag.</summary>
    [Required, UniqueKey]
    public string key = "";

    public string displayName = "";
    public string displayDescription = "";

    /// <summary>Name of the icon sprite, as the content gives it; the interface draws the sprite of that name.</summary>
    public string icon = "";

    /// <summary>Cash.</summary>
    public int price;

    // Price and count folds read the flag often.
    private SuffixedKey upgradedKey = new(SaveKeys.UpgradedSuffix);

    public event Action? Upgraded;

    /// <summary>
    /// The index of the hospital being played, for the name of the purchase's analytics event: the
    /// hospitals' index manager hands it in while it lives (it clamps a stored index into its list).
    /// Without one (tools, tests) the saved index gives the same truth.
    /// </summary>
    public static Func<int>? CurrentHospitalIndex { get; set; }

    public string DisplayName => displayName;

    public string DisplayDescription => displayDescription;

    public string Icon => icon;

    public int Price => price;

    /// <summary>Saved as 1 or 0 under <see cref="PlayerPrefsKey"/>; absent means not bought.</summary>
    public bool IsUpgraded
    {
        get => SaveKeys.GetBool(PlayerPrefsKey);
        protected set => SaveKeys.SetBool(PlayerPrefsKey, value);
    }

    private string PlayerPrefsKey => upgradedKey.Of(key);

    /// <summary>Saves the flag (whether or not it was set), raises <see cref="Upgraded"/> and sends "Upgrade:{hospital}:{key}".</summary>
    public void Upgrade()
    {
        IsUpgraded = true;
        Upgraded?.Invoke();
        var hospital = CurrentHospitalIndex?.Invoke() ?? Prefs.GetInt(SaveKeys.CurrentHospitalIndex, SaveKeys.CurrentHospitalIndexDefault);
        AnalyticsManager.TrackDesignEvent(AnalyticsEventNames.SingleUpgrade(hospital + 1, key));
    }
}

/// <summary>A one-shot upgrade that changes a value of type <typeparamref name="T"/>.</summary>
public abstract class SingleUpgrade<T> : SingleUpgrade
{
    /// <summary>
    /// Walks the list in order and lets every bought upgrade change the running value; upgrades not
    /// bought are skipped. The list order decides the result when adds and multiplies are mixed.
    /// </summary>
    public static T ApplyAll(IReadOnlyList<SingleUpgrade<T>>? upgrades, T startingValue)
    {
        if (upgrades is null)
            return startingValue;
        var value = startingValue;
        for (var i = 0; i < upgrades.Count; i++)
        {
            var upgrade = upgrades[i];
            if (upgrade.IsUpgraded)
                value = upgrade.GetValue(value);
        }
        return value;
    }

    public abstract T GetValue(T initialValue);
}

/// <summary>A one-shot upgrade that adds its operand to the value or multiplies the value by it.</summary>
public abstract class SingleUpgradeBasic<T> : SingleUpgrade<T>
{
    public OperatorEnum operatorType;

    [ContentField]
    protected float operand;

    /// <summary>How the operand changes the value.</summary>
    public enum OperatorEnum
    {
        add = 0,
        multiply = 1,
    }

    /// <summary>For tools and tests that build upgrades in code.</summary>
    public float OperandValue
    {
        get => operand;
        set => operand = value;
    }

    /// <summary>The value changed by the operand when bought; unchanged when not bought or for an unknown operator.</summary>
    public override T GetValue(T initialValue)
    {
        if (!IsUpgraded)
            return initialValue;
        return operatorType switch
        {
            OperatorEnum.add => Add(initialValue),
            OperatorEnum.multiply => Multiply(initialValue),
            _ => initialValue,
        };
    }

    protected abstract T Add(T value);

    protected abstract T Multiply(T value);
}

/// <summary>A one-shot integer upgrade: bed, nurse and reception counts, item prices.</summary>
[ContentAsset("singleUpgrades")]
public class SingleUpgradeBasic_Int : SingleUpgradeBasic<int>
{
    /// <summary>Computed in single precision and rounded half to even (2.5 gives 2, 3.5 gives 4).</summary>
    protected override int Add(int value) => MathEx.RoundToInt(operand + (float)value);

    /// <summary>Computed in single precision and rounded half to even (1.5 × 5 gives 8, 1.5 × 3 gives 4).</summary>
    protected override int Multiply(int value) => MathEx.RoundToInt(operand * (float)value);
}

/// <summary>A one-shot float upgrade.</summary>
[ContentAsset("floatSingleUpgrades")]
public class SingleUpgradeBasic_Float : SingleUpgradeBasic<float>
{
    protected override float Add(float value) => operand + value;

    protected override float Multiply(float value) => operand * value;
}
