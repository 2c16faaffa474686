using System.Net.Http;

namespace Pibo.Engine;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError }

/// <summary>
/// A GET of an https or file address. <see cref="SendWebRequest"/> starts it; it completes in the frame
/// phase of a later frame, never inside the call, so a routine can yield on the returned operation.
/// Any other scheme (plain http among them) ends as a connection error without touching the network.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(60) };

    private readonly CancellationTokenSource _cancel = new();
    private Task<Response>? _task;
    private WebRequestScript.Outcome? _scripted;
    private int _sentFrame;

    private WebRequest(string url) => this.url = url;

    public static WebRequest Get(string url) => new(url);

    public string url { get; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;
    public bool isDone => result != WebRequestResult.InProgress;
    /// <summary>What went wrong, for a connection or protocol error; null on success.</summary>
    public string? error { get; private set; }
    public long responseCode { get; private set; }
    /// <summary>The body received, complete or not; empty until done.</summary>
    public byte[] data { get; private set; } = [];

    public WebRequestOperation SendWebRequest()
    {
        if (_task is not null || _scripted is not null) throw new InvalidOperationException("The request was already sent.");
        var operation = new WebRequestOperation(this);
        _sentFrame = Time.frameCount;
        _scripted = WebRequestScript.TakeNext();
        _task = _scripted is { NetworkError: not null } ? Task.FromResult(Response.Broken(_scripted.NetworkError)) : Start(url, _cancel.Token);
        WebRequests.Add(operation);
        return operation;
    }

    /// <summary>True once the answer has been taken over; the frame it was sent in never sees it.</summary>
    internal bool TryFinish()
    {
        if (_task is null || !_task.IsCompleted || Time.frameCount <= _sentFrame) return false;
        var response = _task.IsCompletedSuccessfully ? _task.Result : Response.Broken(_task.Exception?.GetBaseException().Message ?? "Request aborted");
        if (_scripted is { Status: { } status }) response = response with { Status = status, Error = null, Failed = false };
        var body = response.Body;
        if (_scripted is { TruncateTo: { } keep } && keep < body.Length) body = body[..keep];
        data = body;
        responseCode = response.Status;
        if (response.Failed)
        {
            result = WebRequestResult.ConnectionError;
            error = response.Error;
        }
        else if (response.Status >= 400)
        {
            result = WebRequestResult.ProtocolError;
            error = "HTTP/1.1 " + response.Status + " " + ReasonOf(response.Status);
        }
        else result = WebRequestResult.Success;
        return true;
    }

    public void Dispose()
    {
        _cancel.Cancel();
        _cancel.Dispose();
    }

    private static Task<Response> Start(string address, CancellationToken cancel)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return Task.FromResult(Response.Broken("Malformed address"));
        // Local files are read at once, so tests see their answer on the next frame; they still arrive later.
        if (uri.IsFile) return Task.FromResult(ReadFile(uri.LocalPath));
        if (uri.Scheme == Uri.UriSchemeHttps) return Fetch(uri, cancel);
        return Task.FromResult(Response.Broken("Unsupported protocol: " + uri.Scheme));
    }

    private static Response ReadFile(string path)
    {
        try { return new Response(200, File.ReadAllBytes(path), false, null); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return new Response(404, [], false, null); }
        catch (UnauthorizedAccessException) { return new Response(403, [], false, null); }
        catch (IOException e) { return Response.Broken(e.Message); }
    }

    private static async Task<Response> Fetch(Uri uri, CancellationToken cancel)
    {
        try
        {
            using var answer = await Http.GetAsync(uri, cancel).ConfigureAwait(false);
            var body = await answer.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            return new Response((int)answer.StatusCode, body, false, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return Response.Broken(e.Message);
        }
    }

    private static string ReasonOf(long status) => status switch
    {
        403 => "Forbidden",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Error",
    };

    private sealed record Response(long Status, byte[] Body, bool Failed, string? Error)
    {
        public static Response Broken(string message) => new(0, [], true, message);
    }
}

/// <summary>A sent request, for a routine to wait on.</summary>
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    internal new void Complete() => base.Complete();
}

/// <summary>Hands finished requests back on the main thread, once per frame.</summary>
internal static class WebRequests
{
    private static readonly List<WebRequestOperation> Running = new();

    public static void Add(WebRequestOperation operation) => Running.Add(operation);

    public static void Update()
    {
        for (int i = 0; i < Running.Count; i++)
        {
            var operation = Running[i];
            if (!operation.webRequest.TryFinish()) continue;
            Running.RemoveAt(i--);
            operation.Complete();
        }
    }

    public static void Reset() => Running.Clear();
}

/// <summary>
/// What a test makes the next requests do, each outcome used once in order: answer with a status, cut the
/// body short while still reporting success, or fail as if the network had dropped.
/// </summary>
public static class WebRequestScript
{
    internal sealed record Outcome(long? Status, int? TruncateTo, string? NetworkError);

    private static readonly Queue<Outcome> Next = new();

    public static void RespondNextWith(long status) { lock (Next) Next.Enqueue(new Outcome(status, null, null)); }

    public static void TruncateNextTo(int bytes) { lock (Next) Next.Enqueue(new Outcome(null, Math.Max(0, bytes), null)); }

    public static void FailNextWithNetworkError(string message = "Cannot connect to destination host")
    {
        lock (Next) Next.Enqueue(new Outcome(null, null, message));
    }

    internal static Outcome? TakeNext()
    {
        lock (Next) return Next.Count > 0 ? Next.Dequeue() : null;
    }

    public static void Reset() { lock (Next) Next.Clear(); }
}
