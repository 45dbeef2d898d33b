/*
 * Builds object trees from UiRow lists under a bare canvas and checks them through both the
 * returned tree's lookups and the canvas's own Find. A row's slash-separated path decides its
 * parent, so the list order matters: a parent's row has to come before its children's. The
 * headless host supplies the engine world and is disposed after each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using FarmGame.UI;

namespace FarmGame.Tests.UI;

/// <summary>Screens made from their rows: the tree the paths describe, hidden popups, and rows out of order.</summary>
public sealed class UiBuilderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RectTransform canvas;

    public UiBuilderTests()
    {
        var go = new GameObject("MainCanvas");
        go.AddComponent<Canvas>();
        canvas = go.transform;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void APopupIsBuiltHiddenWithEveryRowAtItsPath()
    {
        // Popup itself contributes the root, Box, title and close button, which is why the added
        // rows can sit under Box without declaring it.
        var rows = UiRow.Popup("TestPanel", "标题", new Vector2(900, 1000)).Concat(new[]
        {
            UiRow.Label("TestPanel/Box/Msg", "你好", 40, Color.white, GameSceneArt.Center, new Vector2(0, 10), new Vector2(800, 60)),
            UiRow.Button("TestPanel/Box/OkBtn", "确定", GameSceneArt.Center, new Vector2(0, -200), new Vector2(400, 120), Palette.Orange),
            UiRow.Holder("TestPanel/Box/List") with { Hidden = true },
        });
        var tree = UiBuilder.Build(canvas, rows);
        host.Step();

        Assert.Same(canvas, tree.Root.transform.parent);
        Assert.False(tree.Root.activeSelf);
        Assert.NotNull(tree.Root.GetComponent<LuaBehaviour>());
        Assert.Same(tree.Object("TestPanel/Box/OkBtn"), canvas.Find("TestPanel/Box/OkBtn").gameObject);
        Assert.Equal("你好", tree.Text("TestPanel/Box/Msg").text);
        // A button row also makes a Text child for its caption, at a path that no row names.
        Assert.Equal("确定", canvas.Find("TestPanel/Box/OkBtn/Text").gameObject.GetComponent<Text>().text);
        Assert.Equal("标题", tree.Text("TestPanel/Box/TitleBg/Title").text);
        Assert.NotNull(tree.Button("TestPanel/Box/CloseBtn"));
        Assert.False(tree.Object("TestPanel/Box/List").activeSelf);

        tree.Root.SetActive(true);
        // List keeps its own inactive flag, so showing the root reveals the button but not the
        // list.
        Assert.True(tree.Object("TestPanel/Box/OkBtn").activeInHierarchy);
        Assert.False(tree.Object("TestPanel/Box/List").activeInHierarchy);
    }

    [Fact]
    public void RowsMustComeAfterTheirParentAndOncePerPath()
    {
        // First a child whose parent "A" has no row, then the same path twice; both are refused
        // with an exception.
        Assert.Throws<InvalidOperationException>(() =>
            UiBuilder.Build(canvas, new[] { UiRow.Holder("A/B") }));
        Assert.Throws<InvalidOperationException>(() =>
            UiBuilder.Build(canvas, new[] { UiRow.Holder("A"), UiRow.Holder("A") }));
    }
}
