/*
 * Checks how the clock turns real frame deltas into game time and fixed steps, and which values it
 * refuses. FixedCounter is the probe: it counts FixedUpdate calls and adds up the Time.DeltaTime
 * it sees there. The tests note the clock's state, run frames and compare the differences, so a
 * result does not depend on time spent in setup.
 */
namespace Bedside.Engine.Tests.Core;

public sealed class TimeTests : IDisposable
{
    private readonly World world = TestWorld.With(_ => { });

    public void Dispose() => world.Dispose();

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float Integrated;

        protected override void FixedUpdate()
        {
            Steps++;
            Integrated += Time.DeltaTime;
        }
    }

    /// <summary>
    /// The expected steps are delta times frames times scale, divided by 0.02. At scale 2, 60
    /// frames of 1/60 s make 2 s of game time and so 100 steps.
    /// </summary>
    [Theory]
    [InlineData(1f, 1 / 60f, 60, 50)]
    [InlineData(2f, 1 / 60f, 60, 100)]
    [InlineData(0.5f, 0.02f, 100, 50)]
    [InlineData(0f, 1 / 60f, 60, 0)]
    // A stall of one second counts as the ⅓ s cap: 16 steps of 0.02 s.
    [InlineData(1f, 1f, 1, 16)]
    public void FixedStepsFollowGameTimeAndEachReportsTheFixedDelta(float scale, float delta, int frames, int steps)
    {
        var counter = new GameObject("fixed").AddComponent<FixedCounter>();
        // Frames of zero length take the new counter past its first frame without adding game time
        // or fixed steps to the result.
        world.Step(0);
        Time.TimeScale = scale;
        world.Step(0);
        var startGameTime = Time.GameTime;
        world.Run(frames, delta);

        Assert.Equal(steps, counter.Steps);
        Assert.Equal(steps * 0.02f, counter.Integrated, 1e-4f);
        // What the fixed steps integrated is the game time that passed, to within one step.
        Assert.InRange(Time.GameTime - startGameTime - counter.Integrated, -1e-4f, 0.02f);
    }

    [Theory]
    [InlineData("TimeScale", -1f)]
    [InlineData("TimeScale", float.NaN)]
    [InlineData("TimeScale", float.PositiveInfinity)]
    [InlineData("FixedDeltaTime", 0f)]
    [InlineData("FixedDeltaTime", -0.02f)]
    [InlineData("FixedDeltaTime", float.NaN)]
    [InlineData("MaximumDeltaTime", -1f)]
    [InlineData("MaximumDeltaTime", float.NaN)]
    [InlineData("real delta", float.PositiveInfinity)]
    [InlineData("real delta", float.NaN)]
    [InlineData("real delta", -1f)]
    public void ValuesThatWouldPoisonTheClocksAreRefused(string what, float value)
    {
        var counter = new GameObject("fixed").AddComponent<FixedCounter>();
        world.Run(3);
        var clock = world.Clock;
        // Read after a few frames, so the clocks hold non-zero values and a reset would be noticed
        // as well.
        var (game, real, frame) = (clock.GameTimeAsDouble, clock.RealTimeAsDouble, clock.FrameCount);
        using var log = Log.Capture();
        Log.ConsoleEnabled = false;
        switch (what)
        {
            case "TimeScale":
                Time.TimeScale = value;
                // A refused value leaves the previous one in place, here the default.
                Assert.Equal(1f, Time.TimeScale);
                break;
            case "FixedDeltaTime":
                clock.FixedDeltaTime = value;
                Assert.Equal(0.02f, clock.FixedDeltaTime);
                break;
            case "MaximumDeltaTime":
                clock.MaximumDeltaTime = value;
                Assert.Equal(1f / 3f, clock.MaximumDeltaTime);
                break;
        }
        Log.ConsoleEnabled = true;
        // Only the three settings are checked for a logged error, because the bad delta is not
        // passed in until the step below.
        if (what != "real delta")
            Assert.NotEmpty(log.Errors);

        var steps = counter.Steps;
        world.Step(what == "real delta" ? value : 0f);
        // A frame with a zero (or refused) delta moves no clock and runs no fixed step.
        Assert.Equal(frame + 1, clock.FrameCount);
        Assert.Equal(game, clock.GameTimeAsDouble);
        Assert.Equal(real, clock.RealTimeAsDouble);
        Assert.Equal(steps, counter.Steps);
        // A normal frame shows that the clock still works: 0.1 s gives five steps of 0.02 s. A NaN
        // that had reached a running sum would stay there for good.
        world.Step(0.1f);
        Assert.Equal(game + 0.1f, clock.GameTimeAsDouble, 1e-6);
        Assert.Equal(5, counter.Steps - steps);
    }
}
