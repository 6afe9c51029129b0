using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Bedside.Engine.Json;

/// <summary>Reads and writes one kind of value. One instance per type, built once and cached.</summary>
internal abstract class ValueCodec
{
    // One lock for every cache: plans and codecs refer to each other while they are built.
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, ValueCodec> codecs = [];
    private static List<Type>? added;

    /// <summary>Appends the value's JSON. <paramref name="depth"/> is the nesting level of the value.</summary>
    public abstract void Write(StringBuilder builder, object? value, int depth);

    /// <summary>
    /// Reads the value from <paramref name="element"/>. <paramref name="existing"/> is the field's
    /// current value, which records read into. In a dry run nothing is created or assigned.
    /// </summary>
    public abstract object? Read(JsonElement element, object? existing, RecordReader reader);

    /// <summary>
    /// For a value that holds others: writes null when there is none, and refuses a nesting deeper
    /// than a record can go. True when nothing is left to write.
    /// </summary>
    protected static bool WroteNull(StringBuilder builder, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] object? value, int depth, Type type)
    {
        if (value is null)
        {
            builder.Append("null");
            return true;
        }
        if (depth > JsonRecord.MaxDepth)
            throw new JsonRecordException($"records nest more than {JsonRecord.MaxDepth} deep while writing {type}; does a record contain itself?");
        return false;
    }

    /// <summary>The codec for a field, list element or array element of <paramref name="type"/>; null when the type cannot be saved.</summary>
    public static ValueCodec? For(Type type)
    {
        lock (Gate)
        {
            if (codecs.TryGetValue(type, out var codec))
                return codec;
            codec = RecordPlan.IsPlainRecordType(type) ? RecordPlan.ForRecord(type) : Create(type);
            if (codec is not null)
                Remember(type, codec);
            return codec;
        }
    }

    /// <summary>
    /// Runs a build of codecs under the cache lock. If the outermost build fails, every codec it
    /// cached is dropped again, so no cached codec keeps pointing at a half-built record plan.
    /// </summary>
    protected static T Build<T>(Func<T> build)
    {
        lock (Gate)
        {
            var outermost = added is null;
            added ??= [];
            try
            {
                return build();
            }
            catch
            {
                if (outermost)
                {
                    foreach (var type in added)
                        codecs.Remove(type);
                }
                throw;
            }
            finally
            {
                if (outermost)
                    added = null;
            }
        }
    }

    protected static bool TryGetCached(Type type, out ValueCodec? codec)
    {
        lock (Gate)
            return codecs.TryGetValue(type, out codec);
    }

    protected static void Remember(Type type, ValueCodec codec)
    {
        lock (Gate)
        {
            if (codecs.TryAdd(type, codec))
                added?.Add(type);
        }
    }

    private static ValueCodec? Create(Type type)
    {
        if (type == typeof(string))
            return new StringCodec();
        if (type == typeof(bool))
            return new BoolCodec();
        if (type == typeof(float))
            return new FloatingCodec<float>("float", (JsonElement e, out float f) => e.TryGetSingle(out f));
        if (type == typeof(double))
            return new FloatingCodec<double>("double", (JsonElement e, out double d) => e.TryGetDouble(out d));
        if (type.IsEnum)
            return IntegerCodec.Supports(Enum.GetUnderlyingType(type)) ? new EnumCodec(type) : null;
        if (IntegerCodec.Supports(type))
            return new IntegerCodec(type);
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            if (type.GetArrayRank() != 1 || For(elementType) is not { } element)
                return null;
            return new SequenceCodec(type, element);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            return For(elementType) is { } element ? new SequenceCodec(type, element) : null;
        }
        return null;
    }
}

/// <summary>Tracks where in the document reading is, for error messages.</summary>
internal sealed class RecordReader(bool dryRun)
{
    private readonly List<(string? Name, int Index)> path = [];

    public bool DryRun { get; } = dryRun;

    public void Push(string name) => path.Add((name, 0));

    public void Push(int index) => path.Add((null, index));

    public void Pop() => path.RemoveAt(path.Count - 1);

