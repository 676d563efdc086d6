using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicles;

namespace Velmora.Play;

/// <summary>One traffic car as the <see cref="TrafficRoster"/> keeps it: its parts and its kept footprint.</summary>
/// <param name="Hit">What marks it as traffic.</param>
/// <param name="Box">Its collider, whose footprint is where it stands.</param>
/// <param name="Driver">Its caution, where it has one.</param>
/// <param name="Mover">What moves it along its loop, where it has one.</param>
/// <param name="Footprint">Its footprint, kept between reads (the driver's own, where it has one).</param>
public readonly record struct RosterCar(TrafficHit Hit, BoxCollider Box, TrafficDriver? Driver, BezierMover? Mover, CachedFootprint Footprint);

/// <summary>
/// The scene's traffic cars and the player's car, found once for everyone who looks at them: each traffic car looking
/// for what stands in its lane, and the people on foot waiting at a kerb. The cars are looked up again only when
/// traffic comes or goes; once a frame, where each car stands is sorted into a coarse grid of squares on the ground,
/// so that a car asks only the squares within its reach instead of every other car.
/// </summary>
/// <remarks>
/// A frame's grid holds where the cars stood when the first car of the frame asked. A car moves on after that only
/// by its own mover's step, at most its path speed times the frame time, so the squares asked are widened by the
/// longest step of the frame: every car that can be within reach now is among those found, and the caller then reads
/// each one's footprint as it stands now. A car put somewhere else by other code during a frame is seen where it
/// stood until the next frame. The people on foot read the list only, as each car stands when they look. One per
/// engine; main thread only; allocates nothing per frame once the arrays have grown to the traffic.
/// </remarks>
public sealed class TrafficRoster
{
    // Squares of the grid, in metres a side: about twice the reach of a car looking ahead at town speed, so that a
    // look ahead asks about four of them.
    private const float CellMetres = 64f;
    // A wider town gets wider squares rather than more of them.
    private const int MostCellsASide = 48;
    // A mover's step lands within its search's resolution of the distance asked; this covers that and rounding.
    private const float StepSlackMetres = 0.05f;

    private readonly Engine _engine;
    private RosterCar[] _cars = [];
    private int _count;
    // The engine's traffic list as it was when the cars were last looked up.
    private TrafficHit[] _seen = [];
    private int _seenCount = -1;

    private long _frame = -1;
    // Where each car stood when the frame's grid was made, and how much further than that its footprint can reach now.
    private Vector2[] _at = [];
    private float[] _slack = [];
    private float _mostSlack;
    private Vector2 _gridMin;
    private float _cell = CellMetres;
    private int _columns;
    private int _rows;
    private int[] _cellFirst = [];
    private int[] _inCells = [];
    private int[] _found = new int[16];

    private CarController? _player;
    private BoxCollider? _playerBox;
    private CachedFootprint? _playerFootprint;

    private TrafficRoster(Engine engine) => _engine = engine;

