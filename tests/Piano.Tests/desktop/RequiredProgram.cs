namespace Piano.Tests.Desktop;

/// <summary>Fails a test that needs an outside program which is not installed, naming the Debian package that brings it.</summary>
internal static class RequiredProgram
{
    public static void Check(string program, string package) =>
        Assert.True((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program))),
            $"{program} is missing: install the Debian package {package}");
}
