/*
 * Pins down the rotation and vector conventions that the math helpers promise: angles in degrees,
 * the order in which the three turns apply, the direction of a positive turn, and the thresholds
 * below which vectors count as zero or equal. Rotations are mostly judged by where they carry
 * vectors, because different angle triples, or quaternions of opposite sign, can describe the same
 * rotation. Near compares vectors by distance and NearAngle compares angles around the circle, so
 * 0 and 359.9999 count as close.
 */
using System.Numerics;
using Skyburst.Engine.Mathematics;

namespace Skyburst.Engine.Tests.Scene;

public class ConventionTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True((expected - actual).Length() < tol, $"expected {VectorMath.Format(expected)}, got {VectorMath.Format(actual)}");

    private static void NearAngle(float expected, float actual, float tol = 1e-3f)
    {
        // The remainder operator keeps the sign of its left side, so 540 is added to make the
        // value positive before the second remainder. For 0 against 359.9995 the steps give
        // -359.9995, 180.0005 and then 0.0005.
        float d = System.MathF.Abs(((expected - actual) % 360f + 540f) % 360f - 180f);
        Assert.True(d < tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The elevations here stay between -90 and 90, where each angle can be compared with its own
    /// input after wrapping: -20 becomes 340 and 735 becomes 15.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0f, 0f, 340f, 0f, 0f)]
    [InlineData(30f, -90f, 0f, 30f, 270f, 0f)]
    [InlineData(10f, 45f, -5f, 10f, 45f, 355f)]
    [InlineData(0f, 720f + 15f, 0f, 0f, 15f, 0f)]
    [InlineData(-60f, 200f, 30f, 300f, 200f, 30f)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Rotation.ToEuler(Rotation.FromEuler(x, y, z));
        Assert.InRange(e.X, 0f, 359.9999f);
        Assert.InRange(e.Y, 0f, 359.9999f);
        Assert.InRange(e.Z, 0f, 359.9999f);
        Assert.Equal(ex, e.X, 0.01f);
        Assert.Equal(ey, e.Y, 0.01f);
        Assert.Equal(ez, e.Z, 0.01f);
    }

    /// <summary>
    /// Here the triple read back may differ from the one put in, so the test rebuilds the rotation
    /// and compares what it does to the three axes. At an elevation of 90 or -90 heading and roll
    /// turn about the same line and can't be told apart, and 120, 10, 40 is the same rotation as
    /// 60, 190, 220. The tolerance is wider because precision drops near the poles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 45f, 20f)]
    [InlineData(89.9999f, 10f, 5f)]
    [InlineData(89.8f, 10f, 5f)]
    [InlineData(-89.5f, 200f, 30f)]
    [InlineData(270f, 300f, 0f)]
    [InlineData(120f, 10f, 40f)]
    public void AnglesReadBackRebuildTheSameRotationEvenLookingStraightUpOrDown(float x, float y, float z)
    {
        var q = Rotation.FromEuler(x, y, z);
        var back = Rotation.FromEuler(Rotation.ToEuler(q));
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            Near(Vector3.Transform(v, q), Vector3.Transform(v, back), 2e-3f);
    }

    [Fact]
    public void ATinyNegativeAngleReadsBackAsZeroNot360()
    {
        // Adding 360 to such a small negative number rounds to exactly 360 in a float, which would
        // break the rule that results stay below 360.
        Assert.Equal(0f, Rotation.WrapDegrees(-1e-6f));
        Assert.Equal(350f, Rotation.WrapDegrees(-10f));
        Assert.Equal(10f, Rotation.WrapDegrees(370f));
    }

    /// <summary>
    /// Three different angles and a vector off the axes make a swapped order show up as a different
    /// result.
    /// </summary>
    [Fact]
    public void EulerRotationAppliesRollThenElevationThenHeading()
    {
        var q = Rotation.FromEuler(30f, 50f, 70f);
        var composed = Rotation.AngleAxis(50f, Vector3.UnitY) * Rotation.AngleAxis(30f, Vector3.UnitX) * Rotation.AngleAxis(70f, Vector3.UnitZ);
        var v = new Vector3(0.3f, -1.2f, 2f);
        // In System.Numerics the right factor of a product applies first.
        Near(Vector3.Transform(v, composed), Vector3.Transform(v, q));
    }

    [Fact]
    public void PositiveTurnsFollowTheLeftHandedConvention()
    {
        // Heading +90 carries +z to +x.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(0f, 90f, 0f)));
        // Elevation +90 about the right axis tips forward downward.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(90f, 0f, 0f)));
        // AngleAxis must turn the same way as the heading angle, or the composed product in the
        // test above would not match FromEuler.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.AngleAxis(90f, Vector3.UnitY)));
        // Roll +90 carries +x to +y.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotation.FromEuler(0f, 0f, 90f)));
    }

    /// <summary>
    /// Elevation is positive downward, so (0, -1, 1) reads 45, while (0, 1, -1) points up and back
    /// and reads 315 with a heading of 180. Yaw takes the heading straight from the direction and
    /// must agree with the full rotation.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, 0f, 270f)]
    [InlineData(0f, -1f, 1f, 45f, 0f)]
    [InlineData(0f, 1f, -1f, 315f, 180f)]
    public void LookRotationPointsForwardAndReadsAsElevationAndHeading(float dx, float dy, float dz, float elevation, float heading)
    {
        var dir = new Vector3(dx, dy, dz);
        var q = Rotation.LookRotation(dir, Vector3.UnitY);
        Near(Vector3.Normalize(dir), Vector3.Transform(Vector3.UnitZ, q));
        var e = Rotation.ToEuler(q);
        NearAngle(elevation, e.X);
        NearAngle(heading, e.Y);
        NearAngle(0f, e.Z);
        NearAngle(heading, Rotation.Yaw(dir));
    }

    /// <summary>
    /// Looking along the up vector leaves no sideways axis to derive from the two, and a direction
    /// of almost no length can't be normalized. The first must still point the right way, and the
    /// second gives exactly the identity.
    /// </summary>
    [Fact]
    public void LookRotationStraightUpOrAtNothingStaysDefined()
    {
        var up = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitY);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up));
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(new Vector3(0f, 0f, 1e-6f), Vector3.UnitY));
    }

    [Fact]
    public void SlerpOfPositionsTurnsAlongTheArcAndInterpolatesLengthLinearly()
    {
        // Halfway between lengths 2 and 4 is 3, with the direction midway between +x and +z.
        var mid = VectorMath.Slerp(new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 4f), 0.5f);
        Assert.Equal(3f, mid.Length(), 4);
        Near(Vector3.Normalize(new Vector3(1f, 0f, 1f)), Vector3.Normalize(mid));
        // A fraction above 1 is clamped, so 3 gives the end point itself.
        Near(new Vector3(0f, 0f, 4f), VectorMath.Slerp(new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 4f), 3f));
        // Opposite directions still give a point on a half circle of interpolated radius.
        var half = VectorMath.Slerp(new Vector3(1f, 0f, 0f), new Vector3(-3f, 0f, 0f), 0.5f);
        Assert.Equal(2f, half.Length(), 4);
        // The plane of a half turn isn't fixed by its two ends, so the test asks for no more than
        // a point at right angles to them: length 2, halfway between 1 and 3, and no x.
        Assert.Equal(0f, half.X, 4);
    }

    [Fact]
    public void NlerpTakesTheShorterWayAndStaysUnit()
    {
        var a = Rotation.FromEuler(0f, 10f, 0f);
        var b = -Rotation.FromEuler(0f, 50f, 0f); // the same rotation with the opposite sign
        // Blending the two as they stand would go the long way round and read 210 degrees. One
        // sign has to be flipped first to reach 30, halfway between 10 and 50.
        var mid = Rotation.Nlerp(a, b, 0.5f);
        Assert.Equal(1f, mid.Length(), 5);
        NearAngle(30f, Rotation.ToEuler(mid).Y, 0.01f);
    }

    [Theory]
    [InlineData(0.00001f, 0f)]
    [InlineData(0.000009f, 0f)]
    [InlineData(0.00002f, 1f)]
    [InlineData(5f, 1f)]
    public void SafeNormalizeGivesZeroAtOrBelowTheThreshold(float length, float expectedLength)
    {
        // The vector (1, 2, 2) has length 3, so the scaled result has the wanted length spread
        // over three components.
        var v = Vector3.Normalize(new Vector3(1f, 2f, 2f)) * length;
        Assert.Equal(expectedLength, VectorMath.SafeNormalize(v).Length(), 5);
        Assert.Equal(expectedLength, VectorMath.SafeNormalize(new Vector2(length, 0f)).Length(), 5);
    }

    /// <summary>
    /// The limit applies to the squared distance: 5e-6 squared is 2.5e-11 and passes as equal, 2e-5
    /// squared is 4e-10 and doesn't.
    /// </summary>
    [Fact]
    public void VectorsAreEqualBelowASquaredDistanceOf1e10()
    {
        Assert.True(VectorMath.ApproxEqual(new Vector3(1f, 1f, 1f), new Vector3(1f, 1f, 1f + 5e-6f)));
        Assert.False(VectorMath.ApproxEqual(new Vector3(1f, 1f, 1f), new Vector3(1f, 1f, 1f + 2e-5f)));
        Assert.True(VectorMath.IsZero(new Vector3(0f, 5e-6f, 0f)));
        Assert.False(VectorMath.IsZero(new Vector3(0f, 2e-5f, 0f)));
    }

    [Fact]
    public void VectorsPrintWithTwoDecimalsWhateverTheCulture()
    {
        Assert.Equal("(1.00, 2.50, -3.00)", VectorMath.Format(new Vector3(1f, 2.5f, -3f)));
        Assert.Equal("(0.50, -2.00)", VectorMath.Format(new Vector2(0.5f, -2f)));
    }

    /// <summary>
    /// An angle above 180 is read as negative, clamped, and handed back raised by 360: 300 becomes
    /// -60, is held at -45 and returns as 315. For that reason 330 with a minimum of 0 gives 360
    /// and not 0. Whole turns are dropped first, so 400 gives 40, and -370 becomes -10 and is held
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(300f, -45f, 15f, 315f)]
    [InlineData(350f, -45f, 15f, 350f)]
    [InlineData(30f, -45f, 15f, 15f)]
    [InlineData(10f, -45f, 15f, 10f)]
    [InlineData(330f, 0f, 75f, 360f)]
    [InlineData(80f, 0f, 75f, 75f)]
    [InlineData(-370f, 0f, 75f, 0f)]
    [InlineData(400f, 0f, 75f, 40f)]
    public void ClampAngleTreatsAnglesAbove180AsNegative(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, Rotation.ClampAngle(angle, min, max), 4);
}
