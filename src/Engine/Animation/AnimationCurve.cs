/*
 * Turns a set of key frames into a value for any time. The constructor sorts the keys, and
 * Evaluate relies on that order to find the pair around t. The factories differ only in the
 * tangents they give the keys, which shape the cubic between them.
 */
namespace Engine.Animation;

/// <summary>A value over time through key frames, cubic (Hermite) between keys, clamped outside them.</summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        // OrderBy is stable, so keys at the same time keep their given order and make a step: the
        // first one's value ends the segment before, the last one's starts the next.
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    public Keyframe[] Keys => (Keyframe[])keys.Clone();
    public int length => keys.Length;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Keys joined by straight lines (a key list of (time, value) pairs).</summary>
    public static AnimationCurve Polyline(params (float t, float v)[] points)
    {
        // Points must come in time order, since slopes are taken between list neighbours before
        // the constructor sorts.
        var k = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var inT = i > 0 ? Slope(points[i - 1], points[i]) : 0;
            var outT = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0;
            k[i] = new Keyframe(points[i].t, points[i].v, inT, outT);
        }
        return new AnimationCurve(k);
    }

    private static float Slope((float t, float v) a, (float t, float v) b) => b.t == a.t ? 0 : (b.v - a.v) / (b.t - a.t);

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0;
        if (t <= keys[0].time) return keys[0].value;
        var last = keys[^1];
        if (t >= last.time) return last.value;
        // Stops at the first key at or after t; the clamps above guarantee there is one.
        var i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.time - a.time;
        if (dt <= 0) return b.value;
        var s = (t - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        // Tangents are per unit of time, so dt scales them to the segment. Linear(0, 0, 2, 4) has
        // slope 2; at t = 0.5, s is 0.25 and the terms 0 + 0.5625 + 0.625 - 0.1875 give 1.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
