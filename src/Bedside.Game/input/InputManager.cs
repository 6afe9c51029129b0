namespace Bedside.PlayerInput;

/// <summary>
/// A drag joystick: a press that is not on the interface sets the centre; while the button is
/// held, the offset from the centre (capped at the maximum radius) becomes a direction on the
/// ground (screen up is world forward) and a strength, raised every frame once the drag has
/// gone past the minimum radius.
/// </summary>
public class InputManager : Behaviour
{
    /// <summary>Minimum drag radius as a share of the shorter screen side.</summary>
    public float _dragMin = 0.02f;

    /// <summary>Maximum drag radius as a share of the shorter screen side.</summary>
    public float _dragMax = 0.12f;

    /// <summary>The centre trails the finger, at most the maximum radius behind.</summary>
    public bool _freeMove;

    /// <summary>Strength grows with the drag distance instead of being 1.</summary>
    public bool _distanceSensitive;

    /// <summary>Speed of the centre's follow, per second.</summary>
    public float _handleFollowSpeed = 5f;

    private float _maxDragRadius;
    private float _minDragRadius;
    private Vector3 _worldDirection;
    private bool _isTouching;

    /// <summary>Raised with true at a press that starts a drag, and with false at its release.</summary>
    public event Action<bool>? OnTouchEvent;

    /// <summary>Raised every frame of a drag with the ground direction and the strength (0..1).</summary>
    public event Action<Vector3, float>? OnDragEvent;

    /// <summary>The joystick's centre, in screen pixels.</summary>
    public Vector2 CenterPos { get; private set; }

    /// <summary>The finger's position, in screen pixels.</summary>
    public Vector2 HandlePos { get; private set; }

    public bool IsDragging { get; private set; }

    protected override void Awake()
    {
        var side = (float)Math.Min(Screen.Width, Screen.Height);
        _maxDragRadius = _dragMax * side;
        _minDragRadius = _dragMin * side;
    }

    protected override void Update()
    {
        var mouse = Input.MousePosition;
        if (Input.GetMouseButtonDown(0) && !IsOverInterface())
        {
            _isTouching = true;
            OnTouchEvent?.Invoke(true);
            CenterPos = mouse;
            HandlePos = mouse;
        }
        if (!_isTouching)
            return;
        if (!Input.GetMouseButton(0))
        {
            IsDragging = false;
            _isTouching = false;
            OnTouchEvent?.Invoke(false);
            return;
        }

        HandlePos = mouse;
        var offset = mouse - CenterPos;
        var dist = offset.Length();
        var r = MathF.Min(dist, _maxDragRadius);
        var dir = dist > 0.00001f ? offset / dist : Vector2.Zero;
        if (!IsDragging && r >= _minDragRadius)
            IsDragging = true;
        if (!IsDragging)
            return;
        if (_freeMove)
        {
            var k = Math.Clamp(_handleFollowSpeed * Time.DeltaTime, 0f, 1f);
            CenterPos = Vector2.Lerp(CenterPos, mouse - dir * r, k);
        }
        var screenOffset = dir * r;
        if (screenOffset.X != 0f || screenOffset.Y != 0f)
            _worldDirection = Vector3.Normalize(new Vector3(screenOffset.X, 0f, screenOffset.Y));
        var strength = _distanceSensitive && _maxDragRadius > 0f ? r / _maxDragRadius : 1f;
        OnDragEvent?.Invoke(_worldDirection, strength);
    }

    private static bool IsOverInterface()
    {
        var events = EventSystem.Current;
        return events is not null && (events.IsPointerOverGameObject() || events.IsPointerOverGameObject(0));
    }
}
