using System.Numerics;
using Velmora.Platform.Vehicles;

namespace Velmora.Tests.Platform.Vehicles;

public sealed class ViewBlockersTests
{
    // Three boxes along +x at 10, 20 and 40 m, one 30 m off to the side, in cells of 16 m.
    private static ViewBlockers Row()
    {
        var blockers = new ViewBlockers(cellMetres: 16f);
        blockers.Add(new Vector3(10f, 0f, -1f), new Vector3(12f, 4f, 1f));
        blockers.Add(new Vector3(22f, 0f, -1f), new Vector3(20f, 4f, 1f));
        blockers.Add(new Vector3(40f, 0f, -1f), new Vector3(41f, 4f, 1f));
        blockers.Add(new Vector3(10f, 0f, 30f), new Vector3(12f, 4f, 32f));
        return blockers;
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 0f, 50f, true, 10f)]     // the nearest of three in a row
    [InlineData(15f, 1f, 1f, 0f, 0f, 50f, true, 5f)]     // starting between two, the next one on
    [InlineData(11f, 1f, 1f, 0f, 0f, 50f, true, 0f)]     // starting inside one
    [InlineData(0f, 1f, 1f, 0f, 0f, 9f, false, 0f)]      // out of reach
    [InlineData(0f, 5f, 1f, 0f, 0f, 50f, false, 0f)]     // passing over them
    [InlineData(50f, 1f, -1f, 0f, 0f, 10f, true, 9f)]    // backwards, from beyond the last
    [InlineData(0f, 1f, 0.3162278f, 0f, 0.9486833f, 40f, true, 31.622776f)] // a slant into the one off to the side, crossing cells
    public void A_ray_meets_the_nearest_box_within_its_reach(float x, float y, float dx, float dy, float dz, float reach, bool hits, float expected)
    {
        bool hit = Row().Raycast(new Vector3(x, y, 0f), new Vector3(dx, dy, dz), reach, out float distance);

        Assert.Equal(hits, hit);
        if (hits)
            Assert.Equal(expected, distance, 3);
    }

    [Theory]
    [InlineData(11f, 2f, 0f, true)]
    [InlineData(21f, 4f, 1f, true)]     // on the box's edge
    [InlineData(16f, 2f, 0f, false)]
    [InlineData(11f, 4.5f, 0f, false)]
    [InlineData(11f, 2f, 31f, true)]
    public void A_point_is_inside_a_box_or_not(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, Row().Contains(new Vector3(x, y, z)));

    [Fact]
    public void A_box_added_after_the_first_question_is_seen_too()
    {
        ViewBlockers blockers = Row();
        Assert.False(blockers.Contains(new Vector3(100f, 1f, 100f)));

        blockers.Add(new Vector3(99f, 0f, 99f), new Vector3(101f, 2f, 101f));

        Assert.True(blockers.Contains(new Vector3(100f, 1f, 100f)));
    }

    [Fact]
    public void Questions_allocate_nothing()
    {
        ViewBlockers blockers = Row();
        blockers.Raycast(Vector3.Zero, Vector3.UnitX, 50f, out _);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            blockers.Raycast(new Vector3(i % 50, 1f, 0f), Vector3.UnitX, 30f, out _);
            blockers.Contains(new Vector3(i % 50, 1f, 0f));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
