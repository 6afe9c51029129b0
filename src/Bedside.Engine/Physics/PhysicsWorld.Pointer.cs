using System.Numerics;

namespace Bedside.Engine.Physics;

// Pointer presses over colliders. Every frame, before the per-frame calls, a new press of mouse
// button 0 and every touch that began are cast from the main camera through the pointer; the
// nearest collider hit (triggers included, the "Ignore Raycast" layer excluded) gets
// IMouseDownHandler calls on the enabled behaviours of its object. The release of that pointer
// sends IMouseUpHandler to the same object wherever it happens, and IMouseUpAsButtonHandler too
// when the release is over the same collider. The interface is never consulted: handlers decide
// whether a press over an interface element counts.
public sealed partial class PhysicsWorld
{
    private const int MousePointer = -1;

    private readonly List<PointerPress> presses = [];

    private readonly record struct PointerPress(int Pointer, Collider Collider);

    /// <summary>The layers pointer presses see: every layer but "Ignore Raycast".</summary>
    public int PointerLayerMask { get; set; } = Physics.DefaultRaycastLayers;

    private void DispatchPointer()
    {
        var input = World.Current?.Input;
        if (input is null)
            return;
        // A backend that reports touches also mirrors the first one into the mouse; the touches
        // are then the presses, so that one finger is not dispatched twice.
        if (input.TouchCount == 0 && input.GetMouseButtonDown(0))
            PointerDown(MousePointer, input.MousePosition);
        if (input.GetMouseButtonUp(0))
            PointerUp(MousePointer, input.MousePosition, canceled: false);
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    PointerDown(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Ended:
                    PointerUp(touch.FingerId, touch.Position, canceled: false);
                    break;
                case TouchPhase.Canceled:
                    PointerUp(touch.FingerId, touch.Position, canceled: true);
                    break;
            }
        }
    }

    private void PointerDown(int pointer, Vector2 screenPoint)
    {
        // A press whose release was never seen is dropped.
        RemovePress(pointer);
        if (!TryPick(screenPoint, out var collider))
            return;
        presses.Add(new PointerPress(pointer, collider));
        Send(Message.MouseDown, collider.GameObject, null);
    }

    private void PointerUp(int pointer, Vector2 screenPoint, bool canceled)
    {
        var index = IndexOfPress(pointer);
        if (index < 0)
            return;
        var collider = presses[index].Collider;
        presses.RemoveAt(index);
        if (collider.IsDestroyed)
            return;
        Send(Message.MouseUp, collider.GameObject, null);
        if (!canceled && collider.IsActiveAndEnabled && TryPick(screenPoint, out var over) && over == collider)
            Send(Message.MouseUpAsButton, collider.GameObject, null);
    }

    private bool TryPick(Vector2 screenPoint, out Collider collider)
    {
        collider = null!;
        var camera = Camera.Main;
        if (camera is null || colliderCount == 0)
            return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        if (!Raycast(ray, out var hit, camera.FarClipPlane, PointerLayerMask, hitTriggers: true))
            return false;
        collider = hit.Collider;
        return true;
    }

    private int IndexOfPress(int pointer)
    {
        for (var i = 0; i < presses.Count; i++)
        {
            if (presses[i].Pointer == pointer)
                return i;
        }
        return -1;
    }

    private void RemovePress(int pointer)
    {
        var index = IndexOfPress(pointer);
        if (index >= 0)
            presses.RemoveAt(index);
    }

    // A collider switched off between press and release still gets its release call (its
    // object's enabled behaviours do); only a destroyed one is forgotten.
    private void ForgetPresses(Collider collider)
    {
        for (var i = presses.Count - 1; i >= 0; i--)
        {
            if (presses[i].Collider == collider && collider.IsDestroyPending)
                presses.RemoveAt(i);
        }
    }
}
