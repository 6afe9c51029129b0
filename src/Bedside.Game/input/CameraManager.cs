namespace Bedside.PlayerInput;

/// <summary>
/// The camera rig's follow behaviour: after all per-frame updates the rig moves a fixed share of
/// the way towards the top of <see cref="targetList"/> (or stays put when it is empty). A focus
/// pushes a target for a while; when its time is up every target above the bottom one is dropped.
/// </summary>
public class CameraManager : Behaviour
{
    /// <summary>The camera (designer value; the manager's own operations do not read it).</summary>
    public Camera? cam;

    /// <summary>Share of the remaining distance covered per frame, clamped to 0..1.</summary>
    public float chaseLerpSpeed = 0.1f;

    /// <summary>The targets followed, top first. Copies start with an empty stack of their own.</summary>
    [NonCopied]
    public Stack<Transform> targetList = new();

    [NonCopied]
    private Transform? cameraRig;

#pragma warning disable IDE1006 // The designer-facing name is lower case.
    /// <summary>The first manager created, while it exists; later ones do not replace it.</summary>
    public static CameraManager? instance { get; private set; }
#pragma warning restore IDE1006

    protected override void Awake()
    {
        cameraRig = Transform;
        if (!instance.IsLive())
            instance = this;
    }

    protected override void LateUpdate() => ChaseTarget();

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Moves the rig towards the current target by clamp(<see cref="chaseLerpSpeed"/>, 0, 1) of the remaining distance; rotation is left alone.</summary>
    public void ChaseTarget()
    {
        var rig = cameraRig ??= Transform;
        var target = targetList.Count > 0 ? targetList.Peek() : rig;
        if (target == rig)
            return;
        // NaN would poison the rig's position for good; it counts as standing still.
        var share = float.IsNaN(chaseLerpSpeed) ? 0f : Math.Clamp(chaseLerpSpeed, 0f, 1f);
        rig.Position = Vector3.Lerp(rig.Position, target.Position, share);
    }

    /// <summary>Follows <paramref name="targetTransform"/> and, after <paramref name="duration"/> seconds of game time, drops every target above the bottom one.</summary>
    public void FocusSet(Transform targetTransform, float duration)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        targetList.Push(targetTransform);
        RunRoutine(RemoveAfter(duration));
    }

    /// <summary>With two or more targets, pops until exactly one remains; the bottom-most target is never removed this way.</summary>
    public void FocusTargetRemove()
    {
        while (targetList.Count > 1)
            targetList.Pop();
    }

    private IEnumerator RemoveAfter(float duration)
    {
        yield return new WaitForSeconds(duration);
        FocusTargetRemove();
    }
}
