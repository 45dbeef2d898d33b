/*
 * Process compares the pointer with the last handled state, raycasts for the topmost graphic, then
 * sends hover, scroll, press or drag, and release events in that order. Raycast walks the sorted
 * canvases depth first and keeps the last hit. FindHandler climbs from the hit object to the
 * nearest ancestor able to take an event, and Send calls the enabled handlers there. The press
 * fields carry the receivers from pointer down to pointer up, where they are cleared.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Turns the primary pointer into UI events: enter and exit as it moves over graphics, down and up,
/// click when released over what was pressed, and drag while held. The topmost raycast target wins.
/// </summary>
public sealed class EventSystem
{
    private readonly World world;
    /// <summary>
    /// One instance is reused for every event, so a handler that needs values later must copy them.
    /// </summary>
    private readonly PointerEventData data = new();
    private readonly List<GameObject> hoverChain = new();
    private readonly List<GameObject> newChain = new();
    private readonly List<Canvas> canvases = new();
    private GameObject? pressTarget;
    private GameObject? pressHit;
    private GameObject? clickTarget;
    private GameObject? dragTarget;
    private GameObject? hit;
    /// <summary>
    /// NaN is unequal to every number, so the first Process counts as a move and does a raycast.
    /// </summary>
    private Vector2 lastPosition = new(float.NaN, float.NaN);

    internal EventSystem(World world) => this.world = world;

    /// <summary>The object the pointer is over (topmost raycast target), if any.</summary>
    public GameObject? Hovered => hit;

    internal void Process()
    {
        var input = world.Input;
        var pos = input.mousePosition;
        var down = input.GetMouseButtonDown(0);
        var up = input.GetMouseButtonUp(0);
        var wheel = input.mouseScrollDelta;
        var moved = pos != lastPosition;
        // With no input the raycast is skipped, unless the hovered object has become inactive:
        // then what lies beneath a still pointer must be found.
        if (!moved && !down && !up && wheel == 0 && (hit == null || hit.activeInHierarchy)) return;
        lastPosition = pos;
        data.delta = input.mouseDelta;
        data.position = pos;
        hit = Raycast(pos);
        // Hover is settled before the press, so an object gets its enter event ahead of its down
        // event.
        UpdateHover();
        if (wheel != 0)
        {
            var scroller = FindHandler<IScrollHandler>(hit);
            if (scroller != null) SendScroll(scroller, wheel);
        }

        if (down)
        {
            data.pressPosition = pos;
            data.dragging = false;
            pressHit = hit;
            // Each receiver is looked up separately and may be a different object. For a button
            // inside a scrolling list, down and click can go to the button while drag goes to the
            // list.
            pressTarget = FindHandler<IPointerDownHandler>(hit);
            clickTarget = FindHandler<IPointerClickHandler>(hit);
            dragTarget = FindHandler<IDragHandler>(hit);
            data.pointerPress = pressTarget ?? clickTarget;
            if (pressTarget != null) Send<IPointerDownHandler>(pressTarget, static (h, d) => h.OnPointerDown(d));
        }
        else if (input.GetMouseButton(0) && dragTarget != null && moved)
        {
            // Dragging begins on the first move in a frame after the press; there is no minimum
            // distance.
            if (!data.dragging)
            {
                data.dragging = true;
                var begin = FindHandler<IBeginDragHandler>(dragTarget);
                if (begin != null) Send<IBeginDragHandler>(begin, static (h, d) => h.OnBeginDrag(d));
            }
            Send<IDragHandler>(dragTarget, static (h, d) => h.OnDrag(d));
        }

        if (up)
        {
            // Up goes to what was pressed, wherever the pointer is released.
            var upTarget = FindHandler<IPointerUpHandler>(pressHit);
            if (upTarget != null) Send<IPointerUpHandler>(upTarget, static (h, d) => h.OnPointerUp(d));
            var releasedOn = FindHandler<IPointerClickHandler>(hit);
            // dragging a list over a button is scrolling, not pressing it
            var draggedAway = data.dragging && dragTarget != clickTarget;
            // A click needs press and release to resolve to the same handler object, still active.
            // Pressing a button's label and releasing on its icon still clicks, since both climb
            // to the button.
            if (clickTarget != null && releasedOn == clickTarget && clickTarget.activeInHierarchy && !draggedAway)
                Send<IPointerClickHandler>(clickTarget, static (h, d) => h.OnPointerClick(d));
            if (dragTarget != null && data.dragging)
            {
                var end = FindHandler<IEndDragHandler>(dragTarget);
                if (end != null) Send<IEndDragHandler>(end, static (h, d) => h.OnEndDrag(d));
            }
            // Cleared last, because the click and end-drag checks above still read these fields.
            pressTarget = pressHit = clickTarget = dragTarget = null;
            data.pointerPress = null;
            data.dragging = false;
        }
    }

    private void UpdateHover()
    {
        // The chain runs from the hit object up to its root. Moving from child A to child B of
        // panel P changes it from A, P to B, P: A gets exit, B gets enter, and P hears nothing.
        newChain.Clear();
        for (var t = hit?.transform; t != null; t = t.parent) newChain.Add(t.owner);
        foreach (var old in hoverChain)
            if (!newChain.Contains(old) && !old.destroyed)
            {
                data.pointerEnter = old;
                Send<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
            }
        foreach (var now in newChain)
            if (!hoverChain.Contains(now))
            {
                data.pointerEnter = now;
                Send<IPointerEnterHandler>(now, static (h, d) => h.OnPointerEnter(d));
            }
        hoverChain.Clear();
        hoverChain.AddRange(newChain);
    }

    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.transform; t != null; t = t.parent)
        {
            var comps = t.owner.components;
            // A disabled handler is passed over, so the search goes on to its ancestors.
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is Behaviour b && b.isActiveAndEnabled) return t.owner;
        }
        return null;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.components;
        // Looping by index tolerates a handler that adds components. The enabled check is made
        // again for each one, so a handler that deactivates the object stops the rest.
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { call(h, data); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void SendScroll(GameObject target, float turns)
    {
        var comps = target.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IScrollHandler h || comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { h.OnScroll(data, turns); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>The topmost active raycast target at a canvas position.</summary>
    public GameObject? Raycast(Vector2 p)
    {
        canvases.Clear();
        // The scenes' root lists directly: an iterator here would allocate on every pointer move.
        CollectCanvases(world.Scenes.Active.roots);
        // Collected second, so at an equal sortingOrder persistent canvases end up above those of
        // the active scene.
        CollectCanvases(world.Scenes.Persistent.roots);
        SortCanvases(canvases);
        GameObject? best = null;
        foreach (var c in canvases)
        {
            var t = c.transform;
            // A root has no parent to be placed by, so its own position, scale and size serve as
            // the starting world values.
            var found = Walk(t, t.anchoredPosition, new Vector2(t.localScale.X, t.localScale.Y), t.sizeDelta, p);
            if (found != null) best = found;
        }
        return best;
    }

    private void CollectCanvases(List<GameObject> roots)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.activeInHierarchy) continue;
            // Only canvases on root objects are listed; a nested one is walked as an ordinary
            // child, and its sortingOrder has no effect here.
            var c = root.GetComponent<Canvas>();
            if (c != null) canvases.Add(c);
        }
    }

    /// <summary>Canvases by sorting order, keeping hierarchy order among equals.</summary>
    public static void SortCanvases(List<Canvas> list)
    {
        // An insertion sort, because List.Sort does not keep the order of equals. The strict
        // comparison never moves an item past its equal: A1, B0, C1 becomes B0, A1, C1.
        for (var i = 1; i < list.Count; i++)
        {
            var x = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].sortingOrder > x.sortingOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    private static GameObject? Walk(RectTransform t, Vector2 pivotWorld, Vector2 scale, Vector2 size, Vector2 p)
    {
        var go = t.owner;
        if (!go.activeInHierarchy) return null;
        var group = go.GetComponent<CanvasGroup>();
        // Leaves out the whole subtree, not just this object.
        if (group != null && group.enabled && !group.blocksRaycasts) return null;
        GameObject? best = null;
        var g = go.GetComponent<Graphic>();
        // Transparent graphics still catch the pointer, so invisible blockers work.
        if (g != null && g.enabled && g.raycastTarget)
        {
            if (RectTransform.WorldRect(pivotWorld, scale, size, t.pivot).Contains(p)) best = go;
        }
        var children = t.children;
        if (children.Count == 0) return best;
        // a mask hides its children outside its rectangle, from the pointer as from the eye
        var mask = go.GetComponent<RectMask2D>();
        if (mask != null && mask.enabled && !RectTransform.WorldRect(pivotWorld, scale, size, t.pivot).Contains(p)) return best;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.ChildWorld(pivotWorld, scale, size, t.pivot, out var cp, out var cs, out var csize);
            var f = Walk(c, cp, cs, csize, p);
            // A later hit replaces an earlier one, so children win over their parent and later
            // siblings over earlier ones.
            if (f != null) best = f;
        }
        return best;
    }
}
