namespace Velmora.State;

/// <summary>
/// The four scenes, loaded by name. A load is a request that takes effect at the next frame.
/// </summary>
/// <remarks>
/// Every load the game makes:
/// <list type="table">
/// <item><term><c>playgame</c> of <c>mainmenu</c></term><description>"carselection"; ad calls after the request.</description></item>
/// <item><term><c>back</c> of <c>selectcar</c></term><description>"mainmenu"; an ad call after the request.</description></item>
/// <item><term><c>SelectCar</c> of <c>selectcar</c></term><description>"levelselection"; first stores "Car" and sets <c>getmod</c> of <c>levelselection</c> to 0.</description></item>
/// <item><term><c>backtomainmenu</c> of <c>levelselection</c></term><description>"carselection" (despite its name); ad calls after the request.</description></item>
/// <item><term>the loading sequence of <c>levelselection</c></term><description>"Downtown", 4 seconds of game time after it starts (a level button, or a replay request).</description></item>
/// <item><term><c>restart</c> of <c>gamemanager</c></term><description>"levelselection"; first sets <c>restart</c> of <c>levelselection</c> to 1 so the same level is replayed.</description></item>
/// <item><term><c>next</c> of <c>gamemanager</c></term><description>"levelselection"; an ad call after the request; "level" is not changed.</description></item>
/// <item><term><c>home</c> of <c>gamemanager</c></term><description>"mainmenu"; an ad call before the request.</description></item>
/// </list>
/// </remarks>
public static class SceneNames
{
    /// <summary>The main menu.</summary>
    public const string MainMenu = "mainmenu";

    /// <summary>The car and paint selection screen with its paint shop.</summary>
    public const string CarSelection = "carselection";

    /// <summary>The level selection screen.</summary>
    public const string LevelSelection = "levelselection";

    /// <summary>Level play, for all 20 levels.</summary>
    public const string Downtown = "Downtown";
}
