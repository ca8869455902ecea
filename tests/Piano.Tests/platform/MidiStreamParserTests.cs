/*
 * Feeds raw bytes to a MidiStreamParser and checks the messages that come out and its count of
 * stray bytes, then checks what MidiHangingNotes releases. Parse gives all its reads to one
 * parser, so running status and half-read messages carry over from read to read. It joins the
 * messages into one text of kind, channel and two data values, where a message with a single value
 * shows 0 in the last place.
 */
using Piano.Platform;

namespace Piano.Tests.Platform;

public class MidiStreamParserTests
{
    private static string Parse(params byte[][] reads)
    {
        var parser = new MidiStreamParser();
        var messages = new List<MidiMessage>();
        foreach (var read in reads) parser.Feed(read, messages);
        return string.Join(" | ", messages.Select(m => $"{m.Kind} {m.Channel} {m.Data1} {m.Data2}"));
    }

    /// <summary>
    /// FromHexString accepts no spaces, so they are taken out first.
    /// </summary>
    private static byte[] Hex(string bytes) => Convert.FromHexString(bytes.Replace(" ", ""));

    /// <summary>
    /// The low half of a status byte is the channel: 95 3C 7F is a note-on for channel 5, key 60,
    /// velocity 127. A pitch bend joins two 7-bit halves, low one first, so 00 40 gives 0 + 64 ×
    /// 128 = 8192.
    /// </summary>
    [Theory]
    [InlineData("plain note on and off", "90 3C 64 80 3C 40", "NoteOn 0 60 100 | NoteOff 0 60 64")]
    [InlineData("channel from the status", "95 3C 7F", "NoteOn 5 60 127")]
    [InlineData("velocity 0 is a note-off", "90 3C 64 90 3C 00", "NoteOn 0 60 100 | NoteOff 0 60 0")]
    [InlineData("running status", "90 3C 64 3E 50 3C 00", "NoteOn 0 60 100 | NoteOn 0 62 80 | NoteOff 0 60 0")]
    [InlineData("clock inside a message", "90 F8 3C FE 64", "NoteOn 0 60 100")]
    [InlineData("real time keeps running status", "90 3C 64 FA 3E 50", "NoteOn 0 60 100 | NoteOn 0 62 80")]
    [InlineData("sustain pedal", "B0 40 7F B0 40 00", "ControlChange 0 64 127 | ControlChange 0 64 0")]
    [InlineData("sysex skipped", "F0 7E 7F 09 01 F7 90 3C 64", "NoteOn 0 60 100")]
    [InlineData("sysex ended by a status byte", "F0 43 10 90 3C 64", "NoteOn 0 60 100")]
    [InlineData("sysex cancels running status", "90 3C 64 F0 01 F7 3E 50", "NoteOn 0 60 100")]
    [InlineData("program change, one data byte", "C0 05 90 3C 64", "ProgramChange 0 5 0 | NoteOn 0 60 100")]
    [InlineData("program change on its channel", "CF 7F", "ProgramChange 15 127 0")]
    [InlineData("running program changes", "C0 05 06 07 90 3C 64", "ProgramChange 0 5 0 | ProgramChange 0 6 0 | ProgramChange 0 7 0 | NoteOn 0 60 100")]
    [InlineData("clock inside a program change", "C2 F8 28", "ProgramChange 2 40 0")]
    [InlineData("program change abandoned by a new status", "C0 90 3C 64", "NoteOn 0 60 100")]
    [InlineData("program change after a note keeps no note bytes", "90 3C C0 28 3E", "ProgramChange 0 40 0 | ProgramChange 0 62 0")]
    [InlineData("channel pressure skipped", "D0 40 40 90 3C 64", "NoteOn 0 60 100")]
    [InlineData("pitch bend, least significant bits first", "E3 7F 7F E3 00 40 E3 01 00", "PitchBend 3 16383 0 | PitchBend 3 8192 0 | PitchBend 3 1 0")]
    [InlineData("aftertouch skipped", "A0 3C 10 90 3C 64", "NoteOn 0 60 100")]
    [InlineData("song position skipped", "F2 3C 64 90 3E 50", "NoteOn 0 62 80")]
    [InlineData("time code and song select skipped", "F1 3C F3 3C 90 3E 50", "NoteOn 0 62 80")]
    [InlineData("system common cancels running status", "90 3C 64 F6 3E 50", "NoteOn 0 60 100")]
    [InlineData("stray data before any status", "3C 64 90 3E 50", "NoteOn 0 62 80")]
    [InlineData("incomplete message abandoned by a new status", "90 3C B0 40 7F", "ControlChange 0 64 127")]
    [InlineData("unfinished at the end", "90 3C", "")]
    public void ByteStreamsBecomeMessages(string what, string bytes, string expected)
    {
        var parsed = Parse(Hex(bytes));
        Assert.True(parsed == expected, $"{what}: got '{parsed}', expected '{expected}'");
    }

