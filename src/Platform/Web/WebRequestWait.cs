namespace Engine.Web;

/// <summary>Lets a timed routine wait for a web request: <c>yield return request.Send();</c></summary>
public sealed class WebRequestWait : CustomYieldInstruction
{
    internal WebRequestWait(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public override bool KeepWaiting => !Request.IsDone;
}
