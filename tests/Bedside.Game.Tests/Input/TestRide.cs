namespace Bedside.PlayerInput;

/// <summary>A test mover for the drag joystick: it drives its own transform, in local space, by the latest drag.</summary>
public class TestRide : Behaviour
{
    public float Speed = 3f;

    public InputProvider? inputProvider;

    public Vector3 MovementDirection;

    // The manager outlives scenes, so the subscriptions are remembered and removed at destruction.
    [NonCopied]
    private InputManager? subscribed;

    protected override void Start()
    {
        var manager = inputProvider?.InputManager;
        if (manager is null)
            return;
        manager.OnTouchEvent += OnTouch;
        manager.OnDragEvent += OnDrag;
        subscribed = manager;
    }

    protected override void Update() => Transform.Translate(MovementDirection * Speed * Time.DeltaTime);

    protected override void OnDestroy()
    {
        if (subscribed is null)
            return;
        subscribed.OnTouchEvent -= OnTouch;
        subscribed.OnDragEvent -= OnDrag;
        subscribed = null;
    }

    private void OnTouch(bool pressed) => MovementDirection = Vector3.Zero;

    private void OnDrag(Vector3 direction, float strength) => MovementDirection = direction * strength;
}
