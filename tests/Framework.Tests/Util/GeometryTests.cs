using System.Numerics;
using Framework.Tests.Core;
using Tollmere.Platform;
using Tollmere.Platform.Physics;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.World;
using Vell;
using Xunit;

namespace Framework.Tests.Util;

public class GeometryTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // unit spheres 4 apart closing at relative speed 2: contact after 1
    [InlineData(0f, 0f, 1f, 0f, 4f, 0f, -1f, 0f, 1f, true, 1f)]
    // one sphere still, the other 8 away from contact at speed 1
    [InlineData(0f, 0f, 1f, 0f, 10f, 0f, 0f, 0f, 1f, true, 8f)]
    // passing one unit off-centre: 10 - √3
    [InlineData(0f, 0f, 1f, 0f, 10f, 1f, 0f, 0f, 1f, true, 8.267949f)]
    // already overlapping
    [InlineData(0f, 0f, 0f, 0f, 1.5f, 0f, 0f, 0f, 1f, true, 0f)]
    // moving apart
    [InlineData(0f, 0f, -1f, 0f, 4f, 0f, 1f, 0f, 1f, false, 0f)]
    // no relative motion
    [InlineData(0f, 0f, 1f, 0f, 4f, 0f, 1f, 0f, 1f, false, 0f)]
    // passing three units off-centre: they never touch
    [InlineData(0f, 0f, 1f, 0f, 10f, 3f, 0f, 0f, 1f, false, 0f)]
    public void SphereCollisionDetectFindsTheTimeOfFirstContact(float p1x, float p1y, float v1x, float v1y,
        float p2x, float p2y, float v2x, float v2y, float radius, bool meets, float time)
    {
        bool result = VUtil.SphereCollisionDetect(new Vector3(v1x, v1y, 0), new Vector3(p1x, p1y, 0), radius,
            new Vector3(v2x, v2y, 0), new Vector3(p2x, p2y, 0), radius, out float t);
        Assert.Equal(meets, result);
        if (meets) Assert.Equal(time, t, 4);
    }

    [Theory]
    [InlineData(0f, 2f, 0.5f, 10f, 1f)]
    [InlineData(9.5f, 2f, 0.5f, 10f, 10f)]
    [InlineData(10f, 2f, 0.5f, 0f, 9f)]
    [InlineData(0.5f, 2f, 0.5f, 0f, 0f)]
    [InlineData(3f, 2f, 0.5f, 3f, 3f)]
    [InlineData(9f, 2f, 0.5f, 10f, 10f)]   // a step that just reaches the target
    public void IncrementValueTowardTargetStopsAtTheTarget(float value, float speed, float dt, float target, float expected) =>
        Assert.Equal(expected, VUtil.IncrementValueTowardTarget(value, speed, dt, target), 5);

    [Fact]
    public void IncrementVectorLengthKeepsTheDirection()
    {
        Near(new Vector3(0, 4, 0), VUtil.IncrementVectorLengthTowardTargetLength(new Vector3(0, 3, 0), 2f, 0.5f, 10f));
        Near(new Vector3(0.6f, 0.8f, 0), VUtil.IncrementVectorLengthTowardTargetLength(new Vector3(3, 4, 0), 10f, 1f, 1f));
        Assert.Equal(Vector3.Zero, VUtil.IncrementVectorLengthTowardTargetLength(Vector3.Zero, 1f, 1f, 5f));
    }

    [Theory]
    [InlineData(1.01f, 30)]
    [InlineData(0.999f, 29)]
    [InlineData(-1.01f, -30)]   // toward zero
    [InlineData(2f, 60)]
    public void TimeToFrameTruncatesTowardZero(float time, int frame) => Assert.Equal(frame, VUtil.TimeToFrame(time));

    [Fact]
    public void FramesAndTimeAtAGivenRate()
    {
        Assert.Equal(0.5f, VUtil.FrameToTime(15));
        Assert.Equal(0.25f, VUtil.FrameToTime(15, 60f));
        Assert.Equal(90, VUtil.TimeToFrame(1.5f, 60f));
        Assert.True(VUtil.InRangeFrame(3, 5, 3));
        Assert.True(VUtil.InRangeFrame(3, 5, 5));
        Assert.False(VUtil.InRangeFrame(3, 5, 6));
    }

    [Fact]
    public void EveryColourNumberSurvivesTheRoundTrips()
    {
        for (int c = 0; c <= 0xFFFFFF; c++)
        {
            if (VUtil.ColorToInt(VUtil.IntToColor32(c)) != c) Assert.Fail($"byte colour round trip of {c:X6}");
            if (VUtil.ColorToInt(VUtil.IntToColor(c)) != c) Assert.Fail($"float colour round trip of {c:X6}");
        }
    }

    [Fact]
    public void ColoursSplitTheirChannelsAndRoundHalvesToEven()
    {
        Assert.Equal(new Color32(0x12, 0x34, 0x56, 255), VUtil.IntToColor32(0x7F123456)); // bits above 23 are ignored
        var c = VUtil.IntToColor(0x00FF80);
        Assert.Equal(0f, c.R);
        Assert.Equal(1f, c.G);
        Assert.Equal(128f / 255f, c.B, 6);
        Assert.Equal(1f, c.A);
        Assert.Equal(0xFF0000, VUtil.ColorToInt(new Color(1.5f, -1f, float.NaN)));
        // 2.5 rounds to 2 and 3.5 to 4.
        Assert.Equal(2 * 65536 + 4 * 256, VUtil.ColorToInt(new Color(2.5f / 255f, 3.5f / 255f, 0f)));
    }

    [Fact]
    public void CornersRunWithZFastestFromTheLowestToTheHighest()
    {
        var cube = VUtil.GetCorners(new Bounds3(Vector3.Zero, new Vector3(2)), true);
        Assert.Equal(new Vector3(-1, -1, -1), cube[0]);
        Assert.Equal(new Vector3(1, 1, 1), cube[7]);

        var box = new Bounds3(new Vector3(1, 2, 3), new Vector3(2, 4, 6));
        var expected = new[]
        {
            new Vector3(0, 0, 0), new Vector3(0, 0, 6), new Vector3(0, 4, 0), new Vector3(0, 4, 6),
            new Vector3(2, 0, 0), new Vector3(2, 0, 6), new Vector3(2, 4, 0), new Vector3(2, 4, 6),
        };
        Assert.Equal(expected, VUtil.GetCorners(box, true));
        Assert.Equal(expected.Select(p => p - box.Center), VUtil.GetCorners(box, false));
    }

    [Theory]
    [InlineData(new[] { 3, 9, 4 }, 1, 4, 2)]
    [InlineData(new[] { 3, 9, 4 }, -1, 9, 1)]
    [InlineData(new[] { 5, 2, 5 }, -1, 5, 0)]   // the first of equals
    [InlineData(new[] { -3, 0, -1 }, -1, 0, 0)] // nothing above 0
    [InlineData(new int[0], 0, 0, 0)]
    public void GetMaxSkipsTheCheckedPosition(int[] values, int skip, int max, int at)
    {
        Assert.Equal(max, VUtil.GetMax(values, out int index, skip));
        Assert.Equal(at, index);
    }

    [Theory]
    [InlineData(0f, 50f, -30f, 30f, 30f)]
    [InlineData(0f, -100f, -30f, 30f, -30f)]
    [InlineData(0f, -10f, -30f, 30f, -10f)]
    [InlineData(0f, 350f, -30f, 30f, -10f)]     // brought next to the arc first
    [InlineData(170f, -170f, -30f, 30f, 190f)]  // an arc across the ±180 seam
    [InlineData(170f, 100f, -30f, 30f, 140f)]
    public void RestrictAngleBetweenKeepsTheAngleOnTheArc(float current, float angle, float first, float second, float expected) =>
        Assert.Equal(expected, VUtil.RestrictAngleBetween(current, angle, first, second), 4);

    [Theory]
    [InlineData(-400f, -40f, -40f)]
    [InlineData(400f, 40f, 40f)]
    [InlineData(-200f, -200f, 160f)]
    [InlineData(270f, 270f, -90f)]
    public void AnglesAreBroughtBackOnce(float angle, float restricted, float inner)
    {
        Assert.Equal(restricted, VUtil.RestrictAngle(angle), 4);
        Assert.Equal(inner, VUtil.RestrictInnerAngle(angle), 4);
    }

    [Fact]
    public void ClampAngleRestrictsThenClamps()
    {
        Assert.Equal(40f, VUtil.ClampAngle(400f, -60f, 60f), 4);
        Assert.Equal(-60f, VUtil.ClampAngle(-100f, -60f, 60f), 4);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 0f, 270f)]
    [InlineData(-1f, 1f, 45f)]
    public void Angle360TurnsCounterClockwiseFromUp(float dx, float dy, float expected)
    {
        var from = new Vector3(2, 3, 0);
        Assert.Equal(expected, VUtil.Angle360(from, from + new Vector3(dx, dy, 0)), 3);
    }

    [Fact]
    public void AnglesBetweenVectors()
    {
        Assert.Equal(90f, VUtil.Angle(Vector3.UnitX, Vector3.UnitY), 4);
        Assert.Equal(180f, VUtil.Angle(Vector3.UnitX, -Vector3.UnitX), 4);
        Assert.Equal(0f, VUtil.Angle(Vector3.Zero, Vector3.UnitY));
        Assert.Equal(135f, VUtil.Angle(new Vector3(-1, 1, 0)), 4);
        Near(Vector3.UnitX, VUtil.AngleToDirection(90f));
        Near(-Vector3.UnitY, VUtil.AngleToDirection(0f, 90f));   // a positive pitch looks down
        Near(new Vector3(0.5f, -0.70710677f, 0.5f), VUtil.AngleToDirection(45f, 45f));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 90f, 90f)]
    [InlineData(-1f, 0f, 0f, 270f, 90f)]
    [InlineData(0f, 0f, 1f, 0f, 90f)]
    [InlineData(0f, 1f, 0f, 0f, 0f)]
    [InlineData(2f, 0f, 2f, 45f, 90f)]
    [InlineData(0f, -3f, 3f, 0f, 135f)]
    public void VectorToEulerGivesHeadingAndInclination(float x, float y, float z, float heading, float inclination)
    {
        var pair = VUtil.VectorToEuler(new Vector3(x, y, z));
        Assert.Equal(heading, pair.Key, 3);
        Assert.Equal(inclination, pair.Value, 3);
    }

    [Fact]
    public void DistancesAndDirections()
    {
        Assert.Equal(5f, VUtil.DistanceXZ(new Vector3(0, 7, 0), new Vector3(3, -2, 4)), 5);
        Assert.Equal(25f, VUtil.DistanceXZSquare(new Vector3(0, 7, 0), new Vector3(3, -2, 4)), 5);
        Assert.Equal(5f, VUtil.Distance2d(new Vector2(1, 1), new Vector2(4, 5)), 5);
        Assert.Equal(new Vector3(3, 4, 0), VUtil.MakeDirection(Vector3.Zero, new Vector3(3, 4, 0), false));
        Near(new Vector3(0.6f, 0.8f, 0), VUtil.MakeDirection(Vector3.Zero, new Vector3(3, 4, 0), true));
        Assert.Equal(Vector3.Zero, VUtil.MakeDirection(Vector3.One, Vector3.One + new Vector3(1e-6f), true));
        Near(new Vector3(0.6f, 0, 0.8f), VUtil.MakeDirectionXZ(Vector3.Zero, new Vector3(3, 100, 4), true));
        Assert.Equal(Vector3.Zero, VUtil.MakeDirectionXZ(new Vector3(0, 5, 0), true));
        Assert.Equal(3f, VUtil.DistanceToLine(new Ray(new Vector3(1, 0, 0), Vector3.UnitX), new Vector3(5, 3, 0)), 5);
        Assert.Equal(3f, VUtil.DistanceToLine(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(3, 4, 0)), 5);
        Assert.Equal(-2f, VUtil.DistanceToLine(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(12, 0, 0)), 5);
        Assert.Equal(new Vector3(2, -6, 12), VUtil.Times(new Vector3(1, 2, 3), new Vector3(2, -3, 4)));
        Assert.True(VUtil.IsUniform(new Vector3(2, 2.000001f, 2)));
        Assert.False(VUtil.IsUniform(new Vector3(2, 2, 2.1f)));
    }

    [Fact]
    public void PointAndRotationTransformsMatchTheNodeHierarchy()
    {
        TestEngine.Start();
        var parent = new Node("parent") { LocalPosition = new Vector3(1, 2, 3), LocalRotation = MathUtil.FromEulerDegrees(10, 70, 20) };
        var child = Node.CreateDetached("child");
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(-2, 0.5f, 4);
        child.LocalRotation = MathUtil.FromEulerDegrees(30, -15, 5);

        Near(child.Position, VUtil.TransformPoint(parent.Position, parent.Rotation, child.LocalPosition));
        Near(child.LocalPosition, VUtil.InverseTransformPoint(parent.Position, parent.Rotation, child.Position));
        Near(parent.Forward, VUtil.TransformDirection(Vector3.UnitZ, parent.Rotation));
        Near(Vector3.UnitZ, VUtil.InverseTransformDirection(parent.Forward, parent.Rotation));
        var world = VUtil.TransformQuaternion(parent.Rotation, child.LocalRotation);
        Assert.True(MathF.Abs(Quaternion.Dot(world, child.Rotation)) > 0.99999f);
        var local = VUtil.InverseTransformQuaternion(parent.Rotation, child.Rotation);
        Assert.True(MathF.Abs(Quaternion.Dot(local, child.LocalRotation)) > 0.99999f);

        var m = child.LocalToWorld;
        Near(child.Position, VUtil.PositionFromMatrix(m));
        Assert.True(MathF.Abs(Quaternion.Dot(VUtil.QuaternionFromMatrix(m), child.Rotation)) > 0.9999f);
        Assert.True(VUtil.InFront(child, child.Position + child.Forward));
        Assert.False(VUtil.InFront(child, child.Position - child.Forward));
    }

    [Fact]
    public void RandomPointsStayInsideTheirBoxes()
    {
        Rng.SetSeed(11);
        var center = new Vector3(10, 20, 30);
        for (int i = 0; i < 200; i++)
        {
            var p = VUtil.RandomRange(center, new Vector3(2, 4, 6));
            Assert.InRange(p.X, 9f, 11f);
            Assert.InRange(p.Y, 18f, 22f);
            Assert.InRange(p.Z, 27f, 33f);
            var flat = VUtil.RandomVectorXZ(center, 4f, 8f);
            Assert.Equal(20f, flat.Y);
            Assert.InRange(flat.Z, 26f, 34f);
            var unit = VUtil.RandomVectorXZ(3f, true);
            Assert.Equal(0f, unit.Y);
            if (unit != Vector3.Zero) Assert.Equal(1f, unit.Length(), 4);
            var boxed = VUtil.RandomVectorXZ(center, new Vector3(0, 4, 0)); // a vector size varies y as well
            Assert.Equal(10f, boxed.X);
            Assert.InRange(boxed.Y, 18f, 22f);
        }
        var values = new int[50];
        VUtil.RandomValues(values, 3, 6);
        Assert.All(values, v => Assert.InRange(v, 3, 5));
    }

    [Fact]
    public void VectorExtensionsTurnMeasureAndReflect()
    {
        Near(Vector3.UnitX, Vector3.UnitZ.RotateY(90f));
        Near(Vector3.UnitY, Vector3.UnitX.RotateZ(90f));
        Near(Vector3.UnitZ, Vector3.UnitY.RotateX(90f));
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.FromEulerDegrees(10, 20, 30), new Vector3(10, 20, 30).ToQuaternion())) > 0.99999f);
        Assert.Equal(5f, new Vector3(1, 1, 1).Distance(new Vector3(4, 5, 1)), 5);
        Assert.Equal(13f, new Vector3(3, 4, 12).GetLens(), 5);
        Assert.Equal(Vector3.UnitZ, Vector3.UnitX.Pow(Vector3.UnitY));
        Near(new Vector3(1, 1, 0), new Vector3(1, -1, 0).Reflect(new Vector3(0, 2, 0)));

        new Vector3(1, 0, 1).GetRotationAngle(out float rx, out float ry);
        Assert.Equal(MathF.PI / 4, ry, 4);
        Assert.Equal(0f, rx, 4);
        new Vector3(0, 1, 1).GetRotationAngle(out rx, out ry);
        Assert.Equal(0f, ry, 4);
        Assert.Equal(-MathF.PI / 4, rx, 4);
        new Vector3(-1, -1, 0).GetRotationAngle(out rx, out ry);
        Assert.Equal(-MathF.PI / 2, ry, 4);
        Assert.Equal(MathF.PI / 4, rx, 4);
    }

    [Fact]
    public void MatrixBuildersWriteTheirEntries()
    {
        var m = new Matrix4x4(7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7);
        m.Rotation(new Vector3(0, 0, 5), MathF.PI / 2);
        var expected = new Matrix4x4(0, -1, 0, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);
        AssertMatrix(expected, m);

        m.Translation(new Vector3(1, 2, 3));
        AssertMatrix(new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 1, 2, 3, 1), m);
        Assert.Equal(new Vector3(1, 2, 3), m.GetLoc());

        var only = new Matrix4x4(7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7);
        only.XRotation(MathF.PI / 2);
        AssertMatrix(new Matrix4x4(7, 7, 7, 7, 7, 0, 1, 7, 7, -1, 0, 7, 7, 7, 7, 7), only);
        only.ZRotation(MathF.PI / 2);
        AssertMatrix(new Matrix4x4(0, 1, 7, 7, -1, 0, 1, 7, 7, -1, 0, 7, 7, 7, 7, 7), only);
        only.YRotation(MathF.PI / 2);
        AssertMatrix(new Matrix4x4(0, 0, -1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1), only);

        only.MakeIdent();
        Assert.Equal(Matrix4x4.Identity, only);

        var turned = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromYawPitchRoll(0.5f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(4, 5, 6);
        var before = turned;
        turned.GetRotationRadian(out var angles);
        Near(new Vector3(0.2f, 0.5f, 0.1f), angles);
        Assert.Equal(before, turned);
    }

    private static void AssertMatrix(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-5f, $"m{r}{c}: expected {expected[r, c]}, got {actual[r, c]}");
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(35, true)]   // modulo 32
    [InlineData(4, false)]
    [InlineData(-29, true)]  // the low five bits of −29 are those of 3
    public void LayerMasksContainTheirLayersModulo32(int layer, bool expected)
    {
        var mask = new LayerMask(1 << 3);
        Assert.Equal(expected, mask.Contains(layer));
        Assert.Equal(expected, VUtil.InLayerMask(mask, layer));
    }
}
