/*
 * Checks that Resources finds files by name inside one folder and reports names leading out of it
 * as absent, using a temporary folder that lives as long as the test instance.
 */
using Piano.Platform;

namespace Piano.Tests.Platform;

public sealed class ResourcesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("piano-assets-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void LoadsByNameWithOrWithoutExtensionAndRefusesPathsOutside()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "songs"));
        File.WriteAllBytes(Path.Combine(_folder, "songs", "tune.mid"), new byte[] { 1, 2, 3 });
        // The outside file's full path begins with the folder's own path, so a plain prefix
        // comparison would wrongly take it as inside. It lies beside the folder, where Dispose
        // does not reach it.
        File.WriteAllBytes(Path.Combine(_folder, "..", Path.GetFileName(_folder) + "-secret"), new byte[] { 9 });
        var resources = new Resources(_folder);

        Assert.Equal(new byte[] { 1, 2, 3 }, resources.Load("songs/tune.mid"));
        Assert.Equal(new byte[] { 1, 2, 3 }, resources.Load("songs/tune"));
        Assert.False(resources.Exists("../" + Path.GetFileName(_folder) + "-secret"));
        Assert.False(resources.Exists("/etc/passwd"));
        Assert.Throws<FileNotFoundException>(() => resources.Load("missing"));
        File.Delete(Path.Combine(_folder, "..", Path.GetFileName(_folder) + "-secret"));
    }
}
