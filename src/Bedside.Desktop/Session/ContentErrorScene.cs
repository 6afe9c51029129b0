using System.Numerics;
using Bedside.Engine;
using Bedside.Engine.UI;

namespace Bedside.Desktop.Session;

/// <summary>
/// What the window shows when the designer data cannot be loaded: the one message that names the
/// file, the place in it and the fault, instead of a crash or a stack trace.
/// </summary>
internal static class ContentErrorScene
{
    public const string Name = "content-error";

    public static SceneDefinition For(string message) => new(Name, scene => Build(scene, message));

    private static void Build(Scene scene, string message)
    {
        var camera = GameObject.CreateIn(scene, "Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().BackgroundColor = new Bedside.Engine.Color(0.96f, 0.93f, 0.9f);

        var canvas = UIFactory.CreateCanvas("Content error", scene: scene);
        var panel = UIFactory.CreateImage(canvas.Transform, "Panel", Bedside.Engine.Color.White, null, new Vector2(960f, 640f));
        panel.CornerRadius = 36f;

        var title = UIFactory.CreateLabel(panel.Transform, "Title", "The game data could not be loaded", 52f, TextAnchor.UpperCenter, new Vector2(880f, 140f));
        title.Color = new Bedside.Engine.Color(0.75f, 0.25f, 0.25f);
        title.RectTransform.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        title.RectTransform.Pivot = new Vector2(0.5f, 1f);
        title.RectTransform.AnchoredPosition = new Vector2(0f, -50f);

        var body = UIFactory.CreateLabel(panel.Transform, "Message", message, 36f, TextAnchor.UpperLeft, new Vector2(860f, 400f));
        body.Color = new Bedside.Engine.Color(0.2f, 0.22f, 0.3f);
        body.WordWrap = true;
        body.RichText = false;
        body.RectTransform.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        body.RectTransform.Pivot = new Vector2(0.5f, 1f);
        body.RectTransform.AnchoredPosition = new Vector2(0f, -210f);
    }
}
