namespace Townrush.Data;

/// <summary>Sends HTTP GET requests; tests put a scripted one in its place.</summary>
public interface IHttpGet
{
    IHttpRequest Send(string url);
}