    public JsonRecordException Fail(string message)
    {
        var builder = new StringBuilder("$");
        foreach (var (name, index) in path)
        {
            if (name is null)
                builder.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
            else
                builder.Append('.').Append(name);
        }
        return new JsonRecordException(message, builder.ToString());
    }

    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "the number " + element.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Null => "null",
        _ => element.ValueKind.ToString(),
    };
}

/// <summary>The saved fields of one record type, in declaration order, with their codecs.</summary>
internal sealed class RecordPlan : ValueCodec
{
    private readonly Type type;
    private readonly ConstructorInfo? constructor;
    private FieldPlan[] fields = [];
    private Dictionary<string, FieldPlan> byName = [];

    private RecordPlan(Type type)
    {
        this.type = type;
        constructor = type.IsValueType ? null : type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
    }

    /// <summary>The plan for a record type, built on first use and cached.</summary>
    public static RecordPlan ForRecord(Type type)
    {
        if (TryGetCached(type, out var cached) && cached is RecordPlan known)
            return known;
        if (!IsPlainRecordType(type))
            throw new JsonRecordException($"{type} is not a plain record (a class or struct with fields); a list or a single value must be wrapped in a record");
        return BuildPlan(type);
    }

    // Apart from ForRecord, so that a plan found in the cache costs no closure.
    private static RecordPlan BuildPlan(Type type)
    {
        return Build(() =>
        {
            if (TryGetCached(type, out var again) && again is RecordPlan built)
                return built;
            var plan = new RecordPlan(type);
            // Cached before its fields are resolved, so a record that holds a list of itself finds its own plan.
            Remember(type, plan);
            plan.ResolveFields();
            return plan;
        });
    }

    public static bool IsPlainRecordType(Type type)
        => (type.IsClass || (type.IsValueType && !type.IsPrimitive && !type.IsEnum))
            && !type.IsAbstract
            && !type.IsArray
            && !type.IsPointer
            && !type.IsByRefLike
            && !type.ContainsGenericParameters
            && type != typeof(string)
            && type != typeof(object)
            && type != typeof(decimal)
            && !typeof(Delegate).IsAssignableFrom(type)
            && !typeof(IEnumerable).IsAssignableFrom(type)
            && Nullable.GetUnderlyingType(type) is null;

    public object Create()
    {
        if (type.IsValueType)
            return Activator.CreateInstance(type)!;
        if (constructor is null)
            throw new JsonRecordException($"{type} has no parameterless constructor, so it cannot be read");
        return constructor.Invoke(null);
    }

    public override void Write(StringBuilder builder, object? value, int depth)
    {
        if (WroteNull(builder, value, depth, type))
            return;
        builder.Append('{');
        for (var i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            if (i > 0)
                builder.Append(',');
            builder.Append(field.Key);
            if (field.Direct is { } direct)
                direct(builder, value);
            else
                field.Codec.Write(builder, field.Info.GetValue(value), depth + 1);
        }
        builder.Append('}');
    }

    public override object? Read(JsonElement element, object? existing, RecordReader reader)
    {
        if (element.ValueKind == JsonValueKind.Null && !type.IsValueType)
            return null;
        if (element.ValueKind != JsonValueKind.Object)
            throw reader.Fail($"expected an object for {type.Name}, found {RecordReader.Describe(element)}");
        var target = reader.DryRun ? null : existing ?? Create();
        foreach (var property in element.EnumerateObject())
        {
            if (!byName.TryGetValue(property.Name, out var field))
                continue;
            reader.Push(property.Name);
            if (target is null)
            {
                field.Codec.Read(property.Value, null, reader);
            }
            else
            {
                var current = field.Codec is RecordPlan ? field.Info.GetValue(target) : null;
                field.Info.SetValue(target, field.Codec.Read(property.Value, current, reader));
            }
            reader.Pop();
        }
        return target;
    }

    private void ResolveFields()
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Push(t);

