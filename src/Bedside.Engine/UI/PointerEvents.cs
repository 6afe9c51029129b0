using System.Numerics;

namespace Bedside.Engine.UI;

/// <summary>
/// One graphic under a screen point. Results are listed front-most first; <see cref="Depth"/> is
/// the graphic's place in the draw order (higher is drawn later, over lower ones).
/// </summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, int SortingOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject is not null;
}

/// <summary>
/// The state of one pointer (the mouse, id −1, or a finger by its id), handed to every pointer
/// handler. One object per pointer lives as long as the event system, so handlers must not keep it.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>−1 for the mouse, the finger id for touches.</summary>
    public int PointerId { get; }

    /// <summary>The button (0 the primary; touches are 0).</summary>
    public int Button { get; internal set; }

    /// <summary>Screen position in pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The top-most hit under the pointer this frame (invalid when over nothing).</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The object under the pointer (the hit graphic's object).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down handler, or its click handler when it has none).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drag events for this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A click follows the release when it lands on the pressed object and the press was not taken over by a drag.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Potential-drag handlers clear this to receive drag events from the first movement on.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>True while the button or finger is down.</summary>
    public bool IsPressed { get; internal set; }

    internal int LastSeenFrame;
}

/// <summary>The pointer went down over this object or a child.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The pointer that went down over this object was released (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>The pointer went down and up over this object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>The pointer moved onto this object or a child.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>The pointer left this object and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>A press landed where this object could be dragged; the handler may turn off the drag threshold.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The pressed pointer moved (after the drag threshold, unless the handler turned it off).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
