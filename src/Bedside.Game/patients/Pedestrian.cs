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
        manager.HumanoidGraphic = template.Get<HumanoidGraphic>(true);
    }

    /// <summary>Starts the walk: placed at the start facing the finish, walks there, then switches itself off.</summary>
    public void Walk(Vector3 startPosition, Vector3 finishPosition) => RunRoutine(WalkRoutine(startPosition, finishPosition));

    protected override void Awake()
    {
        base.Awake();
        Movement = GetComponent<Movement_NavMesh>();
    }

    private IEnumerator WalkRoutine(Vector3 start, Vector3 finish)
    {
        var movement = Movement;
        if (movement is not null)
        {
            movement.MoveToPosition(start);
            movement.LookAt(new Vector3(finish.X, Transform.Position.Y, finish.Z));
            movement.SetDestination(finish);
            while (movement.IsMoving)
                yield return null;
        }
        GameObject.SetActive(false);
    }
}
