/*
 * Pins down the JSON text that JsonRecord writes and the input it accepts or refuses. The nested
 * types are the test data: JsonRecord finds their fields by reflection, so field order, access,
 * attributes and initial values all feed into the expected strings, and changing a type means
 * changing the tests that use it. ToJson and FromJson are checked against each other and against
 * literal text, and FromJsonOverwrite against an existing object. Refusals are expected as
 * JsonRecordException, whose Path gives the place in the document.
 */
using System.Numerics;
using Bedside.Engine.Json;

namespace Bedside.Engine.Tests.Json;

public class JsonRecordTests
{
    public class Entry
    {
        public string id = "";
        public int count;
    }

    public class Wallet
    {
        /// <summary>
        /// Has no initial value, so a document without this key leaves null, unlike the lists in
        /// Defaults.
        /// </summary>
        public List<Entry>? list;
    }

    /// <summary>
    /// The jump to 7 lets a test tell the written numeric value from the position in the list,
    /// which would be 1.
    /// </summary>
    public enum Mood
    {
        Calm,
        Cross = 7,
    }

    public class Base
    {
        public int baseField = 1;
    }

#pragma warning disable CS0414, CA1823, IDE0052, CS0169 // Fields exist to be skipped or picked up by reflection.
    /// <summary>
    /// A fresh instance writes the inherited field and the public instance fields that can be
    /// assigned, plus the private one marked SaveField. The static, constant, readonly,
    /// NonSerialized and unmarked private fields, and the property, must be absent from the JSON.
    /// </summary>
    public class Mixed : Base
    {
        public static int StaticField = 5;
        public const int Constant = 6;
        public readonly int readOnly = 7;
        public string? name = "a";
        [NonSerialized]
        public int skipped = 8;
        private int hidden = 9;
        [SaveField]
        private int kept = 10;
        public Mood mood = Mood.Cross;
        public bool flag = true;
        /// <summary>
        /// 1L &lt;&lt; 40 is 1099511627776, too large for an int, so a narrowing conversion would
        /// show.
        /// </summary>
        public long big = 1L << 40;
        public double precise = 0.1;
        public float[] values = [1.5f, -2f];
        public Entry? inner = new() { id = "x", count = 2 };
        public Vector3 position = new(1, 2, 3);

        public int Property { get; set; } = 11;

        /// <summary>
        /// Lets the tests read the private saved field after loading.
        /// </summary>
        public int Kept => kept;
    }
#pragma warning restore CS0414, CA1823, IDE0052, CS0169

    /// <summary>
    /// The initial values differ from 0, null and empty, so a test can tell a field that kept its
    /// value from one that was reset.
    /// </summary>
    public class Defaults
    {
        public int count = 42;
        public string label = "start";
        public List<int> numbers = [1, 2];
        public Entry inner = new() { id = "inner", count = 3 };
        public Mood mood = Mood.Cross;
    }

    public class Floats
    {
        public float f;
        public double d;
    }

    public class Node
    {
        public string name = "";
        public List<Node> children = [];
    }

    /// <summary>
    /// Unlike Node, which nests to a finite depth, an instance of this type can point to itself.
    /// </summary>
    public class Cycle
    {
        public Cycle? next;
    }

    public class Unsupported
    {
        public Dictionary<string, int> table = [];
    }

    /// <summary>
    /// A struct cannot hold null, so a null in the document has to be an error for it.
    /// </summary>
    public struct Point
    {
        public int x;
        public int y;
    }

    public class HasStruct
    {
        public Point point;
        public Point[] points = [];
    }

    /// <summary>
    /// The only constructor needs an argument, so an instance can be written but not created while
    /// reading.
    /// </summary>
    public class NoDefaultConstructor(int value)
    {
        public int value = value;
    }

