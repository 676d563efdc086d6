using System.Globalization;
using Velmora.Platform.Ui;
using Velmora.Play;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Play;

/// <summary>
/// A count of seconds shown as a whole number skips formatting while its text cannot change; frame by frame the label
/// must still read exactly what formatting each value afresh gives, across the half seconds, through zero and for
/// long counts, and a text someone else put on the label is put right at once.
/// </summary>
public sealed class WholeSecondsLabelTests
{
    // A level timer running down at 60 frames a second, counts that run up, and ones stepping in tiny or odd amounts
    // right across a half second, where the format's own rounding of its first seven digits decides.
    [Theory]
    [InlineData(75f, -1f / 60f, 5000)]
    [InlineData(3.2f, -1f / 60f, 400)]
    [InlineData(-2.1f, 1f / 60f, 300)]
    [InlineData(2.49999f, 1e-7f, 300)]
    [InlineData(999.4999f, 2e-6f, 300)]
    [InlineData(123456.4f, 0.0078125f, 300)]
    [InlineData(1.6e7f, 1f, 50)]
    [InlineData(0.51f, -0.0037f, 400)]
    public void The_label_reads_what_the_count_formats_to_every_frame(float start, float step, int frames)
    {
        Label label = NewLabel();
        var shown = default(ShownSeconds);
        float seconds = start;
        for (int frame = 0; frame < frames; frame++)
        {
            WholeSecondsLabel.Show(label, seconds, ref shown);
            Assert.True(Formatted(seconds) == label.Text, $"{seconds:R} s shows '{label.Text}', not '{Formatted(seconds)}'");
            seconds += step;
        }
    }

    [Fact]
    public void A_text_put_on_the_label_by_something_else_is_put_right_in_the_next_frame()
    {
        Label label = NewLabel();
        var shown = default(ShownSeconds);
        WholeSecondsLabel.Show(label, 42.2f, ref shown);
        label.Text = "paused";

        WholeSecondsLabel.Show(label, 42.1f, ref shown);

        Assert.Equal("42", label.Text);
    }

    private static string Formatted(float seconds)
    {
        string text = seconds.ToString("0", CultureInfo.InvariantCulture);
        return text == "-0" ? "0" : text;
    }

    private static Label NewLabel()
    {
        Label label = null!;
        new TestEngine().Build(e => label = e.CreateObject("seconds").AddComponent<Label>());
        return label;
    }
}
