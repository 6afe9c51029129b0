using Bedside.Engine.Json;

namespace Bedside.Economy;

/// <summary>
/// One kind of countable resource (cash, for example), identified by a stable string id that is
/// also its key in the wallet's saved record.
/// </summary>
public class ResourceInfo : DataAsset
{
    /// <summary>Stable identifier; the key in the saved record.</summary>
    public string id = "";

    public Sprite? icon;

    /// <summary>Alternative icon; <see cref="HighlightedIcon"/> falls back to <see cref="icon"/> when it is unset.</summary>
    public Sprite? highlightedIcon;

    /// <summary>The 3D pickup model of the kind.</summary>
    public PickupGraphics? graphics;

    public string Id => id;

    public Sprite? Icon => icon;

    public Sprite? HighlightedIcon => highlightedIcon ?? icon;

    public PickupGraphics? Graphics => graphics;

    /// <summary>
    /// A kind and a count. The wallet holds one per kind; a pack handed out by the wallet is its
    /// live pack, so a caller that must keep a value copies it.
    /// </summary>
    [Serializable]
    public class ResourcePack
    {
        public ResourceInfo? resourceInfo;

        public int count;

        public ResourcePack()
        {
        }

        public ResourcePack(ResourceInfo? kind, int amount)
        {
            resourceInfo = kind;
            count = amount;
        }

        public ResourcePack(ResourcePack other)
        {
            ArgumentNullException.ThrowIfNull(other);
            resourceInfo = other.resourceInfo;
            count = other.count;
        }

        public ResourceInfo? ResourceInfo => resourceInfo;

        public int Count
        {
            get => count;
            set => count = value;
        }

        /// <summary>The saved form: the kind's id and the count.</summary>
        public SerializableResourcePack GetSerializable() => new(resourceInfo?.Id ?? "", count);

        /// <summary>The saved form of a pack: fields <c>id</c> and <c>count</c>, in that order.</summary>
        [Serializable]
        public class SerializableResourcePack
        {
            [SaveField]
            private string id = "";

            [SaveField]
            private int count;

            public SerializableResourcePack()
            {
            }

            public SerializableResourcePack(string kindId, int amount)
            {
                id = kindId;
                count = amount;
            }

            public string Id => id;

            public int Count => count;
        }
    }
}
