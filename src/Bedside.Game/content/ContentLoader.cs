using System.IO;
using System.Text.Json;

namespace Bedside.Content;

/// <summary>
/// Loads the designer data: every <c>*.json</c> file under the content directory. A file is one
/// object whose keys name asset lists (see <see cref="ContentCatalog"/>); each asset is an object
/// with a unique <c>"id"</c> and keys that are its type's field names. A field that holds another
/// asset is written as that asset's id, wherever that asset is defined. Comments (<c>//</c>) are
/// allowed. The first fault stops the load with one <see cref="ContentError"/> naming the file,
/// the path inside it and the fault.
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

    /// <summary>Loads every content file under <paramref name="directory"/>; throws <see cref="ContentException"/> at the first fault.</summary>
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

    /// <summary>As <see cref="LoadDirectory"/>, returning the fault instead of throwing: the host shows <see cref="ContentError.Message"/> in the window.</summary>
    public static bool TryLoadDirectory(
        string directory,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameContent? content,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out ContentError? error,
        ContentCatalog? catalog = null)
    {
        try
        {
            content = LoadDirectory(directory, catalog);
            error = null;
            return true;
        }
        catch (ContentException e)
        {
            content = null;
            error = e.Error;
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
                    throw new ContentException(new ContentError(sorted[i].Key, "", "the file is given twice"));
                documents.Add((sorted[i].Key, Parse(sorted[i].Key, sorted[i].Value)));
            }

            // Every asset is created and named first, so that references may point anywhere.
            var entries = new List<AssetEntry>();
            foreach (var (file, document) in documents)
            {
                reader.File = file;
                RegisterAssets(document.RootElement, catalog, reader, entries);
            }
            foreach (var entry in entries)
            {
                reader.File = entry.File;
                reader.Populate(entry.Asset, TypePlan.For(entry.Asset.GetType()), entry.Json, entry.Path);
            }
            foreach (var entry in entries)
            {
                if (entry.Asset is IContentValidated validated)
                    validated.Validate(new ContentValidation(entry.File, entry.Path));
            }
            return new GameContent(entries, [.. sorted.Select(f => f.Key)]);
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
            throw new ContentException(new ContentError(file, "", "malformed JSON" + where), e);
        }
    }

    private static void RegisterAssets(JsonElement root, ContentCatalog catalog, ContentReader reader, List<AssetEntry> entries)
    {
        if (root.ValueKind != JsonValueKind.Object)
            reader.Fail("", $"a content file holds one object of asset lists, found {ValueReader.Describe(root)}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var list in root.EnumerateObject())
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
                entries.Add(entry);
            }
        }
    }
}
