/*
 * Builds the coin widget in a headless host and checks its three visible behaviours: the width of
 * the progress bar, the amount label, and the rising, fading coin. The constructor assembles the
 * object tree that the tests share through the fields. Time moves only when a test steps or
 * advances the host, so positions can be predicted from the elapsed seconds.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using FarmGame.Farm;

namespace FarmGame.Tests.Farm;

public sealed class PlantGrowRedCoinTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly PlantGrowRedCoin widget;
    private readonly RectTransform coin;
    private readonly Text label;

    public PlantGrowRedCoinTests()
    {
        // The widget goes on last inside the batch, when the children with their fixed names
        // already exist.
        using (World.Current.BeginBatch())
        {
            var go = new GameObject("PlantGrowRedCoin");
            new GameObject("UpgradeProcessImg", go.transform).AddComponent<Image>();
            var coinObj = new GameObject("RedCoinImg", go.transform);
            coinObj.AddComponent<Image>();
            coinObj.SetActive(false);
            label = new GameObject("RedCoinAmountTxt", coinObj.transform).AddComponent<Text>();
            widget = go.AddComponent<PlantGrowRedCoin>();
            coin = coinObj.transform;
        }
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 12f)]
    [InlineData(0.5f, 66f)]
    [InlineData(1f, 120f)]
    public void The_bar_is_12_plus_108_times_the_share_wide_and_12_high(float process, float width)
    {
        // For a share of 0.5 the width is 12 + 108 * 0.5 = 66; an empty bar keeps its 12 units.
        widget.SetRedCoinProcess(process);
        Assert.Equal(new Vector2(width, 12), widget.upgradeProcessRect.sizeDelta);
    }

    [Fact]
    public void The_widget_starts_hidden_and_a_hidden_widget_only_changes_its_label()
    {
        Assert.False(widget.gameObject.activeSelf);
        widget.ShowRedCoin(7);
        host.Step(3);
        Assert.Equal("+7", label.text);
        Assert.False(coin.gameObject.activeSelf);
    }

    [Fact]
    public void The_coin_rises_32_units_at_50_per_second_while_it_fades_then_hides()
    {
        widget.gameObject.SetActive(true);
        widget.ShowRedCoin(3);
        Assert.True(coin.gameObject.activeSelf);
        Assert.Equal(new Vector2(17, 42), coin.anchoredPosition);

        // 0.3 s at 50 per second is 15 units, so y is near 57; the range allows 0.05 s either way
        // for whole frames.
        host.Advance(0.3f);
        var y = coin.anchoredPosition.Y;
        Assert.InRange(y, 42 + 50 * 0.25f, 42 + 50 * 0.35f);
        var alpha = coin.gameObject.GetComponent<Image>().color.a;
        // Alpha is the share of the rise still ahead: at y = 57 it is (74 - 57) / 32, about 0.53.
        Assert.Equal((74 - y) / 32, alpha, 3);
        Assert.Equal(alpha, label.color.a, 3);

        // The 32 units take 0.64 s, so 0.8 s in total is past the end and y must stop at exactly
        // 74.
        host.Advance(0.5f);
        Assert.Equal(new Vector2(17, 74), coin.anchoredPosition);
        Assert.False(coin.gameObject.activeSelf);
    }
}
