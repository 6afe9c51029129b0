using Bedside.Characters;
using Bedside.Core;
using static Bedside.Characters.ModelParts;

namespace Bedside.Patients;

/// <summary>
/// The no-bed sign that pops up over a reception spot when a tap finds no free bed: a red disc
/// with a white bar that bobs for a moment and switches itself off, back to its pool.
/// </summary>
public class NoBedIndicator : PooledBehaviour
{
    /// <summary>Seconds the sign stays up.</summary>
    public float lifetime = 1f;

    [NonCopied]
    private float shownAt = -1f;

    [NonCopied]
    private Vector3 basePosition;

    /// <summary>A pooled sign template.</summary>
    public static NoBedIndicator CreateTemplate()
    {
        var go = GameObject.CreateTemplate("No Bed");
        var indicator = go.AddComponent<NoBedIndicator>();
        indicator.initialPoolSize = 2;
        Part(go.Transform, "Disc", PartShape.Cylinder, Vector3.Zero, new Vector3(0.7f, 0.08f, 0.7f), Rgb(239, 91, 100), new Vector3(90f, 0f, 0f));
        Part(go.Transform, "Bar", PartShape.Box, new Vector3(0f, 0f, -0.05f), new Vector3(0.45f, 0.12f, 0.05f), Color.White);
        return indicator;
    }

    protected override void OnEnable() => shownAt = -1f;

    protected override void Update()
    {
        // The taker places the sign after taking it: the first frame fixes where it bobs from.
        if (shownAt < 0f)
        {
            shownAt = Time.GameTime;
            basePosition = Transform.Position;
        }
        var age = Time.GameTime - shownAt;
        Transform.Position = basePosition + new Vector3(0f, 0.15f * MathF.Sin(age * 12f), 0f);
        if (age >= lifetime)
            GameObject.SetActive(false);
    }
}
