/*
 * Turns the world's enabled render components into renderer calls between one Begin and one End
 * per frame. Draw takes the main camera, sets the light, then goes through meshes, sprites, labels
 * and particles in that order; without a camera it submits nothing and HasCamera becomes false.
 * Sprite names are resolved through Lookup, whose one-entry cache lasts across frames and is
 * shared by sprites and particles.
 */
using System.Numerics;
using Bedside.Desktop.Assets;
using Bedside.Desktop.Rendering;
using Bedside.Engine;
using Bedside.Engine.Particles;
using Bedside.Engine.Rendering;
using Sprite = Bedside.Desktop.Assets.Sprite;

namespace Bedside.Desktop.Session;

/// <summary>
/// Hands the engine's scene to the renderer each frame: the main camera's view, the sun and
/// the scene-wide light, then every enabled mesh renderer, sprite renderer, text label and
/// particle system. It only reads the scene.
/// </summary>
internal sealed class SceneDrawer(SceneRenderer renderer, SpriteRegistry sprites)
{
    /// <summary>
    /// Resolved when a particle system first lacks a valid sprite, then kept; while it is invalid
    /// the lookup is tried again.
    /// </summary>
    private Sprite defaultParticle;
    private string? lastSpriteName;
    private Sprite lastSprite;

    /// <summary>Whether a camera was found in the last frame.</summary>
    public bool HasCamera { get; private set; }

    /// <summary>The colour to clear the window with: the main camera's background.</summary>
    public static Color Background()
        => Camera.Main is { } camera ? camera.BackgroundColor.ToRaylib() : new Color(236, 240, 246, 255);

    /// <summary>The renderer's view for an engine camera: its own axes, field of view and clip planes.</summary>
    public static ViewCamera ViewOf(Camera camera)
    {
        var t = camera.Transform;
        return new ViewCamera(t.Position, t.Forward, t.Up, t.Right, camera.FieldOfView,
            camera.NearClipPlane, camera.FarClipPlane, camera.Orthographic, camera.OrthographicSize);
    }

    public void Draw(World world, int width, int height)
    {
        var camera = Camera.Main;
        HasCamera = camera is not null;
        if (camera is null)
            return;
        renderer.Begin(ViewOf(camera), width, height);
        ApplyLight();

        var meshes = world.Enabled<MeshRenderer>();
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            var style = m.Pattern == SurfacePattern.Tiles ? SurfaceStyle.Tiles : SurfaceStyle.Plain;
            renderer.DrawShape(m.Shape, m.ShapeToWorld, m.FinalColor.ToRaylib(), style, m.CastShadows);
        }

