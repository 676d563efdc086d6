/*
 * Drives a car body in and out of coin volumes and checks what coinrotator does to the coin and to
 * the static flag gamemanager.coinscoreStatus. Collection takes two steps: entering raises the
 * flag, turns the sound object on and switches collider and renderer off, and leaving deactivates
 * both sound and coin. The flag is shared by the whole process, so it is reset around each test.
 * Every scene runs one frame after being built, before the car moves.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Ui;
using Velmora.Play;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Actors;

public sealed class CoinTests : IDisposable
{
    private static readonly Vector3 Away = new(0f, 0f, 30f);

    public CoinTests() => SharedFlags.ResetToProcessStart();

    public void Dispose() => SharedFlags.ResetToProcessStart();

    /// <summary>
    /// The sound object is created inactive, so finding it active later proves that the coin was
    /// collected. The renderer is added here because collection hides the coin through it while the
    /// coin object itself stays active.
    /// </summary>
    private static coinrotator Coin(Engine e, Vector3 at, string name = "coin")
    {
        GameObject coin = ActorRig.Volume(e, name, at, new Vector3(1.5f, 2f, 1.5f));
        coin.AddComponent<MeshRenderer>();
        coinrotator spinner = coin.AddComponent<coinrotator>();
        spinner.coin = coin;
        spinner.coinsound = e.CreateObject(name + " sound", active: false);
        return spinner;
    }

    [Fact]
    public void Driving_through_collects_the_coin_once_and_leaving_clears_it_away()
    {
        var game = new TestEngine();
        RigidBody car = null!;
        coinrotator coin = null!;
        game.Build(e =>
        {
            car = ActorRig.Car(e, Away);
            coin = Coin(e, Vector3.Zero);
        });
        game.Frames(1);

        // No gamemanager is built into this scene, so nothing lowers the flag after the coin
        // raises it. The test can therefore read it directly, and must clear it by hand before
        // looking for a second collection.
        game.MoveTo(car, Vector3.Zero);

        Assert.Equal(1, gamemanager.coinscoreStatus);
        Assert.True(coin.coinsound!.ActiveSelf);
        Assert.False(coin.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(coin.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(coin.GameObject.ActiveSelf);

        // Still inside a volume that is now off: no second collection.
        gamemanager.coinscoreStatus = 0;
        game.MoveTo(car, new Vector3(0f, 0f, 0.5f));
        Assert.Equal(0, gamemanager.coinscoreStatus);

        // The volume is off, yet it still hears the car leave.
        game.MoveTo(car, Away);
        Assert.False(coin.coinsound.ActiveSelf);
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.Equal(0, gamemanager.coinscoreStatus);
    }

    [Fact]
    public void An_untagged_car_neither_collects_nor_clears_a_coin()
    {
        var game = new TestEngine();
        RigidBody stranger = null!;
        coinrotator coin = null!;
        game.Build(e =>
        {
            stranger = ActorRig.Car(e, Away, tag: "Untagged");
            coin = Coin(e, Vector3.Zero);
        });
        game.Frames(1);

        game.MoveTo(stranger, Vector3.Zero);
        game.MoveTo(stranger, Away);

        Assert.Equal(0, gamemanager.coinscoreStatus);
        Assert.False(coin.coinsound!.ActiveSelf);
        Assert.True(coin.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(coin.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(coin.GameObject.ActiveSelf);
    }

    [Fact]
    public void Two_coins_collected_in_one_frame_count_once()
    {
        var game = new TestEngine();
        RigidBody car = null!;
        Label tally = null!;
        game.Build(e =>
        {
            car = ActorRig.Car(e, Away);
            // The two boxes are 1.5 wide and centred at x -0.5 and 0.5, so they span -1.25 to 0.25
            // and -0.25 to 1.25. A car at x 0 is inside both at once.
            Coin(e, new Vector3(-0.5f, 0f, 0f), "left coin");
            Coin(e, new Vector3(0.5f, 0f, 0f), "right coin");
            Coin(e, new Vector3(0f, 0f, -10f), "far coin");
            // Only the controller's per-frame handling matters here; with no services its set-up stops early.
            gamemanager controller = e.CreateObject("gamemanager").AddComponent<gamemanager>();
            tally = e.CreateCanvas("hud").AddLabel("coinTextScore", new UiRect(0, 0, 100, 40), "0");
            controller.coinTextScore = tally;
        });
        game.Frames(1);

        game.MoveTo(car, Vector3.Zero);
        // The extra frame lets the controller turn the flag into score. Both coins only set the
        // same flag to 1, so the tally gains 10 rather than 20.
        game.Frames(1);
        Assert.Equal("10", tally.Text);

        // The far coin is reached in a later frame, after the flag has been handled, so it earns
        // its own 10 and the tally reads 20.
        game.MoveTo(car, new Vector3(0f, 0f, -10f));
        game.Frames(1);
        Assert.Equal("20", tally.Text);
    }
}
