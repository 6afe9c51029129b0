namespace Bedside.Core;

/// <summary>
/// The shared routine runner: a host that survives scene changes, on which objects that are not
/// scene components start their waiting routines.
/// </summary>
public sealed class RoutineRunner : Behaviour
{
    private static RoutineRunner? instance;

    /// <summary>The runner, created on first use on a kept object.</summary>
    public static RoutineRunner Instance
    {
        get
        {
            if (instance.IsLive())
                return instance;
            var world = World.Current ?? throw new InvalidOperationException("No world is running.");
            // Made directly among the kept objects, which are always awake, so it runs even before the first scene.
            var go = GameObject.CreateIn(world.Scenes.Persistent, nameof(RoutineRunner));
            instance = go.AddComponent<RoutineRunner>();
            return instance;
        }
    }

    /// <summary>Starts <paramref name="routine"/> on the runner; it outlives the scene that started it.</summary>
    public static Routine Run(IEnumerator routine) => Instance.StartRoutine(routine);

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
