using Microsoft.Extensions.Logging;

namespace Velmora.Platform.Core;

/// <summary>
/// The scenes the engine knows by name, and the pending load request. A load is a request: the switch happens at
/// the start of the next frame, so the rest of the operation that asked for it still runs.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class Scenes
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Engine>> _builders = new(StringComparer.Ordinal);

    internal Scenes(Engine engine) => _engine = engine;

    /// <summary>The scene that was built last, or null before the first load.</summary>
    public string? Current { get; private set; }

    /// <summary>The scene that will be built at the start of the next frame, or null.</summary>
    public string? Pending { get; private set; }

    /// <summary>How many scene switches have happened.</summary>
    public int LoadCount { get; private set; }

    /// <summary>
    /// Wall milliseconds of the last switch: putting the old scene away and building the new one (starts and the
    /// first frame's updates not included). 0 before the first switch.
    /// </summary>
    public double LastSwitchMilliseconds { get; private set; }

    /// <summary>The longest <see cref="LastSwitchMilliseconds"/> of this run.</summary>
    public double LongestSwitchMilliseconds { get; private set; }

    /// <summary>Names of the registered scenes.</summary>
    public IReadOnlyCollection<string> Names => _builders.Keys;

    /// <summary>Registers the builder that creates the objects of scene <paramref name="name"/>.</summary>
    public void Register(string name, Action<Engine> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_builders.TryAdd(name, build))
            throw new InvalidOperationException($"Scene '{name}' is registered twice.");
    }

    /// <summary>True if a scene of that name is registered.</summary>
    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>Requests a load of <paramref name="name"/> at the next frame. An unknown name is logged and nothing switches.</summary>
    public void Load(string name)
    {
        _engine.MainThread.CheckMainThread("Loading a scene");
        if (!_builders.ContainsKey(name))
        {
            _engine.Log.LogError("Scene '{Scene}' is not known; staying in '{Current}'.", name, Current ?? "(none)");
            return;
        }
        Pending = name;
    }

    internal void RecordSwitch(double milliseconds)
    {
        LastSwitchMilliseconds = milliseconds;
        LongestSwitchMilliseconds = Math.Max(LongestSwitchMilliseconds, milliseconds);
        _engine.Log.LogInformation("Scene '{Scene}' switched in {Milliseconds:F0} ms.", Current, milliseconds);
    }

    internal bool TryTakePending(out Action<Engine> build)
    {
        string? name = Pending;
        Pending = null;
        if (name is null)
        {
            build = null!;
            return false;
        }
        build = _builders[name];
        Current = name;
        LoadCount++;
        return true;
    }
}