        var spriteRenderers = world.Enabled<SpriteRenderer>();
        for (var i = 0; i < spriteRenderers.Count; i++)
        {
            var s = spriteRenderers[i];
            var sprite = Lookup(s.Sprite);
            if (!sprite.IsValid)
                continue;
            var color = s.FinalColor.ToRaylib();
            if (s.Billboard)
            {
                // A billboard takes only the magnitude of the scale, so a mirrored object with
                // scale -2 is drawn at twice its size, not at a negative one.
                var scale = s.Transform.LossyScale;
                renderer.DrawSprite(sprite, s.Transform.TransformPoint(s.Offset), s.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)), color, s.Rotation);
            }
            else
            {
                // With row vectors the leftmost matrix applies first: size, then offset, then the
                // object's transform. The offset is therefore in the object's local units and is
                // not multiplied by the sprite's size.
                var local = Matrix4x4.CreateScale(s.Size.X, s.Size.Y, 1) * Matrix4x4.CreateTranslation(s.Offset);
                renderer.DrawOrientedSprite(sprite, local * s.Transform.LocalToWorldMatrix, color);
            }
        }

        var labels = world.Enabled<TextLabel>();
        for (var i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (string.IsNullOrEmpty(l.Text))
                continue;
            if (l.Billboard)
            {
                // A billboard label gets no matrix, so the object's vertical scale goes into its
                // size here; the flat label below passes its plain size because its matrix already
                // carries the scale.
                var size = l.Size * MathF.Abs(l.Transform.LossyScale.Y);
                renderer.DrawLabel(l.Text, l.WorldPosition, size, l.Color.ToRaylib(), l.OutlineColor.ToRaylib());
            }
            else
            {
                renderer.DrawFlatLabel(l.Text, Matrix4x4.CreateTranslation(l.Offset) * l.Transform.LocalToWorldMatrix, l.Size, l.Color.ToRaylib(), l.OutlineColor.ToRaylib());
            }
        }

        var systems = world.Enabled<ParticleSystem>();
        for (var i = 0; i < systems.Count; i++)
            DrawParticles(systems[i]);

        renderer.End();
    }

    private void ApplyLight()
    {
        var light = Light.Main;
        // Without a main light, a default direction and a fixed warm colour take its place, so the
        // scene is still lit.
        renderer.LightDirection = light is not null ? Vector3.Normalize(light.Transform.Forward) : Vector3.Normalize(RenderSettings.DefaultLightDirection);
        var sun = light is not null ? light.Color * light.Intensity : new Bedside.Engine.Color(0.62f, 0.58f, 0.52f);
        renderer.LightColor = new Vector3(sun.R, sun.G, sun.B);
        var sky = RenderSettings.AmbientSkyColor;
        var ground = RenderSettings.AmbientGroundColor;
        renderer.SkyColor = new Vector3(sky.R, sky.G, sky.B);
        renderer.GroundColor = new Vector3(ground.R, ground.G, ground.B);
        var shadow = RenderSettings.ShadowColor;
        // Only a light that exists and has shadows off clears the shadow colour to zero alpha;
        // with no light the pattern does not match and the configured colour is used.
        renderer.ShadowColor = light is { Shadows: false } ? default : shadow.ToRaylib();
        renderer.FloorLevel = RenderSettings.FloorLevel;
    }

    private void DrawParticles(ParticleSystem system)
    {
        var particles = system.Particles;
        if (particles.IsEmpty)
            return;
        var sprite = default(Sprite);
        var tint = Bedside.Engine.Color.White;
        var additive = false;
        if (system.TryGetComponent<ParticleSystemRenderer>(out var r))
        {
            // A disabled renderer component hides the system, whereas a system with no such
            // component is still drawn, with a white tint, normal blending and the default sprite.
            if (!r.IsActiveAndEnabled)
                return;
            sprite = Lookup(r.Sprite);
            tint = r.MaterialColor;
            additive = r.Additive;
        }
        if (!sprite.IsValid)
        {
            if (!defaultParticle.IsValid)
                defaultParticle = Lookup(ParticleSystemRenderer.DefaultSprite);
            sprite = defaultParticle;
        }
        // The matrix moves only the particles' positions, so their sizes need a factor of their
        // own.
        var toWorld = system.SimulationToWorld;
        var sizeScale = system.SimulationSizeScale;
        foreach (ref readonly var p in particles)
        {
            var color = p.Color * tint;
            if (color.A <= 0)
                continue;
            var size = p.Size * sizeScale;
            renderer.DrawSprite(sprite, Vector3.Transform(p.Position, toWorld), new Vector2(size), color.ToRaylib(), p.Rotation, additive);
        }
    }

    // Renderers ask for the same few names frame after frame; the last answer is kept.
    private Sprite Lookup(string name)
    {
        // Comparing references avoids reading the text; an equal string in another object merely
        // costs a fresh lookup. Failed answers are kept too.
        if (ReferenceEquals(name, lastSpriteName))
            return lastSprite;
        sprites.TryGet(name, out var sprite);
        // Get is called for its logging of a missing name and its result is dropped. An empty name
        // means no sprite and is not reported.
        if (!sprite.IsValid && !string.IsNullOrEmpty(name))
            sprites.Get(name);
        lastSpriteName = name;
        lastSprite = sprite;
        return sprite;
    }
}
