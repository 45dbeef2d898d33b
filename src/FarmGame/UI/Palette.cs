using Engine.Core;

namespace FarmGame.UI;

/// <summary>
/// Every colour the game draws with, each named once: the screens' frames and buttons, the farm's pictures, the
/// puzzle's landscapes, the board and the stand-in's dialogs and adverts (a text's own colour markup aside). A role
/// that shares its colour with another (a chosen tab, a withdrawal's state) keeps its own name where it is used, as
/// an alias of one of these.
/// White, black and clear come from <see cref="Color"/>, translucent ones as <c>Color.white.WithAlpha(…)</c>.
/// </summary>
public static class Palette
{
    // ---- sky, land and wood: the farm and the frames of its screens ----
    public static readonly Color Sky = Color.Hex("#8FD3F4");
    public static readonly Color SkyLow = Color.Hex("#CDEFFB");
    public static readonly Color Grass = Color.Hex("#7BC74D");
    public static readonly Color GrassDark = Color.Hex("#4E9A2E");
    public static readonly Color Soil = Color.Hex("#A8733F");
    public static readonly Color SoilLight = Color.Hex("#B7834A");
    public static readonly Color SoilDark = Color.Hex("#7A4E25");
    public static readonly Color Wood = Color.Hex("#C8843C");
    public static readonly Color WoodDark = Color.Hex("#8A5423");
    public static readonly Color Cream = Color.Hex("#FFF6DC");
    public static readonly Color Paper = Color.Hex("#FFFBEF");
    public static readonly Color Ink = Color.Hex("#5A3414");
    /// <summary>Behind a popup: the farm dimmed.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    /// <summary>Behind the water and manure animations: the farm dimmed a little.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.25f);
    /// <summary>The HUD's tip line under the board.</summary>
    public static readonly Color TipLine = new(0.35f, 0.2f, 0.08f, 0.82f);
    /// <summary>The common tip's plate.</summary>
    public static readonly Color TipPlate = new(0.1f, 0.1f, 0.1f, 0.8f);
    /// <summary>The balance in the HUD and the player's own row on a board.</summary>
    public static readonly Color Honey = Color.Hex("#FFE3A3");
    /// <summary>A dim tab, a bar's track and the outline of a task's row.</summary>
    public static readonly Color Tan = Color.Hex("#E8D9B8");
    public static readonly Color Linen = Color.Hex("#F3E4C4");
    public static readonly Color LinenDark = Color.Hex("#D9BE8C");
    public static readonly Color Flax = Color.Hex("#FFF1D6");
    public static readonly Color Sand = Color.Hex("#E2C08A");
    /// <summary>The stand-in avatar's head and shoulders.</summary>
    public static readonly Color Khaki = Color.Hex("#C9A878");
    public static readonly Color PiggyPink = Color.Hex("#F7A8C4");
    /// <summary>The sun of the loading cover.</summary>
    public static readonly Color SunDisc = Color.Hex("#FFD54A");
    /// <summary>Links, an advert's close once it may be closed: light yellow on dark or coloured ground.</summary>
    public static readonly Color Highlight = Color.Hex("#FFE66D");
    public static readonly Color Shower = Color.Hex("#3BA7E8");
    public static readonly Color Rain = Color.Hex("#6EC6FF");

    // ---- button hues ----
    public static readonly Color Orange = Color.Hex("#FF9F1C");
    public static readonly Color OrangeDark = Color.Hex("#C96F00");
    public static readonly Color WeChatGreen = Color.Hex("#07C160");
    public static readonly Color Water = Color.Hex("#29A3E8");
    public static readonly Color Leaf = Color.Hex("#5DAE32");
    public static readonly Color Plum = Color.Hex("#B0558E");
    public static readonly Color Sun = Color.Hex("#F2A22C");
    public static readonly Color Berry = Color.Hex("#E8664A");
    public static readonly Color Grey = Color.Hex("#B5B5B5");
    public static readonly Color Fern = Color.Hex("#2E9E3E");

    // ---- gold, coins and red packets ----
    public static readonly Color Gold = Color.Hex("#FFD23F");
    public static readonly Color GoldDark = Color.Hex("#C98A00");
    public static readonly Color GoldPale = Color.Hex("#FFE98A");
    public static readonly Color PacketRed = Color.Hex("#E53935");
    public static readonly Color PacketDark = Color.Hex("#A01818");
    /// <summary>The red-packet panels' small print.</summary>
    public static readonly Color PacketText = Color.Hex("#FFE9C4");
    public static readonly Color DeepRed = Color.Hex("#C62828");
    /// <summary>The flying and pictured coins: a red face in a gold rim, or a gold face in a darker one.</summary>
    public static readonly Color CoinRed = new(0.9f, 0.15f, 0.15f);
    public static readonly Color CoinRim = new(1f, 0.8f, 0.2f);
    public static readonly Color CoinGold = new(1f, 0.78f, 0.18f);
    public static readonly Color CoinGoldRim = new(0.85f, 0.55f, 0.08f);
    /// <summary>The packet inside the red-coin bubble.</summary>
    public static readonly Color BubbleTint = new(0.85f, 0.95f, 1f);
    public static readonly Color BubblePacket = new(0.92f, 0.16f, 0.15f);
    public static readonly Color BubblePacketFlap = new(0.78f, 0.08f, 0.1f);
    public static readonly Color BubbleClasp = new(1f, 0.82f, 0.25f);
    public static readonly Color BubbleClaspMark = new(0.85f, 0.45f, 0.05f);