    /// <summary>
    /// Compares whole strings in both directions, so a change of spacing, key order or number
    /// format fails here, even if JsonRecord could still read its own output.
    /// </summary>
    [Fact]
    public void TheWalletRecordRoundTripsByteForByte()
    {
        const string saved = "{\"list\":[{\"id\":\"cash\",\"count\":1250}]}";
        var wallet = JsonRecord.FromJson<Wallet>(saved);
        Assert.NotNull(wallet);
        var entry = Assert.Single(wallet.list!);
        Assert.Equal("cash", entry.id);
        Assert.Equal(1250, entry.count);
        Assert.Equal(saved, JsonRecord.ToJson(wallet));

        var built = new Wallet { list = [new Entry { id = "cash", count = 1250 }] };
        Assert.Equal(saved, JsonRecord.ToJson(built));
    }

    [Fact]
    public void WritesSavedFieldsCompactlyInDeclarationOrderBaseFirst()
    {
        // Enums appear as numbers (Cross is 7), and whole floats without a decimal point (-2f
        // becomes -2).
        Assert.Equal(
            "{\"baseField\":1,\"name\":\"a\",\"kept\":10,\"mood\":7,\"flag\":true,\"big\":1099511627776,\"precise\":0.1,"
            + "\"values\":[1.5,-2],\"inner\":{\"id\":\"x\",\"count\":2},\"position\":{\"X\":1,\"Y\":2,\"Z\":3}}",
            JsonRecord.ToJson(new Mixed()));
        // A null string field is written as null, while a null record gives empty text, which
        // FromJson reads back as no record.
        Assert.Equal("{\"id\":null,\"count\":0}", JsonRecord.ToJson(new Entry { id = null! }));
        Assert.Equal("", JsonRecord.ToJson(null));
    }

    [Fact]
    public void ReadsEveryKindOfFieldBack()
    {
        // The number -9007199254740993 is one past 2^53 in size, so passing it through a double
        // would change its last digit. The numbers are spelled as the writer spells them, because
        // the same text is expected back at the end.
        var json = "{\"baseField\":-4,\"name\":\"b\",\"kept\":12,\"mood\":0,\"flag\":false,\"big\":-9007199254740993,\"precise\":1E-300,"
            + "\"values\":[],\"inner\":null,\"position\":{\"X\":-1.25,\"Y\":0,\"Z\":3E+10}}";
        var mixed = JsonRecord.FromJson<Mixed>(json)!;
        Assert.Equal(-4, mixed.baseField);
        Assert.Equal("b", mixed.name);
        Assert.Equal(12, mixed.Kept);
        Assert.Equal(Mood.Calm, mixed.mood);
        Assert.False(mixed.flag);
        Assert.Equal(-9007199254740993L, mixed.big);
        Assert.Equal(1e-300, mixed.precise);
        Assert.Empty(mixed.values);
        Assert.Null(mixed.inner);
        Assert.Equal(new Vector3(-1.25f, 0f, 3e10f), mixed.position);
        Assert.Equal(json, JsonRecord.ToJson(mixed));

        // Hand-written data may name enum values.
        Assert.Equal(Mood.Cross, JsonRecord.FromJson<Defaults>("{\"mood\":\"Cross\"}")!.mood);
    }

