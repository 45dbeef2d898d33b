/*
 * Describes the slider puzzle's screen as a list of UI rows and turns it into a wired
 * VerifySystem. Rows names each element by its path, parents ahead of their children; Build hands
 * the rows to UiBuilder, adds the component to the tree's root and fills its fields by looking up
 * the same paths. A path changed in one method must therefore change in the other. The picture
 * sizes come from VerifySceneArt, doubled from pixels to units.
 */
using System.Numerics;
using Engine.Core;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.Verification;

/// <summary>
/// The verification puzzle: a holder that stays active (so its component starts and becomes the instance) with the
/// hidden panel under it: the picture with its gap, the loose piece, the attempts, the refresh button and the slider
/// with its hint and the mask that blocks it while a refresh runs. Positions are in the box's space, the picture
/// centred on x 0 so the piece and the gap share their x.
/// </summary>
public static class GameSceneVerify
{
    public const string HolderName = "VerifySystem";
    public const string PanelName = "VerifyPanel";
    private const string Panel = HolderName + "/" + PanelName;
    private const string Box = Panel + "/Box";
    private const string Slider = Box + "/Slider";

    public static readonly Vector2 PicturePosition = new(0, 120);
    /// <summary>
    /// 410 by 210 pixels shown as 820 by 420 units; the piece below goes from 60 pixels to 120
    /// units. Both need the same factor, or the piece would no longer match the gap.
    /// </summary>
    public static readonly Vector2 PictureSize = new(VerifySceneArt.PictureWidth * 2, VerifySceneArt.PictureHeight * 2);
    public static readonly Vector2 PieceSize = new(VerifySceneArt.PieceSize * 2, VerifySceneArt.PieceSize * 2);
    /// <summary>
    /// Shared by the track, handle and mask, which must stay on one line.
    /// </summary>
    public const float TrackY = -283;

    private static readonly Vector2 Center = GameSceneArt.Center;

