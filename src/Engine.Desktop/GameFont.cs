using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// The shipped TTF rasterised once with every codepoint it maps (so CJK texts draw without boxes),
/// or raylib's built-in font when the file is missing.
/// </summary>
public sealed class GameFont : IDisposable
{
    /// <summary>Pixel size the atlas is rasterised at; drawn smaller or larger with filtering.</summary>
    public const int AtlasSize = 72;

    private readonly Dictionary<int, float> advances = new();
    private bool owned;

    public Font Font { get; private set; }
    public int GlyphCount { get; private set; }

    public static GameFont Load(string path)
    {
        var f = new GameFont();
        if (!string.IsNullOrEmpty(path) && File.Exists(path))
        {
            try
            {
                var codepoints = TrueTypeCmap.ReadCodepoints(path).Where(c => c >= 32).OrderBy(c => c).ToArray();
                var font = RL.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
                if (font.GlyphCount > 0 && font.Texture.Id != 0)
                {
                    // Small labels are drawn well below the atlas size; mipmaps keep them from shimmering.
                    RL.GenTextureMipmaps(ref font.Texture);
                    RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                    f.Font = font;
                    f.GlyphCount = font.GlyphCount;
                    f.owned = true;
                    return f;
                }
                Debug.LogError($"Font {path} could not be rasterised; using the built-in font");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or IndexOutOfRangeException or ArgumentException)
            {
                Debug.LogError($"Font {path} could not be read ({e.Message}); using the built-in font");
            }
        }
        else Debug.LogError($"Font {path} is missing; using the built-in font");
        f.Font = RL.GetFontDefault();
        f.GlyphCount = f.Font.GlyphCount;
        return f;
    }

    /// <summary>Advance of one codepoint in pixels at the given size.</summary>
    public float Advance(int codepoint, float size)
    {
        if (!advances.TryGetValue(codepoint, out var a))
        {
            var glyph = RL.GetGlyphInfo(Font, codepoint);
            a = glyph.AdvanceX;
            if (a == 0) a = RL.GetGlyphAtlasRec(Font, codepoint).Width;
            advances[codepoint] = a;
        }
        return a * size / Font.BaseSize;
    }

    public void Dispose()
    {
        if (owned) RL.UnloadFont(Font);
        owned = false;
    }
}
