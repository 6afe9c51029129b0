namespace Bedside.Feedback;

/// <summary>
/// Scrolls the main texture of a renderer's shared material by <see cref="moveAmount"/> per
/// second (belts, water). The shared material is put back as it was when this component is
/// destroyed, so the scrolling does not outlive the scene in a material other scenes share.
/// </summary>
public class TextureMover : Behaviour
{
    public Renderer? renderer;

    /// <summary>Texture offset per second.</summary>
    public Vector2 moveAmount = new(0.1f, 0f);

    private Material? moved;
    private Vector2 originalOffset;

    protected override void Update()
    {
        if (!renderer.IsLive())
            return;
        var material = renderer.SharedMaterial;
        if (material is null)
            return;
        if (!ReferenceEquals(material, moved))
        {
            Restore();
            moved = material;
            originalOffset = material.MainTextureOffset;
        }
        material.MainTextureOffset += moveAmount * Time.DeltaTime;
    }

    protected override void OnDestroy() => Restore();

    private void Restore()
    {
        if (moved is not null)
            moved.MainTextureOffset = originalOffset;
        moved = null;
    }
}
