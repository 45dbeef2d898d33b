/*
 * Builds the order popup as a tree of named objects: the order's texts at the top, a three by
 * three wheel in the middle, and the result, countdown and complete button around it. Most
 * captions start empty and the slots' lights start switched off. Build attaches no click handlers;
 * it returns the root, from which the parts can be reached by name, so renaming one breaks whoever
 * looks it up.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.RedCoin;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.Order;

/// <summary>
/// The daily order: what the order asks for, its keys, the lucky wheel (eight slots around the spin button,
/// a light that runs round them and stops on the prize) and the button that completes the order.
/// </summary>
public static class FarmScreensOrder
{
    public const string PanelName = "OrderPanel";
    /// <summary>
    /// Must not exceed the number of entries in SlotCells, which the building loop indexes
    /// directly.
    /// </summary>
    public const int SlotCount = 8;
    public const float SlotSize = 230f;
    /// <summary>
    /// Distance between the centres of neighbouring slots; with slots of 230 it leaves a gap of 20.
    /// </summary>
    public const float SlotPitch = 250f;

    /// <summary>Grid cells of slots 1..8, clockwise from the top left; the middle cell holds the spin button.</summary>
    public static readonly (int col, int row)[] SlotCells =
        { (0, 0), (1, 0), (2, 0), (2, 1), (2, 2), (1, 2), (0, 2), (0, 1) };

    public static GameObject Build(RectTransform parent)
    {
        var root = FarmScreensArt.Popup(PanelName, parent, "每日订单", new Vector2(980, 1460), out var box);
        var items = GameSceneArt.Panel("Items", box, FarmScreensArt.Top, new Vector2(0, -190), new Vector2(880, 150), Palette.Paper, 30);
        items.GetComponent<Image>().outlineColor = Palette.Wood;
        FarmScreensArt.Caption("ItemsTxt", items.transform, "", 40, Palette.Ink, GameSceneArt.Center, new Vector2(0, 26), new Vector2(860, 60), true);
        FarmScreensArt.Caption("KeyTxt", items.transform, "", 32, Palette.Ink, GameSceneArt.Center, new Vector2(0, -34), new Vector2(860, 50));

        // Three pitches plus 40 gives 790 a side, so the frame reaches 395 from the centre while
        // the outer slots end at 250 + 115 = 365.
        var wheel = GameSceneArt.Panel("Wheel", box, GameSceneArt.Center, new Vector2(0, -30), new Vector2(SlotPitch * 3 + 40, SlotPitch * 3 + 40), Palette.Wood, 40);
        var w = wheel.transform;
        for (var i = 0; i < SlotCount; i++)
        {
            var (col, row) = SlotCells[i];
            // Takes the middle cell (1, 1) as the origin, with y growing upwards. Slot 1 in cell
            // (0, 0) lands at (-250, 250) and slot 4 in cell (2, 1) at (250, 0).
            var pos = new Vector2((col - 1) * SlotPitch, (1 - row) * SlotPitch);
            var slot = GameSceneArt.Panel("Slot" + (i + 1), w, GameSceneArt.Center, pos, new Vector2(SlotSize, SlotSize), Palette.Paper, 28);
            slot.GetComponent<Image>().outlineColor = Palette.WoodDark;
            slot.GetComponent<Image>().raycastTarget = false;
            // At 246 a side the light stands out 8 beyond the slot on each edge, yet stays within
            // the pitch, so it does not reach the neighbouring slot.
            var light = GameSceneArt.Panel("Light", slot.transform, GameSceneArt.Center, Vector2.Zero, new Vector2(SlotSize + 16, SlotSize + 16), Palette.Gold.WithAlpha(0.55f), 34);
            var li = light.GetComponent<Image>();
            li.outlineColor = Palette.PacketRed;
            li.outlineWidth = 10;
            li.raycastTarget = false;
            light.SetActive(false);
            FarmScreensArt.Picture("Icon", slot.transform, EffectsSceneArt.RedCoin(), GameSceneArt.Center, new Vector2(0, 30), new Vector2(100, 100));
            FarmScreensArt.Caption("Text", slot.transform, "", 32, Palette.Ink, GameSceneArt.Center, new Vector2(0, -62), new Vector2(SlotSize - 10, 80), true);
        }
        // Sits at the wheel's centre, the one cell that SlotCells leaves out.
        var spin = GameSceneArt.RoundButton("SpinBtn", w, "抽奖", GameSceneArt.Center, Vector2.Zero, new Vector2(SlotSize, SlotSize), Palette.PacketRed);
        spin.GetComponent<Image>().cornerRadius = 40;
        var label = spin.transform.Find("Text").gameObject.GetComponent<Text>();
        // Moves the button's own label up to make room for the hint added below it.
        label.rectTransform.anchoredPosition = new Vector2(0, 20);
        // The label takes no pointer hits, so a press on the word goes to the button behind it.
        label.raycastTarget = false;
        FarmScreensArt.Caption("SpinHint", spin.transform, "免费", 32, Palette.Gold, GameSceneArt.Center, new Vector2(0, -62), new Vector2(SlotSize, 50), true);

        // between the order and the wheel, clear of the wheel's frame
        FarmScreensArt.Caption("ResultTxt", box, "", 40, Palette.PacketDark, FarmScreensArt.Top, new Vector2(0, -318), new Vector2(880, 56), true);
        FarmScreensArt.Caption("CountdownTxt", box, "", 30, Palette.Ink, FarmScreensArt.Bottom, new Vector2(0, 240), new Vector2(880, 44));
        GameSceneArt.RoundButton("CompleteBtn", box, "完成订单", FarmScreensArt.Bottom, new Vector2(0, 130), new Vector2(520, 130), Palette.Orange);
        return root;
    }
}
