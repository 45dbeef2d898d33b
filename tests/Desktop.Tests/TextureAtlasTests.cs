/*
 * Drives a TextureAtlas through growth, a repack and the frames after it, in a hidden window that
 * supplies the GL context. The order of calls is what is tested: Repack asks for a fresh start,
 * the next BeginFrame begins it, and the BeginFrame after that frees the pages left empty.
 */
using Engine.Desktop;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Desktop.Tests;

/// <summary>The atlas's pages in a real GL context: made as needed, and freed by a repack once what is still
/// drawn fits in fewer.</summary>
public class TextureAtlasTests
{
    [WindowSmokeFact]
    public void PagesAreMadeAsNeededAndARepackFreesThoseTheDrawnPartNoLongerFills()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(64, 64, "atlas");
        try
        {
            using var atlas = new TextureAtlas();
            atlas.BeginFrame();
            Assert.True(atlas.Pages.Count == 0, $"no page before anything is placed, found {atlas.Pages.Count}");
            // three pages' worth of start-up pictures, each more than half a page wide
            for (var i = 0; i < 6; i++)
                Assert.True(atlas.TryAllocate(TextureAtlas.PageSize * 3 / 4, TextureAtlas.PageSize / 2 - 8, out _), $"slot {i} of a page's size should be placed");
            // A slot is three quarters of a page wide, so two do not fit side by side, but is just
            // under half a page high, so two stack. Six slots therefore need three pages.
            Assert.True(atlas.Pages.Count == 3, $"three pages expected, found {atlas.Pages.Count}");
            Assert.False(atlas.TryAllocate(TextureAtlas.PageSize + 1, 8, out _), "a slot wider than a page is refused");

            atlas.Repack();
            // Read after Repack but before BeginFrame, so the step of one checked below must come
            // from BeginFrame.
            var epoch = atlas.Epoch;
            atlas.BeginFrame();
            Assert.True(atlas.Epoch == epoch + 1, "the repack starts a new epoch, so every old slot is void");
            Assert.True(atlas.TryAllocate(100, 40, out var kept), "what is still drawn is placed again");
            Assert.True(kept.Page == 0 && atlas.IsLive(kept), $"on the first page, live; got page {kept.Page}");
            atlas.BeginFrame();
            Assert.True(atlas.Pages.Count == 1, $"the pages left empty are freed after the frame that placed the rest, {atlas.Pages.Count} left");
            Assert.True(atlas.IsLive(kept), "the slot placed after the repack stays live");
            atlas.BeginFrame();
            Assert.True(atlas.Pages.Count == 1 && atlas.IsLive(kept), "later frames leave the page and its slots alone");
        }
        finally
        {
            // Runs after a failed assertion too; the atlas, declared inside the try, is disposed
            // before its context goes.
            RL.CloseWindow();
        }
    }
}
