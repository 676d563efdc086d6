using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Raylib.Interface;

internal sealed partial class CanvasRenderer
{
    private const int MapRimSegments = 72;
    // A little more texture than the view needs at its closest, so that turned edges stay smooth.
    private const float MapSupersampling = 1.5f;
    // About 50 MB with its mipmaps: sharp at the closest zoom up to a 4K window.
    private const int LargestMapTexture = 3072;

    private readonly Dictionary<UiMapView, MapTexture> _maps = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiMapView> _staleMaps = new();

    // A map's picture is drawn into a texture of its own before the frame's scene, while the window is still the target;
    // in the middle of the interface that texture would take the place of the scene's own picture.
    private void PrepareMap(UiMapView map, float pixelsPerCanvasUnit)
    {
        float longest = MathF.Max(map.StillSize.X, map.StillSize.Y);
        float wanted = MathF.Min(map.Detail * pixelsPerCanvasUnit * MapSupersampling, LargestMapTexture / longest);
        if (_maps.TryGetValue(map, out MapTexture? made) && made.Version == map.StillVersion
            && wanted <= made.TexelsPerUnit * 1.25f && wanted >= made.TexelsPerUnit * 0.5f)
            return;
        DropDestroyedMaps();
        if (made is null)
        {
            made = new MapTexture();
            _maps.Add(map, made);
        }
        else
        {
            Rl.UnloadRenderTexture(made.Target);
        }
        int width = Math.Max(1, (int)MathF.Ceiling(map.StillSize.X * wanted)), height = Math.Max(1, (int)MathF.Ceiling(map.StillSize.Y * wanted));
        RenderTexture2D target = Rl.LoadRenderTexture(width, height);
        if (target.Id == 0)
            throw new InvalidOperationException($"The map picture of '{map.GameObject.Name}' ({width} x {height} texels) could not be made on the GPU.");
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(Tint(map.Background, dimmed: false));
        DrawShapeList(map.Still, Vector2.Zero, wanted, dimmed: false);
        DrawShapeList(map.StillOver, Vector2.Zero, wanted, dimmed: false);
        Rl.EndTextureMode();
        // Mipmaps keep the streets from shimmering when the view zooms out and turns.
        Texture2D texture = target.Texture;
        Rl.GenTextureMipmaps(ref texture);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        target.Texture = texture;
        made.Target = target;
        made.Version = map.StillVersion;
        made.TexelsPerUnit = wanted;
    }

    /// <summary>The disc inscribed in <paramref name="area"/>, textured with the map's picture as its view says.</summary>
    private void DrawMapView(UiMapView map, Rectangle area, bool dimmed)
    {
        // A map first seen in a frame drawn without the preparing pass shows from the next one.
        if (!_maps.TryGetValue(map, out MapTexture? made))
            return;
        var centre = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
        float radius = MathF.Min(area.Width, area.Height) / 2f;
        Color tint = Tint(map.Colour, dimmed);
        if (radius < 1f || tint.A == 0)
            return;
        float cos = MathF.Cos(map.TurnRadians), sin = MathF.Sin(map.TurnRadians);
        // Picture units per window pixel.
        float perPixel = 1f / (map.Zoom * _unit);
        Vector2 size = map.StillSize;
        Vector2 centreUv = Uv(map.Centre, size);
        // The batch so far goes out first, and the disc alone after it: raylib keeps one texture per batch entry.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(made.Target.Texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 previous = centre + new Vector2(radius, 0f);
        Vector2 previousUv = RimUv(map, radius, 0f, cos, sin, perPixel, size);
        for (int i = 1; i <= MapRimSegments; i++)
        {
            float angle = i * MathF.Tau / MapRimSegments;
            var offset = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
            Vector2 next = centre + offset;
            Vector2 nextUv = RimUv(map, offset.X, offset.Y, cos, sin, perPixel, size);
            // Counter-clockwise as raylib sees it on a y-down screen, so no triangle is culled.
            Vertex(centreUv, centre);
            Vertex(nextUv, next);
            Vertex(previousUv, previous);
            previous = next;
            previousUv = nextUv;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Color rim = Tint(map.RimColour, dimmed);
        if (rim.A > 0)
            FeatherRim(centre, radius, rim);
    }

    // A band from just inside the rim, where the rim's colour is clear, to just outside, where it is whole: the disc's
    // polygon edge blends into what lies round it instead of showing its steps.
    private static void FeatherRim(Vector2 centre, float radius, Color rim)
    {
        const float inside = 1.75f, outside = 0.75f;
        Color clear = rim with { A = 0 };
        Rlgl.Begin(DrawMode.Triangles);
        var previousIn = centre + new Vector2(radius - inside, 0f);
        var previousOut = centre + new Vector2(radius + outside, 0f);
        for (int i = 1; i <= MapRimSegments; i++)
        {
            float angle = i * MathF.Tau / MapRimSegments;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Vector2 nextIn = centre + direction * (radius - inside), nextOut = centre + direction * (radius + outside);
            // Both triangles counter-clockwise as raylib sees them on a y-down screen.
            Coloured(previousIn, clear);
            Coloured(nextIn, clear);
            Coloured(previousOut, rim);
            Coloured(nextIn, clear);
            Coloured(nextOut, rim);
            Coloured(previousOut, rim);
            previousIn = nextIn;
            previousOut = nextOut;
        }
        Rlgl.End();
    }

    private static void Coloured(Vector2 at, Color colour)
    {
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    private static Vector2 RimUv(UiMapView map, float x, float y, float cos, float sin, float perPixel, Vector2 size)
    {
        var unturned = new Vector2(x * cos + y * sin, -x * sin + y * cos);
        return Uv(map.Centre + unturned * perPixel, size);
    }

    // Textures drawn into are stored bottom row first.
    private static Vector2 Uv(Vector2 picturePoint, Vector2 size) => new(picturePoint.X / size.X, 1f - picturePoint.Y / size.Y);

    private static void Vertex(Vector2 uv, Vector2 at)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    private void DropDestroyedMaps()
    {
        _staleMaps.Clear();
        foreach (KeyValuePair<UiMapView, MapTexture> entry in _maps)
        {
            if (entry.Key.IsDestroyed)
                _staleMaps.Add(entry.Key);
        }
        for (int i = 0; i < _staleMaps.Count; i++)
        {
            Rl.UnloadRenderTexture(_maps[_staleMaps[i]].Target);
            _maps.Remove(_staleMaps[i]);
        }
    }

    /// <summary>Gives back every map texture; the next frame that shows a map makes its texture again.</summary>
    public void ReleaseMaps()
    {
        foreach (MapTexture made in _maps.Values)
            Rl.UnloadRenderTexture(made.Target);
        _maps.Clear();
    }

    private sealed class MapTexture
    {
        public RenderTexture2D Target;
        public int Version = -1;
        public float TexelsPerUnit;
    }
}
