using System.Numerics;
using Bedside.Engine.Animation;

namespace Bedside.Engine.Particles;

/// <summary>Receives the notification that the particle system on its object has stopped (its last particle died after a stop, or after the end of a non-looping duration).</summary>
public interface IParticleSystemStoppedHandler
{
    void OnParticleSystemStopped();
}

/// <summary>
/// Emits, moves and ages particles. It simulates in the animation phase of the frame (after
/// routines) by game time, or real time with <see cref="MainModule.UseUnscaledTime"/>, so a time
/// scale of 0 freezes it. The particles are a flat buffer of <see cref="Particle"/> values that
/// the renderer reads through <see cref="Particles"/>; once the buffer has grown, nothing allocates.
/// </summary>
/// <remarks>
/// Play starts a cycle of <see cref="MainModule.Duration"/>; a looping system starts the next
/// cycle at its end, a non-looping one stops emitting and plays out. Stop ends emission at once
/// (<see cref="IsPlaying"/> turns false) and lets the living particles play out, or clears them.
/// When a system that was playing or stopping has no particle left and emits no more, it has
/// stopped: in its next simulation step it raises <see cref="Stopped"/>, calls
/// <see cref="IParticleSystemStoppedHandler.OnParticleSystemStopped"/> on the behaviours of its
/// object (whatever the stop action), and then carries out <see cref="MainModule.StopAction"/>.
/// Switching the system off clears its particles without a notification; with
/// <see cref="MainModule.PlayOnAwake"/> it plays again each time it is enabled.
/// </remarks>
public sealed class ParticleSystem : Behaviour, IActiveListItem
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    [ThreadStatic]
    private static List<ParticleSystem>? scratch;

    [NonCopied]
    private Particle[] particles = [];

    [NonCopied]
    private int count;

    [NonCopied]
    private bool playing;

    [NonCopied]
    private bool paused;

    [NonCopied]
    private bool emitting;

    // Set from a play or stop until the notification of the stop has gone out.
    [NonCopied]
    private bool stopPending;

    [NonCopied]
    private float time;

    [NonCopied]
    private float delayLeft;

    [NonCopied]
    private float emitCarry;

    [NonCopied]
    private int[] burstRepeats = [];

    [NonCopied]
    private uint random = 1;

    [NonCopied]
    private int activeListSlot = -1;

    public MainModule Main { get; set; } = new();

    public EmissionModule Emission { get; set; } = new();

    public ShapeModule Shape { get; set; } = new();

    public ColorOverLifetimeModule ColorOverLifetime { get; set; } = new();

    public SizeOverLifetimeModule SizeOverLifetime { get; set; } = new();

    public RotationOverLifetimeModule RotationOverLifetime { get; set; } = new();

    /// <summary>When true (the default) each Play draws a new seed; when false every Play repeats the sequence of <see cref="RandomSeed"/>.</summary>
    public bool UseAutoRandomSeed { get; set; } = true;

    public uint RandomSeed { get; set; }

    /// <summary>Raised when the system has stopped (see the class remarks), before the stop action.</summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>True from Play until Stop, or until a non-looping system's last particle died.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    /// <summary>True while new particles are still to come in this playback.</summary>
    public bool IsEmitting => emitting && !paused;

    /// <summary>Not playing, not paused and no particle left.</summary>
    public bool IsStopped => !playing && !paused && count == 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>The living particles; positions are in the simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Turns particle positions into world positions: the object's matrix for local simulation, identity for world simulation.</summary>
    public Matrix4x4 SimulationToWorld => Main.SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    /// <summary>Factor the renderer applies to particle sizes: the object's average scale for local simulation (world particles got it at emission).</summary>
    public float SimulationSizeScale => Main.SimulationSpace == ParticleSimulationSpace.Local ? AverageScale(Transform.LossyScale) : 1f;

    int IActiveListItem.ActiveListSlot
    {
        get => activeListSlot;
        set => activeListSlot = value;
    }

    /// <summary>True while the system (and with <paramref name="withChildren"/> any system below it) emits or has particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren)
            return IsAliveSelf;
        var list = Collect(this);
        try
        {
            foreach (var ps in list)
            {
                if (ps.IsAliveSelf)
                    return true;
            }
            return false;
        }
        finally
        {
            list.Clear();
        }
    }

    /// <summary>Starts (or resumes after a pause) this system and, with <paramref name="withChildren"/>, the systems below it. A playing system goes on.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static ps => ps.PlaySelf());

    /// <summary>Stops emitting; the living particles play out, or are removed with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/>.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
        => ForEach(withChildren, stopBehavior, static (ps, behavior) => ps.StopSelf(behavior));

    /// <summary>Freezes the system where it is until the next Play.</summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, static ps => ps.PauseSelf());

    /// <summary>Removes every particle; playback goes on.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static ps => ps.count = 0);

    /// <summary>Emits <paramref name="emitCount"/> particles at once, playing or not (up to <see cref="MainModule.MaxParticles"/>).</summary>
    public void Emit(int emitCount)
    {
        if (emitCount <= 0)
            return;
        var frame = new EmitFrame(this);
        for (var i = 0; i < emitCount; i++)
            EmitOne(in frame);
    }

    protected override void OnEnable()
    {
        World.Current?.GetSystem<ParticleSimulation>().Add(this);
        if (Main.PlayOnAwake)
            PlaySelf();
    }

    protected override void OnDisable()
    {
        World.Current?.FindSystem<ParticleSimulation>()?.Remove(this);
        // An object switched off forgets its effect: it neither notifies nor resumes.
        count = 0;
        playing = false;
        paused = false;
        emitting = false;
        stopPending = false;
    }

    internal void Seed(uint seed) => random = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>One simulation step of <paramref name="deltaTime"/> seconds (already scaled by the system's speed).</summary>
    internal void Advance(float deltaTime)
    {
        if (paused)
            return;
        if (deltaTime > 0f)
        {
            UpdateParticles(deltaTime);
            if (playing && emitting)
                RunEmission(deltaTime);
        }
        if (playing && !emitting && count == 0)
            playing = false;
        if (stopPending && !playing && count == 0)
            CompleteStop();
    }

    private bool IsAliveSelf => emitting || count > 0;

    private void PlaySelf()
    {
        if (paused)
        {
            paused = false;
            return;
        }
        if (playing)
            return;
        playing = true;
        emitting = true;
        stopPending = true;
        time = 0f;
        emitCarry = 0f;
        var bursts = Emission.Bursts;
        if (burstRepeats.Length < bursts.Count)
            burstRepeats = new int[bursts.Count];
        Array.Clear(burstRepeats);
        var simulation = World.Current?.GetSystem<ParticleSimulation>();
        if (!UseAutoRandomSeed)
            Seed(RandomSeed);
        else if (simulation is not null)
            Seed(simulation.NextSeed());
        delayLeft = Math.Max(0f, Main.StartDelay.Evaluate(0f, NextFloat()));
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
            count = 0;
        paused = false;
        if (!playing)
            return;
        playing = false;
        emitting = false;
    }

    private void PauseSelf()
    {
        if (playing || count > 0)
            paused = true;
    }

    private void CompleteStop()
    {
        stopPending = false;
        var rethrow = World.Current is not { Options.Exceptions: ExceptionPolicy.Log };
        var stopped = Stopped;
        if (stopped is not null)
        {
            if (rethrow)
            {
                stopped(this);
            }
            else
            {
                try
                {
                    stopped(this);
                }
                catch (Exception ex)
                {
                    Log.Error($"Particle system on '{GameObject.Name}': a Stopped handler failed: {ex}");
                }
            }
        }
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IParticleSystemStoppedHandler handler || components[i].IsDestroyed)
                continue;
            if (rethrow)
            {
                handler.OnParticleSystemStopped();
                continue;
            }
            try
            {
                handler.OnParticleSystemStopped();
            }
            catch (Exception ex)
            {
                Log.Error($"{components[i].GetType().Name} on '{GameObject.Name}': {ex}");
            }
        }
        if (IsDestroyed || playing)
            return;
        switch (Main.StopAction)
        {
            case ParticleSystemStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(GameObject);
                break;
        }
    }

    private void UpdateParticles(float dt)
    {
        var gravity = Vector3.Zero;
        if (Main.GravityModifier != 0f)
        {
            gravity = Gravity * Main.GravityModifier;
            if (Main.SimulationSpace == ParticleSimulationSpace.Local)
                gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        }
        var sizeModule = SizeOverLifetime.Enabled ? SizeOverLifetime.Size : null;
        var colorModule = ColorOverLifetime.Enabled ? ColorOverLifetime.Color : null;
        var rotationModule = RotationOverLifetime.Enabled ? RotationOverLifetime.AngularVelocity : null;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.StartLifetime)
            {
                // Swap-remove: order does not matter to the renderer.
                particles[i] = particles[--count];
                continue;
            }
            var t = p.Age / p.StartLifetime;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            if (rotationModule is not null)
                p.Rotation += rotationModule.Evaluate(t, p.Random) * dt;
            p.Size = sizeModule is null ? p.StartSize : p.StartSize * sizeModule.Evaluate(t, p.Random);
            p.Color = colorModule is null ? p.StartColor : p.StartColor * colorModule.Evaluate(t, p.Random);
            i++;
        }
    }

    private void RunEmission(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
                return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        var duration = Math.Max(Main.Duration, 0.0001f);
        var frame = new EmitFrame(this);
        var guard = 0;
        while (emitting && guard++ < 64)
        {
            var end = Math.Min(time + dt, duration);
            var step = end - time;
            if (Emission.Enabled)
            {
                var rate = Emission.RateOverTime.Evaluate(time / duration, NextFloat());
                emitCarry += Math.Max(0f, rate) * step;
                var n = (int)emitCarry;
                emitCarry -= n;
                for (var k = 0; k < n; k++)
                    EmitOne(in frame);
                EmitBursts(end, in frame);
            }
            dt -= step;
            time = end;
            if (time < duration)
                break;
            if (!Main.Looping)
            {
                emitting = false;
                break;
            }
            // Next cycle: bursts repeat and the remaining delta carries over.
            time = 0f;
            Array.Clear(burstRepeats);
            if (dt <= 0f)
                break;
        }
    }

    private void EmitBursts(float upTo, in EmitFrame frame)
    {
        var bursts = Emission.Bursts;
        if (burstRepeats.Length < bursts.Count)
            Array.Resize(ref burstRepeats, bursts.Count);
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (burst is null)
                continue;
            var interval = Math.Max(burst.RepeatInterval, 0.0001f);
            while ((burst.Cycles <= 0 || burstRepeats[b] < burst.Cycles) && burst.Time + burstRepeats[b] * interval <= upTo)
            {
                burstRepeats[b]++;
                if (burst.Probability < 1f && NextFloat() >= burst.Probability)
                    continue;
                var n = burst.MaxCount > burst.MinCount ? burst.MinCount + (int)(NextFloat() * (burst.MaxCount - burst.MinCount + 1)) : burst.MinCount;
                n = Math.Min(n, burst.MaxCount > burst.MinCount ? burst.MaxCount : burst.MinCount);
                for (var k = 0; k < n; k++)
                    EmitOne(in frame);
                if (burst.Cycles <= 0 && burstRepeats[b] > 100_000)
                    break;
            }
        }
    }

    private void EmitOne(in EmitFrame frame)
    {
        var max = Math.Max(0, Main.MaxParticles);
        if (count >= max)
            return;
        if (count == particles.Length)
            Array.Resize(ref particles, Math.Min(max, Math.Max(16, particles.Length * 2)));

        var main = Main;
        var t = frame.NormalizedTime;
        ShapePoint(out var position, out var direction);
        position = Vector3.Transform(position, frame.ShapeRotation) + Shape.Position;
        direction = Vector3.Transform(direction, frame.ShapeRotation);
        var speed = main.StartSpeed.Evaluate(t, NextFloat());
        var size = main.StartSize.Evaluate(t, NextFloat());
        var velocity = direction * speed;
        if (main.SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Vector3.Transform(position, frame.ToWorld);
            velocity = Vector3.Transform(velocity, frame.WorldRotation) * frame.Scale;
            size *= frame.Scale;
        }
        var color = main.StartColor.Evaluate(t, NextFloat());
        ref var p = ref particles[count++];
        p = new Particle
        {
            Position = position,
            Velocity = velocity,
            StartSize = size,
            Size = size,
            StartColor = color,
            Color = color,
            Rotation = main.StartRotation.Evaluate(t, NextFloat()),
            StartLifetime = Math.Max(0.0001f, main.StartLifetime.Evaluate(t, NextFloat())),
            Age = 0f,
            Random = NextFloat(),
        };
        if (SizeOverLifetime.Enabled)
            p.Size = size * SizeOverLifetime.Size.Evaluate(0f, p.Random);
        if (ColorOverLifetime.Enabled)
            p.Color = color * ColorOverLifetime.Color.Evaluate(0f, p.Random);
    }

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        var shape = Shape;
        if (!shape.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        switch (shape.ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                direction = UnitSphere();
                if (shape.ShapeType == ParticleSystemShapeType.Hemisphere)
                    direction.Z = MathF.Abs(direction.Z);
                var r = shape.Radius * (1f - MathEx.Clamp01(shape.RadiusThickness) * (1f - MathF.Cbrt(NextFloat())));
                position = direction * r;
                return;
            }
            case ParticleSystemShapeType.Box:
            {
                var s = shape.BoxSize;
                position = new Vector3((NextFloat() - 0.5f) * s.X, (NextFloat() - 0.5f) * s.Y, (NextFloat() - 0.5f) * s.Z);
                direction = Vector3.UnitZ;
                return;
            }
            default:
            {
                // Cone: a point of the base disc, heading out by the angle in proportion to its distance from the axis.
                var azimuth = NextFloat() * MathF.Tau;
                var u = 1f - MathEx.Clamp01(shape.RadiusThickness) * (1f - MathF.Sqrt(NextFloat()));
                var r = shape.Radius * u;
                var (sin, cos) = MathF.SinCos(azimuth);
                position = new Vector3(cos * r, sin * r, 0f);
                var tilt = MathEx.Clamp(shape.Angle, 0f, 90f) * MathEx.Deg2Rad * (shape.Radius > 0f ? u : MathF.Sqrt(NextFloat()));
                var (st, ct) = MathF.SinCos(tilt);
                direction = new Vector3(cos * st, sin * st, ct);
                return;
            }
        }
    }

    private Vector3 UnitSphere()
    {
        var z = NextFloat() * 2f - 1f;
        var a = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (sin, cos) = MathF.SinCos(a);
        return new Vector3(r * cos, r * sin, z);
    }

    // Xorshift: each system has its own sequence, so effects never disturb the game's random draws.
    private float NextFloat()
    {
        var x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private static float AverageScale(Vector3 s) => (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
        => ForEach(withChildren, action, static (ps, act) => act(ps));

    /// <summary>Runs <paramref name="action"/> on this system and, with <paramref name="withChildren"/>, on the active systems below it.</summary>
    private void ForEach<TState>(bool withChildren, TState state, Action<ParticleSystem, TState> action)
    {
        if (!withChildren)
        {
            action(this, state);
            return;
        }
        var list = Collect(this);
        try
        {
            foreach (var ps in list)
                action(ps, state);
        }
        finally
        {
            list.Clear();
        }
    }

    private static List<ParticleSystem> Collect(ParticleSystem root)
    {
        var list = scratch ??= [];
        list.Clear();
        root.GameObject.GetComponentsInChildren(false, list);
        if (!list.Contains(root))
            list.Insert(0, root);
        return list;
    }

    // What every particle emitted in one step shares: the transform and the system's time.
    private readonly struct EmitFrame
    {
        public EmitFrame(ParticleSystem system)
        {
            NormalizedTime = MathEx.Clamp01(system.time / Math.Max(system.Main.Duration, 0.0001f));
            var shape = system.Shape.Rotation;
            ShapeRotation = shape == Vector3.Zero ? Quaternion.Identity : MathEx.Euler(shape);
            if (system.Main.SimulationSpace == ParticleSimulationSpace.World)
            {
                ToWorld = system.Transform.LocalToWorldMatrix;
                WorldRotation = system.Transform.Rotation;
                Scale = AverageScale(system.Transform.LossyScale);
            }
            else
            {
                ToWorld = Matrix4x4.Identity;
                WorldRotation = Quaternion.Identity;
                Scale = 1f;
            }
        }

        public float NormalizedTime { get; }

        public Quaternion ShapeRotation { get; }

        public Matrix4x4 ToWorld { get; }

        public Quaternion WorldRotation { get; }

        public float Scale { get; }
    }
}
