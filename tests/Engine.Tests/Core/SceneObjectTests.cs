/*
 * Covers finding objects, destroying them and calling their methods by name. Tree builds the
 * three-level hierarchy that the lookup tests and one destroy test share, while Listener records
 * which of its methods were reached. The destroy tests depend on the engine's own equality: a
 * destroyed object compares equal to null although the C# reference still points to it.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class SceneObjectTests : HostTest
{
    /// <summary>
    /// The methods differ in access and parameters on purpose of SendMessage: the public ones can
    /// be reached by name, the private, internal and protected ones cannot.
    /// </summary>
    private sealed class Listener : MonoBehaviour
    {
        public readonly List<string> heard = new();
        public int destroyedCalls;

        public void Ping() => heard.Add("Ping");
        public void Say(string what) => heard.Add("Say:" + what);
        public void Count(int n) => heard.Add("Count:" + n);
        private void Secret() => heard.Add("Secret");
        internal void Inside() => heard.Add("Inside");
        protected override void OnDestroy() => destroyedCalls++;
    }

    private static (GameObject root, GameObject panel, GameObject button) Tree()
    {
        var root = new GameObject("Canvas");
        var panel = new GameObject("Panel", root.transform);
        var button = new GameObject("Button", panel.transform);
        return (root, panel, button);
    }

    [Theory]
    [InlineData("Canvas/Panel/Button")]
    [InlineData("/Canvas/Panel/Button")]
    [InlineData("Button")]
    public void Find_by_path_or_name_reaches_an_active_object(string query)
    {
        var (_, _, button) = Tree();
        // A full path works with or without the leading slash, and a bare name is found at any
        // depth.
        Assert.Same(button, GameObject.Find(query));
    }

    [Theory]
    [InlineData("Canvas/Panel/Button")]
    [InlineData("Button")]
    [InlineData("Canvas/Nope")]
    [InlineData("")]
    public void Find_skips_objects_under_an_inactive_parent_and_unknown_paths(string query)
    {
        var (_, panel, _) = Tree();
        // Button's own flag stays on; hiding its parent is enough to take it out of
        // GameObject.Find.
        panel.SetActive(false);
        Assert.Null(GameObject.Find(query));
    }

    [Fact]
    public void Transform_find_reaches_inactive_descendants()
    {
        var (root, panel, button) = Tree();
        panel.SetActive(false);
        // Unlike GameObject.Find, a search from a transform takes a path relative to it and does
        // not skip inactive objects.
        Assert.Same(button.transform, root.transform.Find("Panel/Button"));
    }

    [Fact]
    public void Destroy_happens_at_end_of_frame_and_the_object_then_equals_null()
    {
        var (root, panel, button) = Tree();
        var l = button.AddComponent<Listener>();
        EngineObject.Destroy(panel);
        // Destroy merely schedules the removal, so until the frame ends the panel is still alive
        // and still counted as a child.
        Assert.True(panel != null);
        Assert.Equal(1, root.transform.childCount);

        Host.Step();
        Assert.True(panel == null);
        Assert.True(button == null);
        Assert.True(l == null);
        Assert.False(l);
        // The managed object outlives its destruction, so its fields can still be read. One call
        // shows that destroying the panel reached the button's component once.
        Assert.Equal(1, l.destroyedCalls);
        Assert.Equal(0, root.transform.childCount);
        Assert.Null(GameObject.Find("Button"));
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_seconds()
    {
        var go = new GameObject("x");
        EngineObject.Destroy(go, 1f);
        Host.Advance(0.9f);
        Assert.True(go != null);
        // The total is now 1.1 seconds, past the delay of 1; the check before it was made at 0.9.
        Host.Advance(0.2f);
        Assert.True(go == null);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        var go = new GameObject("x");
        var l = go.AddComponent<Listener>();
        // No step follows, because this form takes effect before it returns.
        EngineObject.DestroyImmediate(l);
        Assert.True(l == null);
        Assert.True(go != null);
        Assert.Null(go.GetComponent<Listener>());
    }

    [Theory]
    [InlineData("Ping", null, "Ping")]
    [InlineData("Say", "hi", "Say:hi")]
    [InlineData("Count", 7, "Count:7")]
    public void SendMessage_calls_the_method_by_name_with_its_argument(string method, object arg, string expected)
    {
        var go = new GameObject("x");
        var a = go.AddComponent<Listener>();
        var b = go.AddComponent<Listener>();
        go.SendMessage(method, arg);
        Assert.Equal([expected], a.heard);
        // Both components sit on the same object, and the message goes to each of them rather than
        // stopping at the first match.
        Assert.Equal([expected], b.heard);
    }

    [Fact]
    public void SendMessage_with_an_unknown_name_a_wrong_argument_type_or_a_non_public_method_does_nothing()
    {
        var go = new GameObject("x");
        var l = go.AddComponent<Listener>();
        go.SendMessage("Missing");
        // The name matches but a string does not fit the int parameter, so the call is dropped
        // without an exception.
        go.SendMessage("Count", "not a number");
        go.SendMessage("Secret");
        go.SendMessage("Inside");
        go.SendMessage("OnDestroy");
        go.SendMessage("Awake");
        Assert.Empty(l.heard);
        Assert.Equal(0, l.destroyedCalls);
    }
}
