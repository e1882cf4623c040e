using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// Turns its object about the vertical axis, <see cref="speed"/> degrees per second of frame time, for spinning
/// decorations. The picture is flat, so the turn shows as its width narrowing to an edge and widening again,
/// mirrored while the back faces the player; the width it had on its first frame is the face-on width.
/// </summary>
public sealed class Rotate : Component
{
    public float speed = 100f;

    private float _angle;
    private Vector2 _faceOn;

    protected override void Start()
    {
        _faceOn = Transform.LocalScale;
        _angle = 0f;
    }

    protected override void Update()
    {
        _angle = (_angle + speed * Runtime.Time.DeltaTime) % 360f;
        Transform.LocalScale = _faceOn with { X = _faceOn.X * MathF.Cos(_angle * (MathF.PI / 180f)) };
    }
}
