/*
 * Loads the registered showcase scene and runs it for 40 simulated seconds, preparing a render
 * after each step as a drawn game would. While it runs, the test gathers what can be seen only for
 * a time, such as pedestrians and the patient lying down. The actors' own counters are read at the
 * end.
 */
using Bedside.Characters;
using Bedside.Items;
using Bedside.Patients;
using Bedside.Showcases;

namespace Bedside.Game.Tests.Characters;

/// <summary>The showcase scene, stepped headless: what the screenshots show must also happen here.</summary>
public sealed class ShowcaseTests : IDisposable
{
    private readonly ProcessState state = new();

    private const float Dt = 1f / 60f;
    private readonly World world = new();

    public ShowcaseTests()
    {
        ItemHelper.ResetDefaultData();
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    [Fact]
    public void EveryActorOfTheShowcaseDoesItsPart()
    {
        // The catalog lookup on the next line depends on this registration.
        CharacterShowcase.Register();
        Assert.True(SceneCatalog.TryGet(CharacterShowcase.SceneName, out var definition));
        world.Scenes.LoadScene(definition);

        var walker = FindObjectOfType<ShowcasePathWalker>()!;
        var rest = FindObjectOfType<ShowcaseBedRest>()!;
        var carrier = FindObjectOfType<ShowcaseCarrier>()!;
        var bedPatient = rest.GetComponent<Humanoid>()!;
        var lay = false;
        var pedestriansSeen = new HashSet<Pedestrian>();
        var finished = 0;
        var seconds = 40;
        for (var i = 0; i < seconds * 60; i++)
        {
            world.Step(Dt);
            world.PrepareRender();
            // Pedestrians come and go, so each frame's enabled ones are added to a set that keeps
            // them after they leave.
            var walking = world.Enabled<Pedestrian>();
            for (var p = 0; p < walking.Count; p++)
                pedestriansSeen.Add(walking[p]);
            foreach (var p in pedestriansSeen)
                finished += p.GameObject.ActiveSelf ? 0 : 1;
            var hips = bedPatient.GetComponentInChildren<HumanoidRig>()!.hips!;
            // Once true it stays true: the patient has lain down more often than got up, with the
            // hips above 0.8 units, at some moment.
            lay |= rest.LieDowns > rest.GetUps && hips.Position.Y > 0.8f;
        }

        Assert.True(walker.Reached >= 4, $"walker reached {walker.Reached} waypoints");
        Assert.True(rest.GetUps >= 1 && lay, $"lay downs {rest.LieDowns}, get ups {rest.GetUps}");
        Assert.True(carrier.Carried >= 1, $"carried {carrier.Carried}");
        Assert.True(pedestriansSeen.Count >= 3, $"{pedestriansSeen.Count} pedestrians");
        Assert.True(finished >= 1, "no pedestrian got across");
    }

    private static T? FindObjectOfType<T>() where T : class => EngineObject.FindObjectOfType<T>();
}
