using System.Text;
using Velmora.Platform.Input;

namespace Velmora.Platform.Vehicles;

/// <summary>
/// The gamepad button bound to each <see cref="DrivingControl"/>, one each, any of which may be
/// <see cref="PadButton.None"/>. A trigger gives its travel, any other button all or nothing; the left stick steers
/// beside these bindings, whatever they are. Immutable: <see cref="With"/> returns a changed copy.
/// </summary>
/// <remarks>Reading a binding or an amount allocates nothing; any thread may read.</remarks>
public sealed class DrivingPad : IEquatable<DrivingPad>
{
    private readonly PadButton[] _buttons;

    private DrivingPad(PadButton[] buttons) => _buttons = buttons;

    /// <summary>RT accelerates, LT brakes, the d-pad's left and right steer, A is the handbrake, Y puts the car back on the road.</summary>
    public static DrivingPad Defaults { get; } =
        new([PadButton.RightTrigger, PadButton.LeftTrigger, PadButton.DpadLeft, PadButton.DpadRight, PadButton.A, PadButton.Y]);

    /// <summary>The button bound to <paramref name="control"/>.</summary>
    public PadButton ButtonFor(DrivingControl control) => _buttons[IndexOf(control)];

    /// <summary>A copy with <paramref name="button"/> bound to <paramref name="control"/>; the others stay, so a conflict is possible (see <see cref="ControlSharing"/>).</summary>
    public DrivingPad With(DrivingControl control, PadButton button)
    {
        if (!Enum.IsDefined(button))
            throw new ArgumentOutOfRangeException(nameof(button), button, "not a gamepad button");
        PadButton[] buttons = (PadButton[])_buttons.Clone();
        buttons[IndexOf(control)] = button;
        return new DrivingPad(buttons);
    }

    /// <summary>
    /// How far <paramref name="control"/> is asked for, 0..1: a bound trigger's travel, 1 while another bound button
    /// is held, 0 without a pad or a binding.
    /// </summary>
    public float Amount(InputState input, DrivingControl control)
    {
        if (!input.GamepadConnected)
            return 0f;
        return ButtonFor(control) switch
        {
            PadButton.None => 0f,
            PadButton.LeftTrigger => Math.Clamp(input.GamepadLeftTrigger, 0f, 1f),
            PadButton.RightTrigger => Math.Clamp(input.GamepadRightTrigger, 0f, 1f),
            PadButton button => input.IsPadDown(button) ? 1f : 0f,
        };
    }

    /// <summary>True while <paramref name="control"/> is asked for past half way (a bound trigger) or its button is held.</summary>
    public bool IsHeld(InputState input, DrivingControl control) => Amount(input, control) > InputState.TriggerHeldTravel;

    /// <summary>True in the frame the button bound to <paramref name="control"/> went down (a trigger: never, it has no press).</summary>
    public bool WasPressed(InputState input, DrivingControl control) =>
        input.GamepadConnected && ButtonFor(control) is not (PadButton.None or PadButton.LeftTrigger or PadButton.RightTrigger) && input.WasPadPressed(ButtonFor(control));

    /// <summary>True while any bound control is held (the player drives by pad).</summary>
    public bool AnyHeld(InputState input)
    {
        for (int i = 0; i < _buttons.Length; i++)
        {
            if (IsHeld(input, (DrivingControl)i))
                return true;
        }
        return false;
    }

    /// <summary>Another control bound to the same button as <paramref name="control"/>, or null when there is none (or it has no button).</summary>
    public DrivingControl? ControlSharing(DrivingControl control)
    {
        PadButton button = ButtonFor(control);
        if (button == PadButton.None)
            return null;
        for (int i = 0; i < _buttons.Length; i++)
        {
            if (_buttons[i] == button && i != (int)control)
                return (DrivingControl)i;
        }
        return null;
    }

    /// <summary>
    /// What the pad does, for a notice or a hint: "left stick steers, RT accelerates, LT brakes, A is the handbrake"; a
    /// control without a button is left out, and the steering buttons too, since the left stick always steers.
    /// </summary>
    public string Describe()
    {
        var text = new StringBuilder("left stick steers");
        AddControl(text, DrivingControl.Throttle, "accelerates");
        AddControl(text, DrivingControl.Brake, "brakes");
        AddControl(text, DrivingControl.Handbrake, "is the handbrake");
        return text.ToString();
    }

    /// <inheritdoc />
    public bool Equals(DrivingPad? other) => other is not null && _buttons.AsSpan().SequenceEqual(other._buttons);

    /// <inheritdoc />
    public override bool Equals(object? obj) => Equals(obj as DrivingPad);

    /// <inheritdoc />
    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (PadButton button in _buttons)
            hash.Add(button);
        return hash.ToHashCode();
    }

    private void AddControl(StringBuilder text, DrivingControl control, string does)
    {
        PadButton button = ButtonFor(control);
        if (button == PadButton.None)
            return;
        text.Append(", ").Append(PadButtonNames.Of(button)).Append(' ').Append(does);
    }

    private static int IndexOf(DrivingControl control)
    {
        if ((uint)control >= (uint)DrivingKeys.ControlCount)
            throw new ArgumentOutOfRangeException(nameof(control), control, "not a driving control");
        return (int)control;
    }
}
