using Velmora.State;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Play.Guidance;

/// <summary>
/// The line on the failure panel that says why the level failed, from the source that raised the failure flag. It
/// sits under the panel, so it updates only while the panel shows.
/// </summary>
public sealed class FailureReasonLabel : Component
{
    /// <summary>The label showing the reason.</summary>
    public Label? reason;

    // Shown the moment the panel comes up, and kept in step while it stays.
    protected override void OnEnabled() => Show();

    protected override void OnLateUpdate() => Show();

    /// <summary>Shows the reason of the latest failure.</summary>
    internal void Show()
    {
        Label shown = Required(reason);
        string? key = FailureCause.KeyOf(LevelSession.Of(Engine).Cause);
        if (key is null)
            shown.Text = string.Empty;
        else if (shown.TextKey != key)
            shown.Show(UiText.Keyed(key));
    }
}
