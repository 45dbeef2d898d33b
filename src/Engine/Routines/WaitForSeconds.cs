namespace Engine.Routines;

/// <summary>Waits the given seconds of scaled time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
