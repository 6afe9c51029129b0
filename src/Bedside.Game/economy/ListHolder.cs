using Bedside.Engine.Json;

namespace Bedside.Economy;

/// <summary>A saved record with one field, <c>list</c>: JSON records cannot have a bare list at their root.</summary>
[Serializable]
public class ListHolder<T>
{
    [SaveField]
    private List<T>? list;

    /// <summary>A holder whose list is absent, for reading a record into.</summary>
    protected ListHolder()
    {
    }

    public ListHolder(List<T> items) => list = items;

    /// <summary>The list, or null when the record read into this holder had none.</summary>
    public List<T>? List => list;
}

/// <summary>The wallet's saved record: its packs as id and count.</summary>
[Serializable]
public class ListHolder_SerializableResourcePack : ListHolder<ResourceInfo.ResourcePack.SerializableResourcePack>
{
    public ListHolder_SerializableResourcePack()
    {
    }

    public ListHolder_SerializableResourcePack(List<ResourceInfo.ResourcePack.SerializableResourcePack> items)
        : base(items)
    {
    }
}
