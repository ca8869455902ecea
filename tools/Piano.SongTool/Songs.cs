/*
 * Builds eight short pieces of music as MIDI songs, from note text held in constants. A caller
 * enumerates `All`, which runs one private method per piece and pairs the result with a file name;
 * nothing is saved here. A piece method joins phrases into one string per part, creates a
 * `MidiFileWriter`, adds its tracks and has `Score.Write` put the text on them. In that text a
 * number after a colon is a length in beats, so parts stay together only while their lengths add
 * up to the same total. The methods share no state beyond the program constants.
 */
using Piano.Sound.Midi;
using static Piano.SongTool.Accompaniment;

namespace Piano.SongTool;

/// <summary>The built-in songs, all public-domain pieces, written from their notes.</summary>
public static class Songs
{
    // General MIDI programs the songs use.
    private const int Piano = 0, Harpsichord = 6, MusicBox = 10, NylonGuitar = 24;
    /// <summary>
    /// These count from zero, as MIDI program numbers do on the wire; Flute, for instance, is 74 in
    /// the one-based General MIDI list and 73 here.
    /// </summary>
    private const int Violin = 40, Cello = 42, Strings = 48, Flute = 73;

    /// <summary>
    /// An iterator: a song is built when the caller reaches it, and enumerating a second time
    /// builds new writers. The number in the file name follows the yield order, so a new song needs
    /// both to agree.
    /// </summary>
    public static IEnumerable<(string FileName, MidiFileWriter Song)> All()
    {
        yield return ("01_OdeToJoy.mid", OdeToJoy());
        yield return ("02_FurElise.mid", FurElise());
        yield return ("03_MinuetInG.mid", MinuetInG());
        yield return ("04_TwinkleTwinkle.mid", TwinkleTwinkle());
        yield return ("05_Greensleeves.mid", Greensleeves());
        yield return ("06_CanonInD.mid", CanonInD());
        yield return ("07_PreludeInC.mid", PreludeInC());
        yield return ("08_TurkishMarch.mid", TurkishMarch());
    }

    // Beethoven, Symphony no. 9, finale theme.
    private static MidiFileWriter OdeToJoy()
    {
        // Three bars, 12 beats. The fourth bar is added where the phrase is used, because its
        // ending differs: it stops on E4 the first time and on D4 after that.
        const string phrase = "F#4:1 F#4:1 G4:1 A4:1 | A4:1 G4:1 F#4:1 E4:1 | D4:1 D4:1 E4:1 F#4:1 |";
        var melody = $"mf {phrase} F#4:1.5 E4:0.5 E4:2 | {phrase} E4:1.5 D4:0.5 D4:2 |" +
                     " E4:1 E4:1 F#4:1 D4:1 | E4:1 F#4:0.5 G4:0.5 F#4:1 D4:1 | E4:1 F#4:0.5 G4:0.5 F#4:1 E4:1 | D4:1 E4:1 A3:2 |" +
                     $" f {phrase} E4:1.5 D4:0.5 D4:2";
        // Four groups of 16 beats, one for each line of the melody, 64 in total. The same text
        // drives both the held strings and the bass roots, so a chord changed here changes in
        // both.
        const string chords = "D:4 A:4 D:4 A:4 | D:4 A:4 D:4 A:2 D:2 | A:4 A:2 D:2 A:4 D:2 A:2 | D:4 A:4 D:4 A:2 D:2";
        var song = new MidiFileWriter(108);
        Score.Write(song.AddTrack("Melody", 0, Piano), melody);
        // The unqualified `Write` comes from the static import and returns note text made from the
        // chords; `Score.Write` then puts that text on the track. Settings such as `p ~0.98`
        // therefore go in front of the generated text.
        Score.Write(song.AddTrack("Strings", 1, Strings), "p ~0.98 " + Write(chords, Pattern.Held));
        Score.Write(song.AddTrack("Bass", 2, Cello), "mp ~0.9 " + Write(chords, Pattern.Roots, 2));
        return song;
    }

