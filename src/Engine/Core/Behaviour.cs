/*
 * Adds an own enabled flag to components; a set that changes nothing returns early, and a real
 * change is reported to the world for MonoBehaviour instances.
 */
namespace Engine.Core;

/// <summary>A component that can be enabled and disabled.</summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (this is MonoBehaviour mb) World.Current.OnBehaviourEnabledChanged(mb);
        }
    }

    public bool isActiveAndEnabled => enabledSelf && owner != null && owner.activeInHierarchy;
}
