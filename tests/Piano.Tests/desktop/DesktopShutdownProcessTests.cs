/*
 * Runs the real game and checks what it leaves behind: its exit code, its error output, the
 * recording and the stored settings. The theory opens a WindowSession, ends it in one of five ways
 * and reads the files only after the process has ended. The other tests let a fixed number of
 * frames run out and look for one message each. All of them work in a temporary folder that
 * xUnit's new instance per case keeps separate and Dispose deletes.
 */
using System.Buffers.Binary;
using Piano.Platform;
using Piano.Sound;
using Piano.Sound.Bank;

namespace Piano.Tests.Desktop;

/// <summary>
/// However the real window is ended (closed as a window manager closes it, destroyed from outside, SIGTERM,
/// SIGINT, SIGHUP), the game ends cleanly: exit code 0, no X error, the settings saved and the recording complete.
/// </summary>
public sealed class DesktopShutdownProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-shutdown-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string> Endings => new() { "window manager close", "window destroyed", "SIGTERM", "SIGINT", "SIGHUP" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EveryWayOfEndingTheWindowEndsTheGameCleanly(string ending)
    {
        var wav = Path.Combine(_folder, "audio.wav");
        // The SoundFont given is the setting this run stores (a game stores nothing else unasked).
        var bank = Path.Combine(_folder, "bank.sf2");
        File.WriteAllBytes(bank, GeneratedBank.Build());
        using var session = new WindowSession(["--size", "800x600", "--settings", _folder, "--record-audio", wav, "--soundfont", bank]);
        var window = session.Window(settle: TimeSpan.FromSeconds(2));
        // Each name in Endings needs a case here; without one nothing would end the game before
        // the wait below.
        switch (ending)
        {
            case "window manager close": session.AskWindowToClose(window); break;
            case "window destroyed": session.DestroyWindow(window); break;
            case "SIGTERM": session.Signal(WindowSession.SigTerm); break;
            case "SIGINT": session.Signal(WindowSession.SigInt); break;
            case "SIGHUP": session.Signal(WindowSession.SigHup); break;
        }

        var outcome = session.Ended();

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Errors}");
        Assert.DoesNotContain("X Error", outcome.Errors);
        Assert.DoesNotContain("   at ", outcome.Errors);
        var bytes = File.ReadAllBytes(wav);
        Assert.True(bytes.Length > 44 + 48000, $"the recording holds only {bytes.Length} bytes");
        // A WAV file states its size twice: at byte 4 without the first 8 bytes, at byte 40 the
        // samples alone after a 44-byte header. A file of 100,044 bytes must hold 100,036 and
        // 100,000; a header left unfinished at exit would not match.
        Assert.Equal(bytes.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(bytes.Length - 44, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        // A new store on the same folder sees only what the game wrote to disk.
        Assert.True(new SettingsStore(_folder).GetText(SoundFontSwitch.SettingKey) == bank, "the settings were not saved");
    }

    [Fact]
    public void WhatTheSettingsStoreSaysAtStartUpReachesTheTerminal()
    {
        // The JSON stops after a key, so it cannot be parsed and the store has to set the file
        // aside and say so.
        File.WriteAllText(Path.Combine(_folder, SettingsStore.FileName), "{\"ClickId\": ");
        var outcome = DesktopProcess.RunUnderXvfb(["--settings", _folder, "--frames", "5"]);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Contains("was moved to " + Path.Combine(_folder, "settings.json.bad"), outcome.Errors);
    }

    [Fact]
    public void ARecordingThatCannotBeWrittenIsSaidOnceAndTheGamePlaysOn()
    {
        var outcome = DesktopProcess.RunUnderXvfb(["--settings", _folder, "--record-audio", "/dev/full", "--frames", "30"]);
        Assert.Equal(0, outcome.ExitCode);
        // Assert.Single fails on no match as well as on two, so the message must appear exactly
        // once.
        Assert.Single(outcome.Errors.Split('\n'), line => line.Contains("--record-audio: /dev/full is a device, not a file; the game plays on without recording."));
        Assert.DoesNotContain("   at ", outcome.Errors);
    }
}
