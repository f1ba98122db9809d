/*
 * Checks that the controller's strength name is joined to the computer's name in the info panel,
 * and that the joined text is kept between frames.
 */
using Quarn.Model;
using Xunit;

namespace Quarn.Tests.Table;

public class StrengthInfoTests
{
    [Fact]
    public void The_info_panel_shows_the_computer_s_strength_beside_its_name()
    {
        var match = new QuarnGame(1, true, new QuarnPlayer(Ptype.Player1, "Aoi"), new QuarnPlayer(Ptype.Computer, "Computer"));
        using var rig = new TableRig(match, 1280, 800, game => game.ComputerStrengthName = "Master");
        rig.Frames(3);
        rig.Screen.Shot("table-strength.png");
        Assert.Contains("Computer · Master", rig.Table.infoPanel.opNameText.Text);
        // The joined name is made once, not every frame.
        var shown = rig.Table.infoPanel.opNameText.Text;
        rig.Frames(2);
        // Compares references: an equal string built anew would fail.
        Assert.Same(shown, rig.Table.infoPanel.opNameText.Text);
    }
}
