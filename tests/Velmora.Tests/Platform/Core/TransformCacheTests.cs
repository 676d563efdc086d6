/*
 * Checks cached world transforms against two independent calculations from local values. Build
 * makes a root, middle, leaf chain and a separate object to reparent under; Apply carries out one
 * named change. The main test fills the caches, applies the change, then compares the leaf with
 * ChainMatrix within a tolerance and with Uncached exactly. A second test watches PoseVersion to
 * see that writing an unchanged value invalidates nothing.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Core;

/// <summary>
/// World values are cached; each case reads a grandchild's world pose (filling the cache), changes something above
/// or on it, and checks that the next read sees the change exactly as the chain of local values gives it.
/// </summary>
public sealed class TransformCacheTests
{
    private sealed record Chain(Transform Root, Transform Middle, Transform Leaf, Transform Other);

    /// <summary>
    /// The poses mix offsets, turns and an uneven scale on the middle, so a wrong order of
    /// multiplication or a skipped ancestor shows up in the leaf's values.
    /// </summary>
    private static Chain Build()
    {
        Engine engine = new TestEngine().Engine;
        Transform root = engine.CreateObject("root").Transform;
        Transform middle = engine.CreateObject("middle", root).Transform;
        Transform leaf = engine.CreateObject("leaf", middle).Transform;
        Transform other = engine.CreateObject("other").Transform;
        root.LocalPosition = new Vector3(1f, 2f, 3f);
        root.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        middle.LocalPosition = new Vector3(0f, 1f, -2f);
        middle.LocalScale = new Vector3(2f, 1f, 0.5f);
        leaf.LocalPosition = new Vector3(0.5f, 0f, 1f);
        leaf.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.7f, 0f, 0.2f);
        other.LocalPosition = new Vector3(-10f, 0f, 4f);
        other.LocalRotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0f, 0f);
        return new Chain(root, middle, leaf, other);
    }

    /// <summary>
    /// Each name must have a case in Apply, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moved", "root turned", "root scaled", "middle moved", "middle scaled", "leaf moved", "leaf turned",
        "leaf world position set", "middle world rotation set", "leaf moved under other", "middle moved under other keeping its pose",
        "middle taken to the root", "root moved twice without a read between",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_up_the_chain_is_seen_by_the_next_read_of_every_world_value(string change)
    {
        Chain chain = Build();
        Transform leaf = chain.Leaf;
        // Reading fills the caches of the leaf and the middle. Without it the reads after the
        // change would be first calculations and could not expose a stale value.
        _ = (leaf.Position, leaf.Rotation, leaf.LossyScale, leaf.LocalToWorld, chain.Middle.LocalToWorld);
        Matrix4x4 before = leaf.LocalToWorld;

        Apply(chain, change);

        Matrix4x4 expected = ChainMatrix(leaf);
        // Guards the test itself: a change that left the leaf where it was would pass even with a
        // stale cache.
        Assert.NotEqual(before, expected);
        AssertClose(expected, leaf.LocalToWorld);
        AssertClose(Vector3.Transform(Vector3.Zero, expected), leaf.Position);
        // These are exact comparisons, so the cached path must do the same arithmetic in the same
        // order as Uncached. Rotation and scale are not taken from the matrix, because a leaf
        // turned under an unevenly scaled parent gives it shear.
        Assert.Equal(Uncached.Position(leaf), leaf.Position);
        Assert.Equal(Uncached.Rotation(leaf), leaf.Rotation);
        Assert.Equal(Uncached.LossyScale(leaf), leaf.LossyScale);
    }

    [Fact]
    public void Setting_a_value_to_what_it_already_is_leaves_the_cache_and_its_version_alone()
    {
        Chain chain = Build();
        // Read first, so that there is a filled cache for a needless invalidation to disturb.
        _ = chain.Leaf.Position;
        int version = chain.Leaf.PoseVersion;

        chain.Root.LocalPosition = chain.Root.LocalPosition;
        chain.Middle.LocalScale = chain.Middle.LocalScale;

        Assert.Equal(version, chain.Leaf.PoseVersion);
    }

    private static void Apply(Chain chain, string change)
    {
        switch (change)
        {
            case "root moved": chain.Root.LocalPosition += new Vector3(0f, 0f, 5f); break;
            case "root turned": chain.Root.Rotate(0f, 40f, 0f); break;
            case "root scaled": chain.Root.LocalScale = new Vector3(3f, 3f, 3f); break;
            case "middle moved": chain.Middle.LocalPosition = new Vector3(4f, 0f, 0f); break;
            case "middle scaled": chain.Middle.LocalScale = new Vector3(1f, 2f, 1f); break;
            case "leaf moved": chain.Leaf.LocalPosition = new Vector3(0f, 3f, 0f); break;
            case "leaf turned": chain.Leaf.Rotate(10f, 0f, 0f); break;
            case "leaf world position set": chain.Leaf.Position = new Vector3(7f, 7f, 7f); break;
            case "middle world rotation set": chain.Middle.Rotation = Quaternion.CreateFromYawPitchRoll(2f, 0f, 0f); break;
            case "leaf moved under other": chain.Leaf.SetParent(chain.Other); break;
            case "middle moved under other keeping its pose":
                // The leaf's pose stays, so change the other object's pose afterwards to see that the new parent counts.
                chain.Middle.SetParent(chain.Other, keepWorldPose: true);
                // Fills the leaf's cache again under the new parent; the move of the other object
                // that follows must then invalidate it.
                _ = chain.Leaf.Position;
                chain.Other.LocalPosition += new Vector3(1f, 0f, 0f);
                break;
            case "middle taken to the root": chain.Middle.SetParent(null); break;
            case "root moved twice without a read between":
                // The second write meets a cache that the first already made stale, and the next
                // read must include both offsets.
                chain.Root.LocalPosition += new Vector3(1f, 0f, 0f);
                chain.Root.LocalPosition += new Vector3(0f, 1f, 0f);
                break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Vectors are rows in System.Numerics, so the leftmost matrix applies first: scale, then
    /// rotation, then translation, and after that the parent's matrix.
    /// </summary>
    private static Matrix4x4 ChainMatrix(Transform transform)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(transform.LocalScale) * Matrix4x4.CreateFromQuaternion(transform.LocalRotation)
            * Matrix4x4.CreateTranslation(transform.LocalPosition);
        return transform.Parent is null ? local : local * ChainMatrix(transform.Parent);
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
                Assert.Equal(expected[row, column], actual[row, column], 4);
        }
    }

    /// <summary>
    /// Compares by distance, since the matrix route rounds differently from the direct one.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // The world values worked out from the local ones up the chain on every call, as they were before caching.
    private static class Uncached
    {
        /// <summary>
        /// A position depends on the object's own offset and on its ancestors, not on its own
        /// rotation or scale, so the walk starts at the parent.
        /// </summary>
        public static Vector3 Position(Transform t) => t.Parent is null ? t.LocalPosition : Point(t.Parent, t.LocalPosition);

        /// <summary>
        /// The parent's rotation goes on the left, so the local one applies first. Normalising at
        /// each level keeps rounding from building up, and it is part of the exact result compared.
        /// </summary>
        public static Quaternion Rotation(Transform t) =>
            t.Parent is null ? t.LocalRotation : Quaternion.Normalize(Rotation(t.Parent) * t.LocalRotation);

        /// <summary>
        /// Multiplies component by component and ignores rotation. With the root scaled to 3 and
        /// the middle at (2, 1, 0.5), the leaf gets (6, 3, 1.5).
        /// </summary>
        public static Vector3 LossyScale(Transform t) => t.Parent is null ? t.LocalScale : LossyScale(t.Parent) * t.LocalScale;

        /// <summary>
        /// Takes a point from t's space up to the world, one ancestor at a time. Through the middle
        /// as built, (0.5, 0, 1) scales to (1, 0, 0.5) and moves to (1, 1, -1.5), which is then
        /// passed to the root.
        /// </summary>
        private static Vector3 Point(Transform t, Vector3 local)
        {
            Vector3 point = Vector3.Transform(local * t.LocalScale, t.LocalRotation) + t.LocalPosition;
            return t.Parent is null ? point : Point(t.Parent, point);
        }
    }
}
