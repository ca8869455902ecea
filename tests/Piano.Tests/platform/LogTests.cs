using Piano.Platform;

namespace Piano.Tests.Platform;

public sealed class LogTests
{
    [Theory]
    [InlineData("title \u001b[2J\u001b]0;owned\u0007", "title \\u001B[2J\\u001B]0;owned\\u0007")]
    [InlineData("file \u202Egnp.exe", "file \\u202Egnp.exe")]
    [InlineData("isolate \u2067x\u2069 and mark \u200F", "isolate \\u2067x\\u2069 and mark \\u200F")]
    [InlineData("C1 \u009B31m red", "C1 \\u009B31m red")]
    [InlineData("back\rError: forged", "back\n    Error: forged")]
    [InlineData("two\nlines", "two\n    lines")]
    [InlineData("plain text, accents (é) and emoji 🎹 pass", "plain text, accents (é) and emoji 🎹 pass")]
    public void TheEchoShowsTextFromOutsideWithItsControlCharactersEscaped(string message, string echoed)
    {
        // Fixes the line ending, so the expected text is the same on all platforms.
        var echo = new StringWriter { NewLine = "\n" };
        var log = new Log { Echo = echo };

        log.Warning(message);

        Assert.Equal($"Warning: {echoed}\n", echo.ToString());
        Assert.Equal(message, Assert.Single(log.Entries).Message);
    }
}
