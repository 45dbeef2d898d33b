/*
 * Holds the data of one animation and writes its curves' values onto a hierarchy of objects. Curve
 * and Event add to the lists and return the clip, so it can be built in one chained expression.
 * Sample only sets properties: it neither wraps t by length and loop nor fires events, which
 * Animator does as it advances its state time. The clip keeps no playback position, so several
 * animators can share it.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>A named animation: a length, curves bound to properties of objects under the animated one, and events.</summary>
public sealed class AnimationClip
{
    public sealed class Binding
    {
        /// <summary>Path from the animated object ("" for itself).</summary>
        public string path = "";
        public AnimatedProperty property;
        public required AnimationCurve curve;
    }

    public string name = "";
    public float length;
    public bool loop;
    public readonly List<Binding> bindings = new();
    public readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public AnimationClip Curve(string? path, AnimatedProperty property, AnimationCurve curve)
    {
        bindings.Add(new Binding { path = path ?? "", property = property, curve = curve });
        return this;
    }

    public AnimationClip Event(float time, string functionName, object? parameter = null)
    {
        events.Add(new AnimationEvent { time = time, functionName = functionName, parameter = parameter });
        // Animator fires events by walking this list from its start, so it is kept in time order.
        // The sort is not stable: events at equal times may end up in either order.
        events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    /// <summary>Applies every curve at time t to the objects under root.</summary>
    public void Sample(GameObject root, float t)
    {
        // Bindings apply in the order they were added, so a later one for the same property of the
        // same object wins.
        foreach (var b in bindings)
        {
            // Looked up again on each call; a path that finds nothing skips its binding and the
            // others still apply.
            var target = b.path.Length == 0 ? root.transform : root.transform.Find(b.path);
            if (target == null) continue;
            var v = b.curve.Evaluate(t);
            switch (b.property)
            {
                case AnimatedProperty.AnchoredX: target.anchoredPosition.X = v; break;
                case AnimatedProperty.AnchoredY: target.anchoredPosition.Y = v; break;
                case AnimatedProperty.ScaleX: target.localScale.X = v; break;
                case AnimatedProperty.ScaleY: target.localScale.Y = v; break;
                case AnimatedProperty.Scale: target.localScale = new Vector3(v, v, 1); break;
                case AnimatedProperty.Rotation: target.localRotation = v; break;
                case AnimatedProperty.Alpha:
                    var g = target.owner.GetComponent<UI.Graphic>();
                    if (g != null) g.alpha = v;
                    break;
                case AnimatedProperty.Active: target.owner.SetActive(v >= 0.5f); break;
                case AnimatedProperty.FillAmount:
                    var img = target.owner.GetComponent<UI.Image>();
                    if (img != null) img.fillAmount = v;
                    break;
            }
        }
    }
}