        var list = new List<FieldPlan>();
        var names = new Dictionary<string, FieldPlan>(StringComparer.Ordinal);
        foreach (var declaring in chain)
        {
            var declared = declaring.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Metadata tokens follow declaration order within a type.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var info in declared)
            {
                if (!IsSaved(info))
                    continue;
                var codec = ValueCodec.For(info.FieldType)
                    ?? throw new JsonRecordException($"field {declaring.Name}.{info.Name} has type {info.FieldType}, which a record cannot save; mark it [NonSerialized] or make it non-public");
                if (names.ContainsKey(info.Name))
                    throw new JsonRecordException($"{type} has two saved fields named '{info.Name}'");
                var field = new FieldPlan(info, codec);
                list.Add(field);
                names.Add(info.Name, field);
            }
        }
        fields = [.. list];
        byName = names;
    }

    private static bool IsSaved(FieldInfo info)
    {
        if (info.IsStatic || info.IsLiteral || info.IsDefined(typeof(NonSerializedAttribute), inherit: false) || info.Name.Contains('<', StringComparison.Ordinal))
            return false;
        if (info.IsDefined(typeof(SaveFieldAttribute), inherit: false))
            return true;
        return info.IsPublic && !info.IsInitOnly;
    }

    private sealed class FieldPlan(FieldInfo info, ValueCodec codec)
    {
        public FieldInfo Info { get; } = info;

        public ValueCodec Codec { get; } = codec;

        /// <summary>The quoted key and colon, written before the value.</summary>
        public string Key { get; } = JsonText.Quote(info.Name) + ":";

        /// <summary>
        /// For number and bool fields of a class: reads the field and writes it without boxing
        /// (records such as the statistics are written every few seconds); null for other fields.
        /// </summary>
        public Action<StringBuilder, object>? Direct { get; } = info.DeclaringType is { IsClass: true } ? UnboxedWriter.For(info.FieldType, new FieldReader(info)) : null;

        private sealed class FieldReader(FieldInfo info) : UnboxedWriter.IMaker
        {
            public Action<StringBuilder, object> Make<T>(Action<StringBuilder, T> write)
            {
                var owner = Expression.Parameter(typeof(object), "owner");
                var read = Expression.Lambda<Func<object, T>>(Expression.Field(Expression.Convert(owner, info.DeclaringType!), info), owner).Compile();
                return (builder, record) => write(builder, read(record));
            }
        }
    }
}

/// <summary>Writers of number and bool values that take them unboxed, for fields and sequences written often.</summary>
internal static class UnboxedWriter
{
    /// <summary>Turns the writer of one value of <c>T</c> into a writer of whatever holds it.</summary>
    public interface IMaker
    {
        Action<StringBuilder, object> Make<T>(Action<StringBuilder, T> write);
    }

    /// <summary>The writer <paramref name="maker"/> makes for values of <paramref name="type"/>; null for types written through their codec.</summary>
    public static Action<StringBuilder, object>? For(Type type, IMaker maker)
    {
        if (type == typeof(int))
            return maker.Make<int>(static (b, v) => NumberText.Append(b, v, null));
        if (type == typeof(long))
            return maker.Make<long>(static (b, v) => NumberText.Append(b, v, null));
        if (type == typeof(double))
            return maker.Make<double>(FloatingCodec<double>.WriteValue);
        if (type == typeof(float))
            return maker.Make<float>(FloatingCodec<float>.WriteValue);
        if (type == typeof(bool))
            return maker.Make<bool>(static (b, v) => b.Append(v ? "true" : "false"));
        return null;
    }
}

internal sealed class StringCodec : ValueCodec
{
    public override void Write(StringBuilder builder, object? value, int depth)
    {
        if (value is null)
            builder.Append("null");
        else
            JsonText.AppendQuoted(builder, (string)value);
    }

    public override object? Read(JsonElement element, object? existing, RecordReader reader)
    {
        if (element.ValueKind == JsonValueKind.Null)
            return null;
        if (element.ValueKind != JsonValueKind.String)
            throw reader.Fail($"expected a string, found {RecordReader.Describe(element)}");
        try
        {
            return element.GetString();
        }
        catch (InvalidOperationException e)
        {
            throw reader.Fail("the string is not valid text: " + e.Message);
        }
    }
}

internal sealed class BoolCodec : ValueCodec
{
    private static readonly object True = true;
    private static readonly object False = false;

    public override void Write(StringBuilder builder, object? value, int depth) => builder.Append((bool)value! ? "true" : "false");

