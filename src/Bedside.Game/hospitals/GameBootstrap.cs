namespace Bedside.Hospitals;

/// <summary>
/// The game's build list for a host: the boot scene at index 0, holding the kept
/// <see cref="HospitalIndexManager"/>, and one scene per hospital named by its data. The host
/// calls <see cref="Register"/> once on a fresh world and then loads build index 0.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Name of the boot scene (build index 0).</summary>
    public const string BootSceneName = "Boot";

    /// <summary>
    /// Sets the start-up frame rate, registers the boot scene and a scene for every hospital whose
    /// scene name is not in the build list yet, built by <paramref name="buildHospital"/> (the game's
    /// <see cref="HospitalSceneBuilder.Build(Scene, HospitalData)"/>). Returns the boot scene's build index (0).
    /// </summary>
    public static int Register(World world, IReadOnlyList<HospitalData> hospitals, Action<Scene, HospitalData> buildHospital)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(hospitals);
        ArgumentNullException.ThrowIfNull(buildHospital);
        if (world.Scenes.BuildList.Count != 0)
            throw new InvalidOperationException("The boot scene must be the first scene of the build list: register the game on a fresh world.");

        FrameRateManager.SetFrameRate();
        var list = hospitals.ToList();
        var boot = world.Scenes.Register(BootSceneName, scene => BuildBoot(scene, list));
        var build = buildHospital;
        foreach (var hospital in list)
        {
            if (world.Scenes.Contains(hospital.Scene))
                continue;
            var data = hospital;
            world.Scenes.Register(data.Scene, scene => build(scene, data));
        }
        return boot;
    }

    private static void BuildBoot(Scene scene, List<HospitalData> hospitals)
    {
        // After a full reset it deletes what the old scene saved while it was torn down.
        GameObject.CreateIn(scene, nameof(GameResetter)).AddComponent<GameResetter>();
        var manager = GameObject.CreateIn(scene, nameof(HospitalIndexManager)).AddComponent<HospitalIndexManager>();
        manager.hospitals.AddRange(hospitals);
    }
}
