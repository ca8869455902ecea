using Piano.Robustness.Soak;
using Piano.Tests.Songs;

namespace Piano.Tests.Robustness;

/// <summary>Eight seconds of restless simulated play on the whole game: nothing may be logged as an error (bench soak plays ten minutes).</summary>
public sealed class SoakTests
{
    [Fact]
    public void RestlessPlayLogsNoError()
    {
        using var soak = new SoakRun(seed: 7);
        var report = soak.Run(simulatedSeconds: 8, memoryEverySeconds: 4);

        Assert.True(report.Errors.Count == 0, report.Format());
        Assert.True(report.Actions.Count >= 8, report.Format());
        Assert.True(soak.Resolver.Asked > 0, "no online flow reached the resolver\n" + report.Format());
    }
}
