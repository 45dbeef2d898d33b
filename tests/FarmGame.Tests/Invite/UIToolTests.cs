using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.Invite;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace FarmGame.Tests.Invite;

/// <summary>QR codes that a reader decodes, the share picture's composition, and the gallery's file names.</summary>
public sealed class UIToolTests : IDisposable
{
    private readonly string folder = TestFiles.NewPath("pictures-");

    public UIToolTests() => Environment.SetEnvironmentVariable(UITool.PicturesVariable, folder);

    public void Dispose()
    {
        // Setting null removes the variable from the process, so later test classes do not inherit
        // a deleted folder.
        Environment.SetEnvironmentVariable(UITool.PicturesVariable, null);
        // Tests that save nothing never create the folder; the DirectoryNotFoundException this
        // raises is an IOException and is swallowed here.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Decodes a texture as a camera would see it on the panel's white card: a wide white border around it, each
    /// pixel seen as two by two.
    /// </summary>
    public static string Decode(Texture2D tex, int border = 40)
    {
        // With the default border, a 256 pixel texture becomes (256 + 2 * 40) * 2 = 672 pixels
        // wide.
        const int k = 2;
        int w = (tex.width + 2 * border) * k, h = (tex.height + 2 * border) * k;
        var rgb = new byte[w * h * 3];
        // Filling with 255 makes everything white first, so the border needs no drawing of its
        // own.
        Array.Fill(rgb, (byte)255);
        for (var y = 0; y < tex.height; y++)
            for (var x = 0; x < tex.width; x++)
            {
                var c = tex.GetPixel(x, y);
                for (var dy = 0; dy < k; dy++)
                    for (var dx = 0; dx < k; dx++)
                    {
                        // Row-major index at three bytes per pixel: the border shifts the source
                        // pixel, k scales it, and dy and dx pick one of its four copies. With
                        // border 40, source pixel (0, 0) starts at output column 80, row 80.
                        var i = (((y + border) * k + dy) * w + (x + border) * k + dx) * 3;
                        rgb[i] = (byte)(c.r * 255);
                        rgb[i + 1] = (byte)(c.g * 255);
                        rgb[i + 2] = (byte)(c.b * 255);
                    }
            }
        var source = new RGBLuminanceSource(rgb, w, h, RGBLuminanceSource.BitmapFormat.RGB24);
        var reader = new QRCodeReader();
        // PURE_BARCODE expects an upright code with nothing else in the image. ZXing.Net returns
        // null when it finds no code, so the chain below moves on to the next attempt, and Decode
        // itself returns null if all three fail.
        var pure = new Dictionary<DecodeHintType, object> { [DecodeHintType.PURE_BARCODE] = true };
        var search = new Dictionary<DecodeHintType, object> { [DecodeHintType.TRY_HARDER] = true };
        // a code alone is read module by module; otherwise the reader looks for its finder patterns, with a global
        // threshold (a clean code) and a local one (a code on a busy picture)
        return reader.decode(new BinaryBitmap(new GlobalHistogramBinarizer(source)), pure)?.Text
            ?? reader.decode(new BinaryBitmap(new GlobalHistogramBinarizer(source)), search)?.Text
            ?? reader.decode(new BinaryBitmap(new HybridBinarizer(source)), search)?.Text;
    }

    [Theory]
    [InlineData("https://example.invalid/happyfarm/invite?code=ABC234")]
    [InlineData("https://example.invalid/a/very/long/invitation/link/that/needs/a/larger/version?code=XYZ789&from=share&channel=19")]
    public void A_qr_code_fills_its_texture_without_margin_and_decodes_to_its_text(string text)
    {
        var tex = UITool.GetQRCode2D(text, 256, 256);
        Assert.Equal((256, 256), (tex.width, tex.height));
        // the finder pattern starts at the very corner
        Assert.Equal(Color.black, tex.GetPixel(0, 0));
        // A QR code has finder patterns in three corners and none at the lower right, so black
        // here also fits row 0 being the top row.
        Assert.Equal(Color.black, tex.GetPixel(255, 0));
        // Decode adds the white quiet zone that the texture itself lacks and that a reader needs.
        Assert.Equal(text, Decode(tex));
        // scaled to the share picture's size, it still reads
        Assert.Equal(text, Decode(UITool.ScaleTexture(tex, 180, 180)));
    }

    private static Texture2D Solid(int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++) for (var x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t;
    }

    [Fact]
    public void The_share_picture_has_the_avatar_and_the_code_centred_on_their_positions_from_the_middle()
    {
        var background = Solid(1080, 1920, Color.white);
        var avatar = Solid(200, 200, Color.red);
        var qr = Solid(180, 180, Color.green);
        // Positions are offsets of a piece's centre from the background's centre, (540, 960). For
        // the avatar, the left edge is 540 + 0 - 100 = 440 and the top row is 960 - 600 - 100 =
        // 260.
        var picture = UITool.CreateShareImage(background, avatar, new Vector2(0, 600), qr, new Vector2(-100, -430));
        // y up from the centre: the avatar spans x 440..639 and, from the top, rows 260..459
        Assert.Equal(Color.red, picture.GetPixel(440, 260));
        Assert.Equal(Color.red, picture.GetPixel(639, 459));
        // These white samples lie one pixel outside the left, top and bottom edges, so a shift by
        // a single pixel fails the test.
        Assert.Equal(Color.white, picture.GetPixel(439, 260));
        Assert.Equal(Color.white, picture.GetPixel(540, 259));
        Assert.Equal(Color.white, picture.GetPixel(540, 460));
        // the code: x 350..529, rows 1300..1479
        Assert.Equal(Color.green, picture.GetPixel(350, 1300));
        Assert.Equal(Color.green, picture.GetPixel(529, 1479));
        Assert.Equal(Color.white, picture.GetPixel(530, 1390));
        Assert.Equal(Color.white, picture.GetPixel(440, 1480));
        // the target itself is left as it was
        Assert.Equal(Color.white, background.GetPixel(540, 300));
        // without an avatar only the code goes in
        var bare = UITool.CreateShareImage(background, null, Vector2.Zero, qr, Vector2.Zero);
        // Row 360 is where the avatar's centre lay in the first picture; it stays white now, while
        // the code moves to the middle.
        Assert.Equal(Color.white, bare.GetPixel(540, 360));
        Assert.Equal(Color.green, bare.GetPixel(540, 960));
    }

    [Fact]
    public void A_round_cut_avatar_leaves_the_picture_showing_at_its_corners_and_blends_at_its_edge()
    {
        var background = Solid(1080, 1920, Color.green);
        var round = UITool.CutRound(Solid(200, 200, Color.red));
        Assert.Equal(0, round.GetPixel(0, 0).a);
        Assert.Equal(1f, round.GetPixel(100, 100).a);
        var picture = UITool.CreateShareImage(background, round, new Vector2(0, 600), null, Vector2.Zero);
        // the avatar's box spans x 440..639, rows 260..459: its corners are the picture's, its middle the avatar's
        Assert.Equal(Color.green, picture.GetPixel(441, 261));
        Assert.Equal(Color.green, picture.GetPixel(638, 458));
        Assert.Equal(Color.red, picture.GetPixel(540, 360));
        // on the circle's edge a pixel is part avatar, part picture
        var edge = picture.GetPixel(540 + 71, 360 - 71);
        Assert.True(edge.r > 0.05f && edge.g > 0.05f, "the edge blends red over green, got " + edge);
        Assert.Equal(1f, edge.a);
    }

    [Fact]
    public void A_piece_past_an_edge_is_cut_off_there()
    {
        var background = Solid(1080, 1920, Color.white);
        var piece = Solid(200, 200, Color.red);
        // centred on the top-left corner: only its lower-right quarter lands
        var picture = UITool.CreateShareImage(background, piece, new Vector2(-540, 960), piece, new Vector2(540, -960));
        Assert.Equal(Color.red, picture.GetPixel(0, 0));
        Assert.Equal(Color.red, picture.GetPixel(99, 99));
        Assert.Equal(Color.white, picture.GetPixel(100, 100));
        // The second piece is centred on (1080, 1920) and would span x 980..1179 and rows
        // 1820..2019, so only its upper-left quarter lands and (979, 1819) stays white.
        Assert.Equal(Color.red, picture.GetPixel(1079, 1919));
        Assert.Equal(Color.white, picture.GetPixel(979, 1819));
        // wholly outside: nothing
        var outside = UITool.CreateShareImage(background, piece, new Vector2(5000, 0), null, Vector2.Zero);
        // The piece would begin at x = 540 + 5000 - 100 = 5440, far beyond the width of 1080.
        // Comparing the full pixel arrays shows that nothing was drawn elsewhere either.
        Assert.Equal(background.pixels, outside.pixels);
    }

    /// <summary>
    /// The name holds day, hour, minute and second, without year or month: the 5th at 14:07:09
    /// gives 05 14 07 09. The cases put a single digit in the day, the hour, the minute and the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 5, 14, 7, 9, "image05140709.png")]
    [InlineData(2024, 3, 1, 14, 7, 9, "image01140709.png")]
    [InlineData(2024, 3, 11, 4, 7, 9, "image11040709.png")]
    public void Gallery_names_pad_every_field_to_two_digits(int y, int mo, int d, int h, int mi, int s, string name) =>
        Assert.Equal(name, UITool.GalleryFileName(new DateTime(y, mo, d, h, mi, s)));

    [Fact]
    public void Saving_writes_a_png_in_the_pictures_folder_and_never_over_another()
    {
        var first = UITool.SaveTexture2Local(Solid(4, 4, Color.red), "a");
        var second = UITool.SaveTexture2Local(Solid(4, 4, Color.green), "b");
        Assert.Equal(folder, Path.GetDirectoryName(first));
        Assert.NotEqual(first, second);
        Assert.Equal(2, Directory.GetFiles(folder, "*.png").Length);
        // No temporary file may remain beside the finished pictures.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.True(Texture2D.TryDecode(File.ReadAllBytes(first), out var w, out _, out var rgba));
        Assert.Equal(4, w);
        // The first byte is the red channel: 255 for the red picture and 0 for the green one, so
        // this also proves that the second save left the first file's content alone.
        Assert.Equal(255, rgba[0]);
        // The last scanned file is shared static state and holds the path of the most recent save.
        Assert.Equal(second, FarmGame.Native.ShareTool.LastScannedFile);
    }

    [Fact]
    public void The_pictures_folder_comes_from_user_dirs_with_home_expanded()
    {
        // The made-up home lies inside the test folder, so Dispose removes it as well.
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        var saved = (Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"), Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"));
        // Both variables are cleared so that the settings of the machine running the tests cannot
        // decide the answer; the finally block puts them back even when an assertion fails.
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", null);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
        try
        {
            Assert.Equal(Path.Combine(home, "Bilder"), UITool.XdgPictures(home));
            // This home directory does not exist, so there is no user-dirs file to read and the
            // answer is null rather than an exception.
            Assert.Null(UITool.XdgPictures(Path.Combine(folder, "nobody")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", saved.Item1);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved.Item2);
        }
    }
}
