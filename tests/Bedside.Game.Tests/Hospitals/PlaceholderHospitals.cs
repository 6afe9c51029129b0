using Bedside.Core;
using Bedside.Hospitals;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>
/// Hospital scenes for start-up tests that need no ward: the game state, the event registry and a
/// camera, so that the boot scene and the hospital index can be tested on their own.
/// </summary>
internal sealed class PlaceholderHospitals
{
    // Event assets outlive scenes, so every placeholder shares one set.
    private readonly GameStartEvent gameStartEvent = new() { name = "GameStartEvent" };
    private readonly ScriptableEvent gameStart = new() { name = "GameStart" };
    private readonly ScriptableEvent gameWon = new() { name = "GameWon" };
    private readonly ScriptableEvent gameOver = new() { name = "GameOver" };
    private readonly ScriptableEvent gamePaused = new() { name = "GamePaused" };

    /// <summary>Three hospitals with placeholder scenes, titles and prices.</summary>
    public static List<HospitalData> Hospitals() =>
    [
        new() { name = "Hospital_Clinic", scene = "Clinic", title = "Small Clinic", price = 0 },
        new() { name = "Hospital_General", scene = "GeneralHospital", title = "General Hospital", price = 25_000 },
        new() { name = "Hospital_MedicalCentre", scene = "MedicalCentre", title = "Medical Centre", price = 250_000 },
    ];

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
        GameObject.CreateIn(scene, hospital.Title);
    }
}
