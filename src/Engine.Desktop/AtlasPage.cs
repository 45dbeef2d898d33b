using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// One texture of the atlas: a render target, so pictures can be uploaded into it and texts and shapes drawn
/// into it, with a small white block for plain colours. Bilinear, like the engine's textures.
/// </summary>
public sealed class AtlasPage : IDisposable
{
    private const int WhiteSize = 4;

    public AtlasPage(int size)
    {
        Size = size;
        Packer = new ShelfPacker(size);
        Target = LoadTarget(size, size);
        RL.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(Target.Texture, TextureWrap.Clamp);
        RL.BeginTextureMode(Target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        RL.EndTextureMode();
        ReserveWhite();
    }

    public int Size { get; }
    public RenderTexture2D Target { get; }
    public ShelfPacker Packer { get; }
    public uint TextureId => Target.Texture.Id;
    public bool Valid => Target.Id != 0 && Target.Texture.Id != 0;

    /// <summary>Whether nothing but the white block is placed.</summary>
    public bool IsEmpty => Packer.Count <= (whiteReserved ? 1 : 0);

    private bool whiteReserved;

    /// <summary>Texture coordinates of the middle of the white block.</summary>
    public System.Numerics.Vector2 WhiteUv { get; private set; }

    /// <summary>Forgets every placement (the pixels stay until overwritten) and sets up the white block again.</summary>
    public void Reset()
    {
        Packer.Reset();
        ReserveWhite();
    }

    private unsafe void ReserveWhite()
    {
        whiteReserved = Packer.TryPack(WhiteSize, WhiteSize, out var x, out var y);
        if (!whiteReserved) return;
        var white = stackalloc byte[WhiteSize * WhiteSize * 4];
        for (var i = 0; i < WhiteSize * WhiteSize * 4; i++) white[i] = 255;
        RL.UpdateTextureRec(Target.Texture, new Rectangle(x, y, WhiteSize, WhiteSize), white);
        WhiteUv = new System.Numerics.Vector2((x + WhiteSize / 2f) / Size, (y + WhiteSize / 2f) / Size);
    }

    /// <summary>A colour texture in a framebuffer; unlike raylib's render textures, no depth buffer (2D needs none).</summary>
    internal static unsafe RenderTexture2D LoadTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return target;
        Rlgl.EnableFramebuffer(target.Id);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Raylib_cs.Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(target.Id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        RL.UnloadRenderTexture(target);
        return default;
    }

    public void Dispose()
    {
        if (Valid) RL.UnloadRenderTexture(Target);
    }
}
