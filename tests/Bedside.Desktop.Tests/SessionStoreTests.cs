/*
 * Opens real sessions on a temporary folder and checks which preference file they write, and that
 * the scene help agrees with the scenes a session knows. Prefs is static and follows the open
 * session, so each saving test writes through it, flushes, and closes the session before looking
 * at the files.
 */
using Bedside.Desktop.Session;
using Bedside.Engine.Storage;
using Bedside.Showcases;

namespace Bedside.Desktop.Tests;

/// <summary>Which file a run saves into: the player's game for hospitals, a file of their own for showcases.</summary>
public sealed class SessionStoreTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "bedside-session-" + Guid.NewGuid().ToString("N"));

    public SessionStoreTests() => Directory.CreateDirectory(dataDir);

    public void Dispose()
    {
        // Prefs.Store outlives the test, so it is pointed at memory before the folder is deleted.
        // Otherwise later code could still reach a store whose file is gone.
        Prefs.Store = new MemoryPreferenceStore();
        Directory.Delete(dataDir, true);
    }

    [Fact]
    public void AShowcaseSavesApartFromThePlayersGame()
    {
        using (var session = EngineSession.Create(WalletShowcase.SceneName, dataDir, 540, 960, out var error))
        {
            Assert.NotNull(session);
            Assert.Equal("", error);
            Prefs.SetInt("written-by-showcase", 1);
            Prefs.Flush();
        }
        Assert.True(File.Exists(Path.Combine(dataDir, EngineSession.ShowcaseStoreFileName)));
        Assert.False(File.Exists(Path.Combine(dataDir, PreferencePaths.FileName)));
    }

    [SkippableFact]
    public void TheHelpNamesEveryHospitalAndShowcaseAndOnlyScenesThatOpen()
    {
        var help = EngineSession.SceneHelp(null);
        Skip.If(help.Contains("(none", StringComparison.Ordinal), "no hospital content next to the tests");
        using var session = EngineSession.Create(WardShowcase.Name, dataDir, 540, 960, out var error);
        Assert.NotNull(session);
        Assert.Equal(WardShowcase.Name, session.SceneName);
        // Takes the names out of the sentence: "the hospitals A, B; the showcases c, d." becomes
        // A, B, c and d.
        var named = help[(help.IndexOf("the hospitals ", StringComparison.Ordinal) + "the hospitals ".Length)..].TrimEnd('.')
            .Replace("the showcases ", "", StringComparison.Ordinal).Split([", ", "; "], StringSplitOptions.None);
        // Every scene but the boot scene, which only loads the current hospital.
        Assert.Equal(session.SceneNames.Skip(1).Order(StringComparer.Ordinal), named.Order(StringComparer.Ordinal));
        Assert.Contains("Clinic", named);
    }

    [SkippableFact]
    public void AHospitalSavesIntoThePlayersGame()
    {
        using (var session = EngineSession.Create(null, dataDir, 540, 960, out _))
        {
            // No scene was asked for, so a catalog scene here means that the session fell back for
            // lack of hospitals.
            Skip.If(session!.CatalogScene is not null, "no hospital content next to the tests");
            Prefs.SetInt("written-by-player", 1);
            Prefs.Flush();
        }
        Assert.False(File.Exists(Path.Combine(dataDir, EngineSession.ShowcaseStoreFileName)));
        using var store = new SqlitePreferenceStore(Path.Combine(dataDir, PreferencePaths.FileName));
        // The fallback of 0 differs from the 1 written, so a missing key fails the test.
        Assert.Equal(1, store.GetInt("written-by-player", 0));
    }
}
