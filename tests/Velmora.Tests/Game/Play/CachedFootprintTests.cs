/*
 * Checks a cached ground footprint against one computed directly from the same box collider. Each
 * case builds a car under a parent, reads the cache once to fill it, makes one kind of change and
 * reads it again. The footprint from before the change is kept as well, to prove that the change
 * mattered.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Play;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Play;

/// <summary>
/// A kept footprint must never be stale: after any change that moves the box on the ground (the object or a parent
/// moved, turned or scaled, the box resized or shifted) it gives what working it out afresh gives.
/// </summary>
public sealed class CachedFootprintTests
{
    [Theory]
    [InlineData("object moved")]
    [InlineData("object turned")]
    [InlineData("parent moved")]
    [InlineData("parent turned")]
    [InlineData("parent scaled")]
    [InlineData("box resized")]
    [InlineData("box shifted")]
    [InlineData("moved twice before a read")]
    [InlineData("re-parented")]
    public void After_a_change_the_kept_footprint_is_the_fresh_one(string change)
    {
        var game = new TestEngine();
        BoxCollider box = null!;
        Transform parent = null!;
        Transform other = null!;
        game.Build(e =>
        {
            parent = e.CreateObject("parent").Transform;
            parent.Position = new Vector3(10f, 0f, -4f);
            other = e.CreateObject("other parent").Transform;
            other.Position = new Vector3(-30f, 0f, 8f);
            other.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, 1.1f);
            GameObject car = e.CreateObject("car", parent);
            // The parent is neither turned nor scaled yet, so the car starts at (12, 0, -1) in the
            // world.
            car.Transform.LocalPosition = new Vector3(2f, 0f, 3f);
            box = car.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.9f, 1.5f, 4.5f);
            box.Centre = new Vector3(0.3f, 0.75f, -0.5f);
        });
        var kept = new CachedFootprint(box);
        // This read fills the cache before the change; without it the later read would be a first
        // computation and could not be stale.
        Assert.Equal(GroundFootprint.Of(box), kept.Now());
        GroundFootprint before = kept.Now();

        Transform car = box.Transform;
        switch (change)
        {
            case "object moved": car.Position += new Vector3(0.1f, 0f, 0f); break;
            case "object turned": car.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, 0.2f); break;
            case "parent moved": parent.Position += new Vector3(0f, 0f, 5f); break;
            case "parent turned": parent.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, -0.7f); break;
            case "parent scaled": parent.LocalScale = new Vector3(2f, 1f, 1.5f); break;
            case "box resized": box.Size = new Vector3(2.4f, 1.5f, 5f); break;
            case "box shifted": box.Centre = new Vector3(0f, 0.75f, 1f); break;
            case "moved twice before a read":
                // Nothing reads the footprint between the two moves, so the next read must account
                // for both, two units in all.
                car.Position += new Vector3(1f, 0f, 0f);
                car.Position += new Vector3(1f, 0f, 0f);
                break;
            case "re-parented": car.SetParent(other); break;
        }

        GroundFootprint fresh = GroundFootprint.Of(box);
        // A change that left the footprint as it was would let a stale answer pass, so each case
        // must really alter it.
        Assert.NotEqual(before, fresh);
        Assert.Equal(fresh, kept.Now());
        // And kept again while nothing changes.
        Assert.Equal(fresh, kept.Now());
    }
}
