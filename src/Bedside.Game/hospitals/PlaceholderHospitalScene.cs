using Bedside.Core;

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

        GameObject.CreateIn(scene, hospital.Title.Length > 0 ? hospital.Title : hospital.Scene);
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
