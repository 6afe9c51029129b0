namespace Bedside.Items;

/// <summary>One item object in the scene: its kind, its object and transform, and a way to take more from its pool.</summary>
public interface IItem
{
    IItemInfo ItemInfo { get; }

    GameObject GameObject { get; }

    Transform Transform { get; }

    /// <summary>Called on a template: takes an instance of it from its pool, switched on.</summary>
    IItem Create();
}
