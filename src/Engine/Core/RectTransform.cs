using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Placement of a scene object: parent and children, and a rectangle laid out in its parent's rectangle
/// by anchors, pivot, anchored position and size delta, then scaled about its pivot. Canvas units, y up.
/// </summary>
public sealed class RectTransform : Component
{
    internal RectTransform? parentRef;
    internal readonly List<RectTransform> children = new();

    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector3 localScale = Vector3.One;
    /// <summary>Rotation about the view axis, degrees, counter-clockwise. Applies to what this object draws.</summary>
    public float localRotation;

    public RectTransform? parent => parentRef;
    public int childCount => children.Count;
    public RectTransform GetChild(int index) => children[index];
    public IReadOnlyList<RectTransform> Children => children;

    public RectTransform root
    {
        get
        {
            var t = this;
            while (t.parentRef != null) t = t.parentRef;
            return t;
        }
    }

    public void SetParent(RectTransform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parentRef) return;
        Vector2 world = default;
        if (worldPositionStays) world = position;
        World.Current.Reparent(owner, newParent);
        if (worldPositionStays) position = world;
    }

    public int GetSiblingIndex() => parentRef != null ? parentRef.children.IndexOf(this) : owner.sceneRef?.RootIndexOf(owner) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parentRef == null) return;
        parentRef.children.Remove(this);
        parentRef.children.Insert(Math.Clamp(index, 0, parentRef.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name or slash-separated path, active or not.</summary>
    public RectTransform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            RectTransform? next = null;
            foreach (var c in t.children)
                if (c.owner.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(RectTransform? other)
    {
        for (RectTransform? t = this; t != null; t = t.parentRef)
            if (t == other) return true;
        return false;
    }

    /// <summary>The rectangle in its own space, relative to the pivot (as the layout computes its size).</summary>
    public Rect rect
    {
        get
        {
            var size = LocalSize();
            return new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>Size from anchors and size delta in the parent's rectangle.</summary>
    public Vector2 LocalSize()
    {
        if (parentRef == null) return sizeDelta;
        return (anchorMax - anchorMin) * parentRef.LocalSize() + sizeDelta;
    }

    /// <summary>World placement: pivot position, accumulated scale and unscaled size.</summary>
    public void GetWorld(out Vector2 pivotWorld, out Vector2 scaleWorld, out Vector2 size)
    {
        if (parentRef == null)
        {
            size = sizeDelta;
            pivotWorld = anchoredPosition;
            scaleWorld = new Vector2(localScale.X, localScale.Y);
            return;
        }
        parentRef.GetWorld(out var ppw, out var psw, out var psize);
        ChildWorld(ppw, psw, psize, parentRef.pivot, out pivotWorld, out scaleWorld, out size);
    }

    /// <summary>World placement of this child given its parent's, so a tree walk needs no recursion per node.</summary>
    public void ChildWorld(Vector2 parentPivotWorld, Vector2 parentScale, Vector2 parentSize, Vector2 parentPivot,
        out Vector2 pivotWorld, out Vector2 scaleWorld, out Vector2 size)
    {
        var span = anchorMax - anchorMin;
        size = span * parentSize + sizeDelta;
        var localPivot = anchorMin * parentSize + span * parentSize * pivot + anchoredPosition;
        pivotWorld = parentPivotWorld + (localPivot - parentSize * parentPivot) * parentScale;
        scaleWorld = parentScale * new Vector2(localScale.X, localScale.Y);
    }

    /// <summary>The rectangle in canvas units after scaling.</summary>
    public Rect GetWorldRect()
    {
        GetWorld(out var p, out var s, out var size);
        return WorldRect(p, s, size, pivot);
    }

    public static Rect WorldRect(Vector2 pivotWorld, Vector2 scaleWorld, Vector2 size, Vector2 pivot)
    {
        var w = size.X * scaleWorld.X;
        var h = size.Y * scaleWorld.Y;
        var x = pivotWorld.X - w * pivot.X;
        var y = pivotWorld.Y - h * pivot.Y;
        if (w < 0) { x += w; w = -w; }
        if (h < 0) { y += h; h = -h; }
        return new Rect(x, y, w, h);
    }

    /// <summary>The pivot's position in canvas units.</summary>
    public Vector2 position
    {
        get
        {
            GetWorld(out var p, out _, out _);
            return p;
        }
        set
        {
            GetWorld(out var p, out _, out _);
            var scale = Vector2.One;
            if (parentRef != null)
            {
                parentRef.GetWorld(out _, out scale, out _);
                if (scale.X == 0) scale.X = 1;
                if (scale.Y == 0) scale.Y = 1;
            }
            anchoredPosition += (value - p) / scale;
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one go (for scene building).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotOverride = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotOverride ?? new Vector2(0.5f, 0.5f);
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent's rectangle.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        return this;
    }

    internal void CopyLayoutFrom(RectTransform o)
    {
        anchoredPosition = o.anchoredPosition;
        sizeDelta = o.sizeDelta;
        pivot = o.pivot;
        anchorMin = o.anchorMin;
        anchorMax = o.anchorMax;
        localScale = o.localScale;
        localRotation = o.localRotation;
    }
}
