using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace FarmGame.Board;

/// <summary>The bright line of a row or column blast: shows at full strength each time its effect is shown and fades out.</summary>
public sealed class EliminateSceneBeam : MonoBehaviour
{
    public Image beam;
    public float fadeSeconds = 0.45f;
    /// <summary>True for a row blast, false for a column blast.</summary>
    public bool horizontal = true;

    protected override void OnEnable()
    {
        if (beam == null) return;
        // the effect sits on one cell of the board; the beam spans the whole row or column of the 1056 x 924 board
        var at = transform.anchoredPosition;
        beam.rectTransform.anchoredPosition = horizontal ? new System.Numerics.Vector2(528 - at.X, 66) : new System.Numerics.Vector2(66, 462 - at.Y);
        Tweens.Kill(beam);
        beam.alpha = 1f;
        beam.TweenAlpha(0f, fadeSeconds);
    }
}
