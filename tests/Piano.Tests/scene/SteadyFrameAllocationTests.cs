using Piano.Tests.Songs;

namespace Piano.Tests.Scenes;

/// <summary>
/// A settled frame of the whole piano scene allocates nothing on the main thread, so play never wakes the
/// garbage collector, which holds every thread, the audio thread too. Counted with the thread's own byte
/// count around the steps alone (deterministic, not timed); the audio a device would pull is rendered
/// between them, as the audio thread would.
/// </summary>
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private const int SettlingFrames = 300;
    private const int MeasuredFrames = 600;

    private readonly string _settings = Directory.CreateTempSubdirectory("velto-steady-").FullName;

    public void Dispose() => Directory.Delete(_settings, recursive: true);

    [Fact]
    public void FramesWhileASongPlaysWithTheSongListOpenAllocateNothing()
    {
        var rig = new PianoSceneRig(_settings);
        rig.Host.StepFrames(3);
        rig.Tap("SongsMenuButton");
        rig.Tap(rig.Piano.Songs.ShownItems[0]);
        var audio = new float[2 * 800];
        var loudest = 0f;

        long StepBytes(int frames)
        {
            long bytes = 0;
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                rig.Host.Step(1 / 60f);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                rig.Host.RenderAudio(audio);
                loudest = Math.Max(loudest, audio.Max(Math.Abs));
            }
            return bytes;
        }

        StepBytes(SettlingFrames);
        loudest = 0f;
        var allocated = StepBytes(MeasuredFrames);
        Assert.True(rig.Node("SongsPanel").ActiveInHierarchy, "the song list closed");
        Assert.True(loudest > 0.01f, "no song was heard");
        Assert.Equal(0, allocated);
    }
}
