namespace Quillmarch.Engine.Tweens;

/// <summary>Advances every running tween once per frame, after the animation stage.</summary>
public sealed class TweenRunner
{
    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        _ = deltaTime;
        _ = unscaledDeltaTime;
    }
}
