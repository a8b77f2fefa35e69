using System.Collections;
using System.Diagnostics;
using System.Net.Security;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Services;
using Slimeherd.TestSupport;
using Reply = Slimeherd.TestSupport.LoopbackServer.Reply;

namespace Slimeherd.Engine.Tests.Services;

public sealed class WebRequestsTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);
    private readonly WebRequests web = new("de-AT,de;q=0.9");

    public void Dispose() => web.Dispose();

    /// <summary>Polls the request as the frame loop would, until it is done or the bound has passed.</summary>
    private static WebRequest Finish(WebRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.Poll())
        {
            Assert.True(clock.Elapsed < Bound, $"{request.Description} did not complete within {Bound.TotalSeconds} s");
            Thread.Sleep(5);
        }
        return request;
    }

    [Theory]
    [InlineData("http://example.com/leaderboards/load-scores.php?p=0", "https")]
    [InlineData("http://10.0.0.1/leaderboards/", "https")]
    [InlineData("http://[2001:db8::1]/x", "https")]
    [InlineData("ftp://127.0.0.1/x", "not an absolute http or https")]
    [InlineData("/leaderboards/load-scores.php", "not an absolute http or https")]
    [InlineData("", "not an absolute http or https")]
    [InlineData("https://user:secret@127.0.0.1/x", "user name or password")]
    public void Requests_that_must_not_be_sent_fail_at_once_with_a_reason(string url, string reason)
    {
        var request = web.Get(url);
        Assert.True(request.Poll(), "a refused request is done before anything is sent");
        Assert.True(request.Failed);
        Assert.Contains(reason, request.Error);
        Assert.Equal(0, request.StatusCode);
        Assert.DoesNotContain("secret", request.Description);
    }

    [Fact]
    public void A_loopback_answer_arrives_with_its_text_status_and_the_language_header()
    {
        using var server = new LoopbackServer(_ => Reply.Ok("{\"scores\":[]} ü"));
        var request = Finish(web.Get(server.Origin + "/leaderboards/load-scores.php?p=0&game=a%2Cb"));
        Assert.Equal("", request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"scores\":[]} ü", request.Text);
        string head = Assert.Single(server.Requests);
        Assert.StartsWith("GET /leaderboards/load-scores.php?p=0&game=a%2Cb HTTP/1.1", head);
        Assert.Contains("Accept-Language: de-AT,de;q=0.9", head);
        Assert.Equal($"GET 127.0.0.1:{server.Port}/leaderboards/load-scores.php", request.Description);
    }

    [Fact]
    public void A_post_carries_its_body_and_media_type_and_is_described_by_its_method()
    {
        using var server = new LoopbackServer(_ => Reply.Ok("ok"));
        byte[] body = [0, 1, 2, 255, .. "str=A%2CB"u8];
        var request = Finish(web.Post(server.Origin + "/leaderboards/save-score.php", body, "application/octet-stream"));
        Assert.Equal("", request.Error);
        Assert.Equal("ok", request.Text);
        string head = Assert.Single(server.Requests);
        Assert.StartsWith("POST /leaderboards/save-score.php HTTP/1.1", head);
        Assert.Contains("Content-Type: application/octet-stream", head);
        Assert.Contains("Accept-Language: de-AT,de;q=0.9", head);
        Assert.Equal(body, Assert.Single(server.Bodies));
        Assert.Equal($"POST 127.0.0.1:{server.Port}/leaderboards/save-score.php", request.Description);
    }

    [Theory]
    [InlineData("http://example.com/leaderboards/save-score.php", 10, "text/plain", "https")]
    [InlineData("https://127.0.0.1/leaderboards/save-score.php", WebRequests.MaxRequestBodyBytes + 1, "text/plain", "larger than 512 KB")]
    [InlineData("https://127.0.0.1/leaderboards/save-score.php", 10, "not a type", "media type")]
    public void Posts_that_must_not_be_sent_fail_at_once_with_a_reason(string url, int size, string contentType, string reason)
    {
        var request = web.Post(url, new byte[size], contentType);
        Assert.True(request.Poll(), "a refused request is done before anything is sent");
        Assert.Contains(reason, request.Error);
    }

    [Fact]
    public void A_body_at_the_cap_is_sent_whole()
    {
        using var server = new LoopbackServer(_ => Reply.Ok("ok"));
        var body = new byte[WebRequests.MaxRequestBodyBytes];
        Random.Shared.NextBytes(body);
        var request = Finish(web.Post(server.Origin + "/replay", body, "application/octet-stream"));
        Assert.Equal("", request.Error);
        Assert.Equal(body, Assert.Single(server.Bodies));
    }

    [Theory]
    [InlineData(WebRequests.MaxResponseBytes, true, true)]
    [InlineData(WebRequests.MaxResponseBytes + 1, true, false)]
    [InlineData(WebRequests.MaxResponseBytes, false, true)]
    [InlineData(WebRequests.MaxResponseBytes + 1, false, false)]
    public void Answers_larger_than_the_cap_fail_whether_or_not_their_length_is_declared(int size, bool declared, bool accepted)
    {
        var body = new byte[size];
        Array.Fill(body, (byte)'7');
        using var server = new LoopbackServer(_ => new Reply(200, body, DeclareLength: declared));
        var request = Finish(web.Get(server.Origin + "/big"));
        if (accepted)
        {
            Assert.Equal("", request.Error);
            Assert.Equal(size, request.Text.Length);
        }
        else
        {
            Assert.Contains("larger than 256 KB", request.Error);
            Assert.Equal("", request.Text);
        }
    }

    [Fact]
    public void A_server_that_never_answers_fails_after_the_timeout()
    {
        using var server = new LoopbackServer(_ => Reply.Never);
        web.Timeout = TimeSpan.FromMilliseconds(300);
        var request = Finish(web.Get(server.Origin + "/slow"));
        Assert.Equal("no answer within 0.3 s", request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void Refusals_and_redirects_fail_with_their_status_and_keep_the_body()
    {
        using var server = new LoopbackServer(head => head.Contains("/moved")
            ? new Reply(302, Array.Empty<byte>(), Location: "http://example.com/")
            : new Reply(400, "score is not a 64-bit integer"u8.ToArray()));
        var refused = Finish(web.Get(server.Origin + "/refused"));
        Assert.Equal("HTTP 400 Bad Request", refused.Error);
        Assert.Equal(400, refused.StatusCode);
        Assert.Equal("score is not a 64-bit integer", refused.Text);
        var moved = Finish(web.Get(server.Origin + "/moved"));
        Assert.Equal("HTTP 302 Found", moved.Error);
        Assert.Single(server.Requests, h => h.Contains("/moved"));
    }

    [Fact]
    public void A_closed_port_and_an_aborted_request_fail_with_an_error_text()
    {
        int closedPort;
        using (var server = new LoopbackServer(_ => Reply.Ok("")))
            closedPort = server.Port;
        var down = Finish(web.Get($"http://127.0.0.1:{closedPort}/x"));
        Assert.True(down.Failed);
        Assert.Equal(0, down.StatusCode);

        using var stalled = new LoopbackServer(_ => Reply.Never);
        var aborted = web.Get(stalled.Origin + "/x");
        aborted.Abort();
        Assert.Equal("the request was aborted", Finish(aborted).Error);
    }

    private sealed class RecordingHandler : CertificateHandler
    {
        public SslPolicyErrors? seen;
        public int dataLength;

        public override bool ValidateCertificate(byte[] certificateData, SslPolicyErrors platformErrors)
        {
            seen = platformErrors;
            dataLength = certificateData.Length;
            return platformErrors == SslPolicyErrors.None;
        }
    }

    [Fact]
    public void A_certificate_the_platform_refuses_reaches_the_hook_with_its_errors_and_the_request_fails()
    {
        using var server = new LoopbackServer(_ => Reply.Ok("secret page"), TestCertificate.Create());
        var handler = new RecordingHandler();
        var request = Finish(web.Get(server.Origin + "/x", handler));
        Assert.Contains("certificate was refused", request.Error);
        Assert.Equal("", request.Text);
        Assert.True(handler.seen.HasValue && handler.seen.Value.HasFlag(SslPolicyErrors.RemoteCertificateChainErrors),
            $"the hook should see the untrusted chain, saw {handler.seen}");
        Assert.True(handler.dataLength > 100, "the hook receives the certificate's bytes");

        var withoutHook = Finish(web.Get(server.Origin + "/x"));
        Assert.Contains("certificate was refused", withoutHook.Error);
    }

    private sealed class Fetcher : Behaviour
    {
        public WebRequest? request;
        public int resumedOnThread;
        public long resumedFrame;

        public IEnumerator Fetch(string url)
        {
            request = Runtime.Web.Get(url);
            yield return request;
            resumedOnThread = Environment.CurrentManagedThreadId;
            resumedFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void A_routine_waits_for_the_request_while_frames_keep_running_and_resumes_on_the_main_thread()
    {
        var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(_ =>
        {
            release.Wait(Bound);
            return Reply.Ok("7");
        });
        using var host = new HeadlessHost();
        var fetcher = host.Runtime.CreateObject("Fetcher").AddComponent<Fetcher>();
        fetcher.StartRoutine(fetcher.Fetch(server.Origin + "/leaderboards/get-rank.php"));
        host.Run(30);
        Assert.Equal(0, fetcher.resumedFrame);
        release.Set();
        var clock = Stopwatch.StartNew();
        while (fetcher.resumedFrame == 0 && clock.Elapsed < Bound)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(fetcher.resumedFrame > 30, "the routine resumes once the answer is in");
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.resumedOnThread);
        Assert.Equal("7", fetcher.request!.Text);
    }
}
