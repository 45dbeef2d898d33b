using Engine.Core;

namespace FarmGame.Farm;

/// <summary>The per-plot arrays of scene objects the scene supplies: an entry may be missing, a change is made only when it changes something.</summary>
public static class PlotObjects
{
    public static int Count<T>(T[] array) => array?.Length ?? 0;

    public static T Entry<T>(T[] array, int i) where T : class =>
        array != null && i >= 0 && i < array.Length ? array[i] : null;

    public static void SetActive(GameObject[] objects, int i, bool active)
    {
        var go = Entry(objects, i);
        if (go != null && go.activeSelf != active) go.SetActive(active);
    }

    public static void SetActive<T>(T[] components, int i, bool active) where T : Component
    {
        var go = Entry(components, i)?.gameObject;
        if (go != null && go.activeSelf != active) go.SetActive(active);
    }
}
