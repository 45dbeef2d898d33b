using System.Text;
using System.Text.Json.Nodes;

// The floor the farm server's cost per request is measured against: a bare Kestrel minimal-API
// endpoint on every farm and admin path that reads the body and answers one fixed JSON envelope of
// the given size (a login-shaped "data", so the load driver's players play on against it).
// Usage: FarmServer.Floor --port P --reply-bytes N
int port = 5390, size = 400;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--port")
        port = int.Parse(args[++i]);
    else if (args[i] == "--reply-bytes")
        size = int.Parse(args[++i]);
}

var data = new JsonObject { ["authorization"] = "floor", ["user_id"] = 1, ["pad"] = "" };
var envelope = new JsonObject { ["code"] = 0, ["message"] = "success", ["time"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(), ["notification"] = new JsonArray(), ["data"] = data };
int padding = Math.Max(0, size - Encoding.UTF8.GetByteCount(envelope.ToJsonString()));
data["pad"] = new string('x', padding);
byte[] reply = Encoding.UTF8.GetBytes(envelope.ToJsonString());

var builder = WebApplication.CreateSlimBuilder(args);
builder.Logging.ClearProviders();
builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
var app = builder.Build();

async Task Answer(HttpContext http)
{
    // the body is read, as any endpoint must
    var buffer = new byte[8192];
    while (await http.Request.Body.ReadAsync(buffer) > 0)
    {
    }
    http.Response.ContentType = "application/json; charset=utf-8";
    http.Response.ContentLength = reply.Length;
    await http.Response.Body.WriteAsync(reply);
}

app.MapPost("/api/{**path}", Answer);
app.MapPost("/admin/api/{name}", Answer);
await app.StartAsync();
Console.WriteLine($"farm server on http://127.0.0.1:{port}/api/  (the bare floor, {reply.Length} bytes a reply)");
await app.WaitForShutdownAsync();
