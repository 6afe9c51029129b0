namespace Bedside.Core;

/// <summary>Helpers on transforms.</summary>
public static class TransformExtensions
{
    /// <summary>Sets the local scale so that the world (lossy) scale becomes <paramref name="scale"/>.</summary>
    public static void SetScale(this Transform transform, Vector3 scale)
    {
        transform.LocalScale = Vector3.One;
        var lossy = transform.LossyScale;
        transform.LocalScale = new Vector3(scale.X / lossy.X, scale.Y / lossy.Y, scale.Z / lossy.Z);
    }
}

/// <summary>Random picks from sequences, drawn from the engine's seeded generator.</summary>
public static class EnumerableExtension
{
    /// <summary>
    /// The elements in a uniform random order. Not an extension method, because the framework's own
    /// <c>Enumerable.Shuffle</c> would make calls ambiguous; that one is not seeded, so call this one by name.
    /// </summary>
    public static IEnumerable<T> Shuffle<T>(IEnumerable<T> source) => source.OrderBy(static _ => Rng.Range(0, int.MaxValue));

    /// <summary>The first <paramref name="count"/> elements of a shuffle.</summary>
    public static IEnumerable<T> PickRandom<T>(this IEnumerable<T> source, int count) => Shuffle(source).Take(count);

    /// <summary>One element at random; the source must not be empty.</summary>
    public static T PickRandom<T>(this IEnumerable<T> source) => source.PickRandom(1).Single();
}

/// <summary>Conversions between the world and an interface canvas.</summary>
public static class CoordinateChanger
{
    /// <summary>
    /// A world point in <paramref name="canvas"/>'s local space, as a share of the canvas's
    /// rectangle: x / width + 0.5, y / height + 0.5, z unchanged. A canvas with no area gives the
    /// centre on that axis rather than an infinity.
    /// </summary>
    public static Vector3 ToViewportPosition(Canvas canvas, Vector3 worldPosition)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var size = canvas.RectTransform.Rect.Size;
        var local = canvas.Transform.InverseTransformPoint(worldPosition);
        return new Vector3(Share(local.X, size.X), Share(local.Y, size.Y), local.Z);
    }

    private static float Share(float value, float length) => length > 0f ? value / length + 0.5f : 0.5f;
}
