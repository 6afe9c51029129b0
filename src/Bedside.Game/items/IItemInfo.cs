namespace Bedside.Items;

/// <summary>
/// A kind of item (a bandage, a syringe, ...). Kinds are compared by their <see cref="Id"/> string
/// everywhere, never by object identity, so two assets describing the same kind are one kind.
/// </summary>
public interface IItemInfo
{
    /// <summary>The identity of the kind.</summary>
    string Id { get; }

    Sprite? Icon { get; }

    /// <summary>Raises the kind's designer-wired event for a kind that is not available.</summary>
    void OnUnavailable();

    /// <summary>True when both kinds have the same <see cref="Id"/>, compared ordinally (letter case counts).</summary>
    bool Equals(IItemInfo? itemInfo) => itemInfo is not null && string.Equals(Id, itemInfo.Id, StringComparison.Ordinal);
}
