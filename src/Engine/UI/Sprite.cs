using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>A part of a texture to draw, with a pivot in 0..1 of its size.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, string? name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.name = name ?? texture.name;
    }

    public Texture2D texture { get; }
    /// <summary>Pixels of the texture used, origin at the texture's top left.</summary>
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public string name { get; set; }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, string? name = null) => new(texture, rect, pivot, name);

    public static Sprite Create(Texture2D texture, string? name = null) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), name);
}