    // ---- the farm's pictures ----
    public static readonly Color Foliage = Color.Hex("#4CAF3A");
    public static readonly Color FoliageDark = Color.Hex("#2E7D22");
    /// <summary>Ripe-plant tints, one per plot, so neighbouring plots read apart.</summary>
    public static readonly Color[] FruitTints =
    {
        Color.Hex("#FF5252"), Orange, Gold, Color.Hex("#E040FB"), Color.Hex("#FF6E9C"),
        Color.Hex("#7C4DFF"), Color.Hex("#FF7043"), Color.Hex("#F9A825"), Color.Hex("#EC407A"),
    };
    public static readonly Color Steel = Color.Hex("#9E9E9E");
    public static readonly Color Marigold = Color.Hex("#FBC02D");
    public static readonly Color Umber = Color.Hex("#5D4037");
    public static readonly Color UnlockEdge = Color.Hex("#1B7A2E");
    public static readonly Color UnlockTop = Color.Hex("#5BD66E");
    public static readonly Color UnlockBottom = Color.Hex("#2EA84A");
    public static readonly Color UnlockText = Color.Hex("#1B5E20");
    public static readonly Color SeedHusk = Color.Hex("#E0B36A");
    public static readonly Color SeedRim = Color.Hex("#9C6B2F");
    public static readonly Color Blossom = Color.Hex("#F48FB1");
    public static readonly Color Apricot = Color.Hex("#FFB74D");
    public static readonly Color Tangerine = Color.Hex("#F57C00");
    public static readonly Color Skin = Color.Hex("#FFCC9A");
    public static readonly Color SkinEdge = Color.Hex("#B77A4A");
    public static readonly Color Azure = Color.Hex("#1E88E5");
    public static readonly Color AzureLight = Color.Hex("#64B5F6");
    public static readonly Color Lime = Color.Hex("#8BC34A");
    public static readonly Color Sprout = Color.Hex("#7CB342");
    public static readonly Color Amber = Color.Hex("#FF8F00");
    public static readonly Color Lemon = Color.Hex("#FFF59D");
    public static readonly Color WarmLight = Color.Hex("#FFE082");
    /// <summary>The track of a plot's growth bar.</summary>
    public static readonly Color BarTrack = new(0.2f, 0.1f, 0.05f, 0.7f);

    // ---- the puzzle's landscapes ----
    public static readonly Color NoonSkyLow = Color.Hex("#D8F3FF");
    public static readonly Color NoonSky = Color.Hex("#6CC3F0");
    public static readonly Color NoonSunGlow = Color.Hex("#FFF3B0");
    public static readonly Color NoonSun = Color.Hex("#FFD54F");
    public static readonly Color FarHill = Color.Hex("#8BC866");
    public static readonly Color FarHillLight = Color.Hex("#A9D98A");
    public static readonly Color NearHill = Color.Hex("#5FAE3A");
    public static readonly Color BarnRoof = Color.Hex("#6D2A1A");
    public static readonly Color Bark = Color.Hex("#6D4C41");
    public static readonly Color TreeDark = Color.Hex("#2E7D32");
    public static readonly Color TreeLight = Color.Hex("#66BB6A");
    public static readonly Color FieldSoilDark = Color.Hex("#8D5A2B");
    public static readonly Color FieldSoil = Color.Hex("#A9743F");
    public static readonly Color SproutLight = Color.Hex("#C5E1A5");
    public static readonly Color DuskSky = Color.Hex("#8E5AA8");
    public static readonly Color RidgeDark = Color.Hex("#5E3B73");
    public static readonly Color Ridge = Color.Hex("#7B4F8E");
    public static readonly Color Olive = Color.Hex("#558B2F");
    public static readonly Color OrchardLeafDark = Color.Hex("#33691E");
    public static readonly Color OrchardLeaf = Color.Hex("#689F38");
    public static readonly Color Fence = Color.Hex("#D7A86E");
    public static readonly Color OliveDrab = Color.Hex("#6B8E23");
    public static readonly Color PondSkyLow = Color.Hex("#E1F5FE");
    public static readonly Color PondSky = Color.Hex("#81D4FA");
    public static readonly Color BankGrass = Color.Hex("#9CCC65");
    public static readonly Color PondLight = Color.Hex("#4FC3F7");
    public static readonly Color LilyPad = Color.Hex("#43A047");
    public static readonly Color BlossomLight = Color.Hex("#FCE4EC");
    public static readonly Color Yolk = Color.Hex("#FFEB3B");
    public static readonly Color Duck = Color.Hex("#FDD835");
    public static readonly Color Beak = Color.Hex("#FB8C00");
    public static readonly Color Eye = Color.Hex("#212121");

