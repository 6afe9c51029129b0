namespace Bedside.Bench;

/// <summary>
/// Every hospital with a floor plan, played headless at 1/60 s a frame as it starts and fully
/// upgraded, with patients flowing: <c>&lt;hospital&gt;_&lt;start|full&gt;_realtime_factor</c> (game
/// seconds per wall second), <c>_frame_us_median</c>, <c>_frame_us_p99</c> and
/// <c>_alloc_bytes_per_frame</c>, the same in processor time (<c>_cpu_realtime_factor</c>,
/// <c>_cpu_us_median</c>, <c>_cpu_us_p99</c>), with the characters on the floor at the end and the interface
/// layouts a frame (<c>_layouts_per_frame</c>).
/// </summary>
internal sealed class FastForwardFigures : IBenchFigures
{
    public string Suite => "fastforward";

    public int Order => 0;

    public void Run(BenchReport report)
    {
        var hospitals = WardPlay.Hospitals();
        for (var i = 0; i < hospitals.Count; i++)
        {
            var name = hospitals[i].Scene.ToLowerInvariant();
            foreach (var full in new[] { false, true })
            {
                using var play = WardPlay.Open(i, full);
                var layouts = play.Layouts;
                var frames = play.Frames;
                var figures = FrameTimer.Measure(play.Step);
                var prefix = name + (full ? "_full" : "_start");
                figures.Report(report, prefix, realtime: true);
                report.Add(prefix + "_characters", play.Characters);
                report.Add(prefix + "_layouts_per_frame", (play.Layouts - layouts) / (double)(play.Frames - frames));
            }
        }
    }
}
