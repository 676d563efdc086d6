using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Play;

/// <summary>What a traffic light shows an approach.</summary>
public enum LightAspect
{
    /// <summary>Go.</summary>
    Green,

    /// <summary>Stop unless too close to stop safely; red follows.</summary>
    Amber,

    /// <summary>Stop at the line.</summary>
    Red,
}

/// <summary>
/// The level's traffic lights: every signalled crossing runs the same timed cycle from its own offset, the east-west
/// approaches green while the north-south ones stand at red and then the other way round, each change through amber
/// and a moment of red all round. Traffic and the built-in driver read the aspects here; the lamp heads show them.
/// </summary>
/// <remarks>
/// The cycle counts the level's game time from the first frame, so a pause holds every light. Crossings and heads are
/// added by the scene before the first frame; an update repaints a head only when its aspect changes, and allocates
/// nothing. Main thread only.
/// </remarks>
public sealed class TrafficLights : Component
{
    /// <summary>Seconds an approach shows green.</summary>
    public float greenSeconds = 8f;

    /// <summary>Seconds of amber between green and red.</summary>
    public float amberSeconds = 3f;

    /// <summary>Seconds with every approach at red after each amber, so that a crossing clears before the other way goes.</summary>
    public float allRedSeconds = 1.5f;

    /// <summary>The lit lamps and the dark one; set by the scene, shared with nothing else.</summary>
    public Material? redLamp, amberLamp, greenLamp, darkLamp;

    private readonly List<Crossing> _crossings = new();
    private readonly List<Head> _heads = new();
    private int[] _crossingOfNode = [];
    private float _seconds;

    /// <summary>Seconds the lights have run: the level's game time since its first frame.</summary>
    public float Seconds => _seconds;

    /// <summary>Seconds of one whole cycle: green, amber and all red, for each of the two ways.</summary>
    public float CycleSeconds => 2f * (greenSeconds + amberSeconds + allRedSeconds);

    /// <summary>Number of signalled crossings.</summary>
    public int CrossingCount => _crossings.Count;

    /// <summary>The lamp heads, as the scene added them.</summary>
    public int HeadCount => _heads.Count;

