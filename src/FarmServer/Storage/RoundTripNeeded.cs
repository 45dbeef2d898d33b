namespace FarmServer.Storage;

/// <summary>A unit in a group tried to send a statement of its own: it leaves the group and runs alone.</summary>
sealed class RoundTripNeeded : Exception
{
    public RoundTripNeeded() : base("the unit needs a round trip of its own")
    {
    }
}
