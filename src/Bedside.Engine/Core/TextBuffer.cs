namespace Bedside.Engine;

/// <summary>
/// Text that changes again and again (a saved record, a figure on screen): written as characters
/// into a buffer that the next write reuses, and made a string only when one is asked for. A
/// string given as it is is kept as it is.
/// </summary>
[Serializable]
public sealed class TextBuffer
{
    private string? text;
    private char[] chars = [];
    private int length;

    public TextBuffer()
        : this("")
    {
    }

    public TextBuffer(string text) => this.text = text ?? throw new ArgumentNullException(nameof(text));

    /// <summary>The characters held.</summary>
    public ReadOnlySpan<char> Span => text is not null ? text.AsSpan() : chars.AsSpan(0, length);

    /// <summary>Whether the buffer holds exactly <paramref name="value"/>.</summary>
    public bool Holds(ReadOnlySpan<char> value) => Span.SequenceEqual(value);

    /// <summary>Holds <paramref name="value"/> itself.</summary>
    public void Set(string value) => text = value ?? throw new ArgumentNullException(nameof(value));

    /// <summary>Copies <paramref name="value"/> into the buffer, growing it when it is too short.</summary>
    public void Set(ReadOnlySpan<char> value)
    {
        if (chars.Length < value.Length)
            chars = new char[Math.Max(value.Length, chars.Length * 2)];
        value.CopyTo(chars);
        length = value.Length;
        text = null;
    }

    /// <summary>The text as a string, made once per change.</summary>
    public override string ToString() => text ??= new string(chars, 0, length);
}
