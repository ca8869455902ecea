namespace Piano.Online;

/// <summary>Starts ffmpeg from PATH (or a given program) for each stream.</summary>
public sealed class FfmpegPcmDecoderFactory : IPcmDecoderFactory
{
    private readonly string _program;

    public FfmpegPcmDecoderFactory(string program = FfmpegPcmDecoder.ProgramName) => _program = program;

    public IPcmDecoder Open(StreamSource source, int sampleRate) => FfmpegPcmDecoder.Start(source, sampleRate, _program);
}
