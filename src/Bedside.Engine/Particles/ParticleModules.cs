using System.Numerics;

namespace Bedside.Engine.Particles;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>In the system's own space: they move with its object.</summary>
    Local,

    /// <summary>In the world: once emitted they stay behind when the object moves.</summary>
    World,
}

/// <summary>What a system does once it has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None,

    /// <summary>Switches the object off (a pooled effect goes back to its pool).</summary>
    Disable,
    Destroy,

    /// <summary>Only the notification (which every stop sends anyway).</summary>
    Callback,
}

/// <summary>How <see cref="ParticleSystem.Stop"/> treats the particles alive at the time.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>Stop emitting; the living particles play out.</summary>
    StopEmitting,

    /// <summary>Stop emitting and remove every particle at once.</summary>
    StopEmittingAndClear,
}

public enum ParticleSystemShapeType
{
    Sphere,

    /// <summary>The half of a sphere facing the object's forward axis (+Z).</summary>
    Hemisphere,

    /// <summary>From a disc of <see cref="ShapeModule.Radius"/> across the forward axis, spreading by <see cref="ShapeModule.Angle"/>.</summary>
    Cone,

    /// <summary>From inside a box of <see cref="ShapeModule.BoxSize"/>, along the forward axis.</summary>
    Box,
}

/// <summary>The system's main settings: timing, start values of each particle, space and stop behaviour.</summary>
[Serializable]
public sealed class MainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;
    public bool Looping = true;

    /// <summary>Seconds between Play and the first emission (read once per Play).</summary>
    public MinMaxCurve StartDelay = 0f;
    public MinMaxCurve StartLifetime = 5f;
    public MinMaxCurve StartSpeed = 5f;
    public MinMaxCurve StartSize = 1f;

    /// <summary>Degrees about the view axis.</summary>
    public MinMaxCurve StartRotation = 0f;
    public MinMaxGradient StartColor = Color.White;

    /// <summary>Share of the world's gravity (9.81 m/s² down) that pulls the particles.</summary>
    public float GravityModifier;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;

    /// <summary>Multiplies the delta the system advances by.</summary>
    public float SimulationSpeed = 1f;

    /// <summary>Advance by real time, so the effect plays while the game is paused.</summary>
    public bool UseUnscaledTime;

    /// <summary>Play each time the system is enabled.</summary>
    public bool PlayOnAwake = true;
    public int MaxParticles = 1000;
    public ParticleSystemStopAction StopAction = ParticleSystemStopAction.None;
}

/// <summary>A number of particles emitted at a time of the cycle, once or in several cycles.</summary>
[Serializable]
public sealed class ParticleBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float Time;
    public int MinCount = 30;
    public int MaxCount = 30;

    /// <summary>How many times the burst repeats within a cycle; 0 repeats for ever.</summary>
    public int Cycles = 1;

    /// <summary>Seconds between repeats.</summary>
    public float RepeatInterval = 0.01f;

    /// <summary>Chance in [0, 1] that each repeat emits.</summary>
    public float Probability = 1f;

    public ParticleBurst()
    {
    }

    public ParticleBurst(float time, int count)
    {
        Time = time;
        MinCount = count;
        MaxCount = count;
    }
}

[Serializable]
public sealed class EmissionModule
{
    public bool Enabled = true;

    /// <summary>Particles per second, read at the system's normalised time.</summary>
    public MinMaxCurve RateOverTime = 10f;
    public List<ParticleBurst> Bursts = [];
}

/// <summary>Where new particles appear and which way they go. Disabled: from the origin along +Z.</summary>
[Serializable]
public sealed class ShapeModule
{
    public bool Enabled = true;
    public ParticleSystemShapeType ShapeType = ParticleSystemShapeType.Cone;
    public float Radius = 1f;

    /// <summary>0 emits from the surface of a sphere (or the rim of a cone's disc), 1 from anywhere inside.</summary>
    public float RadiusThickness = 1f;

    /// <summary>Half-angle of a cone in degrees.</summary>
    public float Angle = 25f;
    public Vector3 BoxSize = Vector3.One;

    /// <summary>Offset of the shape in the system's space.</summary>
    public Vector3 Position;

    /// <summary>Turn of the shape in Euler degrees.</summary>
    public Vector3 Rotation;
}

[Serializable]
public sealed class ColorOverLifetimeModule
{
    public bool Enabled;

    /// <summary>Multiplies the start colour, read at the particle's age over its lifetime.</summary>
    public MinMaxGradient Color = new(new Gradient());
}

[Serializable]
public sealed class SizeOverLifetimeModule
{
    public bool Enabled;

    /// <summary>Multiplies the start size, read at the particle's age over its lifetime.</summary>
    public MinMaxCurve Size = new(1f, AnimationCurve.Linear(0f, 1f, 1f, 1f));
}

[Serializable]
public sealed class RotationOverLifetimeModule
{
    public bool Enabled;

    /// <summary>Degrees per second, read at the particle's age over its lifetime.</summary>
    public MinMaxCurve AngularVelocity = 45f;
}

/// <summary>
/// One particle, as the renderer reads it: position (in the system's simulation space, see
/// <see cref="ParticleSystem.SimulationToWorld"/>), size, colour and rotation, with the state
/// the simulation needs.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Current size (diameter in units).</summary>
    public float Size;
    public float StartSize;
    public Color Color;
    public Color StartColor;

    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;
    public float StartLifetime;

    /// <summary>Seconds since emission.</summary>
    public float Age;

    /// <summary>A value in [0, 1] fixed at emission, for the random over-lifetime modes.</summary>
    public float Random;

    public readonly float RemainingLifetime => StartLifetime - Age;

    public readonly float NormalizedAge => StartLifetime > 0f ? Age / StartLifetime : 1f;
}
