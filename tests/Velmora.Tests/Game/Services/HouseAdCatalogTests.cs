/*
 * Reads the second car's title from the car selection screen and expects the matching house ad's
 * tagline to contain it, so renaming the car in one place only fails here. Both lookups also fail
 * if their entry is missing or duplicated.
 */
using Velmora.Platform.Services;
using Velmora.Platform.Ui;
using Velmora.Services;
using Velmora.State;
using Velmora.Tests.Game.Menus;

namespace Velmora.Tests.Game.Services;

/// <summary>The house ads speak of the game as the game's own screens do.</summary>
public sealed class HouseAdCatalogTests
{
    public HouseAdCatalogTests() => SharedFlags.ResetToProcessStart();

    [Fact]
    public void The_ad_for_the_other_limousine_names_it_as_the_showroom_does()
    {
        var game = MenuGame.Open(SceneNames.CarSelection);
        string showroomName = game.Engine.All<Label>().Single(l => l.GameObject.Name == "car 1 title").Text;

        HouseAdCreative ad = HouseAdCatalog.All.Single(c => c.Headline == "The other limousine");

        Assert.Contains(showroomName, ad.Tagline, StringComparison.Ordinal);
    }
}
