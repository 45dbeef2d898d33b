/*
 * Checks when SceneManager swaps scenes and which objects outlive the swap. The constructor
 * registers two one-object scenes under build indexes 0 and 1; each test opens the first with
 * LoadSceneNow, asks for another with LoadScene and steps the host to let the request take effect.
 * Marker counts its Awake and OnDestroy calls, which tells a destroyed object from one carried
 * over.
 */
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class SceneLoadTests : HostTest
{
    private sealed class Marker : MonoBehaviour
    {
        public int awakes;
        public int destroys;
        protected override void Awake() => awakes++;
        protected override void OnDestroy() => destroys++;
    }

    public SceneLoadTests()
    {
        SceneManager.RegisterScene(0, "Boot", _ => new GameObject("BootThing").AddComponent<Marker>());
        SceneManager.RegisterScene(1, "Farm", _ => new GameObject("FarmThing").AddComponent<Marker>());
    }

    [Fact]
    public void Load_by_build_index_replaces_the_scene_at_end_of_frame()
    {
        var boot = SceneManager.LoadSceneNow(0);
        Assert.Equal("Boot", boot.name);
        var bootMarker = GameObject.Find("BootThing").GetComponent<Marker>();

        // LoadScene only asks for the switch, so the old object must still be found until Step has
        // run the frame to its end.
        SceneManager.LoadScene(1);
        Assert.NotNull(GameObject.Find("BootThing"));
        Host.Step();
        Assert.Null(GameObject.Find("BootThing"));
        Assert.Equal(1, bootMarker.destroys);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1, GameObject.Find("FarmThing").GetComponent<Marker>().awakes);
    }

    [Fact]
    public void DontDestroyOnLoad_objects_survive_with_their_children()
    {
        SceneManager.LoadSceneNow(0);
        var keeper = new GameObject("Keeper");
        var child = new GameObject("Child", keeper.transform);
        var m = child.AddComponent<Marker>();
        // The call names a component on the child, yet the root Keeper has to survive with it.
        EngineObject.DontDestroyOnLoad(m);

        SceneManager.LoadScene(1);
        Host.Step();
        // Going back to index 0 puts the kept tree through a second switch.
        SceneManager.LoadScene(0);
        Host.Step();

        Assert.True(keeper != null);
        Assert.Same(child, GameObject.Find("Keeper/Child"));
        Assert.Equal(0, m.destroys);
        Assert.NotNull(GameObject.Find("BootThing"));
    }

    [Fact]
    public void Unknown_index_is_logged_and_nothing_changes()
    {
        SceneManager.LoadSceneNow(0);
        SceneManager.LoadScene(42);
        Host.Step();
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Contains(Errors, e => e.Contains("42"));
    }
}
