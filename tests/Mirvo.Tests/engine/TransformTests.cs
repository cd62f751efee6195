using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

public class TransformTests
{
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0f, 0f, 0f },
        { 0f, 0f, 90f },
        { 0f, 0f, 270f },
        { 30f, 0f, 0f },
        { 0f, 45f, 0f },
        { 10f, 20f, 30f },
        { 350f, 120f, 200f },
        { 0f, 180f, 15f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_angles_survive_a_round_trip_through_a_quaternion(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        // q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Euler.FromQuaternion(q)}");
    }

    [Fact]
    public void Rotations_apply_z_first_then_x_then_y()
    {
        var q = Euler.ToQuaternion(90f, 90f, 90f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f);
        // A positive z turn is counter-clockwise: right becomes up.
        var up = Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(0f, 0f, 90f));
        Assert.Equal(1f, up.Y, 5);
        Assert.Equal(90f, Euler.FromQuaternion(Euler.ToQuaternion(0f, 0f, 90f)).Z, 3);
    }

    [Fact]
    public void World_placement_follows_the_parent_chain_and_survives_reparenting()
    {
        using var host = new HeadlessHost();
        var parent = host.world.CreateObject("parent");
        parent.transform.localPosition = new Vector3(2f, 1f, 0f);
        parent.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        parent.transform.localScale = new Vector3(2f, 2f, 1f);
        var child = host.world.CreateObject("child", parent.transform);
        child.transform.localPosition = new Vector3(1f, 0f, 0f);
        AssertNear(new Vector3(2f, 3f, 0f), child.transform.position);
        child.transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(2f, 3f, 0f), child.transform.position);
        Assert.Equal(90f, child.transform.eulerAngles.Z, 3);
        Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(parent.transform));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
