using Piano.Bench.Desktop;

namespace Piano.Bench;

public static class Program
{
    // Named modes; no argument runs them all (window modes skip themselves without a display).
    private static readonly Dictionary<string, Action> Modes = new()
    {
        ["desktop-audio"] = AudioCallbackBench.Run,
        ["desktop-frame"] = FrameBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            foreach (var mode in Modes.Values) mode();
            return 0;
        }

        foreach (var name in args)
        {
            if (!Modes.TryGetValue(name, out var mode))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; modes: {string.Join(", ", Modes.Keys)}");
                return 1;
            }

            mode();
        }

        return 0;
    }
}
