namespace FarmGame.Native;

/// <summary>What the WeChat SDK calls back with: a request from WeChat, and the answer to a share.</summary>
public interface IWXAPIEventHandler
{
    void OnReq(object req);
    void OnResp(object resp);
}
