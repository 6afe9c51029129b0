using Bedside.Core;
using Bedside.Engine.Rendering;
using Bedside.Engine.UI;

namespace Bedside.Hospitals;

/// <summary>
/// Stands in for a hospital scene until the layouts are built: the game state, the event registry
/// and a camera over an empty ward, so that start-up and moving on can run end to end.
/// </summary>
public sealed class PlaceholderHospitalScene
{
    // Event assets outlive scenes, so every placeholder shares one set.
    private readonly GameStartEvent gameStartEvent = new() { name = "GameStartEvent" };
    private readonly ScriptableEvent gameStart = new() { name = "GameStart" };
    private readonly ScriptableEvent gameWon = new() { name = "GameWon" };
    private readonly ScriptableEvent gameOver = new() { name = "GameOver" };
    private readonly ScriptableEvent gamePaused = new() { name = "GamePaused" };

    public void Build(Scene scene, HospitalData hospital)
    {
        var events = GameObject.CreateIn(scene, "GameEventsManager").AddComponent<GameEventsManager>();
        events.gameStartEvent = gameStartEvent;

        var game = GameObject.CreateIn(scene, "GameManager").AddComponent<GameManager>();
        game.gameStartEvent = gameStart;
        game.gameWonEvent = gameWon;
        game.gameOverEvent = gameOver;
        game.gamePausedEvent = gamePaused;

        var camera = GameObject.CreateIn(scene, "Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 12f, -9f), MathEx.Euler(50f, 0f, 0f));
        camera.AddComponent<Camera>();

        var title = hospital.Title.Length > 0 ? hospital.Title : hospital.Scene;
        var ward = GameObject.CreateIn(scene, title);
        AddBox(ward.Transform, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(10f, 0.1f, 12f), new Color(0.86f, 0.95f, 0.93f));
        AddBox(ward.Transform, "Back wall", new Vector3(0f, 1f, 6f), new Vector3(10f, 2f, 0.3f), new Color(0.98f, 0.9f, 0.86f));
        AddBox(ward.Transform, "Left wall", new Vector3(-5f, 1f, 0f), new Vector3(0.3f, 2f, 12f), new Color(0.95f, 0.86f, 0.84f));
        AddBox(ward.Transform, "Right wall", new Vector3(5f, 1f, 0f), new Vector3(0.3f, 2f, 12f), new Color(0.95f, 0.86f, 0.84f));

        var canvas = UIFactory.CreateCanvas("Placeholder Canvas", scene: scene);
        var label = UIFactory.CreateLabel(canvas.Transform, "Title", title, 72f);
        label.Color = new Color(0.2f, 0.25f, 0.35f);
        label.RectTransform.SetAnchors(new Vector2(0.5f, 0.85f), new Vector2(0.5f, 0.85f));
        label.RectTransform.SizeDelta = new Vector2(900f, 140f);

        var controls = canvas.GameObject.AddComponent<PlaceholderHospitalControls>();
        var next = UIFactory.CreateButton(canvas.Transform, "Next hospital", "Next hospital", new Vector2(520f, 140f), new Color(0.45f, 0.8f, 0.55f));
        next.GetComponentInChildren<Label>()!.Color = Color.White;
        var rect = next.GetComponent<RectTransform>()!;
        rect.SetAnchors(new Vector2(0.5f, 0.12f), new Vector2(0.5f, 0.12f));
        next.OnClick.Bind(controls, nameof(PlaceholderHospitalControls.MoveToNext));
    }

    private static void AddBox(Transform parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var go = GameObject.CreateIn(parent.GameObject.Scene!, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Box;
        renderer.Size = size;
        renderer.Color = color;
    }
}

/// <summary>The placeholder's one control: buys nothing, just moves the saved index on and loads the next hospital.</summary>
public sealed class PlaceholderHospitalControls : Behaviour
{
    public void MoveToNext()
    {
        var manager = HospitalIndexManager.Instance;
        if (!manager.IsLive() || !manager.CanMoveToNext())
            return;
        manager.TryMoveToNext();
        manager.LoadCurrentIndex();
    }
}

/// <summary>A small code-built hospital list for start-up until the designer data is loaded from content.</summary>
public static class PlaceholderContent
{
    /// <summary>Three hospitals with placeholder scenes, titles and prices.</summary>
    public static List<HospitalData> Hospitals() =>
    [
        new() { name = "Hospital_Clinic", scene = "Clinic", title = "Small Clinic", price = 0 },
        new() { name = "Hospital_General", scene = "GeneralHospital", title = "General Hospital", price = 25_000 },
        new() { name = "Hospital_MedicalCentre", scene = "MedicalCentre", title = "Medical Centre", price = 250_000 },
    ];
}
