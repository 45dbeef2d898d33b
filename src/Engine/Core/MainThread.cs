namespace Engine.Core;

/// <summary>Posts work onto the main thread; it runs at the start of the next frame.</summary>
public static class MainThread
{
    public static void Post(Action action) => World.Current.MainThread.Post(action);

    /// <summary>Posts into a given world (for threads that captured it before the host moved on).</summary>
    public static void Post(World world, Action action) => world.MainThread.Post(action);

    public static int Pending => World.Current.MainThread.Pending;
}
