using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Menus;

/// <summary>
/// Fills the image on its object from empty to full over <see cref="Seconds"/> of game time, starting over each time
/// it is shown, so a loading panel shows how long is left of its wait.
/// </summary>
public sealed class LoadingBar : Component
{
    private float _elapsed;

    /// <summary>How long the bar takes to fill, in game seconds; the wait of the panel it sits on.</summary>
    public float Seconds = 1f;

    protected override void OnEnabled()
    {
        _elapsed = 0f;
        Fill();
    }

    protected override void OnUpdate()
    {
        _elapsed += Time.DeltaTime;
        Fill();
    }

    private void Fill()
    {
        if (GetComponent<UiImage>() is UiImage bar)
            bar.FillAmount = Seconds > 0f ? _elapsed / Seconds : 1f;
    }
}
