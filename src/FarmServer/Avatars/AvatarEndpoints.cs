using System.Globalization;
using System.Security.Cryptography;
using StbImageWriteSharp;

namespace FarmServer.Avatars;

/// <summary>
/// Serves the painted avatars at "/avatar/p{account}.png" (a player) and "/avatar/f{n}.png" (a made-up farm), and
/// builds their addresses from the address the asking client reached this server by, so the embedded server's
/// ephemeral port and an instance behind a balancer both hand out addresses their own client can fetch. Each look
/// is painted and encoded once, then served from memory with an entity tag, so a client that has it gets 304.
/// </summary>
public static class AvatarEndpoints
{
    const string Prefix = "/avatar/";

    public static void Map(WebApplication app, Func<HttpContext, Task> unknown)
    {
        app.MapGet(Prefix + "{name}", (HttpContext http, string name) =>
        {
            if (!TryParse(name, out bool scarecrow, out long number))
                return unknown(http);
            var picture = Encoded(AvatarPicture.LookOf(scarecrow, number));
            http.Response.Headers.CacheControl = "public, max-age=86400";
            http.Response.Headers.ETag = picture.ETag;
            if (http.Request.Headers.IfNoneMatch.Contains(picture.ETag))
            {
                http.Response.StatusCode = StatusCodes.Status304NotModified;
                return Task.CompletedTask;
            }
            http.Response.ContentType = "image/png";
            http.Response.ContentLength = picture.Png.Length;
            return http.Response.Body.WriteAsync(picture.Png).AsTask();
        });
    }

    sealed record Picture(byte[] Png, string ETag);

    // painting and encoding one costs many requests' answers, and there are only a few hundred looks
    static readonly Picture?[] Pictures = new Picture?[AvatarPicture.Looks];

    static Picture Encoded(int look)
    {
        var picture = Volatile.Read(ref Pictures[look]);
        if (picture != null)
            return picture;
        using var file = new MemoryStream();
        new ImageWriter().WritePng(AvatarPicture.Paint(look), AvatarPicture.Size, AvatarPicture.Size, ColorComponents.RedGreenBlueAlpha, file);
        byte[] png = file.ToArray();
        // two requests painting the same look at once store the same bytes
        picture = new Picture(png, "\"" + Convert.ToHexStringLower(SHA256.HashData(png).AsSpan(0, 8)) + "\"");
        Volatile.Write(ref Pictures[look], picture);
        return picture;
    }

    /// <summary>"p12.png" or "f3.png": a kind letter and up to 18 digits.</summary>
    public static bool TryParse(string? name, out bool scarecrow, out long number)
    {
        scarecrow = false;
        number = 0;
        if (name == null || name.Length < 6 || name.Length > 23 || !name.EndsWith(".png", StringComparison.Ordinal))
            return false;
        if (name[0] != 'p' && name[0] != 'f')
            return false;
        scarecrow = name[0] == 'f';
        return long.TryParse(name.AsSpan(1, name.Length - 5), NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>"scheme://host/avatar/" as the client addressed this server.</summary>
    public static string BaseOf(HttpRequest request)
    {
        string host = request.Host.HasValue
            ? request.Host.Value
            : $"{request.HttpContext.Connection.LocalIpAddress}:{request.HttpContext.Connection.LocalPort}";
        return request.Scheme + "://" + host + Prefix;
    }

    /// <summary>"scheme://host/" of an avatar base made by <see cref="BaseOf"/>, or null for anything else.</summary>
    public static string? SiteOf(string? avatarBase) =>
        avatarBase != null && avatarBase.EndsWith(Prefix, StringComparison.Ordinal) ? avatarBase.Substring(0, avatarBase.Length - Prefix.Length + 1) : null;

    /// <summary>The stored picture address when the account has one, else its painted avatar.</summary>
    public static string ForPlayer(string avatarBase, long accountId, string stored) =>
        !string.IsNullOrEmpty(stored) || string.IsNullOrEmpty(avatarBase)
            ? stored ?? ""
            : avatarBase + "p" + accountId.ToString(CultureInfo.InvariantCulture) + ".png";

    public static string ForMadeUpFarm(string avatarBase, int number) =>
        string.IsNullOrEmpty(avatarBase) ? "" : avatarBase + "f" + number.ToString(CultureInfo.InvariantCulture) + ".png";
}
