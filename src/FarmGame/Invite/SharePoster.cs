using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.UI;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.Invite;

/// <summary>
/// What the share picture says and where: one table for the panel's preview (labels over the background) and for
/// the saved picture (the same lines drawn into its pixels), so the two never differ.
/// </summary>
public static class SharePoster
{
    /// <summary>One line of the picture: its object under the preview, its middle (from the picture's centre, y up),
    /// its height in pixels and its colours.</summary>
    public readonly record struct Line(string Name, float Y, int Size, Color Fill, Color Outline, float OutlineWidth);

    public const string TitleText = "九畦红田";
    public const string SloganText = "种红包 · 收红包币 · 提现到微信";

    public static readonly Line Invitation = new("text_invite", 425, 58, Color.white, Palette.PacketDark, 6);
    public static readonly Line Title = new("text_title", 275, 124, Color.white, Palette.DeepRed, 9);
    public static readonly Line Slogan = new("text_slogan", 150, 50, Palette.Cream, Palette.DeepRed, 5);
    public static readonly Line Scan = new("text_scan", -470, 54, Color.white, Palette.OrchardLeafDark, 6);

    public static IEnumerable<Line> Lines => new[] { Invitation, Title, Slogan, Scan };

    /// <summary>"{name} 邀请你一起种红包"; a player without a name invites as a friend.</summary>
    public static string InvitationText(string nickname) =>
        (string.IsNullOrWhiteSpace(nickname) || nickname == "null" ? "好友" : nickname.Trim()) + " 邀请你一起种红包";

    public static string ScanText(string code) => string.IsNullOrEmpty(code) ? "扫码加入，一起种红包" : "扫码加入 · 邀请码 " + code;

    /// <summary>The text of each line for this player.</summary>
    public static string TextOf(Line line, string nickname, string code) =>
        line.Name == Invitation.Name ? InvitationText(nickname)
        : line.Name == Title.Name ? TitleText
        : line.Name == Slogan.Name ? SloganText
        : ScanText(code);

    private static FontRaster font;
    private static bool fontTried;

    /// <summary>The shipped font, read once; null when the file is missing (the picture then goes without its lines).</summary>
    private static FontRaster Font
    {
        get
        {
            if (!fontTried)
            {
                fontTried = true;
                font = FontRaster.Load(DesktopHost.DefaultFontPath);
            }
            return font;
        }
    }

    /// <summary>The lines drawn into the picture (a 1080 × 1920 copy made by <see cref="UITool.CreateShareImage"/>).</summary>
    public static void Write(Texture2D picture, string nickname, string code)
    {
        var f = Font;
        if (f == null) return;
        foreach (var line in Lines)
            f.DrawCentred(picture, TextOf(line, nickname, code), picture.width / 2f, picture.height / 2f - line.Y, line.Size, line.Fill, line.Outline, line.OutlineWidth);
    }

    /// <summary>The preview's label of a line: the same text, size and colours at the same place of the picture.</summary>
    public static UiRow Row(string preview, Line line) =>
        UiRow.Label(preview + "/" + line.Name, "", line.Size, line.Fill, GameSceneArt.Center, new Vector2(0, line.Y), new Vector2(InviteScreensArt.ShareWidth, line.Size * 1.4f), true) with
            { TextOutline = line.Outline };
}
