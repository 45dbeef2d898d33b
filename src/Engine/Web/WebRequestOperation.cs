using Engine.Routines;

namespace Engine.Web;

/// <summary>Yield this from a routine to wait until the request completed.</summary>
public sealed class WebRequestOperation : IWaitCondition
{
    internal WebRequestOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }
    public bool IsDone => webRequest.isDone;
    public bool isDone => webRequest.isDone;
}
