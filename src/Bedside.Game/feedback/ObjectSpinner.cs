namespace Bedside.Feedback;

/// <summary>Spins its object every frame by a rate in degrees per second about x, y and z, in its own or in world space.</summary>
public class ObjectSpinner : Behaviour
{
    /// <summary>The axes the spin is about.</summary>
    public enum Space
    {
        Self = 0,
        World = 1,
    }

    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 rotation = new(0f, 90f, 0f);

    /// <summary>Spin on real time, so the object turns on while the game is paused.</summary>
    public bool useUnscaledTime;

    public Space space = Space.Self;

    protected override void Update()
    {
        var dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Transform.Rotate(rotation * dt, space == Space.World);
    }
}
