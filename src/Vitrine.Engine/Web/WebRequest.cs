namespace Vitrine.Engine;

/// <summary>
/// One whole-file GET, as a <see cref="BackgroundOperation"/>: once done, <see cref="Result"/> says how it ended,
/// <see cref="BackgroundOperation.Error"/> holds the error text for the log, and <see cref="Bytes"/> the body
/// received (a success only when all of it came). <see cref="Release"/> lets go of the bytes.
/// </summary>
public sealed class WebRequest : BackgroundOperation
{
    internal WebRequest(string url) => Url = url;

    public string Url { get; }

    public WebResult Result { get; private set; } = WebResult.InProgress;

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int ResponseCode { get; internal set; }

    /// <summary>The body length the server declared, if it did.</summary>
    public long? ContentLength { get; internal set; }

    /// <summary>The body; set on success, and for an error status what the server said.</summary>
    public byte[]? Bytes { get; internal set; }

    internal WebResult Outcome { get; set; } = WebResult.ConnectionError;

    private long _received; // written by the worker, published at the drain

    /// <summary>The body bytes received so far, as last published on the main thread (all of them once done).</summary>
    public long BytesReceived { get; private set; }

    /// <summary>The body length the server declared, as published on the main thread with <see cref="BytesReceived"/>; null when it did not say.</summary>
    public long? DeclaredLength { get; private set; }

    internal void SetReceived(long received)
    {
        Volatile.Write(ref _received, received);
        if (ContentLength is > 0 and var total) ReportProgress(received / (float)total);
    }

    protected override void OnPublish()
    {
        BytesReceived = Volatile.Read(ref _received);
        DeclaredLength = ContentLength;
    }

    protected override void OnFinished()
    {
        Result = Error == null ? WebResult.Success : Outcome;
        if (Result != WebResult.Success && Result != WebResult.ProtocolError) Bytes = null;
    }

    /// <summary>Drops the received bytes; a running request is cancelled.</summary>
    public void Release()
    {
        if (!IsDone) Cancel();
        Bytes = null;
    }
}
