/*
 * Runs fifty behaviours for ten simulated minutes to show that updates, coroutines, waits and an
 * endless tween neither drift nor fail over a long run. Each Worker starts two routines and a
 * looping scale tween in Start and counts what it sees, and the test compares those counts with
 * the number of frames stepped.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Hosting;

public sealed class LongRunTests : HostTest
{
    private sealed class Worker : MonoBehaviour
    {
        public int updates;
        public int ticks;
        public int frames;

        protected override void Start()
        {
            StartCoroutine(Tick());
            StartCoroutine(EveryFrame());
            transform.TweenScale(1.5f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        }

        protected override void Update() => updates++;

        private IEnumerator Tick()
        {
            var wait = new WaitForSeconds(1f);
            while (true)
            {
                yield return wait;
                ticks++;
            }
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                // Counted before the yield, so the frame that runs Start is included and the total
                // matches updates.
                frames++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Headless_host_runs_a_scene_through_ten_simulated_minutes()
    {
        SceneManager.RegisterScene(0, "Long", _ =>
        {
            for (var i = 0; i < 50; i++) new GameObject("w" + i).AddComponent<Worker>();
        });
        SceneManager.LoadSceneNow(0);
        var workers = SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.GetComponent<Worker>()).ToList();

        // Ten minutes of sixty seconds at thirty frames a second, 18000 frames.
        const int frames = 10 * 60 * 30;
        Host.Step(frames);

        Assert.Equal(frames, Time.frameCount);
        Assert.Equal(600f, Time.time, 0);
        Assert.Equal(600f, Time.unscaledTime, 0);
        Assert.All(workers, w =>
        {
            Assert.Equal(frames, w.updates);
            Assert.Equal(frames, w.frames);
            // The first wait begins inside the first frame and each one ends on a whole frame, so
            // the last tick may fall just beyond the run.
            Assert.InRange(w.ticks, 599, 600);
            // The tween swings between 1 and 1.5, so the scale may be anywhere in that range when
            // the run stops.
            Assert.InRange(w.transform.localScale.X, 1f, 1.5f);
        });
        Assert.Empty(Errors);
    }
}
