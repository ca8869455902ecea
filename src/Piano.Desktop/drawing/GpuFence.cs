using System.Runtime.InteropServices;
using Raylib_cs;

namespace Piano.Desktop.Drawing;

/// <summary>
/// Tells when the renderer has finished the frame submitted so far, without waiting for it, so the host
/// can poll input while the picture is made instead of inside the buffer swap (where a software
/// rasteriser spends most of a frame). Null from <see cref="TryCreate"/> where OpenGL lacks sync objects.
/// </summary>
internal sealed unsafe partial class GpuFence
{
    private const uint GpuCommandsComplete = 0x9117;
    private const uint AlreadySignaled = 0x911A;
    private const uint ConditionSatisfied = 0x911C;
    private const uint WaitFailed = 0x911D;

    private readonly delegate* unmanaged<uint, uint, nint> _fenceSync;
    private readonly delegate* unmanaged<nint, uint, ulong, uint> _clientWaitSync;
    private readonly delegate* unmanaged<nint, void> _deleteSync;
    private readonly delegate* unmanaged<void> _flush;
    private nint _sync;

    private GpuFence(nint fenceSync, nint clientWaitSync, nint deleteSync, nint flush)
    {
        _fenceSync = (delegate* unmanaged<uint, uint, nint>)fenceSync;
        _clientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)clientWaitSync;
        _deleteSync = (delegate* unmanaged<nint, void>)deleteSync;
        _flush = (delegate* unmanaged<void>)flush;
    }

    /// <summary>Call with the window's context current.</summary>
    public static GpuFence? TryCreate()
    {
        try
        {
            var functions = new[] { "glFenceSync", "glClientWaitSync", "glDeleteSync", "glFlush" }.Select(Find).ToArray();
            return functions.Contains(0) ? null : new GpuFence(functions[0], functions[1], functions[2], functions[3]);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Sends everything drawn so far to the renderer and starts it working on it.</summary>
    public void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        if (_sync != 0) _deleteSync(_sync);
        _sync = _fenceSync(GpuCommandsComplete, 0);
        _flush();
    }

    /// <summary>Whether the renderer has finished what was submitted (a failed wait counts as finished).</summary>
    public bool IsDone => _sync == 0 || _clientWaitSync(_sync, 0, 0) is AlreadySignaled or ConditionSatisfied or WaitFailed;

    private static nint Find(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* text = bytes) return glXGetProcAddressARB(text);
    }

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetProcAddressARB(byte* name);
}
