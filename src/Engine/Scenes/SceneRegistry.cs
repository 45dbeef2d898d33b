/*
 * Maps build indexes to builder callbacks and swaps the active scene. RequestLoad just records an
 * index; ProcessPending, run late in the frame, passes it to LoadNow, which destroys the old
 * roots, runs the builder and raises Loaded. Roots held by Persistent are not touched by a load.
 */
using Engine.Core;

namespace Engine.Scenes;

/// <summary>The world's scene table and the pending load.</summary>
internal sealed class SceneRegistry
{
    private readonly World world;
    private readonly Dictionary<int, (string name, Action<Scene> build)> builders = new();
    /// <summary>
    /// -1 means none; a later request replaces an earlier one.
    /// </summary>
    private int pendingLoad = -1;

    public SceneRegistry(World world)
    {
        this.world = world;
        Active = new Scene(-1, "Untitled");
        Persistent = new Scene(-2, "DontDestroyOnLoad");
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public int Count => builders.Count;
    public event Action<Scene>? Loaded;

    public void Register(int index, string name, Action<Scene> build) => builders[index] = (name, build);

    public void RequestLoad(int index)
    {
        if (!builders.ContainsKey(index))
        {
            Debug.LogError($"Scene with build index {index} is not registered");
            return;
        }
        pendingLoad = index;
    }

    public void ProcessPending()
    {
        if (pendingLoad < 0) return;
        var index = pendingLoad;
        // Cleared first, so a load requested while this one runs is kept for the next frame.
        pendingLoad = -1;
        LoadNow(index);
    }

    public Scene LoadNow(int index)
    {
        // Checked before anything is destroyed, so an unknown index leaves the current scene
        // intact.
        if (!builders.TryGetValue(index, out var entry))
            throw new ArgumentException($"Scene with build index {index} is not registered");
        var old = Active;
        foreach (var root in old.roots.ToArray()) world.DestroyNow(root);
        old.isLoaded = false;
        var scene = new Scene(index, entry.name);
        Active = scene;
        using (world.BeginBatch())
        {
            // If the builder throws, the partly built scene stays active and Loaded is still
            // raised.
            try { entry.build(scene); }
            catch (Exception e) { Debug.LogException(e); }
        }
        Loaded?.Invoke(scene);
        return scene;
    }

    public IEnumerable<Scene> Loaded_()
    {
        yield return Active;
        yield return Persistent;
    }
}
