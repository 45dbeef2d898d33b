/*
 * Creates the farm field's object tree in code and hands its parts to LandController and
 * VictimFarm, which sit together on the field object. Build first gives both components their
 * per-plot arrays, then calls BuildPlot for each index, which makes one plot's children and stores
 * them in slot i of those arrays. The small helpers below make a picture, button, label, effect,
 * badge or banner at an offset from its anchor. Parts that depend on a plot's state mostly start
 * inactive, while the soil, the lock, the red-coin bar and the time label's background start
 * active.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using FarmGame.Steal;
using FarmGame.UI;

namespace FarmGame.Farm;

/// <summary>
/// Builds the nine plots under a parent and wires the land controller to them. Plot n (1..9) reads left to
/// right, top row first. Every plot is drawn as if nothing were known yet; the controller's first tick draws it.
/// </summary>
public static class FarmSceneBuilder
{
    /// <summary>Plot pitch: the soil (300 x 206) with a little room around it, and the plant above it, so the
    /// field scaled into the space over the puzzle stays as large as it can be.</summary>
    public const float CellWidth = 310f;
    /// <summary>
    /// Within a plot the soil spans y -133 to 73, and the soil of the row above starts at 117. The
    /// plant picture reaches 110, so it fits between the rows; a smaller pitch would push it into
    /// the plot above.
    /// </summary>
    public const float CellHeight = 250f;
    /// <summary>
    /// Used as the anchor, it makes a position an offset from the middle of the parent, with y
    /// upward.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The field with its nine plots and the two banners; returns the object of the land controller and the victim's farm.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        using (World.Current.BeginBatch())
        {
            var field = new GameObject("LandController", canvas);
            // Three pitches each way, 930 x 750, is just what the nine cells fill.
            field.transform.Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(CellWidth * 3, CellHeight * 3));
            // Both components go on the one object, so a caller can reach either through the
            // object returned.
            var lc = field.AddComponent<LandController>();
            var victim = field.AddComponent<VictimFarm>();
            // The arrays follow PlotCount, but the column and row sums in the loop are centred for
            // three by three; another count needs a new layout too.
            const int n = LandController.PlotCount;

            // Seed and sprout are held once for the whole field, while the later two stages have a
            // slot per plot because the ripe bush differs in tint.
            lc.seedSprite = FarmSceneArt.Seed();
            lc.littlePlantSprite = FarmSceneArt.LittlePlant();
            lc.middlePlantsSprite = new Sprite[n];
            lc.finalPlantsSprite = new Sprite[n];
            // The arrays have to exist before the loop, since BuildPlot only writes into their
            // slots.
            lc.plantImgs = new Image[n];
            lc.lockedBtns = new Button[n];
            lc.harvestBtns = new Button[n];
            lc.lockedObjs = new GameObject[n];
            victim.stealBtns = new Button[n];
            lc.unlockAnimations = new GameObject[n];
            lc.goldLandObjs = new GameObject[n];
            lc.ripePlotBtns = new Button[n];
            lc.harvestAnimators = new Animator[n];
            victim.stealAnimators = new Animator[n];
            lc.upgradeParticleObjs = new GameObject[n];
            victim.stealLeftTimeTxtArray = new Text[n];
            lc.plantGrowRedCoins = new PlantGrowRedCoin[n];
            lc.manureParticles = new GameObject[n];
            lc.waterParticles = new GameObject[n];
            lc.waterSpeedBarAnimations = new GameObject[n];
            lc.manureIncreaseAnimation = new GameObject[n];

            for (var i = 0; i < n; i++)
            {
                // Index 0 gives column 0, row 0 and the offset (-310, 250), the top left plot
                // Land1; index 5 gives column 2, row 1 and (310, 0), which is Land6.
                var col = i % 3;
                var row = i / 3;
                var plot = new GameObject("Land" + (i + 1), field.transform);
                plot.transform.Place(Center, new Vector2((col - 1) * CellWidth, (1 - row) * CellHeight), new Vector2(CellWidth, CellHeight));
                BuildPlot(lc, victim, i, plot.transform);
            }

            // The banners hang on the canvas and not on the field, so scaling or moving the field
            // leaves them as they are.
            lc.manureIncreasePanel = Banner(canvas, "ManureIncreasePanel", "施肥成功 作物增产", Palette.Sprout);
            lc.waterSpeedUpPanel = Banner(canvas, "WaterSpeedUpPanel", "浇水成功 加速成长", Palette.Azure);
            return field;
        }
    }

    /// <summary>
    /// The index i counts from 0 while object names count from 1. Children are made from back to
    /// front: soil and glow, lock, plant, effects, then buttons and the time label.
    /// </summary>
    private static void BuildPlot(LandController lc, VictimFarm victim, int i, RectTransform plot)
    {
        lc.middlePlantsSprite[i] = FarmSceneArt.MiddlePlant();
        lc.finalPlantsSprite[i] = FarmSceneArt.FinalPlant(i);

        Picture("Soil", plot, FarmSceneArt.Soil(), new Vector2(0, -30), new Vector2(300, 206));
        // Centred on the soil and larger by 12 at the sides and 8 above and below, so the glow
        // shows around the bed.
        lc.goldLandObjs[i] = Picture("GoldLand", plot, FarmSceneArt.RipeHighlight(), new Vector2(0, -30), new Vector2(324, 222)).gameObject;
        lc.goldLandObjs[i].SetActive(false);
        // the whole ripe plot, plant included, answers a tap as its red packet does; shown with the highlight
        var ripeArea = new GameObject("RipeArea", lc.goldLandObjs[i].transform);
        // The offset of 30 cancels the highlight's -30, which centres the tap area on the plot and
        // lets it cover the whole cell.
        ripeArea.transform.Place(Center, new Vector2(0, 30), new Vector2(CellWidth, CellHeight));
        // Added directly and not through Picture, which would switch raycastTarget off and leave
        // the button without a surface to tap. The clear colour keeps it unseen.
        var areaImg = ripeArea.AddComponent<Image>();
        areaImg.color = Color.clear;
        var area = ripeArea.AddComponent<Button>();
        area.targetGraphic = areaImg;
        lc.ripePlotBtns[i] = area;
        // Stays active, unlike the plant, so a plot shows as locked until the controller draws it.
        var locked = Picture("LockedObj", plot, FarmSceneArt.LockedDecoration(), new Vector2(0, -24), new Vector2(270, 186));
        lc.lockedObjs[i] = locked.gameObject;

        // At 180 units the picture's lower edge is at y -70 and the middle of its mound, 22 of 128
        // up, at about -39, so the plant stands on the soil.
        var plant = Picture("PlantImg", plot, FarmSceneArt.Seed(), new Vector2(0, 20), new Vector2(180, 180));
        lc.plantImgs[i] = plant;
        plant.gameObject.SetActive(false);

        // A burst of 12 sparkles in all directions; the glow is its child and so appears and
        // vanishes with it.
        lc.upgradeParticleObjs[i] = Effect("UpgradeParticle", plot, FarmSceneArt.Sparkle(), new Vector2(0, 30), Palette.Lemon, 0f, 360f, 12).gameObject;
        Picture("Glow", lc.upgradeParticleObjs[i].transform, FarmSceneArt.Sparkle(), Vector2.Zero, new Vector2(170, 170));
        // Pellets and drops use a burst of 0, which Effect takes as a steady stream. They start
        // above the plant and are aimed straight down, at -90 degrees.
        lc.manureParticles[i] = Effect("ManureParticle", plot, FarmSceneArt.Pellet(), new Vector2(0, 90), Color.white, -90f, 50f, 0).gameObject;
        lc.waterParticles[i] = Effect("WaterParticle", plot, FarmSceneArt.Drop(), new Vector2(0, 100), Color.white, -90f, 40f, 0).gameObject;

        // The two markers take opposite upper corners, so both can be seen on a plot at once.
        lc.waterSpeedBarAnimations[i] = Badge("WaterSpeedBar", plot, "加速", Palette.Azure, new Vector2(100, 100));
        lc.manureIncreaseAnimation[i] = Badge("ManureIncrease", plot, "增产", Palette.Amber, new Vector2(-100, 100));

        lc.plantGrowRedCoins[i] = RedCoinWidget(plot);

        var harvest = PictureButton("HarvestBtn", plot, FarmSceneArt.RedPacket(), new Vector2(92, 40), new Vector2(84, 104));
        lc.harvestBtns[i] = harvest;
        // The empty path makes the clip move the button's own object: it swells to 1.12 at 0.3 s,
        // is back at rest by 0.6 s and stays still until the loop restarts at 1.2 s.
        lc.harvestAnimators[i] = harvest.gameObject.AddComponent<Animator>()
            .AddState("HarvestHongbao", Bob("HarvestHongbao", ""));
        harvest.gameObject.SetActive(false);

        // Takes the same spot as the harvest button, on the plot's right side; both start hidden.
        var steal = PictureButton("StealBtn", plot, FarmSceneArt.StealButton(), new Vector2(92, 40), new Vector2(120, 120));
        victim.stealBtns[i] = steal;
        // The animator sits on this child, and its clips find what they move by name:
        // "StealHongbao" bobs the child "Hongbao" and "StealPlant" the child "Grab". Renaming
        // either picture without its clip's path would stop the bob.
        var stealAni = new GameObject("StealAni", steal.transform);
        stealAni.transform.Place(Center, Vector2.Zero, new Vector2(120, 120));
        Picture("Hongbao", stealAni.transform, FarmSceneArt.RedPacket(), new Vector2(0, 4), new Vector2(64, 80));
        Picture("Grab", stealAni.transform, FarmSceneArt.GrabHand(), new Vector2(0, 0), new Vector2(84, 84));
        victim.stealAnimators[i] = stealAni.AddComponent<Animator>()
            .AddState("StealHongbao", Bob("StealHongbao", "Hongbao"))
            .AddState("StealPlant", Bob("StealPlant", "Grab"));
        steal.gameObject.SetActive(false);

        var unlock = PictureButton("LockedBtn", plot, FarmSceneArt.UnlockButton(), new Vector2(0, -30), new Vector2(200, 84));
        var unlockText = Label("Text", unlock.transform, "解锁", 40, Color.white, Vector2.Zero, new Vector2(200, 80));
        unlockText.bold = true;
        unlockText.outline = Palette.UnlockText;
        // past the free plots an unlock plays a video first, and the button says so before it is pressed
        if (i >= LandController.FreeUnlockPlots)
            FarmScreensArt.VideoBadge(unlock.transform, FarmScreensArt.Top, new Vector2(0, 44), new Vector2(230, 66), 40);
        lc.lockedBtns[i] = unlock;
        unlock.gameObject.SetActive(false);

        // The burst of 24 and its glow share one object, so activating that object shows the whole
        // unlock effect.
        var unlockAni = Effect("UnlockAni", plot, FarmSceneArt.Sparkle(), new Vector2(0, -10), Palette.WarmLight, 90f, 360f, 24);
        Picture("Glow", unlockAni.transform, FarmSceneArt.RipeHighlight(), Vector2.Zero, new Vector2(300, 206));
        lc.unlockAnimations[i] = unlockAni.gameObject;

        // the time left on a victim's plot ("02:54:11 后成熟"), as wide as the soil so it reads at the field's scale
        var timeBg = Picture("StealLeftTimeBg", plot, FarmSceneArt.LabelBackground(), new Vector2(0, -112), new Vector2(300, 56));
        timeBg.raycastTarget = false;
        // Empty until a time is written to it. Only the text is handed to VictimFarm; the dark
        // background is its parent.
        var timeTxt = Label("StealLeftTimeTxt", timeBg.transform, "", 38, Color.white, Vector2.Zero, new Vector2(300, 52));
        timeTxt.bold = true;
        victim.stealLeftTimeTxtArray[i] = timeTxt;
    }

    /// <summary>The red-coin widget: a bar that grows from 12 to 120 wide and a coin that rises from (17, 42).</summary>
    private static PlantGrowRedCoin RedCoinWidget(RectTransform plot)
    {
        var widget = new GameObject("RedCoin", plot);
        widget.transform.Place(Center, new Vector2(-10, -112), new Vector2(140, 40));
        var bg = Picture("UpgradeProcessBg", widget.transform, FarmSceneArt.Bar("barBg", Palette.BarTrack), Vector2.Zero, new Vector2(128, 18));
        bg.raycastTarget = false;
        // The fill starts 4 units inside the track's left end, at -60; at its full width of 120 it
        // ends at 60, again 4 units short.
        var bar = Picture("UpgradeProcessImg", widget.transform, FarmSceneArt.Bar("barFill", Palette.Gold), new Vector2(-60, 0), new Vector2(12, 12));
        // With the pivot on the left edge a change of width moves only the right end; with a
        // centred one the bar would grow both ways.
        bar.transform.pivot = new Vector2(0, 0.5f);
        // the "+N" of a grown tenth is read at the field's scale in the default window: about 14 pixels tall there
        var coin = Picture("RedCoinImg", widget.transform, FarmSceneArt.Coin(), new Vector2(17, 42), new Vector2(64, 64));
        // The box is 200 wide and centred 132 to the right, so its left edge meets the coin's
        // right edge at 32. Left alignment keeps the text against the coin however many digits it
        // has, and as the coin's child it hides with it.
        var amount = Label("RedCoinAmountTxt", coin.transform, "", 64, Color.white, new Vector2(132, 0), new Vector2(200, 80));
        amount.bold = true;
        amount.outline = Palette.GoldDark;
        amount.alignment = TextAnchor.MiddleLeft;
        coin.gameObject.SetActive(false);
        // Added last, when the bar, the coin and the label already hang under the widget.
        return widget.AddComponent<PlantGrowRedCoin>();
    }

    /// <summary>A looping bob of the named child (or the object itself when path is empty).</summary>
    private static AnimationClip Bob(string name, string path) =>
        new AnimationClip(name, 1.2f, loop: true)
            .Curve(path, AnimatedProperty.Scale, AnimationCurve.Polyline((0, 1f), (0.3f, 1.12f), (0.6f, 1f), (1.2f, 1f)))
            .Curve(path, AnimatedProperty.Rotation, AnimationCurve.Polyline((0, 0f), (0.15f, 8f), (0.3f, -8f), (0.45f, 0f), (1.2f, 0f)));

    /// <summary>
    /// Pictures do not take taps, so decoration laid over a button cannot swallow its press; a
    /// caller that needs taps switches raycastTarget on afterwards.
    /// </summary>
    private static Image Picture(string name, RectTransform parent, Sprite sprite, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.transform.Place(Center, pos, size);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Builds on Picture and turns raycastTarget back on, because the picture is the button's tap
    /// surface.
    /// </summary>
    private static Button PictureButton(string name, RectTransform parent, Sprite sprite, Vector2 pos, Vector2 size)
    {
        var img = Picture(name, parent, sprite, pos, size);
        img.raycastTarget = true;
        var btn = img.gameObject.AddComponent<Button>();
        btn.targetGraphic = img;
        return btn;
    }

    /// <summary>
    /// The text ignores taps so that a press on a caption reaches the button beneath. It starts
    /// centred; callers set bold, outline or another alignment on the text returned.
    /// </summary>
    private static Text Label(string name, RectTransform parent, string text, int size, Color color, Vector2 pos, Vector2 box)
    {
        var go = new GameObject(name, parent);
        go.transform.Place(Center, pos, box);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A looping particle effect, hidden until the controller shows it.</summary>
    private static ParticleSystem Effect(string name, RectTransform parent, Sprite sprite, Vector2 pos, Color tint, float angle, float spread, int burst)
    {
        var go = new GameObject(name, parent);
        go.transform.Place(Center, pos, new Vector2(10, 10));
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = sprite;
        ps.startColor = tint;
        // Ending in the same colour at zero opacity makes particles fade out instead of vanishing.
        ps.endColor = tint.WithAlpha(0);
        ps.angle = angle;
        ps.spread = spread;
        ps.burstCount = burst;
        // The burst argument picks one of two kinds. At 0, particles flow at 18 per second, slower
        // and pulled down by gravity, as for water; otherwise that many leave at once, faster and
        // without gravity, as for sparkles.
        ps.ratePerSecond = burst == 0 ? 18 : 0;
        ps.loop = true;
        ps.playOnAwake = true;
        ps.duration = 1.5f;
        ps.startSpeedMin = burst == 0 ? 60 : 120;
        ps.startSpeedMax = burst == 0 ? 140 : 260;
        ps.sizeMin = 18;
        ps.sizeMax = 30;
        ps.gravity = burst == 0 ? new Vector2(0, -200) : Vector2.Zero;
        // Switched off only after all settings are in place, so the effect is complete when it is
        // first activated.
        go.SetActive(false);
        return ps;
    }

    private static GameObject Badge(string name, RectTransform parent, string text, Color colour, Vector2 pos)
    {
        // The sprite's name holds the badge's kind and not the plot, so nine plots share one
        // picture per kind. A badge in another colour needs another name, or it gets the picture
        // already cached.
        var img = Picture(name, parent, FarmSceneArt.Badge("badge" + name, colour), pos, new Vector2(96, 48));
        var label = Label("Text", img.transform, text, 28, Color.white, Vector2.Zero, new Vector2(96, 44));
        label.bold = true;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    /// <summary>
    /// Both banners use the same place, 0.72 up the canvas, and start hidden. The face ignores
    /// taps, so a banner does not block what lies under it.
    /// </summary>
    private static GameObject Banner(RectTransform canvas, string name, string text, Color colour)
    {
        var go = new GameObject(name, canvas);
        go.transform.Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(760, 120));
        var img = go.AddComponent<Image>().Set(colour.WithAlpha(0.92f), 60);
        img.outlineWidth = 6;
        img.outlineColor = Color.white;
        img.raycastTarget = false;
        var label = Label("Text", go.transform, text, 52, Color.white, Vector2.Zero, new Vector2(740, 110));
        label.bold = true;
        go.SetActive(false);
        return go;
    }
}
