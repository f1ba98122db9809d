using System.Numerics;
using Quarn.Gallery;
using Quarn.Services;
using Quarn.Tests.Support;
using Xunit;

namespace Quarn.Tests.Table;

/// <summary>The light over the board follows the tilt without painting the board's surface again.</summary>
public class BoardLightTests
{
    // rotation rate, frames -> the light has moved
    public static TheoryData<float, float, bool> Tilts => new()
    {
        { 0f, 0f, false },         // a still device: the light stays home
        { 0.6f, -0.4f, true },     // a turn: it drifts, never past its reach
        { 40f, 40f, true },        // a violent turn is held at the edge of its reach
    };

    [Theory]
    [MemberData(nameof(Tilts))]
    public void The_light_drifts_with_the_tilt_within_its_reach(float rx, float ry, bool moves)
    {
        var gyro = new FakeTilt();
        var services = new GameServices(tilt: gyro);
        services.Tilt.gyroEffect = () => true;
        using var rig = new TableRig(TableScene.Match(1, 3), services: services);
        var board = rig.Table.board;
        var light = board.ambient;
        var home = board.spotLight.homePosition;
        // The light lies over the board's surface, not in it, so its drift never paints the cells again.
        Assert.Contains(board, Ancestors(light));
        Assert.DoesNotContain(board.surface, Ancestors(light));
        rig.Frames(3);
        var painted = board.surface.CachePaints;
        Assert.True(painted >= 1, "the surface is not kept as a bitmap");

        gyro.RotationRate = new Vector3(rx, ry, 0);
        rig.Frames(20);
        var off = (light.LocalPosition - home).Length();
        Assert.Equal(moves, off > 0.5f);
        Assert.Equal(painted, board.surface.CachePaints);
        Assert.True(off <= board.Size.X * Quarn.Table.Board.LightTravel + 0.01f, $"the light went {off} from home");
    }

    private static IEnumerable<Quarn.Ui.View> Ancestors(Quarn.Ui.View v)
    {
        for (var p = v.Parent; p != null; p = p.Parent) yield return p;
    }
}
