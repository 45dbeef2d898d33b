namespace Engine.Core;

/// <summary>The clock readings of one world, advanced by the host once per frame.</summary>
internal sealed class TimeState
{
    public float timeScale = 1f;
    // Clocks add up in double: a float clock drifts by many milliseconds within minutes of play.
    public double time;
    public float deltaTime;
    public double unscaledTime;
    public float unscaledDeltaTime;
    public double realtime;
    public int frameCount;
    public int targetFrameRate = 30;

    public void BeginFrame(float dt, double realNow)
    {
        unscaledDeltaTime = dt;
        unscaledTime += dt;
        deltaTime = dt * timeScale;
        time += deltaTime;
        realtime = realNow;
        frameCount++;
    }
}
