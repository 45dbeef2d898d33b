using Engine.Core;

namespace Engine.UI;

/// <summary>Fades everything under the object together, and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : MonoBehaviour
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
    public bool interactable = true;
}
