using System.Text.Json;

namespace Bedside.Content;

/// <summary>
/// The state of one load: the assets by id, the saved keys in use, the file being read and the
/// faults found so far. Fills objects from JSON through their <see cref="TypePlan"/>; a fault in
/// one field is noted and the next field read, so that one load reports every fault. Scene
/// building may use it to fill scene components from layout files with the same checks.
/// </summary>
internal sealed class ContentReader
{
    private readonly Dictionary<string, AssetEntry> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string File, string Path)> keys = new(StringComparer.Ordinal);
    private readonly List<ContentError> faults = [];

    public ContentReader()
    {
    }

    /// <summary>A reader whose references resolve against loaded content: scene building fills components from layout files with it.</summary>
    public ContentReader(GameContent content, string file)
    {
        ArgumentNullException.ThrowIfNull(content);
        File = file;
        foreach (var asset in content.Assets)
            assets.Add(asset.name, new AssetEntry(asset.name, asset, "", "", default));
    }

    /// <summary>The file being read, relative to the content directory; faults name it.</summary>
    public string File { get; set; } = "";

    public IReadOnlyDictionary<string, AssetEntry> Assets => assets;

    /// <summary>Every fault noted so far, in the order found.</summary>
    public IReadOnlyList<ContentError> Faults => faults;

    /// <summary>Stops reading the value at hand with a fault; the caller that reads the next value notes it.</summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public void Fail(string path, string fault) => throw new ContentException(new ContentError(File, path, fault));

    /// <summary>Notes a fault and goes on.</summary>
    public void Note(ContentError error) => faults.Add(error);

    /// <summary>Notes the faults of <paramref name="e"/> and goes on.</summary>
    public void Note(ContentException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        faults.AddRange(e.Errors);
    }

    /// <summary>Adds an asset that references may name; a second asset with the same id is a fault.</summary>
    public void Register(AssetEntry entry, string idPath)
    {
        if (assets.TryGetValue(entry.Id, out var first))
            Fail(idPath, $"duplicate id '{entry.Id}' (first defined in {first.File} at {first.Path})");
        assets.Add(entry.Id, entry);
    }

    public object Resolve(string id, Type type, string path)
    {
        if (!assets.TryGetValue(id, out var entry))
            Fail(path, $"refers to '{id}', which is not defined");
        if (!type.IsInstanceOfType(entry.Asset))
            Fail(path, $"refers to '{id}', which is {Article(entry.Asset.GetType())}, not {Article(type)}");
        return entry.Asset;
    }

    /// <summary>Fills <paramref name="target"/> (a scene component, a settings record) from <paramref name="json"/> with the content checks.</summary>
    public void Populate(object target, JsonElement json, string path)
    {
        ArgumentNullException.ThrowIfNull(target);
        var before = faults.Count;
        Populate(target, TypePlan.For(target.GetType()), json, path);
        if (faults.Count > before)
            throw new ContentException(faults[before..]);
    }

    /// <summary>Sets the fields of <paramref name="target"/> named by the keys of <paramref name="json"/>; fields the JSON leaves out keep their values.</summary>
    public void Populate(object target, TypePlan plan, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
            Fail(path, $"expected an object, found {ValueReader.Describe(json)}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            try
            {
                ReadField(target, plan, property, path, seen);
            }
            catch (ContentException e)
            {
                Note(e);
            }
        }
        foreach (var field in plan.Fields)
        {
            if (field.Required && !seen.Contains(field.Name))
                Note(new ContentError(File, Join(path, field.Name), "missing required field"));
            else if (field.NotEmpty is { } notEmpty && ListReader.CountOf(field.Field.GetValue(target)) == 0)
                Note(new ContentError(File, Join(path, field.Name), notEmpty.Fault));
        }
    }

    private void ReadField(object target, TypePlan plan, JsonProperty property, string path, HashSet<string> seen)
    {
        var key = property.Name;
        var fieldPath = Join(path, key);
        if (!seen.Add(key))
            Fail(fieldPath, $"the key '{key}' appears twice");
        var field = plan.Find(key);
        if (plan.IsAsset && key == ContentLoader.IdKey)
        {
            // The id names the asset; a field of the same name (an item's id) takes it too.
            if (field is not null)
                field.Field.SetValue(target, field.Reader.Read(property.Value, this, fieldPath));
            return;
        }
        if (field is null)
        {
            if (plan.UnreadableReason(key) is { } typeName)
                Fail(fieldPath, $"'{key}' ({typeName}) is wired by scene building and cannot be set in content");
            Fail(fieldPath, $"unknown key '{key}' for {Article(plan.Type)} (known keys: {string.Join(", ", plan.Keys)})");
        }
        var value = field.Reader.Read(property.Value, this, fieldPath);
        Check(field, value, fieldPath);
        field.Field.SetValue(target, value);
    }

    /// <summary>"a Foo" or "an UpgradeInfo_Station", with generic arguments spelled out.</summary>
    public static string Article(Type type)
    {
        var name = FriendlyName(type);
        return ("AEIOU".Contains(name[0], StringComparison.Ordinal) ? "an " : "a ") + name;
    }

    public static string FriendlyName(Type type)
    {
        if (!type.IsGenericType)
            return type.Name;
        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0)
            name = name[..tick];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(FriendlyName)) + ">";
    }

    public static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    private void Check(FieldPlan field, object? value, string path)
    {
        if (field.Required)
        {
            if (value is null)
                Fail(path, "a value is required here, found null");
            if (value is string { Length: 0 })
                Fail(path, "must not be empty");
        }
        if (field.Range is { } range && value is not null)
        {
            // A single-precision field is checked in single precision: 0.85 read into a float is a
            // hair above the double 0.85, and a value written at the bound must pass.
            var inRange = value is float f
                ? f >= (float)range.Min && f <= (float)range.Max
                : NumberReader.ToDouble(value) is var number && number >= range.Min && number <= range.Max;
            if (!inRange)
                Fail(path, FormattableString.Invariant($"{value} is outside the range {range.Min} to {range.Max}"));
        }
        if (field.UniqueKey && value is string { Length: > 0 } key)
        {
            if (keys.TryGetValue(key, out var first))
                Fail(path, $"duplicate key '{key}' (also used in {first.File} at {first.Path}); assets that share a key share one saved state");
            keys.Add(key, (File, path));
        }
    }
}

/// <summary>One loaded asset and where it came from.</summary>
internal sealed record AssetEntry(string Id, DataAsset Asset, string File, string Path, JsonElement Json);
