namespace Bedside.Feedback;

/// <summary>Turns its object, after all per-frame updates, to look the way the main camera looks (billboards, popups).</summary>
public class CameraFacer : Behaviour
{
    private Camera? mainCamera;

    protected override void Start() => mainCamera = Camera.Main;

    protected override void LateUpdate()
    {
        if (!mainCamera.IsLive())
            mainCamera = Camera.Main;
        if (mainCamera.IsLive())
            Transform.Forward = mainCamera.Transform.Forward;
    }
}
