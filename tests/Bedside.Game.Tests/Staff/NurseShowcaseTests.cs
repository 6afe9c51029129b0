/*
 * Runs the complete nurse showcase for a simulated minute and checks that both routines keep
 * treating patients without logging an error or warning.
 */
using Bedside.Showcases;
using Bedside.Staff;

namespace Bedside.Game.Tests.Staff;

public sealed class NurseShowcaseTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new();

    public void Dispose()
    {
        // The world goes first, so that it is torn down while the process state is still in place.
        world.Dispose();
        state.Dispose();
    }

    [Fact]
    public void TheWardTreatsPatientsWithBothRoutines()
    {
        using var log = Log.Capture();
        world.Scenes.LoadScene(new SceneDefinition(NurseShowcase.SceneName, NurseShowcase.Build));

        // 3600 steps of 1/60 s make 60 seconds, in which each routine must finish at least three
        // treatments.
        world.Run(60 * 60, 1f / 60f);

        var ward = EngineObject.FindObjectOfType<ShowcaseAdmissions>()!;
        var spawner = EngineObject.FindObjectOfType<NurseSpawner>()!;
        Assert.Equal(3, spawner.nurses.Count);
        Assert.True(ward.Treated.GetValueOrDefault("NurseRoutine_Default") >= 3, $"bandages given: {ward.Treated.GetValueOrDefault("NurseRoutine_Default")}");
        Assert.True(ward.Treated.GetValueOrDefault("NurseRoutine_Injection") >= 3, $"injections given: {ward.Treated.GetValueOrDefault("NurseRoutine_Injection")}");
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }
}