    public override object? Read(JsonElement element, object? existing, RecordReader reader) => element.ValueKind switch
    {
        JsonValueKind.True => True,
        JsonValueKind.False => False,
        _ => throw reader.Fail($"expected true or false, found {RecordReader.Describe(element)}"),
    };
}

internal sealed class IntegerCodec(Type type) : ValueCodec
{
    private readonly TypeCode code = Type.GetTypeCode(type);

    public static bool Supports(Type type) => Type.GetTypeCode(type) is TypeCode.Int32 or TypeCode.Int64 or TypeCode.Int16
        or TypeCode.SByte or TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;

    public override void Write(StringBuilder builder, object? value, int depth)
        => NumberText.Append(builder, (ISpanFormattable)value!, null);

    public override object? Read(JsonElement element, object? existing, RecordReader reader)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            if (code == TypeCode.UInt64)
            {
                if (element.TryGetUInt64(out var u))
                    return u;
            }
            else if (element.TryGetInt64(out var n))
            {
                object? boxed = code switch
                {
                    TypeCode.Int32 when n is >= int.MinValue and <= int.MaxValue => (int)n,
                    TypeCode.Int64 => n,
                    TypeCode.Int16 when n is >= short.MinValue and <= short.MaxValue => (short)n,
                    TypeCode.SByte when n is >= sbyte.MinValue and <= sbyte.MaxValue => (sbyte)n,
                    TypeCode.Byte when n is >= byte.MinValue and <= byte.MaxValue => (byte)n,
                    TypeCode.UInt16 when n is >= ushort.MinValue and <= ushort.MaxValue => (ushort)n,
                    TypeCode.UInt32 when n is >= uint.MinValue and <= uint.MaxValue => (uint)n,
                    _ => null,
                };
                if (boxed is not null)
                    return boxed;
            }
        }
        throw reader.Fail($"expected a whole number that fits {code}, found {RecordReader.Describe(element)}");
    }
}

internal sealed class EnumCodec(Type type) : ValueCodec
{
    private readonly IntegerCodec underlying = new(Enum.GetUnderlyingType(type));

    public override void Write(StringBuilder builder, object? value, int depth)
        => builder.Append(((IFormattable)value!).ToString("D", CultureInfo.InvariantCulture));

    public override object? Read(JsonElement element, object? existing, RecordReader reader)
    {
        // Names are accepted as well as numbers, so hand-written data may spell a value out.
        if (element.ValueKind == JsonValueKind.String)
        {
            var name = element.GetString();
            if (name is not null && Enum.TryParse(type, name, ignoreCase: false, out var named))
                return named;
            throw reader.Fail($"'{name}' is not a value of {type.Name}");
        }
        return Enum.ToObject(type, underlying.Read(element, null, reader)!);
    }
}

/// <summary>
/// A float or a double: written to round-trip exactly, with the non-finite values as named strings.
/// <paramref name="tryGet"/> reads the number straight into <typeparamref name="T"/>, so a float is
/// parsed as a float rather than rounded twice through a double.
/// </summary>
internal sealed class FloatingCodec<T>(string name, FloatingCodec<T>.TryGet tryGet) : ValueCodec
    where T : struct, IFloatingPointIeee754<T>
{
    public delegate bool TryGet(JsonElement element, out T value);

    public override void Write(StringBuilder builder, object? value, int depth) => WriteValue(builder, (T)value!);

    public static void WriteValue(StringBuilder builder, T v)
    {
        if (T.IsFinite(v))
            NumberText.Append(builder, v, "R");
        else
            NonFinite.Write(builder, double.CreateTruncating(v));
    }

    public override object? Read(JsonElement element, object? existing, RecordReader reader)
    {
        if (element.ValueKind == JsonValueKind.Number && tryGet(element, out var v) && T.IsFinite(v))
            return v;
        if (NonFinite.TryRead(element, out var named))
            return T.CreateTruncating(named);
        throw reader.Fail($"expected a number that fits a {name}, found {RecordReader.Describe(element)}");
    }
}

// Numbers are formatted straight into the builder: records such as the statistics are written
// every few seconds, and a string per number adds up.
internal static class NumberText
{
    public static void Append<T>(StringBuilder builder, T value, string? format)
        where T : ISpanFormattable
    {
        Span<char> text = stackalloc char[64];
        if (value.TryFormat(text, out var written, format, CultureInfo.InvariantCulture))
            builder.Append(text[..written]);
        else
            builder.Append(value.ToString(format, CultureInfo.InvariantCulture));
    }
}

