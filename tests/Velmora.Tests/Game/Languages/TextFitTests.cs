using System.Numerics;
using Velmora.Content.Layout;
using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Raylib.Text;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.Play.Runs;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Languages;

/// <summary>
/// Every text of every screen fits the box its screen lays it out in, in every language the game ships, at 100% and at
/// 150% text size: measured with the interface font's own glyph advances, in the layouts the scene builders make,
/// with the texts a label shows only at times (a setting's every value, a prompt, a failure reason) put in as well.
/// </summary>
public sealed class TextFitTests : IDisposable
{
    private static readonly Lazy<TextMetrics> Font = new(() => TextMetrics.Load());

    public TextFitTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    /// <summary>Every screen in every language whose table ships.</summary>
    public static TheoryData<string, string> ScreensAndLanguages()
    {
        var cases = new TheoryData<string, string>();
        foreach (string language in ShippedLanguages())
        {
            foreach (string scene in (string[])[SceneNames.MainMenu, SceneNames.CarSelection, SceneNames.LevelSelection, SceneNames.Downtown])
                cases.Add(scene, language);
        }
        return cases;
    }

    /// <summary>The languages whose table file ships.</summary>
    public static IEnumerable<string> ShippedLanguages()
    {
        foreach (string code in Velmora.State.Languages.Codes)
        {
            if (File.Exists(LanguageTables.PathOf(LanguageTables.ShippedFolder, code)))
                yield return code;
        }
    }

    [Theory]
    [MemberData(nameof(ScreensAndLanguages))]
    public void Every_text_fits_its_box_at_100_and_150_percent(string scene, string language)
    {
        TestEngine game = Open(scene, language);
        var misfits = new List<string>();
        foreach (Label label in AllLabels(game.Engine))
        {
            UiText built = label.Source;
            foreach (UiText shown in Candidates(label, game.Engine).Prepend(built))
            {
                label.Show(shown);
                foreach (float textScale in (float[])[1f, 1.5f])
                {
                    if (Misfit(label, textScale) is string misfit)
                        misfits.Add(misfit);
                }
            }
            label.Show(built);
        }
        Assert.True(misfits.Count == 0, $"{misfits.Count} texts do not fit in {language} on {scene}:\n" + string.Join("\n", misfits.Distinct()));
    }

    [Theory]
    [MemberData(nameof(ScreensAndLanguages))]
    public void No_two_texts_shown_together_overlap_at_100_or_150_percent(string scene, string language)
    {
        TestEngine game = Open(scene, language);
        // Shown only at times, beside the texts of its row: the completion panel's "New best!".
        game.Engine.Find("new best")?.SetActive(true);
        var overlaps = new List<string>();
        foreach (float textScale in (float[])[1f, 1.5f])
        {
            var drawn = new List<(Label Label, UiRect Text)>();
            foreach (Label label in AllLabels(game.Engine))
            {
                if (label.GameObject.ActiveSelf && label.Text.Length > 0)
                    drawn.Add((label, TextRect(label, textScale)));
            }
            for (int i = 0; i < drawn.Count; i++)
            {
                for (int j = i + 1; j < drawn.Count; j++)
                {
                    if (drawn[i].Label.Transform.Parent == drawn[j].Label.Transform.Parent && Overlap(drawn[i].Text, drawn[j].Text))
                        overlaps.Add($"  at {textScale:P0}: '{drawn[i].Label.GameObject.Name}' (\"{drawn[i].Label.Text}\") and '{drawn[j].Label.GameObject.Name}' (\"{drawn[j].Label.Text}\")");
                }
            }
        }
        Assert.True(overlaps.Count == 0, $"{overlaps.Count} texts overlap in {language} on {scene}:\n" + string.Join("\n", overlaps));
    }

