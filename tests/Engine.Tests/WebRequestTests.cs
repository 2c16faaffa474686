/*
 * Checks how WebRequest ends for file addresses, refused schemes, a missing file and scripted
 * faults. Each test builds a HeadlessEngine first, sends through Send or a coroutine, and then
 * steps frames, because an answer is read only after the engine has moved on. The files served are
 * real ones written under the engine's DataPath. WebRequestScript queues faults for coming
 * requests, so the order of sending decides which request meets which fault.
 */
using System.Collections;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class WebRequestTests
{
    /// <summary>
    /// An empty component, needed only so that a GameObject has something to start a coroutine on.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Reads isDone straight after sending, before any frame can run, so a test can tell an answer
    /// given inside the call from a later one.
    /// </summary>
    private static (WebRequest Request, bool CompletedInCall) Send(string url)
    {
        var request = WebRequest.Get(url);
        var operation = request.SendWebRequest();
        return (request, operation.isDone);
    }

    private static string FileUrl(string path) => new Uri(path).AbsoluteUri;

    [Fact]
    public void A_file_address_answers_with_its_bytes_in_a_later_frame_for_a_waiting_routine()
    {
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "source", "thing.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [1, 2, 3, 4]);
        WebRequest? seen = null;
        IEnumerator Fetch()
        {
            var request = WebRequest.Get(FileUrl(path));
            yield return request.SendWebRequest();
            seen = request;
        }
        new GameObject("host").AddComponent<Host>().StartCoroutine(Fetch());
        // No frame has run since the routine started, so it must still be waiting at its yield.
        Assert.Null(seen);

        Assert.True(engine.Until(() => seen is not null, 1f));
        Assert.Equal(WebRequestResult.Success, seen!.result);
        Assert.Equal(200, seen.responseCode);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, seen.data);
        Assert.Null(seen.error);
    }

    /// <summary>
    /// Even an address that can be refused at sight does not finish inside the call. The body is
    /// empty, not null, since Assert.Empty rejects null.
    /// </summary>
    [Theory]
    [InlineData("http://example.invalid/bundle", "Unsupported protocol: http")]
    [InlineData("ftp://example.invalid/bundle", "Unsupported protocol: ftp")]
    [InlineData("not an address", "Malformed address")]
    public void Other_schemes_fail_as_connection_errors_without_any_request(string url, string error)
    {
        using var engine = new HeadlessEngine();
        var (request, inCall) = Send(url);
        Assert.False(inCall);
        engine.Frames(2);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal(error, request.error);
        Assert.Empty(request.data);
    }

    [Fact]
    public void A_missing_file_is_a_protocol_error_404()
    {
        using var engine = new HeadlessEngine();
        var (request, _) = Send(FileUrl(Path.Combine(engine.DataPath, "none.bin")));
        engine.Frames(2);
        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Equal(404, request.responseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", request.error);
    }

    [Fact]
    public void The_script_sets_status_truncation_and_network_errors_one_request_each_in_order()
    {
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "thing.bin");
        File.WriteAllBytes(path, new byte[100]);
        WebRequestScript.RespondNextWith(503);
        WebRequestScript.TruncateNextTo(40);
        WebRequestScript.FailNextWithNetworkError();
        // ToList sends all four before a frame runs. They take the script in turn: 503, cut to 40
        // bytes, network error; the fourth finds nothing left and gets its full 100 bytes.
        var requests = Enumerable.Range(0, 4).Select(_ => Send(FileUrl(path)).Request).ToList();
        engine.Frames(3);

        Assert.Equal((WebRequestResult.ProtocolError, 503L), (requests[0].result, requests[0].responseCode));
        Assert.Equal("HTTP/1.1 503 Service Unavailable", requests[0].error);
        Assert.Equal((WebRequestResult.Success, 40), (requests[1].result, requests[1].data.Length));
        Assert.Equal(WebRequestResult.ConnectionError, requests[2].result);
        Assert.Equal("Cannot connect to destination host", requests[2].error);
        Assert.Equal((WebRequestResult.Success, 100), (requests[3].result, requests[3].data.Length));
    }
}
