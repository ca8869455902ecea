using Piano.Platform;
using Piano.Tests.Songs;

namespace Piano.Tests.Scenes;

/// <summary>
/// A settled frame of the whole piano scene allocates nothing on the main thread, so play never wakes the
/// garbage collector, which holds every thread, the audio thread too. Counted with the thread's own byte
/// count around the steps alone (deterministic, not timed); the audio a device would pull is rendered
/// between them, as the audio thread would. A frame during which the collector ran is left out: its
/// byte count is off by the allocation buffer the collection retired. Run alone, as collections come
/// from every thread of the test run.
/// </summary>
[Collection(nameof(ProcessWideTests))]
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private const int SettlingFrames = 300;
    private const int MeasuredFrames = 600;

    private readonly string _settings = Directory.CreateTempSubdirectory("velto-steady-").FullName;

    public void Dispose() => Directory.Delete(_settings, recursive: true);

    private static readonly Key[] ChordKeys = [Key.Z, Key.C, Key.B, Key.Q, Key.E, Key.T];

    [Fact]
    public void FramesWhileASongPlaysWithTheSongListOpenAllocateNothing()
    {
        var rig = new PianoSceneRig(_settings);
        rig.Host.StepFrames(3);
        rig.Tap("SongsMenuButton");
        rig.Tap(rig.Piano.Songs.ShownItems[0]);

        var (allocated, loudest) = MeasureSteadyFrames(rig, _ => { });

        Assert.True(rig.Node("SongsPanel").ActiveInHierarchy, "the song list closed");
        Assert.True(loudest > 0.01f, "no song was heard");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void FramesWhileTheBandFollowsPressedChordsAllocateNothing()
    {
        var rig = new PianoSceneRig(_settings);
        rig.Host.StepFrames(3);
        rig.Tap("BandMenuButton");
        rig.Tap("BandSwitchButton");

        // A key goes down every half second and comes up a sixth of a second later, so the band hears a new chord each time.
        var (allocated, loudest) = MeasureSteadyFrames(rig, frame =>
        {
            var key = ChordKeys[frame / 30 % ChordKeys.Length];
            if (frame % 30 == 0) rig.Host.KeyDown(key);
            if (frame % 30 == 10) rig.Host.KeyUp(key);
        });

        Assert.True(rig.Piano.Band.IsOn, "the band stopped");
        Assert.True(loudest > 0.01f, "nothing was heard");
        Assert.Equal(0, allocated);
    }

    /// <summary>Bytes the main thread allocated over the measured frames after the settling ones, and the loudest sample heard.</summary>
    private static (long Allocated, float Loudest) MeasureSteadyFrames(PianoSceneRig rig, Action<int> beforeFrame)
    {
        var audio = new float[2 * 800];
        var loudest = 0f;
        long allocated = 0;
        for (var frame = 0; frame < SettlingFrames + MeasuredFrames; frame++)
        {
            beforeFrame(frame);
            var collections = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Step(1 / 60f);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var collected = GC.CollectionCount(0) != collections;
            rig.Host.RenderAudio(audio);
            if (frame < SettlingFrames) continue;
            if (!collected) allocated += bytes;
            loudest = Math.Max(loudest, audio.Max(Math.Abs));
        }
        return (allocated, loudest);
    }
}
