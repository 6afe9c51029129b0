using System.Numerics;

namespace Bedside.Engine.UI;

/// <summary>
/// Pointer handling for the interface of a world. Each frame, before the per-frame calls, it casts
/// the mouse (primary button) and every touch against all canvases and sends presses, releases,
/// clicks, enter/exit and drags to the top-most handler up the hierarchy from the hit graphic:
/// a press goes to the first object with an <see cref="IPointerDownHandler"/> (or, without one, an
/// <see cref="IPointerClickHandler"/>); the release goes to that same object; a click follows when
/// the release lands where the click handler is the pressed object. A drag that starts on another
/// object than the pressed one cancels the press (its release is sent at once and no click follows).
/// </summary>
public sealed class EventSystem : EngineSystem
{
    /// <summary>Pointer id of the mouse.</summary>
    public const int MousePointerId = -1;

    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly List<RaycastResult> hits = [];
    private World? world;

    /// <summary>The event system of the current world (created on first use).</summary>
    public static EventSystem? Current => World.Current?.GetSystem<EventSystem>();

    public override int Order => -900;

    /// <summary>Turn off to stop dispatching pointer events (raycasts still answer).</summary>
    public bool SendPointerEvents { get; set; } = true;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float PixelDragThreshold { get; set; } = 10f;

    /// <summary>True when the mouse pointer is over a raycast target of the interface.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(MousePointerId);

