/*
 * Checks that RichText takes colour tags out of a text, with Strip for the plain text alone and
 * Parse for the coloured runs as well.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Colours of six or eight digits count as markup. Five digits don't, and then the closing tag
    /// stays as text too.
    /// </summary>
    [Theory]
    [InlineData("有效好友：<color=#FF4784>3人</color>", "有效好友：3人")]
    [InlineData("plain", "plain")]
    [InlineData("a <b>bold</b> 1<2", "a <b>bold</b> 1<2")]
    [InlineData("<color=#FFF700FF>5元</color> <color=#12345>x</color>", "5元 <color=#12345>x</color>")]
    [InlineData("", "")]
    public void Markup_is_taken_out_and_anything_else_stays_text(string marked, string plain) =>
        Assert.Equal(plain, RichText.Strip(marked));

    [Fact]
    public void Each_stretch_keeps_its_colour_nested_tags_return_to_the_outer_one()
    {
        // Each run gives a start and length in the plain text, not in the marked one, and null
        // stands for text outside any tag.
        var runs = new List<RichText.Run>();
        var plain = RichText.Parse("再邀请<color=#FF0000>2<color=#00FF00>名</color>友</color>!", runs);
        Assert.Equal("再邀请2名友!", plain);
        Assert.Equal(new[]
        {
            new RichText.Run(0, 3, null),
            new RichText.Run(3, 1, Color.Hex("#FF0000")),
            new RichText.Run(4, 1, Color.Hex("#00FF00")),
            new RichText.Run(5, 1, Color.Hex("#FF0000")),
            new RichText.Run(6, 1, null),
        }, runs);
    }
}
