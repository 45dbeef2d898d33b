/*
 * Drives the searching panel alone, without the farm or a server, by calling its three Show
 * methods and moving the headless host's clock. The constructor builds the screen under a bare
 * canvas and steps one frame before a test reads it. Waiting times are taken from the lengths in
 * FarmScreensSteal, so a changed animation length does not break the test.
 */
using Engine.Core;
using Engine.Hosting;
using FarmGame.Steal;

namespace FarmGame.Tests.Steal;

/// <summary>The searching animation: shown at the start, "SearchState" 1 keeps searching, 2 ends it and hides the panel.</summary>
public sealed class SearchingVictimTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SearchingVictim searching;
    private readonly GameObject panel;

    public SearchingVictimTests()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        using (World.Current.BeginBatch()) searching = FarmScreensSteal.Build(canvas.transform);
        panel = searching.searchingVictimAni.gameObject;
        host.Step(1);
    }

    public void Dispose()
    {
        // The instance is static and would outlive this host, so it is cleared before the host
        // goes.
        SearchingVictim.instance = null;
        host.Dispose();
    }

    [Fact]
    public void The_panel_shows_loops_while_searching_and_hides_once_the_end_has_played()
    {
        Assert.Same(searching, SearchingVictim.instance);
        Assert.False(panel.activeSelf);

        searching.ShowStartSearchingAni();
        Assert.True(panel.activeSelf);
        Assert.True(searching.searchingVictimAni.IsInState(SearchingVictim.StartState));
        // A tenth of a second beyond the start's length makes sure the change of state has
        // happened.
        host.Advance(FarmScreensSteal.StartSeconds + 0.1f);
        Assert.True(searching.searchingVictimAni.IsInState("Searching"));

        searching.ShowKeepSearchingAni();
        // Two whole loops pass to show that the search does not end by itself.
        host.Advance(FarmScreensSteal.LoopSeconds * 2);
        Assert.Equal(1, searching.searchingVictimAni.GetInteger(SearchingVictim.SearchState));
        Assert.True(panel.activeSelf);

        searching.ShowEndSearchingAni();
        Assert.True(searching.searchingVictimAni.IsInState("SearchEnd"));
        host.Advance(FarmScreensSteal.EndSeconds + 0.1f);
        Assert.False(panel.activeSelf);

        // a second search starts over from the beginning
        searching.ShowStartSearchingAni();
        Assert.True(panel.activeSelf);
        // A leftover 2 would end the new search, so the start has to set the value back to 0.
        Assert.Equal(0, searching.searchingVictimAni.GetInteger(SearchingVictim.SearchState));
    }
}
