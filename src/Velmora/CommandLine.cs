/*
 * Declares each command-line option with its own checks, parses the arguments once and packs the
 * values into one options record for the rest of the program. Validators attached to an option
 * judge that option's token, and one on the root command judges combinations. They share a list of
 * options that has to be filled from the root command before parsing starts. After parsing, errors
 * are handled first, then help, then version. Each of those writes text, sets the exit code and
 * returns null, so a caller continues only with a non-null result. Small helpers turn names into
 * enum values and choose which single error to print.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Velmora.Platform.Services;
using Velmora.State;

namespace Velmora;

/// <summary>Turns the command line into <see cref="GameOptions"/>, or a clear message and the usage.</summary>
public static class CommandLine
{
    /// <summary>Exit status for a bad option or value.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Parses <paramref name="args"/>. On a bad option or value, writes one message and the usage to
    /// <paramref name="error"/> and returns null with <paramref name="exitCode"/> 2; for --help it writes the usage to
    /// <paramref name="output"/> and returns null with exit code 0.
    /// </summary>
    public static GameOptions? Parse(string[] args, IReadOnlyCollection<string> sceneNames, TextWriter output, TextWriter error, out int exitCode)
    {
        // Filled once the root command exists; the validators only run when parsing, after that.
        var allOptions = new List<Option>();
        // A nullable int, so an absent option reads as null and stays distinct from any level
        // number.
        var level = new Option<int?>("--level") { Description = "Skip the menus and start level N (1 to 20) with the stored car.", HelpName = "N" };
        level.Validators.Add(result => RequireRange(result, 1, 20));
        // The value is optional, so a bare --autoplay leaves a result with no token. That is why
        // the end of the method reads presence and the value 'keys' separately.
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "The built-in driver plays the level(s); with 'keys' it drives as a keyboard player, with keys only.",
            Arity = ArgumentArity.ZeroOrOne,
            HelpName = "keys",
        };
        autoplay.Validators.Add(result =>
        {
            string? value = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
            if (value is not null && value != "keys")
                result.AddError($"--autoplay takes nothing or 'keys', not '{value}'.");
        });
        var headless = new Option<bool>("--headless") { Description = "No window, no GPU: run frames with a fixed step as fast as possible." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Where progress, the log, analytics and the settings go.", HelpName = "DIR" };
        dataDir.Validators.Add(result =>
        {
            if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
                result.AddError("--data-dir needs a folder name.");
        });
        // The list is still empty here. The lambda captures the list object itself, so it sees the
        // options added further down by the time it runs.
        dataDir.Validators.Add(result => RefuseOptionNameAsValue(result, "a folder name", allOptions));
        var offline = new Option<bool>("--offline") { Description = "Report no internet connection (ads never show)." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames.", HelpName = "N" };
        // Zero is accepted. Passing int.MaxValue as the upper bound makes the message say "0 or
        // more" rather than name a range.
        frames.Validators.Add(result => RequireRange(result, 0, int.MaxValue));
        var scene = new Option<string?>("--scene") { Description = "Open this scene first: " + string.Join(", ", sceneNames) + ".", HelpName = "NAME" };
        scene.Validators.Add(result => RefuseOptionNameAsValue(result, "a scene name", allOptions));
        scene.Validators.Add(result =>
        {
            string? name = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
            // An option name is skipped here because the validator above has already refused it:
            // '--scene --headless' gets one complaint, not a second one about an unknown scene.
            if (name is not null && !IsOptionName(allOptions, name) && !sceneNames.Contains(name))
                result.AddError($"Unknown scene '{name}'; the scenes are {string.Join(", ", sceneNames)}.");
        });
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the frame after --frames to PATH (PNG) and exit.", HelpName = "PATH" };
        screenshot.Validators.Add(result => RefuseOptionNameAsValue(result, "a file name", allOptions));
        screenshot.Validators.Add(OutputFileOption.Screenshot.Validate);
        var audioCapture = new Option<string?>("--audio-capture")
        {
            Description = "Write the game's mixed sound to FILE (16-bit WAV) while it runs, headless too.",
            HelpName = "FILE",
        };
        audioCapture.Validators.Add(result => RefuseOptionNameAsValue(result, "a file name", allOptions));
        audioCapture.Validators.Add(OutputFileOption.AudioCapture.Validate);
        var bench = new Option<bool>("--bench") { Description = "Print one JSON line of frame-time statistics at the end." };
        var benchRaw = new Option<bool>("--bench-raw") { Description = "With --bench in a window: also draw each frame's geometry with plain raylib calls and compare the times." };
        var vehicleReport = new Option<bool>("--vehicle-report") { Description = "Measure each car's driving figures headless and print one JSON line per car." };
        var layout = new Option<string?>("--layout") { Description = "Read the city and its levels from this layout file (for level editing).", HelpName = "FILE" };
        layout.Validators.Add(result => RequireFileName(result, allOptions));
        var checkLayout = new Option<string?>("--check-layout")
        {
            Description = "Check this layout file, then play each of its levels with the built-in driver headless; exit 0 when all complete.",
            HelpName = "FILE",
        };
        checkLayout.Validators.Add(result => RequireFileName(result, allOptions));
        var car = new Option<int?>("--car") { Description = "Choose car N (0 or 1) and store the choice, as the showroom's select button does.", HelpName = "N" };
        car.Validators.Add(result => RequireRange(result, 0, 1));
        var adsFault = new Option<string?>("--ads-fault") { Description = "Make ad loads fail, never finish, or finish late: fail, never or slow.", HelpName = "fail|never|slow" };
        adsFault.Validators.Add(result => RefuseOptionNameAsValue(result, "fail, never or slow", allOptions));
        // Unlike the scene check this one does not skip option names, so '--ads-fault --headless'
        // fails both validators. Keep the option-name check first, because only one message is
        // printed and the earlier one explains the mistake better.
        adsFault.Validators.Add(result =>
        {
            string? value = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
            if (value is not null && value is not ("fail" or "never" or "slow"))
                result.AddError($"--ads-fault must be fail, never or slow, not '{value}'.");
        });
        var records = new Option<bool>("--records") { Description = "Print one JSON line per level played (level, best_time_s, coins, coins_total, stars) and exit." };
        var replay = new Option<string?>("--replay") { Description = "Play the replay FILE (a best run from the data folder's replays/) and check that it ends as recorded.", HelpName = "FILE" };
        replay.Validators.Add(result => RefuseOptionNameAsValue(result, "a replay file", allOptions));
        var quality = new Option<string?>("--quality") { Description = "Draw with this graphics preset for this run only (the settings keep theirs).", HelpName = "low|medium|high|ultra" };
        quality.Validators.Add(result => RefuseOptionNameAsValue(result, "low, medium, high or ultra", allOptions));
        quality.Validators.Add(result =>
        {
            string? value = result.Tokens.Count > 0 ? result.Tokens[0].Value : null;
            // Uses the same lookup that later converts the value, so a name accepted here is sure
            // to give a preset and the two cannot drift apart.
            if (value is not null && QualityNamed(value) is null)
                result.AddError($"--quality must be low, medium, high or ultra, not '{value}'.");
        });
        var language = new Option<string?>("--language")
        {
            Description = "Show the interface in this language for this run only (en, de, fr, es, pt-BR or pl; the settings keep theirs).",
            HelpName = "CODE",
        };
        // Only an option name is refused here. Whether the code names a known language is not
        // checked in this method; the text is passed on as typed.
        language.Validators.Add(result => RefuseOptionNameAsValue(result, "a language code", allOptions));
        var playerReadme = new Option<string?>("--player-readme")
        {
            Description = "Print the player's README: the TEMPLATE file with its @QUICK_START@ line replaced by the quick start in every language, from the string tables, and exit (the publish script writes it beside the game).",
            HelpName = "TEMPLATE",
        };
        playerReadme.Validators.Add(result => RefuseOptionNameAsValue(result, "a template file", allOptions));
        var seed = new Option<int>("--seed") { Description = "Seed of every random source (default 1).", DefaultValueFactory = _ => 1, HelpName = "N" };

        var root = new RootCommand("Velmora: drive the limousine, pick up the passenger, collect coins, drop off in time.")
        {
            level, autoplay, headless, dataDir, offline, frames, scene, screenshot, bench, vehicleReport, seed, layout, car, benchRaw, adsFault, quality,
            checkLayout, records, replay, audioCapture, language, playerReadme,
        };
        // Taken from the root rather than from the variables above, so the help and version
        // options that RootCommand adds itself count as option names too. It must come before
        // Parse, or the option-name checks would compare against an empty list and let everything
        // through.
        allOptions.AddRange(root.Options);
        // Rules between options live on the root, since an option's own validator sees just its
        // own tokens. Options with a value are tested by presence, plain flags by value, so
        // '--headless false' does not clash with --screenshot.
        root.Validators.Add(result =>
        {
            if (result.GetResult(screenshot) is not null && result.GetValue(headless))
                result.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (result.GetResult(checkLayout) is not null && result.GetResult(layout) is not null)
                result.AddError("--check-layout names the layout it plays; it cannot be used with --layout.");
            if (result.GetResult(audioCapture) is not null && (result.GetResult(checkLayout) is not null || result.GetValue(vehicleReport)))
                result.AddError("--audio-capture records a run of the game; it cannot be used with --check-layout or --vehicle-report.");
            // A replay brings its own level, car and seed, and drives itself.
            if (result.GetResult(replay) is not null)
            {
                // Each clashing option adds its own error, though one at most is printed. Presence
                // alone counts: '--level 3' is refused even when the replay was driven on level 3.
                foreach (Option clash in (ReadOnlySpan<Option>)[level, car, autoplay, scene, seed])
                {
                    if (result.GetResult(clash) is not null)
                        result.AddError($"--replay plays the level, car and seed of its file; it cannot be used with {clash.Name}.");
                }
            }
        });
        ParseResult parsed = root.Parse(args);
        // Comes before the help and version branches, so a line with reported errors ends with
        // status 2 even if it also asks for one of those.
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"velmora: {MostTellingError(parsed.Errors)}");
            error.WriteLine();
            WriteUsage(root, error);
            exitCode = UsageError;
            return null;
        }
        // RootCommand creates this option itself, so there is no variable for it and it has to be
        // found by name. First throws if no option has that name.
        if (parsed.GetResult(root.Options.First(o => o.Name == "--help")) is not null)
        {
            WriteUsage(root, output);
            exitCode = 0;
            return null;
        }
        if (parsed.GetResult(root.Options.OfType<VersionOption>().First()) is not null)
        {
            // Parses a fresh line holding nothing but --version and lets the library print it, so
            // the other arguments play no part and the text goes to the given writer instead of
            // the console.
            root.Parse("--version").Invoke(new InvocationConfiguration { Output = output });
            exitCode = 0;
            return null;
        }
        exitCode = 0;
        // The arguments are matched by position, and several neighbours share a type (bool next to
        // bool, string next to string). Swapping two of them would still compile and silently mix
        // up options, so keep this order in step with the record's parameters.
        return new GameOptions(
            parsed.GetValue(level),
            parsed.GetResult(autoplay) is not null,
            parsed.GetValue(headless),
            parsed.GetValue(dataDir) ?? GameOptions.DefaultDataDirectory,
            parsed.GetValue(offline),
            parsed.GetValue(frames),
            parsed.GetValue(scene),
            parsed.GetValue(screenshot),
            parsed.GetValue(bench),
            parsed.GetValue(vehicleReport),
            parsed.GetValue(seed),
            parsed.GetValue(layout),
            parsed.GetValue(car),
            parsed.GetValue(benchRaw),
            AdFaultNamed(parsed.GetValue(adsFault)),

            // With --data-dir everything of the run, the settings too, stays in that one folder.
            parsed.GetValue(dataDir) is null ? GameOptions.DefaultSettingsDirectory : null,
            parsed.GetValue(autoplay) == "keys",
            QualityNamed(parsed.GetValue(quality)),
            parsed.GetValue(checkLayout),
            parsed.GetValue(records),
            parsed.GetValue(replay),
            parsed.GetValue(audioCapture),
            parsed.GetValue(language),
            parsed.GetValue(playerReadme));
    }

    /// <summary>
    /// Compares exactly, including case: 'high' finds its preset and 'High' gives null. Null also
    /// stands for an absent option, which leaves the choice to the stored settings.
    /// </summary>
    private static GraphicsPreset? QualityNamed(string? name)
    {
        foreach (GraphicsPreset preset in GraphicsSettings.Named)
        {
            if (GraphicsSettings.NameOf(preset) == name)
                return preset;
        }
        return null;
    }

    /// <summary>
    /// An absent option arrives as null and falls to None. A misspelt name would land there too,
    /// but the validator has already turned it into an error.
    /// </summary>
    private static AdFault AdFaultNamed(string? name) => name switch
    {
        "fail" => AdFault.Fail,
        "never" => AdFault.Never,
        "slow" => AdFault.Slow,
        _ => AdFault.None,
    };

    // An option's own complaint ("--level must be from 1 to 20") says more than the stray token it left behind.
    private static string MostTellingError(IReadOnlyList<ParseError> errors)
    {
        foreach (ParseError parseError in errors)
        {
            if (parseError.SymbolResult is OptionResult)
                return parseError.Message;
        }
        // Reached when no option complained itself, as with a stray word or a clash reported by
        // the root validator. The list must not be empty; the caller checks the count first.
        return errors[0].Message;
    }

    // The parser gives a value option the next token whatever it is; "--data-dir --headless" must not make a folder
    // named "--headless".
    private static void RefuseOptionNameAsValue(OptionResult result, string expected, List<Option> allOptions)
    {
        if (result.Tokens.Count == 0)
            return;
        string token = result.Tokens[0].Value;
        // Only exact names and aliases of known options are refused. A folder called '-old'
        // passes, as long as no option has that name.
        if (token.StartsWith('-') && IsOptionName(allOptions, token))
            result.AddError($"{result.Option.Name} needs {expected}, not the option '{token}'.");
    }

    /// <summary>
    /// Adds at most one error, for a blank name or for an option name. It does not look at the
    /// disk, so a path to a missing file passes here.
    /// </summary>
    private static void RequireFileName(OptionResult result, List<Option> allOptions)
    {
        if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
            result.AddError($"{result.Option.Name} needs a file name.");
        else
            RefuseOptionNameAsValue(result, "a file name", allOptions);
    }

    /// <summary>
    /// Matches the whole token with case, against names and aliases alike. It answers false for
    /// everything while the list is empty.
    /// </summary>
    private static bool IsOptionName(List<Option> allOptions, string token)
    {
        foreach (Option option in allOptions)
        {
            if (option.Name == token || option.Aliases.Contains(token))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Both bounds are inclusive: with 1 to 20, '20' passes and '21' gives "must be from 1 to 20,
    /// not 21". The token is parsed here with the invariant culture, so the result does not depend
    /// on the machine's locale. '1.5', '1,000' and a number too large for an int all fail the parse
    /// and get the "whole number" message.
    /// </summary>
    private static void RequireRange(OptionResult result, int min, int max)
    {
        if (result.Tokens.Count == 0)
            return;
        string token = result.Tokens[0].Value;
        if (!int.TryParse(token, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value))
            result.AddError($"{result.Option.Name} needs a whole number, not '{token}'.");
        else if (value < min || value > max)
            result.AddError(max == int.MaxValue
                ? $"{result.Option.Name} must be {min} or more, not {value}."
                : $"{result.Option.Name} must be from {min} to {max}, not {value}.");
    }

    /// <summary>
    /// Runs the library's own help on a separate parse of --help, so the usage comes out the same
    /// whatever was on the player's line. The caller picks the writer: the error stream after a
    /// mistake, normal output when help was asked for.
    /// </summary>
    private static void WriteUsage(RootCommand root, TextWriter writer)
    {
        var helpConfig = new InvocationConfiguration { Output = writer };
        root.Parse("--help").Invoke(helpConfig);
    }
}
