using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Play.Guidance;

/// <summary>
/// Chevrons on the road along the route guide's line, from just ahead of the car towards its target. They flow
/// towards the target at walking pace and grow out of the road where they appear, so the way shows by shape and
/// motion as well as by colour. Hidden while the car is held and when there is no route.
/// </summary>
/// <remarks>
/// The chevrons are a fixed pool made by the scene builder; each frame places them anew and switches off the ones
/// not needed, so a frame allocates nothing. Their spacing is anchored to the line, not to the car, so they stay put
/// on the road however fast the car goes. Main thread only.
/// </remarks>
public sealed class RouteChevrons : Component
{
    // Grown to full size over this many metres after appearing, so none pops up in front of the bumper.
    private const float GrowMetres = 4f;

    /// <summary>The route guide whose line is marked.</summary>
    public RouteGuide? guide;

    /// <summary>The pooled chevrons, each pointing along its object's forward axis.</summary>
    public List<MeshRenderer> chevrons = new();

    /// <summary>Metres between two chevrons.</summary>
    public float spacingMetres = 8f;

    /// <summary>Metres ahead of the car's centre where chevrons begin.</summary>
    public float leadMetres = 4.5f;

    /// <summary>Metres a second that the chevrons flow along the line.</summary>
    public float flowMetresPerSecond = 4f;

    /// <summary>Height of the chevrons over the road, enough to stay above the lane markings.</summary>
    public float heightMetres = 0.06f;

    /// <summary>How many chevrons are shown in this frame.</summary>
    public int ShownCount { get; private set; }

    protected override void OnLateUpdate() => Place();

    /// <summary>Places this frame's chevrons.</summary>
    internal void Place()
    {
        RouteGuide route = Required(guide);
        int shown = 0;
        if (route.HasRoute && route.Car is { IsHeld: false })
            shown = PlaceAlong(route.Path, route.CarAlong);
        for (int i = shown; i < chevrons.Count; i++)
            Show(chevrons[i], false);
        ShownCount = shown;
    }

    private int PlaceAlong(IReadOnlyList<Vector2> path, float carAlong)
    {
        float start = carAlong + leadMetres;
        float phase = (float)(Time.GameTime * flowMetresPerSecond % spacingMetres);
        float along = MathF.Ceiling((start - phase) / spacingMetres) * spacingMetres + phase;
        int piece = 0;
        float pieceStart = 0f;
        int placed = 0;
        while (placed < chevrons.Count && Polyline.TryPointAt(path, along, ref piece, ref pieceStart, out Vector2 point, out Vector2 direction))
        {
            MeshRenderer chevron = chevrons[placed++];
            Transform transform = chevron.Transform;
            transform.SetPositionAndRotation(new Vector3(point.X, heightMetres, point.Y), EulerRotation.LookRotation(new Vector3(direction.X, 0f, direction.Y)));
            float grown = Math.Clamp((along - start) / GrowMetres, 0.15f, 1f);
            transform.LocalScale = new Vector3(grown, 1f, grown);
            Show(chevron, true);
            along += spacingMetres;
        }
        return placed;
    }

    private static void Show(MeshRenderer chevron, bool shown)
    {
        if (chevron.Enabled != shown)
            chevron.Enabled = shown;
    }
}
