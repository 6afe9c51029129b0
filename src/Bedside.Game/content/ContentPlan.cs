/*
 * Turns a type's fields into a reusable plan for filling an instance from JSON. TypePlan.For
 * reflects over the type, asks ValueReader.For for a reader to suit each field's type, and pairs
 * the two in a FieldPlan with the checks its attributes declare. During a load, Create makes an
 * instance and ContentReader.Populate is given that instance, its plan and the JSON; RecordReader
 * does the same for nested objects, so reading recurses with the data. Faults in the content go to
 * ContentReader.Fail with their path, while a badly declared type throws
 * InvalidOperationException. Plans and readers sit in two static caches, each behind its own lock.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Bedside.Content;

/// <summary>
/// How content fills one type: its settable fields by JSON key, each with the reader of its
/// value and its checks. Worked out once per type by reflection and cached.
/// </summary>
internal sealed class TypePlan
{
    /// <summary>
    /// Held for the whole of Build, which takes ValueReader's lock inside it. ValueReader.Create
    /// must therefore not call TypePlan.For, or two threads could take the locks in opposite order
    /// and hang.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, TypePlan> plans = [];

    /// <summary>
    /// Ordinal, so a JSON key must match the field name's case exactly.
    /// </summary>
    private readonly Dictionary<string, FieldPlan> byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Field name to the name of its type, for content fields whose type has no reader. No name is
    /// in both this and byName.
    /// </summary>
    private readonly Dictionary<string, string> unreadable = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays null for a struct, and for a class with no parameterless constructor; the latter fails
    /// in Create, not while the plan is built.
    /// </summary>
    private ConstructorInfo? constructor;

    private TypePlan(Type type)
    {
        Type = type;
        IsAsset = typeof(DataAsset).IsAssignableFrom(type);
    }

    public Type Type { get; }

    /// <summary>A data asset: its "id" key names it.</summary>
    public bool IsAsset { get; }

    /// <summary>Fields in declaration order, base class first.</summary>
    public FieldPlan[] Fields { get; private set; } = [];

    /// <summary>
    /// Returns the cached plan or builds it under the lock, so other threads wait for a finished
    /// plan instead of seeing one with no fields yet.
    /// </summary>
    public static TypePlan For(Type type)
    {
        lock (Gate)
        {
            if (plans.TryGetValue(type, out var plan))
                return plan;
            plan = new TypePlan(type);
            // Registered before its fields are worked out, so a type that contains itself finds its own plan.
            plans[type] = plan;
            try
            {
                plan.Build();
            }
            catch
            {
                // A half-built plan left in the cache would look like a type with few or no
                // fields. Once it is removed, the next call builds again and meets the same
                // exception.
                plans.Remove(type);
                throw;
            }
            return plan;
        }
    }

    /// <summary>
    /// Null both for an unknown key and for a field that has no reader; UnreadableReason tells the
    /// two apart.
    /// </summary>
    public FieldPlan? Find(string key) => byName.GetValueOrDefault(key);

    /// <summary>Why a field of this name exists but cannot come from content, or null.</summary>
    public string? UnreadableReason(string key) => unreadable.GetValueOrDefault(key);

    public IEnumerable<string> Keys => Fields.Select(f => f.Name);

    /// <summary>
    /// Makes a new instance on each call. A struct comes back boxed, and the caller has to fill and
    /// pass on that same box, since unboxing it would copy the value.
    /// </summary>
    public object Create()
    {
        if (Type.IsValueType)
            return Activator.CreateInstance(Type)!;
        if (constructor is null)
            throw new InvalidOperationException($"{Type.Name} needs a parameterless constructor to be loaded from content.");
        return constructor.Invoke(null);
    }

    private void Build()
    {
        if (!Type.IsValueType)
        {
            if (Type.IsAbstract)
                throw new InvalidOperationException($"{Type.Name} is abstract and cannot be loaded from content.");
            // A non-public constructor is accepted too, so a type can keep its parameterless
            // constructor private and still be loaded.
            constructor = Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        }
        var hierarchy = new List<Type>();
        // Stops below DataAsset, so the fields that class declares itself are not content. For C :
        // B : DataAsset the list is C, B, and the reversal makes it B, C.
        for (var t = Type; t is not null && t != typeof(object) && t != typeof(DataAsset) && t != typeof(ValueType); t = t.BaseType)
            hierarchy.Add(t);
        hierarchy.Reverse();
        var fields = new List<FieldPlan>();
        foreach (var t in hierarchy)
        {
            // DeclaredOnly with the walk over base classes finds private base fields, which
            // GetFields on the derived type leaves out, and lists inherited public fields once.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsContentField(f))
                    continue;
                // A derived class may hide a base field, or both may have a private field of the
                // same name. One JSON key could not say which is meant, so the type is refused.
                if (byName.ContainsKey(f.Name) || unreadable.ContainsKey(f.Name))
                    throw new InvalidOperationException($"{Type.Name} has two content fields named '{f.Name}'.");
                var reader = ValueReader.For(f.FieldType);
                if (reader is null)
                {
                    // Remembered instead of thrown, so a type may have such a field as long as
                    // content does not try to set it.
                    unreadable[f.Name] = f.FieldType.Name;
                    continue;
                }
                var plan = new FieldPlan(f, reader);
                // The attribute checks run here so that a misplaced attribute shows up when the
                // type is first planned, whatever the content holds. A range on a list of numbers
                // is refused as well, as its reader is a ListReader.
                if (plan.Range is not null && reader is not NumberReader)
                    throw new InvalidOperationException($"{Type.Name}.{f.Name}: a range needs a number field.");
                if (plan.NotEmpty is not null && reader is not ListReader)
                    throw new InvalidOperationException($"{Type.Name}.{f.Name}: only lists and arrays can be required to hold an entry.");
                if (plan.UniqueKey && f.FieldType != typeof(string))
                    throw new InvalidOperationException($"{Type.Name}.{f.Name}: a unique key must be a string.");
                fields.Add(plan);
                byName[f.Name] = plan;
            }
        }
        Fields = [.. fields];
    }

    private static bool IsContentField(FieldInfo f)
    {
        // ContentIgnore wins over ContentField, because this test comes first. Readonly and const
        // fields are left out too.
        if (f.IsDefined(typeof(ContentIgnoreAttribute)) || f.IsInitOnly || f.IsLiteral)
            return false;
        // The backing field of an auto-property is compiler generated, so marking it with [field:
        // ContentField] does not make it content.
        if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.IsDefined(typeof(CompilerGeneratedAttribute)))
            return false;
        return f.IsPublic || f.IsDefined(typeof(ContentFieldAttribute));
    }
}

/// <summary>One settable field: its JSON key is its name.</summary>
internal sealed class FieldPlan
{
    public FieldPlan(FieldInfo field, ValueReader reader)
    {
        Field = field;
        Reader = reader;
        Required = field.IsDefined(typeof(RequiredAttribute));
        Range = field.GetCustomAttribute<InRangeAttribute>();
        NotEmpty = field.GetCustomAttribute<NotEmptyAttribute>();
        UniqueKey = field.IsDefined(typeof(UniqueKeyAttribute));
    }

    public FieldInfo Field { get; }

    public string Name => Field.Name;

    /// <summary>
    /// Shared by all fields of the same type through the reader cache, so a reader must keep no
    /// state between reads.
    /// </summary>
    public ValueReader Reader { get; }

    public bool Required { get; }

    public InRangeAttribute? Range { get; }

    public NotEmptyAttribute? NotEmpty { get; }

    public bool UniqueKey { get; }
}

/// <summary>Reads one kind of JSON value into a field's type, failing with the place and the fault.</summary>
internal abstract class ValueReader
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, ValueReader?> readers = [];

    /// <summary>What the reader expects, for fault messages ("a whole number").</summary>
    public abstract string Expected { get; }

    /// <summary>
    /// Returns the value boxed as the field's type, or null where the reader allows it. The path is
    /// where the element stands in the file and serves only the fault messages. A fault leaves by
    /// exception, through reader.Fail.
    /// </summary>
    public abstract object? Read(JsonElement element, ContentReader reader, string path);

    /// <summary>The reader of <paramref name="type"/>, or null when content cannot set such a field.</summary>
    public static ValueReader? For(Type type)
    {
        // The lock is re-entered when Create asks for the reader of a list's element type. A null
        // result is cached as well, so an unsupported type is worked out once.
        lock (Gate)
        {
            if (readers.TryGetValue(type, out var reader))
                return reader;
            reader = Create(type);
            readers[type] = reader;
            return reader;
        }
    }

    /// <summary>
    /// The order of the tests matters. Special types come before the general record cases at the
    /// end, and assets come before the abstract test, so a field typed as an abstract asset base
    /// can still be set by id.
    /// </summary>
    private static ValueReader? Create(Type type)
    {
        if (type == typeof(string))
            return new StringReader();
        if (type == typeof(bool))
            return new BoolReader();
        if (type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double))
            return new NumberReader(type);
        if (type.IsEnum)
            return new EnumReader(type);
        if (type == typeof(Sprite))
            return new SpriteReader();
        if (type == typeof(Vector2))
            return new VectorReader(2);
        if (type == typeof(Vector3))
            return new VectorReader(3);
        if (type == typeof(Color))
            return new ColorReader();
        if (typeof(DataAsset).IsAssignableFrom(type))
            return new ReferenceReader(type);
        // A list can be read exactly when its element type can, to any depth: List<int[]> gets a
        // ListReader around a ListReader around a NumberReader.
        if (type.IsArray && type.GetArrayRank() == 1)
            return For(type.GetElementType()!) is { } element ? new ListReader(type, type.GetElementType()!, element) : null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return For(type.GetGenericArguments()[0]) is { } element ? new ListReader(type, type.GetGenericArguments()[0], element) : null;
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type))
            return null;
        // Catches the primitives not handled above, such as byte, short and char.
        if (type.IsPrimitive || type.IsPointer || type.IsAbstract || type.IsInterface || type.IsGenericTypeDefinition)
            return null;
        // A struct needs no attribute to be read field by field. Nullable structs are left out, so
        // an int? field ends up with no reader.
        if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
            return new RecordReader(type);
        // The attribute must stand on the class itself; a subclass of a serializable class does
        // not inherit it.
        if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false))
            return new RecordReader(type);
        return null;
    }

    /// <summary>A short text for the value found, for fault messages.</summary>
    public static string Describe(JsonElement element)
    {
        var text = element.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.Null => "null",
            _ => element.GetRawText(),
        };
        // Text of 40 characters stays whole; 41 or more becomes the first 37 and three dots, 40 in
        // all.
        return text.Length > 40 ? text[..37] + "..." : text;
    }

    /// <summary>
    /// Readers go on after this call as if the element had the right kind, so it must not return.
    /// An int field given "5" in quotes yields: expected a whole number, found "5".
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    protected void Mismatch(JsonElement element, ContentReader reader, string path)
        => reader.Fail(path, $"expected {Expected}, found {Describe(element)}");
}

internal sealed class StringReader : ValueReader
{
    public override string Expected => "a string";

    public override object? Read(JsonElement element, ContentReader reader, string path)
    {
        if (element.ValueKind != JsonValueKind.String)
            Mismatch(element, reader, path);
        // An empty string passes here, but a JSON null has already failed as a mismatch.
        return element.GetString();
    }
}

internal sealed class BoolReader : ValueReader
{
    public override string Expected => "true or false";

    public override object? Read(JsonElement element, ContentReader reader, string path) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => Fail(element, reader, path),
    };

    /// <summary>
    /// Gives the switch arm above a bool type; the return is never reached.
    /// </summary>
    private bool Fail(JsonElement element, ContentReader reader, string path)
    {
        Mismatch(element, reader, path);
        return false;
    }
}

internal sealed class NumberReader(Type type) : ValueReader
{
    public Type Type { get; } = type;

    public override string Expected => Type == typeof(int) || Type == typeof(long) ? "a whole number" : "a number";

    public override object? Read(JsonElement element, ContentReader reader, string path)
    {
        if (element.ValueKind != JsonValueKind.Number)
            Mismatch(element, reader, path);
        // TryGetInt32 refuses fractions and values out of range, so 1.5 and 2147483648 both end in
        // WholeFault instead of being rounded or wrapped.
        if (Type == typeof(int))
            return element.TryGetInt32(out var i) ? i : WholeFault(element, reader, path, "a whole number from -2147483648 to 2147483647");
        if (Type == typeof(long))
            return element.TryGetInt64(out var l) ? l : WholeFault(element, reader, path, "a whole number that fits in 64 bits");
        var d = element.GetDouble();
        if (Type == typeof(float))
        {
            // 1e39 is a finite double but becomes infinity as a float, so the test has to follow
            // the cast.
            var f = (float)d;
            if (!float.IsFinite(f))
                reader.Fail(path, $"{Describe(element)} is too large for a single-precision number");
            return f;
        }
        if (!double.IsFinite(d))
            reader.Fail(path, $"{Describe(element)} is too large");
        return d;
    }

    /// <summary>
    /// Takes any of the four boxed types Read returns. A long beyond 2^53 may be rounded.
    /// </summary>
    public static double ToDouble(object value) => Convert.ToDouble(value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns object so that the conditional expressions in Read box their int or long unchanged;
    /// the 0 is never returned.
    /// </summary>
    private static object WholeFault(JsonElement element, ContentReader reader, string path, string expected)
    {
        reader.Fail(path, $"expected {expected}, found {Describe(element)}");
        return 0;
    }
}

internal sealed class EnumReader(Type type) : ValueReader
{
    private readonly string[] names = Enum.GetNames(type);

    public override string Expected => "one of " + string.Join(", ", names.Select(n => '"' + n + '"'));

    public override object? Read(JsonElement element, ContentReader reader, string path)
    {
        if (element.ValueKind != JsonValueKind.String)
            Mismatch(element, reader, path);
        var text = element.GetString()!;
        // Names only: a number in quotes would parse, but it says nothing to a designer.
        if (Array.IndexOf(names, text) < 0)
            Mismatch(element, reader, path);
        // The exact match against names has already refused other casing and comma-separated
        // lists, which Enum.Parse would otherwise combine into one value.
        return Enum.Parse(type, text, ignoreCase: false);
    }
}

internal sealed class ReferenceReader(Type type) : ValueReader
{
    public Type Type { get; } = type;

    public override string Expected => $"the id of {ContentReader.Article(Type)}";

    public override object? Read(JsonElement element, ContentReader reader, string path)
    {
        if (element.ValueKind == JsonValueKind.Null)
            return null;
        if (element.ValueKind != JsonValueKind.String)
            Mismatch(element, reader, path);
        // Needs the assets to be registered already; the loader registers every file's assets
        // before it populates the first one.
        return reader.Resolve(element.GetString()!, Type, path);
    }
}

/// <summary>A picture by name: the host draws or loads the texture of that name, so content names it and defines nothing.</summary>
internal sealed class SpriteReader : ValueReader
{
    public override string Expected => "the name of an icon";

    public override object? Read(JsonElement element, ContentReader reader, string path)
    {
        if (element.ValueKind == JsonValueKind.Null)
            return null;
        // One test covers a wrong kind and an empty name. The name is not checked against existing
        // pictures here.
        if (element.ValueKind != JsonValueKind.String || element.GetString() is not { Length: > 0 } name)
            Mismatch(element, reader, path);
        else
            return new Sprite(name);
        return null;
    }
}

/// <summary>A point or a size as a list of numbers: <c>[x, z]</c> for two, <c>[x, y, z]</c> for three.</summary>
internal sealed class VectorReader(int dimensions) : ValueReader
{
    public override string Expected => dimensions == 2 ? "a list of 2 numbers" : "a list of 3 numbers";

    public override object? Read(JsonElement element, ContentReader reader, string path)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != dimensions)
            Mismatch(element, reader, path);
        // Room for either size. The length check above keeps the index below 3.
        Span<float> values = stackalloc float[3];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            var itemPath = path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (item.ValueKind != JsonValueKind.Number)
                reader.Fail(itemPath, $"expected a number, found {Describe(item)}");
            var value = (float)item.GetDouble();
            if (!float.IsFinite(value))
                reader.Fail(itemPath, $"{Describe(item)} is too large for a single-precision number");
            values[i++] = value;
        }
        return dimensions == 2 ? new Vector2(values[0], values[1]) : new Vector3(values[0], values[1], values[2]);
    }
}

/// <summary>A colour written in hexadecimal, such as <c>"#f6b27a"</c> (also #rgb, #rgba and #rrggbbaa).</summary>
internal sealed class ColorReader : ValueReader
{
    public override string Expected => "a colour such as \"#f6b27a\"";

    public override object? Read(JsonElement element, ContentReader reader, string path)
    {
        if (element.ValueKind != JsonValueKind.String || !Color.TryFromHex(element.GetString(), out var color))
        {
            Mismatch(element, reader, path);
            // Needed by the compiler, as color has no value when the element is not a string.
            return null;
        }
        return color;
    }
}

internal sealed class ListReader(Type listType, Type elementType, ValueReader element) : ValueReader
{
    public override string Expected => "a list";

    public override object? Read(JsonElement json, ContentReader reader, string path)
    {
        if (json.ValueKind != JsonValueKind.Array)
            Mismatch(json, reader, path);
        var count = json.GetArrayLength();
        // An array is made at its final length and filled by index; for a List the count is only
        // the starting capacity, so entries are added.
        IList list = listType.IsArray
            ? Array.CreateInstance(elementType, count)
            : (IList)Activator.CreateInstance(listType, count)!;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Reference and sprite readers accept null for a field, so the list has to refuse it
            // before asking them.
            if (item.ValueKind == JsonValueKind.Null)
                reader.Fail(path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", "a list entry cannot be null");
            // Nothing is caught here, so an exception from one entry ends the list and leaves
            // later entries unread.
            var value = element.Read(item, reader, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
            if (listType.IsArray)
                list[i] = value;
            else
                list.Add(value);
            i++;
        }
        return list;
    }

    /// <summary>
    /// Null counts as 0, the same as an empty list; arrays and List both implement ICollection.
    /// </summary>
    public static int CountOf(object? value) => value is ICollection c ? c.Count : 0;
}

internal sealed class RecordReader(Type type) : ValueReader
{
    public override string Expected => "an object";

    public override object? Read(JsonElement element, ContentReader reader, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
            Mismatch(element, reader, path);
        // Looked up at read time, not in the constructor, because readers are created under
        // ValueReader's lock. It also lets a type hold a list of itself: the recursion follows the
        // JSON, whose depth the loader limits.
        var plan = TypePlan.For(type);
        var record = plan.Create();
        reader.Populate(record, plan, element, path);
        return record;
    }
}
