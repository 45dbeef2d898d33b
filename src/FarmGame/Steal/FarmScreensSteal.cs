/*
 * Builds the searching screen in code and hands its animator to SearchingVictim, which afterwards
 * only activates the panel and sets one integer. The animator sits on the panel, so clip paths
 * such as Box/Map/Magnifier start there and must match the object names given in Build. A search
 * runs from the start clip into the loop, then to the end clip, which switches the panel off until
 * the next search.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using FarmGame.Shell;
using FarmGame.UI;

namespace FarmGame.Steal;

/// <summary>
/// The searching panel shown while a victim's farm is looked for: a magnifier circling over a little map,
/// played by an animator that pops in, keeps searching and fades out when "SearchState" turns 2.
/// </summary>
public static class FarmScreensSteal
{
    public const string PanelName = "SearchingPanel";
    public const float StartSeconds = 0.35f;
    public const float LoopSeconds = 1.2f;
    public const float EndSeconds = 0.4f;

    /// <summary>The searching holder (always active, so the facade finds its instance) with the panel under it.</summary>
    public static SearchingVictim Build(RectTransform parent)
    {
        var holder = new GameObject("SearchingVictim", parent);
        holder.transform.Stretch();
        var panel = GameSceneArt.Fill(PanelName, holder.transform, Palette.Shade);
        var box = GameSceneArt.Panel("Box", panel.transform, GameSceneArt.Center, Vector2.Zero, new Vector2(760, 620), Palette.Cream, 48);
        var b = box.transform;
        var map = GameSceneArt.Panel("Map", b, FarmScreensArt.Top, new Vector2(0, -230), new Vector2(560, 300), Palette.Grass, 30);
        map.GetComponent<Image>().outlineColor = Palette.GrassDark;
        // Two rows of three: i % 3 picks the column and i < 3 the row, so i = 4 lands at x = 0, y
        // = -60.
        for (var i = 0; i < 6; i++)
            GameSceneArt.Panel("Field" + (i + 1), map.transform, GameSceneArt.Center, new Vector2(-180 + i % 3 * 180, i < 3 ? 60 : -60), new Vector2(130, 80), Palette.Soil, 16);
        var lens = GameSceneArt.Panel("Magnifier", map.transform, GameSceneArt.Center, Vector2.Zero, new Vector2(150, 150), Color.white.WithAlpha(0.35f), 75);
        lens.GetComponent<Image>().outlineColor = Palette.WoodDark;
        lens.GetComponent<Image>().outlineWidth = 12;
        // A child of the lens, so it follows the magnifier without a curve of its own.
        var handle = GameSceneArt.Panel("Handle", lens.transform, GameSceneArt.Center, new Vector2(70, -70), new Vector2(24, 90), Palette.WoodDark, 12);
        handle.transform.localRotation = 45;
        FarmScreensArt.Caption("SearchingTxt", b, "正在寻找可以偷的农场…", 44, Palette.Ink, FarmScreensArt.Bottom, new Vector2(0, 110), new Vector2(720, 70), true);

        panel.AddComponent<HideSearchPanel>();
        var ani = panel.AddComponent<Animator>();
        ani.updateMode = AnimatorUpdateMode.UnscaledTime;
        ani.AddState(SearchingVictim.StartState, new AnimationClip("SearchStart", StartSeconds)
            .Curve("Box", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 0.6f, StartSeconds, 1f)));
        // The four legs trace a diamond through (-160, 0), (0, 60), (160, 0) and (0, -60). The
        // last key sits at LoopSeconds and repeats the first, so the loop restarts without a jump.
        ani.AddState("Searching", new AnimationClip("Searching", LoopSeconds, loop: true)
            .Curve("Box/Map/Magnifier", AnimatedProperty.AnchoredX, AnimationCurve.Polyline((0, -160), (0.3f, 0), (0.6f, 160), (0.9f, 0), (1.2f, -160)))
            .Curve("Box/Map/Magnifier", AnimatedProperty.AnchoredY, AnimationCurve.Polyline((0, 0), (0.3f, 60), (0.6f, 0), (0.9f, -60), (1.2f, 0))));
        // The event falls at 0.38 s of the 0.4 s clip and calls the HideSearchPanel component
        // added to this same panel.
        ani.AddState("SearchEnd", new AnimationClip("SearchEnd", EndSeconds)
            .Curve("Box", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1f, EndSeconds, 0.2f))
            .Event(EndSeconds * 0.95f, nameof(HideSearchPanel.HideSearchPanelObj)));
        // ShowStartSearchingAni sets the integer to 0, which matches neither condition below, so
        // this transition is what leads from the start clip into the loop.
        ani.AddExitTransition(SearchingVictim.StartState, "Searching");
        ani.AddTransition(null, "Searching", SearchingVictim.SearchState, 1);
        ani.AddTransition(null, "SearchEnd", SearchingVictim.SearchState, 2);
        panel.SetActive(false);

        // Placed on the holder, not the hidden panel, so that its OnEnable can set the instance
        // before any search is shown.
        var searching = holder.AddComponent<SearchingVictim>();
        searching.searchingVictimAni = ani;
        return searching;
    }
}
