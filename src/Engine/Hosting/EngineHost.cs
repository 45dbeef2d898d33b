namespace Engine.Hosting;

/// <summary>
/// Owns a world and runs its frames. A frame: queued main-thread work (web completions, native messages)
/// → input and pointer events → Start and Update → routines and tweens → LateUpdate → draw
/// → end-of-frame routines → destroys, scene load, settings flush.
/// </summary>
public abstract class EngineHost : IDisposable
{
    protected EngineHost()
    {
        World = World.Reset();
        Application.QuitRequested = false;
    }

    public World World { get; }
    public IRenderer Renderer { get; set; }
    public InputState Input => World.Input;

    /// <summary>Current real time in seconds since the host started.</summary>
    protected abstract double RealNow { get; }

    /// <summary>Runs one frame that lasted dt seconds of unscaled time.</summary>
    public void RunFrame(float dt)
    {
        var w = World;
        World.Current = w;
        w.Time.BeginFrame(dt, RealNow);
        w.MainThread.Drain();
        w.Input.BeginFrame();
        Guard(w.Events.Process);
        w.RunStarts();
        w.RunUpdates();
        w.Routines.ResumeFrame();
        Guard(w.Tweens.Update);
        w.RunLateUpdates();
        if (Renderer != null) Guard(() => Renderer.Draw(w));
        w.Routines.ResumeEndOfFrame();
        Guard(w.FlushDestroys);
        Guard(w.Scenes.ProcessPending);
        Guard(PlayerPrefs.FlushIfDirty);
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
