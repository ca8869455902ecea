/*
 * Prints one fixed line of text and measures nothing.
 */
namespace Piano.Bench;

public static class SummaryTable
{
    public static void Run() => Console.WriteLine("table: to come");
}
