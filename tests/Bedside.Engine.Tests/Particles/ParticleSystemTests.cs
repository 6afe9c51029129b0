/*
 * Checks emission, ageing, stopping, stop actions, time scaling, lifetime modules and copying of a
 * particle system by stepping a world by hand. Build loads a scene with one effect object and
 * fills the go, listener and ps fields, so a test calls it before using them. The system plays as
 * soon as it is enabled, but particles appear only in the next step. Stops are counted twice,
 * through the Stopped event and through the StopListener on the same object, to show that both are
 * notified.
 */
using System.Numerics;
using Bedside.Engine.Particles;

namespace Bedside.Engine.Tests.Particles;

/// <summary>Counts stop notifications on its object.</summary>
public sealed class StopListener : Behaviour, IParticleSystemStoppedHandler
{
    public int Calls;

    public void OnParticleSystemStopped() => Calls++;
}

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so four steps add up to exactly 1 s and limits such as the
    /// lifetime are met on a known step.
    /// </summary>
    private const float Dt = 0.25f;
    private readonly World world = new();
    private GameObject go = null!;
    private ParticleSystem ps = null!;
    private StopListener listener = null!;
    private int stoppedEvents;

    public void Dispose()
    {
        // The time scale is static and outlives the world, so a test that freezes time must not
        // leave it at 0 for the next one.
        Time.TimeScale = 1f;
        world.Dispose();
    }

    /// <summary>A burst of <paramref name="burst"/> at time 0, no rate, lifetime 1 s, duration 1 s.</summary>
    private void Build(int burst = 30, bool looping = false, Action<ParticleSystem>? configure = null)
    {
        world.Scenes.LoadScene(new SceneDefinition("t", scene =>
        {
            go = GameObject.CreateIn(scene, "fx");
            listener = go.AddComponent<StopListener>();
            ps = go.AddComponent<ParticleSystem>();
            ps.Main.Duration = 1f;
            ps.Main.Looping = looping;
            ps.Main.StartLifetime = 1f;
            ps.Emission.RateOverTime = 0f;
            // A burst of 0 adds no entry at all, which leaves the list empty for tests that add
            // their own.
            if (burst > 0)
                ps.Emission.Bursts.Add(new ParticleBurst(0f, burst));
            ps.Stopped += _ => stoppedEvents++;
            // Runs last, so a test can override the defaults above; this still comes before the
            // first step.
            configure?.Invoke(ps);
        }));
    }

    [Fact]
    public void BurstEmitsItsCountOnTheFirstStepAndParticlesDieAtTheirLifetime()
    {
        Build();
        Assert.True(ps.IsPlaying); // played on enable
        Assert.Equal(0, ps.ParticleCount);
        world.Step(Dt);
        Assert.Equal(30, ps.ParticleCount);
        // New particles are not aged in the step that emits them. After three more steps they are
        // 0.75 s old, and the fourth brings them to their lifetime of 1 s.
        world.Run(3, Dt);
        Assert.Equal(30, ps.ParticleCount);
        world.Step(Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void RateOverTimeAndRepeatedBurstsAddUpExactlyOverLoops()
    {
        Build(burst: 0, looping: true, configure: p =>
        {
            // Outlives the test, so no particle dies and the count equals the total emitted.
            p.Main.StartLifetime = 100f;
            // This gives 2.5 particles per step, so the fraction must carry over between steps;
            // dropping it would give 16 instead of 20 over the eight steps.
            p.Emission.RateOverTime = 10f;
            // Fires at 0.5 s and 0.75 s of a loop, and again in the next loop.
            p.Emission.Bursts.Add(new ParticleBurst(0.5f, 5) { Cycles = 2, RepeatInterval = 0.25f });
        });
        world.Run(8, Dt); // two cycles of 1 s: 2 × (10 from the rate + 2 × 5 from the burst)
        Assert.Equal(40, ps.ParticleCount);
    }

    [Fact]
    public void StopLetsParticlesPlayOutAndNotifiesOnce()
    {
        Build();
        world.Step(Dt);
        ps.Stop();
        // The second call comes while particles are still playing out; it must not lead to a
        // second notification.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        Assert.False(ps.IsStopped);
        world.Run(3, Dt);
        Assert.Equal(0, stoppedEvents);
        // The fourth step after emission kills the last particles, and only then does the system
        // count as stopped.
        world.Step(Dt);
        Assert.True(ps.IsStopped);
        Assert.Equal((1, 1), (stoppedEvents, listener.Calls));
        world.Run(4, Dt);
        // Stopping a system that has already stopped must stay silent as well.
        ps.Stop();
        world.Run(2, Dt);
        Assert.Equal((1, 1), (stoppedEvents, listener.Calls));
    }

    [Fact]
    public void NonLoopingSystemStopsAfterItsDurationAndLastParticle()
    {
        // The particles end before the duration does, so an empty system alone must not count as
        // finished.
        Build(configure: p => p.Main.StartLifetime = 0.5f);
        world.Run(3, Dt); // particles died at 0.5 s, but the duration runs to 1 s
        Assert.True(ps.IsPlaying);
        Assert.Equal(0, stoppedEvents);
        world.Run(2, Dt);
        Assert.False(ps.IsPlaying);
        Assert.Equal((1, 1), (stoppedEvents, listener.Calls));
    }

    [Fact]
    public void StopAndClearNotifiesInTheNextStep()
    {
        // Looping keeps the system from ending by itself, so the notification can only come from
        // the Stop call.
        Build(looping: true);
        world.Step(Dt);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        // Clearing removes the particles at once, but the notification waits for the next step.
        Assert.Equal(0, stoppedEvents);
        world.Step(Dt);
        Assert.Equal(1, stoppedEvents);
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.Destroy)]
    public void StopActionSwitchesOffOrDestroysTheObjectAfterTheNotification(ParticleSystemStopAction action)
    {
        Build(configure: p => p.Main.StopAction = action);
        // One step emits and four age the particles to 1 s, by which time the duration is over too
        // and the stop action runs.
        world.Run(5, Dt);
        // The count is 1 in both cases, so the handler was reached before its object was switched
        // off or destroyed.
        Assert.Equal(1, listener.Calls);
        if (action == ParticleSystemStopAction.Disable)
        {
            Assert.False(go.ActiveSelf);
            // Switched on again (a pooled effect reused), it plays from the start.
            go.SetActive(true);
            world.Step(Dt);
            Assert.Equal(30, ps.ParticleCount);
        }
        else
        {
            Assert.True(go.IsDestroyed);
        }
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeSystemsButNotUnscaledOnes()
    {
        Build(configure: p => p.Main.StartSpeed = 2f);
        world.Step(Dt);
        world.Step(Dt);
        Time.TimeScale = 0f;
        // Takes a snapshot to compare with later; the start speed of 2 would change the positions
        // if any time passed.
        var before = ps.Particles.ToArray();
        world.Run(10, Dt);
        Assert.Equal(before, ps.Particles.ToArray());
        // The time scale is still 0, so movement in the next step can come only from unscaled
        // time.
        ps.Main.UseUnscaledTime = true;
        world.Step(Dt);
        Assert.NotEqual(before[0].Position, ps.Particles[0].Position);
    }

    [Fact]
    public void OverLifetimeModulesAndGravityShapeEachParticle()
    {
        Build(burst: 1, configure: p =>
        {
            // With no start speed and no shape, the particle starts at the origin and gravity
            // alone moves it.
            p.Main.StartSpeed = 0f;
            p.Main.StartSize = 2f;
            p.Main.StartColor = new Color(1f, 0.5f, 1f);
            p.Main.GravityModifier = 1f;
            p.Shape.Enabled = false;
            p.ColorOverLifetime.Enabled = true;
            p.ColorOverLifetime.Color = Gradient.FromTo(Color.White, new Color(0f, 0f, 0f, 0f));
            p.SizeOverLifetime.Enabled = true;
            p.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        });
        world.Run(3, Dt); // emitted, then aged 0.5 s
        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge);
        // Halfway through life the curve gives 0.5, which multiplies the start size of 2.
        Assert.Equal(1f, p.Size);
        // The gradient at 0.5 is one half in each channel, alpha included, and multiplies the
        // start colour (1, 0.5, 1, 1).
        Assert.Equal(new Color(0.5f, 0.25f, 0.5f, 0.5f), p.Color);
        // Gravity changes the velocity before the position moves: speeds of 2.4525 and 4.905 over
        // 0.25 s each give a fall of about 1.84. The exact curve would give about 1.23, so the
        // value depends on the step size.
        Assert.Equal(-9.81f * (0.25f * 0.25f + 0.5f * 0.25f), p.Position.Y, 4); // explicit Euler steps of 0.25 s
    }

    [Fact]
    public void AFixedSeedRepeatsTheSameParticlesAndTheCapHolds()
    {
        Build(burst: 50, configure: p =>
        {
            p.UseAutoRandomSeed = false;
            p.RandomSeed = 7;
            // Lower than the burst of 50, so the cap decides the count.
            p.Main.MaxParticles = 20;
            p.Main.StartSpeed = new MinMaxCurve(1f, 3f);
            p.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        });
        world.Step(Dt);
        Assert.Equal(20, ps.ParticleCount);
        var first = ps.Particles.ToArray();
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        // Playing again must restart the random sequence from the seed; continuing it would give
        // different particles.
        ps.Play();
        world.Step(Dt);
        Assert.Equal(first, ps.Particles.ToArray());
        // The particles have not aged yet, so they still lie within the emitting sphere despite
        // start speeds of 1 to 3.
        Assert.All(first, q => Assert.InRange(q.Position.Length(), 0f, 1.0001f));
    }

    [Fact]
    public void TemplateCopiesKeepSettingsAndCurvesButNotParticles()
    {
        // Used here only for a loaded scene that receives the copy; its own system emits nothing.
        Build(burst: 0);
        var template = GameObject.CreateTemplate("fx");
        var source = template.AddComponent<ParticleSystem>();
        source.Main.StopAction = ParticleSystemStopAction.Disable;
        source.Emission.RateOverTime = 0f;
        source.Emission.Bursts.Add(new ParticleBurst(0f, 3));
        source.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 2f, 1f, 4f));
        var copy = EngineObject.Instantiate(source, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.Equal(ParticleSystemStopAction.Disable, copy.Main.StopAction);
        // Bursts and curves are reference objects, so sharing them would let a change to one copy
        // alter the template and its other copies.
        Assert.NotSame(source.Emission.Bursts[0], copy.Emission.Bursts[0]);
        // The line from 2 to 4 gives 3 at its middle, times a multiplier of 1.
        Assert.Equal(3f, copy.SizeOverLifetime.Size.Evaluate(0.5f));
        Assert.NotSame(source.SizeOverLifetime.Size.Curve, copy.SizeOverLifetime.Size.Curve);
        world.Step(Dt);
        Assert.Equal(3, copy.ParticleCount);
        // The same step made the copy emit its burst, while the template is not simulated.
        Assert.Equal(0, source.ParticleCount);
        Assert.Equal(new Vector3(1f, 2f, 3f), Vector3.Transform(Vector3.Zero, copy.SimulationToWorld));
    }
}
