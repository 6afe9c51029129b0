using Bedside.Content;

namespace Bedside.Facilities;

/// <summary>A milestone bonus: adds to or multiplies a station's section count or its item price.</summary>
[ContentAsset("milestoneUpgrades")]
public class StationMilestoneUpgrade : DataAsset
{
    public TypeEnum type;
    public OperatorEnum operatorType;
    public float operand;

    /// <summary>What a bonus changes.</summary>
    public enum TypeEnum
    {
        sectionCount = 0,
        itemPrice = 1,
    }

    /// <summary>How a bonus changes it.</summary>
    public enum OperatorEnum
    {
        add = 0,
        multiply = 1,
    }

    public TypeEnum Type => type;

    public OperatorEnum OperatorType => operatorType;

    public float Operand => operand;

    /// <summary>
    /// Folds every bonus over the value in list order, with no further test: a bonus applies as soon
    /// as its milestone is reached.
    /// </summary>
    public static int ApplyAll(IReadOnlyList<StationMilestoneUpgrade>? upgrades, int startingValue)
    {
        if (upgrades is null)
            return startingValue;
        var value = startingValue;
        for (var i = 0; i < upgrades.Count; i++)
            value = upgrades[i].GetValue(value);
        return value;
    }

    /// <summary>The operand added to or multiplied with the value in single precision, rounded half to even.</summary>
    public int GetValue(int initialValue) => operatorType switch
    {
        OperatorEnum.add => MathEx.RoundToInt(operand + (float)initialValue),
        OperatorEnum.multiply => MathEx.RoundToInt(operand * (float)initialValue),
        _ => initialValue,
    };
}
