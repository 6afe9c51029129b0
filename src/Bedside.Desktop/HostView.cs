using System.Numerics;
using Bedside.Desktop.Assets;
using Bedside.Desktop.Interface;
using Bedside.Desktop.Rendering;

namespace Bedside.Desktop;

/// <summary>What the host read from the window for one frame.</summary>
public readonly record struct HostFrame(
    float Delta,
    double Time,
    int Width,
    int Height,
    Vector2 Pointer,
    bool PointerDown,
    bool PointerPressed,
    bool PointerReleased)
{
    /// <summary>Interface scale against the 540 × 960 reference layout; the whole reference always fits.</summary>
    public float UiScale => MathF.Min(Width / 540f, Height / 960f);
}

/// <summary>The host's services a view draws and plays with.</summary>
public sealed class HostContext(SceneRenderer scene, UiPainter ui, SpriteRegistry sprites, SoundBank sounds)
{
    public SceneRenderer Scene { get; } = scene;

    public UiPainter Ui { get; } = ui;

    public SpriteRegistry Sprites { get; } = sprites;

    public SoundBank Sounds { get; } = sounds;
}

/// <summary>Something the host runs and draws each frame.</summary>
public interface IHostView : IDisposable
{
    /// <summary>Advances by one frame.</summary>
    void Update(HostContext host, in HostFrame frame);

    /// <summary>The colour behind the scene.</summary>
    Raylib_cs.Color Background { get; }

    /// <summary>The eye for this frame.</summary>
    ViewCamera Camera(in HostFrame frame);

    /// <summary>Submits the scene to the renderer between its Begin and End.</summary>
    void DrawScene(HostContext host, in HostFrame frame);

    /// <summary>Draws the screen-space interface over the scene.</summary>
    void DrawInterface(HostContext host, in HostFrame frame);
}
