using System.Numerics;
using Engine.Core;

namespace FarmGame.Guide;

/// <summary>
/// The guide's spotlight: the desktop draws no shaders, so its "_Center" parameter moves a dimming image with a clear
/// hole, whose middle is the spotlight centre (offsets from the screen centre, 1080 units wide).
/// </summary>
public sealed class SpotlightMaterial : MonoBehaviour
{
    public const string CenterParameter = "_Center";

    private Vector4 center;

    public void SetVector(string parameter, Vector4 value)
    {
        if (parameter != CenterParameter) return;
        center = value;
        transform.anchoredPosition = new Vector2(value.X, value.Y);
    }

    public Vector4 GetVector(string parameter) => parameter == CenterParameter ? center : Vector4.Zero;
}
