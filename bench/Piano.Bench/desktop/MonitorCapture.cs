using System.Diagnostics;

namespace Piano.Bench.Desktop;

/// <summary>
/// What the null sink plays, captured from its monitor by parec with a 1 ms latency, each block stamped
/// with the moment it arrived, so a sound's onset can be set on the same clock as the events that caused it.
/// </summary>
internal sealed class MonitorCapture : IDisposable
{
    private const int Rate = 48000;
    private readonly Process _parec;
    private readonly Thread _reader;
    private readonly List<float> _left = new(Rate * 120);
    private readonly List<(long Timestamp, int Frames)> _arrivals = new();
    private readonly object _gate = new();

    private MonitorCapture(Process parec)
    {
        _parec = parec;
        _reader = new Thread(Read) { IsBackground = true, Name = "monitor capture" };
        _reader.Start();
    }

    /// <summary>When the first block of the monitor arrived (a <see cref="Stopwatch"/> timestamp); null before.</summary>
    public long? FirstArrival
    {
        get
        {
            lock (_gate) return _arrivals.Count == 0 ? null : _arrivals[0].Timestamp;
        }
    }

    public static MonitorCapture Start(string pulseServer)
    {
        var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-d", "nullsink.monitor", "--latency-msec=1", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=2" })
            start.ArgumentList.Add(argument);
        start.Environment["PULSE_SERVER"] = pulseServer;
        return new MonitorCapture(Process.Start(start)!);
    }

    /// <summary>
    /// The moment the first sound after <paramref name="after"/> (a <see cref="Stopwatch"/> timestamp) arrived: the first
    /// sample above both -40 dBFS and four times the loudest of the 20 ms before; null when none came within the window.
    /// </summary>
    public long? OnsetAfter(long after, TimeSpan window)
    {
        lock (_gate)
        {
            var start = FrameAt(after);
            if (start < 0) return null;
            var floor = 0f;
            for (var i = Math.Max(0, start - Rate / 50); i < start; i++) floor = Math.Max(floor, Math.Abs(_left[i]));
            var threshold = Math.Max(0.01f, 4 * floor);
            var end = Math.Min(_left.Count, start + (int)(window.TotalSeconds * Rate));
            for (var i = start; i < end; i++)
                if (Math.Abs(_left[i]) > threshold) return ArrivalOf(i);
            return null;
        }
    }

    public void Dispose()
    {
        if (!_parec.HasExited) _parec.Kill();
        _parec.WaitForExit(2000);
        _reader.Join(2000);
        _parec.Dispose();
    }

    private void Read()
    {
        var stream = _parec.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        var carry = 0;
        while (true)
        {
            var count = stream.Read(buffer, carry, buffer.Length - carry);
            var now = Stopwatch.GetTimestamp();
            if (count <= 0) return;
            count += carry;
            var frames = count / 4;
            lock (_gate)
            {
                for (var f = 0; f < frames; f++) _left.Add(BitConverter.ToInt16(buffer, f * 4) / 32768f);
                _arrivals.Add((now, _left.Count));
            }
            carry = count - frames * 4;
            Array.Copy(buffer, frames * 4, buffer, 0, carry);
        }
    }

    /// <summary>The first frame that arrived after <paramref name="timestamp"/>, counting back from its block's end.</summary>
    private int FrameAt(long timestamp)
    {
        for (var i = 0; i < _arrivals.Count; i++)
        {
            if (_arrivals[i].Timestamp < timestamp) continue;
            var previousEnd = i == 0 ? 0 : _arrivals[i - 1].Frames;
            var back = (int)((_arrivals[i].Timestamp - timestamp) * Rate / Stopwatch.Frequency);
            return Math.Max(previousEnd, _arrivals[i].Frames - back);
        }
        return -1;
    }

    /// <summary>When frame <paramref name="index"/> arrived: its block's arrival, less the frames after it in that block.</summary>
    private long ArrivalOf(int index)
    {
        foreach (var (timestamp, frames) in _arrivals)
            if (frames > index) return timestamp - (long)((frames - 1 - index) * (double)Stopwatch.Frequency / Rate);
        return _arrivals[^1].Timestamp;
    }
}
