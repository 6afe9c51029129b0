namespace Bedside.Feedback;

/// <summary>
/// A band of light that sweeps across an object's mesh renderers. While the component is on, each
/// renderer draws with a private copy of its material; <see cref="Glow"/> moves the band
/// diagonally across the object's screen rectangle over <see cref="Duration"/> seconds, and a
/// part brightens by the glow material's colour as the band passes its centre. Switched off, the
/// renderers get their shared materials back. With <see cref="repeatEvery"/> it sweeps by itself.
/// </summary>
public class GlowLine : Behaviour
{
    /// <summary>Name of the glow material in the <see cref="MaterialLibrary"/>; without one the band is a soft white.</summary>
    public const string MaterialName = "GlowLine";

    /// <summary>Half the band's width, in shares of the sweep.</summary>
    public const float BandHalfWidth = 0.2f;

    private static readonly Color DefaultGlow = new(1.7f, 1.7f, 1.55f);

    /// <summary>Glow the children's mesh renderers too, not only this object's.</summary>
    public bool IncludeChildren;

    /// <summary>Seconds of one sweep.</summary>
    public float Duration = 1f;

    /// <summary>Seconds from the start of one sweep to the start of the next one by itself; zero sweeps only when asked.</summary>
    public float repeatEvery;

    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Material?> shared = [];
    private readonly List<Material> lit = [];
    private Color glow = DefaultGlow;
    private bool attached;
    private float nextSweep;

    // The sweep under way: its loop, kept, and the time it has run (below zero until it begins).
    [NonCopied]
    private FrameLoop? sweep;

    [NonCopied]
    private float sweepTime;

    /// <summary>The mesh renderers the glow is drawn over, collected at creation.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>How bright the band is at its middle: it multiplies the colour of the part under it.</summary>
    public Color GlowColor => glow;

    /// <summary>Whether a sweep is running.</summary>
    public bool IsSweeping { get; private set; }

    /// <summary>Starts one sweep.</summary>
    public void Glow()
    {
        if (renderers.Count == 0)
        {
            Log.Warning($"GlowLine on '{Name}' has no mesh renderer to glow.");
            return;
        }
        StopAllRoutines();
        sweepTime = -1f;
        RunRoutine(sweep ??= new FrameLoop(SweepStep));
    }

    protected override void Awake()
    {
        if (IncludeChildren)
            GameObject.GetComponentsInChildren(false, renderers);
        else
            GameObject.GetComponents(renderers);
        if (MaterialLibrary.Load(MaterialName) is { } material)
            glow = material.FinalColor;
    }

    protected override void OnEnable()
    {
        if (attached)
            return;
        shared.Clear();
        lit.Clear();
        foreach (var renderer in renderers)
        {
            var own = renderer.SharedMaterial;
            shared.Add(own);
            var copy = own is null ? new Material { name = MaterialName } : new Material(own);
            lit.Add(copy);
            var materials = renderer.SharedMaterials;
            if (materials.Length == 0)
                renderer.SharedMaterial = copy;
            else
            {
                materials[0] = copy;
                renderer.SharedMaterials = materials;
            }
        }
        attached = true;
        nextSweep = Time.GameTime + repeatEvery;
    }

    protected override void OnDisable()
    {
        if (!attached)
            return;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsLive())
                continue;
            var materials = renderer.SharedMaterials;
            if (materials.Length == 0 || !ReferenceEquals(materials[0], lit[i]))
                continue;
            if (shared[i] is { } own)
            {
                materials[0] = own;
                renderer.SharedMaterials = materials;
            }
            else
            {
                renderer.SharedMaterials = materials[1..];
            }
        }
        attached = false;
        IsSweeping = false;
    }

    protected override void Update()
    {
        // A development shortcut: Space sweeps every glow line in view.
        if (Input.GetKeyDown(Key.Space) || (repeatEvery > 0f && Time.GameTime >= nextSweep))
        {
            nextSweep = Time.GameTime + repeatEvery;
            Glow();
        }
    }

    private bool SweepStep()
    {
        if (sweepTime < 0f)
        {
            IsSweeping = true;
            sweepTime = 0f;
        }
        if (sweepTime < Duration)
        {
            sweepTime = MathF.Min(sweepTime + Time.DeltaTime, Duration);
            Light(Camera.Main, -BandHalfWidth + (1f + 2f * BandHalfWidth) * MathEx.Clamp01(sweepTime / Duration));
            return true;
        }
        Light(null, 0f);
        IsSweeping = false;
        return false;
    }

    // Lights every part by its distance from the band at <paramref name="band"/> (0 at the
    // rectangle's bottom-right corner, 1 at its top-left); no camera puts every part back.
    private void Light(Camera? camera, float band)
    {
        var rect = camera is null ? default : ScreenRectangle(camera);
        for (var i = 0; i < lit.Count; i++)
        {
            var baseTint = shared[i]?.Tint ?? Color.White;
            var strength = 0f;
            if (camera is not null)
            {
                var at = camera.WorldToViewportPoint(renderers[i].Bounds.Center);
                var u = rect.Y > rect.X ? (at.X - rect.X) / (rect.Y - rect.X) : 0.5f;
                var v = rect.W > rect.Z ? (at.Y - rect.Z) / (rect.W - rect.Z) : 0.5f;
                var place = ((1f - u) + v) / 2f;
                strength = MathF.Max(0f, 1f - MathF.Abs(place - band) / BandHalfWidth);
            }
            lit[i].Tint = Color.Lerp(baseTint, baseTint * glow.WithAlpha(1f), strength);
        }
    }

    // The viewport rectangle of every renderer's box: minimum x, maximum x, minimum y, maximum y.
    private Vector4 ScreenRectangle(Camera camera)
    {
        var rect = new Vector4(float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var renderer in renderers)
        {
            if (!renderer.IsLive())
                continue;
            renderer.Bounds.GetCorners(corners);
            camera.WorldToViewportPoints(corners, corners);
            foreach (var v in corners)
            {
                rect.X = MathF.Min(rect.X, v.X);
                rect.Y = MathF.Max(rect.Y, v.X);
                rect.Z = MathF.Min(rect.Z, v.Y);
                rect.W = MathF.Max(rect.W, v.Y);
            }
        }
        return rect;
    }
}
