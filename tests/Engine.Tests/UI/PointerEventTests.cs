/*
 * Feeds simulated mouse and key input to the host and checks which objects hear of it and in what
 * order. Target places a square image with a Probe, and the Probes write to one shared log, so a
 * single list shows the order across objects. MoveTo, Press and Release each queue one input and
 * step one frame, which makes every call a frame of its own. The last tests read the Input class
 * directly, where the states for down and up last a single frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerEventTests : HostTest
{
    /// <summary>
    /// Takes every pointer event and logs it as "name:event". The log must be assigned before the
    /// first frame that could raise one.
    /// </summary>
    private sealed class Probe : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> log;
        /// <summary>
        /// Holds the delta of the latest drag event only, so earlier moves are overwritten.
        /// </summary>
        public Vector2 lastDelta;

        private void Add(string what) => log.Add(name + ":" + what);
        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
        public void OnBeginDrag(PointerEventData e) => Add("begin");
        public void OnDrag(PointerEventData e) { lastDelta = e.delta; Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Add("end");
    }

    private readonly List<string> log = new();
    private readonly RectTransform canvas;

    public PointerEventTests()
    {
        canvas = new GameObject("Canvas").AddComponent<Canvas>().transform;
    }

    /// <summary>A 200 x 200 target centred at (x, y) in canvas units.</summary>
    private Probe Target(string name, float x, float y, RectTransform parent = null)
    {
        var go = new GameObject(name, parent ?? canvas);
        // Anchoring at zero lets the tests give Target and MoveTo the same numbers.
        go.transform.Place(Vector2.Zero, new(x, y), new(200, 200));
        // The image is what the pointer hits. The Probe alone only receives the events.
        go.AddComponent<Image>();
        var p = go.AddComponent<Probe>();
        p.log = log;
        return p;
    }

    private void MoveTo(float x, float y)
    {
        // The move is only queued here, and its events are raised during Step.
        Host.Input.MovePointer(new(x, y));
        Host.Step();
    }

    private void Press()
    {
        Host.Input.PressButton();
        Host.Step();
    }

    private void Release()
    {
        Host.Input.ReleaseButton();
        Host.Step();
    }

    [Fact]
    public void Press_and_release_over_one_object_gives_down_up_click()
    {
        Target("a", 300, 300);
        MoveTo(300, 300);
        Press();
        Release();
        Assert.Equal(["a:enter", "a:down", "a:up", "a:click"], log);
    }

    [Fact]
    public void Release_elsewhere_gives_exit_and_up_but_no_click()
    {
        Target("a", 300, 300);
        Target("b", 700, 300);
        MoveTo(300, 300);
        Press();
        MoveTo(700, 300);
        Release();
        Assert.DoesNotContain(log, l => l.EndsWith("click"));
        // Object a was pressed while the pointer moved, so it gets drag events too, which are
        // filtered out here. The up goes to a, where the press began, although the pointer is over
        // b by then.
        Assert.Equal(["a:enter", "a:down", "a:exit", "b:enter", "a:up"], log.Where(l => !l.EndsWith("drag") && !l.EndsWith("begin") && !l.EndsWith("end")));
    }

    [Fact]
    public void Press_on_nothing_and_release_over_an_object_is_neither_up_nor_click_there()
    {
        Target("a", 300, 300);
        // The target covers 200 to 400 on both axes, so this press lands on nothing.
        MoveTo(900, 1500);
        Press();
        MoveTo(300, 300);
        Release();
        Assert.Equal(["a:enter"], log);
    }

    [Fact]
    public void Moving_while_pressed_drags_the_pressed_object()
    {
        var a = Target("a", 300, 300);
        MoveTo(300, 300);
        Press();
        // The first move while pressed raises both begin and drag within the same frame.
        MoveTo(320, 310);
        MoveTo(340, 330);
        Release();
        // The release at (340, 330) is still over a, so a click follows even after a drag, and the
        // end of the drag comes last.
        Assert.Equal(["a:enter", "a:down", "a:begin", "a:drag", "a:drag", "a:up", "a:click", "a:end"], log);
        // The delta is that of the last move, (340 - 320, 330 - 310), and not the (40, 30) covered
        // since the press.
        Assert.Equal(new Vector2(20, 20), a.lastDelta);
    }

    [Fact]
    public void The_topmost_target_wins()
    {
        Target("below", 300, 300);
        var above = Target("above", 350, 300);
        // The child is centred on its parent and covers x from 325 to 375, so the pointer at 330
        // lies over all three objects. The parent is entered along with the child, but the press
        // goes to the child alone and below hears nothing.
        Target("child", 0, 0, above.transform).transform.Place(new(0.5f, 0.5f), Vector2.Zero, new(50, 50));
        MoveTo(330, 300);
        Press();
        Release();
        Assert.Equal(["child:enter", "above:enter", "child:down", "child:up", "child:click"], log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Inactive_objects_and_graphics_without_raycast_target_are_passed_through(bool inactive)
    {
        Target("below", 300, 300);
        var above = Target("above", 300, 300);
        // Either way above stops catching the pointer, and the object behind it gets the whole
        // click.
        if (inactive) above.gameObject.SetActive(false);
        else above.GetComponent<Image>().raycastTarget = false;
        MoveTo(300, 300);
        Press();
        Release();
        Assert.Equal(["below:enter", "below:down", "below:up", "below:click"], log);
    }

    [Fact]
    public void Button_clicks_through_the_pointer_only_while_interactable()
    {
        var go = new GameObject("Button", canvas);
        go.transform.Place(Vector2.Zero, new(300, 300), new(200, 100));
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        var clicks = 0;
        b.onClick.AddListener(() => clicks++);
        MoveTo(300, 300);
        Press();
        Assert.True(b.isPressed);
        Release();
        Assert.Equal(1, clicks);
        // The pointer hasn't moved, so only the flag can keep the second click from being counted.
        b.interactable = false;
        Press();
        Release();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Mouse_button_down_and_up_last_one_frame()
    {
        // Press has already stepped its frame, and the state of that frame stays readable until
        // the next Step.
        Press();
        Assert.True(Input.GetMouseButtonDown(0));
        // After another frame the button is no longer newly down, but still counts as held.
        Host.Step();
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Release();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
    }

    [Theory]
    [InlineData(KeyCode.F1)]
    [InlineData(KeyCode.F2)]
    [InlineData(KeyCode.F3)]
    [InlineData(KeyCode.F4)]
    [InlineData(KeyCode.F5)]
    [InlineData(KeyCode.F6)]
    [InlineData(KeyCode.F7)]
    [InlineData(KeyCode.F8)]
    [InlineData(KeyCode.F9)]
    [InlineData(KeyCode.F10)]
    public void Function_key_is_down_only_on_the_frame_it_was_pressed(KeyCode key)
    {
        Host.Input.PressKey(key);
        // The key press is queued, so nothing shows before the frame has run.
        Assert.False(Input.GetKeyDown(key));
        Host.Step();
        Assert.True(Input.GetKeyDown(key));
        // Compares with a different function key, to catch a mapping that reports the wrong one.
        Assert.False(Input.GetKeyDown(key == KeyCode.F1 ? KeyCode.F2 : KeyCode.F1));
        Host.Step();
        Assert.False(Input.GetKeyDown(key));
        Assert.True(Input.GetKey(key));
        Host.Input.ReleaseKey(key);
        Host.Step();
        Assert.True(Input.GetKeyUp(key));
        Assert.False(Input.GetKey(key));
    }
}
