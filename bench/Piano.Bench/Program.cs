namespace Piano.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Piano.Bench: no benchmarks yet.");
        return 0;
    }
}
