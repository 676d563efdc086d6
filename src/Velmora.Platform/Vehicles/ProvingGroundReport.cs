using System.Text;
using System.Text.Json;

namespace Velmora.Platform.Vehicles;

/// <summary>One car's figures from the proving ground.</summary>
/// <param name="Car">The tuning's name.</param>
/// <param name="ZeroTo60Seconds">Game seconds from a standstill to 60 km/h at full throttle (NaN if never reached).</param>
/// <param name="TopSpeedKmh">The highest speed at full throttle on a long straight.</param>
/// <param name="Brake60Metres">Distance from 60 km/h to rest under full braking (NaN if it never stopped).</param>
/// <param name="TurnRadiusMetres">Radius of the path of the car's centre at 15 km/h on full lock.</param>
/// <param name="Rollovers">How often the car ended on its side or roof in ten minutes of random driving in the test city.</param>
/// <param name="KerbClimbed">True when the car drove up a 15 cm kerb at 20 km/h.</param>
/// <param name="SlopeHeld">True when the car stayed put on a 10% slope with the handbrake.</param>
/// <param name="CoastDownSeconds">Seconds from 60 km/h to 5 km/h with no pedal (NaN if it never got there).</param>
/// <param name="KeyTapYawDegrees">How far the heading turns for a 0.5 s steering-key tap at 40 km/h.</param>
public sealed record ProvingGroundReport(
    string Car,
    float ZeroTo60Seconds,
    float TopSpeedKmh,
    float Brake60Metres,
    float TurnRadiusMetres,
    int Rollovers,
    bool KerbClimbed,
    bool SlopeHeld,
    float CoastDownSeconds,
    float KeyTapYawDegrees)
{
    /// <summary>
    /// The report as one line of JSON: <c>car</c>, <c>zero_to_60_s</c>, <c>top_speed_kmh</c>, <c>brake_60_m</c>,
    /// <c>turn_radius_m</c>, <c>rollovers</c>, <c>curb_climbed</c>, <c>slope_hold</c>, <c>coast_60_to_5_s</c>,
    /// <c>key_tap_yaw_deg</c>; a figure that could not be measured
    /// is null.
    /// </summary>
    public string ToJsonLine()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("car", Car);
            Figure(json, "zero_to_60_s", ZeroTo60Seconds, 2);
            Figure(json, "top_speed_kmh", TopSpeedKmh, 1);
            Figure(json, "brake_60_m", Brake60Metres, 2);
            Figure(json, "turn_radius_m", TurnRadiusMetres, 2);
            json.WriteNumber("rollovers", Rollovers);
            json.WriteBoolean("curb_climbed", KerbClimbed);
            json.WriteBoolean("slope_hold", SlopeHeld);
            Figure(json, "coast_60_to_5_s", CoastDownSeconds, 2);
            Figure(json, "key_tap_yaw_deg", KeyTapYawDegrees, 1);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Figure(Utf8JsonWriter json, string name, float value, int decimals)
    {
        if (float.IsFinite(value))
            json.WriteNumber(name, Math.Round((double)value, decimals));
        else
            json.WriteNull(name);
    }
}
