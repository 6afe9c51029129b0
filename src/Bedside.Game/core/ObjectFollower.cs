namespace Bedside.Core;

/// <summary>
/// A pooled object that follows a target with critically damped smoothing, after all per-frame
/// updates and on real time, so that it keeps following while the game is paused.
/// </summary>
public class ObjectFollower : PooledBehaviour
{
    /// <summary>Whether an offset or rotation is taken as it is or along the target's own axes.</summary>
    public enum Space
    {
        World,
        Self,
    }

    /// <summary>Where to sit relative to the target.</summary>
    [Serializable]
    public class Properties
    {
        public Space positionSpace;
        public Space rotationSpace;
        public Vector3 positionOffset;

        /// <summary>Euler degrees.</summary>
        public Vector3 rotation;
    }

    public Transform? target;

    public Properties properties = new();

    public float smoothTime = 0.1f;

    public Vector3 positionVelocity;

    /// <summary>Rate at which the remaining angle to the goal changes, in degrees per second.</summary>
    public float rotationVelocity;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    /// <summary>Called on the template: takes an instance, switched on, and sets its target.</summary>
    public ObjectFollower? Create(Transform target)
    {
        var follower = Get<ObjectFollower>(true);
        if (follower is not null)
            follower.target = target;
        return follower;
    }

    protected override void LateUpdate()
    {
        if (target is null || !target.GameObject.IsLive())
            return;
        var p = properties;
        var offset = p.positionSpace == Space.World
            ? p.positionOffset
            : target.Right * p.positionOffset.X + target.Up * p.positionOffset.Y + target.Forward * p.positionOffset.Z;
        var turn = MathEx.Euler(p.rotation);
        var goal = p.rotationSpace == Space.World ? turn : target.Rotation * turn;
        var dt = Time.UnscaledDeltaTime;
        var t = Transform;
        t.Position = MathEx.SmoothDamp(t.Position, target.Position + offset, ref positionVelocity, smoothTime, dt);
        t.Rotation = MathEx.SmoothDamp(t.Rotation, goal, ref rotationVelocity, smoothTime, dt);
    }
}
