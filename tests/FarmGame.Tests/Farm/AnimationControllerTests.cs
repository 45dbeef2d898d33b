/*
 * Checks how AnimationController plays its own clip or one from its list, and how it creates and
 * releases the animator behind it. The clips move the object sideways to different end points, so
 * its position after some host time tells which clip ran and how far. The object starts inactive,
 * which lets the tests see whether Play shows it.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using FarmGame.Farm;

namespace FarmGame.Tests.Farm;

public sealed class AnimationControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AnimationController ani;
    private readonly GameObject target;

    /// <summary>
    /// Moves in a straight line from 0 to x over the clip's length, so the position at any time is
    /// x times the played fraction.
    /// </summary>
    private static AnimationClip Slide(string name, float length, float x) =>
        new AnimationClip(name, length).Curve("", AnimatedProperty.AnchoredX, AnimationCurve.Linear(0, 0, length, x));

    public AnimationControllerTests()
    {
        target = new GameObject("Animated");
        ani = target.AddComponent<AnimationController>();
        ani.clip = Slide("main", 1f, 100);
        ani.clips = new[] { Slide("first", 0.5f, 40), Slide("second", 2f, -80) };
        target.SetActive(false);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, 0.5f, 40f)]
    [InlineData(1, 2f, -80f)]
    public void Play_by_index_shows_the_object_plays_that_clip_and_returns_its_length(int index, float length, float endX)
    {
        Assert.Equal(length, ani.Play(index));
        Assert.True(target.activeSelf);
        // Runs slightly past the end: the object must rest at the clip's last value, not start
        // over.
        host.Advance(length + 0.1f);
        Assert.Equal(endX, target.transform.anchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(99)]
    public void Play_by_an_index_out_of_range_returns_0_and_does_nothing(int index)
    {
        Assert.Equal(0f, ani.Play(index));
        Assert.False(target.activeSelf);
        // A refused index must leave no trace: no graph, no Animator and the object still hidden.
        Assert.Null(ani.Graph);
        Assert.Null(target.GetComponent<Animator>());
    }

    [Fact]
    public void Play_without_arguments_plays_the_own_clip_from_its_start()
    {
        ani.Play();
        host.Advance(0.5f);
        // Half of a one-second slide to 100 is 50; the margin of 5 allows for whole frames.
        Assert.InRange(target.transform.anchoredPosition.X, 45f, 55f);
        ani.Play(ani.clip);
        // No frame has run since Play, so the first pose is applied inside the call.
        Assert.Equal(0f, target.transform.anchoredPosition.X);
    }

    [Fact]
    public void Disabling_releases_the_animator_and_a_later_play_makes_a_new_one()
    {
        ani.Play(0);
        var first = ani.Graph;
        Assert.NotNull(first);
        target.SetActive(false);
        Assert.Null(ani.Graph);
        host.Step();
        // The variable still holds a reference; it equals null because the engine's comparison
        // treats a destroyed object as null. The graph property clears at once, but this is
        // checked after a frame.
        Assert.True(first == null);
        Assert.Null(target.GetComponent<Animator>());

        ani.Play(1);
        Assert.NotNull(ani.Graph);
        Assert.NotSame(first, ani.Graph);
    }
}
