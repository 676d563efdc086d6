using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.State;

/// <summary>
/// The first start's fit of the graphics to the machine: which preset follows a measured median frame, how frames are
/// counted into a measurement, and that the saved settings follow the fit until the player chooses for themselves.
/// </summary>
public sealed class GraphicsFitTests
{
    private const int Measurement = GraphicsFit.WarmUpFrames + GraphicsFit.MeasuredFrames;

    [Theory]
    [InlineData(GraphicsPreset.Ultra, 30.0, GraphicsPreset.High)]
    [InlineData(GraphicsPreset.High, 16.8, GraphicsPreset.Medium)]
    [InlineData(GraphicsPreset.Medium, 100.0, GraphicsPreset.Low)]   // one step at a time, however slow
    [InlineData(GraphicsPreset.High, 16.6, null)]                    // within a 60 Hz refresh: it fits
    [InlineData(GraphicsPreset.Medium, 1000.0 / 60.0, null)]         // exactly on it still fits
    [InlineData(GraphicsPreset.Low, 45.0, null)]                     // never below Low
    [InlineData(GraphicsPreset.Custom, 45.0, null)]                  // a mix of the player's own is never touched
    [InlineData(GraphicsPreset.High, double.NaN, null)]              // nothing measured says nothing
    public void A_median_frame_that_misses_60_hz_steps_down_one_preset(GraphicsPreset current, double medianMilliseconds, GraphicsPreset? expected) =>
        Assert.Equal(expected, GraphicsFit.StepDown(current, medianMilliseconds));

    [Fact]
    public void The_warm_up_is_left_out_and_the_median_not_the_mean_or_a_spike_decides()
    {
        var fit = new GraphicsFit(GraphicsPreset.High);
        GraphicsPreset? stepped = null;
        // A slow start (the scene being built) and a few long hitches among fast frames.
        for (int frame = 0; frame < Measurement; frame++)
        {
            double milliseconds = frame < GraphicsFit.WarmUpFrames ? 400.0 : frame % 10 == 0 ? 250.0 : 12.0;
            stepped ??= fit.Record(milliseconds);
        }

        Assert.Null(stepped);
        Assert.True(fit.Done);
        Assert.Equal(GraphicsPreset.High, fit.Preset);
        Assert.Equal(12.0, fit.LastMedianMilliseconds);
    }

    [Fact]
    public void Each_preset_is_measured_afresh_after_a_step_until_one_fits_and_then_the_fit_is_over()
    {
        var fit = new GraphicsFit(GraphicsPreset.Ultra);
        var steps = new List<(int Frame, GraphicsPreset Preset)>();
        // Ultra and High draw at 30 ms, Medium at 15 ms.
        for (int frame = 0; frame < 5 * Measurement; frame++)
        {
            double milliseconds = fit.Preset == GraphicsPreset.Medium ? 15.0 : 30.0;
            if (fit.Record(milliseconds) is GraphicsPreset next)
                steps.Add((frame, next));
        }

        Assert.Equal([(Measurement - 1, GraphicsPreset.High), (2 * Measurement - 1, GraphicsPreset.Medium)], steps);
        Assert.True(fit.Done);
        Assert.Equal(GraphicsPreset.Medium, fit.Preset);
    }

    [Fact]
    public void Reaching_low_ends_the_fit_and_so_does_the_players_own_choice()
    {
        var slow = new GraphicsFit(GraphicsPreset.Medium);
        for (int frame = 0; frame < Measurement; frame++)
            slow.Record(50.0);
        Assert.Equal((GraphicsPreset.Low, true), (slow.Preset, slow.Done));
        for (int frame = 0; frame < Measurement; frame++)
            Assert.Null(slow.Record(50.0));

        var chosen = new GraphicsFit(GraphicsPreset.High);
        chosen.Stop();
        for (int frame = 0; frame < Measurement; frame++)
            Assert.Null(chosen.Record(50.0));
    }

    [Fact]
    public void The_settings_are_saved_at_each_step_and_a_preset_the_player_picks_meanwhile_stands()
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-fit-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameSettings settings = GameSettings.Open(folder, new RecordingLogger(), null);
            GraphicsPreset chosen = SettingsEffects.ChooseGraphicsOnFirstStart(settings, "NVIDIA GeForce RTX 3060/PCIe/SSE2")!.Value;
            Func<double, bool> fit = SettingsEffects.FitGraphicsToFrames(settings, chosen, new RecordingLogger());

            for (int frame = 0; frame < Measurement; frame++)
                Assert.True(fit(40.0));
            Assert.Equal(GraphicsSettings.Of(GraphicsPreset.Medium), settings.Current.Display.Graphics);
            Assert.Contains("graphics_preset = \"medium\"", File.ReadAllText(Path.Combine(folder, SettingsFile.FileName)));

            // The player picks Ultra on the panel halfway through the next measurement: slow frames change nothing now.
            for (int frame = 0; frame < Measurement / 2; frame++)
                fit(40.0);
            settings.ChangeInForce(settings.InForce with { Display = settings.InForce.Display with { Graphics = GraphicsSettings.Of(GraphicsPreset.Ultra) } });
            Assert.False(fit(40.0));
            for (int frame = 0; frame < 2 * Measurement; frame++)
                fit(40.0);

            Assert.Equal(GraphicsSettings.Of(GraphicsPreset.Ultra), settings.Current.Display.Graphics);
            Assert.Equal(GraphicsSettings.Of(GraphicsPreset.Ultra), GameSettings.Open(folder, new RecordingLogger(), null).Current.Display.Graphics);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