    /// <summary>The scene's traffic lights, or null in a scene without any.</summary>
    public static TrafficLights? In(Engine engine)
    {
        IReadOnlyList<TrafficLights> all = engine.All<TrafficLights>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Makes intersection <paramref name="node"/> a signalled crossing whose cycle starts <paramref name="offsetSeconds"/> in.</summary>
    public void AddCrossing(int node, float offsetSeconds)
    {
        if (node >= _crossingOfNode.Length)
        {
            int old = _crossingOfNode.Length;
            Array.Resize(ref _crossingOfNode, node + 1);
            _crossingOfNode.AsSpan(old).Fill(-1);
        }
        if (_crossingOfNode[node] >= 0)
            throw new InvalidOperationException($"Intersection {node} already has traffic lights.");
        _crossingOfNode[node] = _crossings.Count;
        _crossings.Add(new Crossing(node, offsetSeconds));
    }

    /// <summary>
    /// A lamp head at signalled crossing <paramref name="node"/> for the approach travelling along
    /// <paramref name="approachDirection"/>: <paramref name="lamps"/> draws its red, amber and green lamp in slots 0, 1, 2.
    /// </summary>
    public void AddHead(int node, Vector2 approachDirection, MeshRenderer lamps)
    {
        if (!IsSignalled(node))
            throw new InvalidOperationException($"Intersection {node} has no traffic lights to add a head to.");
        var head = new Head(node, RunsEastWest(approachDirection), lamps);
        _heads.Add(head);
        Paint(head, AspectAt(node, approachDirection));
    }

    /// <summary>Whether intersection <paramref name="node"/> has traffic lights.</summary>
    public bool IsSignalled(int node) => (uint)node < (uint)_crossingOfNode.Length && _crossingOfNode[node] >= 0;

    /// <summary>
    /// What the lights of intersection <paramref name="node"/> show a car arriving along <paramref name="approachDirection"/>;
    /// green at a crossing without lights.
    /// </summary>
    public LightAspect AspectAt(int node, Vector2 approachDirection)
    {
        if (!IsSignalled(node))
            return LightAspect.Green;
        return AspectOf(CycleSecondsAt(node), RunsEastWest(approachDirection));
    }

    /// <summary>
    /// Whether the lights of intersection <paramref name="node"/> show red to cars along
    /// <paramref name="approachDirection"/> (either way) now and for the next <paramref name="seconds"/>: how long someone
    /// on foot may take over that street there. False at a crossing without lights, and for more seconds than a red (or the green and amber
    /// between two) lasts.
    /// </summary>
    public bool StaysRed(int node, Vector2 approachDirection, float seconds)
    {
        if (!IsSignalled(node))
            return false;
        float red = CycleSeconds - greenSeconds - amberSeconds;
        // Longer than a red, or than the go between two reds, and the two ends could lie in different reds.
        if (seconds >= MathF.Min(red, greenSeconds + amberSeconds))
            return false;
        bool eastWest = RunsEastWest(approachDirection);
        float now = CycleSecondsAt(node);
        // A red is one stretch of the cycle, longer than the time asked for: red at both ends means red throughout.
        return AspectOf(now, eastWest) == LightAspect.Red && AspectOf((now + MathF.Max(seconds, 0f)) % CycleSeconds, eastWest) == LightAspect.Red;
    }

    /// <summary>
    /// Seconds until the crossing traffic at <paramref name="node"/> gets green, for a car arriving along
    /// <paramref name="approachDirection"/>: the time it has to be through. 0 at red; unlimited without lights.
    /// </summary>
    public float SecondsToClear(int node, Vector2 approachDirection)
    {
        if (!IsSignalled(node))
            return float.MaxValue;
        float half = greenSeconds + amberSeconds + allRedSeconds;
        float into = CycleSecondsAt(node) - (RunsEastWest(approachDirection) ? 0f : half);
        if (into < 0f)
            into += CycleSeconds;
        return into < greenSeconds + amberSeconds ? half - into : 0f;
    }

    /// <summary>
    /// The aspect <paramref name="secondsIntoCycle"/> seconds into a cycle, for the east-west approaches or the
    /// north-south ones: east-west green first, then amber, all red, north-south green, amber, all red.
    /// </summary>
    public LightAspect AspectOf(float secondsIntoCycle, bool eastWest)
    {
        float half = greenSeconds + amberSeconds + allRedSeconds;
        float into = secondsIntoCycle - (eastWest ? 0f : half);
        if (into < 0f)
            into += CycleSeconds;
        if (into < greenSeconds)
            return LightAspect.Green;
        return into < greenSeconds + amberSeconds ? LightAspect.Amber : LightAspect.Red;
    }

    /// <summary>Whether an approach along <paramref name="direction"/> belongs to the east-west half of the cycle.</summary>
    public static bool RunsEastWest(Vector2 direction) => MathF.Abs(direction.X) >= MathF.Abs(direction.Y);

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
            return;
        _seconds += dt;
        // Kept within a few cycles, so that float steps stay fine however long the level runs.
        float cycle = CycleSeconds;
        if (_seconds >= 64f * cycle)
            _seconds -= 64f * cycle;
        Span<Head> heads = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_heads);
        for (int i = 0; i < heads.Length; i++)
        {
            ref Head head = ref heads[i];
            LightAspect aspect = AspectOf(CycleSecondsAt(head.Node), head.EastWest);
            if (aspect != head.Shown)
                Paint(head, aspect);
            head.Shown = aspect;
        }
    }

    private float CycleSecondsAt(int node)
    {
        float cycle = CycleSeconds;
        float t = (_seconds + _crossings[_crossingOfNode[node]].OffsetSeconds) % cycle;
        return t < 0f ? t + cycle : t;
    }

    private void Paint(Head head, LightAspect aspect)
    {
        if (darkLamp is null)
            return;
        head.Lamps.SetMaterial(0, aspect == LightAspect.Red ? redLamp ?? darkLamp : darkLamp);
        head.Lamps.SetMaterial(1, aspect == LightAspect.Amber ? amberLamp ?? darkLamp : darkLamp);
        head.Lamps.SetMaterial(2, aspect == LightAspect.Green ? greenLamp ?? darkLamp : darkLamp);
    }

    private readonly record struct Crossing(int Node, float OffsetSeconds);

    private record struct Head(int Node, bool EastWest, MeshRenderer Lamps)
    {
        public LightAspect Shown { get; set; } = (LightAspect)(-1);
    }
}
