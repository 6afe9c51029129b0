namespace Bedside.Engine.Storage;

/// <summary>
/// Where the preference store lives: $BEDSIDE_DATA_DIR when set, otherwise $XDG_DATA_HOME/bedside,
/// otherwise ~/.local/share/bedside; the file is prefs.db in that directory.
/// </summary>
public static class PreferencePaths
{
    /// <summary>The environment variable that points the game (or a test) at another data directory.</summary>
    public const string DataDirectoryVariable = "BEDSIDE_DATA_DIR";

    public const string FileName = "prefs.db";

    public static string DefaultDirectory()
        => DefaultDirectory(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The full path of prefs.db in <see cref="DefaultDirectory()"/>.</summary>
    public static string DefaultFile() => Path.Combine(DefaultDirectory(), FileName);

    internal static string DefaultDirectory(Func<string, string?> environment, string userProfile)
    {
        var own = environment(DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(own))
            return Path.GetFullPath(own);
        // The base directory rules ignore a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "bedside");
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = userProfile;
        return Path.Combine(home, ".local", "share", "bedside");
    }
}
