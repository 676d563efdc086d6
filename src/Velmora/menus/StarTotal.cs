using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>Writes the stars of every level together, "x/60", into a label when its screen starts.</summary>
public sealed class StarTotal : Component
{
    /// <summary>The label to write.</summary>
    public Label? Text;

    protected override void OnStart()
    {
        if (Text is not null)
            Text.Text = LevelRecords.TotalStars(Store).ToString(CultureInfo.InvariantCulture) + "/"
                + LevelRecords.AllStars.ToString(CultureInfo.InvariantCulture);
    }
}