    // Beethoven, Bagatelle in A minor WoO 59, the opening section twice. Sixteenths are quarter beats.
    private static MidiFileWriter FurElise()
    {
        const string turn = "E5:0.25 D#5:0.25 E5:0.25 B4:0.25 D5:0.25 C5:0.25 |";
        // Seven groups of 1.5 beats, 10.5 in total. It stops before the resolving A4 so that the
        // caller can continue either with a linking bar that leads back or with the final long
        // note.
        const string section = turn + " A4:0.5 r:0.25 C4:0.25 E4:0.25 A4:0.25 | B4:0.5 r:0.25 E4:0.25 G#4:0.25 B4:0.25 |" +
                               " C5:0.5 r:0.25 E4:0.25 E5:0.25 D#5:0.25 | " + turn +
                               " A4:0.5 r:0.25 C4:0.25 E4:0.25 A4:0.25 | B4:0.5 r:0.25 E4:0.25 C5:0.25 B4:0.25 |";
        // Adds up to 0.5 + 10.5 + 1.5 + 10.5 + 1.5 = 24.5 beats, which the left hand must match.
        // The linking bar ends with E5 D#5, the same pickup that opens the piece.
        var right = $"p ~1.3 E5:0.25 D#5:0.25 | {section} A4:0.5 r:0.5 E5:0.25 D#5:0.25 | mp {section} ~1 A4:1.5";
        const string a = "A2:0.25 E3:0.25 A3:0.25 r:0.75 |", e = "E2:0.25 E3:0.25 G#3:0.25 r:0.75 |";
        // Mirrors the right-hand section group by group: the two 1.5-beat rests lie under the two
        // turns, and the broken chords lie under the bars between them, again 10.5 beats.
        const string leftSection = $"r:1.5 | {a} {e} {a} r:1.5 | {a} {e}";
        var left = $"pp ~3 r:0.5 {leftSection} {a} mp {leftSection} ~1 A2+E3+A3:1.5";
        var song = new MidiFileWriter(66).BeatsPerBar(3);
        Score.Write(song.AddTrack("Right hand", 0, Piano), right);
        Score.Write(song.AddTrack("Left hand", 1, Piano), left);
        return song;
    }

    // Petzold, Minuet in G major (from the notebook for Anna Magdalena Bach), played with its repeat.
    private static MidiFileWriter MinuetInG()
    {
        const string opening = "D5:1 G4:0.5 A4:0.5 B4:0.5 C5:0.5 | D5:1 G4:1 G4:1 | E5:1 C5:0.5 D5:0.5 E5:0.5 F#5:0.5 | G5:1 G4:1 G4:1 |" +
                               " C5:1 D5:0.5 C5:0.5 B4:0.5 A4:0.5 | B4:1 C5:0.5 B4:0.5 A4:0.5 G4:0.5 |";
        // Two halves of 24 beats that share six bars and differ in the last two: the first pauses
        // on A4, the second closes on G4. The left hand is split at the same place.
        const string right = opening + " F#4:1 G4:0.5 A4:0.5 B4:0.5 G4:0.5 | A4:3 |" +
                             opening + " A4:1 B4:0.5 A4:0.5 G4:0.5 F#4:0.5 | G4:3 |";
        const string leftOpening = "G3+B3+D4:2 A3:1 | B3:3 | C4:3 | B3:3 | A3:3 | G3:3 |";
        const string left = leftOpening + " D4:1 B3:1 G3:1 | D4:1 D3:0.5 C4:0.5 B3:0.5 A3:0.5 |" +
                            leftOpening + " C4:1 D4:1 D3:1 | G3:2 G2:1 |";
        var song = new MidiFileWriter(120).BeatsPerBar(3);
        Score.Write(song.AddTrack("Right hand", 0, Harpsichord), $"mf ~0.85 {right} f {right}");
        Score.Write(song.AddTrack("Left hand", 1, Harpsichord), $"mp ~0.9 {left} mf {left}");
        return song;
    }

