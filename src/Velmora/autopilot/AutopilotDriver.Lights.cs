using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Play;

namespace Velmora.Autopilot;

// Stopping at the line of a crossing whose light is red, or will be before the car is through.
public sealed partial class AutopilotDriver
{
    // The nose stops this far short of the stop line; further off than this a light is not looked at yet.
    private const float StopShortOfLineMetres = 0.6f;
    private const float LightLookMetres = 60f;
    // Seconds kept in hand when judging whether the car is through before the cross traffic gets green.
    private const float ClearSpareSeconds = 1f;

    private TrafficLights? _lights;

    /// <summary>Whether the driver was holding back for a traffic light in the last physics step.</summary>
    public bool IsWaitingAtLight { get; private set; }

    // The highest speed that still stops the car at the line of the next crossing, while its light says stop; unlimited
    // when there is no light, the light lets the car through, or the car is too close to stop.
    private float LightSpeed(Vector2 nose, float speed, float halfLength)
    {
        IsWaitingAtLight = false;
        _lights ??= TrafficLights.In(Engine);
        if (_lights is not { } lights || _nextCrossing >= _line.Crossings.Count)
            return float.MaxValue;
        LineCrossing crossing = _line.Crossings[_nextCrossing];
        if (!lights.IsSignalled(crossing.Node))
            return float.MaxValue;
        Vector2 approach = _line.DirectionAt(Math.Max(crossing.StartIndex - 1, 0));
        Vector2 centre = _graph!.Nodes[crossing.Node].Position;
        Vector2 line = centre - approach * (_graph.Clearances[crossing.Node] + TrafficSignals.StopLineBeforeCrossingMetres);
        float toLine = Vector2.Dot(line - nose, approach) - StopShortOfLineMetres;
        // Past the line the car goes on through.
        if (toLine < -StopShortOfLineMetres || toLine > LightLookMetres)
            return float.MaxValue;
        LightAspect aspect = lights.AspectAt(crossing.Node, approach);
        bool stop = aspect != LightAspect.Green;
        if (!stop)
        {
            // Green now, but the car must be out of the crossing before the other way goes.
            float throughMetres = _line.Along[crossing.TurnEndIndex] + halfLength - AlongLine;
            float seconds = SecondsToCover(throughMetres, MathF.Max(speed, 0f), CrossingSpeed(crossing)) + ClearSpareSeconds;
            stop = seconds > lights.SecondsToClear(crossing.Node, approach);
        }
        if (!stop)
            return float.MaxValue;
        // Too close to stop: through it goes, as a driver would on amber.
        if (speed > 0f && speed * speed / (2f * HardBrakingMetresPerSecondSquared) > toLine + StopShortOfLineMetres)
            return float.MaxValue;
        IsWaitingAtLight = true;
        return toLine <= 0.3f ? 0f : MathF.Sqrt(2f * YieldBrakingMetresPerSecondSquared * toLine);
    }
}
