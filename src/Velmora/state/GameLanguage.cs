using Microsoft.Extensions.Logging;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;

namespace Velmora.State;

/// <summary>
/// Which language the interface shows: reads the chosen language's table into the engine's <see cref="Localisation"/>,
/// with English standing in for any text the table lacks, and follows the settings when the player chooses another.
/// </summary>
/// <remarks>
/// Main thread only. A code the game has no language for shows English and says so in one log line; a table that is
/// missing or damaged shows English and tells the player once, in the language chosen (from the copy of its table built
/// into the game). Nothing here stops the game.
/// </remarks>
public sealed class GameLanguage
{
    private readonly Localisation _localisation;
    private readonly string _folder;
    private readonly ILogger _log;
    private readonly Action<string>? _notice;
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StringTable> _read = new(StringComparer.Ordinal);
    private StringTable? _english;

    /// <param name="localisation">The engine's localisation, which this fills.</param>
    /// <param name="folder">The folder of the table files (<see cref="LanguageTables.ShippedFolder"/> in the game).</param>
    /// <param name="log">Where unknown codes and damaged tables are written down.</param>
    /// <param name="notice">Tells the player that a table could not be read.</param>
    public GameLanguage(Localisation localisation, string folder, ILogger log, Action<string>? notice)
    {
        _localisation = localisation;
        _folder = folder;
        _log = log;
        _notice = notice;
    }

    /// <summary>The code of the language shown.</summary>
    public string Shown => _localisation.Language;

    /// <summary>
    /// The engine's localisation, given the shipped English table if it has none yet (a scene built without the game's
    /// start-up, as in the tests).
    /// </summary>
    public static Localisation TextsOf(Engine engine)
    {
        Localisation localisation = Localisation.Of(engine);
        if (!localisation.HasTexts)
            localisation.Use(ShippedEnglish.Value, ShippedEnglish.Value);
        return localisation;
    }

    // The shipped en.toml, or the copy built into the game when it cannot be used. Immutable once read.
    private static readonly Lazy<StringTable> ShippedEnglish = new(() =>
        TryReadEnglish(LanguageTables.ShippedFolder, out _) ?? LanguageTables.BuiltInEnglishTable);

    /// <summary>Shows the language <paramref name="code"/> names (any form <see cref="Languages.Find"/> reads), or English.</summary>
    public void Choose(string? code)
    {
        StringTable english = English();
        string? offered = Languages.Find(code);
        if (offered is null)
        {
            _log.LogWarning("The language '{Code}' is not one the game has; the interface is shown in English.", code);
            _localisation.Use(english, english);
            return;
        }
        _localisation.Use(offered == Languages.English ? english : TableOf(offered, english), english);
    }

    /// <summary>
    /// Follows the language in force in <paramref name="settings"/> (the run's own from --language until the player
    /// chooses one) whenever it changes.
    /// </summary>
    public void Follow(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string? shown = settings.InForce.Language;
        settings.Changed += _ =>
        {
            string? now = settings.InForce.Language;
            if (now == shown)
                return;
            shown = now;
            Choose(shown);
        };
    }

    private StringTable English()
    {
        if (_english is not null)
            return _english;
        _english = TryReadEnglish(_folder, out string? problem) ?? LanguageTables.BuiltInEnglishTable;
        if (problem is not null)
            _log.LogWarning("The English texts in {Folder} cannot be used ({Problem}); the copy built into the game is shown.", _folder, problem);
        return _english;
    }

    private static StringTable? TryReadEnglish(string folder, out string? problem)
    {
        problem = null;
        try
        {
            StringTable table = LanguageTables.ReadFile(LanguageTables.PathOf(folder, Languages.English));
            if (table.Code == Languages.English)
                return table;
            problem = $"it says it is '{table.Code}'";
        }
        catch (Exception fault) when (fault is LanguageTableException or IOException or UnauthorizedAccessException)
        {
            problem = fault.Message;
        }
        return null;
    }

    // A translation keeps only the texts whose placeholders are English's: a text that lost or renamed one would show
    // a brace or drop a number, so English stands in for it.
    private StringTable TableOf(string code, StringTable english)
    {
        if (_read.TryGetValue(code, out StringTable? known))
            return known;
        string path = LanguageTables.PathOf(_folder, code);
        try
        {
            StringTable read = LanguageTables.ReadFile(path);
            if (read.Code != code)
                throw new LanguageTableException($"{Path.GetFileName(path)} says it is the table of '{read.Code}'");
            StringTable kept = KeepMatching(read, english);
            _read[code] = kept;
            return kept;
        }
        catch (Exception fault) when (fault is LanguageTableException or IOException or UnauthorizedAccessException)
        {
            string reason = fault is FileNotFoundException ? "there is no such file" : fault.Message;
            _log.LogWarning("The texts of {Language} ({Path}) cannot be used: {Reason}; the interface is shown in English.", code, path, reason);
            if (_told.Add(code))
                _notice?.Invoke(UnreadableNotice(code, english));
            return english;
        }
    }

    // Said in the language the player chose, in the words the game was built with, since the file beside it is what
    // cannot be read; in English when the game has no such copy or its text does not fit.
    private static string UnreadableNotice(string code, StringTable english)
    {
        const string Key = "notice.language_unreadable";
        TextArg[] language = [TextArg.Of("language", Languages.NameOf(code))];
        StringTable? builtIn = LanguageTables.BuiltIn(code);
        if (builtIn is not null && builtIn.TryGet(Key, out string own) && english.TryGet(Key, out string source) && SamePlaceholders(own, source))
            return new Localisation(builtIn, english).Format(Key, language);
        return new Localisation(english).Format(Key, language);
    }

    private StringTable KeepMatching(StringTable read, StringTable english)
    {
        var kept = new Dictionary<string, string>(StringComparer.Ordinal);
        int dropped = 0, unknown = 0;
        foreach (string key in read.Keys)
        {
            read.TryGet(key, out string text);
            if (!english.TryGet(key, out string source))
            {
                unknown++;
                continue;
            }
            if (!SamePlaceholders(text, source))
            {
                dropped++;
                continue;
            }
            kept[key] = text;
        }
        if (dropped > 0 || unknown > 0)
            _log.LogWarning("The texts of {Language}: {Dropped} with other placeholders than English's are shown in English, {Unknown} keys English lacks are left out.",
                read.Code, dropped, unknown);
        return new StringTable(read.Code, read.Name, read.DecimalSeparator, kept);
    }

    /// <summary>True when <paramref name="text"/> has the placeholders of <paramref name="source"/>, each as often, in any order.</summary>
    public static bool SamePlaceholders(string text, string source)
    {
        List<string> mine = Localisation.PlaceholdersOf(text), theirs = Localisation.PlaceholdersOf(source);
        mine.Sort(StringComparer.Ordinal);
        theirs.Sort(StringComparer.Ordinal);
        return mine.SequenceEqual(theirs);
    }
}
