namespace Bedside.Characters;

/// <summary>
/// Holds a character's current model under <see cref="humanoidGraphicHolder"/>, swaps it (the old
/// model goes back to its pool) and turns the holder.
/// </summary>
public class HumanoidGraphicManager : HumanoidComponent
{
    /// <summary>Largest turn of the holder per second of game time in <see cref="GradualSetGraphicForward"/>.</summary>
    public const float GraphicTurnSpeed = 360f;

    /// <summary>The model the character starts with.</summary>
    public HumanoidGraphic? humanoidGraphic;

    /// <summary>Parent of the model, and what <see cref="SetGraphicForward"/> turns.</summary>
    public Transform? humanoidGraphicHolder;

    /// <summary>Raised with the outgoing model (none on the first change) before a change of model.</summary>
    public event Action<HumanoidGraphic?>? Unset;

    /// <summary>Raised with the incoming model after a change of model.</summary>
    public event Action<HumanoidGraphic>? Set;

    /// <summary>
    /// The current model. Writing one switches the old model off (back to its pool), switches the
    /// new one on and seats it under the holder at zero position, identity rotation and unit scale.
    /// </summary>
    public HumanoidGraphic? HumanoidGraphic
    {
        get => humanoidGraphic;
        set
        {
            var old = humanoidGraphic;
            Unset?.Invoke(old);
            // Writing the same model again must not hand it back to its pool while it is worn.
            if (old.IsLive() && !ReferenceEquals(old, value))
                old.GameObject.SetActive(false);
            humanoidGraphic = value;
            if (value is null)
                return;
            // Placed under the holder first and switched on there: a model taken switched off from its
            // pool wakes once, in its place, instead of waking at the pool and being moved awake.
            var t = value.Transform;
            t.SetParent(Holder, false);
            t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            t.LocalScale = Vector3.One;
            value.GameObject.SetActive(true);
            Set?.Invoke(value);
        }
    }

    private Transform Holder => humanoidGraphicHolder ?? Transform;

    /// <summary>Turns the holder at once so that it faces <paramref name="forward"/>.</summary>
    public void SetGraphicForward(Vector3 forward) => Holder.Forward = forward;

    /// <summary>
    /// Turns the holder towards the direction <paramref name="forward"/> gives, asked anew each frame,
    /// at up to <see cref="GraphicTurnSpeed"/> degrees per second of game time; within 5° it snaps and
    /// stops. Any earlier turn on this manager is stopped first.
    /// </summary>
    public void GradualSetGraphicForward(Func<Vector3> forward)
    {
        StopAllRoutines();
        RunRoutine(TurnGraphic(forward));
    }

    private IEnumerator TurnGraphic(Func<Vector3> forward)
    {
        var holder = Holder;
        while (true)
        {
            var f = forward();
            if (f.LengthSquared() < 1e-12f)
                yield break;
            if (MathEx.Angle(holder.Forward, f) > 5f)
            {
                holder.Rotation = Movement.StepTowards(holder.Rotation, MathEx.LookRotation(f, Vector3.UnitY), GraphicTurnSpeed * Time.DeltaTime);
                yield return null;
                continue;
            }
            holder.Forward = f;
            yield break;
        }
    }
}
