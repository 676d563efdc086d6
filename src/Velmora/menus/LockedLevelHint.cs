using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Menus;

/// <summary>What a locked level button says when it is pressed: which level's completion unlocks it.</summary>
public sealed class LockedLevelHint : Component
{
    /// <summary>The line to show ("Complete level 4 to unlock level 5.").</summary>
    public UiText message;

    /// <summary>Where the line shows.</summary>
    public TimedNotice? notice;

    /// <summary>Shows the line; the locked button's refused click invokes it.</summary>
    public void explain() => Required(notice).Show(message);
}