    /// <summary>
    /// True when the pointer (<see cref="MousePointerId"/> or a finger id) is over a raycast target:
    /// an active graphic that is a raycast target, contains the point and is not under a canvas
    /// group that blocks no raycasts (alpha does not matter). False for a finger that is not down.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (!TryGetPointerPosition(pointerId, out var position))
            return false;
        return UI.RaycastAny(position);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the raycast targets under a screen point, front-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        UI.Raycast(screenPoint, results);
    }

    /// <summary>The state of a pointer that has been seen, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.GetValueOrDefault(pointerId);

    public override void BeforeUpdate()
    {
        world ??= World.Current;
        if (world is null || !SendPointerEvents)
            return;
        var input = world.Input;
        var frame = world.Clock.FrameCount;

        var mouse = Pointer(MousePointerId);
        Move(mouse, input.MousePosition);
        Hover(mouse, mouse.PointerCurrentRaycast.GameObject);
        if (input.GetMouseButtonDown(0))
            Press(mouse);
        if (mouse.IsPressed)
            Drag(mouse);
        if (input.GetMouseButtonUp(0))
            Release(mouse, false);

        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var data = Pointer(touch.FingerId);
            data.LastSeenFrame = frame;
            Move(data, touch.Position);
            var over = data.PointerCurrentRaycast.GameObject;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Hover(data, over);
                    Press(data);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Hover(data, over);
                    if (data.IsPressed)
                        Drag(data);
                    break;
                default:
                    if (data.IsPressed)
                        Drag(data);
                    Release(data, touch.Phase == TouchPhase.Canceled);
                    Hover(data, null);
                    break;
            }
        }

        // A finger the backend stopped reporting without an end is cancelled.
        foreach (var (id, data) in pointers)
        {
            if (id != MousePointerId && data.LastSeenFrame != frame && (data.IsPressed || data.PointerEnter is not null))
            {
                Release(data, true);
                Hover(data, null);
            }
        }
    }

    private UISystem UI => (world ?? World.Current)?.GetSystem<UISystem>() ?? throw new InvalidOperationException("No world is running.");

    private bool TryGetPointerPosition(int pointerId, out Vector2 position)
    {
        var input = (world ?? World.Current)?.Input;
        position = default;
        if (input is null)
            return false;
        if (pointerId == MousePointerId)
        {
            position = input.MousePosition;
            return true;
        }
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.FingerId == pointerId)
            {
                position = touch.Position;
                return true;
            }
        }
        return false;
    }

    private PointerEventData Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(id);
            pointers[id] = data;
        }
        return data;
    }

    private void Move(PointerEventData data, Vector2 position)
    {
        data.Delta = position - data.Position;
        data.Position = position;
        hits.Clear();
        UI.Raycast(position, hits);
        data.PointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
    }

    private void Press(PointerEventData data)
    {
        // A finger that begins again without its end having been reported cancels the old press.
        if (data.IsPressed)
            Release(data, true);
        var over = data.PointerCurrentRaycast.GameObject;
        data.IsPressed = true;
        data.Button = 0;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.Delta = Vector2.Zero;
        var down = FindHandler(over, Handler.Down);
        if (down is not null)
            Send(down, Handler.Down, data);
        data.PointerPress = down ?? FindHandler(over, Handler.Click);
        data.PointerDrag = FindHandler(over, Handler.Drag);
        if (data.PointerDrag is not null)
            Send(data.PointerDrag, Handler.InitializePotentialDrag, data);
    }

    private void Drag(PointerEventData data)
    {
        var target = data.PointerDrag;
        if (target is null || !target.IsLive() || data.Delta == Vector2.Zero)
            return;
        if (!data.Dragging)
        {
            var travelled = Vector2.Distance(data.Position, data.PressPosition);
            if (data.UseDragThreshold && travelled < PixelDragThreshold)
                return;
            Send(target, Handler.BeginDrag, data);
            data.Dragging = true;
            if (data.PointerPress is not null && data.PointerPress != target)
            {
                // The drag takes the press over: the pressed object hears its release now, and no click follows.
                Send(data.PointerPress, Handler.Up, data);
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }
        Send(target, Handler.Drag, data);
    }

    private void Release(PointerEventData data, bool cancelled)
    {
        if (!data.IsPressed)
            return;
        data.IsPressed = false;
        var press = data.PointerPress;
        if (press is not null)
            Send(press, Handler.Up, data);
        if (!cancelled && press is not null && data.EligibleForClick && FindHandler(data.PointerCurrentRaycast.GameObject, Handler.Click) == press)
            Send(press, Handler.Click, data);
        if (data.Dragging && data.PointerDrag is not null)
            Send(data.PointerDrag, Handler.EndDrag, data);
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    // Exit for the objects the pointer left, enter for those it reached, below their common parent.
    private void Hover(PointerEventData data, GameObject? over)
    {
        var old = data.PointerEnter;
        if (old == over)
            return;
        var common = CommonAncestor(old, over);
        data.PointerEnter = over;
        for (var t = old?.Transform; t is not null && t != common; t = t.Parent)
            Send(t.GameObject, Handler.Exit, data);
        for (var t = over?.Transform; t is not null && t != common; t = t.Parent)
            Send(t.GameObject, Handler.Enter, data);
    }

    private static Transform? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
        {
            for (var tb = b.Transform; tb is not null; tb = tb.Parent)
            {
                if (ta == tb)
                    return ta;
            }
        }
        return null;
    }

    private static GameObject? FindHandler(GameObject? start, Handler kind)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (Handles(t.GameObject, kind))
                return t.GameObject;
        }
        return null;
    }

    private static bool Handles(GameObject go, Handler kind)
    {
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsActiveAndEnabled: true } b && Implements(b, kind))
                return true;
        }
        return false;
    }

    private static bool Implements(Behaviour b, Handler kind) => kind switch
    {
        Handler.Down => b is IPointerDownHandler,
        Handler.Up => b is IPointerUpHandler,
        Handler.Click => b is IPointerClickHandler,
        Handler.Enter => b is IPointerEnterHandler,
        Handler.Exit => b is IPointerExitHandler,
        Handler.InitializePotentialDrag => b is IInitializePotentialDragHandler,
        Handler.BeginDrag => b is IBeginDragHandler,
        Handler.Drag => b is IDragHandler,
        Handler.EndDrag => b is IEndDragHandler,
        _ => false,
    };

    // Calls every live handler of the kind on one object, in component order.
    private void Send(GameObject go, Handler kind, PointerEventData data)
    {
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b || !Implements(b, kind))
                continue;
            try
            {
                switch (kind)
                {
                    case Handler.Down:
                        ((IPointerDownHandler)b).OnPointerDown(data);
                        break;
                    case Handler.Up:
                        ((IPointerUpHandler)b).OnPointerUp(data);
                        break;
                    case Handler.Click:
                        ((IPointerClickHandler)b).OnPointerClick(data);
                        break;
                    case Handler.Enter:
                        ((IPointerEnterHandler)b).OnPointerEnter(data);
                        break;
                    case Handler.Exit:
                        ((IPointerExitHandler)b).OnPointerExit(data);
                        break;
                    case Handler.InitializePotentialDrag:
                        ((IInitializePotentialDragHandler)b).OnInitializePotentialDrag(data);
                        break;
                    case Handler.BeginDrag:
                        ((IBeginDragHandler)b).OnBeginDrag(data);
                        break;
                    case Handler.Drag:
                        ((IDragHandler)b).OnDrag(data);
                        break;
                    case Handler.EndDrag:
                        ((IEndDragHandler)b).OnEndDrag(data);
                        break;
                }
            }
            catch (Exception ex) when (world is { Options.Exceptions: ExceptionPolicy.Log })
            {
                Log.Error($"{b.GetType().Name} on {go.Name}: {ex}");
            }
        }
    }

    private enum Handler
    {
        Down,
        Up,
        Click,
        Enter,
        Exit,
        InitializePotentialDrag,
        BeginDrag,
        Drag,
        EndDrag,
    }
}
