/*
 * Builds the field, the HUD and the puzzle board under one canvas, as the game scene does, and
 * measures their world rectangles. The tests compare edges, so moving or scaling any one part can
 * break them. The layout is read only after a frame has run, and player settings go to a temporary
 * file that Dispose deletes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Settings;
using Engine.UI;
using FarmGame.Board;
using FarmGame.Farm;
using FarmGame.Guide;
using FarmGame.UI;

namespace FarmGame.Tests.Farm;

/// <summary>The farm above the puzzle as the game scene lays it out on the 1080 x 1920 screen.</summary>
public sealed class FarmLayoutTests : IDisposable
{
    private readonly string prefs = TestFiles.NewPath("layout-", ".json");
    private readonly HeadlessHost host = new();
    private readonly GameObject field;
    private readonly GameObject hud;
    private readonly GameObject board;

    public FarmLayoutTests()
    {
        PlayerPrefs.Use(prefs);
        using (Engine.Core.World.Current.BeginBatch())
        {
            var canvas = new GameObject("MainCanvas");
            canvas.AddComponent<Canvas>();
            field = FarmSceneBuilder.Build(canvas.transform);
            FarmScreens.PlaceField(field);
            hud = FarmScreens.BuildHud(canvas.transform);
            // Comes last because the guide's controls are taken from the finished field and HUD.
            board = EliminateScene.Build(canvas.transform, FarmScreens.GuideControls(field, hud));
        }
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        // Deleted after the host has been disposed; a file that is still held must not fail the
        // test.
        try { File.Delete(prefs); } catch (IOException) { }
    }

    private static Rect WorldOf(GameObject root, string path) => root.transform.Find(path).GetWorldRect();

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(9)]
    public void Every_plot_stays_between_the_top_bar_the_score_and_the_button_columns(int plot)
    {
        var top = WorldOf(hud, "TopBar");
        var score = WorldOf(board, "ScoreBar/ScoreText");
        var left = WorldOf(hud, "OwnButtons/StealBtn");
        var right = WorldOf(hud, "OwnButtons/OrderBtn");
        foreach (var part in new[] { "Soil", "PlantImg", "StealLeftTimeBg" })
        {
            var r = WorldOf(field, "Land" + plot + "/" + part);
            // World y grows upwards, so the top bar's lower edge is top.y and the score's upper
            // edge is score.yMax; a plot has to fit between them.
            Assert.True(r.yMax <= top.y, part + " of plot " + plot + " reaches into the top bar: " + r);
            Assert.True(r.y >= score.yMax, part + " of plot " + plot + " reaches into the score: " + r);
            Assert.True(r.x >= left.xMax && r.xMax <= right.x, part + " of plot " + plot + " reaches into a button column: " + r);
        }
    }

    [Fact]
    public void The_time_left_label_is_drawn_at_a_readable_size_and_holds_its_text()
    {
        var label = field.transform.Find("Land1/StealLeftTimeBg/StealLeftTimeTxt");
        var text = label.gameObject.GetComponent<Text>();
        // The field is drawn scaled, so the size on screen is the font size times FieldScale.
        Assert.True(text.fontSize * FarmScreens.FieldScale >= 24, "drawn at " + text.fontSize * FarmScreens.FieldScale);
        // "02:54:11 后成熟": eight Latin-width characters, a space and three full-width ones
        var needed = text.fontSize * (8 * 0.55f + 0.3f + 3);
        // The estimate comes to 7.7 font sizes, for example 231 units at size 30. Box and font are
        // both unscaled here, so FieldScale does not matter.
        Assert.True(label.rect.width >= needed, "box " + label.rect.width + " for " + needed);
    }

    [Theory]
    [InlineData(2, "Land1")]
    [InlineData(3, "TopBar/CoinBar")]
    [InlineData(4, "OwnButtons/OrderBtn")]
    public void The_guide_points_at_the_middle_of_its_farm_controls(int halo, string path)
    {
        var guide = NoobGuide.instance;
        var root = path.StartsWith("Land", StringComparison.Ordinal) ? field : hud;
        // Halo positions are offsets from the screen's middle; adding half of 1080 x 1920 turns
        // them into world positions.
        var centre = guide.haloPosList[halo] + new Vector2(540, 960);
        var r = WorldOf(root, path);
        // The distance is taken between centres, so a control moved by one unit or more fails
        // unless its halo moves too.
        Assert.True(Vector2.Distance(r.center, centre) < 1f, "halo at " + centre + ", control " + r);
    }
}
