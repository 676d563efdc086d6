using System.Reflection;
using Jitter2.Collision;

namespace Velmora.Platform.Physics;

/// <summary>
/// Starts a Jitter world's table of broadphase pairs small. Jitter keeps the pairs in an open-addressed hash table of
/// at least 16,384 slots and walks every slot on every step to find the pairs to test; a city level has a few dozen
/// pairs, so that walk was a fifth of a whole frame. A table of <see cref="Slots"/> works the same (slots are found by
/// masking with the table's length), and Jitter grows it to its usual size as soon as it is half full, so a large
/// world loses nothing.
/// </summary>
/// <remarks>
/// The table is a private field of Jitter's tree. If a Jitter version no longer has it where this looks, the world
/// keeps Jitter's own table and only the walk's cost returns; <see cref="Shrink"/> says which happened.
/// </remarks>
internal static class JitterPairTable
{
    /// <summary>Slots of the small table: room for 512 pairs before Jitter grows it.</summary>
    public const int Slots = 1024;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly FieldInfo? SlotsField =
        Type.GetType("Jitter2.Collision.PairHashSet, Jitter2")?.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Swaps an empty tree's pair table for a small one; false (and nothing changed) when that cannot be done.</summary>
    public static bool Shrink(DynamicTree tree)
    {
        if (tree.HashSetInfo.Count != 0 || PairsField?.GetValue(tree) is not object pairs || SlotsField is null)
            return false;
        if (SlotsField.GetValue(pairs) is not Array slots || slots.Length <= Slots)
            return false;
        SlotsField.SetValue(pairs, Array.CreateInstanceFromArrayType(slots.GetType(), Slots));
        return tree.HashSetInfo.TotalSize == Slots;
    }
}
