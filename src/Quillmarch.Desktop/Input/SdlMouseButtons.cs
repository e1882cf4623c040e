using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillmarch.Desktop.Hosting;

namespace Quillmarch.Desktop.Input;

/// <summary>
/// The left mouse button's presses and releases as SDL queues them (touches arrive as that button too), kept
/// until the next frame hands them to the mapper. MonoGame only offers the button's state when polled, so a
/// click whose press and release fall between two polls would be lost; with these it is a press and a click.
/// SDL may call the watch on another thread, so the queue is locked.
/// </summary>
internal sealed unsafe class SdlMouseButtons : IDisposable
{
    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    private readonly List<(bool Down, Vector2 Window)> _pending = new(8);
    private readonly List<(bool Down, Vector2 Window)> _taken = new(8);
    private GCHandle _self;

    private SdlMouseButtons() => _self = GCHandle.Alloc(this);

    /// <summary>A watch on SDL's mouse buttons, or null when the SDL MonoGame started cannot be reached.</summary>
    public static SdlMouseButtons? TryStart()
    {
        var watch = new SdlMouseButtons();
        if (SdlNative.AddEventWatch(&Watch, GCHandle.ToIntPtr(watch._self))) return watch;
        watch._self.Free();
        return null;
    }

    /// <summary>The presses and releases since the last call, oldest first, each at its window pixel.</summary>
    public List<(bool Down, Vector2 Window)> Take()
    {
        _taken.Clear();
        lock (_pending)
        {
            _taken.AddRange(_pending);
            _pending.Clear();
        }
        return _taken;
    }

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        SdlNative.DelEventWatch(&Watch, GCHandle.ToIntPtr(_self));
        _self.Free();
    }

    // SDL_MouseButtonEvent: type (u32) @0, timestamp @4, windowID @8, which @12, button (u8) @16, state @17, clicks @18, x (s32) @20, y @24.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(nint userData, byte* ev)
    {
        uint type = *(uint*)ev;
        if ((type != MouseButtonDown && type != MouseButtonUp) || ev[16] != LeftButton) return 0;
        if (GCHandle.FromIntPtr(userData).Target is SdlMouseButtons self)
            lock (self._pending) self._pending.Add((type == MouseButtonDown, new Vector2(*(int*)(ev + 20), *(int*)(ev + 24))));
        return 0;
    }
}
