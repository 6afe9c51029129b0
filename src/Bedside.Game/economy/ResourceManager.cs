using System.Text;
using Bedside.Core;
using Bedside.Engine.Json;

namespace Bedside.Economy;

/// <summary>
/// The wallet: one pack per resource kind, in the order the kinds were first added. Every change
/// raises <see cref="ResourcesUpdated"/>; a visible gain also raises <see cref="ResourceAdded"/>
/// for the on-screen displays. With <see cref="save"/> set it loads its record on its first frame
/// from "resources_" + its id and writes the record back at every change after that, at its
/// destruction, when the application goes to the background and at quit.
/// </summary>
/// <remarks>
/// Writing the record in the frame of each change keeps it in the same end-of-frame store
/// transaction as whatever the money paid for (an upgrade level, an unlock), so a crash can never
/// leave the purchase stored without the payment, or earned money lost behind a later save of
/// something else. A wallet writes nothing before it has loaded: its holdings then are not the
/// player's, and writing them would replace the player's record.
/// </remarks>
public class ResourceManager : Behaviour, IResourceCarrier
{
    /// <summary>Whether the wallet loads and saves itself.</summary>
    public bool save;

    /// <summary>Supplies the id in the save key (used only when <see cref="save"/> is set).</summary>
    public IDProvider? idProvider;

    /// <summary>What a player without a saved record starts with.</summary>
    public List<ResourceInfo.ResourcePack> defaultResources = [];

    /// <summary>Resolves the ids of the saved record.</summary>
    public ResourceInfoDatabase? resourceInfoDatabase;

    /// <summary>The holdings: at most one pack per kind, in the order the kinds were first added.</summary>
    public List<ResourceInfo.ResourcePack> resources = [];

    // Set once the saved record has been read: from then on the holdings are the player's and may be written.
    [NonCopied]
    private bool loaded;

    // The key the record was read from. Saves go back under it, so the save at destruction still
    // works when the id provider (a component of the same object, perhaps destroyed first) is gone.
    [NonCopied]
    private string? loadedKey;

    /// <summary>Any change of the packs.</summary>
    public event Action? ResourcesUpdated;

    /// <summary>A visible gain: the wallet's own pack (its count is the new total, not the amount added) and the world position the gain came from.</summary>
    public event Action<ResourceInfo.ResourcePack, Vector3>? ResourceAdded;

    /// <summary>The live list of packs.</summary>
    public virtual List<ResourceInfo.ResourcePack> Resources => resources;

    private string? SaveKey => loadedKey ?? (idProvider.IsLive() ? SaveKeys.Resources(idProvider.ID) : null);

    /// <summary>The count of the pack of exactly this kind asset; 0 when there is none.</summary>
    public virtual int GetResourceCount(ResourceInfo info) => Find(info)?.Count ?? 0;

    public virtual bool HasResource(ResourceInfo info, int count) => GetResourceCount(info) >= count;

    public virtual void AddResource(ResourceInfo info, int count) => AddResource(info, count, false);

    /// <summary>Adds at the wallet's own position; a <paramref name="discreet"/> gain raises no <see cref="ResourceAdded"/>.</summary>
    public virtual void AddResource(ResourceInfo info, int count, bool discreet) => AddResource(info, count, Transform.Position, discreet);

    /// <summary>
    /// Adds <paramref name="count"/> to the pack of <paramref name="info"/>, making a pack with
    /// count 0 first (and announcing it) when there is none. Unless <paramref name="discreet"/>,
    /// announces the gain as coming from <paramref name="position"/>.
    /// </summary>
    public virtual void AddResource(ResourceInfo info, int count, Vector3 position, bool discreet)
    {
        if (info is null)
            return;
        var pack = Find(info);
        if (pack is null)
        {
            pack = new ResourceInfo.ResourcePack(info, 0);
            resources.Add(pack);
            ResourcesUpdated?.Invoke();
        }
        pack.Count = Clamp((long)pack.Count + count);
        SaveChange();
        if (!discreet)
            ResourceAdded?.Invoke(pack, position);
        ResourcesUpdated?.Invoke();
    }

    /// <summary>
    /// Subtracts <paramref name="count"/> from the pack of <paramref name="info"/> and removes the
    /// pack when nothing is left; nothing happens when the wallet holds no such pack. It does not
    /// check that the amount is held: callers test <see cref="HasResource"/> first.
    /// </summary>
    public virtual void RemoveResource(ResourceInfo info, int count)
    {
        if (info is null)
            return;
        var pack = Find(info);
        if (pack is null)
            return;
        pack.Count = Clamp((long)pack.Count - count);
        if (pack.Count <= 0)
            resources.Remove(pack);
        SaveChange();
        ResourcesUpdated?.Invoke();
    }

