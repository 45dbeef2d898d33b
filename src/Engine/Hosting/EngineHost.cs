using Engine.Core;
using Engine.Settings;

namespace Engine.Hosting;

/// <summary>
/// Owns a world and runs its frames. A frame: queued main-thread work (web completions, native messages)
/// → input and pointer events → Start and Update → routines and tweens → LateUpdate → draw
/// → end-of-frame routines → destroys, scene load, settings flush.
/// </summary>
public abstract class EngineHost : IDisposable
{
    // Phase delegates made once: a method group or lambda per frame would allocate every frame.
    private readonly Action processEvents;
    private readonly Action updateTweens;
    private readonly Action draw;
    private readonly Action flushDestroys;
    private readonly Action processSceneLoad;
    private static readonly Action flushSettings = PlayerPrefs.FlushIfDirty;

    protected EngineHost()
    {
        World = World.Reset();
        Application.QuitRequested = false;
        var w = World;
        processEvents = w.Events.Process;
        updateTweens = w.Tweens.Update;
        draw = () => Renderer?.Draw(w);
        flushDestroys = w.FlushDestroys;
        processSceneLoad = w.Scenes.ProcessPending;
    }

    public World World { get; }
    public IRenderer? Renderer { get; set; }
    public InputState Input => World.Input;

    /// <summary>Current real time in seconds since the host started.</summary>
    protected abstract double RealNow { get; }

    /// <summary>Runs one frame that lasted dt seconds of unscaled time; draw false leaves the renderer out (nothing to show it in).</summary>
    public void RunFrame(float dt, bool draw = true)
    {
        var w = World;
        World.Current = w;
        w.Time.BeginFrame(dt, RealNow);
        w.MainThread.Drain();
        w.Input.BeginFrame();
        Guard(processEvents);
        w.RunStarts();
        w.RunUpdates();
        w.Routines.ResumeFrame();
        Guard(updateTweens);
        w.RunLateUpdates();
        if (draw && Renderer != null) Guard(this.draw);
        w.Routines.ResumeEndOfFrame();
        Guard(flushDestroys);
        Guard(processSceneLoad);
        Guard(flushSettings);
    }

    private static void Guard(Action a)
    {
        try { a(); } catch (Exception e) { Debug.LogException(e); }
    }

    public virtual void Dispose()
    {
        PlayerPrefs.Flush();
    }
}
