using Engine.Core;
using FarmGame.UI;

namespace FarmGame.Tests.UI;

public class PainterTests
{
    [Fact]
    public void PaintsWithYUpIntoRowsFromTheTop()
    {
        // left column red, the top right pixel blue, the rest half-clear green
        var sprite = Painter.Paint("test", 2, 2, p =>
            p.X < 1 ? Color.Hex("#FF0000") : p.Y > 1 ? Color.Hex("#0000FF") : new Color(0, 1, 0, 0.5f));
        var t = sprite.texture;
        Assert.Equal(("test", 2, 2), (sprite.name, t.width, t.height));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255, 255, 0, 0, 255, 0, 255, 0, 128 }, t.pixels);
    }
}
