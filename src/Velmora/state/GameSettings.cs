using System.Globalization;
using Microsoft.Extensions.Logging;
using Velmora.Platform.Storage;

namespace Velmora.State;

/// <summary>
/// The player's settings while the game runs: what they are now, and <c>settings.toml</c> kept in step with every
/// change (a temporary file, then a rename, so a crash mid-write leaves the old file whole).
/// </summary>
/// <remarks>
/// Main thread only. <see cref="Version"/> grows with each change, so a component can follow the settings by comparing
/// a number each frame. A damaged file is renamed <c>settings.toml.damaged-&lt;UTC time&gt;</c>, the defaults are used,
/// and the player is told once. A file that cannot be read (no permission, locked) is not damaged: it is left as it
/// is and never written over in that run. A read-only file, or a folder that cannot be written, keeps the changes for
/// the run only; the log says why and the player is told once.
/// </remarks>
public sealed class GameSettings
{
    private readonly string? _path;
    private readonly ILogger? _log;
    private readonly Action<string>? _notice;
    private readonly bool _leaveFileAlone;
    private bool _toldUnsaved;

    // Far more than every setting takes; a larger file is not one the game wrote.

    private GameSettings(PlayerSettings current, string? path, ILogger? log, Action<string>? notice, bool leaveFileAlone = false)
    {
        Current = current;
        _path = path;
        _log = log;
        _notice = notice;
        _leaveFileAlone = leaveFileAlone;
    }

    /// <summary>The settings as they are now.</summary>
    public PlayerSettings Current { get; private set; }

    /// <summary>Grows by one with every change.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// True once the pointer has driven in this run (until keys or a pad drive again), so the next level shows the
    /// on-screen controls from its start. Never saved: a new run starts with them hidden.
    /// </summary>
    public bool PointerDrives { get; set; }

    /// <summary>Raised after each change, with the new settings; the window and the mix follow them through it.</summary>
    public event Action<PlayerSettings>? Changed;

    /// <summary>Where the settings are saved, or null when they are kept in memory only.</summary>
    public string? FilePath => _path;

    /// <summary>Settings that are never saved (tests, and runs that need none); <paramref name="start"/> or the defaults.</summary>
    public static GameSettings InMemory(PlayerSettings? start = null) => new(start ?? PlayerSettings.Defaults, null, null, null);

    /// <summary>
    /// Reads <see cref="SettingsFile.FileName"/> in <paramref name="folder"/>: the defaults when there is none; when it
    /// is damaged, it is moved aside, the defaults are used and <paramref name="notice"/> says so once.
    /// </summary>
    public static GameSettings Open(string folder, ILogger log, Action<string>? notice)
    {
        string path = Path.Combine(folder, SettingsFile.FileName);
        try
        {
            return new GameSettings(SettingsFile.Read(SettingsFile.ReadText(path)), path, log, notice);
        }
        catch (FileNotFoundException)
        {
            return new GameSettings(PlayerSettings.Defaults, path, log, notice);
        }
        catch (UnusableFileException refused) when (refused.Kind == FileKind.Folder)
        {
            // A folder of the player's in the file's place is theirs: it stays, and nothing is saved over it.
            log.LogWarning("The settings file '{Path}' {Reason}; the defaults are used and nothing is saved there this run.", path, refused.Reason);
            notice?.Invoke("Your settings cannot be read or saved: a folder stands where their file should be. The default settings are used for now.");
            return new GameSettings(PlayerSettings.Defaults, path, log, notice, leaveFileAlone: true);
        }
        catch (UnusableFileException refused)
        {
            SetAside(path, "it " + refused.Reason, log, notice);
            return new GameSettings(PlayerSettings.Defaults, path, log, notice);
        }
        catch (SettingsFileException fault)
        {
            SetAside(path, fault.Message, log, notice);
            return new GameSettings(PlayerSettings.Defaults, path, log, notice);
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("The settings file '{Path}' cannot be read ({Reason}); the defaults are used and the file is left as it is.", path, fault.Message);
            notice?.Invoke("Your settings file cannot be read; the default settings are used for now, and the file is kept.");
            return new GameSettings(PlayerSettings.Defaults, path, log, notice, leaveFileAlone: true);
        }
    }

    /// <summary>
    /// The graphics this run draws with instead of the saved ones (--quality), never saved; null when the saved choice
    /// is in force. Choosing graphics on the settings panel ends it (see <see cref="ChangeInForce"/>).
    /// </summary>
    public GraphicsSettings? GraphicsForRun { get; private set; }

