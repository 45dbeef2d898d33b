namespace FarmGame.Reporting;

/// <summary>The outcome of an admin request: success, the body when one was received, and the request.</summary>
public sealed class Response
{
    public bool Successful { get; set; }
    public string ResponseBody { get; set; }
    public Request Request { get; set; }
}
