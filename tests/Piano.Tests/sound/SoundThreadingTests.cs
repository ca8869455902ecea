/*
 * Stresses the synthesizer and the sequencer by sending them a million events from the test thread
 * while a second thread renders without pause. The two threads share the rig, a stop flag and a
 * render counter. Once the renderer has been joined, the test releases everything, renders a
 * little more itself and expects no exception, no log entry and no voice left.
 */
using Piano.Music;
using Piano.Sound;

namespace Piano.Tests.Sound;

public class SoundThreadingTests
{
    [Fact]
    public void MainThreadEventsRaceContinuousRenderingSafely()
    {
        var rig = new SoundRig();
        var synth = rig.AddSynth(loadOnStart: true);
        var player = rig.AddSequencer();
        var song = SoundRig.Song(0, 240, (0, 1, 60), (1, 1, 64), (2, 2, 67)).ToArray();
        var done = false;
        Exception? renderError = null;
        var renders = 0;
        var renderer = new Thread(() =>
        {
            var block = new float[2 * SoundRig.Buffer];
            try
            {
                while (!Volatile.Read(ref done))
                {
                    // The request size changes on every pass, so buffer boundaries keep shifting
                    // against the events.
                    rig.Host.RenderAudio(block.AsSpan(0, renders % 2 == 0 ? 1024 : 776));
                    renders++;
                }
            }
            catch (Exception e)
            {
                // Kept for the assertion after Join; an exception escaping a thread would end the
                // whole test process.
                renderError = e;
            }
        });
        renderer.Start();
        var note = new VeltoNote();
        const int events = 1_000_000;
        for (var i = 0; i < events; i++)
        {
            note.Semitones = 36 + i % 48;
            switch (i % 10)
            {
                case 0 or 1 or 2: synth.TriggerAttack(note, 1 + i % 127); break;
                case 3 or 4 or 5: synth.TriggerRelease(note); break;
                case 6: synth.SetInstrument(i % 128); break;
                case 7: player.SetInstrument(i % 16, i % 128); break;
                // Reloads 100 times in the run; otherwise the flag alternates, true when i % 20 is
                // 8 and false when it is 18.
                case 8: if (i % 10_000 == 8) synth.Load(); else synth.TriggerReleaseAll(i % 20 == 8); break;
                case 9:
                    // Play comes 200 times, with a Stop halfway between one Play and the next.
                    if (i % 5_000 == 9) player.Play(new MemoryStream(song));
                    else if (i % 5_000 == 2_509) player.Stop();
                    else synth.TriggerAttack(note, 0);
                    break;
            }
        }
        while (Volatile.Read(ref renders) < 100) Thread.Sleep(1);
        Volatile.Write(ref done, true);
        renderer.Join();
        synth.TriggerReleaseAll(true);
        player.Stop();
        // The releases above take effect only when audio is rendered, so this must come before the
        // voices are counted.
        rig.Listen(0.05);
        Assert.Null(renderError);
        Assert.Empty(rig.Scene.Log.Entries);
        Assert.Equal(0, synth.Synthesizer!.ActiveVoiceCount);
        Assert.Equal(0, player.Synthesizer!.ActiveVoiceCount);
    }
}
