/*
 * Checks what EngineObject.Instantiate carries over to a clone, where the clone's references point
 * and when it wakes. Each test builds its own objects in the host that HostTest sets up, clones
 * them and inspects the clone, in places comparing it with the source. Holder gives the copier
 * saved and unsaved fields, references and a list to handle, and counts its own Awake calls.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.Core;

public sealed class InstantiateTests : HostTest
{
    /// <summary>
    /// Public fields and the private one marked SerializeField reach the clone; the unmarked
    /// private ones restart at their defaults.
    /// </summary>
    private sealed class Holder : MonoBehaviour
    {
        public int number;
        public string label;
        [SerializeField] private float hidden;
        private float notSaved;
        public GameObject inside;
        public Holder insideComponent;
        public GameObject outside;
        public List<GameObject> list = new();
        /// <summary>
        /// Being private and unmarked, this is not copied. A source on an active object already
        /// stands at 1 when cloned, so a clone that inherited the value would show 2 after its own
        /// Awake.
        /// </summary>
        private int awakes;

        public int Awakes => awakes;
        public float Hidden { get => hidden; set => hidden = value; }
        public float NotSaved { get => notSaved; set => notSaved = value; }

        protected override void Awake() => awakes++;
    }

    [Fact]
    public void Copy_is_deep_with_saved_fields_and_references_remapped_inside_the_tree()
    {
        var outsider = new GameObject("outsider");
        var root = new GameObject("Card");
        root.transform.anchoredPosition = new(10, 20);
        root.transform.sizeDelta = new(30, 40);
        root.tag = "Card";
        var icon = new GameObject("Icon", root.transform);
        var iconHolder = icon.AddComponent<Holder>();
        var h = root.AddComponent<Holder>();
        h.number = 5;
        h.label = "five";
        h.Hidden = 1.5f;
        h.NotSaved = 9f;
        h.inside = icon;
        h.insideComponent = iconHolder;
        h.outside = outsider;
        h.list.Add(icon);
        h.list.Add(outsider);

        var copy = EngineObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>();
        var copyIcon = copy.transform.Find("Icon").gameObject;

        Assert.NotSame(root, copy);
        Assert.Equal("Card", copy.tag);
        Assert.Equal(root.transform.anchoredPosition, copy.transform.anchoredPosition);
        Assert.Equal(root.transform.sizeDelta, copy.transform.sizeDelta);
        Assert.Equal(5, ch.number);
        Assert.Equal("five", ch.label);
        Assert.Equal(1.5f, ch.Hidden);
        Assert.Equal(0f, ch.NotSaved);
        // A reference to something inside the cloned tree is switched to its clone, while one to
        // an object outside the tree stays shared. The list follows the same rule per element and
        // keeps its order.
        Assert.Same(copyIcon, ch.inside);
        Assert.Same(copyIcon.GetComponent<Holder>(), ch.insideComponent);
        Assert.Same(outsider, ch.outside);
        Assert.NotSame(h.list, ch.list);
        Assert.Equal([copyIcon, outsider], ch.list);
        Assert.Equal(1, ch.Awakes);
        Assert.Same(icon, h.inside); // the original is untouched
    }

    [Fact]
    public void Copy_wakes_with_its_fields_already_set()
    {
        var root = new GameObject("a");
        var h = root.AddComponent<Holder>();
        h.number = 3;
        // Given a component, Instantiate returns the matching component of the clone, which is
        // already awake when the call returns.
        var copy = EngineObject.Instantiate(h);
        Assert.Equal(1, copy.Awakes);
        Assert.Equal(3, copy.number);
    }

    [Fact]
    public void Button_listeners_are_not_copied()
    {
        var go = new GameObject("b");
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        var clicks = 0;
        // The lambda captures clicks, so a listener carried over to the clone would raise this
        // same counter.
        b.onClick.AddListener(() => clicks++);
        var copy = EngineObject.Instantiate(b);
        Assert.Equal(0, copy.onClick.ListenerCount);
        copy.Click();
        Assert.Equal(0, clicks);
        b.Click();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Inactive_objects_stay_inactive_in_the_copy()
    {
        var root = new GameObject("root");
        var hidden = new GameObject("hidden", root.transform);
        hidden.AddComponent<Holder>();
        hidden.SetActive(false);
        var copy = EngineObject.Instantiate(root);
        var copyHidden = copy.transform.Find("hidden").gameObject;
        Assert.False(copyHidden.activeSelf);
        // The source holder woke before it was hidden, yet its clone has not: Awake waits until
        // the object is active.
        Assert.Equal(0, copyHidden.GetComponent<Holder>().Awakes);

        root.SetActive(false);
        var copyOfInactive = EngineObject.Instantiate(root);
        Assert.False(copyOfInactive.activeSelf);
        Assert.Equal(0, copyOfInactive.transform.Find("hidden").GetComponent<Holder>().Awakes);
    }

    [Fact]
    public void Copy_goes_under_the_given_parent()
    {
        var parent = new GameObject("parent");
        var item = new GameObject("item");
        var copy = EngineObject.Instantiate(item, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        // The clone keeps the plain name "item". The source still sits at the root, so this path
        // leads to the clone.
        Assert.Same(copy, GameObject.Find("parent/item"));
    }
}
