namespace Bedside.Content;

/// <summary>
/// One fault in the content: the file (relative to the content directory), the path inside it
/// (such as <c>stationUpgrades[2].values[0].price.coin</c>; empty when the fault is not tied to a
/// place) and what is wrong.
/// </summary>
public sealed record ContentError(string File, string Path, string Fault)
{
    /// <summary>The one message shown to the player when start-up stops.</summary>
    public string Message => Path.Length == 0 ? $"{File}: {Fault}" : $"{File}: {Path}: {Fault}";

    public override string ToString() => Message;
}

/// <summary>Bad content: start-up stops with <see cref="Error"/>'s message.</summary>
public sealed class ContentException : Exception
{
    public ContentException()
        : this(new ContentError("", "", "bad content"))
    {
    }

    public ContentException(string message)
        : this(new ContentError("", "", message))
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        Error = new ContentError("", "", message);
    }

    public ContentException(ContentError error, Exception? innerException = null)
        : base(error?.Message, innerException)
    {
        ArgumentNullException.ThrowIfNull(error);
        Error = error;
    }

    public ContentError Error { get; }

    public string File => Error.File;

    public string Path => Error.Path;

    public string Fault => Error.Fault;
}
