namespace Bedside.Engine.Json;

/// <summary>
/// Raised by <see cref="JsonRecord"/> for malformed JSON, a value of the wrong kind for its
/// field, or a record type that cannot be saved. <see cref="Path"/> says where, as
/// <c>$.list[0].count</c>, when the fault lies inside the document.
/// </summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException()
    {
    }

    public JsonRecordException(string message)
        : base(message)
    {
    }

    public JsonRecordException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public JsonRecordException(string message, string? path, Exception? innerException = null)
        : base(path is null ? message : $"{path}: {message}", innerException)
    {
        Path = path;
    }

    /// <summary>Where in the document the fault lies, or null when it is not tied to a place.</summary>
    public string? Path { get; }
}
