using Piano.Platform;

namespace Piano.Desktop.Midi;

/// <summary>
/// The MIDI keyboards of the machine: every raw MIDI device in /dev/snd (midiC*D*), found at start and
/// within a second of being plugged in, plus any stream named on the command line. Each is read by its
/// own <see cref="MidiPortReader"/>. A device is opened again only after it has left the folder, so one
/// that fails while still listed costs one log line, not one a second.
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
    private Timer? _timer;
    private int _nextDevice;

    public MidiPorts(MidiIn midi, Log log, string folder = DeviceFolder)
    {
        _midi = midi;
        _log = log;
        _folder = Path.GetFullPath(folder);
    }

    /// <summary>Reads a stream by its path (a device or a named pipe), whether or not it lies in the device folder.</summary>
    public void Open(string path)
    {
        lock (_gate)
        {
            _opened.Add(Path.GetFullPath(path));
            MidiPortReader.Start(path, _nextDevice++, _midi, _log);
        }
    }

    /// <summary>Opens the devices there now and looks for new ones every second.</summary>
    public void Watch()
    {
        Scan();
        _timer = new Timer(_ => Scan(), null, ScanPeriod, ScanPeriod);
    }

    /// <summary>Opens every listed device not opened yet and forgets the ones that left the folder.</summary>
    public void Scan()
    {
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
            foreach (var path in listed)
                if (!_opened.Contains(path)) Open(path);
        }
    }

    public void Dispose() => _timer?.Dispose();
}
