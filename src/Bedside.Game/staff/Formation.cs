namespace Bedside.Staff;

/// <summary>Turns a slot number into a position: the nurse spawner uses one for the nurses' idle spots.</summary>
public abstract class Formation : Behaviour
{
    /// <summary>Slot <paramref name="index"/> in the formation's own space.</summary>
    public abstract Vector3 GetLocalPosition(int index);

    /// <summary>Slot <paramref name="index"/> in the world: the formation's transform applied to <see cref="GetLocalPosition"/>.</summary>
    public Vector3 GetWorldPosition(int index) => Transform.TransformPoint(GetLocalPosition(index));
}
