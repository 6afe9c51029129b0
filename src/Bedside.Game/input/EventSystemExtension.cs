namespace Bedside.PlayerInput;

/// <summary>Asks the interface whether the pointer is over it, so that scene handlers can ignore taps that belong to a button or panel.</summary>
public static class EventSystemExtension
{
    /// <summary>
    /// True when any raycast target of the screen-space interface lies under the current pointer
    /// position (the mouse position, which the host also sets from the first touch).
    /// </summary>
    public static bool IsPointerOverUIObject()
    {
        var world = World.Current;
        return world is not null && world.GetSystem<EventSystem>().IsPointerOverGameObject();
    }
}