    /// <summary>Money never wraps and never goes below nothing: a sum past the largest count stays there.</summary>
    public static int Clamp(long count) => (int)Math.Clamp(count, 0L, int.MaxValue);

    protected override void Start() => LoadResources();

    protected override void OnDestroy() => SaveResources();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            SaveResources();
    }

    protected override void OnApplicationQuit() => SaveResources();

    private ResourceInfo.ResourcePack? Find(ResourceInfo? info)
    {
        if (info is null)
            return null;
        foreach (var pack in resources)
        {
            if (ReferenceEquals(pack.ResourceInfo, info))
                return pack;
        }
        return null;
    }

    private void SaveChange()
    {
        if (loaded)
            SaveResources();
    }

    private void LoadResources()
    {
        if (!save)
            return;
        if (SaveKey is not { } key)
        {
            Log.Error($"The wallet on {GameObject.Name} saves, but has no id provider: it neither loads nor saves.");
            return;
        }
        loadedKey = key;
        var holder = Read(key);
        if (holder?.List is not { } saved)
        {
            // Nothing stored yet: a first start.
            foreach (var pack in defaultResources)
            {
                if (pack?.ResourceInfo is { } kind)
                    AddResource(kind, pack.Count, true);
            }
            loaded = true;
            return;
        }
        if (resourceInfoDatabase is null)
        {
            // Every saved id would be dropped and the next save would empty the player's record.
            Log.Error($"The wallet on {GameObject.Name} has no resource database to read \"{key}\" with: it neither loads nor saves.");
            return;
        }
        resources.Clear();
        foreach (var element in saved)
        {
            if (element is not null && resourceInfoDatabase.FindById(element.Id) is { } kind)
                AddResource(kind, element.Count, true);
        }
        ResourcesUpdated?.Invoke();
        loaded = true;
    }

    private ListHolder_SerializableResourcePack? Read(string key)
    {
        string fault;
        if (Prefs.HasKey(key) && !Prefs.HoldsString(key))
        {
            fault = "it is not a text record";
        }
        else
        {
            try
            {
                return JsonRecord.FromJson<ListHolder_SerializableResourcePack>(Prefs.GetString(key, ""));
            }
            catch (JsonRecordException e)
            {
                fault = e.Message;
            }
        }
        // The next save replaces the record, so a copy is kept for whoever can mend it.
        var copy = Prefs.KeepCopy(key, SaveKeys.UnreadableSuffix);
        Log.Error($"The saved wallet \"{key}\" cannot be read ({fault}); it starts from its default resources. The record was kept as \"{copy}\".");
        Prefs.Store.Report(new StoreProblem(StoreProblemKind.RecordKept,
            $"Your saved money could not be read, so this wallet starts again from its starting amount. The old record was kept in the save as \"{copy}\"."));
        return null;
    }

    private void SaveResources()
    {
        if (!save || !loaded || SaveKey is not { } key)
            return;
        foreach (var pack in resources)
        {
            // A kind asset gone missing would lose its pack: keep the previous record instead.
            if (pack.ResourceInfo is null)
                return;
        }
        var builder = recordBuilder ??= new StringBuilder(64);
        WriteRecord(builder, resources);
        Prefs.SetString(key, builder);
    }

    // The record is written on every payment, so it is built by hand into a kept builder, with the
    // same text JsonRecord.ToJson gives a ListHolder_SerializableResourcePack of these packs.
    [ThreadStatic]
    private static StringBuilder? recordBuilder;

    /// <summary>The saved record of <paramref name="packs"/>, such as <c>{"list":[{"id":"cash","count":1250}]}</c>.</summary>
    internal static string RecordJson(List<ResourceInfo.ResourcePack> packs)
    {
        var builder = new StringBuilder(64);
        WriteRecord(builder, packs);
        return builder.ToString();
    }

    private static void WriteRecord(StringBuilder builder, List<ResourceInfo.ResourcePack> packs)
    {
        builder.Clear();
        builder.Append("{\"list\":[");
        for (var i = 0; i < packs.Count; i++)
        {
            if (i > 0)
                builder.Append(',');
            builder.Append("{\"id\":");
            JsonRecord.AppendString(builder, packs[i].ResourceInfo?.Id ?? "");
            builder.Append(",\"count\":");
            builder.Append(CultureInfo.InvariantCulture, $"{packs[i].Count}");
            builder.Append('}');
        }
        builder.Append("]}");
    }
}
