using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// One line of the settings panel: its caption, how it shows its value, and how a step back or forward changes the
/// settings (a stepped number stops at its ends; a choice goes round).
/// </summary>
/// <param name="Caption">The line's name in English, which also names its objects in the scene.</param>
/// <param name="CaptionKey">The key of the caption shown, in the string table.</param>
/// <param name="Show">The value as the panel shows it, in the language shown.</param>
/// <param name="Step">The settings after one step (-1 back, +1 forward).</param>
/// <param name="Note">A short note under the value, or null (such as "at the next start").</param>
public sealed record SettingChoice(string Caption, string CaptionKey, Func<PlayerSettings, UiText> Show, Func<PlayerSettings, int, PlayerSettings> Step,
    UiText? Note = null);
