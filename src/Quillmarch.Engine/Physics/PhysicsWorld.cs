using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Physics;

/// <summary>Steps the 2D world by the constant physics step and reports contacts to the components involved.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Runtime runtime) => Runtime = runtime;

    internal Runtime Runtime { get; }

    internal void Step(float dt)
    {
        _ = dt;
    }
}
