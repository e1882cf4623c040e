namespace Quillmarch.Engine.Core;

/// <summary>A component advanced in the animation stage of the frame (after sequences, before tweens).</summary>
public interface IAnimatedComponent
{
    void Animate(float deltaTime);
}
