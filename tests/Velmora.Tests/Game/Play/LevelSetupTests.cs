/*
 * Checks what the controller's first frame makes of the stored car and level, of flags raised
 * before it, and of the music and sound switches. TestLevel.Create builds the level without
 * running it, so a test can still change flags, switches and objects before the frame in which
 * set-up runs. The constructor resets the shared static flags, which would otherwise carry over
 * from one test to the next.
 */
using System.Numerics;
using Velmora.Menus;
using Velmora.Play;
using Velmora.State;

namespace Velmora.Tests.Game.Play;

public sealed class LevelSetupTests
{
    public LevelSetupTests() => SharedFlags.ResetToProcessStart();

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(2, 5)]   // no car is chosen, yet the level is set up
    [InlineData(0, 0)]   // no level: the car is switched on where the scene put it
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(0, 21)]
    [InlineData(1, 21)]
    [InlineData(2, 21)]
    public void Chosen_car_and_level_are_set_up(int car, int level)
    {
        var rig = TestLevel.Create(new TestLevelOptions { Car = car, Level = level });

        rig.Game.Frames(1);

        // Car 2 matches neither index, so both cars stay off and the follow camera has no target.
        for (int i = 0; i < 2; i++)
            Assert.Equal(i == car, rig.Car(i).ActiveSelf);
        Assert.Same(car is 0 or 1 ? rig.Car(car).Transform : null, rig.Follow.Target);
        for (int n = 1; n <= 20; n++)
            Assert.Equal(n == level, rig.Group(n).ActiveSelf);
        // Both cars are expected at the starting point, the one not chosen as well. For level 5
        // that is (50, 0, -15); without a level, car 1 stays at (-95, 0, 7).
        for (int i = 0; i < 2; i++)
        {
            bool placed = level is >= 1 and <= 20;
            Vector3 expectedPosition = placed ? rig.Start(level).Transform.Position : TestLevel.CarParkingSpot + new Vector3(i * 5f, 0f, 0f);
            Quaternion expectedRotation = placed ? rig.Start(level).Transform.Rotation : Quaternion.Identity;
            Assert.Equal(expectedPosition, rig.Car(i).Transform.Position);
            Assert.Equal(expectedRotation, rig.Car(i).Transform.Rotation);
        }
        Assert.Equal(["LevelStart" + level], rig.EventNames);
    }

    [Fact]
    public void Set_up_clears_the_coin_and_steering_flags_but_keeps_a_pending_failure()
    {
        var rig = TestLevel.Create();
        // Raised after the build but before the first frame, so set-up meets them already set.
        gamemanager.coinscoreStatus = 1;
        gamemanager.steering = 2;
        gamemanager.lvlfail = 1;
        rig.Engine.Clock.TimeScale = 0.5f;

        rig.Game.Frames(1);

        // A coin flag that survived set-up would show "10" here.
        Assert.Equal("0", rig.CoinLabel);
        Assert.Equal(0, gamemanager.steering);
        // The failure raised before the start is handled in the first frame.
        Assert.True(rig.Controller.failpanel!.ActiveSelf);
        Assert.Equal(0, rig.TimeScale);
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(7, true, true)]    // any other value leaves the player as the scene has it
    [InlineData(7, false, false)]
    public void Music_and_sound_players_follow_their_switches(int switchValue, bool activeInScene, bool expectedActive)
    {
        var rig = TestLevel.Create();
        // The switches take effect in the first frame, so the players' own state has to be set
        // before it.
        rig.Controller.Music!.SetActive(activeInScene);
        rig.Controller.Sound!.SetActive(activeInScene);
        mainmenu.GameMusic = switchValue;
        mainmenu.Sounds = switchValue;

        rig.Game.Frames(1);

        Assert.Equal(expectedActive, rig.Controller.Music.ActiveSelf);
        Assert.Equal(expectedActive, rig.Controller.Sound.ActiveSelf);
    }
}
