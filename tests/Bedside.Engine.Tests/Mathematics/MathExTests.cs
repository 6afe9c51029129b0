/*
 * Checks the MathEx helpers for scalars, vectors and rotations against values worked out by hand,
 * simpler reference formulas and properties that must hold at each step. Angles are in degrees,
 * yaw turns +Z toward +X, and the Euler, look and angle tests all depend on that one convention.
 * The smoothing tests pass the same velocity variable back by reference on each step, since it
 * carries the motion from one call to the next. Random cases use fixed seeds, so a failure can be
 * repeated.
 */
using System.Numerics;

namespace Bedside.Engine.Tests.Mathematics;

public class MathExTests
{
    /// <summary>
    /// Written as "distance within tolerance", so a NaN in the result fails the check.
    /// </summary>
    private static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // Rotations compared by what they do to the axes, so q and −q count as equal.
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-5f)
    {
        AssertVector(Vector3.Transform(Vector3.UnitX, expected), Vector3.Transform(Vector3.UnitX, actual), tolerance);
        AssertVector(Vector3.Transform(Vector3.UnitY, expected), Vector3.Transform(Vector3.UnitY, actual), tolerance);
        AssertVector(Vector3.Transform(Vector3.UnitZ, expected), Vector3.Transform(Vector3.UnitZ, actual), tolerance);
    }

    /// <summary>
    /// Only exact halves go to the even neighbour (10.5 to 10, 11.5 to 12); -0.51 is no tie and
    /// rounds to -1.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 10)]
    [InlineData(11.5f, 12)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(0.5f, 0)]
    [InlineData(2.49f, 2)]
    [InlineData(-0.51f, -1)]
    public void RoundToIntSendsTiesToTheEvenNeighbour(float value, int expected)
        => Assert.Equal(expected, MathEx.RoundToInt(value));

    /// <summary>
    /// Results lie above −180 and up to 180, so a half turn comes out as +180 from either side.
    /// Whole turns drop out: 720 + 90 gives 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 720f + 90f, 90f)]
    [InlineData(-90f, 90f, 180f)]
    public void DeltaAngleIsTheShortestSignedTurn(float current, float target, float expected)
        => Assert.Equal(expected, MathEx.DeltaAngle(current, target), 4);

    [Fact]
    public void ScalarHelpersClampAndWrap()
    {
        Assert.Equal(2.5f, MathEx.Repeat(12.5f, 5f), 5);
        // A negative input wraps to the top of the range, −1 + 5 = 4, where the % operator would
        // give −1.
        Assert.Equal(4f, MathEx.Repeat(-1f, 5f), 5);
        // The value climbs to 2 and comes back down, so 3 is one step into the return, 2 − 1 = 1,
        // and 4 is back at 0.
        Assert.Equal(1f, MathEx.PingPong(3f, 2f), 5);
        Assert.Equal(0f, MathEx.PingPong(4f, 2f), 5);
        Assert.Equal(10f, MathEx.Lerp(0f, 10f, 3f));
        // Equal ends leave nothing to divide by, so 0 is returned instead of 2 / 0.
        Assert.Equal(0f, MathEx.InverseLerp(5f, 5f, 7f));
        Assert.Equal(0.25f, MathEx.InverseLerp(0f, 8f, 2f));
        Assert.Equal(1f, MathEx.InverseLerp(0f, 8f, 20f));
        // The step is a distance, not a signed amount: 4 stops at 5 although 3 is allowed, and
        // moves down to 1 when the target lies below.
        Assert.Equal(5f, MathEx.MoveTowards(4f, 5f, 3f));
        Assert.Equal(1f, MathEx.MoveTowards(4f, -5f, 3f));
        AssertVector(new Vector3(0, 0, 2), MathEx.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 2f));
        AssertVector(new Vector3(0, 0, 10), MathEx.MoveTowards(new Vector3(0, 0, 9), new Vector3(0, 0, 10), 2f));
        Assert.True(MathEx.Approximately(1f, 1f + 1e-7f));
        Assert.False(MathEx.Approximately(1f, 1.001f));
        Assert.True(MathEx.Approximately(0f, 0f));
    }

    [Fact]
    public void SmoothDampFollowsTheCriticallyDampedStep()
    {
        // One step worked by hand: ω = 2, x = 0.2, e = 1/1.22108, c = −10, tmp = −2.
        var velocity = 0f;
        var result = MathEx.SmoothDamp(0f, 10f, ref velocity, 1f, 0.1f);
        // The denominator is a polynomial approximating exp(x) at x = 0.2, with 0.04 and 0.008 as
        // x² and x³.
        var e = 1.0 / (1.0 + 0.2 + 0.48 * 0.04 + 0.235 * 0.008);
        // The new value is target + (c + tmp)·e = 10 − 12e, about 0.173. The new velocity is (0 −
        // ω·tmp)·e = 4e, about 3.276.
        Assert.Equal(10.0 - 12.0 * e, result, 4);
        Assert.Equal(4.0 * e, velocity, 4);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, -3f)]
    public void SmoothDampApproachesWithoutOvershoot(float start, float target)
    {
        var velocity = 0f;
        var value = start;
        var previousGap = MathF.Abs(target - start);
        for (var i = 0; i < 300; i++)
        {
            value = MathEx.SmoothDamp(value, target, ref velocity, 0.3f, 1f / 60f);
            var gap = MathF.Abs(target - value);
            // The small allowance covers rounding once the value has all but settled.
            Assert.True(gap <= previousGap + 1e-6f, $"moved away from the target at step {i}");
            // Math.Sign gives 0 on the target itself, so arriving is allowed and only a change of
            // side fails.
            Assert.True(Math.Sign(target - value) != -Math.Sign(target - start), $"passed the target at step {i}");
            previousGap = gap;
        }
        Assert.Equal(target, value, 3);
    }

    [Fact]
    public void SmoothDampWithMaxSpeedNeverMovesFasterThanIt()
    {
        // A far target must not make the value jump: the top speed bounds every step.
        const float dt = 0.02f;
        const float maxSpeed = 5f;
        var velocity = 0f;
        var value = 0f;
        var vectorVelocity = Vector3.Zero;
        var vector = Vector3.Zero;
        for (var i = 0; i < 2000; i++)
        {
            var next = MathEx.SmoothDamp(value, 100f, ref velocity, 0.5f, maxSpeed, dt);
            // The limit is 5 × 0.02 = 0.1 per step, with one percent of slack for rounding.
            Assert.True(next - value <= maxSpeed * dt * 1.01f, $"step {i} moved {next - value}");
            Assert.True(next >= value);
            value = next;
            var nextVector = MathEx.SmoothDamp(vector, new Vector3(0, 0, 100), ref vectorVelocity, 0.5f, maxSpeed, dt);
            // The vector moves along one axis, so limiting its length must give the same steps as
            // limiting the single float.
            Assert.Equal(value, nextVector.Z, 3);
            vector = nextVector;
        }
        // At top speed the distance of 100 takes 20 seconds; the 2000 steps cover 40, which leaves
        // time to settle.
        Assert.Equal(100f, value, 2);
    }

    [Fact]
    public void SmoothDampOfAVectorMatchesTheFloatAlongAnAxisAndStopsAtTheTarget()
    {
        var v = 0f;
        var vv = Vector3.Zero;
        var x = 0f;
        var p = Vector3.Zero;
        for (var i = 0; i < 120; i++)
        {
            // Both versions start from the same state and keep their own velocity, so a difference
            // in either value or velocity shows at the step where it arises.
            x = MathEx.SmoothDamp(x, 4f, ref v, 0.25f, 1f / 30f);
            p = MathEx.SmoothDamp(p, new Vector3(4f, 0f, 0f), ref vv, 0.25f, 1f / 30f);
            Assert.Equal(x, p.X, 5);
            Assert.Equal(v, vv.X, 4);
        }
        AssertVector(new Vector3(4f, 0f, 0f), p, 1e-3f);
    }

    [Fact]
    public void SmoothDampAngleTurnsTheShortWayRound()
    {
        var velocity = 0f;
        var angle = 350f;
        for (var i = 0; i < 300; i++)
            angle = MathEx.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, 1f / 60f);
        // The short way from 350 to 10 is 20 degrees forward, and the result is not wrapped, so it
        // settles at 370 and not at 10.
        Assert.Equal(370f, angle, 2);
    }

    [Fact]
    public void SmoothDampOfARotationClosesTheAngleSteadily()
    {
        var target = MathEx.Euler(20f, 120f, 0f);
        var current = Quaternion.Identity;
        // One float is enough for a rotation here, as it follows the remaining angle to the target
        // and not a turn per axis.
        var velocity = 0f;
        var previous = MathEx.Angle(current, target);
        for (var i = 0; i < 240; i++)
        {
            current = MathEx.SmoothDamp(current, target, ref velocity, 0.3f, 1f / 60f);
            var angle = MathEx.Angle(current, target);
            Assert.True(angle <= previous + 1e-3f, $"turned away at step {i}");
            // Repeated interpolation can let a quaternion drift from unit length, which would
            // distort whatever it rotates.
            Assert.Equal(1f, current.Length(), 4);
            previous = angle;
        }
        Assert.True(previous < 0.1f, $"still {previous} degrees away");
    }

    /// <summary>
    /// Includes an angle of 1e-4 radians, whose cosine rounds to exactly 1 in float, so taking the
    /// arc cosine of a dot product would return 0. Vectors of zero or nearly zero length have no
    /// direction and must give 0, not NaN.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> VectorAngles => new()
    {
        { Vector3.UnitX, Vector3.UnitX, 0f },
        { Vector3.UnitX, Vector3.UnitY, 90f },
        { Vector3.UnitX, -Vector3.UnitX, 180f },
        { new Vector3(1, 1, 0), new Vector3(3, 0, 0), 45f },
        { new Vector3(1, 0, 0), new Vector3(1, 1e-4f, 0), 1e-4f * MathEx.Rad2Deg },
        { Vector3.Zero, Vector3.UnitX, 0f },
        { new Vector3(1e-9f, 0, 0), Vector3.UnitY, 0f },
    };

    [Theory]
    [MemberData(nameof(VectorAngles))]
    public void AngleBetweenVectorsIsUnsignedDegrees(Vector3 a, Vector3 b, float expected)
    {
        Assert.Equal(expected, MathEx.Angle(a, b), 4);
        // Swapping the vectors must not change the result, since this angle carries no sign.
        Assert.Equal(expected, MathEx.Angle(b, a), 4);
    }

    [Fact]
    public void SignedAngleIsPositiveForARightHandedTurnAboutTheAxis()
    {
        // Turning +Z onto +X about +Y is positive, the same sense as a positive yaw in Euler.
        Assert.Equal(90f, MathEx.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 4);
        Assert.Equal(-90f, MathEx.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 4);
        Assert.Equal(-45f, MathEx.SignedAngle(Vector3.UnitZ, new Vector3(-1, 0, 1), Vector3.UnitY), 4);
    }

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the measure must ignore the
    /// sign; otherwise the angle from q to −q would come out as a full turn.
    /// </summary>
    [Fact]
    public void AngleBetweenRotationsTreatsQAndMinusQAlike()
    {
        var q = MathEx.Euler(10f, 70f, -30f);
        Assert.Equal(0f, MathEx.Angle(q, -q), 3);
        Assert.Equal(0f, MathEx.Angle(q, q), 3);
        Assert.Equal(90f, MathEx.Angle(Quaternion.Identity, MathEx.Euler(0f, 90f, 0f)), 3);
        // The angle has no sign, so −170 reads as 170. The axis is not of unit length, so
        // AngleAxis has to normalise it for this to hold.
        Assert.Equal(170f, MathEx.Angle(Quaternion.Identity, MathEx.AngleAxis(-170f, new Vector3(1, 2, 3))), 3);
        Assert.Equal(90f, MathEx.Angle(-Quaternion.Identity, MathEx.Euler(90f, 0f, 0f)), 3);
    }

    [Fact]
    public void EulerFollowsTheAxisConvention()
    {
        // Yaw turns forward to the right, pitch tips it down, roll lifts right toward up.
        AssertVector(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, 90f, 0f)));
        AssertVector(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathEx.Euler(90f, 0f, 0f)));
        AssertVector(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathEx.Euler(0f, 0f, 90f)));
        AssertSameRotation(Quaternion.Identity, MathEx.Euler(0f, 0f, 0f));
        AssertSameRotation(Quaternion.Identity, MathEx.Euler(360f, -720f, 360f));

        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            var x = random.NextSingle() * 720f - 360f;
            var y = random.NextSingle() * 720f - 360f;
            var z = random.NextSingle() * 720f - 360f;
            // The rightmost factor acts first: roll about Z, then pitch about X, then yaw about Y.
            // Reordering the factors would describe a different convention.
            var composed = MathEx.AngleAxis(y, Vector3.UnitY) * MathEx.AngleAxis(x, Vector3.UnitX) * MathEx.AngleAxis(z, Vector3.UnitZ);
            AssertSameRotation(composed, MathEx.Euler(x, y, z), 1e-4f);
        }
    }

    [Fact]
    public void ToEulerGivesBackTheAnglesInZeroTo360()
    {
        var random = new Random(11);
        for (var i = 0; i < 2000; i++)
        {
            // Pitch stays within 89 degrees of level. Beyond 90 another set of angles describes
            // the same rotation, so the inputs could not be expected back.
            var x = random.NextSingle() * 178f - 89f;
            var y = random.NextSingle() * 720f - 360f;
            var z = random.NextSingle() * 720f - 360f;
            var euler = MathEx.ToEuler(MathEx.Euler(x, y, z));
            Assert.InRange(euler.X, 0f, 359.99999f);
            Assert.InRange(euler.Y, 0f, 359.99999f);
            Assert.InRange(euler.Z, 0f, 359.99999f);
            // Results lie in 0 to 360 while inputs may be negative, so −10 returns as 350 and
            // needs comparing round the circle.
            Assert.True(MathF.Abs(MathEx.DeltaAngle(x, euler.X)) < 2e-3f, $"pitch {x} came back as {euler.X}");
            Assert.True(MathF.Abs(MathEx.DeltaAngle(y, euler.Y)) < 2e-3f, $"yaw {y} came back as {euler.Y}");
            Assert.True(MathF.Abs(MathEx.DeltaAngle(z, euler.Z)) < 2e-3f, $"roll {z} came back as {euler.Z}");
        }
        Assert.Equal(new Vector3(0f, 270f, 0f), MathEx.ToEuler(MathEx.Euler(0f, -90f, 0f)), new Vector3Tolerance(1e-3f));
        Assert.Equal(new Vector3(350f, 0f, 0f), MathEx.ToEuler(MathEx.Euler(-10f, 0f, 0f)), new Vector3Tolerance(1e-3f));
    }

    /// <summary>
    /// At a pitch of 90 or −90, yaw and roll turn about the same line, so many pairs give one
    /// rotation. The test therefore compares the rotations, not the angles.
    /// </summary>
    [Fact]
    public void EulerOfToEulerIsTheSameRotationEvenAtStraightUpOrDown()
    {
        var random = new Random(3);
        var cases = new List<Quaternion>
        {
            MathEx.Euler(90f, 30f, 40f),
            MathEx.Euler(-90f, 10f, -70f),
            MathEx.Euler(89.999f, 200f, 5f),
            MathEx.Euler(0f, 180f, 0f),
            MathEx.Euler(180f, 0f, 0f),
            Quaternion.Identity,
        };
        // Normalised random quaternions reach orientations beyond the hand-picked angles.
        for (var i = 0; i < 1000; i++)
            cases.Add(Quaternion.Normalize(new Quaternion(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1)));
        foreach (var q in cases)
            AssertSameRotation(q, MathEx.Euler(MathEx.ToEuler(q)), 1e-4f);
    }

    /// <summary>
    /// Mixes directions that are not of unit length, up hints that are not perpendicular to them,
    /// and the degenerate cases where up is zero or parallel to forward.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY },
        { new Vector3(-3, 0, -4), Vector3.UnitY },
        { new Vector3(1, 2, 3), Vector3.UnitY },
        { new Vector3(0, -1, 1), new Vector3(0, 1, 0.2f) },
        { new Vector3(0.3f, 0.1f, -2f), new Vector3(1, 1, 0) },
        { Vector3.UnitY, Vector3.UnitY },
        { -Vector3.UnitY, Vector3.UnitY },
        { new Vector3(0, 0, 5), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotationPointsForwardWithUpInThePlaneOfTheUpHint(Vector3 forward, Vector3 up)
    {
        var q = MathEx.LookRotation(forward, up);
        Assert.Equal(1f, q.Length(), 5);
        var z = Vector3.Normalize(forward);
        AssertVector(z, Vector3.Transform(Vector3.UnitZ, q));
        var x = Vector3.Cross(up, z);
        // The cross product vanishes when up is zero or parallel to forward. Right and up are then
        // not determined by the input, so the test asks no more than a unit rotation with the
        // correct forward.
        if (x.LengthSquared() > 1e-8f)
        {
            AssertVector(Vector3.Normalize(x), Vector3.Transform(Vector3.UnitX, q));
            // The resulting up is rebuilt from forward and right, so it is perpendicular to
            // forward even when the hint is not.
            AssertVector(Vector3.Cross(z, Vector3.Normalize(x)), Vector3.Transform(Vector3.UnitY, q));
        }
    }

    [Fact]
    public void LookRotationMatchesEulerYawAndGivesIdentityForZeroForward()
    {
        AssertSameRotation(Quaternion.Identity, MathEx.LookRotation(Vector3.Zero, Vector3.UnitY));
        AssertSameRotation(Quaternion.Identity, MathEx.LookRotation(Vector3.UnitZ));
        AssertSameRotation(MathEx.Euler(0f, 90f, 0f), MathEx.LookRotation(Vector3.UnitX));
        AssertSameRotation(MathEx.Euler(0f, 180f, 0f), MathEx.LookRotation(-Vector3.UnitZ));
        // The direction points 45 degrees below the horizon, and tipping down is positive pitch.
        AssertSameRotation(MathEx.Euler(45f, 0f, 0f), MathEx.LookRotation(new Vector3(0, -1, 1)));
        Assert.Equal(new Vector3(0f, 135f, 0f), MathEx.ToEuler(MathEx.LookRotation(new Vector3(1, 0, -1))), new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void FromToRotationTurnsOneDirectionOntoAnother()
    {
        // Opposite directions have a zero cross product, so the rotation must choose its own axis;
        // whichever perpendicular it picks passes, as only the image of the first direction is
        // checked.
        var pairs = new (Vector3 From, Vector3 To)[]
        {
            (Vector3.UnitZ, Vector3.UnitX),
            (new Vector3(1, 2, 3), new Vector3(-2, 0.5f, 1)),
            (Vector3.UnitX, -Vector3.UnitX),
            (new Vector3(0, 0, 2), new Vector3(0, 0, -7)),
            (Vector3.UnitY, Vector3.UnitY),
        };
        foreach (var (from, to) in pairs)
            AssertVector(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), MathEx.FromToRotation(from, to)));
    }

    [Fact]
    public void SlerpClampsAndTakesTheShorterArc()
    {
        var a = Quaternion.Identity;
        var b = MathEx.Euler(0f, 90f, 0f);
        AssertSameRotation(MathEx.Euler(0f, 45f, 0f), MathEx.Slerp(a, b, 0.5f));
        // −b is the same rotation as b, so interpolating without flipping the sign would travel
        // the long way round.
        AssertSameRotation(MathEx.Euler(0f, 45f, 0f), MathEx.Slerp(a, -b, 0.5f));
        AssertSameRotation(b, MathEx.Slerp(a, b, 3f));
        AssertSameRotation(a, MathEx.Slerp(a, b, -1f));
        // The unclamped form carries on past the end: 1.5 × 90 = 135.
        AssertSameRotation(MathEx.Euler(0f, 135f, 0f), MathEx.SlerpUnclamped(a, b, 1.5f));
        AssertSameRotation(a, MathEx.Slerp(a, a, 0.5f));
        // 300 degrees about Z is −60 the short way, and half of that is 30.
        Assert.Equal(30f, MathEx.Angle(a, MathEx.Slerp(a, MathEx.Euler(0f, 0f, 300f), 0.5f)), 3);
    }

    [Fact]
    public void RotateTowardsStepsAtMostTheGivenAngleAndLandsOnTheTarget()
    {
        var from = Quaternion.Identity;
        var to = MathEx.Euler(0f, 100f, 0f);
        AssertSameRotation(MathEx.Euler(0f, 30f, 0f), MathEx.RotateTowards(from, to, 30f));
        // Compared exactly: when the step covers the remaining angle, the target itself must be
        // returned, not a value close to it.
        Assert.Equal(to, MathEx.RotateTowards(from, to, 150f));
        var current = from;
        // Nine steps of 11 reach 99 degrees; the tenth has 1 left and must land on the target
        // without passing it.
        for (var i = 0; i < 10; i++)
            current = MathEx.RotateTowards(current, to, 11f);
        Assert.Equal(to, current);

        // The angle and the length are limited separately: half of the 90 degree turn is made, and
        // the length goes from 2 toward 4 by at most 1, giving 3.
        var direction = MathEx.RotateTowards(new Vector3(0, 0, 2), new Vector3(4, 0, 0), 45f, 1f);
        AssertVector(new Vector3(MathF.Sqrt(0.5f), 0f, MathF.Sqrt(0.5f)) * 3f, direction);
    }

    /// <summary>
    /// Lets Assert.Equal compare Euler angles with a tolerance for each component.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        // Euler components live on a circle: 359.9995 and 0 are neighbours.
        public bool Equals(Vector3 a, Vector3 b)
            => MathF.Abs(MathEx.DeltaAngle(a.X, b.X)) <= tolerance
                && MathF.Abs(MathEx.DeltaAngle(a.Y, b.Y)) <= tolerance
                && MathF.Abs(MathEx.DeltaAngle(a.Z, b.Z)) <= tolerance;

        /// <summary>
        /// Values within tolerance count as equal but could hash differently, so one constant keeps
        /// equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
