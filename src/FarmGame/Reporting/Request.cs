namespace FarmGame.Reporting;

/// <summary>One HTTP request of the admin report runner, with its retries and cancellation tag.</summary>
public sealed class Request
{
    public Request(string url, string method)
    {
        Url = url;
        Method = method;
    }

    public object Tag { get; set; }
    public string Url { get; set; }
    /// <summary>"get" or "post".</summary>
    public string Method { get; set; }
    /// <summary>Attempts left after the current one.</summary>
    public int RetryTimes { get; set; }
    public Dictionary<string, string> Form { get; set; }
    public Dictionary<string, string> Headers { get; set; }
    /// <summary>Seconds; the runner waits at least 8.</summary>
    public int Timeout { get; set; }
    public float RetryInterval { get; set; }
    public Action<Response> Handler { get; set; }
    public bool Canceled { get; set; }

    /// <summary>Sets the attempts left and starts the request again after delayed seconds.</summary>
    public void Retry(int retryTimes, float delayed)
    {
        RetryTimes = retryTimes;
        Networking.Instance.StartRequest(this, delayed);
    }
}
