using Bedside.Engine;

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

    [Theory]
    [InlineData(1f, 1 / 60f, 60, 50)]
    [InlineData(2f, 1 / 60f, 60, 100)]
    [InlineData(0.5f, 0.02f, 100, 50)]
    [InlineData(0f, 1 / 60f, 60, 0)]
    // A stall of one second counts as the ⅓ s cap: 16 steps of 0.02 s.
    [InlineData(1f, 1f, 1, 16)]
    public void Fixed_steps_follow_game_time_and_each_reports_the_fixed_delta(float scale, float delta, int frames, int steps)
    {
        var counter = new GameObject("fixed").AddComponent<FixedCounter>();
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
}
