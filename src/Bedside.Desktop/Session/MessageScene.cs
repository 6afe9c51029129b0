using System.Numerics;
using Bedside.Engine;
using Bedside.Engine.UI;

namespace Bedside.Desktop.Session;

/// <summary>A plain screen with a title and a message, shown when the game cannot start (bad content).</summary>
public static class MessageScene
{
    public static SceneDefinition Definition(string title, string message) => new("message", scene =>
    {
        var camera = GameObject.CreateIn(scene, "Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().BackgroundColor = new Bedside.Engine.Color(0.93f, 0.94f, 0.96f);
        var canvas = UIFactory.CreateCanvas("Message", new Vector2(540, 960), 0.5f, scene);
        var panel = UIFactory.CreateImage(canvas.Transform, "Panel", Bedside.Engine.Color.White, null, new Vector2(480, 420));
        panel.CornerRadius = 24;
        var heading = UIFactory.CreateLabel(panel.Transform, "Title", title, 26, TextAnchor.UpperCenter, new Vector2(440, 60));
        heading.FontStyle = FontStyle.Bold;
        heading.RectTransform.AnchoredPosition = new Vector2(0, 160);
        var body = UIFactory.CreateLabel(panel.Transform, "Text", message, 18, TextAnchor.UpperLeft, new Vector2(440, 300));
        body.WordWrap = true;
        body.RichText = false;
        body.RectTransform.AnchoredPosition = new Vector2(0, -30);
    });
}
