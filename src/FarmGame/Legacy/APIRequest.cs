using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Platform;
using Engine.Routines;
using Engine.Web;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using FarmGame.Util;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace FarmGame.Legacy;

/// <summary>
/// One signed request of the general API with its handlers for compiled code and for Lua. The body fields are
/// signed with SHA-1 over the key-sorted "key=value" pairs, the build's key and (when authorised) the player's
/// token in front; a failed attempt is tried again after a pause, up to <see cref="retryRemain"/> times.
/// </summary>
public sealed class APIRequest
{
    public const string str_udid = "udid";
    public const string str_bundle_id = "bundle_id";
    public const string str_version = "version";
    public const string str_timestamp = "timestamp";

    /// <summary>The web request of the current attempt; none between attempts.</summary>
    public WebRequest request;
    public string url;
    /// <summary>Name passed first to the Lua handler; nothing sets it.</summary>
    public string api;
    public string method;
    public JObject headers = new();
    public JObject forms = new();
    public bool useAuth = true;
    public Action<long, string, APIRequest> handler;
    public LuaCallback handler_lua;
    public int retryRemain = 3;
    public readonly List<Action<JToken>> successedHandler = new();
    public readonly List<LuaCallback> successedHandler_lua = new();
    public readonly List<Action<long, string>> failedHandler = new();
    public readonly List<LuaCallback> failedHandler_lua = new();
    public readonly List<Action<object>> successedHandlerObject = new();
    /// <summary>Host of the request routine: the component of "GameManager" unless the creating manager set itself.</summary>
    public MonoBehaviour main_behaviour;

    private Coroutine routine;
    private int attempt;

    /// <summary>Waits before the attempts after a failed one (seconds of real time): 1, 2, 4, then 4.</summary>
    internal static float RetryDelay(int failedAttempts) => MathF.Min(4f, MathF.Pow(2f, Math.Max(0, failedAttempts - 1)));

    public APIRequest(string url, string method, NLua.LuaFunction handler) : this(url, method, (Action<long, string, APIRequest>)null)
    {
        handler_lua = NLuaCallback.Wrap(handler);
    }

    public APIRequest(string url, string method, Action<long, string, APIRequest> handler)
    {
        this.url = url != null && url.StartsWith("http", StringComparison.Ordinal) ? url : ConstantsTool.ServerURL + (url ?? "");
        this.method = method ?? "post";
        this.handler = handler;
    }

    /// <summary>The stored legacy device id, or the device's own identifier when none is stored.</summary>
    public static string GetUDID()
    {
        var stored = GameData.UDID;
        return string.IsNullOrEmpty(stored) ? SystemInfo.deviceUniqueIdentifier : stored;
    }

    /// <summary>"udid", "bundle_id", "version" and "timestamp" (Unix seconds).</summary>
    public APIRequest AddDefaultParam()
    {
        forms[str_udid] = GetUDID();
        forms[str_bundle_id] = Application.identifier;
        forms[str_version] = ConstantsTool.GetVersionCode();
        forms[str_timestamp] = TimeUtils.GetTimeStamp().ToString(CultureInfo.InvariantCulture);
        return this;
    }

    public APIRequest SetHeader(string name, string value)
    {
        if (name != null) headers[name] = value ?? "";
        return this;
    }

    public APIRequest AddParam(string name, string value)
    {
        if (name != null) forms[name] = value ?? "";
        return this;
    }

    public APIRequest AddParam(string name, int value) => AddParam(name, value.ToString(CultureInfo.InvariantCulture));

    public APIRequest SetUseAuth(bool use)
    {
        useAuth = use;
        return this;
    }

    public APIRequest SetRetryTime(int retry)
    {
        retryRemain = retry;
        return this;
    }

    public void AddSuccessedHandler(NLua.LuaFunction luaHandler) => Add(successedHandler_lua, NLuaCallback.Wrap(luaHandler));

    public APIRequest AddSuccessedHandler(Action<JToken> h)
    {
        if (h != null) successedHandler.Add(h);
        return this;
    }

    public APIRequest AddSuccessedHandlerObject(Action<object> h)
    {
        if (h != null) successedHandlerObject.Add(h);
        return this;
    }

    public void AddFailedHandler(NLua.LuaFunction luaHandler) => Add(failedHandler_lua, NLuaCallback.Wrap(luaHandler));

    public APIRequest AddFailedHandler(Action<long, string> h)
    {
        if (h != null) failedHandler.Add(h);
        return this;
    }

    /// <summary>Compiled callers and tests add Lua-side handlers through this.</summary>
    public void AddSuccessedHandlerLua(LuaCallback cb) => Add(successedHandler_lua, cb);

    public void AddFailedHandlerLua(LuaCallback cb) => Add(failedHandler_lua, cb);

    private static void Add(List<LuaCallback> list, LuaCallback cb)
    {
        if (cb != null) list.Add(cb);
    }

    public void ExecSuccessHandler(JToken data)
    {
        foreach (var h in successedHandler.ToArray()) Guard(() => h(data));
    }

    public void ExecSuccessHandlerObject(object obj)
    {
        foreach (var h in successedHandlerObject.ToArray()) Guard(() => h(obj));
    }

