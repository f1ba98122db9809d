using Quarn.Gallery;
using Xunit;

namespace Quarn.Tests.Table;

public class TableShotTests
{
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    [InlineData(1920, 1080)]
    public void MidMatchTable(int w, int h)
    {
        using var rig = new TableRig(TableScene.Match(1, 9), w, h);
        rig.Frames(3);
        rig.Screen.Shot($"table-mid-{w}x{h}.png");
    }
}
