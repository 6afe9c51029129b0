using Bedside.Core;
using Bedside.Engine.UI;
using Bedside.Platform;
using Bedside.Tutorial;
using TutorialRunner = Bedside.Tutorial.Tutorial;

namespace Bedside.Game.Tests.Tutorial;

/// <summary>Writes what designer-bound responses say into one list, in order.</summary>
public sealed class Journal : Behaviour
{
    [NonCopied]
    public List<string> Lines = [];

    public void Note(string line) => Lines.Add(line);
}

/// <summary>
/// A scene with a main camera at (0, 0, −10) looking along +z (so the world origin is the centre
/// of the default 540 × 960 screen), the tutorial overlay, a world target at the origin and a
/// journal. The preference store and the analytics recorder outlive <see cref="Restart"/>, as a
/// player's saved game does. Frames are stepped at 1/60 s.
/// </summary>
public abstract class TutorialFixture : IDisposable
{
    public const float Delta = 1f / 60f;

    public static readonly Vector2 ScreenCentre = new(270f, 480f);

    protected TutorialFixture()
    {
        Prefs.Store = Store;
        AnalyticsSdk.Instance = Sdk;
        World = new World();
    }

    protected MemoryPreferenceStore Store { get; } = new();

    protected MemoryAnalyticsSdk Sdk { get; } = new();

    protected World World { get; private set; }

    protected Scene Scene { get; private set; } = null!;

    protected TutorialProvider Provider { get; private set; } = null!;

    protected Transform Target { get; private set; } = null!;

    protected Journal Journal { get; private set; } = null!;

    public void Dispose()
    {
        World.Dispose();
        AnalyticsSdk.Instance = null!;
        GC.SuppressFinalize(this);
    }

    /// <summary>Loads the scene; <paramref name="build"/> adds tutorials while it is built. Nothing has had a frame yet.</summary>
    protected void Load(Action<Scene>? build = null)
    {
        World.Scenes.LoadScene(new SceneDefinition("tutorial-test", scene =>
        {
            Scene = scene;
            var camera = GameObject.CreateIn(scene, "Main Camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            camera.AddComponent<Camera>();
            Target = GameObject.CreateIn(scene, "Target").Transform;
            Journal = GameObject.CreateIn(scene, "Journal").AddComponent<Journal>();
            Provider = TutorialOverlay.Create(scene);
            build?.Invoke(scene);
        }));
    }

    /// <summary>Quits and starts again with the same saved game.</summary>
    protected void Restart()
    {
        World.Dispose();
        Prefs.Store = Store;
        World = new World();
    }

    protected void Run(float seconds) => World.Run((int)MathF.Round(seconds / Delta), Delta);

    protected void RunUntil(Func<bool> condition, float maxSeconds = 10f)
        => Assert.True(World.RunUntil(condition, (int)(maxSeconds / Delta), Delta), "The condition did not come true in time.");

    /// <summary>A tutorial object with its steps as children.</summary>
    protected static TutorialRunner AddTutorial(Scene scene, string key, TutorialProvider provider, params TutorialStep[] steps)
    {
        var tutorial = GameObject.CreateIn(scene, "Tutorial " + key).AddComponent<TutorialRunner>();
        tutorial.key = key;
        tutorial.tutorialProvider = provider;
        foreach (var step in steps)
        {
            step.Transform.SetParent(tutorial.Transform, false);
            tutorial.tutorialSteps.Add(step);
        }
        return tutorial;
    }

    /// <summary>A blocking, tinted step with a message, finished by <paramref name="finish"/>, whose responses write into the journal.</summary>
    protected TutorialStep_General AddStep(Scene scene, string name, ScriptableEvent? finish, float delay = 0f)
    {
        var step = GameObject.CreateIn(scene, name).AddComponent<TutorialStep_General>();
        step.blockInput = true;
        step.backgroundTint = 1f;
        step.showMessage = true;
        step.message = name;
        step.delay = delay;
        step.finishEvent = finish;
        step.onRun.Bind(Journal, nameof(Journal.Note), name + " run");
        step.onFinish.Bind(Journal, nameof(Journal.Note), name + " finish");
        step.onSkip.Bind(Journal, nameof(Journal.Note), name + " skip");
        return step;
    }

    /// <summary>Highlights <paramref name="target"/> (a scene object unless <paramref name="isCanvas"/>) on the step.</summary>
    protected static TutorialVisibleArea.Properties AddArea(TutorialStep step, Transform target, bool clickable = true, bool isCanvas = false)
    {
        var properties = step.GameObject.AddComponent<TutorialVisibleAreaPropertiesHolder>().properties;
        properties.target = target;
        properties.clickable = clickable;
        properties.isCanvas = isCanvas;
        properties.showCircle = true;
        properties.showHand = true;
        return properties;
    }

    protected bool OverInterface(Vector2 point)
    {
        var results = new List<RaycastResult>();
        EventSystem.Current!.RaycastAll(point, results);
        return results.Count > 0;
    }
}
