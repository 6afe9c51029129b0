using System.Text;
using System.Text.Json;

namespace Bedside.Engine.Json;

/// <summary>
/// Turns plain records into compact JSON and back, the format of the game's saved records.
/// </summary>
/// <remarks>
/// A plain record is a class or struct whose saved state is its fields: every public instance
/// field that is not readonly and not marked <see cref="NonSerializedAttribute"/>, plus any
/// instance field marked <see cref="SaveFieldAttribute"/>. Fields are written in declaration
/// order, base class first, with no white space; properties and static fields are skipped.
/// Field types may be int, long, short, byte, uint, ulong, float, double, bool, string, enums
/// (written as their integer value), nested plain records, <see cref="List{T}"/> and arrays of
/// these. Fields are written by their declared type. Floats and doubles are written invariantly
/// and round-trip exactly; NaN and the infinities, which JSON has no numbers for, are written as
/// the strings "NaN", "Infinity" and "-Infinity" and read back as such.
/// Reading: null, empty or white-space input, and the literal null, mean "no record". A field
/// missing from the document keeps the value the freshly constructed record gave it; unknown keys
/// are ignored; malformed JSON, a value of the wrong kind or out of range for its field, or a
/// type that cannot be saved raises <see cref="JsonRecordException"/>. Lists and arrays in the
/// document replace the field's collection; a nested record in the document is read into the
/// field's existing instance when there is one.
/// </remarks>
public static class JsonRecord
{
    /// <summary>How deep records, lists and arrays may nest; deeper (such as a record that contains itself) is refused.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions documentOptions = new() { MaxDepth = MaxDepth };

    /// <summary>The record as compact JSON; "" for null.</summary>
    public static string ToJson(object? record)
    {
        if (record is null)
            return "";
        // Records are written again and again (the wallet on every payment): the builder is kept,
        // and taken out while in use so that a record written while writing gets its own.
        var builder = spareBuilder ?? new StringBuilder(128);
        spareBuilder = null;
        builder.Clear();
        Write(builder, record);
        var json = builder.ToString();
        if (builder.Capacity <= MaxSpareCapacity)
            spareBuilder = builder;
        return json;
    }

    /// <summary>Appends the record's compact JSON, the same text <see cref="ToJson"/> gives, to <paramref name="builder"/>; for records saved often through a kept builder.</summary>
    public static void Write(StringBuilder builder, object record)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(record);
        RecordPlan.ForRecord(record.GetType()).Write(builder, record, 1);
    }

    private const int MaxSpareCapacity = 64 * 1024;

    /// <summary>
    /// Appends <paramref name="text"/> as a JSON string, quoted and escaped exactly as
    /// <see cref="ToJson"/> writes string fields, for records written by hand on hot paths.
    /// </summary>
    public static void AppendString(StringBuilder builder, string text) => JsonText.AppendQuoted(builder, text);

    [ThreadStatic]
    private static StringBuilder? spareBuilder;

    /// <summary>A new record read from <paramref name="json"/>, or null when the input holds no record.</summary>
    public static T? FromJson<T>(string? json)
        where T : class
        => (T?)FromJson(json, typeof(T));

    /// <summary>A new record of <paramref name="type"/> read from <paramref name="json"/>, or null when the input holds no record.</summary>
    public static object? FromJson(string? json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var plan = RecordPlan.ForRecord(type);
        using var document = Parse(json);
        if (document is null)
            return null;
        var reader = new RecordReader(dryRun: false);
        return plan.Read(document.RootElement, plan.Create(), reader);
    }

    /// <summary>
    /// Overwrites the fields of <paramref name="record"/> that appear in <paramref name="json"/>;
    /// the others keep their values. Returns false, changing nothing, when the input holds no
    /// record. The whole document is checked before anything is written, so on
    /// <see cref="JsonRecordException"/> the record is left as it was.
    /// </summary>
    public static bool FromJsonOverwrite(string? json, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var plan = RecordPlan.ForRecord(record.GetType());
        using var document = Parse(json);
        if (document is null)
            return false;
        plan.Read(document.RootElement, null, new RecordReader(dryRun: true));
        plan.Read(document.RootElement, record, new RecordReader(dryRun: false));
        return true;
    }

    private static JsonDocument? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, documentOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, position {e.BytePositionInLine + 1}" : "";
            throw new JsonRecordException($"malformed JSON{where}: {e.Message}", e);
        }
        if (document.RootElement.ValueKind == JsonValueKind.Null)
        {
            document.Dispose();
            return null;
        }
        return document;
    }
}
