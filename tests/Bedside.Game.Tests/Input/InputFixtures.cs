using Bedside.Engine.UI;
using Bedside.PlayerInput;

namespace Bedside.Game.Tests.PlayerInput;

/// <summary>A tap handler that writes its label into a shared journal, ignoring taps on the interface as every game handler does.</summary>
public sealed class JournalTapHandler : Behaviour, TapListener.IMouseAction
{
    [NonCopied]
    public List<string> Journal = [];

    public string Label = "";

    public void TapHandler()
    {
        if (EventSystemExtension.IsPointerOverUIObject())
        {
            Journal.Add(Label + " ignored");
            return;
        }
        Journal.Add(Label);
    }
}

internal static class InputScenes
{
    /// <summary>The default 540 × 960 screen's centre looks straight down the camera's forward.</summary>
    public static readonly Vector2 ScreenCentre = new(270f, 480f);

    /// <summary>A main camera at (0, 0, -10) looking along +z.</summary>
    public static Camera AddCamera(Scene scene)
    {
        var go = GameObject.CreateIn(scene, "Main Camera");
        go.Tag = "MainCamera";
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        return go.AddComponent<Camera>();
    }

    /// <summary>A canvas of one canvas unit per pixel, so that children placed with <see cref="Place"/> sit at screen pixels.</summary>
    public static Canvas AddPixelCanvas(Scene scene)
    {
        var canvas = UIFactory.CreateCanvas("UICanvas", null, 0.5f, scene);
        canvas.GetComponent<CanvasScaler>()!.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        return canvas;
    }

    /// <summary>Places an element's rectangle at screen pixels (x, y) with size (w, h) on a pixel canvas.</summary>
    public static RectTransform Place(RectTransform rect, float x, float y, float w, float h)
    {
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, h);
        return rect;
    }

    public static void Tap(this World world, Vector2 point)
    {
        world.Input.PressAt(point);
        world.Input.Release();
        world.Step(1f / 60f);
    }
}
