/*
 * Checks how SoundFont files are judged, tried in turn and replaced by the generated bank when
 * none will do. Write makes a file of a named kind, mostly by damaging the generated bank's bytes,
 * and the tests pass its path to the file check or the loader.
 */
using System.Text;
using Piano.Sound.Bank;
using Piano.Sound.Fonts;

namespace Piano.Tests.Sound;

public sealed class SoundFontLoadTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-sf").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// The reason need only occur somewhere in the message. The two SF3 cases differ: one is
    /// recognised by its version number, the other has sound contents and is refused for its
    /// extension.
    /// </summary>
    [Theory]
    [InlineData("missing", "not found")]
    [InlineData("truncated", "truncated")]
    [InlineData("sf3", "SF3")]
    [InlineData("sf3-extension", "SF3")]
    [InlineData("wave", "not a SoundFont 2 file")]
    [InlineData("tiny", "too short")]
    [InlineData("sample-size-lie", "'smpl' runs past")]
    [InlineData("list-size-lie", "'LIST' runs past")]
    public void TurnsAwayUnusableFilesWithAReason(string kind, string reason)
    {
        var problem = SoundFontFileCheck.Problem(Write(kind));
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void AcceptsACompleteSoundFont() => Assert.Null(SoundFontFileCheck.Problem(Write("good")));

    [Fact]
    public async Task TriesEachCandidateInTurnWithOneLineEach()
    {
        var lines = new List<string>();
        // ToList writes the files now and once; a lazy sequence would write them again each time
        // it was read.
        var candidates = new[] { "missing", "truncated", "sf3", "wave", "good" }.Select(Write).ToList();
        // The lock is there because the loader may report from another thread.
        var load = SoundFontLoad.Start(candidates, line => { lock (lines) lines.Add(line); });
        var soundFont = await load.Task;
        Assert.Equal(candidates[^1], load.Source);
        Assert.Equal(1, load.Progress);
        // The good file is itself the generated bank, so this name cannot tell it from the
        // fallback; the source checked above does.
        Assert.Equal(GeneratedBank.BankName, soundFont.Info.BankName);
        // Four refusals give four lines and the accepted file gives none. Zip stops at the shorter
        // list, so the last candidate is not compared.
        Assert.Equal(4, lines.Count);
        Assert.All(lines.Zip(candidates), pair => Assert.StartsWith($"SoundFont {pair.Second}:", pair.First));
    }

    [Fact]
    public async Task FallsBackToTheGeneratedBank()
    {
        // With its sole candidate refused, the task still completes with a usable bank instead of
        // failing.
        var load = SoundFontLoad.Start(new[] { Write("wave") }, _ => { });
        var soundFont = await load.Task;
        Assert.Equal(SoundFontLoad.GeneratedSource, load.Source);
        Assert.Equal(GeneratedBank.BankName, soundFont.Info.BankName);
    }

    [Fact]
    public void CommandLineFileComesFirst()
    {
        // A relative path is made full before it enters the list, which is the form IsExpected is
        // given below.
        Assert.Equal(Path.GetFullPath("my.sf2"), SoundFontLocator.Candidates("my.sf2").First());
        Assert.True(SoundFontLocator.IsExpected("my.sf2", Path.GetFullPath("my.sf2")));
        Assert.EndsWith("GeneralUserGS.sf2", SoundFontLocator.Candidates(null).First());
        Assert.False(SoundFontLocator.IsExpected(null, Path.GetFullPath("my.sf2")));
    }

    private string Write(string kind)
    {
        var path = Path.Combine(_folder, kind + (kind == "sf3-extension" ? ".sf3" : ".sf2"));
        var good = GeneratedBank.Build();
        switch (kind)
        {
            // Returns the path without writing anything, so the file does not exist.
            case "missing":
                return path;
            case "truncated":
                File.WriteAllBytes(path, good[..(good.Length / 2)]);
                break;
            case "sf3":
                var sf3 = (byte[])good.Clone();
                // The version's offset: 12 bytes of RIFF head, 12 of LIST head and 8 of chunk head
                // make 32.
                sf3[32] = 3; // ifil major version
                File.WriteAllBytes(path, sf3);
                break;
            case "wave":
                // A proper RIFF start with the wrong form type, padded so that it is not turned
                // away as too short.
                File.WriteAllBytes(path, Encoding.ASCII.GetBytes("RIFF\x24\0\0\0WAVEfmt ").Concat(new byte[40]).ToArray());
                break;
            case "sample-size-lie":
            case "list-size-lie":
                var lie = (byte[])good.Clone();
                var chunk = kind == "sample-size-lie" ? "smpl" : "LIST";
                // ASCII decoding yields one character per byte, so the index in the text is the
                // offset in the file.
                var at = Encoding.ASCII.GetString(lie).IndexOf(chunk, StringComparison.Ordinal);
                // The chunk size follows the four-letter tag; this one claims nearly 2 GB, far
                // past the end of the file.
                BitConverter.GetBytes(0x7FFF_FFF0).CopyTo(lie, at + 4);
                File.WriteAllBytes(path, lie);
                break;
            case "tiny":
                File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
                break;
            // Serves both the good kind and sf3-extension, whose path alone differs.
            default:
                File.WriteAllBytes(path, good);
                break;
        }
        return path;
    }
}
