/*
 * Checks how rigid bodies move: kinematic ones by their velocities or by move requests, dynamic
 * ones by falling, landing and being pushed. The world comes from PhysicsTestScene.StepWorld, so a
 * frame of 0.02 s is one fixed step and step counts convert directly to time. Bodies are created
 * inside the scene callback and kept in locals for the checks that follow.
 */
using System.Numerics;
using Bedside.Engine.Physics;

namespace Bedside.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly World world = PhysicsTestScene.StepWorld();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(1f, 1f, 90f)]
    [InlineData(0f, 0f, 0f)]
    public void KinematicBodiesFollowTheirVelocitiesOnlyWhileGameTimeRuns(float timeScale, float expectedX, float expectedTurn)
    {
        Rigidbody body = null!;
        world.Load(scene =>
        {
            body = GameObject.CreateIn(scene, "cart").AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Velocity = new Vector3(1, 0, 0);
            body.AngularVelocity = new Vector3(0, MathF.PI / 2, 0);
        });
        Time.TimeScale = timeScale;
        // Fifty steps make 1 s, so 1 unit per second gives x = 1 and a quarter turn per second
        // gives 90 degrees.
        world.Run(50, 0.02f);
        Assert.Equal(expectedX, body.Position.X, 3);
        Assert.Equal(0f, body.Position.Y, 5);
        Assert.Equal(expectedTurn, AngleBetween(Quaternion.Identity, body.Rotation), 2);
        if (expectedTurn > 0)
            Assert.True(Vector3.Distance(Vector3.UnitX, body.Transform.Forward) < 1e-3f, "a positive turn about y brings forward to +x");
    }

    [Fact]
    public void ADynamicBodyFallsAndComesToRestOnTheGroundBelowIt()
    {
        Rigidbody crate = null!, beside = null!;
        world.Load(scene =>
        {
            // The floor's top is at y = 0 and it reaches 5 units out from the centre, so a crate
            // of height 1 rests at 0.5 and the sphere at x = 8 misses it.
            scene.Add<BoxCollider>("floor", new Vector3(0, -0.5f, 0), c => c.Size = new Vector3(10, 1, 10));
            // A trigger over the floor is not ground.
            scene.Add<BoxCollider>("mist", new Vector3(0, 2, 0), c => c.IsTrigger = true);
            crate = scene.Add<BoxCollider>("crate", new Vector3(0, 5, 0)).GameObject.AddComponent<Rigidbody>();
            beside = scene.Add<SphereCollider>("beside", new Vector3(8, 5, 0)).GameObject.AddComponent<Rigidbody>();
        });
        Assert.True(world.RunUntil(() => crate.IsGrounded, 200, 0.02f));
        // Extra steps show that the crate stays at rest, and let the sphere drop well below the
        // floor.
        world.Run(10, 0.02f);
        Assert.Equal(0.5f, crate.Position.Y, 5);
        Assert.Equal(Vector3.Zero, crate.Velocity);
        Assert.True(beside.Position.Y < -1f, "a body beside the floor keeps falling");

        // Pushed off the edge, it falls again.
        crate.AddForce(new Vector3(10, 0, 0), ForceMode.VelocityChange);
        world.Run(60, 0.02f);
        Assert.False(crate.IsGrounded);
        Assert.True(crate.Position.Y < 0f);
    }

    [Fact]
    public void MovePositionAndRotationArriveAtTheNextFixedStep()
    {
        Rigidbody body = null!;
        world.Load(scene =>
        {
            body = GameObject.CreateIn(scene, "lift").AddComponent<Rigidbody>();
            body.IsKinematic = true;
        });
        var turn = MathEx.Euler(0, 30, 0);
        body.MovePosition(new Vector3(1, 2, 3));
        body.MoveRotation(turn);
        // The requests are only stored so far; the body moves in the fixed step.
        Assert.Equal(Vector3.Zero, body.Position);
        world.Step(0.02f);
        Assert.Equal(new Vector3(1, 2, 3), body.Position);
        Assert.True(AngleBetween(turn, body.Rotation) < 0.01f);
    }

    /// <summary>
    /// Returns degrees from 0 to 180. The absolute value is needed because q and -q are the same
    /// rotation, and the cap at 1 keeps a rounding error from turning Acos into NaN. For a quarter
    /// turn the dot product is 0.7071, whose angle of 45 degrees doubles to 90.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f)) * 180f / MathF.PI;
}
