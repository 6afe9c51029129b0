using Bedside.Core;

namespace Bedside.Facilities;

/// <summary>
/// The small pooled label in the station popup that announces a milestone bonus, such as
/// "+1 Machine" or "x2 Profit". The popup hides every toast the next time it opens, which returns
/// them to their pool.
/// </summary>
public class StationMilestoneToast : PooledBehaviour
{
    /// <summary>The text element that shows the bonus.</summary>
    public Label? descriptionText;

    /// <summary>
    /// Called on the template: takes a toast from its pool, placed under <paramref name="parent"/>
    /// without resetting its transform, and writes the bonus into it.
    /// </summary>
    public StationMilestoneToast Create(Transform parent, StationMilestoneUpgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        var toast = Get<StationMilestoneToast>(parent, false)
            ?? throw new InvalidOperationException($"The pool of {Name} gave no {nameof(StationMilestoneToast)}.");
        if (toast.descriptionText.IsLive())
            toast.descriptionText.Text = Describe(upgrade);
        return toast;
    }

    /// <summary>
    /// The toast's text: "+" for an add and "x" for any other operator, the operand rounded half to
    /// even, then "Machine" for a section bonus and "Profit" for any other.
    /// </summary>
    public static string Describe(StationMilestoneUpgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        return string.Format(
            CultureInfo.InvariantCulture,
            "{0}{1} {2}",
            upgrade.OperatorType == StationMilestoneUpgrade.OperatorEnum.add ? "+" : "x",
            MathEx.RoundToInt(upgrade.Operand),
            upgrade.Type == StationMilestoneUpgrade.TypeEnum.sectionCount ? "Machine" : "Profit");
    }
}
