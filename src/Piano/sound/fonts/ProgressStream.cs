namespace Piano.Sound.Fonts;

/// <summary>A read-only stream over another that reports how much of it has been read, as a share of its length.</summary>
internal sealed class ProgressStream : Stream
{
    private readonly Stream _inner;
    private readonly Action<float> _report;
    private readonly long _length;

    public ProgressStream(Stream inner, Action<float> report)
    {
        _inner = inner;
        _report = report;
        _length = Math.Max(1, inner.Length);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    // The parser reads the whole sample data in one span read. Without this override .NET would rent a
    // shared buffer that large (256 MiB for FluidR3), copy through it and keep it pooled for the whole run.
    public override int Read(Span<byte> buffer)
    {
        var read = _inner.Read(buffer);
        _report((float)Math.Min(1.0, (double)_inner.Position / _length));
        return read;
    }

    public override bool CanRead => true;
    public override bool CanSeek => _inner.CanSeek;
    public override bool CanWrite => false;
    public override long Length => _inner.Length;

    public override long Position
    {
        get => _inner.Position;
        set => _inner.Position = value;
    }

    public override long Seek(long offset, SeekOrigin origin) => _inner.Seek(offset, origin);
    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _inner.Dispose();
        base.Dispose(disposing);
    }
}
