using Velmora.Play.Effects;
using Velmora.Play.Guidance;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Play;

/// <summary>
/// Brings the level in line with the player's settings when it starts and whenever one changes (from the pause
/// panel's settings too): the chase camera's view, distance and motion, the cars' keys, steering feel and on-screen
/// controls rule, the speedometer's unit, the minimap's turn and unit, and the HUD's size.
/// </summary>
/// <remarks>Compares the settings' version each frame; applies only on a change, so a frame allocates nothing.</remarks>
public sealed class LevelSettings : Component
{
    private const float NormalDistanceMetres = 10.5f, NormalHeightMetres = 3.8f;
    private int _appliedVersion = -1;

    /// <summary>The settings followed.</summary>
    public GameSettings? settings;

    /// <summary>The level controller, whose cars and follow camera are set.</summary>
    public gamemanager? controller;

    /// <summary>The speedometer, when the level has one.</summary>
    public Speedometer? speedometer;

    /// <summary>The HUD's widgets, each scaled about its corner of the screen as the HUD size asks.</summary>
    public List<Widget> hud = new();

    /// <summary>The level's signal materials, repainted when the player switches palette; none before a level is built.</summary>
    public SignalMaterials? signals;

    /// <summary>The HUD's coin icon and time bar, in the signal colours of the palette.</summary>
    public UiImage? coinIcon, timeBar;

    /// <summary>The minimap, whose route and stops take the palette's colours, and which turns and measures as the settings say.</summary>
    public Minimap? minimap;

    protected override void OnUpdate()
    {
        GameSettings followed = Required(settings);
        if (followed.Version != _appliedVersion)
        {
            _appliedVersion = followed.Version;
            Apply(followed.Current, followed.PointerDrives);
        }
        RememberWhoDrives(followed);
    }

    // Whether the pointer drives carries over to the next level, so a mouse or touch player keeps the pedals.
    private void RememberWhoDrives(GameSettings followed)
    {
        GameObject?[] cars = Required(controller).cars;
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i] is { ActiveInHierarchy: true } car && car.GetComponent<CarControls>() is { Enabled: true } controls)
                followed.PointerDrives = controls.PointerDriving;
        }
    }

    private void Apply(PlayerSettings player, bool pointerDrives)
    {
        gamemanager level = Required(controller);
        if (level.RccCamera?.GetComponent<FollowCamera>() is FollowCamera camera)
            ApplyCamera(camera, player.Display, player.Accessibility.ReducedCameraMotion);
        for (int i = 0; i < level.cars.Length; i++)
        {
            if (level.cars[i]?.GetComponent<CarControls>() is not CarControls controls)
                continue;
            controls.Keys = player.Controls.Keys;
            controls.Pad = player.Controls.Pad;
            controls.Feel = player.Controls.Feel;
            controls.ScreenRule = player.Controls.OnScreenControls;
            controls.PointerDriving = pointerDrives;
        }
        if (speedometer is not null)
            speedometer.miles = player.SpeedUnit == SpeedUnit.Mph;
        if (minimap is not null)
        {
            minimap.headingUp = player.Display.Minimap == MinimapOrientation.HeadingUp;
            minimap.miles = player.SpeedUnit == SpeedUnit.Mph;
        }
        for (int i = 0; i < hud.Count; i++)
            hud[i].Scale = player.Display.HudScale / 100f;
        ApplyPalette(SignalPalette.For(player));
        // The jolt of a traffic hit is camera motion too.
        IReadOnlyList<CameraShake> shakes = Engine.All<CameraShake>();
        for (int i = 0; i < shakes.Count; i++)
            shakes[i].ReducedMotion = player.Accessibility.ReducedCameraMotion;
    }

    private void ApplyPalette(SignalPalette palette)
    {
        if (signals is not null && signals.Palette != palette)
            signals.Recolour(palette);
        if (coinIcon is not null)
            coinIcon.Colour = CoinIconColour(palette);
        if (timeBar is not null)
            timeBar.Colour = UiColour.FromHex(palette.TimeBar);
        if (minimap is not null)
        {
            minimap.routeColour = UiColour.FromHex(palette.Route);
            minimap.stopColour = UiColour.FromHex(palette.Stop);
        }
    }

    /// <summary>The HUD coin icon's colour: the coins' own, a shade deeper.</summary>
    public static UiColour CoinIconColour(SignalPalette palette) => UiColour.FromHex(palette.Coin).Shade(0.95f);

    /// <summary>Sets the chase camera as the display and motion settings ask.</summary>
    public static void ApplyCamera(FollowCamera camera, DisplaySettings display, bool reducedMotion)
    {
        float scale = display.Camera switch
        {
            CameraDistance.Near => 0.78f,
            CameraDistance.Far => 1.3f,
            _ => 1f,
        };
        camera.DistanceMetres = NormalDistanceMetres * scale;
        camera.HeightMetres = NormalHeightMetres * scale;
        camera.Camera.FieldOfViewDegrees = Math.Clamp(display.FieldOfView, 60, 90);
        // Less motion: no look-ahead swing, no pull back with speed, and a slower, steadier turn behind the car.
        camera.LookAheadSeconds = reducedMotion ? 0f : 0.35f;
        camera.ExtraDistancePerKmh = reducedMotion ? 0f : 0.02f;
        camera.HeadingSmoothingSeconds = reducedMotion ? 0.6f : 0.3f;
    }
}
