using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// A copy of the window's last frame in a texture of the window's size. A frame starts by copying it back into
/// the window, draws there only what changed, and copies those parts out again. Both copies are pixel for pixel
/// (no filtering, no blending), and all drawing goes to the window itself as before, so the window shows exactly
/// what drawing everything would have: drawing into a texture instead rounds filtered pictures a little
/// differently on some drivers.
/// </summary>
public sealed partial class FrameCache : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColourBuffer = 0x4000;

    private RenderTexture2D target;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool Valid => target.Id != 0 && target.Texture.Id != 0;

    /// <summary>Makes the copy fit the window; true when it is new (it holds nothing yet, so everything is drawn).</summary>
    public bool Fit(int width, int height)
    {
        if (Valid && width == Width && height == Height) return false;
        Release();
        if (width <= 0 || height <= 0) return true;
        target = AtlasPage.LoadTarget(width, height);
        if (!Valid)
        {
            // no framebuffer to spare: every frame is drawn whole
            target = default;
            return true;
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Width = width;
        Height = height;
        return true;
    }

    /// <summary>Puts the last frame back into the window: one quad, a texel to a pixel, so it goes out with the frame's
    /// own drawing rather than as a copy of its own.</summary>
    public void Restore()
    {
        if (!Valid) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // the texture's rows run bottom up: its last row is the window's first
        QuadWriter.Rect(target.Texture.Id, new Rectangle(0, 0, Width, Height), 0, 1, 1, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Copies parts of the window just drawn into the kept frame.</summary>
    public void Keep(IReadOnlyList<Clip> parts)
    {
        if (!Valid) return;
        foreach (var p in parts) Copy(0, target.Id, p);
    }

    private void Copy(uint from, uint to, Clip part)
    {
        Rlgl.DrawRenderBatchActive();
        // a copy between framebuffers is cut by the scissor too
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        // framebuffer rows run bottom up
        var y = Height - part.Y - part.H;
        BlitFramebuffer(part.X, y, part.X + part.W, y + part.H, part.X, y, part.X + part.W, y + part.H, ColourBuffer);
        Rlgl.DisableFramebuffer();
    }

    // raylib's rlBlitFramebuffer (glBlitFramebuffer, nearest): corners of the source and destination; Raylib-cs binds it without its arguments
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private void Release()
    {
        if (Valid) Raylib.UnloadRenderTexture(target);
        target = default;
        Width = Height = 0;
    }

    public void Dispose() => Release();
}