    /// <summary>
    /// Covers the extremes of float as well as NaN, the infinities and negative zero. The literal
    /// 16777217f is 2^24 + 1, which float cannot hold, so the value tested is already rounded to
    /// 16777216.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(123456.789f)]
    [InlineData(16777217f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsAndDoublesRoundTripExactly(float value)
    {
        // Dividing in double gives a value that generally needs more digits than a float holds, so
        // writing d with float precision would be caught.
        var record = new Floats { f = value, d = value / 7.0 };
        var json = JsonRecord.ToJson(record);
        var back = JsonRecord.FromJson<Floats>(json)!;
        // Compares bits, because == treats -0 and 0 as equal and NaN as unequal to itself.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.f));
        Assert.Equal(BitConverter.DoubleToInt64Bits(record.d), BitConverter.DoubleToInt64Bits(back.d));
        Assert.DoesNotContain(" ", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// Input that is missing, blank or the literal null is not an error: FromJson gives null, and
    /// FromJsonOverwrite returns false and leaves its target alone.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("null")]
    public void EmptyInputIsNoRecord(string? json)
    {
        Assert.Null(JsonRecord.FromJson<Defaults>(json));
        var target = new Defaults { count = 5 };
        Assert.False(JsonRecord.FromJsonOverwrite(json, target));
        Assert.Equal(5, target.count);
    }

    [Fact]
    public void MissingFieldsKeepInitialValuesAndUnknownKeysAreIgnored()
    {
        // An unknown key is skipped together with its nested value. The inner object is filled
        // into the one the initialiser made, so its id survives although only count is given.
        var record = JsonRecord.FromJson<Defaults>("{\"extra\":{\"deep\":[1,{\"x\":null}]},\"label\":\"set\",\"inner\":{\"count\":9},\"other\":true}")!;
        Assert.Equal(42, record.count);
        Assert.Equal("set", record.label);
        Assert.Equal([1, 2], record.numbers);
        Assert.Equal("inner", record.inner.id);
        Assert.Equal(9, record.inner.count);

        Assert.Null(JsonRecord.FromJson<Wallet>("{}")!.list);
    }

    /// <summary>
    /// Lists are replaced, not appended to: [1, 2] overwritten with [7] gives [7]. Nested records
    /// are filled in place, so references held elsewhere still see the change.
    /// </summary>
    [Fact]
    public void OverwriteChangesOnlyTheFieldsInTheDocument()
    {
        var target = new Defaults { count = 1, label = "mine" };
        var inner = target.inner;
        Assert.True(JsonRecord.FromJsonOverwrite("{\"count\":2,\"numbers\":[7],\"inner\":{\"id\":\"changed\"}}", target));
        Assert.Equal(2, target.count);
        Assert.Equal("mine", target.label);
        Assert.Equal([7], target.numbers);
        Assert.Same(inner, target.inner);
        Assert.Equal("changed", inner.id);
        Assert.Equal(3, inner.count);
    }

    [Fact]
    public void AFailedOverwriteLeavesTheRecordAsItWas()
    {
        var target = new Defaults { count = 1 };
        // The bad value comes after valid values for count, label and inner.id, so assigning
        // fields while still reading would leave the target half changed.
        var error = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJsonOverwrite("{\"count\":2,\"label\":\"x\",\"inner\":{\"id\":\"y\",\"count\":\"three\"}}", target));
        Assert.Equal("$.inner.count", error.Path);
        Assert.Equal(1, target.count);
        Assert.Equal("start", target.label);
        Assert.Equal("inner", target.inner.id);
    }

    /// <summary>
    /// Text that is not valid JSON gives a null path, while valid JSON of the wrong kind gives the
    /// path of the offending value, with array indexes from 0. Values are not coerced: "12" is no
    /// int, 1.5 is not rounded, and 99999999999 exceeds the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{", null)]
    [InlineData("{\"count\":}", null)]
    [InlineData("{\"count\":1}}", null)]
    [InlineData("{'count':1}", null)]
    [InlineData("[1,2]", "$")]
    [InlineData("5", "$")]
    [InlineData("{\"count\":\"12\"}", "$.count")]
    [InlineData("{\"count\":1.5}", "$.count")]
    [InlineData("{\"count\":99999999999}", "$.count")]
    [InlineData("{\"count\":null}", "$.count")]
    [InlineData("{\"label\":5}", "$.label")]
    [InlineData("{\"numbers\":{}}", "$.numbers")]
    [InlineData("{\"numbers\":[1,\"2\"]}", "$.numbers[1]")]
    [InlineData("{\"numbers\":[1,null]}", "$.numbers[1]")]
    [InlineData("{\"inner\":[]}", "$.inner")]
    [InlineData("{\"mood\":\"Sleepy\"}", "$.mood")]
    public void MalformedOrMistypedInputRaisesJsonRecordException(string json, string? path)
    {
        var error = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Defaults>(json));
        Assert.Equal(path, error.Path);
        Assert.Throws<JsonRecordException>(() => JsonRecord.FromJsonOverwrite(json, new Defaults()));
    }

    [Fact]
    public void FloatOutOfRangeAndWrongKindsAreRefused()
    {
        // 1e39 is above the largest float, about 3.4e38, and must be refused instead of turning
        // into infinity.
        Assert.Equal("$.f", Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Floats>("{\"f\":1e39}")).Path);
        Assert.Equal("$.d", Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Floats>("{\"d\":\"fast\"}")).Path);
        Assert.Equal("$.points[0].x", Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<HasStruct>("{\"points\":[{\"x\":true}]}")).Path);
        // The class field inner in Mixed accepts null, but a struct field has no such value.
        Assert.Equal("$.point", Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<HasStruct>("{\"point\":null}")).Path);
    }

    [Fact]
    public void TypesThatCannotBeSavedAreRefusedClearly()
    {
        var unsupported = Assert.Throws<JsonRecordException>(() => JsonRecord.ToJson(new Unsupported()));
        Assert.Contains("table", unsupported.Message, StringComparison.Ordinal);
        // The document never mentions table, so the refusal depends on the record's type, not on
        // the input.
        Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Unsupported>("{}"));

        // A bare list or number is no record at the root; for the list, the message must tell the
        // caller to wrap it.
        var list = Assert.Throws<JsonRecordException>(() => JsonRecord.ToJson(new List<Entry>()));
        Assert.Contains("wrapped in a record", list.Message, StringComparison.Ordinal);
        Assert.Throws<JsonRecordException>(() => JsonRecord.ToJson(5));

        // Following next would never end, so the writer has to give up with its own exception
        // before the stack overflows, which would end the process.
        var cycle = new Cycle();
        cycle.next = cycle;
        Assert.Throws<JsonRecordException>(() => JsonRecord.ToJson(cycle));

        // Reading needs to create an instance and fails, while writing only reads fields and
        // works.
        Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<NoDefaultConstructor>("{\"value\":1}"));
        Assert.Equal("{\"value\":3}", JsonRecord.ToJson(new NoDefaultConstructor(3)));
    }

    [Fact]
    public void RecursiveRecordsAndStructsRoundTrip()
    {
        var tree = new Node { name = "root", children = [new Node { name = "a" }, new Node { name = "b", children = [new Node { name = "c" }] }] };
        var json = JsonRecord.ToJson(tree);
        Assert.Equal("{\"name\":\"root\",\"children\":[{\"name\":\"a\",\"children\":[]},{\"name\":\"b\",\"children\":[{\"name\":\"c\",\"children\":[]}]}]}", json);
        Assert.Equal(json, JsonRecord.ToJson(JsonRecord.FromJson<Node>(json)));

        var withStruct = JsonRecord.FromJson<HasStruct>("{\"point\":{\"y\":4},\"points\":[{\"x\":1,\"y\":2}]}")!;
        Assert.Equal(4, withStruct.point.y);
        Assert.Equal(2, withStruct.points[0].y);
        // The overload taking a Type returns object, so the struct arrives boxed and is unboxed by
        // the cast.
        var point = (Point)JsonRecord.FromJson("{\"x\":5}", typeof(Point))!;
        Assert.Equal(5, point.x);
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("quote \" and backslash \\ and slash /")]
    [InlineData("lines\n\r\ttabs\b\f and \u0001 control")]
    [InlineData("accents é, 病院, emoji 🏥")]
    [InlineData("")]
    public void StringsRoundTripWithOnlyTheNeededEscapes(string text)
    {
        var json = JsonRecord.ToJson(new Entry { id = text });
        Assert.Equal(text, JsonRecord.FromJson<Entry>(json)!.id);
        foreach (var c in text)
        {
            if (c >= 0x80)
                Assert.Contains(c, json);
        }
    }

    /// <summary>
    /// Half a surrogate pair has no valid encoding. The writer substitutes U+FFFD instead of
    /// throwing, so the neighbouring characters survive but the exact string does not.
    /// </summary>
    [Fact]
    public void ALoneSurrogateIsWrittenAsTheReplacementCharacter()
    {
        var json = JsonRecord.ToJson(new Entry { id = "a\uD800b" });
        Assert.Equal("a\uFFFDb", JsonRecord.FromJson<Entry>(json)!.id);
    }
}
