/*
 * Runs the registered showcase scene without a display until six patients have finished, then
 * checks what was seen, earned and unlocked. The constructor subscribes to the class-wide
 * Patient.Finished event, which fills the list that the run's stop condition reads. Dispose must
 * remove that handler, or later tests would keep adding to this list.
 */
using Bedside.Economy;
using Bedside.Facilities;
using Bedside.Patients;
using Bedside.Showcases;

namespace Bedside.Game.Tests.Patients;

/// <summary>The showcase, stepped headless: the road the screenshots show must also run here.</summary>
public sealed class PatientShowcaseTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new();
    private readonly List<Patient> finished = [];

    public PatientShowcaseTests()
    {
        Patient.Finished += finished.Add;
    }

    public void Dispose()
    {
        Patient.Finished -= finished.Add;
        world.Dispose();
        state.Dispose();
    }

    [Fact]
    public void PatientsQueueAreCheckedInTreatedPayAndWalkOutWithoutAnError()
    {
        PatientShowcase.Register();
        Assert.True(SceneCatalog.TryGet(PatientShowcase.SceneName, out var definition));
        // Capturing starts before the scene loads, so errors logged while it is being built count
        // too.
        using var log = Log.Capture();
        world.Scenes.LoadScene(definition);
        var chairSeen = false;
        var castSeen = false;

        world.RunUntil(() =>
        {
            // Checked on each frame and latched with |=, because a patient with the wanted order
            // may have left by the time the run ends.
            foreach (var patient in EngineObject.FindObjectsOfType<Patient>())
            {
                chairSeen |= patient.Order?.Id == "injection" && patient.GetComponent<PatientAnimatorControllerOverrider>() is not null;
                castSeen |= patient.Order?.Id == "cast" && patient.GetComponent<CastManager>() is not null;
            }
            // The limit is 60 * 180 = 10800 frames of 1/30 s, or 360 simulated seconds; the count
            // is asserted again below in case the limit ended the run.
            return finished.Count >= 6;
        }, 60 * 180, 1f / 30f);

        Assert.True(finished.Count >= 6);
        Assert.True(chairSeen);
        Assert.True(castSeen);
        var wallet = EngineObject.FindObjectOfType<ResourceManager>()!;
        Assert.True(wallet.Resources[0].Count > 0);
        Assert.Empty(log.Errors);
        Assert.Equal(3, EngineObject.FindObjectsOfType<ReceptionPosition>().Count(p => p.IsUnlocked));
        Assert.All(EngineObject.FindObjectsOfType<Bed>(), bed => Assert.True(bed.IsUnlocked));
    }
}
