/*
 * Checks both outcomes of Installed.Program by passing it a temporary folder as the search path,
 * so the result does not depend on what the machine has installed.
 */
using Xunit.Sdk;

namespace Piano.Tests;

public class InstalledTests
{
    [Theory]
    [InlineData("xvfb-run", "xvfb")]
    [InlineData("ffmpeg", "ffmpeg")]
    public void A_missing_program_fails_the_test_naming_it_and_its_package(string program, string package)
    {
        // An empty folder guarantees a miss even where the program is really installed.
        var nowhere = Directory.CreateTempSubdirectory("empty-path").FullName;
        var failure = Assert.Throws<XunitException>(() => Installed.Program(program, nowhere));
        Assert.StartsWith($"{program} is not installed", failure.Message);
        Assert.Contains($"Debian package {package}", failure.Message);
        Directory.Delete(nowhere);
    }

    [Fact]
    public void A_program_on_the_path_is_found_by_its_full_path()
    {
        var folder = Directory.CreateTempSubdirectory("fake-path").FullName;
        var program = Path.Combine(folder, "ffmpeg");
        File.WriteAllText(program, "#!/bin/sh\n");
        // On Unix a file counts as a program only with its execute bit, which WriteAllText does
        // not set.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        Assert.Equal(program, Installed.Program("ffmpeg", folder));
        Directory.Delete(folder, recursive: true);
    }
}
