/*
 * Builds a fixed farm screen entirely in code, with no input handling beyond bare buttons on the
 * plots. Register hands Build to the scene manager under the index and name held here. Build hangs
 * everything below one Canvas, going from the backdrop to the texts and plots, and relies on later
 * siblings drawing over earlier ones. Panel and Label only create and style an object, so their
 * caller must position the result.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace FarmGame.SceneBuilding;

/// <summary>A stand-in farm screen (sky, field, a 3 x 3 plot grid, the title and the coin line) until the real scenes exist.</summary>
public static class PlaceholderScene
{
    public const int BuildIndex = 0;
    public const string Name = "Farm";
    public const string TitleText = "开心农场";

    public static readonly Color Sky = Color.Hex("#8FD3F4");
    public static readonly Color Grass = Color.Hex("#7CC35A");
    public static readonly Color TitleColor = Color.Hex("#FFF4C2");

    public static void Register() => SceneManager.RegisterScene(BuildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        using (World.Current.BeginBatch())
        {
            var root = new GameObject("Canvas");
            root.AddComponent<Canvas>();
            var canvas = root.transform;

            Panel(canvas, "Sky", Sky).Stretch();
            var grass = Panel(canvas, "Grass", Grass);
            // With sizeDelta zero the rectangle equals its anchors, so the grass fills the lower
            // 62% of the canvas at whatever size it has.
            grass.anchorMin = Vector2.Zero;
            grass.anchorMax = new Vector2(1, 0.62f);
            grass.pivot = new Vector2(0.5f, 0.5f);
            grass.anchoredPosition = Vector2.Zero;
            grass.sizeDelta = Vector2.Zero;

            var title = Label(canvas, "Title", TitleText, 132, TitleColor);
            title.bold = true;
            title.outline = Color.Hex("#8A4B12");
            title.transform.Place(new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(960, 200));

            var coins = Panel(canvas, "CoinBar", Color.Hex("#00000055"), 44);
            coins.Place(new Vector2(0.5f, 1), new Vector2(0, -440), new Vector2(560, 96));
            var coinText = Label(coins, "CoinText", "红包币: 0", 52, Color.white);
            coinText.transform.Stretch();

            var field = new GameObject("Plots", canvas).transform;
            field.Place(new Vector2(0.5f, 0.33f), Vector2.Zero, new Vector2(840, 840));
            // Three cells and two gaps make 3 * 250 + 2 * 45 = 840, the side of the field, so
            // changing either number means resizing the field too.
            const float cell = 250, gap = 45;
            for (var row = 0; row < 3; row++)
                for (var col = 0; col < 3; col++)
                {
                    // Plots count from 1, left to right and top row first: row 0, col 0 is Plot1
                    // at (-295, 295), and row 2, col 2 is Plot9 at (295, -295).
                    var plot = new GameObject($"Plot{row * 3 + col + 1}", field);
                    // The image is added directly because Panel would turn its raycastTarget off,
                    // and the button needs a graphic the pointer can hit.
                    var img = plot.AddComponent<Image>().Set(Color.Hex("#8B5A2B"), 28);
                    img.outlineWidth = 8;
                    img.outlineColor = Color.Hex("#5C3A1A");
                    plot.AddComponent<Button>().targetGraphic = img;
                    plot.transform.Place(new Vector2(0.5f, 0.5f),
                        new Vector2((col - 1) * (cell + gap), (1 - row) * (cell + gap)), new Vector2(cell, cell));
                }

            var hint = Label(canvas, "Hint", "农场正在准备中…", 40, Color.Hex("#2F5A1F"));
            hint.transform.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(1000, 80));
        }
    }

    private static RectTransform Panel(RectTransform parent, string name, Color c, float radius = 0)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Image>().Set(c, radius).raycastTarget = false;
        return go.transform;
    }

    private static Text Label(RectTransform parent, string name, string text, int size, Color c)
    {
        var go = new GameObject(name, parent);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = c;
        t.alignment = TextAnchor.MiddleCenter;
        return t;
    }
}
