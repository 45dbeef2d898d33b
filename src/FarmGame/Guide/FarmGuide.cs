using Engine.Core;
using FarmGame.FarmClient;
using FarmGame.Shell;

namespace FarmGame.Guide;

/// <summary>
/// The beginner guide's farm part, after the start tutorial: it lights the first plot's unlock button, explains the
/// growing time with the seconds left and sends the player to the board meanwhile, lights the ripe plot's harvest,
/// and stores the guide as done once the first harvest is in. It watches the farm's controls by their scene paths
/// and drives the guide's pages; while a popup is open (the guide is paused) it changes no page.
/// </summary>
public sealed class FarmGuide : MonoBehaviour
{
    /// <summary>The farm controls the steps watch and light, from the canvas.</summary>
    public const string UnlockPath = "LandController/Land1/LockedBtn";
    public const string PlotPath = "LandController/Land1";
    public const string PlantPath = "LandController/Land1/PlantImg";
    /// <summary>The unlock's sparkle, shown for the moment between the unlock and the plant's first draw.</summary>
    public const string UnlockingPath = "LandController/Land1/UnlockAni";
    public const string HarvestPath = "LandController/Land1/HarvestBtn";
    public const string OwnFarmPath = "FarmHud/OwnButtons";
    public const int Plot = 1;

    public NoobGuide guide;
    public GameObject unlockBtn;
    public GameObject plant;
    public GameObject unlocking;
    public GameObject harvestBtn;
    public GameObject ownFarm;
    /// <summary>The growing page was read (tapped away) in this run.</summary>
    public bool growingRead;

    private bool harvestShown;
    // the unlock page was shown in this run: the plot was planted just now, not in an earlier run
    private bool unlockShown;
    // the farm step this guide put on show last, 0 for none
    private int current;
    private int shownSeconds = int.MinValue;

    private static bool On(GameObject go) => go != null && go.activeInHierarchy;

    public FarmGuideRules.Seen Observe()
    {
        var client = WebTest.instance;
        var entered = client != null && client.isNetSuccess && client.isGameEnter == 1
                      && (Loading.instance?.loadPanelObj == null || !Loading.instance.loadPanelObj.activeInHierarchy);
        var shown = guide.ShownStep;
        var ready = entered && guide.isGuided_Start && !guide.isGuided_Harvest && On(ownFarm)
                    && (shown < 0 || NoobGuide.FarmSteps.ContainsKey(shown));
        return new FarmGuideRules.Seen(ready, On(unlockBtn), On(plant) || On(unlocking), On(harvestBtn), growingRead);
    }

    protected override void LateUpdate()
    {
        if (guide == null || guide.isGuided_Harvest) return;
        var seen = Observe();
        if (FarmGuideRules.Done(harvestShown, seen))
        {
            guide.FinishFarm();
            return;
        }
        // a popup over the guide: its pages stay as they are until it closes
        if (!guide.enabled) return;
        var shown = guide.ShownStep;
        // the growing page is the one a tap closes
        if (current == NoobGuide.FarmGrowing && shown != current) growingRead = true;
        if (current != 0 && shown != current) current = 0;
        var wanted = FarmGuideRules.StepFor(seen with { GrowingRead = growingRead });
        if (wanted != current)
        {
            if (wanted == 0) guide.HidePanel();
            else guide.StartGuide(wanted);
            current = wanted;
            shownSeconds = int.MinValue;
        }
        if (wanted == NoobGuide.FarmHarvest) harvestShown = true;
        if (wanted == NoobGuide.FarmUnlock) unlockShown = true;
        if (wanted == NoobGuide.FarmGrowing)
        {
            var left = KLuaFunction.SecondsUntilRipe(Plot);
            if (left != shownSeconds)
            {
                shownSeconds = left;
                guide.SetCaption(FarmGuideRules.GrowingCaption(left, unlockShown));
            }
        }
    }
}
