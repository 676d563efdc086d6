using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Vehicles;

/// <summary>
/// The on-screen driving widgets on a canvas: the gas and brake pedals (bottom right), the left and right arrows
/// (bottom left, default mode) and the steering wheel (bottom left, wheel mode). A pedal or arrow acts while the pointer
/// holds it down; the wheel turns with the pointer dragging it.
/// </summary>
/// <remarks>Made by <see cref="CarControls.CreateOnScreenControls"/>. Main thread only.</remarks>
public sealed class OnScreenControls
{
    private static readonly UiColour PedalColour = UiColour.FromHex(0xE8E8E8, 170);
    private static readonly UiColour HeldColour = UiColour.FromHex(0xFFD24A, 230);
    private static readonly UiColour CaptionColour = UiColour.FromHex(0x2A2A2A, 220);

    private OnScreenControls(Panel root, UiImage gas, UiImage brake, UiImage left, UiImage right, UiImage wheel)
    {
        Root = root;
        Gas = gas;
        Brake = brake;
        Left = left;
        Right = right;
        SteeringWheel = wheel;
    }

    /// <summary>The transparent panel that holds every driving widget.</summary>
    public Panel Root { get; }

    /// <summary>The gas pedal.</summary>
    public UiImage Gas { get; }

    /// <summary>The brake pedal (held at a standstill it reverses).</summary>
    public UiImage Brake { get; }

    /// <summary>The steer-left arrow of the default controls.</summary>
    public UiImage Left { get; }

    /// <summary>The steer-right arrow of the default controls.</summary>
    public UiImage Right { get; }

    /// <summary>The steering wheel of the wheel mode; its rotation shows the wheel's turn.</summary>
    public UiImage SteeringWheel { get; }

    /// <summary>The centre of the steering wheel in canvas units.</summary>
    public Vector2 WheelCentre
    {
        get
        {
            UiRect rect = SteeringWheel.CanvasRect;
            return new Vector2(rect.CentreX, rect.CentreY);
        }
    }

    private static void KeepToCorner(Vector2 corner, params ReadOnlySpan<UiImage> controls)
    {
        foreach (UiImage control in controls)
        {
            control.ScaleAnchor = corner;
            control.KeepsToWindowEdge = true;
        }
    }

    internal static OnScreenControls Create(Canvas canvas, string name)
    {
        Panel root = canvas.AddPanel(name, new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), UiColour.Transparent, active: false);
        UiImage brake = root.AddImage("brake pedal", new UiRect(960, 540, 120, 150), PedalColour, UiPicture.Rounded);
        UiImage gas = root.AddImage("gas pedal", new UiRect(1110, 500, 130, 190), PedalColour, UiPicture.Rounded);
        UiImage left = root.AddImage("steer left", new UiRect(40, 570, 130, 120), PedalColour, UiPicture.ArrowLeft);
        UiImage right = root.AddImage("steer right", new UiRect(200, 570, 130, 120), PedalColour, UiPicture.ArrowRight);
        UiImage wheel = root.AddImage("steering wheel", new UiRect(40, 450, 240, 240), PedalColour, UiPicture.SteeringWheel);
        // Keyed texts of the game's tables, in the language on screen.
        Caption(brake, "BRAKE", "level.brake_pedal");
        Caption(gas, "GAS", "level.gas_pedal");
        // The pedals keep to the window's bottom-right corner and the steering to its bottom-left, whatever its shape.
        KeepToCorner(new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), brake, gas);
        KeepToCorner(new Vector2(0f, Canvas.ReferenceHeight), left, right, wheel);
        return new OnScreenControls(root, gas, brake, left, right, wheel);
    }

    private static void Caption(UiImage pedal, string name, string key) =>
        pedal.AddLabel(name + " caption", new UiRect(0, pedal.Rect.Height - 44, pedal.Rect.Width, 36), UiText.Keyed(key), 22f, CaptionColour);

    /// <summary>Shows the pedals and the steering widgets of <paramref name="mode"/>; hides the others.</summary>
    public void Show(SteeringMode mode)
    {
        Left.GameObject.SetActive(mode == SteeringMode.Buttons);
        Right.GameObject.SetActive(mode == SteeringMode.Buttons);
        SteeringWheel.GameObject.SetActive(mode == SteeringMode.SteeringWheel);
        Root.GameObject.SetActive(true);
    }

    /// <summary>Hides every driving widget.</summary>
    public void Hide() => Root.GameObject.SetActive(false);

    /// <summary>True while the pointer holds the gas pedal down.</summary>
    public bool IsGasHeld(InputState input) => Held(Gas, input);

    /// <summary>True while the pointer holds the brake pedal down.</summary>
    public bool IsBrakeHeld(InputState input) => Held(Brake, input);

    /// <summary>True while the pointer holds the left arrow down.</summary>
    public bool IsLeftHeld(InputState input) => Held(Left, input);

    /// <summary>True while the pointer holds the right arrow down.</summary>
    public bool IsRightHeld(InputState input) => Held(Right, input);

    /// <summary>True when <paramref name="pointer"/> lies on the shown steering wheel (within its circle).</summary>
    public bool IsOnWheel(Vector2 pointer)
    {
        if (!SteeringWheel.IsShown)
            return false;
        UiRect rect = SteeringWheel.CanvasRect;
        return Vector2.Distance(pointer, new Vector2(rect.CentreX, rect.CentreY)) <= rect.Width / 2f;
    }

    /// <summary>
    /// True when <paramref name="pointer"/> lies where the pedals, the arrows or the wheel are drawn when shown, whether
    /// they are shown now or not.
    /// </summary>
    public bool IsOverControls(Vector2 pointer) =>
        Within(Gas, pointer) || Within(Brake, pointer) || Within(Left, pointer) || Within(Right, pointer) || Within(SteeringWheel, pointer);

    private static bool Within(UiImage image, Vector2 pointer) => image.CanvasRect.Contains(pointer.X, pointer.Y);

    /// <summary>Turns the steering wheel's picture.</summary>
    public void TurnWheel(float degrees) => SteeringWheel.RotationDegrees = degrees;

    private static bool Held(UiImage image, InputState input)
    {
        bool held = input.PointerDown && image.IsShown && image.CanvasRect.Contains(input.Pointer.X, input.Pointer.Y);
        image.Colour = held ? HeldColour : PedalColour;
        return held;
    }
}
