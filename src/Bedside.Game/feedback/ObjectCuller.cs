namespace Bedside.Feedback;

/// <summary>
/// Shows its target only while the target is within <see cref="threshold"/> of the main camera.
/// It must sit on another object than its target, or hiding the target would switch it off too.
/// </summary>
public class ObjectCuller : Behaviour
{
    public GameObject? targetObject;

    /// <summary>Distance from the camera up to which the target shows.</summary>
    public float threshold = 30f;

    private Camera? mainCamera;
    private float thresholdSquared;

    /// <summary>The distance; setting it recomputes its square at once.</summary>
    public float Threshold
    {
        get => threshold;
        set
        {
            threshold = value;
            thresholdSquared = value * value;
        }
    }

    protected override void Awake()
    {
        mainCamera = Camera.Main;
        if (targetObject == GameObject)
            Log.Warning($"ObjectCuller on '{Name}' culls its own object: once hidden it can never show it again.");
    }

    protected override void Start() => thresholdSquared = threshold * threshold;

    protected override void Update()
    {
        if (!targetObject.IsLive())
            return;
        // At scene load the camera may not be switched on yet when this wakes; look again until there is one.
        if (!mainCamera.IsLive())
            mainCamera = Camera.Main;
        if (!mainCamera.IsLive())
            return;
        var distanceSquared = Vector3.DistanceSquared(targetObject.Transform.Position, mainCamera.Transform.Position);
        targetObject.SetActive(distanceSquared <= thresholdSquared);
    }
}