    // Traditional (Ah vous dirai-je, maman).
    private static MidiFileWriter TwinkleTwinkle()
    {
        const string verse = "C5:1 C5:1 G5:1 G5:1 | A5:1 A5:1 G5:2 | F5:1 F5:1 E5:1 E5:1 | D5:1 D5:1 C5:2 |";
        const string middle = "G5:1 G5:1 F5:1 F5:1 | E5:1 E5:1 D5:2 |";
        // The chord strings match the melody strings in length, 16 beats for the verse and 8 for
        // the middle, so both tracks can be assembled in the same order.
        const string verseChords = "C:4 F:2 C:2 F:2 C:2 G:2 C:2", middleChords = "C:2 G7:2 C:2 G7:2";
        var song = new MidiFileWriter(96);
        Score.Write(song.AddTrack("Melody", 0, MusicBox), $"mf {verse} {middle} {middle} {verse}");
        Score.Write(song.AddTrack("Piano", 1, Piano),
            "p " + Write($"{verseChords} {middleChords} {middleChords} {verseChords}", Pattern.Arpeggio));
        return song;
    }

    // English traditional, verse and refrain.
    private static MidiFileWriter Greensleeves()
    {
        // One pickup beat, fifteen bars of 3 and a last bar of 2 make 48 beats. The short last bar
        // makes up for the pickup.
        const string verse = "A4:1 | C5:2 D5:1 | E5:1.5 F5:0.5 E5:1 | D5:2 B4:1 | G4:1.5 A4:0.5 B4:1 | C5:2 A4:1 |" +
                             " A4:1.5 G#4:0.5 A4:1 | B4:2 G#4:1 | E4:2 A4:1 | C5:2 D5:1 | E5:1.5 F5:0.5 E5:1 | D5:2 B4:1 |" +
                             " G4:1.5 A4:0.5 B4:1 | C5:1.5 B4:0.5 A4:1 | G#4:1.5 F#4:0.5 G#4:1 | A4:3 | A4:2 |";
        // Despite its name, this is the middle of a refrain half: three bars that follow G5:3 both
        // times, before the two halves go different ways.
        const string refrainEnd = "G5:1.5 F#5:0.5 E5:1 | D5:2 B4:1 | G4:1.5 A4:0.5 B4:1 |";
        const string refrain = "G5:3 | " + refrainEnd + " C5:2 A4:1 | A4:1.5 G#4:0.5 A4:1 | B4:2 G#4:1 | E4:3 |" +
                               " G5:3 | " + refrainEnd + " C5:1.5 B4:0.5 A4:1 | G#4:1.5 F#4:0.5 G#4:1 | A4:3 | A4:3";
        // The opening rest keeps the guitar silent under the flute's pickup. The first line covers
        // the 48 beats of the verse and the second the 48 of the refrain, so a change to one tune
        // line needs the same change here.
        const string chords = "r:1 Am:3 C:3 G:3 Em:3 Am:3 F:3 E:3 E:3 Am:3 C:3 G:3 Em:3 Am:3 E:3 Am:3 Am:2" +
                              " C:3 Em:3 G:3 Em:3 Am:3 F:3 E:3 E:3 C:3 Em:3 G:3 Em:3 Am:3 E:3 Am:3 Am:3";
        var song = new MidiFileWriter(100).BeatsPerBar(3);
        Score.Write(song.AddTrack("Flute", 0, Flute), $"mf {verse} f {refrain}");
        Score.Write(song.AddTrack("Guitar", 1, NylonGuitar), "mp ~1.6 " + Write(chords, Pattern.Arpeggio));
        return song;
    }

