/*
 * Writes each built-in song as a file into the folder named by the single argument and prints its
 * path. Any other argument count prints the usage and returns 2 before the disk is touched.
 */
namespace Piano.SongTool;

/// <summary>Writes the built-in songs: <c>dotnet run --project tools/Piano.SongTool -- assets/songs</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Piano.SongTool OUTPUT_FOLDER");
            return 2;
        }
        // Does nothing if the folder exists, and files of the same name are overwritten, so the
        // tool can be run repeatedly.
        Directory.CreateDirectory(args[0]);
        foreach (var (fileName, song) in Songs.All())
        {
            var path = Path.Combine(args[0], fileName);
            File.WriteAllBytes(path, song.ToBytes());
            Console.WriteLine(path);
        }
        return 0;
    }
}
