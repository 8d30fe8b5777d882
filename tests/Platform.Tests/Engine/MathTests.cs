/*
 * Checks that MathX.SmoothDamp copes with a zero time step and that Euler angles survive the way
 * through a quaternion and back.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests;

public class MathTests
{
    [Theory]
    [InlineData(0f, 0f)]   // at rest on the target
    [InlineData(2f, 1f)]
    public void SmoothDampWithNoTimePassingStaysPutWithoutNaN(float current, float target)
    {
        float v = 0;
        // Speed is distance over time, so a zero step could give 0/0, which is NaN.
        float r = MathX.SmoothDamp(current, target, ref v, 0.3f, 0f);
        Assert.Equal(current, r);
        Assert.True(float.IsFinite(v));
        var vv = Vector3.Zero;
        var rv = MathX.SmoothDamp(new Vector3(current), new Vector3(target), ref vv, 0.3f, 0f);
        Assert.True(float.IsFinite(rv.X) && float.IsFinite(vv.X));
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // a positive yaw turns +Z towards +X
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]  // a negative pitch looks up
    [InlineData(30f, 45f, 10f, 0f, 0f, 0f)]
    public void EulerAnglesRoundTripAndFollowTheAxes(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(q.ToEuler());
        // Compares rotations, not angles, since different angles can describe the same rotation.
        Assert.True(MathX.Angle(q, back) < 0.01f);
        // Three zeros mean no expected direction: that row checks the round trip only.
        if (fx != 0 || fy != 0 || fz != 0)
        {
            var f = Vector3.Transform(Vector3.UnitZ, q);
            Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), f) < 1e-4f, f.ToString());
        }
    }
}