    // Pachelbel, Canon in D: the ground bass six times, two violins entering one pass apart.
    private static MidiFileWriter CanonInD()
    {
        // The ground and the four variations below last 8 beats each, whatever their note values
        // (the fourth has 32 notes of 0.25). This is what lets them be stacked in any order over
        // the bass.
        const string ground = "D3:1 A2:1 B2:1 F#2:1 G2:1 D2:1 G2:1 A2:1 |";
        const string first = "F#5:1 E5:1 D5:1 C#5:1 B4:1 A4:1 B4:1 C#5:1 |";
        const string second = "D5:1 C#5:1 B4:1 A4:1 G4:1 F#4:1 G4:1 E4:1 |";
        const string third = "D4:0.5 F#4:0.5 A4:0.5 G4:0.5 F#4:0.5 D4:0.5 F#4:0.5 E4:0.5" +
                             " D4:0.5 B3:0.5 D4:0.5 A4:0.5 G4:0.5 B4:0.5 A4:0.5 G4:0.5 |";
        const string fourth = "D5:0.25 C#5:0.25 D5:0.25 D4:0.25 C#4:0.25 A4:0.25 E4:0.25 F#4:0.25" +
                              " D4:0.25 D5:0.25 C#5:0.25 B4:0.25 C#5:0.25 F#5:0.25 A5:0.25 B5:0.25" +
                              " G5:0.25 F#5:0.25 E5:0.25 G5:0.25 F#5:0.25 E5:0.25 D5:0.25 C#5:0.25" +
                              " B4:0.25 A4:0.25 G4:0.25 F#4:0.25 E4:0.25 G4:0.25 F#4:0.25 E4:0.25 |";
        // The tempo changes at beat 44, four beats before the final chord at beat 48, to slow the
        // ending.
        var song = new MidiFileWriter(66).Tempo(44, 58);
        Score.Write(song.AddTrack("Cello", 2, Cello), $"mp ~0.98 {ground} {ground} {ground} mf {ground} {ground} {ground} D2+D3:4");
        Score.Write(song.AddTrack("Violin I", 0, Violin), $"r:8 mf ~0.97 {first} {second} {third} f {fourth} mf {first} D5:4");
        // Rests for 16 beats against 8 in the first violin, so it plays the same variations one
        // pass later. It omits the returning first variation, so both violins reach the last chord
        // at beat 48: 16 + 4 × 8 here, 8 + 5 × 8 there.
        Score.Write(song.AddTrack("Violin II", 1, Violin), $"r:16 mp ~0.97 {first} {second} mf {third} {fourth} F#4:4");
        return song;
    }

