/*
 * Feeds pointer and key states into a test engine, steps it by frames and counts which bound
 * operations ran. OneButton builds the common scene of one panel with one button, and Tap plays a
 * press and a release at a point. Input is only acted on when frames run, so each change of state
 * is followed by Frames before the counters are read. Two tests need no input: one calls Click
 * directly after rebinding, the other checks the clamping of an image's fill amount.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Ui;

public sealed class CanvasInputTests
{
    private sealed class Counter : Component
    {
        public int Clicks;
        public int Refusals;
        public void Count() => Clicks++;
        public void Refuse() => Refusals++;
        /// <summary>
        /// Adds 100 rather than 1, so a total shows which operation ran.
        /// </summary>
        private void Secret() => Clicks += 100;
    }

    /// <summary>
    /// The build callback assigns the captured locals, so they are set by the time Build returns
    /// and the tuple is made.
    /// </summary>
    private static (TestEngine Game, Counter Counter, Button Button) OneButton(Key shortcut = Key.None)
    {
        var game = new TestEngine();
        Counter counter = null!;
        Button button = null!;
        game.Build(e =>
        {
            counter = e.CreateObject("counter").AddComponent<Counter>();
            Canvas canvas = e.CreateCanvas("canvas");
            Panel panel = canvas.AddPanel("panel", new UiRect(100, 100, 400, 300), UiColour.Black);
            // The offset is relative to the panel: 100 + 50 puts the button at x 150 to 350 and y
            // 150 to 230 on the canvas, so (250, 190) is its centre.
            button = panel.AddButton("go", new UiRect(50, 50, 200, 80), "Go", counter, nameof(Counter.Count), shortcut: shortcut);
        });
        game.Frames(1);
        return (game, counter, button);
    }

    /// <summary>
    /// Press and release each get a frame of their own; set within one frame, the press would be
    /// overwritten before the engine saw it.
    /// </summary>
    private static void Tap(TestEngine game, float x, float y)
    {
        game.Engine.Input.Pointer = new Vector2(x, y);
        game.Engine.Input.SetPointerDown(true);
        game.Frames(1);
        game.Engine.Input.SetPointerDown(false);
        game.Frames(1);
    }

    [Theory]
    [InlineData(250f, 190f, 1)]   // inside the button, which sits at the panel's offset plus its own
    [InlineData(60f, 60f, 0)]     // outside the panel
    [InlineData(120f, 120f, 0)]   // inside the panel, not the button
    public void A_tap_clicks_only_the_button_under_it(float x, float y, int expectedClicks)
    {
        var (game, counter, _) = OneButton();
        Tap(game, x, y);
        Assert.Equal(expectedClicks, counter.Clicks);
    }

    [Theory]
    [InlineData(false, 250f, 190f, 0, 1)]   // a locked button, tapped: it says why
    [InlineData(true, 250f, 190f, 1, 0)]    // an open one runs its operation only
    [InlineData(false, 120f, 120f, 0, 0)]   // a tap beside the locked button
    public void A_tap_on_a_button_that_is_not_interactable_runs_only_its_refused_operation(bool interactable, float x, float y, int clicks, int refusals)
    {
        var (game, counter, button) = OneButton(Key.Enter);
        button.BindRefused(counter, nameof(Counter.Refuse));
        button.Interactable = interactable;

        Tap(game, x, y);
        // Enter follows the tap in the same run, so an open button ends with two clicks, one from
        // each, and a locked one with none.
        game.Engine.Input.SetKey(Key.Enter, true);
        game.Frames(1);

        // The shortcut of a locked button stays silent; only a tap explains.
        Assert.Equal(interactable ? clicks + 1 : clicks, counter.Clicks);
        // The count stays at what the tap alone caused, so the key press added no refusal.
        Assert.Equal(refusals, counter.Refusals);
    }

    [Fact]
    public void Hidden_and_dimmed_buttons_do_nothing()
    {
        var (game, counter, button) = OneButton(Key.Enter);
        // Each half blocks one route: the tap meets a visible but locked button, then the key
        // meets an unlocked but hidden one.
        button.Interactable = false;
        Tap(game, 250, 190);
        button.Interactable = true;
        // The panel is hidden, not the button itself, so this also covers a button under an
        // inactive parent.
        button.Transform.Parent!.GameObject.SetActive(false);
        game.Engine.Input.SetKey(Key.Enter, true);
        game.Frames(1);
        Assert.Equal(0, counter.Clicks);
    }

    [Fact]
    public void A_shortcut_clicks_once_per_press()
    {
        var (game, counter, _) = OneButton(Key.Escape);
        game.Engine.Input.SetKey(Key.Escape, true);
        // The key stays down for three frames, and only the change from up to down may count.
        game.Frames(3);
        game.Engine.Input.SetKey(Key.Escape, false);
        game.Frames(1);
        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void Binding_finds_private_operations_and_refuses_unknown_ones()
    {
        var (_, counter, button) = OneButton();
        button.Bind(counter, "Secret");
        button.Click();
        // Exactly 100 means the new binding replaced Count; had both run, the total would be 101.
        Assert.Equal(100, counter.Clicks);
        // An unknown name fails while binding, not later at the click.
        Assert.Throws<ArgumentException>(() => button.Bind(counter, "Missing"));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_kept_within_0_and_1(float set, float expected)
    {
        // NaN is the special case: it compares false with both limits, so an ordinary clamp would
        // let it through.
        var image = new UiImage { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void A_shortcut_goes_to_the_top_most_shown_button_only()
    {
        var (game, counter, _) = OneButton(Key.Escape);
        // A second Counter on the same object keeps the two buttons' clicks apart.
        var other = game.Engine.Find("counter")!.AddComponent<Counter>();
        Button dialogButton = null!;
        // This canvas is created after the first one and counts as the one on top.
        game.Build(e => dialogButton = e.CreateCanvas("dialog canvas").AddButton("close", new UiRect(0, 0, 10, 10), "", other, nameof(Counter.Count), shortcut: Key.Escape));
        game.Frames(1);

        game.Engine.Input.SetKey(Key.Escape, true);
        game.Frames(1);
        game.Engine.Input.SetKey(Key.Escape, false);
        dialogButton.GameObject.SetActive(false);
        // The release needs its own frame, or the second press would look like the first still
        // being held.
        game.Frames(1);
        game.Engine.Input.SetKey(Key.Escape, true);
        game.Frames(1);

        // The dialog on top took the first press; with it hidden, the button beneath took the second.
        Assert.Equal(1, other.Clicks);
        Assert.Equal(1, counter.Clicks);
    }
}
