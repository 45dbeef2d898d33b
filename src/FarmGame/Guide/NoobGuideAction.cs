using Engine.Core;

namespace FarmGame.Guide;

/// <summary>Relay on the animated guide: the tutorial animations call these at set points.</summary>
public sealed class NoobGuideAction : MonoBehaviour
{
    public void NoobGuideStep(int step) => NoobGuide.instance?.SetHaloCenter(step);

    public void SetNoobGuideStep(int num)
    {
        if (NoobGuide.instance != null) NoobGuide.instance.guideStep = num;
    }
}
