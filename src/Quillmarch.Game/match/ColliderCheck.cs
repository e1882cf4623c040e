using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Physics;

namespace Quillmarch.Game;

/// <summary>
/// A sensor at a fighter's probe point, in front of its feet: what enters it sets the brain's flags for the
/// next walking step, which clears them. It is the only way a brain notices a "Hole" marker (the edge of a
/// jumpable gap): the walking probe reads ground, jump, jump-fall, wall and back markers only.
/// A fighter has one on each side of its body; only the one it faces is live, switched at the physics step.
/// </summary>
public sealed class ColliderCheck : Component
{
    public Character entity = null!;
    public Collider sensor = null!;
    /// <summary>The side this sensor covers.</summary>
    public bool facesRight;

    protected override void FixedUpdate() => sensor.Enabled = entity.facingRight == facesRight;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        var log = Runtime.Log;
        if (log.MinimumLevel <= LogLevel.Debug) log.Debug("ColliderCheck:" + go.Name);
        var brain = entity.brain;
        if (go.CompareTag("Ground")) brain.hasObtaclesAtFace = true;
        else if (go.CompareTag("Hole"))
        {
            if (entity.characterState != CharacterState.OnJumping) brain.hasJumpAtFace = true;
        }
        else if (go.CompareTag("Wall")) brain.hasWallAtFace = true;
    }
}
