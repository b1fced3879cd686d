/*
 * Checks how WorldTime reads a web answer and how the daily rewards use it in place of the device
 * clock. Two theories call WorldTime directly with text; the others run DailyRig with the time API
 * on, mostly against a loopback socket. Such requests take real time, so those tests pump frames
 * with WaitFor instead of counting them. An error status, an unreadable body or silence must end
 * in a log line and then, if the settings allow it, in the device clock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Game.Tests.Meta;

public class DailyWorldTimeTests
{
    /// <summary>
    /// The offset is dropped, not applied: 21:05:09+08:00 stays 21:05:09 and does not become
    /// 13:05:09. 2031 is no leap year, so its February 29 is refused.
    /// </summary>
    [Theory]
    [InlineData("{\"datetime\":\"2031-03-10T21:05:09.123456+08:00\"}", "2031-03-10 21:05:09")]
    [InlineData("{\"abbreviation\":\"CST\",\"datetime\":\"2030-12-31T23:59:59+08:00\",\"day_of_week\":2}", "2030-12-31 23:59:59")]
    [InlineData("{\"datetime\":\"2031-02-29T10:00:00\"}", null)] // no such day
    [InlineData("{\"datetime\":\"10:00:00 2031-02-01\"}", null)] // the date must lead
    [InlineData("{\"datetime\":17}", null)]
    [InlineData("{\"time\":\"2031-03-10T21:05:09\"}", null)]
    [InlineData("[1,2]", null)]
    [InlineData("<html>busy</html>", null)]
    [InlineData("", null)]
    public void The_answer_is_read_from_its_datetime_field_or_refused(string body, string? expected)
    {
        var ok = WorldTime.TryParseResponse(body, out var time, out _, out var error);
        Assert.Equal(expected is not null, ok);
        if (expected is not null)
        {
            Assert.Equal(expected, time.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            // A refusal has to come with a reason, not just a false result.
            Assert.False(string.IsNullOrEmpty(error));
        }
    }

    /// <summary>
    /// A closing slash is not doubled and a path already in the base is kept. Another scheme, or
    /// text that is no address, gives null.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/api/ip")]
    [InlineData("https://time.example/", "https://time.example/api/ip")]
    [InlineData("http://127.0.0.1:9/v2", "http://127.0.0.1:9/v2/api/ip")]
    [InlineData("", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("not an address", null)]
    public void The_request_address_is_the_base_address_with_the_path(string baseAddress, string? expected) =>
        Assert.Equal(expected, WorldTime.RequestUrl(baseAddress));

    [Fact]
    public void A_scene_load_asks_the_world_time_and_checks_with_it_not_the_device_clock()
    {
        // The server comes first because the rig's settings need its address. Disposal runs in
        // reverse, so the server also outlives the rig.
        using var server = new TimeServer(200, "{\"datetime\":\"2031-05-01T08:30:00.5+08:00\"}");
        using var rig = new DailyRig(new DailyRewardsSettings { WorldTimeBaseAddress = server.BaseAddress, WorldTimeTimeoutSeconds = 3f }, useTimeApi: true);

        rig.Load(1, frames: 1);
        Assert.True(rig.WaitFor(() => rig.Rewarder.IsPanelVisible));

        Assert.Equal("/api/ip", server.LastPath);
        // The rig's own clock stands at 2031-03-10, so a start date in May can only have come from
        // the answer.
        Assert.Equal("2031-05-01 08:30:00", Prefs.GetString(DailyRewarder.StartDateKey));
        Assert.True(rig.World.Logged("timeData:2031-05-01T08:30:00.5+08:00"));
    }

    [Theory]
    [InlineData(503, "{}", ">> HTTP Error: ")]
    [InlineData(200, "{\"when\":\"later\"}", ">> Error: ")]
    public void A_failed_request_is_logged_then_the_device_clock_is_used_unless_turned_off(int status, string body, string logged)
    {
        // Both settings get their own server and rig, so nothing saved by the first pass reaches
        // the second.
        foreach (var fallBack in new[] { true, false })
        {
            using var server = new TimeServer(status, body);
            using var rig = new DailyRig(new DailyRewardsSettings { WorldTimeBaseAddress = server.BaseAddress, FallBackToDeviceClock = fallBack }, useTimeApi: true);

            rig.Load(1, frames: 1);
            Assert.True(rig.WaitFor(() => rig.World.Logged(logged)));
            // Gives the fallback time to open the panel and, with the fallback off, gives a panel
            // that should stay shut the chance to show itself.
            rig.Host.RunFrames(2);

            Assert.Equal(fallBack, rig.Rewarder.IsPanelVisible);
            // Without any time to check against, no start date may be saved either.
            Assert.Equal(fallBack, Prefs.HasKey(DailyRewarder.StartDateKey));
        }
    }

    [Fact]
    public void A_server_that_never_answers_times_out_and_falls_back()
    {
        // The system completes connections to a listening socket even though nobody accepts them
        // here, so the client connects and then waits. A closed port would be refused at once and
        // would not reach the timeout.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            using var rig = new DailyRig(new DailyRewardsSettings { WorldTimeBaseAddress = $"http://127.0.0.1:{port}", WorldTimeTimeoutSeconds = 0.5f }, useTimeApi: true);

            rig.Load(1, frames: 1);
            // The default wait of 5 seconds leaves ample room for the 0.5 second timeout.
            Assert.True(rig.WaitFor(() => rig.Rewarder.IsPanelVisible));
            Assert.True(rig.World.Logged(">> HTTP Error: "));
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void No_address_set_means_the_device_clock_with_a_note()
    {
        using var rig = new DailyRig(new DailyRewardsSettings(), useTimeApi: true);
        // There is no answer to wait for, so the two frames of a plain Load must be enough to open
        // the panel.
        rig.Load(1);
        Assert.True(rig.Rewarder.IsPanelVisible);
        Assert.True(rig.World.Logged("no world-time address"));
    }

    /// <summary>A one-route HTTP server on the loopback address answering every request the same.</summary>
    private sealed class TimeServer : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly int status;
        private readonly string body;

        public TimeServer(int status, string body)
        {
            this.status = status;
            this.body = body;
            // Another process may take the port between FreePort and Start. Attempts 0 to 4 retry
            // with a new port; a failure on the sixth try is thrown to the test.
            for (var attempt = 0; ; attempt++)
            {
                var port = FreePort();
                BaseAddress = $"http://127.0.0.1:{port}";
                // HttpListener accepts only prefixes that end in a slash, while BaseAddress stays
                // without one.
                listener.Prefixes.Add(BaseAddress + "/");
                try
                {
                    listener.Start();
                    break;
                }
                catch (HttpListenerException) when (attempt < 5)
                {
                    // The prefix of the lost port must go, or the next Start would ask for it
                    // again.
                    listener.Prefixes.Clear();
                }
            }

            // Not awaited: the loop ends by itself once Dispose closes the listener.
            _ = Task.Run(Serve);
        }

        public string BaseAddress { get; private set; } = "";

        public string? LastPath { get; private set; }

        public void Dispose() => listener.Close();

        /// <summary>
        /// Port 0 lets the system choose a free port. The probe must be stopped before the port can
        /// be used, which leaves it unreserved for a moment.
        /// </summary>
        private static int FreePort()
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }

        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    // Closing the listener makes the pending wait throw, which is the normal way
                    // out of this loop.
                    return;
                }

                // Set before the answer is sent, so a test that has seen the answer take effect
                // can read the path.
                LastPath = context.Request.Url?.AbsolutePath;
                var bytes = Encoding.UTF8.GetBytes(body);
                context.Response.StatusCode = status;
                context.Response.ContentType = "application/json";
                await context.Response.OutputStream.WriteAsync(bytes);
                // Ends the body; no length was set, so the client would otherwise keep waiting for
                // more.
                context.Response.Close();
            }
        }
    }
}