    /// <summary>
    /// An iterator: the rows are made while the builder enumerates them, afresh on each call.
    /// </summary>
    public static IEnumerable<UiRow> Rows()
    {
        yield return UiRow.Holder(HolderName);
        yield return UiRow.Fill(Panel, Palette.Shade) with { Hidden = true };
        yield return UiRow.Panel(Box, Center, Vector2.Zero, new Vector2(940, 1060), Palette.Cream, 48);
        yield return UiRow.Panel(Box + "/TitleBg", FarmScreensArt.Top, Vector2.Zero, new Vector2(520, 110), Palette.Wood, 55) with { Outline = Palette.WoodDark };
        yield return UiRow.Label(Box + "/TitleBg/Title", "安全验证", 54, Color.white, Center, Vector2.Zero, new Vector2(520, 110), true) with { TextOutline = Palette.WoodDark };
        yield return UiRow.Label(Box + "/HintTxt", "拖动下方滑块，把拼图块移到缺口处", 38, Palette.Ink, FarmScreensArt.Top, new Vector2(0, -120), new Vector2(860, 60), true);
        // 16 units larger than the picture in both directions, leaving a border of 8 on each side.
        yield return UiRow.Panel(Box + "/Frame", Center, PicturePosition, PictureSize + new Vector2(16, 16), Palette.WoodDark, 12) with { Raycast = false };
        // the pictures are painted when the puzzle first opens
        yield return UiRow.Picture(Box + "/Pic", null, Center, PicturePosition, PictureSize);
        // A child of the picture, so its position counts from the picture's centre, whereas the
        // piece below is a child of the box.
        yield return UiRow.Picture(Box + "/Pic/Blank", VerifySceneArt.Gap, Center, Vector2.Zero, PieceSize);
        // Takes the picture's Y because it hangs on the box; X needs no such correction while the
        // picture stays at 0.
        yield return UiRow.Node(Box + "/Piece", Center, new Vector2(-200, PicturePosition.Y), PieceSize);
        yield return UiRow.Picture(Box + "/Piece/PiecePic", null, Center, Vector2.Zero, PieceSize);
        yield return UiRow.Picture(Box + "/Piece/Rim", VerifySceneArt.PieceRim, Center, Vector2.Zero, PieceSize);
        yield return UiRow.Label(Box + "/AttemptsTxt", "还有3次机会", 36, Palette.PacketDark, Center, new Vector2(-250, -150), new Vector2(400, 60), true);
        yield return UiRow.Button(Box + "/RefreshBtn", "换一张", Center, new Vector2(290, -150), new Vector2(220, 80), Palette.Water);
        yield return UiRow.Holder(Slider);
        yield return UiRow.Panel(Slider + "/Track", Center, new Vector2(0, TrackY), new Vector2(800, 110), Palette.Paper, 55) with { Outline = Palette.Wood, Raycast = false };
        yield return UiRow.Label(Slider + "/Track/GuideTxt", "向右拖动滑块完成拼图", 36, Palette.Wood, Center, new Vector2(50, 0), new Vector2(640, 100));
        // At rest the handle's left edge is at -330 - 70 = -400, flush with the left end of the
        // 800-wide track. Changing either width means moving the start.
        yield return UiRow.Panel(Slider + "/Handle", Center, new Vector2(-330, TrackY), new Vector2(140, 100), Palette.Orange, 50) with
        {
            Outline = Color.white,
            With = go => go.AddComponent<VerifySlider>(),
        };
        yield return UiRow.Label(Slider + "/Handle/Arrow", "→", 60, Color.white, Center, Vector2.Zero, new Vector2(140, 100), true);
        // Reaches 10 units past the track at each end and 5 above and below, so it covers the
        // handle wherever it stands on the track.
        yield return UiRow.Panel(Slider + "/Mask", Center, new Vector2(0, TrackY), new Vector2(820, 120), Color.white.WithAlpha(0.8f), 60) with
        {
            Outline = Palette.Wood,
            Hidden = true,
        };
        yield return UiRow.Label(Slider + "/Mask/Txt", "正在换一张…", 36, Palette.Ink, Center, Vector2.Zero, new Vector2(800, 110), true);
        yield return UiRow.Label(Box + "/NoteTxt", "验证通过后就能继续看视频领奖励", 30, Palette.Ink, FarmScreensArt.Bottom, new Vector2(0, 90), new Vector2(860, 50));
    }

    /// <summary>
    /// Each call builds another tree under the canvas; the caller gets the component with its
    /// references already set.
    /// </summary>
    public static VerifySystem Build(RectTransform canvas)
    {
        var tree = UiBuilder.Build(canvas, Rows());
        var verify = tree.Root.AddComponent<VerifySystem>();
        verify.verifyPanel = tree.Object(Panel);
        verify.verifyPicRect = tree.Rect(Box + "/Pic");
        verify.verifyPicImg = tree.Image(Box + "/Pic");
        verify.imageBlank = tree.Rect(Box + "/Pic/Blank");
        verify.verifyPieceRect = tree.Rect(Box + "/Piece");
        verify.verifyPiece_PicRect = tree.Rect(Box + "/Piece/PiecePic");
        verify.verifyPiece_PicImg = tree.Image(Box + "/Piece/PiecePic");
        verify.refreshBtn = tree.Button(Box + "/RefreshBtn");
        verify.sliderMaskObj = tree.Object(Slider + "/Mask");
        verify.kickOutTxt = tree.Text(Box + "/AttemptsTxt");
        // Passed as a method, not called, so building the screen does not paint the three
        // pictures. The piece's shape on the next line is painted right away, or taken from the
        // cache.
        verify.paintPictures = VerifySceneArt.Pictures;
        verify.pieceShape = VerifySceneArt.PieceShape();
        // Relies on the handle row's With callback having added the VerifySlider; without it the
        // next line would fail on null.
        var slider = tree.Object(Slider + "/Handle").GetComponent<VerifySlider>();
        slider.guideTxtObj = tree.Object(Slider + "/Track/GuideTxt");
        verify.theVerifySlider = slider;
        return verify;
    }
}
