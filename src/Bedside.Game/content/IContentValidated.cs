namespace Bedside.Content;

/// <summary>
/// An asset with rules that span its fields (a milestone index must lie inside the level table).
/// The loader calls <see cref="Validate"/> once every asset is loaded and every reference resolved.
/// </summary>
public interface IContentValidated
{
    void Validate(ContentValidation validation);
}

/// <summary>Where an asset came from, so that a validator can name the place of a fault.</summary>
public sealed class ContentValidation
{
    private readonly ContentReader? reader;

    internal ContentValidation(string file, string path, ContentReader? reader = null)
    {
        File = file;
        Path = path;
        this.reader = reader;
    }

    /// <summary>The asset's file, relative to the content directory.</summary>
    public string File { get; }

    /// <summary>The asset's path inside the file, such as <c>stationUpgrades[2]</c>.</summary>
    public string Path { get; }

    /// <summary>Stops this asset's checks with a fault at <paramref name="relativePath"/> below the asset (such as <c>milestones[1].index</c>).</summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public void Fail(string relativePath, string fault) => throw new ContentException(At(relativePath, fault));

    /// <summary>Notes a fault at <paramref name="relativePath"/> and lets the checks go on, so that one load names them all.</summary>
    public void Report(string relativePath, string fault)
    {
        if (reader is null)
            Fail(relativePath, fault);
        reader.Note(At(relativePath, fault));
    }

    private ContentError At(string relativePath, string fault)
    {
        var path = string.IsNullOrEmpty(relativePath) ? Path : relativePath[0] == '[' ? Path + relativePath : Path + "." + relativePath;
        return new ContentError(File, path, fault);
    }
}
