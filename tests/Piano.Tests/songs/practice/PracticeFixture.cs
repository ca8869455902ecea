using Piano.Songs.Practice;
using Piano.Sound.Midi;

namespace Piano.Tests.Songs.Practice;

/// <summary>
/// A four-bar song at 120 beats a minute (half a second a beat): a right hand C5 E5 G5 C6 that fits the
/// keys at octave 5, a left hand C3 G3 two octaves lower that must move up onto them.
/// </summary>
public static class PracticeFixture
{
    public const int Right = 0, Left = 1;

    public static byte[] Bytes()
    {
        var song = new MidiFileWriter(120);
        song.AddTrack("Right hand", Right, 0).Note(0, 1, 72, 90).Note(1, 1, 76, 90).Note(2, 2, 79, 90).Note(4, 1, 84, 90);
        song.AddTrack("Left hand", Left, 0).Note(0, 2, 48, 70).Note(2, 2, 55, 70);
        return song.ToBytes();
    }

    public static PracticeSong Song() => PracticeSong.Read(Bytes());

    /// <summary>Everything a session does, one line each, in order.</summary>
    public sealed class Output : IPracticeOutput
    {
        /// <summary>Since the last <see cref="Take"/>.</summary>
        public List<string> Log { get; } = new();

        /// <summary>Since the start.</summary>
        public List<string> History { get; } = new();

        public void NoteOn(int channel, int midiKey, int velocity) => Add($"on {channel}:{midiKey}");

        public void NoteOff(int channel, int midiKey) => Add($"off {channel}:{midiKey}");

        public void ShowKey(int key, bool down) => Add($"{(down ? "down" : "up")} {key}");

        private void Add(string line)
        {
            Log.Add(line);
            History.Add(line);
        }

        public List<string> Take()
        {
            var taken = Log.ToList();
            Log.Clear();
            return taken;
        }
    }
}
