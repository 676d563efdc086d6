using Velmora.Platform.Vehicles;

namespace Velmora.State;

/// <summary>The chase camera's distance behind the car.</summary>
public enum CameraDistance { Near, Normal, Far }

/// <summary>Which way the minimap turns: the car's heading up (the map turns with it), or north up (the map stays still).</summary>
public enum MinimapOrientation { HeadingUp, NorthUp }

/// <summary>The speedometer's unit.</summary>
public enum SpeedUnit { Kmh, Mph }

/// <summary>Volumes, each 0 to 100.</summary>
public sealed record AudioSettings(int Master = 100, int Music = 80, int Effects = 100);

/// <summary>How the window shows the game.</summary>
/// <param name="Fullscreen">Borderless full screen.</param>
/// <param name="WindowWidth">The window's width in pixels when not full screen.</param>
/// <param name="WindowHeight">The window's height in pixels when not full screen.</param>
/// <param name="VSync">Wait for the display between frames.</param>
/// <param name="FrameRateCap">Frames per second at most; 0 for no cap.</param>
/// <param name="FieldOfView">The chase camera's vertical field of view, 60 to 90 degrees.</param>
/// <param name="Camera">The chase camera's distance.</param>
/// <param name="HudScale">The size of the driving HUD in percent, 75 to 150; each corner grows from its corner of the screen.</param>
/// <param name="Graphics">
/// The picture's cost (render scale, shadows, smooth edges, view distance, city detail); null until the first start
/// with a window has chosen it for the GPU it found.
/// </param>
/// <param name="Minimap">Whether the minimap turns with the car (heading up) or keeps north up.</param>
public sealed record DisplaySettings(
    bool Fullscreen = false,
    int WindowWidth = 1280,
    int WindowHeight = 720,
    bool VSync = true,
    int FrameRateCap = 0,
    int FieldOfView = 70,
    CameraDistance Camera = CameraDistance.Normal,
    int HudScale = 100,
    GraphicsSettings? Graphics = null,
    MinimapOrientation Minimap = MinimapOrientation.HeadingUp);

/// <summary>Keys, gamepad buttons, stick and the on-screen controls.</summary>
/// <param name="Keys">The keys of each driving control.</param>
/// <param name="StickDeadZone">The stick's dead zone in percent, 0 to 40.</param>
/// <param name="SteeringSensitivity">Steering sensitivity in percent, 50 to 200.</param>
/// <param name="SteeringReturn">How fast key steering centres again, in percent, 50 to 200.</param>
/// <param name="OnScreenControls">When the on-screen pedals and arrows show.</param>
public sealed record ControlSettings(
    DrivingKeys Keys,
    int StickDeadZone = 15,
    int SteeringSensitivity = 100,
    int SteeringReturn = 100,
    OnScreenControlsRule OnScreenControls = OnScreenControlsRule.WithPointer)
{
    /// <summary>The defaults: arrows and WASD, 15% dead zone, usual steering, pedals only once the pointer drives.</summary>
    public ControlSettings()
        : this(DrivingKeys.Defaults)
    {
    }

    /// <summary>The gamepad button of each driving control; RT, LT, the d-pad's left and right, and A unless set.</summary>
    public DrivingPad Pad { get; init; } = DrivingPad.Defaults;

    /// <summary>The steering feel these settings give.</summary>
    public SteeringFeel Feel => new(StickDeadZone / 100f, SteeringSensitivity / 100f, SteeringReturn / 100f);
}

/// <summary>Help for seeing and for motion.</summary>
/// <param name="ColourBlindPalette">Signals in the palette that stays apart under colour blindness.</param>
/// <param name="ReducedCameraMotion">No camera lag or look-ahead swing.</param>
/// <param name="TextSize">The size of text in percent, 100 to 150; text grows as far as its place allows.</param>
/// <param name="GhostCar">A level with a kept best run shows that run's limousine as a see-through ghost beside the car.</param>
public sealed record AccessibilitySettings(bool ColourBlindPalette = false, bool ReducedCameraMotion = false, int TextSize = 100, bool GhostCar = true);

/// <summary>Everything the player sets in the settings panel; saved in <c>settings.toml</c>.</summary>
/// <param name="Language">
/// The interface's language by its code ("en", "de", "pt-BR"); null until the first start has taken it from the system.
/// </param>
public sealed record PlayerSettings(AudioSettings Audio, DisplaySettings Display, ControlSettings Controls, AccessibilitySettings Accessibility,
    SpeedUnit SpeedUnit = SpeedUnit.Kmh, string? Language = null)
{
    /// <summary>Every setting at its default.</summary>
    public static PlayerSettings Defaults { get; } = new(new AudioSettings(), new DisplaySettings(), new ControlSettings(), new AccessibilitySettings());

    /// <summary>The limits each whole-number setting is kept within, as (least, most).</summary>
    public static class Limits
    {
        public static readonly (int Least, int Most) Volume = (0, 100);
        public static readonly (int Least, int Most) WindowWidth = (640, 7680);
        public static readonly (int Least, int Most) WindowHeight = (360, 4320);
        public static readonly (int Least, int Most) FrameRateCap = (0, 360);
        public static readonly (int Least, int Most) FieldOfView = (60, 90);
        public static readonly (int Least, int Most) StickDeadZone = (0, 40);
        public static readonly (int Least, int Most) Steering = (50, 200);
        public static readonly (int Least, int Most) HudScale = (75, 150);
        public static readonly (int Least, int Most) TextSize = (100, 150);
    }
}
