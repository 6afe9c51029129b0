/*
 * Gives the physics tests short ways to build scenes and a component that records the messages it
 * receives. Load runs a build callback as a scene, Add places objects with a collider in it, and
 * AddProbe attaches a Probe that writes to the caller's list.
 */
using System.Numerics;
using Bedside.Engine.Physics;

namespace Bedside.Engine.Tests.Physics;

/// <summary>Writes every trigger and pointer message it gets into a shared journal as "label.Message(other)".</summary>
public sealed class Probe : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, IMouseDownHandler, IMouseUpHandler, IMouseUpAsButtonHandler
{
    [NonCopied]
    public List<string> Journal = [];

    public string Label = "";

    public void OnTriggerEnter(Collider other) => Journal.Add($"{Label}.Enter({other.Name})");

    public void OnTriggerStay(Collider other) => Journal.Add($"{Label}.Stay({other.Name})");

    public void OnTriggerExit(Collider other) => Journal.Add($"{Label}.Exit({other.Name})");

    public void OnMouseDown() => Journal.Add($"{Label}.Down");

    public void OnMouseUp() => Journal.Add($"{Label}.Up");

    public void OnMouseUpAsButton() => Journal.Add($"{Label}.Click");
}

internal static class PhysicsTestScene
{
    public static T Add<T>(this Scene scene, string name, Vector3 position, Action<T>? setup = null)
        where T : Collider, new()
    {
        var go = GameObject.CreateIn(scene, name);
        // The object is placed before its collider exists, while the setup callback changes a
        // collider that is already attached.
        go.Transform.Position = position;
        var collider = go.AddComponent<T>();
        setup?.Invoke(collider);
        return collider;
    }

    public static Probe AddProbe(this GameObject go, List<string> journal, string? label = null)
    {
        var probe = go.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Label = label ?? go.Name;
        return probe;
    }

    /// <summary>A world whose frames are exactly one fixed step of 0.02 s each.</summary>
    public static World StepWorld() => new(new WorldOptions { FixedDeltaTime = 0.02f });

    /// <summary>
    /// The callback has run by the time this returns, so callers can use the objects it assigned
    /// straight away.
    /// </summary>
    public static void Load(this World world, Action<Scene> build)
        => world.Scenes.LoadScene(new SceneDefinition("physics", build));
}
