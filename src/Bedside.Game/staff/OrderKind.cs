using System.Runtime.CompilerServices;
using Bedside.Engine.UI;
using Bedside.Items;
using Bedside.Patients;

namespace Bedside.Staff;

/// <summary>
/// A treatment as the item kind a nurse's hands compare with what they hold: kinds are compared by
/// id, so the treatment's id stands for every item it prepares.
/// </summary>
/// <remarks>
/// todo: drop once treatments are item kinds themselves; <see cref="Of"/> already returns the
/// treatment then.
/// </remarks>
internal static class OrderKind
{
    private static readonly ConditionalWeakTable<TreatmentItemInfo, TreatmentKind> kinds = [];

    /// <summary>The item kind of <paramref name="order"/>, made once per treatment asset; none for no order.</summary>
    public static IItemInfo? Of(TreatmentItemInfo? order)
    {
        if (order is null)
            return null;
        if (order is IItemInfo kind)
            return kind;
        return kinds.GetValue(order, static o => new TreatmentKind(o));
    }

    private sealed class TreatmentKind(TreatmentItemInfo treatment) : IItemInfo
    {
        public string Id => treatment.Id;

        public Sprite? Icon => treatment.IconSprite;

        public void OnUnavailable()
        {
        }
    }
}
