/*
 * Describes the piggy bank popup as a sequence of UI rows and builds it. Rows puts the contents
 * after the frame rows from UiRow.Popup, and Build passes them all to UiBuilder and returns the
 * root. Paths decide the nesting, so the raffle's texts and buttons move with the Raffle panel. No
 * state or click handling is kept here.
 */
using System.Numerics;
using Engine.Core;
using FarmGame.RedCoin;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.ChipsBox;

/// <summary>
/// The piggy bank: the red coins saved in it, the claim button, the raffle keys with the two raffles, and the
/// next rewards of the raffle.
/// </summary>
public static class FarmScreensChipsBox
{
    public const string PanelName = "ChipsBoxPanel";
    private const string Box = PanelName + "/Box";
    /// <summary>
    /// Built on Box and PanelName, so renaming the panel changes every path together.
    /// </summary>
    private const string Raffle = Box + "/Raffle";

    private static readonly Vector2 Top = FarmScreensArt.Top;
    private static readonly Vector2 Bottom = FarmScreensArt.Bottom;

    /// <summary>
    /// The content array is created in full on each call. In the raffle, two buttons 360 wide stand
    /// at -205 and 205, which leaves 50 between them, and 25 to each side of the 860 panel would
    /// need a wider button, so their widths and offsets change together.
    /// </summary>
    public static IEnumerable<UiRow> Rows() => UiRow.Popup(PanelName, "存钱罐", new Vector2(940, 1320)).Concat(new[]
    {
        UiRow.Panel(Box + "/Pig", Top, new Vector2(0, -330), new Vector2(340, 280), Palette.PiggyPink, 140) with { Outline = Palette.Plum, Raycast = false },
        UiRow.Panel(Box + "/Pig/Slot", Top, new Vector2(0, -40), new Vector2(110, 20), Palette.Plum, 10),
        UiRow.Picture(Box + "/Pig/CoinImg", EffectsSceneArt.RedCoin, GameSceneArt.Center, new Vector2(0, -10), new Vector2(130, 130)),
        UiRow.Label(Box + "/SavedTxt", "0", 70, Palette.PacketDark, Top, new Vector2(0, -520), new Vector2(860, 90), true),
        UiRow.Label(Box + "/CacheTxt", "", 32, Palette.Ink, Top, new Vector2(0, -590), new Vector2(860, 50)),
        UiRow.Button(Box + "/ClaimBtn", "领取", Top, new Vector2(0, -690), new Vector2(440, 120), Palette.Orange),

        UiRow.Panel(Raffle, Bottom, new Vector2(0, 250), new Vector2(860, 420), Palette.Paper, 30) with { Outline = Palette.Wood },
        UiRow.Label(Raffle + "/KeyTxt", "抽奖钥匙 0", 40, Palette.Ink, Top, new Vector2(0, -50), new Vector2(820, 60), true),
        UiRow.Label(Raffle + "/RewardListTxt", "", 32, Palette.Ink, Top, new Vector2(0, -120), new Vector2(820, 50)),
        UiRow.Label(Raffle + "/ResultTxt", "", 36, Palette.PacketDark, Top, new Vector2(0, -180), new Vector2(820, 50), true),
        UiRow.Button(Raffle + "/RaffleOnceBtn", "抽1次", Bottom, new Vector2(-205, 90), new Vector2(360, 120), Palette.Plum),
        UiRow.Button(Raffle + "/Raffle20Btn", "抽20次", Bottom, new Vector2(205, 90), new Vector2(360, 120), Palette.PacketRed),
    });

    public static GameObject Build(RectTransform parent) => UiBuilder.Build(parent, Rows()).Root;
}