    /// <summary>The roster of <paramref name="engine"/>'s scene, made on first use.</summary>
    public static TrafficRoster Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Services.TryGet(out TrafficRoster? roster))
            return roster;
        roster = new TrafficRoster(engine);
        engine.Services.Add(roster);
        return roster;
    }

    /// <summary>
    /// Every traffic car with a collider, in the order they were added (destroyed ones too until the engine lets them
    /// go: check <see cref="Component.IsActiveAndEnabled"/>). Valid until traffic next comes or goes.
    /// </summary>
    public ReadOnlySpan<RosterCar> Cars
    {
        get
        {
            LookUpIfChanged();
            return _cars.AsSpan(0, _count);
        }
    }

    /// <summary>The player's car: the first active one tagged as the player's, or null when none is.</summary>
    public CarController? PlayerCar()
    {
        if (_player is { IsActiveAndEnabled: true } kept && kept.GameObject.Tag == PlayerTag.Value)
            return kept;
        _player = null;
        _playerBox = null;
        IReadOnlyList<CarController> cars = _engine.All<CarController>();
        for (int i = 0; i < cars.Count; i++)
        {
            CarController car = cars[i];
            if (car.IsActiveAndEnabled && car.GameObject.Tag == PlayerTag.Value)
            {
                _player = car;
                break;
            }
        }
        return _player;
    }

    /// <summary>The footprint of the player's car as it stands now, kept for everyone who reads it; false when there is no player's car with a collider.</summary>
    public bool TryPlayerFootprint(out GroundFootprint footprint)
    {
        CarController? player = PlayerCar();
        if (player is not null && _playerBox is null or { IsDestroyed: true })
            _playerBox = player.GetComponent<BoxCollider>();
        BoxCollider? box = player is null ? null : _playerBox;
        if (box is null)
        {
            footprint = default;
            return false;
        }
        if (_playerFootprint is null || _playerFootprint.Box != box)
            _playerFootprint = new CachedFootprint(box);
        footprint = _playerFootprint.Now();
        return true;
    }

    /// <summary>
    /// The traffic cars (indices into <see cref="Cars"/>, ascending) other than <paramref name="self"/> whose footprint
    /// may now lie within <paramref name="metres"/> of <paramref name="centre"/>, with <paramref name="self"/>'s
    /// own reach included by the caller; every car that does is among them. Valid until the next call.
    /// </summary>
    public ReadOnlySpan<int> Near(Vector2 centre, float metres, GameObject? self)
    {
        LookUpIfChanged();
        if (_frame != _engine.Clock.FrameCount)
            MakeGrid();
        int found = 0;
        if (_columns > 0)
        {
            float reach = metres + _mostSlack;
            int firstColumn = Column(centre.X - reach), lastColumn = Column(centre.X + reach);
            int firstRow = Row(centre.Y - reach), lastRow = Row(centre.Y + reach);
            for (int row = firstRow; row <= lastRow; row++)
            {
                for (int column = firstColumn; column <= lastColumn; column++)
                {
                    int cell = row * _columns + column;
                    for (int k = _cellFirst[cell]; k < _cellFirst[cell + 1]; k++)
                    {
                        int car = _inCells[k];
                        float within = metres + _slack[car];
                        if (Vector2.DistanceSquared(_at[car], centre) > within * within || _cars[car].Hit.GameObject == self)
                            continue;
                        if (found == _found.Length)
                            Array.Resize(ref _found, found * 2);
                        _found[found++] = car;
                    }
                }
            }
        }
        Span<int> near = _found.AsSpan(0, found);
        // The squares give them square by square; callers that pick the first of equals want them in the roster's
        // order. They are few, and mostly in order already: an insertion sort (the library's sort allocates a
        // comparison in a native build).
        for (int i = 1; i < near.Length; i++)
        {
            int car = near[i];
            int j = i - 1;
            for (; j >= 0 && near[j] > car; j--)
                near[j + 1] = near[j];
            near[j + 1] = car;
        }
        return near;
    }

    // The cars are looked up again when the engine's traffic list is not the one seen last; within a frame only a
    // change of its length is looked for.
    private void LookUpIfChanged()
    {
        IReadOnlyList<TrafficHit> all = _engine.All<TrafficHit>();
        if (all.Count == _seenCount && (_frame == _engine.Clock.FrameCount || SameAsSeen(all)))
            return;
        _seenCount = all.Count;
        if (_seen.Length < all.Count)
            _seen = new TrafficHit[all.Count];
        _count = 0;
        for (int i = 0; i < all.Count; i++)
        {
            TrafficHit hit = all[i];
            _seen[i] = hit;
            if (hit.IsDestroyed || hit.GetComponent<BoxCollider>() is not { } box)
                continue;
            TrafficDriver? driver = hit.GetComponent<TrafficDriver>();
            if (_count == _cars.Length)
                Array.Resize(ref _cars, Math.Max(16, _count * 2));
            _cars[_count++] = new RosterCar(hit, box, driver, hit.GetComponent<BezierMover>(), driver?.FootprintOf(box) ?? new CachedFootprint(box));
        }
        if (_at.Length < _count)
        {
            _at = new Vector2[_cars.Length];
            _slack = new float[_cars.Length];
            _inCells = new int[_cars.Length];
        }
        // The grid is made again for the new cars, in this frame too.
        _frame = -1;
    }

    private bool SameAsSeen(IReadOnlyList<TrafficHit> all)
    {
        for (int i = 0; i < all.Count; i++)
        {
            if (!ReferenceEquals(all[i], _seen[i]))
                return false;
        }
        return true;
    }

    private void MakeGrid()
    {
        _frame = _engine.Clock.FrameCount;
        float dt = MathF.Max(_engine.Clock.DeltaTime, 0f);
        _mostSlack = 0f;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < _count; i++)
        {
            RosterCar car = _cars[i];
            Transform transform = car.Box.Transform;
            Vector3 position = transform.Position;
            _at[i] = new Vector2(position.X, position.Z);
            // The footprint's centre lies off the object's origin by at most the box's scaled offset, however it turns,
            // and the footprint reaches its half width and half length beyond that.
            Vector3 scale = Vector3.Abs(transform.LossyScale);
            float reach = (car.Box.Size.X * scale.X + car.Box.Size.Z * scale.Z) * 0.5f + car.Box.Centre.Length() * ChainScale(transform);
            float step = car.Mover is { } mover ? MathF.Abs(mover.speed) * dt : 0f;
            _slack[i] = reach + step + StepSlackMetres;
            _mostSlack = MathF.Max(_mostSlack, _slack[i]);
            min = Vector2.Min(min, _at[i]);
            max = Vector2.Max(max, _at[i]);
        }
        if (_count == 0)
        {
            _columns = _rows = 0;
            return;
        }
        Vector2 extent = max - min;
        _cell = MathF.Max(CellMetres, MathF.Max(extent.X, extent.Y) / (MostCellsASide - 1));
        _gridMin = min;
        _columns = (int)(extent.X / _cell) + 1;
        _rows = (int)(extent.Y / _cell) + 1;
        int cells = _columns * _rows;
        if (_cellFirst.Length < cells + 1)
            _cellFirst = new int[cells + 1];
        // Counted into their squares, then placed square by square in the roster's order.
        Array.Clear(_cellFirst, 0, cells + 1);
        for (int i = 0; i < _count; i++)
            _cellFirst[CellOf(_at[i]) + 1]++;
        for (int cell = 0; cell < cells; cell++)
            _cellFirst[cell + 1] += _cellFirst[cell];
        for (int i = 0; i < _count; i++)
        {
            int cell = CellOf(_at[i]);
            // The start of each square serves as its fill mark, and is put back below.
            _inCells[_cellFirst[cell]++] = i;
        }
        for (int cell = cells; cell > 0; cell--)
            _cellFirst[cell] = _cellFirst[cell - 1];
        _cellFirst[0] = 0;
    }

    // The most a length on the object grows in the world: the product of the largest scale of each level of its tree.
    private static float ChainScale(Transform transform)
    {
        float scale = 1f;
        for (Transform? node = transform; node is not null; node = node.Parent)
        {
            Vector3 local = Vector3.Abs(node.LocalScale);
            scale *= MathF.Max(local.X, MathF.Max(local.Y, local.Z));
        }
        return scale;
    }

    private int CellOf(Vector2 at) => Row(at.Y) * _columns + Column(at.X);

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - _gridMin.X) / _cell), 0, _columns - 1);

    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - _gridMin.Y) / _cell), 0, _rows - 1);
}