// JSON has no numbers for NaN and the infinities, so they are written as these strings.
internal static class NonFinite
{
    public static void Write(StringBuilder builder, double value)
        => builder.Append(double.IsNaN(value) ? "\"NaN\"" : value > 0 ? "\"Infinity\"" : "\"-Infinity\"");

    public static bool TryRead(JsonElement element, out double value)
    {
        value = element.ValueKind != JsonValueKind.String ? 0 : element.GetString() switch
        {
            "NaN" => double.NaN,
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            _ => 0,
        };
        return !double.IsFinite(value);
    }
}

/// <summary>A <c>List&lt;T&gt;</c> or a one-dimensional array: a JSON array of its elements.</summary>
internal sealed class SequenceCodec(Type type, ValueCodec element) : ValueCodec
{
    private readonly Type? arrayElement = type.IsArray ? type.GetElementType() : null;

    // Lists and arrays of numbers (the statistics' minutes) are written without boxing each element.
    private readonly Action<StringBuilder, object>? direct = UnboxedWriter.For(type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0], ElementsWriter.Instance);

    public override void Write(StringBuilder builder, object? value, int depth)
    {
        if (WroteNull(builder, value, depth, type))
            return;
        builder.Append('[');
        if (direct is not null)
        {
            direct(builder, value);
        }
        else
        {
            var items = (IList)value;
            for (var i = 0; i < items.Count; i++)
            {
                if (i > 0)
                    builder.Append(',');
                element.Write(builder, items[i], depth + 1);
            }
        }
        builder.Append(']');
    }

    private sealed class ElementsWriter : UnboxedWriter.IMaker
    {
        public static readonly ElementsWriter Instance = new();

        public Action<StringBuilder, object> Make<T>(Action<StringBuilder, T> write) => (builder, value) =>
        {
            // Arrays and lists both index through IList<T> without boxing.
            var items = (IList<T>)value;
            for (var i = 0; i < items.Count; i++)
            {
                if (i > 0)
                    builder.Append(',');
                write(builder, items[i]);
            }
        };
    }

    public override object? Read(JsonElement json, object? existing, RecordReader reader)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.Array)
            throw reader.Fail($"expected an array, found {RecordReader.Describe(json)}");
        var count = json.GetArrayLength();
        IList? items = reader.DryRun ? null
            : arrayElement is not null ? Array.CreateInstance(arrayElement, count)
            : (IList)Activator.CreateInstance(type, count)!;
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            reader.Push(index);
            var value = element.Read(item, null, reader);
            // An array has its length already; a list grows.
            if (arrayElement is not null)
                items?[index] = value;
            else
                items?.Add(value);
            index++;
            reader.Pop();
        }
        return items;
    }
}

/// <summary>JSON string quoting.</summary>
internal static class JsonText
{
    public static string Quote(string text)
    {
        var builder = new StringBuilder(text.Length + 2);
        AppendQuoted(builder, text);
        return builder.ToString();
    }

    /// <summary>
    /// Appends the text in quotes, escaping only what JSON requires. A lone surrogate, which no
    /// reader can turn back into text, is written as U+FFFD, as a UTF-8 encoder would.
    /// </summary>
    public static void AppendQuoted(StringBuilder builder, string text)
    {
        builder.Append('"');
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (Escape(c) is { } escape)
                builder.Append(escape);
            else if (c < ' ')
                builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                builder.Append(c).Append(text[++i]);
            else if (char.IsSurrogate(c))
                builder.Append('\uFFFD');
            else
                builder.Append(c);
        }
        builder.Append('"');
    }

    /// <summary>The short escape JSON has for a character, or null where it has none.</summary>
    private static string? Escape(char c) => c switch
    {
        '"' => "\\\"",
        '\\' => "\\\\",
        '\n' => "\\n",
        '\r' => "\\r",
        '\t' => "\\t",
        '\b' => "\\b",
        '\f' => "\\f",
        _ => null,
    };
}
