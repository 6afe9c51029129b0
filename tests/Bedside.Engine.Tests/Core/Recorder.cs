namespace Bedside.Engine.Tests.Core;

/// <summary>Writes every lifecycle call it gets into a shared journal as "name.Call".</summary>
public class Recorder : Behaviour
{
    // A data asset, so copies of a template keep writing into the same journal.
    public Journal Journal = new();
    public string Label = "";
    public Action<Recorder>? OnUpdateDo;

    private void Write(string call) => Journal.Lines.Add($"{Label}.{call}");

    protected override void Awake() => Write("Awake");

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start() => Write("Start");

    protected override void Update()
    {
        Write("Update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void LateUpdate() => Write("LateUpdate");

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");
}

public sealed class Journal : DataAsset
{
    public List<string> Lines = [];
}

internal static class TestWorld
{
    /// <summary>A fresh world whose active scene is built by <paramref name="build"/>.</summary>
    public static World With(Action<Scene> build)
    {
        var world = new World();
        world.Scenes.LoadScene(new SceneDefinition("test", build));
        return world;
    }

    public static Recorder AddRecorder(this GameObject go, List<string> journal, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.Journal = new Journal { Lines = journal };
        r.Label = label;
        return r;
    }
}
