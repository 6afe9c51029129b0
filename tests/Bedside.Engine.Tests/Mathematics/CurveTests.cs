/*
 * Checks the value types that effects sample over time: AnimationCurve, Gradient and Color. Curves
 * are evaluated at points where the cubic Hermite result can be worked out by hand, both between
 * the keys and outside them. Gradients blend colour and alpha from separate key lists, and the
 * Color tests cover hex text and the per-channel arithmetic.
 */
namespace Bedside.Engine.Tests.Mathematics;

public class CurveTests
{
    /// <summary>
    /// An empty curve yields 0. With a single key there is no segment for its tangents to shape, so
    /// the slopes of 5 must have no effect.
    /// </summary>
    [Fact]
    public void EmptyAndSingleKeyCurvesAreConstant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        var single = new AnimationCurve(new Keyframe(2f, 7f, 5f, 5f));
        foreach (var t in new[] { -10f, 2f, 3f, 100f })
            Assert.Equal(7f, single.Evaluate(t));
    }

    /// <summary>
    /// The slope of 3 must not carry on past the last key: at 2.5 it would give 6.5, but the end
    /// value 5 holds.
    /// </summary>
    [Fact]
    public void OutsideTheKeysTheEndValuesHold()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 2f, 3f, 3f), new Keyframe(2f, 5f, 3f, 3f));
        Assert.Equal(2f, curve.Evaluate(0f));
        Assert.Equal(2f, curve.Evaluate(-50f));
        Assert.Equal(5f, curve.Evaluate(2.5f));
        Assert.Equal(5f, curve.Evaluate(1e9f));
    }

    /// <summary>
    /// With flat tangents the segment reduces to 3t² − 2t³: at 0.25 that is 0.1875 − 0.03125 =
    /// 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void FlatTangentsGiveTheHermiteEase(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void TangentsShapeTheSegmentOverItsLength()
    {
        // Matching slopes on a straight line reproduce the line, whatever the segment length.
        var line = AnimationCurve.Linear(2f, 10f, 6f, 30f);
        // The slope is (30 − 10) / (6 − 2) = 5, so one unit after the start gives 10 + 5 = 15.
        Assert.Equal(15f, line.Evaluate(3f), 4);
        Assert.Equal(25f, line.Evaluate(5f), 4);

        // Slope 4 leaving 0 over a segment of length 2: value(s) = h10(s)·8 + h01(s)·1.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(2f, 1f, 0f, 0f));
        // Time 1 is s = 0.5, where h10 is 0.125 and h01 is 0.5, so the result is 1.5. The 8 is
        // slope 4 times length 2; without the length factor the result would be 1.
        Assert.Equal(0.125f * 8f + 0.5f, curve.Evaluate(1f), 4);
    }

    [Fact]
    public void ManyKeysFindTheirSegmentAndHitKeyValuesExactly()
    {
        var curve = new AnimationCurve();
        // AddKey returns the index at which the key lands in time order, so adding time 0 after
        // time 3 gives 0 again. A time already taken gives -1 and leaves the existing key as it
        // was.
        Assert.Equal(0, curve.AddKey(3f, 30f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(1, curve.AddKey(1f, 10f));
        Assert.Equal(2, curve.AddKey(2f, -10f));
        Assert.Equal(-1, curve.AddKey(2f, 99f));
        Assert.Equal(4, curve.Length);
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, curve.Keys.Select(k => k.Time));
        for (var i = 0; i < 4; i++)
            Assert.Equal(curve[i].Value, curve.Evaluate(curve[i].Time));
        // Keys added this way have flat tangents, so the middle of a segment is the mean of its
        // ends: (10 − 10) / 2 = 0, then (−10 + 30) / 2 = 10.
        Assert.Equal(0f, curve.Evaluate(1.5f), 4);
        Assert.Equal(10f, curve.Evaluate(2.5f), 4);

        curve.RemoveKey(1);
        // Without the key at time 1, one segment runs from 0 to −10 over times 0 to 2, and its
        // middle is −5.
        Assert.Equal(-5f, curve.Evaluate(1f), 4);
        Assert.Equal(0, curve.MoveKey(0, new Keyframe(-1f, 0f)));
        Assert.Equal(-1f, curve[0].Time);
    }

    [Fact]
    public void KeysAreSortedWhenSetAndAnInfiniteTangentMakesAStep()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 5f, float.PositiveInfinity, 0f), new Keyframe(0f, 1f, 0f, 0f));
        Assert.Equal(0f, curve[0].Time);
        // The infinite tangent on the later key holds the earlier value until that key's own time
        // is reached.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
        Assert.Equal(4f, AnimationCurve.Constant(0f, 1f, 4f).Evaluate(0.3f));
    }

    [Fact]
    public void GradientBlendsColourAndAlphaKeysApartAndClampsOutside()
    {
        var gradient = new Gradient(
            [new(Color.Red, 0.2f), new(Color.Blue, 0.6f)],
            [new(1f, 0f), new(0f, 1f)]);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), gradient.Evaluate(0f));
        // 0.4 is halfway between the colour keys at 0.2 and 0.6, but 0.4 of the way between the
        // alpha keys at 0 and 1, hence 0.5 for colour and 1 − 0.4 = 0.6 for alpha.
        var middle = gradient.Evaluate(0.4f);
        Assert.Equal(0.5f, middle.R, 5);
        Assert.Equal(0.5f, middle.B, 5);
        Assert.Equal(0.6f, middle.A, 5);
        Assert.Equal(new Color(0f, 0f, 1f, 0f), gradient.Evaluate(1f));
        Assert.Equal(new Color(0f, 0f, 1f, 0f), gradient.Evaluate(7f));

        gradient.Mode = GradientMode.Fixed;
        // Fixed mode takes the next key instead of blending: after 0.4 that is blue at 0.6 and
        // alpha 0 at 1.
        Assert.Equal(Color.Blue.WithAlpha(0f), gradient.Evaluate(0.4f));

        Assert.Equal(Color.White, new Gradient().Evaluate(0.5f));
        var fade = Gradient.FromTo(Color.White, Color.White.WithAlpha(0f));
        Assert.Equal(0.75f, fade.Evaluate(0.25f).A, 5);
    }

    /// <summary>
    /// The # is optional, and short forms double each digit, so 8 becomes 88 hex, which is 136.
    /// Without alpha digits the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    public void ColorFromHexReadsTheUsualForms(string hex, int r, int g, int b, int a)
    {
        var color = Color.FromHex(hex);
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), color.ToBytes());
        Assert.Equal(color, Color.FromHex(color.ToHex()));
    }

    /// <summary>
    /// "-12345" has the length of a valid form, so a check of length alone, or a number parser that
    /// accepts a sign, would let it through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("-12345")]
    [InlineData("#123456789")]
    public void ColorFromHexRefusesOtherText(string hex)
    {
        Assert.False(Color.TryFromHex(hex, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Fact]
    public void ColorLerpClampsAndOperatorsWorkPerChannel()
    {
        Assert.Equal(Color.Blue, Color.Lerp(Color.Red, Color.Blue, 2f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f), Color.Lerp(Color.Red, Color.Blue, 0.5f));
        // Multiplying by a number scales alpha too: 1 × 0.5 = 0.5.
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.Red * 0.5f);
        Assert.Equal(new Color(0.25f, 0f, 0f, 1f), new Color(0.5f, 1f, 0f) * new Color(0.5f, 0f, 1f));
        Assert.Equal(Color.Clear, Color.Black.WithAlpha(0f));
    }
}
