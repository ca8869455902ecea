namespace Piano.Bench.Desktop;

/// <summary>How busy the machine is (the one-minute load average), for reading real-time figures measured beside other work.</summary>
public static class MachineLoad
{
    public static string Now() =>
        File.Exists("/proc/loadavg") ? $"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores" : "load unknown";
}
