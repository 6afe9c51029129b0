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
        // The panel grows with the message (a list of content faults can be long), up to most of the screen.
        var lines = message.Split('\n').Sum(line => 1 + (line.Length / 46));
        var height = Math.Clamp(140 + (lines * 24), 420, 880);
        var panel = UIFactory.CreateImage(canvas.Transform, "Panel", Bedside.Engine.Color.White, null, new Vector2(500, height));
        panel.CornerRadius = 24;
        var heading = UIFactory.CreateLabel(panel.Transform, "Title", title, 26, TextAnchor.UpperCenter, new Vector2(460, 60));
        heading.FontStyle = FontStyle.Bold;
        heading.RectTransform.AnchoredPosition = new Vector2(0, (height / 2f) - 50);
        var body = UIFactory.CreateLabel(panel.Transform, "Text", message, 18, TextAnchor.UpperLeft, new Vector2(460, height - 120));
        body.WordWrap = true;
        body.RichText = false;
        // A long list shrinks to fit rather than spill over the panel.
        body.BestFit = true;
        body.MinSize = 10;
        body.MaxSize = 18;
        body.RectTransform.AnchoredPosition = new Vector2(0, -40);
    });
}
