using Bedside.Engine.Animation;

namespace Bedside.Engine.Particles;

/// <summary>
/// Advances every enabled <see cref="ParticleSystem"/> once per frame, after routines and after
/// the animators, in the order the systems were enabled. It also deals out the seeds of systems
/// that draw a new one per Play, from a sequence seeded once from <see cref="Rng"/>, so runs with
/// the same world seed look the same.
/// </summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly ActiveList<ParticleSystem> systems = new();
    private uint seeds;

    public ParticleSimulation() => seeds = (uint)Rng.Range(1, int.MaxValue);

    public override int Order => 200;

    /// <summary>How many systems are enabled.</summary>
    public int Count => systems.Count;

    public override void AfterRoutines()
    {
        var world = World.Current;
        if (world is null)
            return;
        var scaled = world.Clock.DeltaTime;
        var unscaled = world.Clock.UnscaledDeltaTime;
        foreach (var ps in systems)
        {
            if (!ps.IsActiveAndEnabled)
                continue;
            var main = ps.Main;
            var delta = (main.UseUnscaledTime ? unscaled : scaled) * Math.Max(0f, main.SimulationSpeed);
            world.Step(ps, delta, static (p, d) => p.Advance(d), "Particle system");
        }
    }

    internal void Add(ParticleSystem system) => systems.Add(system);

    internal void Remove(ParticleSystem system) => systems.Remove(system);

    internal uint NextSeed()
    {
        // A Weyl sequence mixed once: distinct, well spread seeds without touching the shared generator again.
        seeds += 0x9E3779B9u;
        var z = seeds;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
