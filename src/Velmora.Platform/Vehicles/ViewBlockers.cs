using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Vehicles;

/// <summary>
/// Boxes that hide the car from the follow camera although nothing collides with them: tree crowns, lamp posts,
/// traffic light poles. The camera keeps its line of sight clear of these as it does of solid colliders; the physics
/// world never sees them, so they cost a car nothing.
/// </summary>
/// <remarks>
/// Axis-aligned boxes, filed on the ground in square cells when first asked about, so that a ray or a point looks only
/// at the few boxes near it. Add every box before the first question; adding one later files them all again. Queries
/// allocate nothing. Main thread only.
/// </remarks>
public sealed class ViewBlockers
{
    private readonly List<Bounds> _boxes = new();
    private readonly Dictionary<long, int[]> _cells = new();
    private readonly float _cellMetres;
    private bool _filed;

    /// <summary>Files boxes in ground cells <paramref name="cellMetres"/> a side (about a street's width suits a city).</summary>
    public ViewBlockers(float cellMetres = 16f)
    {
        if (!(cellMetres > 0f))
            throw new ArgumentOutOfRangeException(nameof(cellMetres), cellMetres, "A cell needs a size above zero.");
        _cellMetres = cellMetres;
    }

    /// <summary>Number of boxes.</summary>
    public int Count => _boxes.Count;

    /// <summary>Box <paramref name="index"/> of <see cref="Count"/>.</summary>
    public Bounds this[int index] => _boxes[index];

    /// <summary>Adds the box from <paramref name="min"/> to <paramref name="max"/> (corners in any order).</summary>
    public void Add(Vector3 min, Vector3 max)
    {
        _boxes.Add(new Bounds(Vector3.Min(min, max), Vector3.Max(min, max)));
        _filed = false;
    }

    /// <summary>Whether <paramref name="point"/> lies inside or on any box.</summary>
    public bool Contains(Vector3 point)
    {
        File();
        if (!_cells.TryGetValue(Key(Cell(point.X), Cell(point.Z)), out int[]? boxes))
            return false;
        for (int i = 0; i < boxes.Length; i++)
        {
            if (_boxes[boxes[i]].Contains(point))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The nearest box the ray from <paramref name="origin"/> along the unit <paramref name="direction"/> meets within
    /// <paramref name="maxDistance"/> metres: true, with the metres to it, when there is one. A ray starting inside a
    /// box meets it at 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        File();
        distance = float.MaxValue;
        Vector3 end = origin + direction * maxDistance;
        int minX = Cell(MathF.Min(origin.X, end.X)), maxX = Cell(MathF.Max(origin.X, end.X));
        int minZ = Cell(MathF.Min(origin.Z, end.Z)), maxZ = Cell(MathF.Max(origin.Z, end.Z));
        for (int x = minX; x <= maxX; x++)
        {
            for (int z = minZ; z <= maxZ; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out int[]? boxes))
                    continue;
                for (int i = 0; i < boxes.Length; i++)
                {
                    if (Enters(_boxes[boxes[i]], origin, direction, maxDistance, out float at) && at < distance)
                        distance = at;
                }
            }
        }
        return distance <= maxDistance;
    }

    // The slab test: where the ray enters the box, if it does within the reach.
    private static bool Enters(in Bounds box, Vector3 origin, Vector3 direction, float maxDistance, out float at)
    {
        float near = 0f, far = maxDistance;
        at = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = origin[axis], step = direction[axis], low = box.Min[axis], high = box.Max[axis];
            if (MathF.Abs(step) < 1e-8f)
            {
                if (start < low || start > high)
                    return false;
                continue;
            }
            float t1 = (low - start) / step, t2 = (high - start) / step;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far)
                return false;
        }
        at = near;
        return true;
    }

    private void File()
    {
        if (_filed)
            return;
        var lists = new Dictionary<long, List<int>>();
        for (int i = 0; i < _boxes.Count; i++)
        {
            Bounds box = _boxes[i];
            for (int x = Cell(box.Min.X); x <= Cell(box.Max.X); x++)
            {
                for (int z = Cell(box.Min.Z); z <= Cell(box.Max.Z); z++)
                {
                    long key = Key(x, z);
                    if (!lists.TryGetValue(key, out List<int>? list))
                        lists.Add(key, list = new List<int>());
                    list.Add(i);
                }
            }
        }
        _cells.Clear();
        foreach ((long key, List<int> list) in lists)
            _cells.Add(key, list.ToArray());
        _filed = true;
    }

    private int Cell(float metres) => (int)MathF.Floor(metres / _cellMetres);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
