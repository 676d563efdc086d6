using Velmora.Platform.Input;

namespace Velmora.Platform.Vehicles;

/// <summary>
/// The keys bound to each <see cref="DrivingControl"/>: two slots each, either of which may be <see cref="Key.None"/>.
/// Immutable: <see cref="With"/> returns a changed copy.
/// </summary>
/// <remarks>Reading a binding or asking whether a control is held allocates nothing; any thread may read.</remarks>
public sealed class DrivingKeys : IEquatable<DrivingKeys>
{
    /// <summary>Slots per control: a main key and a second one.</summary>
    public const int SlotsPerControl = 2;

    /// <summary>The number of driving controls.</summary>
    public static readonly int ControlCount = Enum.GetValues<DrivingControl>().Length;

    private readonly Key[] _keys;

    private DrivingKeys(Key[] keys) => _keys = keys;

    /// <summary>Arrows and WASD, Space for the handbrake, Backspace to put the car back on the road.</summary>
    public static DrivingKeys Defaults { get; } =
        new([Key.Up, Key.W, Key.Down, Key.S, Key.Left, Key.A, Key.Right, Key.D, Key.Space, Key.None, Key.Backspace, Key.None]);

    /// <summary>The key in <paramref name="slot"/> (0 or 1) of <paramref name="control"/>.</summary>
    public Key KeyFor(DrivingControl control, int slot) => _keys[IndexOf(control, slot)];

    /// <summary>A copy with <paramref name="key"/> in that slot; the other bindings stay, so a conflict is possible (see <see cref="ControlSharing"/>).</summary>
    public DrivingKeys With(DrivingControl control, int slot, Key key)
    {
        Key[] keys = (Key[])_keys.Clone();
        keys[IndexOf(control, slot)] = key;
        return new DrivingKeys(keys);
    }

    /// <summary>True while a key bound to <paramref name="control"/> is held.</summary>
    public bool IsHeld(InputState input, DrivingControl control)
    {
        int first = IndexOf(control, 0);
        for (int i = first; i < first + SlotsPerControl; i++)
        {
            if (_keys[i] != Key.None && input.IsDown(_keys[i]))
                return true;
        }
        return false;
    }

    /// <summary>True in the frame a key bound to <paramref name="control"/> went down.</summary>
    public bool WasPressed(InputState input, DrivingControl control)
    {
        int first = IndexOf(control, 0);
        for (int i = first; i < first + SlotsPerControl; i++)
        {
            if (_keys[i] != Key.None && input.WasPressed(_keys[i]))
                return true;
        }
        return false;
    }

    /// <summary>True while any bound key is held (the player drives by keyboard).</summary>
    public bool AnyHeld(InputState input)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] != Key.None && input.IsDown(_keys[i]))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Another control that <paramref name="control"/>'s key in <paramref name="slot"/> is also bound to, or null when
    /// the key is free of conflict (or the slot is empty).
    /// </summary>
    public DrivingControl? ControlSharing(DrivingControl control, int slot)
    {
        Key key = KeyFor(control, slot);
        if (key == Key.None)
            return null;
        for (int i = 0; i < _keys.Length; i++)
        {
            var other = (DrivingControl)(i / SlotsPerControl);
            if (_keys[i] == key && other != control)
                return other;
        }
        return null;
    }

    /// <inheritdoc />
    public bool Equals(DrivingKeys? other) => other is not null && _keys.AsSpan().SequenceEqual(other._keys);

    /// <inheritdoc />
    public override bool Equals(object? obj) => Equals(obj as DrivingKeys);

    /// <inheritdoc />
    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (Key key in _keys)
            hash.Add(key);
        return hash.ToHashCode();
    }

    private static int IndexOf(DrivingControl control, int slot)
    {
        if ((uint)control >= (uint)ControlCount)
            throw new ArgumentOutOfRangeException(nameof(control), control, "not a driving control");
        if ((uint)slot >= SlotsPerControl)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, $"a control has slots 0 to {SlotsPerControl - 1}");
        return (int)control * SlotsPerControl + slot;
    }
}
