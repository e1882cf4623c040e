using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Physics;

namespace Quillmarch.Game;

/// <summary>
/// The sensor under a fighter's feet: the die layer kills through it even where the body does not touch.
/// Its debug lines name each contact's enter, stay and exit; a stay is reported every physics step, so its line
/// is written once per contact, never once per step.
/// </summary>
public sealed class GroundCheck : Component
{
    public Character entity = null!;

    /// <summary>The colliders in the sensor whose stay has been logged.</summary>
    private readonly List<Collider> _stayLogged = new(4);

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        Trace("OnTriggerEnter2D:", go.Name);
        if (!go.CompareTag("Ground") && go.CompareTag("Die")) entity.AddHp(false, -10000, true);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (Runtime.Log.MinimumLevel > LogLevel.Debug || _stayLogged.Contains(other)) return;
        _stayLogged.Add(other);
        Trace("OnTriggerStay2D:", other.GameObject.Name);
    }

    protected override void OnTriggerExit(Collider other)
    {
        _stayLogged.Remove(other);
        Trace("OnTriggerExit2D:", other.GameObject.Name);
    }

    // Contacts come at physics steps: build the line only when debug lines are kept.
    private void Trace(string what, string name)
    {
        var log = Runtime.Log;
        if (log.MinimumLevel <= LogLevel.Debug) log.Debug(what + name);
    }
}
