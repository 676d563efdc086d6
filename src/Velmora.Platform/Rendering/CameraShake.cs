using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>
/// A short jolt of whichever camera is drawn: after <see cref="Shake"/> the view trembles about its own axes and settles
/// within the given time. Put it on an object of its own, created after the scene's cameras, so that it runs after
/// whatever moves them in late update.
/// </summary>
/// <remarks>
/// Runs in real time, not game time, so a jolt still plays out when the game freezes at the moment it was asked for.
/// It turns the camera's local rotation only, and puts it back when the jolt ends (or when the drawn camera changes); a
/// camera that something else has turned since is left to that turn. With <see cref="ReducedMotion"/> on, no jolt
/// starts and one in progress stops at once. Main thread only; allocates nothing per frame.
/// </remarks>
public sealed class CameraShake : Component
{
    // Two unrelated frequencies per axis, so the tremble does not read as a regular wobble.
    private const float YawHertz = 13f;
    private const float PitchHertz = 17f;
    private const float RollHertz = 7f;

    private float _seconds;
    private float _elapsed;
    private float _degrees;
    private Transform? _turned;
    private Quaternion _turnedFrom;
    private Quaternion _turnedTo;

    /// <summary>
    /// When true (for players who ask for less camera motion), <see cref="Shake"/> does nothing and a jolt in progress
    /// stops. False by default.
    /// </summary>
    public bool ReducedMotion { get; set; }

    /// <summary>True while a jolt plays.</summary>
    public bool IsShaking => _elapsed < _seconds;

    /// <summary>
    /// Starts a jolt of up to <paramref name="degrees"/> that dies away over <paramref name="seconds"/>. A jolt already
    /// playing is replaced by the stronger of the two.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative or non-finite time or angle.</exception>
    public void Shake(float seconds, float degrees)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A shake lasts zero or more seconds.");
        if (!float.IsFinite(degrees) || degrees < 0f)
            throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "A shake turns the view by zero or more degrees.");
        if (ReducedMotion || (IsShaking && Remaining >= degrees))
            return;
        _seconds = seconds;
        _degrees = degrees;
        _elapsed = 0f;
    }

    /// <inheritdoc />
    protected internal override void OnLateUpdate()
    {
        PutBack();
        if (!IsShaking)
            return;
        if (ReducedMotion)
        {
            _elapsed = _seconds;
            return;
        }
        _elapsed += Time.UnscaledDeltaTime;
        Camera? camera = Camera.Choose(Engine.All<Camera>());
        if (camera is null || !IsShaking)
            return;
        Turn(camera.Transform);
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        PutBack();
        _elapsed = _seconds;
    }

    // What is left of the jolt: it fades with the square of the time left, so it ends without a last twitch.
    private float Remaining
    {
        get
        {
            float left = 1f - _elapsed / _seconds;
            return _degrees * left * left;
        }
    }

    private void Turn(Transform camera)
    {
        float radians = Remaining * (MathF.PI / 180f);
        float t = _elapsed * MathF.Tau;
        float yaw = radians * MathF.Sin(t * YawHertz);
        float pitch = radians * MathF.Sin(t * PitchHertz + 1.3f);
        float roll = radians * 0.5f * MathF.Sin(t * RollHertz + 2.1f);
        _turned = camera;
        _turnedFrom = camera.LocalRotation;
        _turnedTo = _turnedFrom * Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        camera.LocalRotation = _turnedTo;
    }

    private void PutBack()
    {
        if (_turned is { } camera && camera.LocalRotation == _turnedTo)
            camera.LocalRotation = _turnedFrom;
        _turned = null;
    }
}
