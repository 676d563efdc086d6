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

    // Beyond this the count is formatted every time.
    private const float MostKeptSeconds = 1e6f;

    /// <summary>
    /// Sets <paramref name="label"/> to <paramref name="seconds"/> rounded to a whole number. The count changes every
    /// frame but its text rarely does: while the count stays well inside the half second either side of the whole
    /// number it showed last (<paramref name="shown"/>, kept by the caller) and nobody else has changed the label,
    /// the text is left as it is; otherwise it is formatted on the stack and a new string is made only when the text
    /// differs.
    /// </summary>
    public static void Show(Label label, float seconds, ref ShownSeconds shown)
    {
        // The format rounds the count's first seven digits, which lie within a millionth of it (and a thousandth of a
        // second for a short count): further than that from the half second, the text comes out the same.
        if (shown.Text is not null && ReferenceEquals(label.Text, shown.Text)
            && MathF.Abs(seconds - shown.Whole) < 0.5f - (1e-3f + MathF.Abs(seconds) * 1e-6f))
            return;
        Span<char> buffer = stackalloc char[BufferLength];
        if (!seconds.TryFormat(buffer, out int written, "0", CultureInfo.InvariantCulture))
            throw new InvalidOperationException($"A count of {seconds} s cannot be shown as whole seconds.");
        ReadOnlySpan<char> text = buffer[..written];
        // Just below zero (the frame that fails the level) the format gives "-0"; the label shows plain "0".
        if (text.SequenceEqual("-0"))
            text = "0";
        if (!text.SequenceEqual(label.Text))
            label.Text = new string(text);
        int whole = 0;
        bool kept = MathF.Abs(seconds) < MostKeptSeconds && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out whole);
        shown = kept ? new ShownSeconds(label.Text, whole) : default;
    }
}

/// <summary>What <see cref="WholeSecondsLabel.Show"/> last showed on a label: its text and the whole number it reads.</summary>
internal readonly record struct ShownSeconds(string? Text, float Whole);
