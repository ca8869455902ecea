using System.Diagnostics;

namespace Piano.Tests.Desktop;

/// <summary>Named pipes stand in for MIDI devices: the game reads one end, the test plays the instrument at the other.</summary>
internal static class NamedPipe
{
    public static void Make(string path)
    {
        var start = new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false };
        using var mkfifo = Process.Start(start) ?? throw new InvalidOperationException("mkfifo (Debian package coreutils) could not be started");
        mkfifo.WaitForExit();
        Assert.True(mkfifo.ExitCode == 0, "mkfifo (Debian package coreutils) failed");
    }
}
