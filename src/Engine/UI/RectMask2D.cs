using Engine.Core;

namespace Engine.UI;

/// <summary>Clips the object's children to its rectangle: they are drawn, and take the pointer, only inside it.</summary>
public sealed class RectMask2D : MonoBehaviour
{
}
