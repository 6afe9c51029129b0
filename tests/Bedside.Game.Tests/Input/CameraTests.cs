/*
 * Checks how the camera rig follows the top of a stack of targets, how a timed focus ends, which
 * manager is the shared instance, and how the tilt is set. The constructor loads a scene with the
 * rig at the origin and two targets; tests push targets or set a focus, step the world in frames
 * of 0.1 s and compare positions.
 */
using Bedside.PlayerInput;

namespace Bedside.Game.Tests.PlayerInput;

public sealed class CameraTests : IDisposable
{
    private readonly ProcessState state = new();

    private const float Frame = 0.1f;
    private readonly World world = new();
    private CameraManager manager = null!;
    private Transform first = null!;
    private Transform second = null!;

    public CameraTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("camera", scene =>
        {
            manager = GameObject.CreateIn(scene, "Camera Rig").AddComponent<CameraManager>();
            first = GameObject.CreateIn(scene, "first").Transform;
            first.Position = new Vector3(10f, 0f, 0f);
            second = GameObject.CreateIn(scene, "second").Transform;
            second.Position = new Vector3(0f, 0f, -20f);
        }));
        world.Step(Frame);
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    /// <summary>
    /// The share is clamped to 0..1 and applied per frame, not per second: from 0 towards 10, a
    /// speed of 0.5 reaches 5 in one frame although the frame lasts 0.1 s. NaN counts as 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 10f)]
    [InlineData(1f, 10f)]
    [InlineData(0.5f, 5f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void TheRigCoversTheClampedShareOfTheRemainingDistanceEachFrame(float speed, float expectedX)
    {
        manager.chaseLerpSpeed = speed;
        manager.targetList.Push(first);

        world.Step(Frame);

        Assert.Equal(expectedX, manager.Transform.Position.X, 4);
    }

    [Fact]
    public void AFocusOnAnEmptyStackStaysAndASecondFocusFallsBackToTheFirstTarget()
    {
        manager.chaseLerpSpeed = 0.5f;
        manager.FocusSet(first, 1f);
        // 15 frames are 1.5 s, past the focus time of 1 s, yet the target stays because it is the
        // only one.
        world.Run(15, Frame);
        Assert.Equal([first], manager.targetList);
        Assert.Equal(10f, manager.Transform.Position.X, 2);

        manager.FocusSet(second, 1f);
        // After 5 frames (0.5 s) the second focus still holds; 6 more make 1.1 s and it is popped.
        world.Run(5, Frame);
        Assert.Same(second, manager.targetList.Peek());
        world.Run(6, Frame);
        Assert.Equal([first], manager.targetList);
        world.Run(15, Frame);
        Assert.Equal(new Vector3(10f, 0f, 0f), manager.Transform.Position, new Vector3Within(0.01f));
    }

    [Fact]
    public void RemovingTheFocusPopsDownToTheBottomTargetOnly()
    {
        // The second target is pushed twice, and one removal has to take off both copies.
        manager.targetList.Push(first);
        manager.targetList.Push(second);
        manager.targetList.Push(second);
        manager.FocusTargetRemove();
        Assert.Equal([first], manager.targetList);
        manager.FocusTargetRemove();
        Assert.Equal([first], manager.targetList);
    }

    [Fact]
    public void TheFirstManagerStaysTheInstanceUntilItIsDestroyed()
    {
        var later = GameObject.CreateIn(world.Scenes.ActiveScene!, "later").AddComponent<CameraManager>();
        Assert.Same(manager, CameraManager.instance);
        EngineObject.Destroy(manager.GameObject);
        world.Step(Frame);
        // The later manager is alive but does not take over as the instance.
        Assert.Null(CameraManager.instance);
        Assert.False(later.IsDestroyed);
    }

    [Fact]
    public void TheAngleSetterWritesOnlyTheXAngle()
    {
        var setter = manager.GameObject.AddComponent<CameraAngleSetter>();
        manager.Transform.LocalRotation = MathEx.Euler(10f, 30f, 0f);

        setter.Angle = 55f;

        Assert.Equal(55f, setter.Angle, 3);
        Assert.Equal(30f, manager.Transform.LocalEulerAngles.Y, 3);
    }
}

internal sealed class Vector3Within(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Equality within a tolerance is not transitive, so only a constant hash keeps vectors that
    /// count as equal from getting different codes.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
