using System.Globalization;
using Velmora.Platform.Ui;

namespace Velmora.Play;

/// <summary>
/// Shows a count of seconds on a label as a whole number (number format "0"), as the level timer and the wrong-way
/// zones do every frame.
/// </summary>
internal static class WholeSecondsLabel
{
    // Room for any float in the format "0": 39 digits and a sign.
    private const int BufferLength = 48;

    /// <summary>
    /// Sets <paramref name="label"/> to <paramref name="seconds"/> rounded to a whole number. The count changes every
    /// frame but its text rarely does, so it is formatted on the stack and a new string is made only when the text differs.
    /// </summary>
    public static void Show(Label label, float seconds)
    {
        Span<char> buffer = stackalloc char[BufferLength];
        if (!seconds.TryFormat(buffer, out int written, "0", CultureInfo.InvariantCulture))
            throw new InvalidOperationException($"A count of {seconds} s cannot be shown as whole seconds.");
        ReadOnlySpan<char> text = buffer[..written];
        // Just below zero (the frame that fails the level) the format gives "-0"; the label shows plain "0".
        if (text.SequenceEqual("-0"))
            text = "0";
        if (!text.SequenceEqual(label.Text))
            label.Text = new string(text);
    }
}
