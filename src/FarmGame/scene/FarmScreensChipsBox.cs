/*
 * Lays out the piggy bank popup as a tree of named UI objects and returns its root.
 * FarmScreensArt.Popup makes the frame, and the content hangs on the inner box it hands out. The
 * upper part shows the pig, the savings labels and the claim button; the lower part is a raffle
 * panel with its own children. Build only creates objects: it attaches no click handlers and reads
 * no balance.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace FarmGame.SceneBuilding;

/// <summary>
/// The piggy bank: the red coins saved in it, the claim button, the raffle keys with the two raffles, and the
/// next rewards of the raffle.
/// </summary>
public static class FarmScreensChipsBox
{
    public const string PanelName = "ChipsBoxPanel";

    public static GameObject Build(RectTransform parent)
    {
        var root = FarmScreensArt.Popup(PanelName, parent, "存钱罐", new Vector2(940, 1320), out var box);
        var pig = GameSceneArt.Panel("Pig", box, FarmScreensArt.Top, new Vector2(0, -330), new Vector2(340, 280), Color.Hex("#F7A8C4"), 140);
        pig.GetComponent<Image>().outlineColor = FarmScreensArt.Plum;
        // The pig is only a picture, so it is taken out of hit testing and does not catch taps.
        pig.GetComponent<Image>().raycastTarget = false;
        GameSceneArt.Panel("Slot", pig.transform, FarmScreensArt.Top, new Vector2(0, -40), new Vector2(110, 20), FarmScreensArt.Plum, 10);
        FarmScreensArt.Picture("CoinImg", pig.transform, EffectsSceneArt.RedCoin(), GameSceneArt.Center, new Vector2(0, -10), new Vector2(130, 130));
        // The labels start as "0" or empty text, so the popup shows no real amount until something
        // fills them by object name.
        FarmScreensArt.Caption("SavedTxt", box, "0", 70, FarmScreensArt.PacketDark, FarmScreensArt.Top, new Vector2(0, -520), new Vector2(860, 90), true);
        FarmScreensArt.Caption("CacheTxt", box, "", 32, GameSceneArt.Ink, FarmScreensArt.Top, new Vector2(0, -590), new Vector2(860, 50));
        GameSceneArt.RoundButton("ClaimBtn", box, "领取", FarmScreensArt.Top, new Vector2(0, -690), new Vector2(440, 120), GameSceneArt.Orange);

        var raffle = GameSceneArt.Panel("Raffle", box, FarmScreensArt.Bottom, new Vector2(0, 250), new Vector2(860, 420), FarmScreensArt.Paper, 30);
        raffle.GetComponent<Image>().outlineColor = GameSceneArt.Wood;
        var r = raffle.transform;
        FarmScreensArt.Caption("KeyTxt", r, "抽奖钥匙 0", 40, GameSceneArt.Ink, FarmScreensArt.Top, new Vector2(0, -50), new Vector2(820, 60), true);
        FarmScreensArt.Caption("RewardListTxt", r, "", 32, GameSceneArt.Ink, FarmScreensArt.Top, new Vector2(0, -120), new Vector2(820, 50));
        FarmScreensArt.Caption("ResultTxt", r, "", 36, FarmScreensArt.PacketDark, FarmScreensArt.Top, new Vector2(0, -180), new Vector2(820, 50), true);
        // The button centres are 410 apart and each is 360 wide, which leaves a gap of 50 between
        // them.
        GameSceneArt.RoundButton("RaffleOnceBtn", r, "抽1次", FarmScreensArt.Bottom, new Vector2(-205, 90), new Vector2(360, 120), FarmScreensArt.Plum);
        GameSceneArt.RoundButton("Raffle20Btn", r, "抽20次", FarmScreensArt.Bottom, new Vector2(205, 90), new Vector2(360, 120), FarmScreensArt.PacketRed);
        return root;
    }
}
