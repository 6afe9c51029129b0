using System.Diagnostics;
using Bedside.Engine;
using Bedside.Engine.Storage;

namespace Bedside.Bench;

/// <summary>
/// Scene building with many root objects (a hospital floor laid out tile by tile):
/// <c>scene_build_10k_roots_ms</c> builds and wakes a scene of 10,000 roots,
/// <c>instantiate_among_10k_roots_us_median</c> copies a small template into it, and
/// <c>scene_unload_10k_roots_ms</c> replaces it with an empty scene.
/// </summary>
internal sealed class SceneFigures : IBenchFigures
{
    private const int Roots = 10_000;

    public string Suite => "engine";

    public int Order => 50;

    public void Run(BenchReport report)
    {
        Log.ConsoleEnabled = false;
        Prefs.Store = new MemoryPreferenceStore();
        var template = GameObject.CreateTemplate("tile");
        var child = GameObject.CreateTemplate("decal");
        child.Transform.SetParent(template.Transform, false);

        // One round to warm the copy plans and the code paths.
        Measure(template, Roots / 10);
        var (build, instantiate, unload) = Measure(template, Roots);
        report.Add("scene_build_10k_roots_ms", build);
        report.Add("instantiate_among_10k_roots_us_median", instantiate);
        report.Add("scene_unload_10k_roots_ms", unload);
        Log.ConsoleEnabled = true;
    }

    private static (double Build, double Instantiate, double Unload) Measure(GameObject template, int roots)
    {
        using var world = new World();
        var t0 = Stopwatch.GetTimestamp();
        world.Scenes.LoadScene(new SceneDefinition("floor", scene =>
        {
            for (var i = 0; i < roots; i++)
                GameObject.CreateIn(scene, "tile");
        }));
        var build = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        var times = new double[500];
        for (var i = 0; i < times.Length; i++)
        {
            var t1 = Stopwatch.GetTimestamp();
            EngineObject.Instantiate(template);
            times[i] = Stopwatch.GetElapsedTime(t1).TotalMicroseconds;
        }
        Array.Sort(times);

        var t2 = Stopwatch.GetTimestamp();
        world.Scenes.LoadScene(new SceneDefinition("empty", _ => { }));
        return (build, times[times.Length / 2], Stopwatch.GetElapsedTime(t2).TotalMilliseconds);
    }
}
