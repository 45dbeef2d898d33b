using FarmServer.Storage;

namespace FarmServer.Wire;

/// <summary>
/// The outermost step of every request: whatever goes wrong below still gets an envelope, a body
/// Kestrel could not read is the client's fault (400, or 413 past the size cap), a database that
/// cannot be reached is 503 (ask again), and a fault of the server is logged as one line, with
/// nothing of the request (it may carry a token).
/// </summary>
public static class FaultBarrier
{
    const long UnavailableLogMilliseconds = 10_000;
    static long lastUnavailableLog = long.MinValue / 2;

    public static async Task Run(HttpContext http, RequestDelegate next, ILogger logger, TimeProvider clock)
    {
        try
        {
            await next(http);
        }
        catch (Exception) when (http.RequestAborted.IsCancellationRequested)
        {
            // the client went away; there is no one to answer
        }
        catch (BadHttpRequestException e)
        {
            bool tooLarge = e.StatusCode == StatusCodes.Status413PayloadTooLarge;
            if (tooLarge)
                // the unread rest of the body leaves the connection unusable
                http.Response.Headers.Connection = "close";
            await TryWriteAsync(http, tooLarge ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status400BadRequest,
                tooLarge ? Envelope.Refused(ResultCodes.BodyTooLarge, "request body too large") : Envelope.Refused(ResultCodes.Malformed, "the body could not be read"),
                clock);
        }
        catch (StoreUnavailableException e)
        {
            // one line now and then: while the database is away every request would write one
            long now = Environment.TickCount64, last = Interlocked.Read(ref lastUnavailableLog);
            if (now - last > UnavailableLogMilliseconds && Interlocked.CompareExchange(ref lastUnavailableLog, now, last) == last)
                logger.LogWarning("the database cannot be reached: {Message} ({Inner})", e.Message, e.InnerException?.Message);
            http.Response.Headers.RetryAfter = "1";
            await TryWriteAsync(http, StatusCodes.Status503ServiceUnavailable, Envelope.Refused(ResultCodes.Unavailable, "the server cannot reach its database; try again"), clock);
        }
        catch (Exception e)
        {
            logger.LogError("{Method} {Path}: {Type}: {Message}", http.Request.Method, http.Request.Path.Value, e.GetType().Name, e.Message);
            await TryWriteAsync(http, StatusCodes.Status500InternalServerError, Envelope.Refused(ResultCodes.ServerError, "internal error"), clock);
        }
    }

    /// <summary>Answers when nothing has been sent yet; a reply already under way can only be cut off.</summary>
    static async Task TryWriteAsync(HttpContext http, int status, Envelope reply, TimeProvider clock)
    {
        if (http.Response.HasStarted)
            return;
        http.Response.StatusCode = status;
        await reply.WriteAsync(http.Response, clock.GetUtcNow().ToUnixTimeSeconds());
    }
}
