using Bedside.Content;
using Bedside.Core;
using Bedside.Hospitals;

namespace Bedside.Autoplay;

/// <summary>
/// The game started headless the way the desktop starts it: a fresh world with a seeded random
/// generator, the boot scene and the hospitals built by <see cref="HospitalSceneBuilder"/> from the
/// given content, a preference store (in memory unless one is given), and the boot frames stepped
/// so that the current hospital is loaded. Frames are stepped with a fixed delta.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>The frame delta the game is stepped with unless told otherwise.</summary>
    public const float DefaultDelta = 1f / 30f;

    /// <summary>Starts the game; <paramref name="hospitalIndex"/> is saved as the current hospital first, as if the player had got there.</summary>
    public HeadlessGame(GameContent content, int seed, int hospitalIndex = 0, float delta = DefaultDelta, IPreferenceStore? store = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        Content = content;
        Delta = delta;
        Prefs.Store = store ?? new MemoryPreferenceStore();
        if (hospitalIndex > 0)
            Prefs.SetInt(SaveKeys.CurrentHospitalIndex, hospitalIndex);
        Pool.InitPool();
        World = new World(new WorldOptions { RandomSeed = seed });
        GameBootstrap.Register(World, content.All<HospitalData>(), Builder.Build);
        SceneManager.LoadScene(0);
        // The boot scene loads the current hospital on its first frame.
        World.Step(delta);
        World.Step(delta);
    }

    public World World { get; }

    public GameContent Content { get; }

    public HospitalSceneBuilder Builder { get; } = new();

    public float Delta { get; }

    /// <summary>One frame of <see cref="Delta"/> seconds.</summary>
    public void Step() => World.Step(Delta);

    public void Dispose()
    {
        World.Dispose();
        Pool.InitPool();
    }
}
