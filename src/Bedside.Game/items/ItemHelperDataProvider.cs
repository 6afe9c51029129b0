namespace Bedside.Items;

/// <summary>The settings of an item's flight into a holder: its path, its arc, its length and its scale over the flight.</summary>
public abstract class ItemHelperDataProvider : DataAsset
{
    /// <summary>Share of the way from start to slot, as a curve of the flight's progress (may overshoot).</summary>
    public abstract AnimationCurve MoveCurve { get; }

    /// <summary>Length of the flight in seconds of game time.</summary>
    public abstract float MoveDuration { get; }

    /// <summary>Height above the straight path, as a curve of progress, times <see cref="HeightMultiplier"/>.</summary>
    public abstract AnimationCurve HeightCurve { get; }

    /// <summary>World units of height for a height curve value of 1.</summary>
    public abstract float HeightMultiplier { get; }

    /// <summary>Scale factor per axis at progress <paramref name="t"/>.</summary>
    public abstract Vector3 Scale(float t);
}

/// <summary>Flight settings as designer values.</summary>
public class ItemHelperData : ItemHelperDataProvider
{
    public AnimationCurve moveCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public float moveDuration = 0.5f;

    public AnimationCurve heightCurve = AnimationCurve.Constant(0f, 1f, 0f);

    public float heightMultiplier = 1f;

    public ScaleData scaleData = new();

    public override AnimationCurve MoveCurve => moveCurve;

    public override float MoveDuration => moveDuration;

    public override AnimationCurve HeightCurve => heightCurve;

    public override float HeightMultiplier => heightMultiplier;

    public override Vector3 Scale(float t) => scaleData.Scale(t);
}

/// <summary>
/// Flight settings that take another asset's values and replace some of them: each setting with
/// its flag set comes from here, the rest from <see cref="data"/>.
/// </summary>
public class ItemHelperDataOverrider : ItemHelperDataProvider
{
    public ItemHelperData? data;

    public bool overrideMoveCurve;
    public AnimationCurve moveCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public bool overrideMoveDuration;
    public float moveDuration = 0.5f;

    public bool overrideHeightCurve;
    public AnimationCurve heightCurve = AnimationCurve.Constant(0f, 1f, 0f);

    public bool overrideHeightMultiplier;
    public float heightMultiplier = 1f;

    public bool overrideScaleData;
    public ScaleData scaleData = new();

    /// <summary>Whether there is an asset to take the values that are not overridden from.</summary>
    public bool HasData => data is not null;

    // Without a base asset the overrider's own values stand in, rather than failing mid-flight.
    public override AnimationCurve MoveCurve => overrideMoveCurve || data is null ? moveCurve : data.MoveCurve;

    public override float MoveDuration => overrideMoveDuration || data is null ? moveDuration : data.MoveDuration;

    public override AnimationCurve HeightCurve => overrideHeightCurve || data is null ? heightCurve : data.HeightCurve;

    public override float HeightMultiplier => overrideHeightMultiplier || data is null ? heightMultiplier : data.HeightMultiplier;

    public override Vector3 Scale(float t) => overrideScaleData || data is null ? scaleData.Scale(t) : data.Scale(t);
}
