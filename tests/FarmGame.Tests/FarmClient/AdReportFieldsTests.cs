/*
 * Checks how the advert fields are written into a farm request: the number format of the worth,
 * and which keys appear in which order. The full form takes the click count, the extra id and the
 * verification position from shared state, while the conditional form also lets empty arguments
 * drop whole groups of fields. Key order is read from the dictionary, to which the code under test
 * only adds.
 */
using System.Globalization;
using FarmGame.Ads;
using FarmGame.FarmClient;

namespace FarmGame.Tests.FarmClient;

public class AdReportFieldsTests
{
    [Theory]
    [InlineData(0.012f, "0.012")]
    [InlineData(2.5e-5f, "2.5E-05")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.1234567891f, "0.1234568")]
    [InlineData(123456789f, "1.234568E+08")]
    public void Worth_is_general_format_with_seven_digits_and_a_point_in_any_culture(float worth, string expected)
    {
        // French writes a decimal comma, so a culture-dependent format would give 0,012. The
        // culture belongs to the thread and is put back even when the assertion fails.
        var prev = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Assert.Equal(expected, WebTest.FormatWorth(worth));
        }
        finally { CultureInfo.CurrentCulture = prev; }
    }

    /// <summary>
    /// The position pair is sent from -499 upwards and dropped at -500 and below. A worth of 0
    /// drops network_worth, which otherwise comes last.
    /// </summary>
    [Theory]
    [InlineData(-1000, 0.012f, "ad_source,network_extra_id,network_id,network_click,network_worth")]
    [InlineData(320, 0.012f, "ad_source,network_extra_id,network_id,network_click,verification_x,verification_y,network_worth")]
    [InlineData(-499, 0f, "ad_source,network_extra_id,network_id,network_click,verification_x,verification_y")]
    [InlineData(-500, 0f, "ad_source,network_extra_id,network_id,network_click")]
    public void Full_form_order_and_its_optional_parts(int endX, float worth, string keys)
    {
        using var f = new FarmClientFixture();
        var verify = f.AddVerifySystem();
        verify.endPosService_x = endX;
        verify.endPosService_y = -40;
        f.Client.adRandomStr = "rnd";
        FarmAdManager.adClickNum = 2;
        var fields = new Dictionary<string, string>();
        WebTest.AddAdFieldsFull(fields, "8", "n1", worth);

        Assert.Equal(keys, string.Join(",", fields.Keys));
        Assert.Equal("rnd", fields["network_extra_id"]);
        Assert.Equal("2", fields["network_click"]);
        if (fields.ContainsKey("verification_y")) Assert.Equal("-40", fields["verification_y"]);
    }

    /// <summary>
    /// An empty source removes its companions too: extra id, click count and position. Here
    /// network_id follows that group, whereas the full form puts it before the click count.
    /// </summary>
    [Theory]
    [InlineData("", "", 0f, "index")]
    [InlineData("", "n1", 0.5f, "index,network_id,network_worth")]
    [InlineData("8", "", 0f, "index,ad_source,network_extra_id,network_click,verification_x,verification_y")]
    [InlineData("8", "n1", 0.5f, "index,ad_source,network_extra_id,network_click,verification_x,verification_y,network_id,network_worth")]
    public void Conditional_form_follows_the_operations_own_fields(string adSource, string networkId, float worth, string keys)
    {
        using var f = new FarmClientFixture();
        f.AddVerifySystem().endPosService_x = 300;
        // The entry made beforehand must stay in front, which shows that the advert fields are
        // appended to the operation's own.
        var fields = new Dictionary<string, string> { ["index"] = "4" };
        WebTest.AddAdFieldsConditional(fields, adSource, networkId, worth);
        Assert.Equal(keys, string.Join(",", fields.Keys));
    }
}
