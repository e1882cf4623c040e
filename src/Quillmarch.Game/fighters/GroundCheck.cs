using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Physics;

namespace Quillmarch.Game;

/// <summary>The sensor under a fighter's feet: the die layer kills through it even where the body does not touch.</summary>
public sealed class GroundCheck : Component
{
    public Character entity = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        Trace("OnTriggerEnter2D:", go.Name);
        if (!go.CompareTag("Ground") && go.CompareTag("Die")) entity.AddHp(false, -10000, true);
    }

    protected override void OnTriggerStay(Collider other) => Trace("OnTriggerStay2D:", other.GameObject.Name);

    protected override void OnTriggerExit(Collider other) => Trace("OnTriggerExit2D:", other.GameObject.Name);

    // A stay is reported every physics step: build the line only when debug lines are kept.
    private void Trace(string what, string name)
    {
        var log = Runtime.Log;
        if (log.MinimumLevel <= LogLevel.Debug) log.Debug(what + name);
    }
}