    [Fact]
    public void AMessageSplitAcrossReadsIsWhole()
    {
        // The cuts fall after the status byte, between the data bytes, and inside a second message
        // that has only running status to go by.
        Assert.Equal("NoteOn 0 60 100 | NoteOn 0 62 80", Parse(Hex("90"), Hex("3C"), Hex("64 3E"), Hex("50")));
    }

    /// <summary>
    /// A run counts data bytes that no status claims, and a status byte starts it again: 00 00 FE
    /// 00 ends at 1. In the second case the zeros after the note are data under running status, so
    /// they count for nothing.
    /// </summary>
    [Theory]
    [InlineData("zeros", "00 00 00 00 00", 5)]
    [InlineData("counted again after a status", "00 00 90 3C 64 00 00 00", 0)]
    [InlineData("stray after a system common message", "90 3C 64 F6 01 02 03", 3)]
    [InlineData("running status is no stray", "90 3C 64 3E 50 3C 00", 0)]
    [InlineData("system exclusive data is no stray", "F0 01 02 03 04", 0)]
    [InlineData("real time breaks a run", "00 00 FE 00", 1)]
    public void BytesThatAreNoMidiAreCountedInARow(string what, string bytes, int run)
    {
        var parser = new MidiStreamParser();
        parser.Feed(Hex(bytes), new List<MidiMessage>());
        Assert.True(parser.StrayRun == run, $"{what}: a run of {parser.StrayRun}, expected {run}");
    }

    [Fact]
    public void AVanishedInstrumentLetsGoOfWhatItHeld()
    {
        var hanging = new MidiHangingNotes();
        // Key 60 is released again and channel 4 is bent back to the centre, so neither may turn
        // up in what is let go.
        foreach (var m in new[]
                 {
                     MidiMessage.NoteOn(0, 60, 100), MidiMessage.NoteOn(0, 64, 90), MidiMessage.NoteOff(0, 60),
                     MidiMessage.ControlChange(2, MidiMessage.SustainController, 127), MidiMessage.NoteOn(2, 70, 1),
                     MidiMessage.PitchBend(2, 12000), MidiMessage.ControlChange(2, MidiMessage.ModulationController, 90),
                     MidiMessage.PitchBend(4, 100), MidiMessage.PitchBend(4, MidiMessage.PitchCentre),
                 })
            hanging.Follow(m);

        // The order is checked too: the notes end first, then the pedal, bend and modulation of
        // channel 2 return to rest.
        Assert.Equal(new[]
        {
            MidiMessage.NoteOff(0, 64), MidiMessage.NoteOff(2, 70), MidiMessage.ControlChange(2, 64, 0),
            MidiMessage.PitchBend(2, MidiMessage.PitchCentre), MidiMessage.ControlChange(2, MidiMessage.ModulationController, 0),
        }, hanging.LetGo());
        // Letting go also forgets, so a second call has nothing to release.
        Assert.Empty(hanging.LetGo());
    }
}
