/*
 * Gives interface tests a running world with one canvas and short helpers for pointer input. The
 * constructor loads a scene whose callback creates the canvas and passes its transform to the
 * test's build action, then runs one frame so that layout is ready. Press, MoveTo, Release, Tap
 * and Over change the input and then step, so calling them also advances the scene. Dispose ends
 * the world, so tests hold the fixture in a using declaration.
 */
using System.Numerics;
using Bedside.Engine.UI;

namespace Bedside.Engine.Tests.UI;

/// <summary>A world whose scene holds one canvas built by the test; pointer scripting in screen pixels.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(Action<Transform> build, int screenWidth = 1080, int screenHeight = 1920)
    {
        World = new World(new WorldOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        World.Scenes.LoadScene(new SceneDefinition("ui", scene =>
        {
            // Assigned before build runs. The default screen equals the reference size, which
            // gives scale 1; a 540×960 screen gives 0.5.
            Canvas = UIFactory.CreateCanvas("UICanvas", new Vector2(1080f, 1920f), 0.5f, scene);
            build(Canvas.Transform);
        }));
        World.Step(1f / 60f);
    }

    public World World { get; }

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>
    /// Searches below the canvas alone, so scene objects beside it need GameObject.Find. A missing
    /// object and a missing component throw the same exception, which spares tests a null check.
    /// </summary>
    public T Get<T>(string name)
        where T : class
        => Canvas.Transform.FindDeep(name)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}.");

    public void Step(int frames = 1) => World.Run(frames, 1f / 60f);

    public void Press(float x, float y)
    {
        World.Input.PressAt(new Vector2(x, y));
        Step();
    }

    public void MoveTo(float x, float y)
    {
        World.Input.SetPointer(new Vector2(x, y));
        Step();
    }

    public void Release()
    {
        World.Input.Release();
        Step();
    }

    /// <summary>
    /// Press and release take a frame each, so the interface sees the button down before it sees it
    /// up.
    /// </summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>
    /// Leaves the pointer at the given point afterwards.
    /// </summary>
    public bool Over(float x, float y)
    {
        World.Input.SetPointer(new Vector2(x, y));
        Step();
        return EventSystem.Current!.IsPointerOverGameObject();
    }

    /// <summary>
    /// Casts at once, without moving the pointer or running a frame, and keeps the order in which
    /// the hits were returned.
    /// </summary>
    public List<string> HitNames(float x, float y)
    {
        var results = new List<RaycastResult>();
        EventSystem.Current!.RaycastAll(new Vector2(x, y), results);
        return results.ConvertAll(r => r.GameObject.Name);
    }

    public void Dispose() => World.Dispose();

    /// <summary>Anchors and pivot at the parent's lower-left corner: with a full-screen canvas at scale 1, the screen rectangle is (x, y, w, h).</summary>
    public static T Place<T>(T component, float x, float y, float w, float h)
        where T : Component
    {
        var rt = RectTransform.Of(component.GameObject);
        // With both anchors on one point, SizeDelta is the full size and does not depend on the
        // parent.
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return component;
    }
}
