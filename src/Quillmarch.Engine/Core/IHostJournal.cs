using System.Numerics;
using Quillmarch.Engine.Input;

namespace Quillmarch.Engine.Core;

/// <summary>
/// Hears what the host hands a runtime from outside, in the order it arrives: each change of a button, an axis
/// or the pointer, typed characters, device presses, the app going to the background and back or losing the
/// keyboard, and the start of every frame
/// with its time. With the run's state at a starting point that is everything a run needs to play the same way
/// again: a replay records a match through it. Writes that change nothing are not reported.
/// </summary>
public interface IHostJournal
{
    /// <summary>A frame of <paramref name="deltaTime"/> unscaled seconds begins; what was heard since belongs to it.</summary>
    void FrameStarted(float deltaTime);

    void Button(string name, bool down);

    void Axis(string name, float value);

    void Pointer(Vector2 canvasPosition, bool down);

    void Typed(char c);

    /// <summary>A device key or pad button went down, by the host's own name for it (rebinding listens for these).</summary>
    void DevicePress(InputDevice device, string name);

    void AppPaused(bool paused);

    /// <summary>The window lost or regained the keyboard.</summary>
    void AppFocused(bool focused);
}
