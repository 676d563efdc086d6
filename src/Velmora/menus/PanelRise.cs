using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Menus;

/// <summary>
/// Lets a panel rise into place and its backdrop fade in over a fifth of a second each time it is shown. Counts real
/// time, so a panel shown while the level is frozen still moves.
/// </summary>
public sealed class PanelRise : Component
{
    private const float RiseSeconds = 0.2f;
    private const float RiseDistance = 18f;

    private Panel? _panel;
    private float _restY;
    private byte _restAlpha;
    private float _elapsed = RiseSeconds;

    protected override void OnEnabled()
    {
        _panel ??= GetComponent<Panel>();
        if (_panel is null)
            return;
        if (_elapsed >= RiseSeconds)
        {
            _restY = _panel.Rect.Y;
            _restAlpha = _panel.Colour.A;
        }
        _elapsed = 0f;
        Place(0f);
    }

    protected override void OnDisabled()
    {
        // Hidden half-way, the panel is put back where it rests, so the next showing starts from there.
        if (_panel is not null && _elapsed < RiseSeconds)
        {
            _elapsed = RiseSeconds;
            Place(1f);
        }
    }

    protected override void OnUpdate()
    {
        if (_panel is null || _elapsed >= RiseSeconds)
            return;
        _elapsed = MathF.Min(RiseSeconds, _elapsed + Time.UnscaledDeltaTime);
        Place(_elapsed / RiseSeconds);
    }

    private void Place(float progress)
    {
        // Eased out: quick at first, settling at the end.
        float eased = 1f - (1f - progress) * (1f - progress);
        _panel!.Rect = _panel.Rect with { Y = _restY + RiseDistance * (1f - eased) };
        _panel.Colour = _panel.Colour.WithAlpha((byte)(_restAlpha * eased));
    }
}
