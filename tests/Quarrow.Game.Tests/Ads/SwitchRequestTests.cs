/*
 * Checks the request for the switch flags against a local HTTPS server: what is posted, which
 * replies change the flags of Const, and what is logged when a reply is unusable. Start points
 * Const.SERVER_URL at the server and creates the bridge, then Request runs the bridge's routine to
 * its end. Tests take a Snapshot of the flags before the request and ask Changed for the
 * difference after it. The flags and the address are static, so Dispose puts both back after each
 * test.
 */
using System.Diagnostics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Net;
using Quarrow.Game.Ads;
using static Quarrow.Game.Tests.Ads.BridgeRig;
using static Quarrow.Game.Tests.Ads.SwitchFlags;

namespace Quarrow.Game.Tests.Ads;

public class SwitchRequestTests : IDisposable
{
    /// <summary>
    /// Read when the test object is created, which xUnit does anew for each test, and so before
    /// Start replaces the address.
    /// </summary>
    private readonly string savedUrl = Const.SERVER_URL;

    public void Dispose()
    {
        Const.SERVER_URL = savedUrl;
        Const.ResetSwitchFlags();
    }

    /// <summary>Starts the request and steps frames until it is over; the network runs meanwhile in real time.</summary>
    private static void Request(HeadlessRunner run, AdsManagerInfo bridge)
    {
        var routine = bridge.RequestServer();
        var clock = Stopwatch.StartNew();
        // The routine advances only with stepped frames while the reply arrives in real time, so
        // the loop does both: a frame, then a 2 ms sleep. The 60 second limit turns a request that
        // hangs into a failed test instead of a stuck run.
        while (routine.IsRunning)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the request never ended");
            run.Step();
            Thread.Sleep(2);
        }
    }

    private static (HeadlessRunner Run, AdsManagerInfo Bridge) Start(LocalHttpsServer server, float timeout = 10f, bool pinned = true)
    {
        var run = Run(out _);
        // The pinned poster accepts the server's self-signed certificate. Without it the runner
        // keeps its usual poster, which the certificate test relies on.
        if (pinned) run.Simulation.SetService(new FormPoster(server.PinnedHandler()));
        Const.SERVER_URL = server.Url(Const.SERVER_PATH);
        // The timeout is handed over while the bridge is being set up, so it is in place before a
        // request starts.
        var bridge = BridgeRig.Start(run, b => b.switchRequestTimeout = timeout);
        return (run, bridge);
    }

    [Fact]
    public void A_good_reply_sets_the_flags_it_names_after_a_post_of_the_games_form()
    {
        using var server = new LocalHttpsServer(_ => LocalHttpsServer.Response("200 OK", Encoded(GoodReply)));
        var (run, bridge) = Start(server);
        using var _ = run;
        // Set to true before the snapshot so that the one status "0" in the reply has something to
        // change; the other three switches go from false to true.
        Const.autoVedio = true;
        var before = Snapshot();
        Request(run, bridge);

        Assert.Equal(["adShow", "autoVedio", "forceToExit", "permanent_banner"], Changed(before));
        Assert.True(Const.adShow);
        Assert.True(Const.permanent_banner);
        Assert.True(Const.forceToExit);
        Assert.False(Const.autoVedio);
        var request = Assert.Single(server.Requests);
        Assert.StartsWith("POST /s/SwitchingState.aspx HTTP/1.1\r\n", request);
        Assert.Contains("Content-Type: application/x-www-form-urlencoded", request);
        // The blank line ends the headers, so this pins the whole body: three fields in this order
        // and nothing after them.
        Assert.EndsWith("\r\n\r\ngameid=1079&platid=1117&versionnumber=1100", request);
        // The body is logged as it arrived, still JSON-encoded, behind a row of equals signs.
        Assert.Contains("===================" + Encoded(GoodReply), run.Log.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// Each row holds a reason, a body and whether reading it must log an error. The last two rows
    /// are well formed and log none, yet without status "1" they set nothing. The row with a bad
    /// 1014 after a good 1002 shows that a reply applies as a whole: the good switch must not take
    /// effect on its own.
    /// </summary>
    public static TheoryData<string, string, bool> Refused => new()
    {
        { "the plain object, not a JSON-encoded string", GoodReply, true },
        { "not JSON", "{\"status\":", true },
        { "a string that holds no JSON", Encoded("status=1"), true },
        { "a status that is a number", Encoded("{\"status\":1,\"data\":{\"1002\":{\"status\":\"1\"}}}"), true },
        { "a status that is not a whole number", Encoded("{\"status\":\"yes\",\"data\":{\"1002\":{\"status\":\"1\"}}}"), true },
        { "a switch status that is not a whole number, after good ones", Encoded("{\"status\":\"1\",\"data\":{\"1002\":{\"status\":\"1\"},\"1014\":{\"status\":\"x\"}}}"), true },
        { "data that is an array", Encoded("{\"status\":\"1\",\"data\":[1]}"), true },
        { "a record that is a text", Encoded("{\"status\":\"1\",\"data\":{\"1002\":\"1\"}}"), true },
        { "an echo that is not a text", Encoded("{\"gameid\":1079,\"status\":\"1\"}"), true },
        { "an empty body", "", true },
        { "status 0 is read but sets nothing", Encoded("{\"status\":\"0\",\"data\":{\"1002\":{\"status\":\"1\"}}}"), false },
        { "no status sets nothing", Encoded("{\"data\":{\"1002\":{\"status\":\"1\"}}}"), false },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_reply_refused_or_without_status_1_changes_no_flag(string why, string body, bool refused)
    {
        using var server = new LocalHttpsServer(_ => LocalHttpsServer.Response("200 OK", body));
        var (run, bridge) = Start(server);
        using var _ = run;
        run.Log.Expect("The switch reply was refused");
        var before = Snapshot();
        Request(run, bridge);
        Assert.True(Changed(before).Length == 0, why);
        // A refused reply logs exactly one error, and a reply that is read but sets nothing logs
        // none.
        Assert.Equal(refused ? 1 : 0, run.Log.Errors.Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reply_over_the_cap_is_refused_whether_or_not_it_says_its_length(bool withLength)
    {
        // Drops the closing brace of the good reply and adds a pad of 70 * 1024 = 71680
        // characters, so the body is valid apart from its size and exceeds the cap of 65536.
        var big = Encoded(GoodReply[..^1] + ",\"pad\":\"" + new string('x', 70 * 1024) + "\"}");
        using var server = new LocalHttpsServer(_ => LocalHttpsServer.Response("200 OK", big, withLength));
        var (run, bridge) = Start(server);
        using var _ = run;
        var before = Snapshot();
        Request(run, bridge);
        Assert.Empty(Changed(before));
        // The log must name the cap, and the reply itself must not be echoed. An encoded body
        // begins with a quote, hence the quote after the equals signs in the next check.
        Assert.Contains(run.Log.Entries, e => e.Message.Contains("65536", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Log.Entries, e => e.Message.StartsWith("===================\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reply_just_under_the_cap_is_read()
    {
        var padded = GoodReply[..^1] + ",\"pad\":\"\"}";
        // Measured on the encoded text with an empty pad, because encoding lengthens the reply by
        // escaping its quotes. Each added x then costs one character, so the body comes to exactly
        // 65536, the largest size that is read.
        var fill = 64 * 1024 - Encoded(padded).Length;
        var body = Encoded(GoodReply[..^1] + ",\"pad\":\"" + new string('x', fill) + "\"}");
        Assert.Equal(64 * 1024, body.Length);
        using var server = new LocalHttpsServer(_ => LocalHttpsServer.Response("200 OK", body));
        var (run, bridge) = Start(server);
        using var _ = run;
        Request(run, bridge);
        Assert.True(Const.adShow);
    }

    [Fact]
    public void A_server_that_never_answers_runs_out_of_time_and_changes_nothing()
    {
        // Returning null leaves the request without an answer, so only the 0.5 second timeout can
        // end it.
        using var server = new LocalHttpsServer(_ => null);
        var (run, bridge) = Start(server, timeout: 0.5f);
        using var _ = run;
        var before = Snapshot();
        Request(run, bridge);
        Assert.Empty(Changed(before));
        Assert.Contains(run.Log.Entries, e => e.Message == "No reply within 0.5 s.");
        // The request did arrive, so the timeout was spent waiting for a reply and not for a
        // connection.
        Assert.Single(server.Requests);
    }

    [Fact]
    public void A_failed_request_only_logs_its_error_text()
    {
        // The body would set flags if it were read, so unchanged flags show that the HTTP status
        // decides first.
        using var server = new LocalHttpsServer(_ => LocalHttpsServer.Response("500 Internal Server Error", Encoded(GoodReply)));
        var (run, bridge) = Start(server);
        using var _ = run;
        var before = Snapshot();
        Request(run, bridge);
        Assert.Empty(Changed(before));
        Assert.Contains(run.Log.Entries, e => e.Message == "HTTP/1.1 500 Internal Server Error");
        // A failed request is logged below error level, unlike a refused reply.
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void Without_the_test_s_pin_the_self_signed_certificate_is_refused()
    {
        using var server = new LocalHttpsServer(_ => LocalHttpsServer.Response("200 OK", Encoded(GoodReply)));
        var (run, bridge) = Start(server, pinned: false);
        using var _ = run;
        var before = Snapshot();
        Request(run, bridge);
        Assert.Empty(Changed(before));
        // TLS 1.3 lets the server finish its side first; the client then refuses before it sends the form.
        Assert.DoesNotContain(server.Requests, r => r.Contains("POST", StringComparison.Ordinal));
        // Requires exactly one warning in the whole log, and it must mention the certificate.
        var warning = Assert.Single(run.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning);
        Assert.Contains("certificate", warning.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://127.0.0.1:{port}/s/SwitchingState.aspx")]
    [InlineData("127.0.0.1:{port}/s/SwitchingState.aspx")]
    public void Nothing_is_sent_without_an_https_address(string address)
    {
        using var server = new LocalHttpsServer(_ => LocalHttpsServer.Response("200 OK", Encoded(GoodReply)));
        var (run, bridge) = Start(server);
        using var _ = run;
        // Replaces the address that Start has just set. The placeholder becomes the port of the
        // running server, so an address tried by mistake would lead to a listener that counts the
        // connection.
        Const.SERVER_URL = address.Replace("{port}", new Uri(server.Url("/")).Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var before = Snapshot();
        Request(run, bridge);
        Assert.Empty(Changed(before));
        // Counts connections and not requests, so even an attempt that sends no data would show.
        Assert.Equal(0, server.Connections);
    }
}
