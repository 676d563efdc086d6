using Velmora.Content;
using Velmora.Menus;
using Velmora.Platform.Rendering;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.State;

namespace Velmora.Tests.Game.Scenes;

/// <summary>The two limousines of the level scene wear the chosen paint on their painted slots only.</summary>
public sealed class LimousineBodyTests
{
    public LimousineBodyTests() => SharedFlags.ResetToProcessStart();

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 4)]
    public void The_chosen_car_shows_the_chosen_paint_on_slots_0_4_and_27(int car, int paint)
    {
        selectcar.SelectedColor = paint;
        var game = DowntownGame.Open(level: 1, car: car);
        game.Frames(3);

        gamemanager controller = Assert.Single(game.Engine.All<gamemanager>());
        MeshRenderer body = controller.cars[car]!.Transform.Find("body")!.GameObject.RequireComponent<MeshRenderer>();
        Material[] materials = body.Materials;

        Assert.True(materials.Length >= 28);
        Assert.Equal(materials.Length, body.Mesh!.SubMeshCount);
        for (int slot = 0; slot < materials.Length; slot++)
        {
            bool painted = slot is 0 or 4 or 27;
            Assert.Equal(painted, ReferenceEquals(materials[slot], LimousineBody.Paints[paint]));
        }
    }
}