    [Theory]
    [MemberData(nameof(ScreensAndLanguages))]
    public void No_label_shows_words_written_in_the_code_rather_than_the_tables(string scene, string language)
    {
        TestEngine game = Open(scene, language);

        var written = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Label label in AllLabels(game.Engine))
        {
            // A keyed text comes from the tables; a plain one may be a number, a key's printed name, the game's name or a
            // language's name in itself.
            if (label.Source.Key is null && HasWords(label.Text) && label.Text != "VELMORA"
                && !Velmora.State.Languages.Codes.Any(code => Velmora.State.Languages.NameOf(code) == label.Text))
                written.Add($"'{label.GameObject.Name}': \"{label.Text}\"");
        }
        Assert.Empty(written);
    }

    // Two letters in a row that are not a pad button's printed name (RT, LB): a word.
    private static bool HasWords(string text)
    {
        int run = 0;
        foreach (char c in text)
        {
            run = char.IsLetter(c) ? run + 1 : 0;
            if (run >= 2 && !(text.Length <= 3 && text.All(char.IsUpper)))
                return true;
        }
        return false;
    }

    /// <summary>The screens with a settings panel (the main menu's, the level's over its pause panel), in every language.</summary>
    public static TheoryData<string, string> SettingsScreensAndLanguages()
    {
        var cases = new TheoryData<string, string>();
        foreach (string language in ShippedLanguages())
        {
            cases.Add(SceneNames.MainMenu, language);
            cases.Add(SceneNames.Downtown, language);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(SettingsScreensAndLanguages))]
    public void No_text_of_a_settings_page_runs_under_its_close_button(string scene, string language)
    {
        TestEngine game = Open(scene, language);
        Button close = game.Engine.Find("settings close button")!.GetComponent<Button>()!;

        var under = new List<string>();
        foreach (Label label in AllLabels(game.Engine))
        {
            if (label.Transform.Parent == close.Transform)
                continue;
            if (label.Transform.Parent?.Parent?.GameObject.Name is string page && page.EndsWith("card", StringComparison.Ordinal)
                && Overlap(label.CanvasRect, close.CanvasRect))
                under.Add($"'{label.GameObject.Name}' at {label.CanvasRect}");
        }
        Assert.Empty(under);
    }

    // Where the text itself is drawn inside the label's box: placed by its alignment, centred from top to bottom.
    private static UiRect TextRect(Label label, float textScale)
    {
        UiRect box = label.CanvasRect;
        float scale = label.Rect.Width > 0f ? box.Width / label.Rect.Width : 1f;
        Vector2 unit = Font.Value.Measure(label.Text, 100f) / 100f;
        float drawn = Label.DrawnSize(label.FontSize * scale, unit.X, unit.Y, box.Width, box.Height, textScale);
        float width = unit.X * drawn, height = unit.Y * drawn;
        float x = label.Alignment switch
        {
            TextAlignment.Left => box.X,
            TextAlignment.Right => box.Right - width,
            _ => box.X + (box.Width - width) / 2f,
        };
        // The line's height takes in room above and below the letters; the letters themselves are what must not touch.
        return new UiRect(x, box.Y + (box.Height - height) / 2f + height * 0.2f, width, height * 0.6f);
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.Right - 1f && b.X < a.Right - 1f && a.Y < b.Bottom - 1f && b.Y < a.Bottom - 1f;

    private static TestEngine Open(string scene, string language)
    {
        var game = new TestEngine();
        game.Store.Set(StoredKeys.Level, 20);
        new GameLanguage(Localisation.Of(game.Engine), LanguageTables.ShippedFolder, game.Log, notice: null).Choose(language);
        SceneCatalog.RegisterAll(game.Engine, CityPlan.Shipped, autopilot: null, GameSettings.InMemory());
        game.Engine.Scenes.Load(scene);
        game.Frames(1);
        return game;
    }

    // Every label of the scene, hidden ones too: a panel not yet shown is laid out all the same.
    private static List<Label> AllLabels(Engine engine)
    {
        var labels = new List<Label>();
        foreach (GameObject gameObject in engine.Objects)
        {
            foreach (Component component in gameObject.Components)
            {
                if (component is Label label && label.Canvas is not null)
                    labels.Add(label);
            }
        }
        return labels;
    }

    // What the label is drawn at: its laid-out size, grown towards the text size as far as its box allows. It fits when
    // the text at that size lies inside the box, and at 150% when the box is wide enough for the text to grow at least
    // half of the way: a language's length may not be what holds larger text back. (The box's height, the same in every
    // language, may hold it back: the renderer never lets text spill over what lies above or below.)
    private static string? Misfit(Label label, float textScale)
    {
        string text = label.Text;
        if (text.Length == 0)
            return null;
        UiRect box = label.CanvasRect;
        float scale = label.Rect.Width > 0f ? box.Width / label.Rect.Width : 1f;
        float laidOut = label.FontSize * scale;
        Vector2 unit = Font.Value.Measure(text, 100f) / 100f;
        float drawn = Label.DrawnSize(laidOut, unit.X, unit.Y, box.Width, box.Height, textScale);
        float width = unit.X * drawn, height = unit.Y * drawn;
        bool inside = width <= box.Width + 0.5f && height <= box.Height * Label.HeightAllowance + 0.5f;
        float widest = box.Width / unit.X / laidOut;
        bool roomToGrow = widest >= 1f + (textScale - 1f) * LeastGrowth - 0.001f;
        if (inside && roomToGrow)
            return null;
        return $"  '{label.GameObject.Name}' at {textScale:P0}: \"{text}\" needs {width:F0}x{height:F0} at {drawn:F1}, has {box.Width:F0}x{box.Height:F0}"
            + (inside ? $" (its width lets it grow only to {widest:P0})" : "");
    }

    // At 150% a box leaves room for the text to reach at least 125%.
    private const float LeastGrowth = 0.5f;

    // The texts a label shows only at times, by the label's object name.
    private static IEnumerable<UiText> Candidates(Label label, Engine engine)
    {
        string name = label.GameObject.Name;
        if (name.EndsWith(" value", StringComparison.Ordinal) && ChoiceOf(name[..^" value".Length]) is SettingChoice choice)
            return ValuesOf(choice);
        if (name.EndsWith(" button caption", StringComparison.Ordinal) && name.Contains(" key ", StringComparison.Ordinal))
            return KeyCaptions();
        if (name.EndsWith(" pad button caption", StringComparison.Ordinal))
            return PadCaptions();
        if (name.StartsWith("key row ", StringComparison.Ordinal) && name.EndsWith(" action", StringComparison.Ordinal))
            return KeyListActions();
        if (name.StartsWith("key row ", StringComparison.Ordinal) && name.EndsWith(" keys", StringComparison.Ordinal))
            return KeyCaptions().Append(UiText.Keyed("keys.list", KeyNames.Arg("first", Key.Backspace), KeyNames.Arg("second", Key.LeftShift)));
        return name switch
        {
            "keys message" => KeyMessages(),
            "pad layout" => [PadLine(engine, DrivingPad.Defaults, connected: true), PadLine(engine, DrivingPad.Defaults, connected: false)],
            "objective text" => [UiText.Keyed("level.pick_up"), UiText.Keyed("level.drop_off")],
            "failure reason" => [UiText.Keyed("level.traffic"), UiText.Keyed("level.zone"), UiText.Keyed("level.wrong_way_too_long"), UiText.Keyed("level.time_out")],
            "paint purchase question" => Paints().Select(paint => UiText.Keyed("cars.buy_question", TextArg.Text("paint", $"cars.{paint}_in_sentence"),
                TextArg.Number("price", 2500))),
            "paint purchase bank" => [UiText.Keyed("cars.bank_line", TextArg.Number("bank", 99999), TextArg.Number("after", 97499)),
                UiText.Keyed("cars.bank_line", TextArg.Number("bank", 99992), TextArg.Number("after", 97492)),
                UiText.Keyed("cars.bank_line", TextArg.Number("bank", 1), TextArg.Number("after", 0))],
            "time value" or "best value" => [CompletionSummary.Format(3599990)],
            "coins value" => [UiText.Keyed("level.of", TextArg.Number("count", 99), TextArg.Number("total", 99))],
            "score" or "coinTextScore" => ["99999"],
            "speed unit" => [UiText.Keyed("level.kmh"), UiText.Keyed("level.mph")],
            "speed" => ["399"],
            "leveltime" => ["999"],
            "minimap distance" => ["990 m", "9.9 km", "99 km", "430 yd", "99 mi"],
            _ when name.EndsWith(" lock notice text", StringComparison.Ordinal) =>
                [UiText.Keyed("levels.locked", TextArg.Number("previous", 19), TextArg.Number("level", 20))],
            _ when name.EndsWith(" star total", StringComparison.Ordinal) => ["60/60"],
            _ => [],
        };
    }

    private static IEnumerable<string> Paints() => ["white", "red", "black", "blue", "yellow"];

    private static SettingChoice? ChoiceOf(string rowName)
    {
        foreach (IReadOnlyList<SettingChoice> page in (IReadOnlyList<SettingChoice>[])
                 [SettingChoices.Audio, SettingChoices.Display, SettingChoices.Graphics, SettingChoices.Steering, SettingChoices.Access])
        {
            foreach (SettingChoice choice in page)
            {
                if (choice.Caption.ToLowerInvariant() == rowName)
                    return choice;
            }
        }
        return null;
    }

    // Every value a line steps through, from the defaults and from the High preset, both ways.
    private static IEnumerable<UiText> ValuesOf(SettingChoice choice)
    {
        var seen = new List<UiText>();
        PlayerSettings[] starts =
        [
            PlayerSettings.Defaults,
            PlayerSettings.Defaults with { Display = PlayerSettings.Defaults.Display with { Graphics = GraphicsSettings.Of(GraphicsPreset.High) } },
        ];
        foreach (PlayerSettings start in starts)
        {
            foreach (int step in (int[])[-1, 1])
            {
                PlayerSettings settings = start;
                for (int i = 0; i < 40; i++)
                {
                    seen.Add(choice.Show(settings));
                    settings = choice.Step(settings, step);
                }
            }
        }
        return seen;
    }

    private static IEnumerable<UiText> KeyCaptions()
    {
        foreach (Key key in Enum.GetValues<Key>())
            yield return KeyNames.Of(key);
        yield return UiText.Keyed("keys.press_key");
    }

    private static IEnumerable<UiText> PadCaptions()
    {
        foreach (PadButton button in Enum.GetValues<PadButton>())
            yield return KeyNames.Of(button);
        yield return UiText.Keyed("keys.press_button");
    }

    private static IEnumerable<UiText> KeyListActions()
    {
        foreach (DrivingControl control in Enum.GetValues<DrivingControl>())
            yield return KeyNames.Of(control);
        foreach ((string action, Key _) in KeyList.LevelKeys)
            yield return UiText.Keyed(action);
    }

    // The longest names each message may carry.
    private static IEnumerable<UiText> KeyMessages()
    {
        foreach (DrivingControl control in Enum.GetValues<DrivingControl>())
        {
            yield return UiText.Keyed("keys.prompt_key", KeyNames.Arg("control", control), KeyNames.Arg("key", Key.Backspace));
            foreach (PadButton button in (PadButton[])[PadButton.DpadRight, PadButton.DpadLeft, PadButton.DpadDown, PadButton.Back])
                yield return UiText.Keyed("keys.prompt_button", KeyNames.Arg("control", control), KeyNames.Arg("button", button));
            yield return UiText.Keyed("keys.shared", KeyNames.Arg("key", Key.Backspace), KeyNames.Arg("control", control));
        }
        yield return UiText.Keyed("keys.kept_key", KeyNames.Arg("key", Key.LeftAlt));
        yield return UiText.Keyed("keys.kept_button", TextArg.Of("button", "Start"));
        yield return UiText.Keyed("settings.keys_reset");
    }

    private static UiText PadLine(Engine engine, DrivingPad pad, bool connected) =>
        UiText.Keyed(connected ? "keys.pad_connected" : "keys.pad_none", TextArg.Of("buttons", PadHintLine.Describe(pad, Localisation.Of(engine))));
}
