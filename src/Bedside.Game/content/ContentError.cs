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

    /// <summary>Most faults a summary lists one by one; the log has them all.</summary>
    public const int SummaryLines = 12;

    /// <summary>Every fault of a load, one a line, for the window that stops start-up.</summary>
    public static string Summary(IReadOnlyList<ContentError> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (errors.Count == 1)
            return errors[0].Message;
        var lines = errors.Take(SummaryLines).Select(e => "- " + e.Message);
        var more = errors.Count > SummaryLines ? $"\n... and {errors.Count - SummaryLines} more (all of them are in bedside.log)" : "";
        return $"{errors.Count} faults:\n" + string.Join("\n", lines) + more;
    }
}

/// <summary>Bad content: start-up stops with every fault of the load (<see cref="Errors"/>; <see cref="Error"/> is the first).</summary>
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
        Errors = [Error];
    }

    public ContentException(ContentError error, Exception? innerException = null)
        : base(error?.Message, innerException)
    {
        ArgumentNullException.ThrowIfNull(error);
        Error = error;
        Errors = [error];
    }

    public ContentException(IReadOnlyList<ContentError> errors)
        : base(ContentError.Summary(errors))
    {
        if (errors.Count == 0)
            throw new ArgumentException("A content fault needs at least one error.", nameof(errors));
        Error = errors[0];
        Errors = errors;
    }

    public ContentError Error { get; }

    /// <summary>Every fault found, in the order found.</summary>
    public IReadOnlyList<ContentError> Errors { get; } = [];

    public string File => Error.File;

    public string Path => Error.Path;

    public string Fault => Error.Fault;
}
