/*
 * Drives SoundServerReconnection by hand: each Step is given the time, so no test waits on a real
 * clock or server. FakeServer can be taken down, brought back, or made to connect without asking
 * for sound, and FakeClock stands for the silent output that runs the mix meanwhile. Both write
 * into one event list, which makes the order of actions across the two checkable. Log lines are
 * collected separately to check what the user is told.
 */
using Piano.Desktop.Audio;

namespace Piano.Tests.Desktop;

/// <summary>The output's way through the sound server's faults, on a stepped clock with a server that comes and goes on cue.</summary>
public sealed class SoundServerReconnectionTests
{
    private static readonly TimeSpan Retry = SoundServerReconnection.RetryPeriod;

    private readonly List<string> _events = [];
    private readonly List<string> _log = [];
    private readonly FakeServer _server;
    private readonly SoundServerReconnection _reconnection;

    public SoundServerReconnectionTests()
    {
        _server = new FakeServer(_events);
        // A factory, so each loss gets a new clock, and each clock notes its own start.
        _reconnection = new SoundServerReconnection(_server, () => new FakeClock(_events), _log.Add);
    }

    [Fact]
    public void AServerThatStaysUpIsLeftAlone()
    {
        // Steps of a third of the retry period, over some 33 periods in all: a healthy server must
        // not be reconnected in any of them.
        for (var step = 0; step < 100; step++) _reconnection.Step(step * Retry / 3);

        Assert.Empty(_events);
        Assert.Empty(_log);
        Assert.False(_reconnection.ServerAway);
    }

    [Fact]
    public void ALostServerHandsTheMixToTheSilentClockThenBackToTheNewStream()
    {
        _server.Up = false;
        _reconnection.Step(TimeSpan.FromSeconds(10));

        Assert.True(_reconnection.ServerAway);
        // All in a single step: the old stream is dropped, the silent clock takes over the mix,
        // and the first attempt follows at once without waiting a retry period.
        Assert.Equal(["disconnect", "clock started", "connect (refused)"], _events);
        Assert.Contains("sound lost", Assert.Single(_log));

        // Cleared so that the next comparison covers the return alone.
        _events.Clear();
        _server.Up = true;
        _reconnection.Step(TimeSpan.FromSeconds(10) + Retry);

        Assert.False(_reconnection.ServerAway);
        // The clock has stopped before the stream renders: the mix never runs on two threads.
        Assert.Equal(["connect", "clock stopped", "mix taken"], _events);
        Assert.Equal(2, _log.Count);
        Assert.Contains("sound back", _log[1]);
    }

