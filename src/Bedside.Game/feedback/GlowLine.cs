using Bedside.Engine.Physics;

namespace Bedside.Feedback;

/// <summary>
/// A glow that sweeps once across an object's mesh renderers: a private copy of the "GlowLine"
/// material is drawn over them while the component is on, and <see cref="Glow"/> moves the
/// glow texture diagonally across the object's screen rectangle over <see cref="Duration"/> seconds.
/// </summary>
public class GlowLine : Behaviour
{
    /// <summary>Name of the glow material in the <see cref="MaterialLibrary"/>.</summary>
    public const string MaterialName = "GlowLine";

    /// <summary>Shader vector holding the screen rectangle to glow in: minimum x, maximum x, minimum y, maximum y (viewport units).</summary>
    public const string ScreenBoundProperty = "_ScreenBound";

    /// <summary>Texture whose offset carries the sweep.</summary>
    public const string GlowTextureProperty = "_GlowTex";

    private static readonly Vector2 SweepStart = new(1f, -1f);
    private static readonly Vector2 SweepEnd = new(-1f, 1f);

    /// <summary>Glow the children's mesh renderers too, not only this object's.</summary>
    public bool IncludeChildren;

    /// <summary>Seconds of one sweep.</summary>
    public float Duration = 1f;

    private readonly List<IMeshRenderer> renderers = [];
    private IMaterial? glowMaterial;
    private bool attached;

    /// <summary>The mesh renderers the glow is drawn over, collected at creation.</summary>
    public IReadOnlyList<IMeshRenderer> Renderers => renderers;

    /// <summary>This component's own copy of the glow material; none when the library has no "GlowLine".</summary>
    public IMaterial? GlowMaterial => glowMaterial;

    /// <summary>Starts one sweep.</summary>
    public void Glow()
    {
        if (renderers.Count == 0 || glowMaterial is null)
        {
            Log.Warning($"GlowLine on '{Name}' has no mesh renderer or glow material to glow.");
            return;
        }
        StartRoutine(Sweep());
    }

    protected override void Awake()
    {
        if (IncludeChildren)
            GameObject.GetComponentsInChildren(false, renderers);
        else
            GameObject.GetComponents(renderers);
        var source = MaterialLibrary.Load(MaterialName);
        if (source is null)
        {
            Log.Error($"GlowLine on '{Name}': no material named \"{MaterialName}\" is loaded.");
            return;
        }
        glowMaterial = source.Copy();
        glowMaterial.SetVector(ScreenBoundProperty, Vector4.Zero);
    }

    protected override void OnEnable()
    {
        if (glowMaterial is null || attached)
            return;
        foreach (var renderer in renderers)
        {
            var materials = renderer.SharedMaterials;
            renderer.SharedMaterials = [.. materials, glowMaterial];
        }
        attached = true;
    }

    protected override void OnDisable()
    {
        if (glowMaterial is null || !attached)
            return;
        foreach (var renderer in renderers)
        {
            if (renderer is EngineObject engineObject && !engineObject.IsLive())
                continue;
            var materials = renderer.SharedMaterials;
            var index = Array.IndexOf(materials, glowMaterial);
            if (index < 0)
                continue;
            var kept = new IMaterial[materials.Length - 1];
            Array.Copy(materials, 0, kept, 0, index);
            Array.Copy(materials, index + 1, kept, index, materials.Length - index - 1);
            renderer.SharedMaterials = kept;
        }
        attached = false;
    }

    protected override void Update()
    {
        // A development shortcut: Space sweeps every glow line in view.
        if (Input.GetKeyDown(Key.Space))
            Glow();
    }

    private IEnumerator Sweep()
    {
        var material = glowMaterial!;
        var bounds = renderers[0].Bounds;
        var time = 0f;
        while (time < Duration)
        {
            time = MathF.Min(time + Time.DeltaTime, Duration);
            var t = MathEx.Clamp01(time / Duration);
            if (Camera.Main is { } camera)
                material.SetVector(ScreenBoundProperty, ScreenRectangle(camera, bounds));
            material.SetTextureOffset(GlowTextureProperty, Vector2.Lerp(SweepStart, SweepEnd, t));
            yield return null;
        }
        material.SetVector(ScreenBoundProperty, Vector4.Zero);
    }

    // The viewport rectangle of the bounds' eight corners: minimum x, maximum x, minimum y, maximum y.
    private static Vector4 ScreenRectangle(Camera camera, Aabb bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        var rect = new Vector4(float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var v = camera.WorldToViewportPoint(corner);
            rect.X = MathF.Min(rect.X, v.X);
            rect.Y = MathF.Max(rect.Y, v.X);
            rect.Z = MathF.Min(rect.Z, v.Y);
            rect.W = MathF.Max(rect.W, v.Y);
        }
        return rect;
    }
}