    public void ExecSuccessHandlerStr(string jsonStr)
    {
        foreach (var h in successedHandler_lua.ToArray()) Guard(() => LuaCallback.Call(h, jsonStr));
    }

    public void ExecFailedHandler(long code, string content)
    {
        foreach (var h in failedHandler.ToArray()) Guard(() => h(code, content));
        foreach (var h in failedHandler_lua.ToArray()) Guard(() => LuaCallback.Call(h, code, content));
    }

    /// <summary>Builds, signs and sends the request as a routine on its host; timeout in seconds.</summary>
    public void Send(int timeout)
    {
        var host = GetMainBehaviour();
        if (host == null || !host.gameObject.activeInHierarchy)
        {
            Debug.LogError("A general API request could not be sent: there is no active \"" + AppFacade.ManagerObjectName + "\" object.");
            Finish(0, "no request host");
            return;
        }
        routine = host.StartCoroutine(Run(timeout));
    }

    /// <summary>Stops the request; its primary handlers are dropped, so nothing answers it any more.</summary>
    public void Clear()
    {
        if (routine != null && main_behaviour != null) main_behaviour.StopCoroutine(routine);
        routine = null;
        handler = null;
        handler_lua = null;
        if (request != null)
        {
            request.Abort();
            request.Dispose();
            request = null;
        }
    }

    /// <summary>True when the attempt got no usable answer: a network or HTTP error, no status, or an empty body.</summary>
    public bool IsFailured()
    {
        var r = request;
        if (r == null || !r.isDone) return true;
        if (r.result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError) return true;
        if (r.responseCode == 0) return true;
        if (r.data == null) return true;
        return string.IsNullOrEmpty(r.text);
    }

    /// <summary>The key-sorted "key=value" pairs of every field but "signature", values as they are.</summary>
    public static List<KeyValuePair<string, string>> SortedFields(JObject fields)
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (var p in fields.Properties())
            if (p.Name != "signature") list.Add(new KeyValuePair<string, string>(p.Name, TextOf(p.Value)));
        // ordinal, so the order (and the signature) does not depend on the device's language
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>SHA-1 of [token] + pairs joined by "&amp;" + key, 40 lowercase hex digits.</summary>
    public static string Sign(IEnumerable<KeyValuePair<string, string>> pairs, string authKey, string token)
    {
        var sb = new StringBuilder();
        if (token != null) sb.Append(token);
        var first = true;
        foreach (var (k, v) in pairs)
        {
            if (!first) sb.Append('&');
            first = false;
            sb.Append(k).Append('=').Append(v);
        }
        sb.Append(authKey ?? "");
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    internal WebRequest Build(int timeout)
    {
        var pairs = SortedFields(forms);
        var token = useAuth ? GameData.PlayerAuth ?? "" : null;
        var signature = Sign(pairs, BuildSettings.Current.GameApiAuthKey, token);
        forms["signature"] = signature;
        pairs.Add(new KeyValuePair<string, string>("signature", signature));

        WebRequest web;
        if (string.Equals(method, "get", StringComparison.OrdinalIgnoreCase))
        {
            var query = new StringBuilder();
            foreach (var (k, v) in pairs)
            {
                if (query.Length > 0) query.Append('&');
                query.Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v ?? ""));
            }
            web = WebRequest.Get(url + (url.Contains('?') ? "&" : "?") + query);
        }
        else
        {
            web = WebRequest.Post(url, Encoding.UTF8.GetBytes(forms.ToString(Formatting.None)), "application/json");
            web.SetRequestHeader("Content-Type", "application/json");
        }
        foreach (var p in headers.Properties()) web.SetRequestHeader(p.Name, TextOf(p.Value));
        if (useAuth) web.SetRequestHeader("authorization", token);
        web.timeout = Math.Max(0, timeout);
        return web;
    }

    private IEnumerator Run(int timeout)
    {
        attempt++;
        request = Build(timeout);
        yield return request.SendWebRequest();
        if (!IsFailured())
        {
            var code = request.responseCode;
            var body = request.text;
            Release();
            Finish(code, body);
            yield break;
        }
        if (retryRemain < 1)
        {
            var code = request.responseCode;
            var error = request.error ?? "no answer";
            Release();
            Finish(code, error);
            yield break;
        }
        Release();
        retryRemain--;
        yield return new WaitForSecondsRealtime(RetryDelay(attempt));
        routine = null;
        Send(timeout);
    }

    private void Finish(long code, string content)
    {
        routine = null;
        var h = handler;
        var lua = handler_lua;
        if (h != null) Guard(() => h(code, content, this));
        if (lua != null) Guard(() => LuaCallback.Call(lua, api, code, content, this));
    }

    private void Release()
    {
        request?.Dispose();
        request = null;
    }

    private MonoBehaviour GetMainBehaviour()
    {
        if (main_behaviour != null) return main_behaviour;
        var go = GameObject.Find(AppFacade.ManagerObjectName);
        main_behaviour = go?.GetComponent<MonoBehaviour>();
        return main_behaviour;
    }

    private static string TextOf(JToken v) => v is JValue value
        ? Convert.ToString(value.Value, CultureInfo.InvariantCulture) ?? ""
        : v?.ToString(Formatting.None) ?? "";

    // a failing handler ends that handler only
    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogError("A general API handler failed: " + e.GetType().Name + ": " + e.Message); }
    }
}
