using Piano.Platform;

namespace Piano.Desktop.Midi;

/// <summary>
/// The MIDI keyboards of the machine: every raw MIDI device in /dev/snd (midiC*D*), found at start and
/// within a second of being plugged in, plus any stream named on the command line. Each is read by its
/// own <see cref="MidiPortReader"/>, opened once the scene listens (so a pipe's writer waits for the
/// piano rather than playing into the loading screen). A device is opened again only after it has left
/// the folder, so one that fails while still listed costs one log line, not one a second.
/// </summary>
public sealed class MidiPorts : IDisposable
{
    public const string DeviceFolder = "/dev/snd";
    private const string DevicePattern = "midiC*D*";
    private static readonly TimeSpan ScanPeriod = TimeSpan.FromSeconds(1);

    private readonly MidiIn _midi;
    private readonly Log _log;
    private readonly string _folder;
    private readonly object _gate = new();
    private readonly HashSet<string> _opened = new();
    private readonly List<string> _streams = new();
    private Timer? _timer;
    private int _nextDevice;

    public MidiPorts(MidiIn midi, Log log, string folder = DeviceFolder)
    {
        _midi = midi;
        _log = log;
        _folder = Path.GetFullPath(folder);
    }

    /// <summary>Also reads this stream (a device or a named pipe), once, wherever it lies.</summary>
    public void AddStream(string path)
    {
        lock (_gate) _streams.Add(Path.GetFullPath(path));
    }

    /// <summary>Scans now and every second.</summary>
    public void Watch() => _timer = new Timer(_ => Scan(), null, TimeSpan.Zero, ScanPeriod);

    /// <summary>While the scene listens: opens the added streams and every listed device not open yet, and forgets the devices that left the folder.</summary>
    public void Scan()
    {
        if (!_midi.IsListening) return;
        string[] listed;
        try
        {
            listed = Directory.Exists(_folder) ? Directory.GetFiles(_folder, DevicePattern) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        lock (_gate)
        {
            _opened.RemoveWhere(path => Path.GetDirectoryName(path) == _folder && Array.IndexOf(listed, path) < 0);
            foreach (var path in _streams.Concat(listed))
                if (_opened.Add(path)) MidiPortReader.Start(path, _nextDevice++, _midi, _log);
            _streams.Clear();
        }
    }

    public void Dispose() => _timer?.Dispose();
}