    // Bach, Prelude in C major BWV 846 (The Well-Tempered Clavier I), bars 1 to 19 and a closing chord.
    private static MidiFileWriter PreludeInC()
    {
        // One entry per bar, five notes from low to high, separated by single spaces. The loop
        // reads indexes 0 to 4, so an entry with fewer notes would throw.
        string[] bars =
        {
            "C4 E4 G4 C5 E5", "C4 D4 A4 D5 F5", "B3 D4 G4 D5 F5", "C4 E4 G4 C5 E5", "C4 E4 A4 E5 A5",
            "C4 D4 F#4 A4 D5", "B3 D4 G4 D5 G5", "B3 C4 E4 G4 C5", "A3 C4 E4 G4 C5", "D3 A3 D4 F#4 C5",
            "G3 B3 D4 G4 B4", "G3 Bb3 E4 G4 C#5", "F3 A3 D4 A4 D5", "F3 Ab3 D4 F4 B4", "E3 G3 C4 G4 C5",
            "E3 F3 A3 C4 F4", "D3 F3 A3 C4 F4", "G2 D3 G3 B3 F4", "C3 E3 G3 C4 E4",
        };
        var song = new MidiFileWriter(72);
        var right = song.AddTrack("Right hand", 0, Piano);
        var left = song.AddTrack("Left hand", 1, Piano);
        for (var bar = 0; bar < bars.Length; bar++)
        {
            var n = bars[bar].Split(' ');
            // `bar` counts from zero, so the louder stretch is bars 11 to 14 of the piece.
            var loudness = bar < 10 ? "mp" : bar < 14 ? "mf" : "mp";
            for (var half = 0; half < 2; half++)
            {
                // The figure is played twice per four-beat bar. For `bar` 2 and `half` 1 it starts
                // at beat 4 × 2 + 2 = 10.
                var start = 4 * bar + 2 * half;
                Score.Write(left, $"{loudness} ~1 {n[0]}:2", start);
                // The second note enters 0.25 later and is 0.25 shorter, so both left-hand notes
                // end together at `start + 2`. They overlap, hence separate writes with their own
                // start beats instead of one sequence.
                Score.Write(left, $"{loudness} ~1 {n[1]}:1.75", start + 0.25);
                Score.Write(right, $"{loudness} ~1.2 {n[2]}:0.25 {n[3]}:0.25 {n[4]}:0.25 {n[2]}:0.25 {n[3]}:0.25 {n[4]}:0.25", start + 0.5);
            }
        }
        // With 19 bars the closing chord starts at beat 76, and the slower tempo begins two beats
        // before it, at 74.
        song.Tempo(4 * bars.Length - 2, 60);
        Score.Write(left, "p ~1 C2+C3:4", 4 * bars.Length);
        Score.Write(right, "p ~1 E3:4", 4 * bars.Length);
        // The closing chord is rolled upwards: later entries are shortened by their delay, so the
        // notes are all written to end at beat 80.
        Score.Write(right, "p ~1 G3:3.75", 4 * bars.Length + 0.25);
        Score.Write(right, "p ~1 C4+E4:3.5", 4 * bars.Length + 0.5);
        return song;
    }

    // Mozart, Piano Sonata K. 331, Rondo alla Turca: the opening eight bars with their repeat.
    private static MidiFileWriter TurkishMarch()
    {
        const string pickup = "B4:0.25 A4:0.25 G#4:0.25 A4:0.25 |";
        // Seven bars of 2 beats. The eighth is supplied at the point of use: A4 for one beat plus
        // the pickup the first time, A4 for two beats at the end.
        const string phrase = "C5:0.5 r:0.5 D5:0.25 C5:0.25 B4:0.25 C5:0.25 | E5:0.5 r:0.5 F5:0.25 E5:0.25 D#5:0.25 E5:0.25 |" +
                              " B5:0.25 A5:0.25 G#5:0.25 A5:0.25 B5:0.25 A5:0.25 G#5:0.25 A5:0.25 | C6:1 A5:0.5 B5:0.5 |" +
                              " C6:0.5 B5:0.5 A5:0.5 G#5:0.5 | A5:0.5 E5:0.5 F5:0.5 D5:0.5 | C5:1 B4:0.75 A4:0.25 |";
        const string am = "A3:0.5 C4+E4:0.5 C4+E4:0.5 C4+E4:0.5 |", e = "E3:0.5 G#3+B3+E4:0.5 E3:0.5 G#3+B3+E4:0.5 |";
        const string leftPhrase = $"{am} {am} {am} {am} {e} A3:0.5 C4+E4:0.5 D3:0.5 F3+A3+D4:0.5 | A3:0.5 C4+E4:0.5 E3:0.5 G#3+B3+D4:0.5 |";
        var song = new MidiFileWriter(116).BeatsPerBar(2);
        Score.Write(song.AddTrack("Right hand", 0, Piano), $"mf ~0.8 {pickup} {phrase} A4:1 {pickup} f {phrase} ~1 A4:2");
        // The one-beat rests lie under the right hand's pickups. Both hands come to 1 + 14 + 2 +
        // 14 + 2 = 33 beats.
        Score.Write(song.AddTrack("Left hand", 1, Piano), $"p ~0.8 r:1 {leftPhrase} A2+A3:1 r:1 mp {leftPhrase} ~1 A2+A3:2");
        return song;
    }
}
