/*
 * Checks that a camera's projections agree with each other, in perspective and orthographic mode.
 * Each point goes to the screen and back, through the single and the batch call, and its depth is
 * compared with the distance along the camera's forward. Where the point is in front, a ray
 * through its screen position must also pass through it.
 */
using System.Numerics;

namespace Bedside.Engine.Tests.Core;

public sealed class CameraTests : IDisposable
{
    private readonly World world = TestWorld.With(_ => { });

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(false, 0f, 0f, 5f)]
    [InlineData(false, 2f, -1f, 8f)]
    [InlineData(false, 1f, 5f, -10f)]
    [InlineData(true, 0f, 0f, 5f)]
    [InlineData(true, 2f, -1f, 8f)]
    [InlineData(true, 1f, 5f, -10f)]
    public void ScreenPointsRoundTripAndRaysPassThroughWhatIsInFront(bool orthographic, float x, float y, float z)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        var point = new Vector3(x, y, z);
        // A projection before the camera moves and zooms must not outlive the move.
        _ = camera.WorldToScreenPoint(point);
        camera.Transform.Position = new Vector3(1, 5, -3);
        camera.Transform.Rotation = MathEx.Euler(30, 20, 0);
        camera.FieldOfView = 50f;

        var screen = camera.WorldToScreenPoint(point);
        // The same span is source and destination, so the batch call must also work in place.
        Span<Vector3> many = [point, point];
        camera.WorldToScreenPoints(many, many);
        Assert.Equal(screen, many[1]);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} -> {screen} -> {back}");
        // z is the distance along the camera's forward: negative behind it.
        Assert.Equal(Vector3.Dot(point - camera.Transform.Position, camera.Transform.Forward), screen.Z, 1e-3f);
        if (screen.Z > 0)
        {
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // A cosine above 0.99999 allows about a quarter of a degree. A point behind the camera
            // would lie against the ray, hence the check on z.
            Assert.True(Vector3.Dot(Vector3.Normalize(point - ray.Origin), ray.Direction) > 0.99999f);
        }
    }
}
