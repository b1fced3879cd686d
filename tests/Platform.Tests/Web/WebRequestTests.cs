/*
 * Tests WebRequest against a LocalHttpServer on the loopback address. xUnit makes a new instance
 * of the class for each case, so each one gets its own server with a request count of zero and
 * disposes it afterwards. Most tests call WebRequest.Get, which starts the request by itself, and
 * poll with WaitDone; the routine test instead runs a headless host and lets a Fetcher component
 * yield on the request.
 */
using System.Collections;
using System.Diagnostics;
using System.Net.Sockets;
using Engine;
using Engine.Web;

namespace Platform.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly LocalHttpServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// An HTTP error status keeps its code and body, with the status line as the error. A body over
    /// the size limit keeps code 200 but gives empty text, whether or not the server announced its
    /// length.
    /// </summary>
    [Theory]
    [InlineData("/hello", WebRequestResult.Success, 200, "hello, 世界", null)]
    [InlineData("/missing", WebRequestResult.ProtocolError, 404, "no such page", "404 Not Found")]
    [InlineData("/broken", WebRequestResult.ProtocolError, 500, "oops", "500 Internal Server Error")]
    [InlineData("/big", WebRequestResult.DataProcessingError, 200, "", "larger than the limit")]
    [InlineData("/big-unsized", WebRequestResult.DataProcessingError, 200, "", "larger than the limit")]
    public void Answers_are_reported_with_their_kind_code_body_and_error(string path, WebRequestResult expected, long code, string text, string? errorPart)
    {
        using var request = WebRequest.Get(server.Url(path), timeoutSeconds: 5f);
        Assert.True(WaitDone(request, 5f), "the request never finished");

        Assert.Equal(expected, request.Result);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(text, request.Text);
        // Progress ends at 1 for failed requests as well.
        Assert.Equal(1f, request.DownloadProgress);
        if (errorPart is null)
        {
            Assert.Null(request.Error);
        }
        else
        {
            Assert.Contains(errorPart, request.Error);
        }
    }

    [Fact]
    public void A_server_that_never_answers_times_out_as_a_connection_error_within_the_limit()
    {
        // Started before the request, so the measured time can't come out shorter than the timeout
        // by missing its beginning. The range leaves slack for timer precision and slow machines.
        var clock = Stopwatch.StartNew();
        using var request = WebRequest.Get(server.Url("/hang"), timeoutSeconds: 0.5f);
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);

        Assert.True(WaitDone(request, 3f), "the timeout never fired");
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.45, 2.0);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, request.ResponseCode);
        Assert.Contains("timeout", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Abort_ends_a_running_request_at_once_and_the_result_stays()
    {
        using var request = WebRequest.Get(server.Url("/hang"), timeoutSeconds: 0.3f);
        request.Abort();
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);

        Thread.Sleep(500); // past the timeout: the late outcome does not overwrite the abort
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void A_refused_port_is_a_connection_error()
    {
        // Binding and then releasing a port yields a number where most likely nothing listens, so
        // the connection is refused rather than left to time out.
        var closed = new TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        using var request = WebRequest.Get($"http://127.0.0.1:{port}/hello", timeoutSeconds: 2f);
        Assert.True(WaitDone(request, 3f));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.DoesNotContain("timeout", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1:{0}/hello")]
    [InlineData("file:///etc/hostname")]
    [InlineData("127.0.0.1:{0}/hello")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_requested(string template)
    {
        using var request = WebRequest.Get(string.Format(template, server.Port), timeoutSeconds: 1f);
        // Checked without waiting: a rejected address is finished as soon as Get returns.
        // Templates without {0} pass through Format unchanged.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("http and https", request.Error);
        // Gives a request sent by mistake time to reach the server before the count is read.
        Thread.Sleep(50);
        Assert.Equal(0, server.RequestCount);
    }

    private sealed class Fetcher : Component
    {
        public WebRequest? request;
        /// <summary>
        /// -1 means the routine hasn't resumed; the frame loop below waits for it to change.
        /// </summary>
        public int resumedFrame = -1;

        public IEnumerator Fetch(string url)
        {
            request = WebRequest.Get(url, timeoutSeconds: 5f);
            yield return request.Send();
            resumedFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void A_routine_yielding_the_request_resumes_on_the_first_frame_after_it_is_done()
    {
        using var host = new HeadlessHost();
        var fetcher = new GameObject("fetcher").AddComponent<Fetcher>();
        fetcher.StartRoutine(fetcher.Fetch(server.Url("/json")));

        var doneFrame = -1;
        Assert.True(host.RunUntil(() =>
        {
            // Notes the first frame on which the request is seen as done. The routine must have
            // reached its yield by now, since request is null until then.
            if (doneFrame < 0 && fetcher.request!.IsDone)
            {
                doneFrame = Time.FrameCount;
            }

            // Frames without a pause could use up the limit of 2000 before the answer arrives over
            // the socket.
            Thread.Sleep(2);
            return fetcher.resumedFrame >= 0;
        }, maxFrames: 2000));

        // The answer can land after the routine's turn in a frame but before this check, in which
        // case the routine resumes one frame later.
        Assert.InRange(fetcher.resumedFrame, doneFrame, doneFrame + 1);
        Assert.True(fetcher.request!.IsSuccess);
        Assert.Equal("2024-05-06T07:08:09.123+08:00", JsonUtil.FromJson<TimeAnswer>(fetcher.request.Text)?.datetime);
        fetcher.request.Dispose();
    }

    public sealed class TimeAnswer
    {
        public string datetime = "";
    }

    /// <summary>
    /// Polls without running frames, so requests must complete without a host. Returning IsDone
    /// afresh means one that finishes right at the deadline still counts.
    /// </summary>
    private static bool WaitDone(WebRequest request, float seconds)
    {
        var deadline = Stopwatch.StartNew();
        while (!request.IsDone && deadline.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(2);
        }

        return request.IsDone;
    }
}
