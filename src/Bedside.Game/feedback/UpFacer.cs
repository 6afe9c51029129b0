namespace Bedside.Feedback;

/// <summary>Keeps its object's up axis, after all per-frame updates, on the up axis of <see cref="space"/>, or on world up when none is set.</summary>
public class UpFacer : Behaviour
{
    public Transform? space;

    protected override void LateUpdate() => Transform.Up = space is not null && space.GameObject.IsLive() ? space.Up : Vector3.UnitY;
}
