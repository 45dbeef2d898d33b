using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.Shell;

namespace FarmGame.UI;

/// <summary>
/// One object of a screen's description: its path under the screen's parent ("Box/Raffle/KeyTxt"), what it is
/// and how it looks. A screen is a list of rows, parents before their children; <see cref="UiBuilder"/> makes
/// the objects.
/// </summary>
public sealed record UiRow
{
    public required string Path { get; init; }
    public UiKind Kind { get; init; }
    public Vector2 Anchor { get; init; } = GameSceneArt.Center;
    public Vector2 Position { get; init; }
    public Vector2 Size { get; init; } = new(100, 100);
    /// <summary>The point of the box that Position places (centre when unset).</summary>
    public Vector2? Pivot { get; init; }
    /// <summary>Uniform scale of the object and what it holds.</summary>
    public float Scale { get; init; } = 1f;
    /// <summary>Fills the parent instead of Anchor/Position/Size.</summary>
    public bool Stretch { get; init; }
    public Color Color { get; init; } = Color.white;
    public float Radius { get; init; }
    /// <summary>The box's outline; a panel keeps the wood outline when unset.</summary>
    public Color? Outline { get; init; }
    public float? OutlineWidth { get; init; }
    public string Text { get; init; } = "";
    public string Hint { get; init; } = "";
    public int FontSize { get; init; } = 40;
    public bool Bold { get; init; }
    public TextAnchor Align { get; init; } = TextAnchor.MiddleCenter;
    public Color? TextOutline { get; init; }
    public Func<Sprite> Sprite { get; init; }
    /// <summary>Whether the object's graphic takes presses; labels and pictures let them through unless set.</summary>
    public bool? Raycast { get; init; }
    public bool Hidden { get; init; }
    /// <summary>Extra components, added after the row's own ones.</summary>
    public Action<GameObject> With { get; init; }

    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public static UiRow Node(string path, Vector2 anchor, Vector2 pos, Vector2 size) =>
        new() { Path = path, Kind = UiKind.Node, Anchor = anchor, Position = pos, Size = size };

    public static UiRow Holder(string path) => new() { Path = path, Kind = UiKind.Node, Stretch = true };

    public static UiRow Fill(string path, Color color) => new() { Path = path, Kind = UiKind.Fill, Stretch = true, Color = color };

    public static UiRow Panel(string path, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 36f) =>
        new() { Path = path, Kind = UiKind.Panel, Anchor = anchor, Position = pos, Size = size, Color = color, Radius = radius };

    public static UiRow Label(string path, string text, int fontSize, Color color, Vector2 anchor, Vector2 pos, Vector2 box, bool bold = false) =>
        new() { Path = path, Kind = UiKind.Label, Text = text, FontSize = fontSize, Color = color, Anchor = anchor, Position = pos, Size = box, Bold = bold };

    public static UiRow Button(string path, string text, Vector2 anchor, Vector2 pos, Vector2 size, Color color) =>
        new() { Path = path, Kind = UiKind.Button, Text = text, Anchor = anchor, Position = pos, Size = size, Color = color };

    public static UiRow Tile(string path, string text, string hint, Vector2 anchor, Vector2 pos, Color color) =>
        new() { Path = path, Kind = UiKind.Tile, Text = text, Hint = hint, Anchor = anchor, Position = pos, Size = FarmScreensArt.TileSize, Color = color };

    public static UiRow Picture(string path, Func<Sprite> sprite, Vector2 anchor, Vector2 pos, Vector2 size) =>
        new() { Path = path, Kind = UiKind.Picture, Sprite = sprite, Anchor = anchor, Position = pos, Size = size };

    /// <summary>A vertical scroll view; its list rows go under path + "/Viewport/Content" (see <see cref="UiBuilder"/>).</summary>
    public static UiRow Scroll(string path, Vector2 anchor, Vector2 pos, Vector2 size) =>
        new() { Path = path, Kind = UiKind.Scroll, Anchor = anchor, Position = pos, Size = size };

    public static UiRow Close(string path) =>
        new() { Path = path, Kind = UiKind.Close, Anchor = FarmScreensArt.TopRight, Position = new Vector2(-20, -20), Size = new Vector2(96, 96) };

    /// <summary>
    /// A hidden popup: a shade that takes every press, a cream box with the title on a wood ribbon and a close
    /// button; the popup's own rows follow under "Box".
    /// </summary>
    public static IEnumerable<UiRow> Popup(string name, string title, Vector2 boxSize, bool lua = true)
    {
        yield return Fill(name, Palette.Shade) with
        {
            Hidden = true,
            With = lua ? go => go.AddComponent<FarmGame.Shell.LuaHost.LuaBehaviour>() : null,
        };
        yield return Panel(name + "/Box", GameSceneArt.Center, Vector2.Zero, boxSize, Palette.Cream, 48);
        yield return Panel(name + "/Box/TitleBg", FarmScreensArt.Top, Vector2.Zero, new Vector2(520, 110), Palette.Wood, 55) with { Outline = Palette.WoodDark };
        yield return Label(name + "/Box/TitleBg/Title", title, 54, Color.white, GameSceneArt.Center, Vector2.Zero, new Vector2(520, 110), true) with
            { TextOutline = Palette.WoodDark };
        yield return Close(name + "/Box/CloseBtn");
    }
}
