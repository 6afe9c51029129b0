using Bedside.Characters;

namespace Bedside.Patients;

/// <summary>
/// A background figure that walks from one place to another, wearing the next look of its list,
/// and goes back to its pool on arrival. Nothing reacts to it.
/// </summary>
public class Pedestrian : Humanoid
{
    public ScriptableHumanoidGraphicInfoList? graphicList;

    /// <summary>The navigation movement of the same object.</summary>
    public new Movement_NavMesh? Movement { get; private set; }

    [NonCopied]
    private FrameLoop? walk;

    [NonCopied]
    private Vector3 walkStart;

    [NonCopied]
    private Vector3 walkFinish;

    [NonCopied]
    private bool walkStarted;

    [NonCopied]
    private Movement_NavMesh? walking;

    /// <summary>Called on a template: takes a pedestrian from the pool, dresses it and sends it off.</summary>
    public Pedestrian Create(Vector3 startPosition, Vector3 finishPosition)
    {
        var pedestrian = Get<Pedestrian>(true)
            ?? throw new InvalidOperationException($"The pool of '{Name}' handed out something that is not a pedestrian.");
        pedestrian.SetRandomGraphics();
        pedestrian.Walk(startPosition, finishPosition);
        return pedestrian;
    }

    /// <summary>Wears the next look of <see cref="graphicList"/>, taken switched on from that look's pool.</summary>
    public void SetRandomGraphics()
    {
        if (graphicList?.GetRandom() is not { GraphicTemplate: { } template } || GraphicManager is not { } manager)
            return;
        manager.HumanoidGraphic = template.Get<HumanoidGraphic>(false);
    }

    /// <summary>Starts the walk: placed at the start facing the finish, walks there, then switches itself off.</summary>
    public void Walk(Vector3 startPosition, Vector3 finishPosition)
    {
        // The walk is the figure's only routine.
        StopAllRoutines();
        walkStart = startPosition;
        walkFinish = finishPosition;
        walkStarted = false;
        RunRoutine(walk ??= new FrameLoop(WalkStep));
    }

    protected override void Awake()
    {
        base.Awake();
        Movement = GetComponent<Movement_NavMesh>();
    }

    // One walk: placed and sent off at once, then waits for the arrival and switches off. Kept,
    // so that the passers-by walk without making garbage.
    private bool WalkStep()
    {
        if (!walkStarted)
        {
            walkStarted = true;
            walking = Movement;
            if (walking is not null)
            {
                walking.MoveToPosition(walkStart);
                walking.LookAt(new Vector3(walkFinish.X, Transform.Position.Y, walkFinish.Z));
                walking.SetDestination(walkFinish);
            }
        }
        if (walking is not null && walking.IsMoving)
            return true;
        walking = null;
        GameObject.SetActive(false);
        return false;
    }
}
