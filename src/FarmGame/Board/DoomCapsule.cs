using Engine.Core;
using Engine.Routines;
using Engine.UI;

namespace FarmGame.Board;

/// <summary>The colour bomb's look: its background keeps rolling while it is shown.</summary>
public sealed class DoomCapsule : MonoBehaviour
{
    public Image rollingBg;
    public float angle;

    private Coroutine rolling;

    protected override void OnEnable()
    {
        angle = 0;
        rolling = StartCoroutine(Roll());
    }

    protected override void OnDisable()
    {
        StopCoroutine(rolling);
        rolling = null;
    }

    private System.Collections.IEnumerator Roll()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            // 60 degrees per second, clockwise
            angle -= 60f * Time.deltaTime;
            if (rollingBg != null) rollingBg.transform.localRotation = angle;
        }
    }
}
