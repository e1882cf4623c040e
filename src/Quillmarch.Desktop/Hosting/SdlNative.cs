using System.Runtime.InteropServices;

namespace Quillmarch.Desktop.Hosting;

/// <summary>
/// The SDL calls MonoGame does not offer: the video driver in use (a real display, or SDL's stand-in that
/// draws into nothing), a watch on the event stream (MonoGame only polls the mouse button, so a click between
/// two polls would be lost) and a hint that keeps SDL out of the stop signals. It binds to the SDL library
/// MonoGame loaded and started, looked up where MonoGame looks for it; a copy that SDL did not start is not that
/// one, and counts as unavailable.
/// </summary>
internal static unsafe class SdlNative
{
    private const uint InitVideo = 0x20;

    private static readonly Lazy<Api?> s_api = new(Bind);

    private sealed class Api
    {
        public required delegate* unmanaged[Cdecl]<uint, uint> WasInit;
        public required delegate* unmanaged[Cdecl]<byte*> GetCurrentVideoDriver;
        public required delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void> AddEventWatch;
        public required delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void> DelEventWatch;
    }

    /// <summary>SDL's name of the video driver it opened ("x11", "wayland", "windows", "cocoa", "offscreen" …); null when unavailable.</summary>
    public static string? VideoDriver => s_api.Value is { } api ? Marshal.PtrToStringUTF8((nint)api.GetCurrentVideoDriver()) : null;

    /// <summary>
    /// Leaves SIGINT and SIGTERM to the program (<see cref="StopRequests"/>), before MonoGame starts SDL: SDL's own
    /// handlers would turn every request into a quit, so a second one could not end a game that hangs on closing.
    /// </summary>
    public static void LeaveStopSignalsToTheProgram()
    {
        foreach (var path in Candidates())
        {
            if (!NativeLibrary.TryLoad(path, out var lib) || !NativeLibrary.TryGetExport(lib, "SDL_SetHint", out var setHint)) continue;
            fixed (byte* name = "SDL_NO_SIGNAL_HANDLERS"u8, value = "1"u8)
                ((delegate* unmanaged[Cdecl]<byte*, byte*, int>)setHint)(name, value);
            return;
        }
    }

    /// <summary>Drivers that open no window anyone can see.</summary>
    public static bool IsHeadlessDriver(string? driver) => driver is "offscreen" or "dummy";

    /// <summary>Calls <paramref name="watch"/> (with <paramref name="userData"/>) for every event SDL queues, on the thread that queues it.</summary>
    public static bool AddEventWatch(delegate* unmanaged[Cdecl]<nint, byte*, int> watch, nint userData)
    {
        if (s_api.Value is not { } api) return false;
        api.AddEventWatch(watch, userData);
        return true;
    }

    public static void DelEventWatch(delegate* unmanaged[Cdecl]<nint, byte*, int> watch, nint userData)
    {
        if (s_api.Value is { } api) api.DelEventWatch(watch, userData);
    }

    private static Api? Bind()
    {
        foreach (var path in Candidates())
        {
            if (!NativeLibrary.TryLoad(path, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_WasInit", out var wasInit)
                || !NativeLibrary.TryGetExport(lib, "SDL_GetCurrentVideoDriver", out var driver)
                || !NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add)
                || !NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del))
                continue;
            var api = new Api
            {
                WasInit = (delegate* unmanaged[Cdecl]<uint, uint>)wasInit,
                GetCurrentVideoDriver = (delegate* unmanaged[Cdecl]<byte*>)driver,
                AddEventWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)add,
                DelEventWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)del,
            };
            if ((api.WasInit(InitVideo) & InitVideo) != 0) return api;
        }
        return null;
    }

    /// <summary>Where MonoGame finds SDL: the app's folder, then its runtimes folder, then the system.</summary>
    private static IEnumerable<string> Candidates()
    {
        string name, rid;
        if (OperatingSystem.IsWindows()) (name, rid) = ("SDL2.dll", RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "win-arm64" : "win-x64");
        else if (OperatingSystem.IsMacOS()) (name, rid) = ("libSDL2-2.0.0.dylib", "osx");
        else (name, rid) = ("libSDL2-2.0.so.0", RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64");
        var root = AppContext.BaseDirectory;
        yield return Path.Combine(root, name);
        yield return Path.Combine(root, "runtimes", rid, "native", name);
        yield return name;
    }
}
