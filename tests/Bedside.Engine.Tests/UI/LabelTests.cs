using System.Numerics;
using Bedside.Engine.UI;

namespace Bedside.Engine.Tests.UI;

public sealed class LabelTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    public static TheoryData<string, string, string> RichTexts => new()
    {
        // source, plain text, runs as "text:colour" ("-" for the label's colour, "*" marks bold)
        { "Level 3", "Level 3", "Level 3:-" },
        { "a<color=#FF0000>b</color>c", "abc", "a:-|b:FF0000FF|c:-" },
        { "<color=#00FF0080>x<color=red>y</color>z</color>", "xyz", "x:00FF0080|y:FF0000FF|z:00FF0080" },
        { "<b>Max!</b> now", "Max! now", "Max!:-*| now:-" },
        { "<color=#FF0000>open", "open", "open:FF0000FF" }, // an unclosed tag runs to the end
        { "a</color><size=3>b", "a</color><size=3>b", "a</color><size=3>b:-" }, // a stray close and unknown tags stay literal
        { "<color=#GG0000>x</color>", "<color=#GG0000>x</color>", "<color=#GG0000>x</color>:-" }, // a bad colour is literal, and so is its close
        { "1 < 2 > 0", "1 < 2 > 0", "1 < 2 > 0:-" },
    };

    [Theory]
    [MemberData(nameof(RichTexts))]
    public void RichTextTagsBecomeColouredRuns(string source, string plain, string runs)
    {
        var label = GameObject.CreateTemplate("l").AddComponent<Label>();
        label.Text = source;
        Assert.Equal(plain, label.PlainText);
        var described = new List<string>();
        foreach (var run in label.Runs)
        {
            var c = run.Color;
            var colour = run.HasColor ? $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}" : "-";
            described.Add($"{plain.Substring(run.Start, run.Length)}:{colour}{(run.Bold ? "*" : "")}");
        }
        Assert.Equal(runs, string.Join("|", described));
    }

    [Fact]
    public void LayoutWrapsAlignsFitsAndRevealsCharacters()
    {
        // The headless measure: 0.55 em per character, lines 1.2 em apart.
        var label = GameObject.CreateTemplate("l").AddComponent<Label>();
        label.Text = "one two <color=#FF0000>three</color>";
        label.FontSize = 20f; // 11 units per character
        label.Alignment = TextAnchor.MiddleRight;
        label.EnsureLayout(new Vector2(100f, 100f));

        // "one two" (77) fits in 100; "one two three" does not.
        Assert.Equal(2, label.LineCount);
        Assert.Equal(
            [new TextSegment(0, 7, 0, 23f, 26f, 77f), new TextSegment(8, 5, 1, 45f, 50f, 55f)],
            label.Segments);

        label.MaxVisibleCharacters = 10;
        Assert.Equal([new TextSegment(0, 7, 0, 23f, 26f, 77f), new TextSegment(8, 2, 1, 45f, 50f, 22f)], label.Segments);
        label.MaxVisibleCharacters = 0;
        Assert.Empty(label.Segments);

        // Best fit picks the largest whole size at which the text fits in its box.
        label.MaxVisibleCharacters = -1;
        label.BestFit = true;
        label.MinSize = 8f;
        label.MaxSize = 60f;
        label.EnsureLayout(new Vector2(300f, 40f));
        Assert.Equal(1, label.LineCount);
        Assert.Equal(33f, label.ResolvedFontSize); // 13 characters × 0.55 × 33 = 236 wide, 39.6 high
    }

    [Fact]
    public void ANewMeasurerLaysEveryLabelOutAgain()
    {
        var label = GameObject.CreateTemplate("l").AddComponent<Label>();
        label.Text = "abcd";
        label.EnsureLayout(new Vector2(500f, 100f));
        Assert.Equal(4 * 24f * 0.55f, label.Segments[0].Width, 3);
        try
        {
            Label.Measurer = new FixedMeasurer();
            label.EnsureLayout(new Vector2(500f, 100f));
            Assert.Equal(40f, label.Segments[0].Width);
        }
        finally
        {
            Label.Measurer = ApproximateTextMeasurer.Instance;
        }
    }

    [Fact]
    public void TextSetFromCharactersLaysOutReadsBackAndIsCopiedLikeAString()
    {
        var label = GameObject.CreateTemplate("l").AddComponent<Label>();
        label.FontSize = 20f;
        label.SetText("one two three".AsSpan());
        label.EnsureLayout(new Vector2(100f, 100f));
        Assert.Equal(2, label.LineCount);
        Assert.Equal("one two three", label.PlainText);
        Assert.Equal(13, label.CharacterCount);

        // The same characters change nothing; others lay out again, longer than the buffer so far.
        label.SetText("one two three".AsSpan());
        Assert.Equal(2, label.LineCount);
        label.SetText("<b>4.5K</b> and a much longer tail".AsSpan());
        Assert.Equal("4.5K and a much longer tail", label.PlainText);
        Assert.True(label.Runs[0].Bold);
        label.SetText("9.9K".AsSpan());
        label.EnsureLayout(new Vector2(100f, 100f));
        Assert.Equal(1, label.LineCount);
        Assert.Equal([new TextSegment(0, 4, 0, 0f, 0f, 44f)], label.Segments);

        var copy = EngineObject.Instantiate(label);
        Assert.Equal("9.9K", copy.Text);
        label.Text = "9.9K";
        label.SetText("1M".AsSpan());
        Assert.Equal("9.9K", copy.Text);
        Assert.Equal("1M", label.Text);

        // A figure that changes every frame allocates nothing once the buffer is large enough.
        Span<char> figure = stackalloc char[8];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            i.TryFormat(figure, out var written);
            label.SetText(figure[..written]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("99", label.Text);
    }

    private sealed class FixedMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * 10f;

        public float LineHeight(float fontSize) => 30f;
    }
}
