/*
 * Checks textures whose pixels are made in the background by a function given to
 * Texture2D.Deferred. A gate holds the maker back, so a test can look at the texture before the
 * pixels exist and then release it. The remaining tests cover a maker that fails and pixels loaded
 * over unfinished ones.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class DeferredTextureTests
{
    [Fact]
    public void PixelsMadeInTheBackgroundAreThereOnFirstUse()
    {
        using var gate = new ManualResetEventSlim();
        var t = Texture2D.Deferred(2, 1, () =>
        {
            gate.Wait();
            return new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 };
        }, "art");
        Assert.False(t.isReady);
        Assert.Equal((2, 1), (t.width, t.height));
        gate.Set();
        // the read waits for the maker
        Assert.Equal(Color.FromBytes(0, 0, 255, 128), t.GetPixel(1, 0));
        Assert.True(t.isReady);
        Assert.Equal("art", t.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMakerThatFailsOrMakesTheWrongSizeLeavesAClearTexture(bool throws)
    {
        // A 2 x 2 texture needs 2 * 2 * 4 = 16 bytes, so an array of 3 is as useless as an
        // exception.
        var t = Texture2D.Deferred(2, 2, () => throws ? throw new InvalidOperationException("broken art") : new byte[3]);
        var before = t.version;
        Assert.Equal(16, t.pixels.Length);
        Assert.All(t.pixels, b => Assert.Equal(0, b));
        // the change of pixels is seen by whoever uploads them
        Assert.NotEqual(before, t.version);
    }

    [Fact]
    public void NewPixelsReplaceTheOnesStillBeingMade()
    {
        using var gate = new ManualResetEventSlim();
        var t = Texture2D.Deferred(1, 1, () =>
        {
            gate.Wait();
            return new byte[] { 1, 2, 3, 4 };
        });
        // The maker is still blocked here, so the loaded picture must win, size included, even
        // once the gate opens.
        Assert.True(t.LoadImage(TestPng.Make(3, 2)));
        gate.Set();
        Assert.Equal((3, 2), (t.width, t.height));
        Assert.Equal(40 / 255f, t.GetPixel(1, 0).r, 3);
    }
}
