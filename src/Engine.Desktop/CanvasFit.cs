using System.Numerics;
using Engine.Core;

namespace Engine.Desktop;

/// <summary>
/// The portrait reference canvas scaled uniformly into the window and centred (bars on the long side).
/// Canvas units have y up; window pixels have y down.
/// </summary>
public readonly struct CanvasFit
{
    public CanvasFit(float windowWidth, float windowHeight, Vector2 reference)
    {
        Reference = reference;
        Scale = MathF.Max(0.0001f, MathF.Min(windowWidth / reference.X, windowHeight / reference.Y));
        OffsetX = (windowWidth - reference.X * Scale) / 2f;
        OffsetY = (windowHeight - reference.Y * Scale) / 2f;
    }

    public CanvasFit(float windowWidth, float windowHeight) : this(windowWidth, windowHeight, UI.Canvas.ReferenceResolution) { }

    public Vector2 Reference { get; }
    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; }
    public float OffsetX { get; }
    public float OffsetY { get; }

    public Vector2 ToScreen(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + (Reference.Y - canvas.Y) * Scale);

    public Vector2 ToCanvas(Vector2 screen) => new((screen.X - OffsetX) / Scale, Reference.Y - (screen.Y - OffsetY) / Scale);

    /// <summary>A canvas rectangle (origin bottom left) as window pixels: x, y of the top left corner, width, height.</summary>
    public (float x, float y, float w, float h) ToScreen(Rect r) =>
        (OffsetX + r.x * Scale, OffsetY + (Reference.Y - r.yMax) * Scale, r.width * Scale, r.height * Scale);
}