    /// <summary>
    /// The language this run shows instead of the saved one (--language), never saved; null when the saved choice is in
    /// force. Choosing a language on the Access page ends it (see <see cref="ChangeInForce"/>).
    /// </summary>
    public string? LanguageForRun { get; private set; }

    /// <summary>
    /// The settings in force: <see cref="Current"/>, with <see cref="GraphicsForRun"/> in place of its graphics and
    /// <see cref="LanguageForRun"/> in place of its language when set.
    /// </summary>
    public PlayerSettings InForce
    {
        get
        {
            PlayerSettings shown = Current;
            if (GraphicsForRun is { } run)
                shown = shown with { Display = shown.Display with { Graphics = run } };
            if (LanguageForRun is string language)
                shown = shown with { Language = language };
            return shown;
        }
    }

    /// <summary>Draws this run with <paramref name="graphics"/> whatever the saved settings say, without saving them.</summary>
    public void DrawThisRunWith(GraphicsSettings graphics)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        if (graphics == GraphicsForRun)
            return;
        GraphicsForRun = graphics;
        Version++;
        Changed?.Invoke(Current);
    }

    /// <summary>Shows this run in the language <paramref name="code"/> whatever the saved settings say, without saving them.</summary>
    public void ShowThisRunIn(string code)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(code);
        if (code == LanguageForRun)
            return;
        LanguageForRun = code;
        Version++;
        Changed?.Invoke(Current);
    }

    /// <summary>
    /// Makes <paramref name="next"/>, a change made to <see cref="InForce"/> (as the settings panel makes them), the
    /// settings. While the run's own graphics or language are in force they stay unsaved through any other change; a
    /// change to one of them is the player's choice: it is saved, and from then on in force.
    /// </summary>
    public void ChangeInForce(PlayerSettings next)
    {
        ArgumentNullException.ThrowIfNull(next);
        bool ended = false;
        if (GraphicsForRun is { } run)
        {
            if (next.Display.Graphics == run)
                next = next with { Display = next.Display with { Graphics = Current.Display.Graphics } };
            else
            {
                GraphicsForRun = null;
                ended = true;
            }
        }
        if (LanguageForRun is string language)
        {
            if (next.Language == language)
                next = next with { Language = Current.Language };
            else
            {
                LanguageForRun = null;
                ended = true;
            }
        }
        if (ended && next == Current)
        {
            // The choice is what was saved already: nothing to write, but it is now what is in force.
            Version++;
            Changed?.Invoke(Current);
            return;
        }
        Change(next);
    }

    /// <summary>Makes <paramref name="next"/> the settings and saves them; the same settings again change nothing.</summary>
    public void Change(PlayerSettings next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (next == Current)
            return;
        Current = next;
        Version++;
        Save();
        Changed?.Invoke(next);
    }

    private void Save()
    {
        if (_path is null || _leaveFileAlone)
            return;
        if (IsReadOnly(_path))
        {
            Unsaved($"'{_path}' is read-only", "Settings will not be saved: their file is read-only.");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            AtomicFile.Replace(_path, System.Text.Encoding.UTF8.GetBytes(SettingsFile.Write(Current)));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Unsaved($"'{_path}' cannot be written ({failure.Message})", "Settings will not be saved: their folder cannot be written.");
        }
    }

    private void Unsaved(string why, string notice)
    {
        _log?.LogWarning("The settings cannot be saved: {Why}; they apply until the game closes.", why);
        if (!_toldUnsaved)
            _notice?.Invoke(notice);
        _toldUnsaved = true;
    }

    // A player who made the file read-only wants it kept as it is, even where the folder would let it be replaced.
    private static bool IsReadOnly(string path)
    {
        try
        {
            return File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void SetAside(string path, string problem, ILogger log, Action<string>? notice)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int attempt = 2; File.Exists(target); attempt++)
            target = $"{path}.damaged-{stamp}-{attempt}";
        try
        {
            File.Move(path, target);
            log.LogWarning("The settings file '{Path}' is damaged ({Problem}); it was moved to '{Target}' and the defaults are used.", path, problem, target);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("The settings file '{Path}' is damaged ({Problem}) and cannot be moved aside ({Reason}); the defaults are used.",
                path, problem, failure.Message);
        }
        notice?.Invoke("Your settings file was damaged; the default settings are used.");
    }
}
