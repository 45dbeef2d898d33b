/*
 * Builds the match board in code: Build makes the node tree, has EliminateSceneArt draw the
 * sprites, adds the components and fills in their references. The score bar is made before the
 * flying drops and the guide, because it yields the drops' end point and one of the guide's
 * highlights. The guide is made last, from a highlight list whose indexes its animation clips pass
 * in their events. The node helpers share one convention: a node starts anchored and pivoted at
 * its parent's bottom-left corner, so positions are plain offsets from there until a caller
 * overrides them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using FarmGame.Guide;
using FarmGame.UI;

namespace FarmGame.Board;

/// <summary>
/// Builds the eliminate board, its score bar, effects and the beginner guide under a canvas, with their art drawn
/// at start, as a scene file would.
/// </summary>
public static class EliminateScene
{
    private const float Pitch = SingleCapsule.CellPitch;
    /// <summary>
    /// Derived from the pitch and the grid counts, so the frame, the beams and the height of the
    /// score bar follow a change to either; BoardOrigin is a fixed pair and does not.
    /// </summary>
    public static readonly Vector2 BoardSize = new(Pitch * EliminateGameManager.Columns, Pitch * EliminateGameManager.Rows);
    /// <summary>Bottom-left of the board on the 1080 x 1920 screen: just over the tip line, leaving the farm
    /// above the score bar as much room as it can have.</summary>
    public static readonly Vector2 BoardOrigin = new(12, 180);

    private static readonly Vector2 BottomLeft = Vector2.Zero;

    /// <summary>The left cell of the swap the start tutorial shows; on the first board it makes a column of three.</summary>
    public static readonly (int x, int y) GuidedSwapFrom = (2, 1);

    /// <summary>
    /// Creates everything under the canvas and returns the root. farmControls, when given, are the controls the
    /// harvest, withdrawal and order tutorials highlight (steps 3, 4, 5); otherwise they highlight the score bar.
    /// </summary>
    public static GameObject Build(RectTransform parentCanvas, IReadOnlyList<RectTransform> farmControls = null)
    {
        // Components are added first and given their references afterwards, so the creation and
        // all the wiring stay inside one batch.
        using (World.Current.BeginBatch())
        {
            var root = Node("Eliminate", parentCanvas);
            root.transform.Stretch();
            var templates = Node("Templates", root.transform);
            // Switched off at the parent, so the capsule and effect templates below it stay out of
            // sight without each being hidden itself.
            templates.SetActive(false);

            var capsuleSprites = new Sprite[Palette.Capsules.Length];
            // The index is the colour number, the same one that picks from Palette.Capsules and
            // from the special looks in CapsuleTemplate, so the three must keep one order.
            for (var i = 0; i < capsuleSprites.Length; i++) capsuleSprites[i] = EliminateSceneArt.Capsule(i);

            // board backdrop and container
            var frame = Panel("BoardFrame", root.transform, Palette.BoardFrame, 28);
            // Grows the frame by 12 on every side: the origin moves from (12, 180) to (0, 168),
            // and the size gains 24 to cover both edges.
            frame.transform.Place(BottomLeft, BoardOrigin - new Vector2(12, 12), BoardSize + new Vector2(24, 24), BottomLeft);
            var board = Node("Board", root.transform);
            board.transform.Place(BottomLeft, BoardOrigin, BoardSize, BottomLeft);
            for (var x = 0; x < EliminateGameManager.Columns; x++)
            for (var y = 0; y < EliminateGameManager.Rows; y++)
            {
                // Checkerboard: cells with an even x + y, such as (0, 0) and (1, 1), get the
                // stronger tint. The inset of 3 on each side leaves a gap of 6 between neighbours.
                var cell = Panel("Cell", board.transform, (x + y) % 2 == 0 ? Color.white.WithAlpha(0.10f) : Color.white.WithAlpha(0.04f), 14);
                cell.transform.Place(BottomLeft, new Vector2(Pitch * x + 3, Pitch * y + 3), new Vector2(Pitch - 6, Pitch - 6), BottomLeft);
                // The cells are only decoration and must not take presses meant for the capsules
                // over them.
                cell.GetComponent<Image>().raycastTarget = false;
            }
            // These layers are stretched over the board, so a cell's offset is the same in each of
            // them. Their order sets the stacking: normal effects beneath the capsules, then
            // blasts, drops and points above.
            var normalFxParent = Layer("NormalEffects", board.transform);
            var capsuleParent = Layer("Capsules", board.transform);
            var particleParent = Layer("Blasts", board.transform);
            var flyImgParent = Layer("Drops", board.transform);
            var flyTxtParent = Layer("Points", board.transform);
            var pool = Layer("CapsulePool", board.transform);
            var txtPool = Layer("PointsPool", board.transform);
            var imgPool = Layer("DropsPool", board.transform);

            // the score component comes first: the board reads its saved layout through it when it starts
            var score = root.AddComponent<EliminateScore>();
            // Fills in the score component's references and hands back two rects: the bar, which
            // the guide highlights, and the drop target, which EliminateFly needs below.
            BuildScoreBar(root.transform, score, out var scoreBar, out var dropTarget);
            var manager = root.AddComponent<EliminateGameManager>();
            manager.capsuleSprites = capsuleSprites;
            manager.singleCapsuleTemplate = CapsuleTemplate(templates.transform, capsuleSprites);
            manager.capsuleParent = capsuleParent;
            manager.thePoolParent = pool;
            manager.normalParticleParent = normalFxParent;
            manager.particleParent = particleParent;
            manager.curve_1 = AnimationCurve.EaseInOut(0, 0, 1, 1);
            // Unlike curve_1, which eases from 0 to 1, this one settles on 0: it starts at 1,
            // overshoots to -0.25 at 0.35, swings back to 0.1 at 0.7 and ends at rest.
            manager.curve_2 = AnimationCurve.Polyline((0, 1), (0.35f, -0.25f), (0.7f, 0.1f), (1, 0));
            // The numbers after the colour are burst count, top speed and largest size. Here that
            // is 14 particles at speeds from 104 to 260 and sizes from 7 to 14, since Effect
            // derives the lower bounds.
            manager.particle_Normal = Effect("NormalEffect", templates.transform, 0, Palette.Glint, 14, 260, 14);
            manager.particle_Boom = Effect("BoomEffect", templates.transform, 1, Palette.Blast, 40, 520, 26);
            manager.particle_BigBoom = Effect("BigBoomEffect", templates.transform, 4, Palette.BigBlast, 90, 900, 34);
            // The beam argument is a direction, not a switch: true is a horizontal beam, false a
            // vertical one, and leaving it out means no beam.
            manager.particle_Horizon = Effect("RowEffect", templates.transform, 2, Palette.BeamLight, 30, 400, 18, beam: true);
            manager.particle_Vertical = Effect("ColumnEffect", templates.transform, 3, Palette.BeamLight, 30, 400, 18, beam: false);
            manager.particle_DistributionBlue = Effect("BlueFlight", templates.transform, 11, Palette.FlightBlue, 6, 60, 16, flight: true);
            manager.particle_DistributionYellow = Effect("YellowFlight", templates.transform, 12, Palette.Gilt, 6, 60, 16, flight: true);
            // One parent for each of the six effects other than the normal one, so instances of
            // different kinds are kept apart.
            manager.particlePoolParent_Boom = Layer("BoomPool", board.transform);
            manager.particlePoolParent_BigBoom = Layer("BigBoomPool", board.transform);
            manager.particlePoolParent_Horizon = Layer("RowPool", board.transform);
            manager.particlePoolParent_Vertical = Layer("ColumnPool", board.transform);
            manager.particlePoolParent_DistributionBlue = Layer("BluePool", board.transform);
            manager.particlePoolParent_DistributionYellow = Layer("YellowPool", board.transform);
            var overlay = Panel("DoomAndDoom", board.transform, Color.white.WithAlpha(0.55f), 20);
            overlay.transform.Stretch();
            // Starts hidden. It is stretched over the board and made after the layers, so once
            // shown it tints everything in them.
            overlay.SetActive(false);
            manager.doomAndDoomRect = overlay;

            var fly = root.AddComponent<EliminateFly>();
            // This template and the drop's live in their pool layers, not under the inactive
            // Templates node, so each has to be switched off by itself.
            var txt = Node("PointsTemplate", txtPool).AddComponent<Text>();
            txt.transform.Place(BottomLeft, Vector2.Zero, new Vector2(160, 70), new Vector2(0.5f, 0.5f));
            txt.fontSize = 56;
            txt.bold = true;
            txt.color = Palette.ComboText;
            txt.outline = Palette.ComboOutline;
            txt.raycastTarget = false;
            txt.gameObject.SetActive(false);
            fly.eliminateFlyTxt = txt;
            fly.eliminateFlyTxtParent = flyTxtParent;
            fly.eliminateFlyTxtPoolParent = txtPool;
            var drop = Node("DropTemplate", imgPool).AddComponent<Image>();
            drop.sprite = EliminateSceneArt.Drop();
            drop.raycastTarget = false;
            drop.transform.Place(BottomLeft, Vector2.Zero, new Vector2(56, 56));
            drop.gameObject.SetActive(false);
            fly.eliminateFlyImg = drop;
            fly.eliminateFlyImgParent = flyImgParent;
            fly.eliminateFlyImgPoolParent = imgPool;
            fly.eliminateFlyImgEndLocation = dropTarget;
            fly.imgFlyCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
            fly.imgScaleCurve = AnimationCurve.Linear(0, 0, 1, 1);

            // the start tutorial's window sits between capsules (2, 1) and (3, 1), whose swap makes the first line
            var guideTarget = Node("GuideTarget", board.transform);
            // Half a pitch past the left edge of cell 2 and one pitch wide, so it spans x from 2.5
            // to 3.5 pitches: the right half of one capsule and the left half of the other.
            guideTarget.transform.Place(BottomLeft, new Vector2(Pitch * GuidedSwapFrom.x + Pitch / 2, Pitch * GuidedSwapFrom.y), new Vector2(Pitch, Pitch), BottomLeft);
            // The order is a contract with the clips in BuildGuide: entry 0 is the guided swap,
            // entry 1 the score bar, and entry k from 2 on is farmControls[k - 2].
            var halo = new List<RectTransform> { guideTarget.transform, scoreBar };
            // the farm's controls from entry 2 on; the farm guide's steps light the ones after the first three
            var farmCount = Math.Max(3, farmControls?.Count ?? 0);
            // Pads with the score bar, so entries 2 to 4 exist whatever is passed. With no
            // controls the list has 5 entries; with two, entries 2 and 3 are controls and 4 is the
            // bar; with five, it has 7.
            for (var i = 0; i < farmCount; i++) halo.Add(farmControls != null && i < farmControls.Count ? farmControls[i] : scoreBar);
            // Built after the board and the score bar, so its panel lies over both and can dim
            // them and take their presses.
            BuildGuide(root.transform, halo);
            return root;
        }
    }

    /// <summary>Shows the board alone on a canvas of its own (for looking at it, and screenshots).</summary>
    public static GameObject BuildAlone()
    {
        GameObject canvas;
        using (World.Current.BeginBatch())
        {
            canvas = new GameObject("EliminateCanvas");
            canvas.AddComponent<Canvas>();
            var bg = canvas.AddComponent<Image>();
            bg.color = Palette.BoardGround;
            bg.raycastTarget = false;
        }
        // Runs after the canvas batch has closed and opens its own. No farm controls are passed,
        // so the guide's farm highlights fall back to the score bar.
        Build(canvas.transform);
        return canvas;
    }

    private static GameObject Node(string name, RectTransform parent)
    {
        var go = new GameObject(name, parent);
        // Anchors and pivot share one corner, so a child at (Pitch * x, Pitch * y) lands exactly
        // on cell (x, y). Code that needs another reference point sets it again afterwards.
        go.transform.anchorMin = go.transform.anchorMax = BottomLeft;
        go.transform.pivot = BottomLeft;
        return go;
    }

    private static RectTransform Layer(string name, RectTransform parent)
    {
        var t = Node(name, parent).transform;
        t.Stretch();
        return t;
    }

    private static GameObject Panel(string name, RectTransform parent, Color colour, float radius)
    {
        var go = Node(name, parent);
        // The image keeps its default press handling; callers whose panel must not take presses
        // turn raycastTarget off themselves.
        go.AddComponent<Image>().Set(colour, radius);
        return go;
    }

    private static Image LookImage(string name, RectTransform parent, Sprite sprite, float inset = 4)
    {
        var go = Node(name, parent);
        // The inset is taken from both sides: the default 4 gives a picture of Pitch - 8, and the
        // doom core's 14 gives Pitch - 28, centred in the cell either way.
        go.transform.Place(BottomLeft, new Vector2(inset, inset), new Vector2(Pitch - 2 * inset, Pitch - 2 * inset), BottomLeft);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        // Looks ignore presses, which leaves the template's clear full-cell image as the one hit
        // area whichever look is showing.
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Builds one capsule carrying every look it can take: a normal image, a row, column and bomb
    /// look for each colour, and a single doom look. The special looks start hidden, so changing a
    /// capsule's kind means switching children on and off instead of creating objects. It needs at
    /// least one sprite, as the first is the normal image's starting picture.
    /// </summary>
    private static GameObject CapsuleTemplate(RectTransform parent, Sprite[] sprites)
    {
        var go = Node("CapsuleTemplate", parent);
        go.transform.sizeDelta = new Vector2(Pitch, Pitch);
        // a clear hit area over the whole cell, so a press anywhere on it counts
        go.AddComponent<Image>().color = Color.clear;
        var capsule = go.AddComponent<SingleCapsule>();
        capsule.normalImage = LookImage("Normal", go.transform, sprites[0]);
        var n = sprites.Length;
        capsule.specialCapsule_Horizon = new GameObject[n];
        capsule.specialCapsule_Vertical = new GameObject[n];
        capsule.specialCapsule_Boom = new GameObject[n];
        for (var i = 0; i < n; i++)
        {
            // The slot in each array is the colour number, so a special capsule of colour i shows
            // entry i of the array for its kind.
            capsule.specialCapsule_Horizon[i] = Hidden(LookImage("Horizon_" + i, go.transform, EliminateSceneArt.Line(i, true)));
            capsule.specialCapsule_Vertical[i] = Hidden(LookImage("Vertical_" + i, go.transform, EliminateSceneArt.Line(i, false)));
            capsule.specialCapsule_Boom[i] = Hidden(LookImage("Boom_" + i, go.transform, EliminateSceneArt.Bomb(i)));
        }
        var doom = Node("Doom", go.transform);
        doom.transform.Place(BottomLeft, Vector2.Zero, new Vector2(Pitch, Pitch), BottomLeft);
        var rolling = LookImage("RollingBg", doom.transform, EliminateSceneArt.DoomBackground());
        // rotate about the middle of the cell
        rolling.transform.Place(BottomLeft, new Vector2(Pitch / 2, Pitch / 2), new Vector2(Pitch - 10, Pitch - 10));
        LookImage("Core", doom.transform, EliminateSceneArt.DoomCore(), 14);
        doom.AddComponent<DoomCapsule>().rollingBg = rolling;
        doom.SetActive(false);
        capsule.specialCapsule_Doom = doom;
        return go;
    }

    /// <summary>
    /// Returns the object it has just switched off, so a look can be created, hidden and stored in
    /// one expression.
    /// </summary>
    private static GameObject Hidden(Image img)
    {
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    /// <summary>
    /// Builds an effect template: a burst of particles in the middle of a cell, with an optional
    /// beam or a glowing spark. Speed and size are upper bounds, from which the lower ones are
    /// derived. The type number is only stored on the component, and it does not follow the order
    /// in which Build creates the effects.
    /// </summary>
    private static GameObject Effect(string name, RectTransform parent, int type, Color colour, int burst, float speed, float size,
        bool? beam = null, bool flight = false)
    {
        var go = Node(name, parent);
        go.transform.sizeDelta = new Vector2(Pitch, Pitch);
        var fx = go.AddComponent<BoomEffectParticle>();
        fx.effectType = type;
        if (beam.HasValue)
        {
            var line = Node("Beam", go.transform);
            var horizontal = beam.Value;
            // As long as the whole board in its own direction and 44 thick; the corner radius of
            // 22 is half of that, which rounds the ends fully.
            line.transform.Place(BottomLeft, Vector2.Zero, horizontal ? new Vector2(BoardSize.X, 44) : new Vector2(44, BoardSize.Y));
            var img = line.AddComponent<Image>();
            img.Set(Palette.Cornsilk, 22);
            img.raycastTarget = false;
            var b = go.AddComponent<EliminateSceneBeam>();
            b.beam = img;
            b.horizontal = horizontal;
        }
        if (flight)
        {
            var spark = Node("Spark", go.transform);
            spark.transform.Place(BottomLeft, new Vector2(Pitch / 2, Pitch / 2), new Vector2(70, 70));
            var img = spark.AddComponent<Image>();
            img.sprite = EliminateSceneArt.Spark(colour);
            img.raycastTarget = false;
        }
        var p = Node("Particles", go.transform);
        p.transform.Place(BottomLeft, new Vector2(Pitch / 2, Pitch / 2), new Vector2(10, 10));
        var ps = p.AddComponent<ParticleSystem>();
        ps.burstCount = burst;
        // The slowest particle has 40% of the top speed and the smallest half the top size: the
        // boom's 520 and 26 give 208 to 520 and 13 to 26.
        ps.startSpeedMin = speed * 0.4f;
        ps.startSpeedMax = speed;
        ps.sizeMin = size * 0.5f;
        ps.sizeMax = size;
        ps.lifetimeMin = 0.3f;
        ps.lifetimeMax = 0.7f;
        ps.startColor = colour;
        ps.endColor = colour.WithAlpha(0);
        ps.gravity = new Vector2(0, -500);
        // Leaves 8 spare above the burst, with a floor of 16 for small ones: a burst of 90 allows
        // 98, while a flight's burst of 6 allows 24, leaving room for its continuous emission.
        ps.maxParticles = Math.Max(burst, 16) + 8;
        // Must come after the defaults above, because it replaces their gravity: beam particles
        // shoot along the line, at 0 or 90 degrees, and falling would pull them off a row.
        if (beam.HasValue)
        {
            ps.angle = beam.Value ? 0 : 90;
            ps.spread = 40;
            ps.gravity = Vector2.Zero;
        }
        // A flight effect keeps emitting as a trail while it travels, where the others fire a
        // single burst.
        if (flight)
        {
            ps.ratePerSecond = 30;
            ps.loop = true;
        }
        fx.theParticle = ps;
        return go;
    }

    private static void BuildScoreBar(RectTransform root, EliminateScore score, out RectTransform barRect, out RectTransform dropTarget)
    {
        var bar = Panel("ScoreBar", root, Palette.ScoreTrack, 18);
        // Despite its name this is the height of the bar's centre, as Place gets no pivot here.
        // With the bar 37 high, its lower edge is 51.5 above the board.
        var top = BoardOrigin.Y + BoardSize.Y + 70;
        bar.transform.Place(BottomLeft, new Vector2(540, top), new Vector2(1045, 37));
        var fill = Panel("ScoreFill", bar.transform, Palette.ScoreFill, 13);
        // Anchor and pivot both sit on the left edge, so a change of width extends the fill to the
        // right only. Its start of 5 and height of 27 leave a margin of 5 inside the 37 high
        // track.
        fill.transform.anchorMin = fill.transform.anchorMax = new Vector2(0, 0.5f);
        fill.transform.pivot = new Vector2(0, 0.5f);
        fill.transform.anchoredPosition = new Vector2(5, 0);
        fill.transform.sizeDelta = new Vector2(35, 27);
        var label = Node("ScoreText", bar.transform).AddComponent<Text>();
        // Anchored to the bar's top edge but pivoted at its own bottom, so the text stands 6 above
        // the bar and never overlaps it.
        label.transform.anchorMin = label.transform.anchorMax = new Vector2(0.5f, 1);
        label.transform.pivot = new Vector2(0.5f, 0);
        label.transform.anchoredPosition = new Vector2(0, 6);
        label.transform.sizeDelta = new Vector2(400, 50);
        label.fontSize = 36;
        label.bold = true;
        label.color = Color.white;
        label.outline = Palette.ScoreOutline;
        label.raycastTarget = false;
        var coin = Node("RedCoin", bar.transform).AddComponent<Image>();
        coin.transform.anchorMin = coin.transform.anchorMax = new Vector2(0.5f, 0.5f);
        coin.transform.pivot = new Vector2(0.5f, 0.5f);
        coin.transform.anchoredPosition = new Vector2(-364, 0);
        coin.transform.sizeDelta = new Vector2(70, 70);
        coin.sprite = EliminateSceneArt.RedCoin();
        coin.raycastTarget = false;
        // the drops land at the left end of the bar, (50, -100) below and right of this point
        var target = Node("DropTarget", bar.transform);
        target.transform.anchorMin = target.transform.anchorMax = new Vector2(0, 0.5f);
        target.transform.pivot = new Vector2(0.5f, 0.5f);
        // Adding the (50, -100) to this point gives (30, 0): on the bar's centre line, 30 in from
        // its left end. Move one and the other has to follow.
        target.transform.anchoredPosition = new Vector2(-20, 100);
        barRect = bar.transform;
        dropTarget = target.transform;
        score.scoreProcessImgRect = fill.transform;
        score.scoreProcessTxt = label;
        score.redCoinRect = coin.transform;
    }

    private static void BuildGuide(RectTransform root, List<RectTransform> halo)
    {
        // the guide lives on an object that stays shown, so it starts even while its panel is hidden
        var holder = Node("NoobGuide", root);
        holder.transform.Stretch();
        var panel = Node("NoobGuidePanel", holder.transform);
        panel.transform.Stretch();
        // clear, but it takes the presses, so the board underneath does not move during a tutorial
        panel.AddComponent<Image>().color = Color.clear;
        var spot = Node("Spotlight", panel.transform);
        // The square reaches 2100 from its centre, more than the 1920 height of the screen, so it
        // still dims the far edge when its hole is moved to any point on screen.
        spot.transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4200, 4200));
        var spotImg = spot.AddComponent<Image>();
        spotImg.sprite = EliminateSceneArt.Spotlight();
        spotImg.raycastTarget = false;
        spot.AddComponent<SpotlightMaterial>();

        var guide = holder.AddComponent<NoobGuide>();
        guide.noobGuidePanel = panel;
        guide.theMaterialObj = spot;
        guide.haloRectList = halo;
        // The upper and lower shadows stretch along their screen edge; the left and right ones are
        // anchored to a single corner point. No sizes are given here, so the guide has to set them
        // around its window.
        guide.darkShadow_Up = Shadow("DarkUp", panel.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        guide.darkShadow_Down = Shadow("DarkDown", panel.transform, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));
        guide.darkShadow_Left = Shadow("DarkLeft", panel.transform, Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        guide.darkShadow_Right = Shadow("DarkRight", panel.transform, Vector2.Zero, Vector2.Zero, new Vector2(1, 0.5f));
        guide.guidedSwapFrom = new CapsuleLocation(GuidedSwapFrom.x, GuidedSwapFrom.y);
        // The partner is one column to the right, in line with the guide target that straddles
        // both cells; moving GuidedSwapFrom moves all three together.
        guide.guidedSwapTo = new CapsuleLocation(GuidedSwapFrom.x + 1, GuidedSwapFrom.y);

        // what the page asks for, on a plate the guide moves beside its spotlight
        var plate = Panel("CaptionPlate", panel.transform, Palette.CaptionPlate, 40);
        plate.transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980, 190));
        plate.GetComponent<Image>().raycastTarget = false;
        var caption = Node("Caption", plate.transform).AddComponent<Text>();
        caption.transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(930, 170));
        caption.fontSize = 42;
        caption.bold = true;
        caption.color = Color.white;
        caption.alignment = TextAnchor.MiddleCenter;
        caption.raycastTarget = false;
        guide.caption = caption;

        // A child of the spotlight, so the hand travels with it and the clips can use offsets from
        // the middle of the hole.
        var animated = Node("GuideAnimation", spot.transform);
        animated.transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var hand = Node("Hand", animated.transform).AddComponent<Image>();
        // The pivot lies in the fingertip of the drawn hand, so the animated position is where the
        // finger points and scaling shrinks the hand toward that spot.
        hand.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(-66, -60), new Vector2(110, 110), new Vector2(0.4f, 0.9f));
        hand.sprite = EliminateSceneArt.Hand();
        hand.raycastTarget = false;
        animated.AddComponent<NoobGuideAction>();
        var ani = animated.AddComponent<Animator>();
        // an idle default state, so showing the panel plays nothing until a tutorial is chosen
        ani.AddState("Idle", new AnimationClip("Idle", 0.1f).Curve("Hand", AnimatedProperty.Active, AnimationCurve.Linear(0, 0, 0.1f, 0)));
        // Rests at -66 for 0.3 s, slides 132 to the right by 0.9 s, then rests until the clip
        // loops at 1.4 s, so the drag reads as a separate gesture each time.
        var swipe = AnimationCurve.Polyline((0, -66), (0.3f, -66), (0.9f, 66), (1.4f, 66));
        // The curves find the hand by its node name and the events name their handlers as text, so
        // renaming either side breaks the link without a compile error.
        ani.AddState("Tutorial4", new AnimationClip("Tutorial4", 1.4f, loop: true)
            .Curve("Hand", AnimatedProperty.Active, AnimationCurve.Linear(0, 1, 1.4f, 1))
            .Curve("Hand", AnimatedProperty.AnchoredX, swipe)
            .Curve("Hand", AnimatedProperty.AnchoredY, AnimationCurve.Linear(0, -60, 1.4f, -60))
            .Event(0, "NoobGuideStep", 0)
            .Event(0.5f, "SetNoobGuideStep", 1));
        // State number, highlight index and page number are three separate series: Tutorial4 above
        // uses highlight 0 and page 1, while Tutorial1 uses highlight 1 and page 2.
        AddPage(ani, "Tutorial1", halo: 1, page: 2);
        AddPage(ani, "Tutorial2", halo: 2, page: 3);
        AddPage(ani, "Tutorial3", halo: 3, page: 4);
        AddPage(ani, "Tutorial5", halo: 4, page: 5);
        // Each farm step is its own page number and brings its state name and highlight index.
        // Steps that wait for a press get the tapping hand; the rest get a plain page without one.
        foreach (var (step, (state, lit, _, _)) in NoobGuide.FarmSteps)
        {
            if (NoobGuide.WaitsForPress(step)) AddTapPage(ani, state, lit, step);
            else AddPage(ani, state, lit, step);
        }
        guide.guideAni = ani;
        // Hidden only after everything is wired; the holder with the guide component stays active.
        panel.SetActive(false);
    }

    /// <summary>
    /// A page without a hand: the event at 0 passes the highlight index and the one at 0.4 s the
    /// page number. The clip does not loop, so each fires once per play.
    /// </summary>
    private static void AddPage(Animator ani, string state, int halo, int page)
    {
        ani.AddState(state, new AnimationClip(state, 0.6f)
            .Curve("Hand", AnimatedProperty.Active, AnimationCurve.Linear(0, 0, 0.6f, 0))
            .Event(0, "NoobGuideStep", halo)
            .Event(0.4f, "SetNoobGuideStep", page));
    }

    /// <summary>A page whose hand taps the lit control: the fingertip on its lower right, so its label stays in
    /// sight, pressing and lifting.</summary>
    private static void AddTapPage(Animator ani, string state, int halo, int page)
    {
        // The drop of 22 and the shrink to 0.88 share the same key times, so they read as one
        // press, held from 0.4 to 0.55 s. Both curves end on their starting value, so the loop has
        // no jump.
        ani.AddState(state, new AnimationClip(state, 1f, loop: true)
            .Curve("Hand", AnimatedProperty.Active, AnimationCurve.Linear(0, 1, 1f, 1))
            .Curve("Hand", AnimatedProperty.AnchoredX, AnimationCurve.Linear(0, 30, 1f, 30))
            .Curve("Hand", AnimatedProperty.AnchoredY, AnimationCurve.Polyline((0, 0), (0.4f, -22), (0.55f, -22), (1f, 0)))
            .Curve("Hand", AnimatedProperty.Scale, AnimationCurve.Polyline((0, 1f), (0.4f, 0.88f), (0.55f, 0.88f), (1f, 1f)))
            .Event(0, "NoobGuideStep", halo)
            .Event(0.4f, "SetNoobGuideStep", page));
    }

    /// <summary>
    /// Only the anchoring differs between the four shadows; the pivot decides which edge stays put
    /// when the guide resizes one.
    /// </summary>
    private static Image Shadow(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var go = Node(name, parent);
        go.transform.anchorMin = anchorMin;
        go.transform.anchorMax = anchorMax;
        go.transform.pivot = pivot;
        var img = go.AddComponent<Image>();
        img.color = Color.black.WithAlpha(0.6f);
        // around the first page's window they take the presses the clear panel lets through
        img.raycastTarget = true;
        return img;
    }
}
