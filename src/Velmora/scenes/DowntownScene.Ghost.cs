using Velmora.Platform.Ui;
using Microsoft.Extensions.Logging;
using Velmora.Content;
using Velmora.Content.Layout;
using Velmora.Play.Runs;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Scenes;

public static partial class DowntownScene
{
    // How solid the ghost looks: enough to follow, little enough to see the road and the traffic through.
    private const byte GhostAlpha = 110;

    // The best run kept for the level drives beside the player as a ghost. A kept run that cannot be played (another
    // version, another layout, a damaged file) is left for the next completed run to replace, and the player is told.
    private static void BuildGhost(Engine engine, LevelRun run, LevelPlan? playing, GameSettings settings, RunKeeping keeping)
    {
        if (playing is null || keeping.ReplayFolder is not string folder || keeping.Playback is not null)
            return;
        string path = ReplayFile.PathFor(folder, playing.Number);
        if (!File.Exists(path))
            return;
        Replay best;
        try
        {
            best = ReplayFile.Read(path, GameVersion.Text, keeping.LayoutFingerprint);
        }
        catch (ReplayRefusedException refused)
        {
            engine.Log.LogWarning("{Refusal}", refused.Message);
            // Told in English, as every notice is, and shown in the language on screen with its reason.
            StringTable english = GameLanguage.TextsOf(engine).Fallback;
            engine.Desktop.ShowNotice(new Localisation(english, english).Format("notice.ghost_refused",
                [TextArg.Number("level", playing.Number), TextArg.Of("reason", refused.Reason)]));
            return;
        }
        GameObject ghost = engine.CreateObject("ghost car");
        GhostCar follower = ghost.AddComponent<GhostCar>();
        follower.poses = best.Poses;
        follower.run = run;
        follower.settings = settings;
        Rgba paint = LimousineBody.Paints[Math.Clamp(best.Paint, 0, LimousineBody.Paints.Count - 1)].Colour;
        // Paler than the paint, so that even a black ghost reads as one against the asphalt.
        var colour = new Rgba((byte)((paint.R + 2 * 230) / 3), (byte)((paint.G + 2 * 236) / 3), (byte)((paint.B + 2 * 245) / 3), GhostAlpha);
        var tuning = best.Car == 1 ? Limousines.Executive : Limousines.Classic;
        var style = best.Car == 1 ? LimousineBody.Style.Executive : LimousineBody.Style.Classic;
        follower.body = BuildGhostBody(engine, ghost.Transform, tuning, style, colour).GameObject;
        follower.body.SetActive(false);
    }

    // The limousine's body in one see-through colour; it casts no shadow and has no collider.
    private static MeshRenderer BuildGhostBody(Engine engine, Transform parent, CarTuning tuning, LimousineBody.Style style, Rgba colour)
    {
        GameObject body = engine.CreateObject("ghost body", parent);
        MeshRenderer renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = LimousineBody.BuildMesh(tuning, style);
        var look = new Material(colour, name: "ghost");
        var materials = new Material[LimousineBody.SlotCount];
        Array.Fill(materials, look);
        renderer.Materials = materials;
        renderer.CastsShadows = false;
        return renderer;
    }
}
