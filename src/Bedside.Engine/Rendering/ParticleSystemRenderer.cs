using System.Numerics;
using Bedside.Engine.Particles;
using Bedside.Engine.Physics;

namespace Bedside.Engine.Rendering;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on the same object as camera-facing
/// sprites, each in its own colour times the material's. A particle system without one is drawn
/// with soft round dots.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    /// <summary>The default sprite: a soft round dot.</summary>
    public const string DefaultSprite = "soft_circle";

    /// <summary>The sprite's name in the host's sprite registry.</summary>
    public string Sprite { get; set; } = DefaultSprite;

    /// <summary>Particles add light instead of covering what is behind them (sparkles).</summary>
    public bool Additive { get; set; }

    /// <summary>The colour every particle is multiplied with: the first material's colour, or white.</summary>
    public Color MaterialColor => SharedMaterial?.FinalColor ?? Color.White;

    public override Aabb Bounds
    {
        get
        {
            var system = GetComponent<ParticleSystem>();
            if (system is null || system.ParticleCount == 0)
                return new Aabb(Transform.Position, default);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var toWorld = system.SimulationToWorld;
            foreach (ref readonly var p in system.Particles)
            {
                var w = Vector3.Transform(p.Position, toWorld);
                min = Vector3.Min(min, w - new Vector3(p.Size / 2));
                max = Vector3.Max(max, w + new Vector3(p.Size / 2));
            }
            return Aabb.FromMinMax(min, max);
        }
    }
}