    // ---- invitations and ranking ----
    public static readonly Color Ticker = new(0.35f, 0.1f, 0.05f, 0.72f);
    /// <summary>Under the share picture's white card.</summary>
    public static readonly Color CardShadow = new(0.45f, 0.1f, 0.05f, 0.25f);
    public static readonly Color ShareDawn = Color.Hex("#FFE7B0");
    public static readonly Color ShareRed = Color.Hex("#E8322E");
    public static readonly Color MedalGold = Color.Hex("#FFC928");
    public static readonly Color MedalSilver = Color.Hex("#C9D3DD");
    public static readonly Color MedalBronze = Color.Hex("#D98B4A");
    public static readonly Color LuckyBoard = Color.Hex("#8E5BD8");
    public static readonly Color LuckyBoardLight = Color.Hex("#B68CF0");
    public static readonly Color ScoreBoard = Color.Hex("#F07A1A");
    public static readonly Color ScoreBoardLight = Color.Hex("#FFC15A");

    // ---- the capsule board ----
    /// <summary>Capsule colours: red, blue, yellow, green.</summary>
    public static readonly Color[] Capsules =
    {
        new(0.93f, 0.26f, 0.30f), new(0.22f, 0.55f, 0.95f), CoinGold, new(0.30f, 0.80f, 0.38f),
    };
    public static readonly Color BoardFrame = new(0.18f, 0.32f, 0.2f, 0.92f);
    public static readonly Color BoardGround = new(0.55f, 0.78f, 0.45f);
    /// <summary>The light of a line capsule, its beam and the hint marker.</summary>
    public static readonly Color BeamLight = new(1f, 1f, 0.7f);
    public static readonly Color Cornsilk = new(1f, 1f, 0.8f);
    public static readonly Color Glint = new(1f, 1f, 0.85f);
    public static readonly Color Blast = new(1f, 0.6f, 0.2f);
    public static readonly Color BigBlast = new(1f, 0.45f, 0.15f);
    public static readonly Color FlightBlue = new(0.4f, 0.7f, 1f);
    /// <summary>The yellow drops' flight and the envelope on the board's red coin.</summary>
    public static readonly Color Gilt = new(1f, 0.85f, 0.3f);
    public static readonly Color Fuse = new(0.35f, 0.25f, 0.15f);
    public static readonly Color Spark = new(1f, 0.9f, 0.3f);
    public static readonly Color DoomCore = new(0.3f, 0.1f, 0.4f);
    public static readonly Color DoomStar = new(1f, 0.95f, 0.6f);
    public static readonly Color DropLight = new(0.6f, 0.85f, 1f);
    public static readonly Color DropDeep = new(0.1f, 0.45f, 0.9f);
    public static readonly Color HandEdge = new(0.3f, 0.2f, 0.15f);
    public static readonly Color HandSkin = new(1f, 0.9f, 0.8f);
    public static readonly Color ComboText = new(1f, 0.95f, 0.4f);
    public static readonly Color ComboOutline = new(0.45f, 0.2f, 0f);
    public static readonly Color ScoreTrack = new(0.25f, 0.15f, 0.08f, 0.9f);
    public static readonly Color ScoreFill = new(0.35f, 0.8f, 1f);
    public static readonly Color ScoreOutline = new(0.3f, 0.15f, 0.05f);
    public static readonly Color CaptionPlate = new(0.2f, 0.12f, 0.05f, 0.9f);

    // ---- the stand-in's dialogs and adverts ----
    public static readonly Color DialogEdge = Color.Hex("#DDDDDD");
    public static readonly Color TextDark = Color.Hex("#222222");
    public static readonly Color TextBody = Color.Hex("#444444");
    public static readonly Color TextSoft = Color.Hex("#666666");
    public static readonly Color TextFaint = Color.Hex("#888888");
    public static readonly Color AdBackdrop = new(0.04f, 0.04f, 0.07f, 0.96f);
    public static readonly Color AdPink = Color.Hex("#FF7EB3");
    public static readonly Color AdViolet = Color.Hex("#7A5CFF");
    public static readonly Color AdCyan = Color.Hex("#3FC1FF");
    public static readonly Color AdNavy = Color.Hex("#0A4C8C");
    public static readonly Color AdPeach = Color.Hex("#FFB347");
    public static readonly Color AdMagenta = Color.Hex("#C2185B");
    public static readonly Color AdHill = Color.Hex("#3BB273");
    public static readonly Color AdHillNear = Color.Hex("#1E7F4F");
    public static readonly Color AdBallRed = Color.Hex("#FF4D6D");
    public static readonly Color AdBallBlue = Color.Hex("#4DD2FF");
}
