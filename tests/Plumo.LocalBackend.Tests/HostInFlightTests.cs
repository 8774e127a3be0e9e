using System.Net;
using System.Net.Sockets;
using System.Text;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Platform.Rest;

namespace Plumo.LocalBackend.Tests;

/// <summary>
/// The test host steps at full speed while nothing is in flight and keeps game time with a reply that is on its way.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HostInFlightTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly TcpListener m_server = new(IPAddress.Loopback, 0);

    public HostInFlightTests() => m_server.Start();

    public void Dispose()
    {
        m_server.Stop();
        m_host.Dispose();
    }

    private string Url => $"http://127.0.0.1:{((IPEndPoint)m_server.LocalEndpoint).Port}/held";

    // Answers one request once the gate opens (or after a real delay).
    private async Task AnswerAsync(Task gate)
    {
        using var client = await m_server.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var read = new byte[4096];
        var head = new StringBuilder();
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(read);
            if (n == 0) return;
            head.Append(Encoding.ASCII.GetString(read, 0, n));
        }
        await gate;
        await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray());
    }

    [Fact]
    public void A_condition_met_by_a_held_reply_passes_within_the_game_time_the_reply_took()
    {
        var answered = AnswerAsync(Task.Delay(100));
        var reply = RestClient.SendAsync(new RestRequest { Method = "GET", Uri = Url });

        // A host that raced through its frames would use up ten game seconds long before 100 ms of real time.
        m_host.StepUntil(() => reply.IsCompleted, maxFrames: 600, what: "the held reply");
        Assert.Equal("ok", m_host.Await(reply).Text);
        Assert.True(m_host.Waits > 0);
        m_host.Await(answered);
    }

    [Fact]
    public void A_reply_released_by_the_test_itself_ends_the_wait_and_frames_waited_only_while_it_was_held()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var answered = AnswerAsync(release.Task);
        var reply = RestClient.SendAsync(new RestRequest { Method = "GET", Uri = Url });
        var frames = 0;
        m_host.StepUntil(() =>
        {
            if (++frames == 20) release.SetResult();
            return reply.IsCompleted;
        }, what: "the released reply");
        m_host.Await(answered);
        Assert.Equal(0, InFlight.Count);

        var waits = m_host.Waits;
        var more = 0;
        m_host.Step(1000);
        m_host.StepUntil(() => ++more == 1000, what: "a thousand more frames");
        Assert.Equal(waits, m_host.Waits);
    }

    [Fact]
    public void A_tracked_task_counts_until_its_awaiter_has_been_posted_to_the_frame_loop()
    {
        var work = new TaskCompletionSource<int>();
        var tracked = InFlight.Track(work.Task, "the test's work");
        var before = InFlight.Count;
        var resumed = false;
        async Task ResumeAsync()
        {
            await tracked;
            resumed = true;
        }
        m_host.Step(); // the frame loop's context is current, as it is for the game's own awaits
        var resuming = ResumeAsync();

        // Finished on another thread while the frame loop stands still, as a reply finishes.
        (int Count, int Pending) seen = default;
        var finisher = new Thread(() =>
        {
            work.SetResult(1);
            seen = (InFlight.Count, m_host.Loop.Context.Pending);
        });
        finisher.Start();
        finisher.Join();
        var (count, pending) = seen;

        Assert.Equal((before - 1, true), (count, pending > 0));
        m_host.Await(resuming);
        Assert.True(resumed);
    }

    [Fact]
    public void A_failed_wait_names_its_own_work_and_only_counts_what_an_earlier_host_left()
    {
        // An earlier test's photo: its reply would resume on a loop that no longer runs, so it never ends.
        var abandoned = new TaskCompletionSource<int>();
        _ = InFlight.Track(abandoned.Task, "an earlier host's photo");
        var own = new TaskCompletionSource<int>();
        try
        {
            using var later = new HeadlessHost();
            _ = InFlight.Track(own.Task, "the later host's request");
            var failure = Assert.Throws<TimeoutException>(() => later.StepUntil(() => false, maxFrames: 1, what: "nothing"));
            Assert.Contains("in flight: the later host's request; 1 left by earlier loops", failure.Message, StringComparison.Ordinal);
            Assert.DoesNotContain("photo", failure.Message, StringComparison.Ordinal);
        }
        finally
        {
            own.SetResult(0);
            abandoned.SetResult(0);
        }
    }
}
