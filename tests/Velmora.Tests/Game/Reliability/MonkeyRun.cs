using Velmora.Menus;
using Velmora.Platform.Input;
using Velmora.Platform.Storage;
using Velmora.Platform.Ui;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Game.Reliability;

/// <summary>
/// The whole game, every scene registered, played by <see cref="MonkeyAction"/>s. A quit starts the game again on the
/// same store, as a player would; an error in the log or an exception out of a frame fails the run with the last moves.
/// </summary>
internal sealed class MonkeyRun
{
    // Enough tries for Esc and every button of a screen; the clicks wait out a loading sequence (4 s).
    private const int WayOutAttempts = 40;
    private const int FramesAfterEscape = 30;
    private const int FramesAfterAClick = 300;
    private const int TrailLength = 30;

    private readonly IIntStore _store = new InMemoryIntStore();
    private readonly Queue<string> _trail = new();
    private int _errorsSeen;

    private MonkeyRun(string scene, (string Key, int Value)[] stored)
    {
        foreach ((string key, int value) in stored)
            _store.Set(key, value);
        Game = Start(scene);
    }

    public TestEngine Game { get; private set; }

    /// <summary>Every scene the run has been in.</summary>
    public HashSet<string> ScenesSeen { get; } = new(StringComparer.Ordinal);

    /// <summary>How many times the game quit and was started again.</summary>
    public int Restarts { get; private set; }

    /// <summary>How many moves have been made.</summary>
    public int Moves { get; private set; }

    /// <summary>Opens the game on <paramref name="scene"/> with <paramref name="stored"/> in its store, as <c>--scene</c> does.</summary>
    public static MonkeyRun Open(string scene, params (string Key, int Value)[] stored)
    {
        SharedFlags.ResetToProcessStart();
        return new MonkeyRun(scene, stored);
    }

    /// <summary>Makes one move and runs its frames; fails the test on an error or an escaped exception.</summary>
    public void Do(MonkeyAction action)
    {
        Moves++;
        Remember(action.ToString());
        try
        {
            Apply(action);
        }
        catch (Exception escaped)
        {
            throw new Xunit.Sdk.XunitException($"An exception escaped a frame after {Describe()}:{Environment.NewLine}{escaped}");
        }
        CheckTheLog();
        RestartIfQuit();
    }

    /// <summary>
    /// True when Esc and the screen's buttons lead, within a few tries, back to the main menu (its dialogs closed),
    /// into a running level, or to a clean quit. The tries are moves of the run: it goes on from where they led.
    /// </summary>
    public bool FindWayOut()
    {
        for (int attempt = 0; attempt < WayOutAttempts; attempt++)
        {
            if (AtAWayOut())
                return true;
            if (attempt % 2 == 0)
                Do(new MonkeyAction(MonkeyMove.TapKey, Key.Escape, default, 0, FramesAfterEscape));
            else
                Do(new MonkeyAction(MonkeyMove.ClickAButton, Key.None, default, attempt / 2, FramesAfterAClick));
        }
        return AtAWayOut();
    }

    /// <summary>Where the run stands and its last moves, for a failure's message.</summary>
    public string Describe() =>
        $"move {Moves} in '{Game.Engine.Scenes.Current}' ({Restarts} restarts); last moves: {string.Join(" | ", _trail)}";

    private TestEngine Start(string scene)
    {
        var game = new TestEngine(_store);
        SceneCatalog.RegisterAll(game.Engine);
        game.Engine.Scenes.Load(scene);
        game.Frames(1);
        _errorsSeen = 0;
        ScenesSeen.Add(scene);
        return game;
    }

    private void Apply(MonkeyAction action)
    {
        InputState input = Game.Engine.Input;
        switch (action.Move)
        {
            case MonkeyMove.TapKey:
                Tap(input, action.Key);
                break;
            case MonkeyMove.HoldKey:
                input.SetKey(action.Key, true);
                Game.Frames(action.Frames);
                input.SetKey(action.Key, false);
                Game.Frames(1);
                return;
            case MonkeyMove.Click:
                ClickAt(input, action.At.X, action.At.Y);
                break;
            case MonkeyMove.MovePointer:
                input.Pointer = action.At;
                input.PointerWindowX = action.At.X / Canvas.ReferenceWidth;
                break;
            case MonkeyMove.ClickAButton:
                ClickShownButton(input, action.Pick);
                break;
        }
        Game.Frames(action.Frames);
        NoteTheScene();
    }

    private void Tap(InputState input, Key key)
    {
        if (key == Key.None)
            return;
        input.SetKey(key, true);
        Game.Frames(1);
        input.SetKey(key, false);
    }

    private void ClickAt(InputState input, float x, float y)
    {
        input.Pointer = new(x, y);
        input.SetPointerDown(true);
        Game.Frames(1);
        input.SetPointerDown(false);
        Game.Frames(1);
    }

    private void ClickShownButton(InputState input, int pick)
    {
        List<Button> shown = [.. Game.Engine.All<Button>().Where(static button => button.IsShown && button.Interactable)];
        if (shown.Count == 0)
            return;
        Button button = shown[pick % shown.Count];
        Remember($"  = '{button.GameObject.Name}' ({button.OperationName})");
        ClickAt(input, button.CanvasRect.CentreX, button.CanvasRect.CentreY);
    }

    private void NoteTheScene()
    {
        if (Game.Engine.Scenes.Current is string scene)
            ScenesSeen.Add(scene);
    }

    private void CheckTheLog()
    {
        IReadOnlyList<string> errors = Game.Log.Errors;
        if (errors.Count > _errorsSeen)
            throw new Xunit.Sdk.XunitException($"The game logged an error after {Describe()}:{Environment.NewLine}{string.Join(Environment.NewLine, errors.Skip(_errorsSeen))}");
    }

    // A quit ends the process; the player starts the game again and it opens on the main menu.
    private void RestartIfQuit()
    {
        if (!Game.Desktop.QuitRequested)
            return;
        Restarts++;
        Remember("(quit; started again)");
        SharedFlags.ResetToProcessStart();
        Game = Start(SceneCatalog.MainMenu);
    }

    private bool AtAWayOut()
    {
        if (Game.Engine.Scenes.Pending is not null)
            return false;
        return Game.Engine.Scenes.Current switch
        {
            SceneCatalog.MainMenu => MainMenuIsClear(),
            SceneCatalog.Downtown => LevelIsRunning(),
            _ => false,
        };
    }

    private bool MainMenuIsClear()
    {
        mainmenu menu = Assert.Single(Game.Engine.All<mainmenu>());
        return menu.settingpanel is { ActiveSelf: false } && menu.quitpanel is { ActiveSelf: false } && Game.HasShownButton(nameof(mainmenu.playgame));
    }

    private bool LevelIsRunning()
    {
        gamemanager controller = Assert.Single(Game.Engine.All<gamemanager>());
        bool anyPanel = controller.pausepanel!.ActiveSelf || controller.failpanel!.ActiveSelf || controller.levelcompletepanel!.ActiveSelf;
        return !anyPanel && Game.Engine.Clock.TimeScale == 1f && Game.HasShownButton(nameof(gamemanager.pause));
    }

    private void Remember(string step)
    {
        _trail.Enqueue(step);
        while (_trail.Count > TrailLength)
            _trail.Dequeue();
    }
}
