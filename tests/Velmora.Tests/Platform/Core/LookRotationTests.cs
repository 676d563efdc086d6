/*
 * Rotations built from a direction are checked by turning the unit axes with them and looking at
 * where they end up. Forward is the negative Z axis and right is positive X. Comparisons allow a
 * small tolerance because the results are rounded floats.
 */
using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Tests.Platform.Core;

public sealed class LookRotationTests
{
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.3f, -0.5f, 2f)]
    [InlineData(-4f, 1f, -1f)]
    public void The_forward_axis_points_along_the_direction_with_up_kept_upwards(float x, float y, float z)
    {
        var direction = new Vector3(x, y, z);

        Assert.True(EulerRotation.TryLookRotation(direction, Axes.Up, out Quaternion rotation));

        // The direction need not have unit length, (0.3, -0.5, 2) being about 2.08 long, so it is
        // normalized before it is compared with the turned axis.
        Vector3 forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Assert.True(Vector3.Distance(Vector3.Normalize(direction), forward) < 1e-4f);
        Assert.True(MathF.Abs(right.Y) < 1e-4f, "the right-hand axis stays level");
        Assert.True(Vector3.Transform(Axes.Up, rotation).Y > 0f, "up stays up");
    }

    /// <summary>
    /// A direction parallel to up leaves the right-hand axis undetermined, and a zero one points
    /// nowhere.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 2f, 0f)]
    public void A_zero_or_vertical_direction_has_no_look_rotation_about_world_up(float x, float y, float z) =>
        Assert.False(EulerRotation.TryLookRotation(new Vector3(x, y, z), Axes.Up, out _));

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void The_camera_looking_straight_down_or_up_keeps_x_as_its_right(float vertical)
    {
        // Forward alone leaves the roll open here, so right is pinned to X. Looking down, the top
        // of the view then faces negative Z; looking up, positive Z.
        Quaternion rotation = Velmora.Platform.Vehicles.CameraMath.LookRotation(new Vector3(0f, vertical, 0f));

        Assert.True(Vector3.Distance(new Vector3(0f, vertical, 0f), Vector3.Transform(-Vector3.UnitZ, rotation)) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, rotation)) < 1e-4f);
    }
}
