namespace Bedside.Engine;

/// <summary>
/// Scenes outside the build list that tools can open by name: showcases of one subsystem, visual
/// test fixtures. The host's "--scene NAME" looks in the build list first, then here; a headless
/// test can build the same scene with <see cref="SceneManagerState.LoadScene(SceneDefinition)"/>.
/// </summary>
public static class SceneCatalog
{
    private static readonly Dictionary<string, SceneDefinition> scenes = new(StringComparer.OrdinalIgnoreCase);

    public static IEnumerable<string> Names
    {
        get
        {
            lock (scenes)
                return [.. scenes.Keys.Order(StringComparer.OrdinalIgnoreCase)];
        }
    }

    /// <summary>Adds or replaces a scene under <paramref name="name"/>.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        lock (scenes)
            scenes[name] = new SceneDefinition(name, build);
    }

    public static bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneDefinition? definition)
    {
        lock (scenes)
            return scenes.TryGetValue(name, out definition);
    }
}
