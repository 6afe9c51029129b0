namespace Bedside.Hospitals;

/// <summary>
/// Where things stand around a bed, chair or treatment spot and around a station section, in the
/// place's own frame (x to its right, z along its facing): the points characters walk to and the
/// boxes its furniture fills. The scene builder places its points here and the layout check keeps
/// them clear, so both read the same numbers.
/// </summary>
public static class PlaceGeometry
{
    /// <summary>How far in front of a station's worktop (its −z) its nurses stand.</summary>
    public const float StationNurseDistance = 0.95f;

    /// <summary>Depth of a station's worktop (and of the crates of one for sale).</summary>
    public const float StationDepth = 0.7f;

    /// <summary>The four points of a place: where the patient walks to, where it lies (sits, stands), where the nurse treats and where she injects.</summary>
    public readonly record struct Points(Vector3 Bedside, Vector3 Sleep, Vector3 Nurse, Vector3 Injection);

    /// <summary>A box of furniture on the floor: its middle and its size along the place's x and z.</summary>
    public readonly record struct Box(Vector2 Center, Vector2 Size);

    // A bed lies along its z with the pillow at +z: the patient gets in from its right (its left
    // when mirrored), the nurse treats from the foot and injects from the other side. A chair faces
    // its z with a drip pole at its side; a spot is a plate under an arch with a console beside it.
    public static Points PointsOf(BedKind kind, bool mirrored)
    {
        var side = mirrored ? -1f : 1f;
        return kind switch
        {
            BedKind.chair => new(new(0f, 0f, 0.78f), new(0f, 0f, 0.02f), new(side * 1.0f, 0f, 0.3f), new(-side * 0.95f, 0f, 0.3f)),
            BedKind.spot => new(new(0f, 0f, 0.95f), Vector3.Zero, new(side * 1.2f, 0f, 0.35f), new(side * 1.2f, 0f, 0.35f)),
            _ => new(new(side * 0.85f, 0f, 0.1f), new(0f, 0f, 0.05f), new(0f, 0f, -1.45f), new(-side * 0.85f, 0f, 0.3f)),
        };
    }

    /// <summary>The furniture of a place that nobody may stand in (a spot's plate is walked onto, so only its arch and console count).</summary>
    public static IReadOnlyList<Box> FootprintOf(BedKind kind, bool mirrored)
    {
        var side = mirrored ? -1f : 1f;
        return kind switch
        {
            BedKind.chair => [new(new(side * 0.08f, -0.055f), new(1.14f, 0.81f))],
            BedKind.spot => [new(new(0f, -0.1f), new(1.44f, 0.22f)), new(new(side * 1.2f, -0.15f), new(0.46f, 0.4f))],
            // The frame; the head- and footboards stand out a few centimetres, above the feet.
            _ => [new(Vector2.Zero, new(1.0f, 2.14f))],
        };
    }
}
