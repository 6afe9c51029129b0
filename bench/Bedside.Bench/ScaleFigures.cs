namespace Bedside.Bench;

/// <summary>
/// The first hospital, fully upgraded and widened into wings side by side until about 20, 60 and
/// 120 characters walk it: <c>scale_&lt;n&gt;_frame_us_median</c> and <c>scale_&lt;n&gt;_frame_us_p99</c>,
/// the same in processor time (<c>_cpu_us_median</c>, <c>_cpu_us_p99</c>), with the characters
/// actually counted at the end (<c>scale_&lt;n&gt;_characters</c>).
/// </summary>
internal sealed class ScaleFigures : IBenchFigures
{
    private static readonly (int Nominal, int Wings)[] Sizes = [(20, 1), (60, 3), (120, 7)];

    public string Suite => "scale";

    public int Order => 0;

    public void Run(BenchReport report)
    {
        foreach (var (nominal, wings) in Sizes)
        {
            using var play = WardPlay.Open(0, true, wings);
            var figures = FrameTimer.Measure(play.Step);
            report.Add($"scale_{nominal}_frame_us_median", figures.MedianUs);
            report.Add($"scale_{nominal}_frame_us_p99", figures.P99Us);
            if (ThreadClock.IsAvailable)
            {
                report.Add($"scale_{nominal}_cpu_us_median", figures.CpuMedianUs);
                report.Add($"scale_{nominal}_cpu_us_p99", figures.CpuP99Us);
            }
            report.Add($"scale_{nominal}_characters", play.Characters);
        }
    }
}
