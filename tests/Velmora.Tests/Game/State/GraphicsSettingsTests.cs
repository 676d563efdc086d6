/*
 * Follows a graphics choice from where it is made to where it takes effect. A renderer name or a
 * settings file gives a GraphicsSettings value, the panel's choices step it to a new one, and
 * SettingsEffects.ApplyGraphics copies it into the RenderOptions. Record equality lets one
 * assertion compare a whole mix, preset name included. Tests that need a file on disk use a folder
 * made for each case, while the others work on values in memory.
 */
using Velmora.Platform.Ui;
using Velmora.Menus;
using Velmora.Platform.Raylib;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.State;

/// <summary>
/// Graphics presets: the first start's choice for the GPU found, how <c>settings.toml</c> keeps a preset or a custom
/// mix, the panel turning a preset into Custom, and what each choice asks of the renderer.
/// </summary>
public sealed class GraphicsSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-graphics-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLogger _log = new();

    /// <summary>
    /// Dispose deletes the folder without looking, and would throw if it were missing, so it is
    /// created here even for the cases that write no file.
    /// </summary>
    public GraphicsSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, SettingsFile.FileName);

    /// <summary>
    /// Software renderers get Low and named GPUs High. The Radeon string mentions LLVM too, as
    /// llvmpipe does, so a match on that word alone would wrongly send a real GPU to Low.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", GraphicsPreset.Low)]
    [InlineData("softpipe", GraphicsPreset.Low)]
    [InlineData("Google SwiftShader", GraphicsPreset.Low)]
    [InlineData("Microsoft Basic Render Driver", GraphicsPreset.Low)]
    [InlineData("GDI Generic", GraphicsPreset.Low)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", GraphicsPreset.High)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", GraphicsPreset.High)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", GraphicsPreset.High)]
    [InlineData("", GraphicsPreset.Medium)]   // the driver did not say: neither the cheapest nor the dearest
    public void The_first_start_picks_a_preset_for_the_renderer_it_finds(string renderer, GraphicsPreset expected) =>
        Assert.Equal(expected, GraphicsSettings.ForRenderer(renderer));

    [Fact]
    public void A_fresh_start_on_a_software_renderer_writes_the_low_preset_and_a_later_start_keeps_the_choice()
    {
        GameSettings first = GameSettings.Open(_folder, _log, null);

        Assert.Equal(GraphicsPreset.Low, SettingsEffects.ChooseGraphicsOnFirstStart(first, "llvmpipe (LLVM 15.0.6, 256 bits)"));

        string text = File.ReadAllText(FilePath);
        Assert.Contains("graphics_preset = \"low\"", text);
        Assert.Contains("render_scale = 50", text);
        // A second Open on the same folder stands for the next start. The stored preset makes the
        // choice return null, so even a far stronger GPU does not raise Low to High.
        GameSettings second = GameSettings.Open(_folder, _log, null);
        Assert.Null(SettingsEffects.ChooseGraphicsOnFirstStart(second, "NVIDIA GeForce RTX 3060/PCIe/SSE2"));
        Assert.Equal(GraphicsSettings.Of(GraphicsPreset.Low), second.Current.Display.Graphics);
    }

    /// <summary>
    /// Each row pairs the file's text with the graphics it must read as. A null means that no
    /// choice has been made, which leaves the first start free to pick one.
    /// </summary>
    public static TheoryData<string, GraphicsSettings?> FileGraphics() => new()
    {
        // No preset line: nothing chosen yet, whatever else the section says.
        { "[display]\nmsaa = true\n", null },
        // A named preset decides every value, even where a line beside it was edited.
        { "[display]\ngraphics_preset = \"medium\"\nrender_scale = 100\n", GraphicsSettings.Of(GraphicsPreset.Medium) },
        { "[display]\ngraphics_preset = \"custom\"\nrender_scale = 70\nshadow_map = 0\nmsaa = 2\nview_distance = 90\ncity_detail = \"medium\"\n",
            new GraphicsSettings(GraphicsPreset.Custom, 70, 0, 2, 90, CityDetail.Medium) },
        // Custom with lines missing takes High's for them; an older file's msaa = false still reads.
        { "[display]\ngraphics_preset = \"custom\"\nmsaa = false\n", GraphicsSettings.Of(GraphicsPreset.High) with { Preset = GraphicsPreset.Custom, Msaa = 0 } },
    };

    [Theory]
    [MemberData(nameof(FileGraphics))]
    public void The_file_keeps_a_named_preset_or_a_custom_mix(string text, GraphicsSettings? expected) =>
        Assert.Equal(expected, SettingsFile.Read(text).Display.Graphics);

    /// <summary>
    /// The first case has an unknown preset name; the others are custom mixes with one value
    /// outside its choices. Such a value is refused rather than moved to the nearest choice: a
    /// render scale of 40 throws and does not become 50.
    /// </summary>
    [Theory]
    [InlineData("graphics_preset = \"fancy\"")]
    [InlineData("graphics_preset = \"custom\"\nrender_scale = 40")]
    [InlineData("graphics_preset = \"custom\"\nshadow_map = 512")]
    [InlineData("graphics_preset = \"custom\"\nmsaa = 8")]
    [InlineData("graphics_preset = \"custom\"\nview_distance = 200")]
    [InlineData("graphics_preset = \"custom\"\ncity_detail = \"extreme\"")]
    public void A_graphics_value_out_of_its_choices_makes_the_file_damaged(string lines) =>
        Assert.Throws<SettingsFileException>(() => SettingsFile.Read("[display]\n" + lines + "\n"));

    [Fact]
    public void Changing_one_value_makes_the_preset_custom_and_stepping_back_makes_it_the_preset_again()
    {
        GameSettings settings = GameSettings.InMemory(PlayerSettings.Defaults with
        {
            Display = PlayerSettings.Defaults.Display with { Graphics = GraphicsSettings.Of(GraphicsPreset.High) },
        });
        // The choice is found by its caption, and Single throws if the caption is renamed or
        // appears twice.
        SettingChoice scale = SettingChoices.Graphics.Single(c => c.Caption == "Render scale");

        // Step returns changed settings and leaves storing them to Change. One step down takes
        // High's render scale from 100 to 95, which no longer matches the preset, so the name
        // turns to Custom while the other values stay.
        settings.Change(scale.Step(settings.Current, -1));
        Assert.Equal(GraphicsSettings.Of(GraphicsPreset.High) with { Preset = GraphicsPreset.Custom, RenderScale = 95 }, settings.Current.Display.Graphics);
        // The first graphics choice is the preset line. What it shows goes through the language
        // table before it is compared with the English word.
        Assert.Equal("Custom", new Localisation(LanguageTables.BuiltInEnglishTable).Resolve(SettingChoices.Graphics[0].Show(settings.Current)));

        // 95 steps back to 100, every value matches High again, and the name returns without the
        // player choosing it.
        settings.Change(scale.Step(settings.Current, +1));
        Assert.Equal(GraphicsSettings.Of(GraphicsPreset.High), settings.Current.Display.Graphics);
    }

    /// <summary>
    /// The named presets form a ring of Low, Medium, High and Ultra, so a step up from Ultra lands
    /// on Low and a step down from Low on Ultra. Custom has no place on it: up leads to Ultra and
    /// down to Low.
    /// </summary>
    [Theory]
    [InlineData(GraphicsPreset.High, +1, GraphicsPreset.Ultra)]
    [InlineData(GraphicsPreset.Ultra, +1, GraphicsPreset.Low)]
    [InlineData(GraphicsPreset.Low, -1, GraphicsPreset.Ultra)]
    [InlineData(GraphicsPreset.Custom, +1, GraphicsPreset.Ultra)]
    [InlineData(GraphicsPreset.Custom, -1, GraphicsPreset.Low)]
    public void The_preset_line_steps_round_the_named_presets(GraphicsPreset from, int step, GraphicsPreset expected)
    {
        PlayerSettings start = PlayerSettings.Defaults with { Display = PlayerSettings.Defaults.Display with { Graphics = GraphicsSettings.Of(from) } };

        // Choosing a named preset replaces the whole mix, so the result must equal that preset in
        // every value, not just in name.
        PlayerSettings stepped = SettingChoices.Graphics[0].Step(start, step);

        Assert.Equal(GraphicsSettings.Of(expected), stepped.Display.Graphics);
    }

    [Fact]
    public void Each_preset_asks_the_renderer_for_its_scale_shadows_samples_view_and_detail()
    {
        // One options object takes all three presets in turn, so each must overwrite what the last
        // one set. High has to turn on the shadows that Low turned off, and Medium has to bring
        // the shadow map from 2048 down to 1024.
        var rendering = new RenderOptions();

        SettingsEffects.ApplyGraphics(GraphicsSettings.Of(GraphicsPreset.Low), rendering);
        // The shadow map size is left out here, as shadows are off in Low.
        Assert.Equal((50, false, 0, false), (rendering.RenderScalePercent, rendering.Shadows, rendering.MsaaSamples, rendering.WindowGrids));
        Assert.True(rendering.ViewDistanceScale < 1f);
        Assert.True(float.IsFinite(rendering.DetailDistanceMetres));

        SettingsEffects.ApplyGraphics(GraphicsSettings.Of(GraphicsPreset.High), rendering);
        Assert.Equal((100, true, 2048, 4, true), (rendering.RenderScalePercent, rendering.Shadows, rendering.ShadowMapSize, rendering.MsaaSamples, rendering.WindowGrids));
        Assert.Equal(1f, rendering.ViewDistanceScale);
        // High sets no finite limit on the detail distance, whereas Low must give a finite one.
        Assert.True(float.IsPositiveInfinity(rendering.DetailDistanceMetres));

        SettingsEffects.ApplyGraphics(GraphicsSettings.Of(GraphicsPreset.Medium), rendering);
        Assert.Equal((75, true, 1024, 2), (rendering.RenderScalePercent, rendering.Shadows, rendering.ShadowMapSize, rendering.MsaaSamples));
    }
}
