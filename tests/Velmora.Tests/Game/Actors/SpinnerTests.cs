/*
 * Checks that the arrow, tyre and coin spinners turn about their own axes at a fixed rate per game
 * second. Each case builds one tilted marker, runs sixty frames, which make one second at time
 * scale 1, and compares the rotation with the expected turn; at time scale 0 nothing may move.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Play;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Actors;

public sealed class SpinnerTests
{
    [Theory]
    [InlineData("arrow", 1f, 0f, 0f, -100f)]
    [InlineData("tyre", 1f, 80f, 0f, 0f)]
    [InlineData("coin", 1f, 0f, -100f, 0f)]
    [InlineData("arrow", 0f, 0f, 0f, 0f)]
    [InlineData("tyre", 0f, 0f, 0f, 0f)]
    [InlineData("coin", 0f, 0f, 0f, 0f)]
    public void One_second_turns_each_spinner_about_its_own_axis(string spinner, float timeScale, float x, float y, float z)
    {
        var game = new TestEngine();
        Transform spun = null!;
        // Without a tilt, turning about the world's axes would give the same result as turning
        // about the object's own.
        Quaternion tilted = EulerRotation.FromDegrees(20, 45, 10);
        game.Build(e =>
        {
            GameObject marker = e.CreateObject(spinner);
            marker.Transform.Rotation = tilted;
            spun = marker.Transform;
            _ = spinner switch
            {
                "arrow" => (Component)marker.AddComponent<ArrowRotator>(),
                "tyre" => marker.AddComponent<tyrerotator>(),
                _ => marker.AddComponent<coinrotator>(),
            };
        });
        game.Engine.Clock.TimeScale = timeScale;

        game.Frames(60);

        // About its own axes: the turn is applied after the object's own rotation.
        Quaternion expected = tilted * EulerRotation.FromDegrees(x, y, z);
        // Abs is needed because q and -q are the same rotation, and Min because rounding above 1
        // would make Acos return NaN. One float step below 1 already reads as about 0.04 degrees,
        // hence the 0.05 tolerance.
        float degreesApart = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(expected, spun.Rotation)))) * 180f / MathF.PI;
        Assert.True(degreesApart < 0.05f, $"{spinner} is {degreesApart} degrees away from the expected turn");
    }
}
