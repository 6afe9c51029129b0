using System.IO;
using System.Text.Json;

namespace Bedside.Content;

/// <summary>
/// Loads the designer data: every <c>*.json</c> file under the content directory. A file is one
/// object whose keys name asset lists (see <see cref="ContentCatalog"/>); each asset is an object
/// with a unique <c>"id"</c> and keys that are its type's field names. A field that holds another
/// asset is written as that asset's id, wherever that asset is defined. Comments (<c>//</c>) are
/// allowed. A load goes on past a fault to find the others, and then stops with every
/// <see cref="ContentError"/> it found, each naming the file, the path inside it and the fault.
/// </summary>
public static class ContentLoader
{
    /// <summary>The key that names an asset.</summary>
    public const string IdKey = "id";

    /// <summary>The folder next to the executable that holds the content.</summary>
    public const string DirectoryName = "content";

    private static readonly JsonDocumentOptions documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 64,
    };

    /// <summary>The content folder next to the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, DirectoryName);

    /// <summary>Loads every content file under <paramref name="directory"/>; throws <see cref="ContentException"/> with every fault found.</summary>
    public static GameContent LoadDirectory(string directory, ContentCatalog? catalog = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        if (!Directory.Exists(directory))
            throw new ContentException(new ContentError(directory, "", "the content directory does not exist"));
        var paths = Directory.GetFiles(directory, "*.json", SearchOption.AllDirectories);
        var files = new List<KeyValuePair<string, string>>(paths.Length);
        foreach (var path in paths)
        {
            var relative = Path.GetRelativePath(directory, path).Replace('\\', '/');
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentException(new ContentError(relative, "", "the file cannot be read: " + e.Message), e);
            }
            files.Add(new(relative, text));
        }
        if (files.Count == 0)
            throw new ContentException(new ContentError(directory, "", "the content directory holds no .json files"));
        return LoadFiles(files, catalog);
    }

    /// <summary>As <see cref="LoadDirectory"/>, returning the faults instead of throwing: the host shows their <see cref="ContentError.Summary"/> in the window.</summary>
    public static bool TryLoadDirectory(
        string directory,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameContent? content,
        out IReadOnlyList<ContentError> errors,
        ContentCatalog? catalog = null)
    {
        try
        {
            content = LoadDirectory(directory, catalog);
            errors = [];
            return true;
        }
        catch (ContentException e)
        {
            content = null;
            errors = e.Errors;
            return false;
        }
    }

    /// <summary>Loads content from (file name, JSON text) pairs, read in ordinal order of the names.</summary>
    public static GameContent LoadFiles(IEnumerable<KeyValuePair<string, string>> files, ContentCatalog? catalog = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        catalog ??= ContentCatalog.Default;
        var sorted = files.OrderBy(f => f.Key, StringComparer.Ordinal).ToList();
        var documents = new List<(string File, JsonDocument Document)>(sorted.Count);
        try
        {
            var reader = new ContentReader();
            for (var i = 0; i < sorted.Count; i++)
            {
                if (i > 0 && sorted[i].Key == sorted[i - 1].Key)
                {
                    reader.Note(new ContentError(sorted[i].Key, "", "the file is given twice"));
                    continue;
                }
                try
                {
                    documents.Add((sorted[i].Key, Parse(sorted[i].Key, sorted[i].Value)));
                }
                catch (ContentException e)
                {
                    reader.Note(e);
                }
            }

            // Every asset is created and named first, so that references may point anywhere.
            var entries = new List<AssetEntry>();
            foreach (var (file, document) in documents)
            {
                reader.File = file;
                RegisterAssets(document.RootElement, catalog, reader, entries);
            }
            var sound = new List<AssetEntry>(entries.Count);
            foreach (var entry in entries)
            {
                reader.File = entry.File;
                var before = reader.Faults.Count;
                reader.Populate(entry.Asset, TypePlan.For(entry.Asset.GetType()), entry.Json, entry.Path);
                if (reader.Faults.Count == before)
                    sound.Add(entry);
            }
            // Rules that span fields run on the assets that read cleanly: a half-read one would only add faults that follow from the first.
            foreach (var entry in sound)
            {
                if (entry.Asset is IContentValidated validated)
                    Check(reader, () => validated.Validate(new ContentValidation(entry.File, entry.Path, reader)));
            }
            var content = new GameContent(entries, [.. sorted.Select(f => f.Key)]);
            if (reader.Faults.Count == 0)
            {
                foreach (var rule in catalog.Rules)
                    Check(reader, () => rule.Check(content, reader.Note));
            }
            if (reader.Faults.Count > 0)
                throw new ContentException([.. reader.Faults]);
            return content;
        }
        finally
        {
            foreach (var (_, document) in documents)
                document.Dispose();
        }
    }

    private static JsonDocument Parse(string file, string text)
    {
        try
        {
            return JsonDocument.Parse(text, documentOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : "";
            // The reader names a too-deep document by its depth limit; that is not a typing slip.
            var fault = e.Message.Contains("depth", StringComparison.OrdinalIgnoreCase)
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the nesting is too deep (more than {documentOptions.MaxDepth} levels of lists and objects){where}")
                : "malformed JSON" + where;
            throw new ContentException(new ContentError(file, "", fault), e);
        }
    }

    // Runs one rule and notes its faults.
    private static void Check(ContentReader reader, Action rule)
    {
        try
        {
            rule();
        }
        catch (ContentException e)
        {
            reader.Note(e);
        }
    }

    private static void RegisterAssets(JsonElement root, ContentCatalog catalog, ContentReader reader, List<AssetEntry> entries)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            reader.Note(new ContentError(reader.File, "", $"a content file holds one object of asset lists, found {ValueReader.Describe(root)}"));
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var list in root.EnumerateObject())
        {
            try
            {
                if (!seen.Add(list.Name))
                    reader.Fail(list.Name, $"the key '{list.Name}' appears twice");
                if (!catalog.TryGetType(list.Name, out var type))
                    reader.Fail(list.Name, $"unknown asset list '{list.Name}' (known lists: {string.Join(", ", catalog.Collections.Keys.Order(StringComparer.Ordinal))})");
                if (list.Value.ValueKind != JsonValueKind.Array)
                    reader.Fail(list.Name, $"expected a list of assets, found {ValueReader.Describe(list.Value)}");
                var plan = TypePlan.For(type);
                var index = 0;
                foreach (var json in list.Value.EnumerateArray())
                {
                    var path = list.Name + "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
                    index++;
                    try
                    {
                        entries.Add(RegisterAsset(json, path, plan, reader));
                    }
                    catch (ContentException e)
                    {
                        reader.Note(e);
                    }
                }
            }
            catch (ContentException e)
            {
                reader.Note(e);
            }
        }
    }

    private static AssetEntry RegisterAsset(JsonElement json, string path, TypePlan plan, ContentReader reader)
    {
        if (json.ValueKind != JsonValueKind.Object)
            reader.Fail(path, $"expected an asset object, found {ValueReader.Describe(json)}");
        if (!json.TryGetProperty(IdKey, out var idJson))
            reader.Fail(ContentReader.Join(path, IdKey), "missing required field");
        var id = idJson.ValueKind == JsonValueKind.String ? idJson.GetString()! : "";
        if (id.Length == 0)
            reader.Fail(ContentReader.Join(path, IdKey), $"expected a non-empty string, found {ValueReader.Describe(idJson)}");
        var asset = (Bedside.Engine.DataAsset)plan.Create();
        asset.name = id;
        var entry = new AssetEntry(id, asset, reader.File, path, json);
        reader.Register(entry, ContentReader.Join(path, IdKey));
        return entry;
    }
}
