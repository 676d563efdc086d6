using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Menus;

/// <summary>
/// A short line on a screen, shown for a few seconds and then hidden again (what a locked level button says about
/// itself). Counts real time, so it also fades on a frozen screen. Allocates nothing per frame.
/// </summary>
public sealed class TimedNotice : Component
{
    /// <summary>The label that carries the line.</summary>
    public Label? text;

    /// <summary>How long the line stays, in seconds.</summary>
    public float seconds = 3.5f;

    private float _secondsLeft;

    /// <summary>Shows <paramref name="message"/> from now on for <see cref="seconds"/>; a second call starts the time again.</summary>
    public void Show(UiText message)
    {
        Required(text).Show(message);
        _secondsLeft = seconds;
        GameObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        _secondsLeft -= Time.UnscaledDeltaTime;
        if (_secondsLeft <= 0f)
            GameObject.SetActive(false);
    }
}
