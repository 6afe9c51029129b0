using System.Diagnostics;
using Bedside.Content;
using Bedside.Engine;
using Bedside.Engine.Storage;
using Bedside.Hospitals;
using Bedside.Patients;

namespace Bedside.Bench;

/// <summary>
/// The first hospital as the game builds it from the shipped content: <c>clinic_build_ms</c>
/// builds and wakes the scene; then, with every waiting patient checked in once a second (as a
/// quick player would), the play warms up by wall time (see <see cref="FrameTimer"/>) and is then timed:
/// <c>clinic_frame_us_median</c>, <c>clinic_frame_us_p99</c> and <c>clinic_alloc_bytes_per_frame</c>.
/// </summary>
internal sealed class ClinicFigures : IBenchFigures
{
    public string Suite => "game";

    public int Order => 0;

    public void Run(BenchReport report)
    {
        Log.ConsoleEnabled = false;
        Prefs.Store = new MemoryPreferenceStore();
        var content = ContentLoader.LoadDirectory(ContentLoader.DefaultDirectory);
        var hospital = content.All<HospitalData>()[0];
        // The greeting of a first visit stops time; the figures are of a hospital already greeted.
        Prefs.SetInt(Bedside.Core.SaveKeys.LastOpenedHospitalIndex, 0);
        using var world = new World(new WorldOptions { RandomSeed = 7 });
        GameBootstrap.Register(world, content.All<HospitalData>(), new HospitalSceneBuilder().Build);
        SceneManager.LoadScene(0);
        world.Step(1f / 60f);

        var t0 = Stopwatch.GetTimestamp();
        world.Scenes.LoadScene(hospital.Scene);
        world.Step(1f / 60f);
        report.Add("clinic_build_ms", Stopwatch.GetElapsedTime(t0).TotalMilliseconds);

        const float delta = 1f / 60f;
        var positions = EngineObject.FindObjectsOfType<ReceptionPosition>(true);
        var frame = 0;
        var figures = FrameTimer.Measure(() => Step(world, delta, positions, frame++));
        report.Add("clinic_frame_us_median", figures.MedianUs);
        report.Add("clinic_frame_us_p99", figures.P99Us);
        report.Add("clinic_alloc_bytes_per_frame", figures.AllocBytesPerFrame);
        Log.ConsoleEnabled = true;
    }

    private static void Step(World world, float delta, List<ReceptionPosition> positions, int frame)
    {
        if (frame % 60 == 0)
        {
            foreach (var position in positions)
            {
                if (position.Patient is { IsWaitingAtReception: true })
                    position.TapHandler();
            }
        }
        world.Step(delta);
    }
}
