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
    internal ContentValidation(string file, string path)
    {
        File = file;
        Path = path;
    }

    /// <summary>The asset's file, relative to the content directory.</summary>
    public string File { get; }

    /// <summary>The asset's path inside the file, such as <c>stationUpgrades[2]</c>.</summary>
    public string Path { get; }

    /// <summary>Stops loading with a fault at <paramref name="relativePath"/> below the asset (such as <c>milestones[1].index</c>).</summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public void Fail(string relativePath, string fault)
    {
        var path = string.IsNullOrEmpty(relativePath) ? Path : relativePath[0] == '[' ? Path + relativePath : Path + "." + relativePath;
        throw new ContentException(new ContentError(File, path, fault));
    }
}
