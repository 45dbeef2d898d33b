using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using QRCoder;
using Object = Engine.Core.EngineObject;

namespace FarmGame.Invite;

/// <summary>
/// Helpers of the invitation screens: click binding, QR codes, copying and scaling pictures, the share picture and
/// saving pictures to the gallery folder.
/// </summary>
public static class UITool
{
    public const string ShareFileName = "share.png";
    public const string PicturesVariable = "FARMGAME_PICTURES_DIR";

    /// <summary>Where the centre of a share picture is, from its lower-left corner.</summary>
    public static readonly Vector2 PictureCentre = new(540, 960);

    // ---- buttons and objects ----

    public static void BindClick(RectTransform t, Action action) => BindClick(t?.gameObject.GetComponent<Button>(), action);

    public static void BindClick(Button button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    public static void SetActive(GameObject go, bool on)
    {
        if (go == null || go.activeSelf == on) return;
        go.SetActive(on);
    }

    public static void SetActive(Component c, bool on) => SetActive(c == null ? null : c.gameObject, on);

    /// <summary>
    /// Shows count rows under a scroll view's content, one under the other: items made from the template when
    /// missing, the ones beyond count hidden, each filled by the caller.
    /// </summary>
    public static void FillList(ScrollRect scroll, GameObject template, int count, float rowHeight, Action<RectTransform, int> fill)
    {
        if (scroll?.content == null || template == null) return;
        template.SetActive(false);
        var content = scroll.content;
        var made = new List<RectTransform>();
        foreach (var child in content.Children)
            if (child.gameObject != template) made.Add(child);
        for (var i = 0; i < Math.Max(count, made.Count); i++)
        {
            if (i >= count)
            {
                made[i].gameObject.SetActive(false);
                continue;
            }
            var item = i < made.Count ? made[i] : Object.Instantiate(template, content).transform;
            item.gameObject.SetActive(true);
            item.anchorMin = new Vector2(0f, 1f);
            item.anchorMax = new Vector2(1f, 1f);
            item.pivot = new Vector2(0.5f, 1f);
            item.anchoredPosition = new Vector2(0f, -i * rowHeight);
            item.sizeDelta = new Vector2(0f, rowHeight);
            fill(item, i);
        }
        scroll.SetContentHeight(count * rowHeight);
    }

    public static void SetText(RectTransform root, string path, string text)
    {
        var label = root?.Find(path)?.gameObject.GetComponent<Text>();
        if (label != null) label.text = text;
    }

    // ---- QR codes ----

    /// <summary>A new width × height texture holding the QR code of the text, dark on white, without a margin.</summary>
    public static Texture2D GetQRCode2D(string text, int width, int height)
    {
        var tex = Texture2D.FromRgba(width, height, GeneQRCode(text, width, height));
        tex.name = "qrcode";
        tex.Apply();
        return tex;
    }

    /// <summary>The QR code's RGBA pixels, rows from the top; each pixel takes the module it falls in.</summary>
    public static byte[] GeneQRCode(string text, int width, int height)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text ?? "", QRCodeGenerator.ECCLevel.M);
        var matrix = data.ModuleMatrix;
        // the library frames the code with a quiet zone of its own; the picture has none, the panel's white does
        var modules = 4 * data.Version + 17;
        var quiet = (matrix.Count - modules) / 2;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = matrix[quiet + y * modules / height];
            for (var x = 0; x < width; x++)
            {
                var v = row[quiet + x * modules / width] ? (byte)0 : (byte)255;
                var i = (y * width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }

    // ---- pictures ----

    /// <summary>A new texture of the sprite's size with the pixels of its part of its texture.</summary>
    public static Texture2D CopySprie2Texture(Sprite sprite)
    {
        var r = sprite.rect;
        int w = Math.Max(1, (int)r.width), h = Math.Max(1, (int)r.height), x0 = (int)r.x, y0 = (int)r.y;
        var src = sprite.texture;
        var copy = new Texture2D(w, h) { name = sprite.name };
        for (var y = 0; y < h; y++)
        {
            var sy = Math.Clamp(y0 + y, 0, src.height - 1);
            for (var x = 0; x < w; x++)
            {
                var sx = Math.Clamp(x0 + x, 0, src.width - 1);
                Buffer.BlockCopy(src.pixels, (sy * src.width + sx) * 4, copy.pixels, (y * w + x) * 4, 4);
            }
        }
        copy.Apply();
        return copy;
    }

    /// <summary>A new width × height texture; each pixel is the bilinear sample of the source at the same relative place.</summary>
    public static Texture2D ScaleTexture(Texture2D source, int width, int height)
    {
        var result = new Texture2D(width, height) { name = source.name };
        var src = source.pixels;
        for (var y = 0; y < height; y++)
        {
            var fy = height == 1 ? 0 : (float)y / (height - 1) * (source.height - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, source.height - 1);
            var ty = fy - y0;
            for (var x = 0; x < width; x++)
            {
                var fx = width == 1 ? 0 : (float)x / (width - 1) * (source.width - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, source.width - 1);
                var tx = fx - x0;
                for (var c = 0; c < 4; c++)
                {
                    float a = src[(y0 * source.width + x0) * 4 + c], b = src[(y0 * source.width + x1) * 4 + c];
                    float d = src[(y1 * source.width + x0) * 4 + c], e = src[(y1 * source.width + x1) * 4 + c];
                    var top = a + (b - a) * tx;
                    var bottom = d + (e - d) * tx;
                    result.pixels[(y * width + x) * 4 + c] = (byte)Math.Clamp(MathF.Round(top + (bottom - top) * ty), 0, 255);
                }
            }
        }
        result.Apply();
        return result;
    }

    /// <summary>
    /// A copy of the target with the avatar (when there is one) and the QR code laid in, each centred on its
    /// position measured from the target's centre (y up). Whatever lies past the target's edge is left out.
    /// </summary>
    public static Texture2D CreateShareImage(Texture2D target, Texture2D avatar, Vector2 avatarPos, Texture2D qrcode, Vector2 qrPos)
    {
        var result = Texture2D.FromRgba(target.width, target.height, (byte[])target.pixels.Clone());
        result.name = "share";
        if (avatar != null) Paste(result, avatar, avatarPos);
        if (qrcode != null) Paste(result, qrcode, qrPos);
        result.Apply();
        return result;
    }

    /// <summary>Lays the piece over the picture, blended by its alpha: a round avatar keeps the picture around it.</summary>
    private static void Paste(Texture2D into, Texture2D piece, Vector2 centre)
    {
        // lower-left corner, truncated to whole pixels, in a y-up frame; rows of the textures run from the top
        var left = (int)(centre.X + PictureCentre.X - piece.width / 2f);
        var bottom = (int)(centre.Y + PictureCentre.Y - piece.height / 2f);
        var top = into.height - bottom - piece.height;
        var x0 = Math.Max(0, -left);
        var x1 = Math.Min(piece.width, into.width - left);
        if (x1 <= x0) return;
        var src = piece.pixels;
        var dst = into.pixels;
        for (var row = 0; row < piece.height; row++)
        {
            var y = top + row;
            if (y < 0 || y >= into.height) continue;
            for (var x = x0; x < x1; x++)
            {
                var s = (row * piece.width + x) * 4;
                var d = (y * into.width + left + x) * 4;
                var a = src[s + 3];
                if (a == 255)
                {
                    Buffer.BlockCopy(src, s, dst, d, 4);
                    continue;
                }
                if (a == 0) continue;
                var t = a / 255f;
                for (var c = 0; c < 3; c++) dst[d + c] = (byte)(src[s + c] * t + dst[d + c] * (1 - t) + 0.5f);
                dst[d + 3] = (byte)Math.Max(dst[d + 3], a);
            }
        }
    }

    /// <summary>
    /// A copy of the picture cut to the largest circle it holds, its edge soft over one pixel: a square avatar becomes
    /// a round one, without corners of its own on whatever it is laid over.
    /// </summary>
    public static Texture2D CutRound(Texture2D source)
    {
        var result = Texture2D.FromRgba(source.width, source.height, (byte[])source.pixels.Clone());
        result.name = source.name;
        var r = Math.Min(source.width, source.height) / 2f;
        var cx = source.width / 2f;
        var cy = source.height / 2f;
        var px = result.pixels;
        for (var y = 0; y < source.height; y++)
        for (var x = 0; x < source.width; x++)
        {
            var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            var cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
            var i = (y * source.width + x) * 4 + 3;
            px[i] = (byte)(px[i] * cover + 0.5f);
        }
        result.Apply();
        return result;
    }

    /// <summary>The share picture made and written as "share.png" in the game's data folder; its path.</summary>
    public static string GetShareImage(Texture2D target, Texture2D avatar, Vector2 avatarPos, Texture2D qrcode, Vector2 qrPos) =>
        WriteShareImage(CreateShareImage(target, avatar, avatarPos, qrcode, qrPos));

    /// <summary>A made share picture written as "share.png" in the game's data folder; its path.</summary>
    public static string WriteShareImage(Texture2D picture)
    {
        var path = Path.Combine(Application.persistentDataPath, ShareFileName);
        WriteAtomically(path, picture.EncodeToPNG());
        return path;
    }

    // ---- the gallery ----

    /// <summary>
    /// Saves the texture as PNG in the gallery folder under a name from the day and time, each field two digits;
    /// a name already taken gets a number, so no picture replaces another. The path, or null when it failed.
    /// </summary>
    public static string SaveTexture2Local(Texture2D texture, string name)
    {
        _ = name;
        try
        {
            var folder = GalleryFolder();
            Directory.CreateDirectory(folder);
            var path = FreeName(folder, GalleryFileName(DateTime.Now));
            WriteAtomically(path, texture.EncodeToPNG(), overwrite: false);
            Native.ShareTool.ScanFile(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The picture could not be saved: " + e.Message);
            return null;
        }
    }

    /// <summary>"image" + day of month, hour, minute and second, two digits each, + ".png".</summary>
    public static string GalleryFileName(DateTime time) =>
        "image" + time.ToString("ddHHmmss", CultureInfo.InvariantCulture) + ".png";

    private static string FreeName(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        var stem = Path.GetFileNameWithoutExtension(file);
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, stem + "_" + n + ".png");
        return path;
    }

    /// <summary>
    /// FARMGAME_PICTURES_DIR when set; else the game's folder in the user's pictures folder (the XDG pictures
    /// directory on Linux).
    /// </summary>
    public static string GalleryFolder()
    {
        var chosen = Environment.GetEnvironmentVariable(PicturesVariable);
        if (!string.IsNullOrEmpty(chosen)) return chosen;
        return Path.Combine(PicturesFolder(), Application.productName);
    }

    private static string PicturesFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsLinux())
        {
            var xdg = XdgPictures(home);
            if (!string.IsNullOrEmpty(xdg)) return xdg;
        }
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return string.IsNullOrEmpty(pictures) ? Path.Combine(home, "Pictures") : pictures;
    }

    /// <summary>XDG_PICTURES_DIR from the environment or from user-dirs.dirs ("$HOME/…" or an absolute path).</summary>
    public static string XdgPictures(string home)
    {
        var fromEnv = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(fromEnv)) return fromEnv;
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config)) config = Path.Combine(home, ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var line in File.ReadLines(file))
            {
                var t = line.Trim();
                if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = t["XDG_PICTURES_DIR=".Length..].Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
                return Path.IsPathRooted(value) ? value : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Through a temporary file and a rename, so a crash never leaves half a picture.</summary>
    private static void WriteAtomically(string path, byte[] bytes, bool overwrite = true)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite);
    }
}
