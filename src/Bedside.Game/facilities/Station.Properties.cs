namespace Bedside.Facilities;

/// <summary>A station of the ward, which prepares the item of one treatment in its sections.</summary>
public partial class Station
{
    /// <summary>The value of a station level: how long a section prepares one item and what the treatment earns before modifiers.</summary>
    [Serializable]
    public struct Properties
    {
        /// <summary>Seconds a station section needs to prepare one item.</summary>
        public float preparationDuration;

        /// <summary>Cash a patient pays for the treatment before one-shot and milestone modifiers.</summary>
        public int itemPrice;

        public Properties(float preparationDuration, int itemPrice)
        {
            this.preparationDuration = preparationDuration;
            this.itemPrice = itemPrice;
        }

        public readonly float PreparationDuration => preparationDuration;

        public readonly int ItemPrice => itemPrice;

        public override readonly string ToString()
            => string.Format(CultureInfo.InvariantCulture, "{0}s, {1}", preparationDuration, itemPrice);
    }
}
