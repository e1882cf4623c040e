using System.Globalization;
using System.Numerics;
using Microsoft.Xna.Framework.Input;

namespace Quillmarch.Desktop.Input;

/// <summary>What a script step does: tap a key, type text, or click at a canvas point.</summary>
public enum ScriptAction
{
    Press,
    Type,
    Click,
}

/// <summary>
/// One step of an unattended run's input (--press KEY@FRAME, --type TEXT@FRAME, --click X,Y@FRAME): done just
/// before frame <see cref="Frame"/> (the first frame is 1) through the same handlers the window's events use, so a
/// press is a tap shorter than a frame and a click is a press and release at once.
/// </summary>
public sealed record ScriptStep(int Frame, ScriptAction Action, Keys Key = Keys.None, string Text = "", Vector2 CanvasPoint = default)
{
    /// <summary>Reads "WHAT@FRAME" for <paramref name="action"/>; null when malformed.</summary>
    public static ScriptStep? Parse(ScriptAction action, string value)
    {
        int at = value.LastIndexOf('@');
        if (at <= 0 || !int.TryParse(value.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1) return null;
        string what = value[..at];
        switch (action)
        {
            case ScriptAction.Press:
                return Enum.TryParse<Keys>(what, ignoreCase: true, out var key) && Enum.IsDefined(key) && key != Keys.None && !int.TryParse(what, out _)
                    ? new ScriptStep(frame, action, Key: key) : null;
            case ScriptAction.Type:
                return new ScriptStep(frame, action, Text: what);
            default:
                int comma = what.IndexOf(',', StringComparison.Ordinal);
                return comma > 0
                    && float.TryParse(what.AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    && float.TryParse(what.AsSpan(comma + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                    && float.IsFinite(x) && float.IsFinite(y)
                    ? new ScriptStep(frame, action, CanvasPoint: new Vector2(x, y)) : null;
        }
    }
}