    [Theory]
    // Seconds the server stays away, then how many connection attempts come while it is away.
    [InlineData(0.1, 1)]
    [InlineData(1.0, 4)]
    [InlineData(30.0, 120)]
    public void WhileTheServerIsAwayItIsTriedEveryRetryPeriodAndSaidOnce(double awaySeconds, int refusedAttempts)
    {
        var clock = TimeSpan.Zero;
        var step = TimeSpan.FromMilliseconds(10);
        _server.Up = false;
        // The first step, at time zero, finds the loss and makes the first attempt. With a retry
        // period of 0.25 s, one second away gives attempts at 0, 0.25, 0.5 and 0.75, which are
        // four; 0.1 s gives just the first.
        for (; clock < TimeSpan.FromSeconds(awaySeconds); clock += step) _reconnection.Step(clock);
        _server.Up = true;
        var backAt = clock;
        while (_reconnection.ServerAway) _reconnection.Step(clock += step);

        Assert.Equal(refusedAttempts, _events.Count(e => e == "connect (refused)"));
        // The return is noticed at the next attempt, so at most one retry period after the server
        // is back.
        Assert.InRange(clock - backAt, TimeSpan.Zero, Retry);
        Assert.Equal(1, _events.Count(e => e == "clock started"));
        Assert.Equal(1, _events.Count(e => e == "clock stopped"));
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void EachLossAndReturnIsSaidOnceAndDisposingStopsAClockStillRunning()
    {
        var clock = TimeSpan.Zero;
        // Each round has a step that finds the loss, one that is still without a server and one
        // that reconnects; the middle one must log nothing, so three rounds make six lines.
        for (var round = 0; round < 3; round++)
        {
            _server.Up = false;
            _reconnection.Step(clock += Retry);
            _reconnection.Step(clock += Retry);
            _server.Up = true;
            _reconnection.Step(clock += Retry);
        }
        Assert.Equal(6, _log.Count);
        Assert.Equal(3, _log.Count(l => l.Contains("sound lost")));

        _server.Up = false;
        _reconnection.Step(clock += Retry);
        // The fourth clock is still running as the server never came back, so its stop can come
        // only from Dispose.
        _reconnection.Dispose();

        Assert.Equal(4, _events.Count(e => e == "clock started"));
        Assert.Equal(4, _events.Count(e => e == "clock stopped"));
    }

    [Fact]
    public void TheSilentClockRunsOnUntilTheNewStreamIsAskedForSound()
    {
        _server.Up = false;
        _reconnection.Step(TimeSpan.Zero);
        _server.Up = true;
        // Connecting will succeed, but the stream doesn't ask for sound yet.
        _server.AsksAtOnce = false;
        _reconnection.Step(Retry);
        // A full retry period later the open stream must be left alone: a single "connect" is
        // expected below.
        _reconnection.Step(2 * Retry);

        Assert.True(_reconnection.ServerAway);
        Assert.Single(_log);
        Assert.Equal(1, _events.Count(e => e == "connect"));

        _server.IsAsking = true;
        // One millisecond is enough: the handover waits for the stream to ask, not for the next
        // retry.
        _reconnection.Step(2 * Retry + TimeSpan.FromMilliseconds(1));

        Assert.False(_reconnection.ServerAway);
        Assert.Equal(["clock stopped", "mix taken"], _events[^2..]);
        Assert.Contains("sound back", _log[^1]);
    }

    [Fact]
    public void ANewStreamThatFailsBeforeItIsAskedForSoundIsOpenedAgain()
    {
        _server.Up = false;
        _reconnection.Step(TimeSpan.Zero);
        _server.Up = true;
        _server.AsksAtOnce = false;
        _reconnection.Step(Retry);
        // The new stream is lost while the silent clock still has the mix.
        _server.Up = false;
        _reconnection.Step(Retry + TimeSpan.FromMilliseconds(1));
        _server.Up = true;
        _server.AsksAtOnce = true;
        _reconnection.Step(2 * Retry);

        Assert.False(_reconnection.ServerAway);
        // The lost stream is disconnected at once, but the next attempt waits until two retry
        // periods. The clock started at the first loss runs through it all, so there is one start
        // and one stop.
        Assert.Equal(["disconnect", "clock started", "connect (refused)", "connect", "disconnect", "connect", "clock stopped", "mix taken"], _events);
        // It stays one outage for the user: one line for the loss, one for the return.
        Assert.Equal(2, _log.Count);
    }

    private sealed class FakeServer(List<string> events) : ISoundServerLink
    {
        /// <summary>
        /// Starts connected, as the tests begin with a stream that plays.
        /// </summary>
        private bool _connected = true;

        public bool Up { get; set; } = true;

        /// <summary>Whether a new stream is asked for sound at once, as most sinks do.</summary>
        public bool AsksAtOnce { get; set; } = true;

        /// <summary>
        /// Turns false as soon as the server goes down, before anyone calls Disconnect; this is how
        /// a step finds the loss.
        /// </summary>
        public bool IsPlaying => _connected && Up;

        public bool IsAsking { get; set; }

        public bool Connect()
        {
            // Refused attempts are noted too, so tests can count them.
            events.Add(Up ? "connect" : "connect (refused)");
            _connected = Up;
            IsAsking = Up && AsksAtOnce;
            return Up;
        }

        public void Disconnect()
        {
            events.Add("disconnect");
            _connected = false;
        }

        public void TakeMix() => events.Add("mix taken");
    }

    private sealed class FakeClock : IAudioOutput
    {
        /// <summary>
        /// The same list the fake server writes to.
        /// </summary>
        private readonly List<string> _events;

        public FakeClock(List<string> events)
        {
            _events = events;
            events.Add("clock started");
        }

        public int SampleRate => 48000;
        public bool IsAudible => false;
        public double BufferedMilliseconds => 0;
        public string Description => "a fake silent clock";
        /// <summary>
        /// The factory hands over a clock that already runs, so a call to Start is an error and
        /// fails the test.
        /// </summary>
        public void Start(AudioCallbackTarget target) => throw new InvalidOperationException("the reconnection starts nothing itself");
        public void Dispose() => _events.Add("clock stopped");
    }
}
