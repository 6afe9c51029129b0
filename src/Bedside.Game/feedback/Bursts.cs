namespace Bedside.Feedback;

/// <summary>The one-shot puff of particles that marks a payment, a level gained or a box landing.</summary>
public static class Bursts
{
    /// <summary>A pooled burst that plays when taken and goes back to its pool when its particles end.</summary>
    public static PooledParticleSystem CreateTemplate(string name, Color color)
    {
        var go = GameObject.CreateTemplate(name);
        var effect = go.AddComponent<PooledParticleSystem>();
        var particles = Add(go, color, playOnAwake: true);
        particles.Main.StopAction = ParticleSystemStopAction.Disable;
        return effect;
    }

    /// <summary>Adds a burst of <paramref name="color"/> to <paramref name="go"/>: two dozen particles thrown out and falling back.</summary>
    public static ParticleSystem Add(GameObject go, Color color, bool playOnAwake)
    {
        ArgumentNullException.ThrowIfNull(go);
        var particles = go.AddComponent<ParticleSystem>();
        particles.Main.Duration = 0.5f;
        particles.Main.Looping = false;
        particles.Main.PlayOnAwake = playOnAwake;
        particles.Main.StartLifetime = 0.6f;
        particles.Main.StartSpeed = 3f;
        particles.Main.StartSize = 0.18f;
        particles.Main.StartColor = color;
        particles.Main.GravityModifier = 0.6f;
        particles.Emission.RateOverTime = 0f;
        particles.Emission.Bursts.Add(new ParticleBurst(0f, 24));
        particles.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        particles.Shape.Radius = 0.3f;
        return particles;
    }
}
