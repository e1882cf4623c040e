using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics;

namespace Quillmarch.Game;

/// <summary>
/// The gun's shot, drawn from the object pool at the muzzle and returned there. It flies straight, hurts the
/// first other fighter it touches (damage only: no hit reaction), and explodes on fighters, ground, walls and
/// the deadly zone. Rules:
/// - The shooter is never hurt by its own shot: the shot flies on through it.
/// - A shot hurts at most once. An explosion on the ground or a wall can still hurt the first fighter that
///   touches it before the explosion ends.
/// - It goes back to the pool when its explosion has played, or once it leaves the arena's square.
/// </summary>
public sealed class Bullet : Component
{
    public const string FlyAnim = "gun_shoot_2", ExplodeAnim = "gun_shoot_3";
    /// <summary>Half the side of the arena's square: a shot beyond it is gone.</summary>
    public const float SquareHalf = 50f;

    public SkeletonAnimation anim = null!;
    public float speed = 10;
    public Rigidbody mRb2D = null!;
    public bool isFaceRight;
    public bool isLive;
    /// <summary>The shooter's object: its identity, so the shot never hurts it.</summary>
    public GameObject? shooter;
    public int damage;

    private readonly Action<TrackEntry> _onComplete;

    public Bullet() => _onComplete = OnAnimComplete;

    protected override void Awake()
    {
        mRb2D = GetComponent<Rigidbody>()!;
        anim.Initialize();
    }

    /// <summary>Arms the shot and sends it from where it is towards <paramref name="target"/>.</summary>
    public void Setup(Vector2 target, GameObject shooterObject, int shotDamage)
    {
        isLive = true;
        shooter = shooterObject;
        damage = shotDamage;
        anim.AnimationState.SetAnimation(0, FlyAnim, true);
        var p = Transform.Position;
        isFaceRight = p.X < target.X;
        float s = isFaceRight ? -1 : 1;
        Transform.Rotation = MathF.Atan2(s * (target.Y - p.Y), s * (target.X - p.X)) * 57.29578f;
        var toTarget = target - p;
        mRb2D.Velocity = toTarget == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(toTarget) * speed;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        if (p.X > SquareHalf || p.Y > SquareHalf || p.Y < -SquareHalf || (isLive && p.X < -SquareHalf))
        {
            isLive = false;
            ObjectPool.Instance?.ReleaseObject(GameObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag("Player") && isLive)
        {
            if (go == shooter || go.GetComponent<Character>() is not { } fighter) return;
            isLive = false;
            if (shooter?.GetComponent<Character>() is { } gunner) fighter.HitBy(gunner, shot: true);
            fighter.AddHp(isFaceRight, -damage, false);
            Exploside();
        }
        else if (go.CompareTag("Ground") || go.CompareTag("Die") || go.CompareTag("Wall")) Exploside();
    }

    /// <summary>Stops and plays the explosion; the pool takes the shot back when it has played.</summary>
    public void Exploside()
    {
        mRb2D.Velocity = Vector2.Zero;
        anim.AnimationState.SetAnimation(0, ExplodeAnim, false).Complete += _onComplete;
    }

    private void OnAnimComplete(TrackEntry entry)
    {
        if (entry.AnimationName == ExplodeAnim) ObjectPool.Instance?.ReleaseObject(GameObject);
    }

    /// <summary>Template body: the orb's skeleton above the fighters, a weightless body and a small trigger on the "Projectile" layer.</summary>
    public static void Build(GameObject go)
    {
        go.Layer = go.Runtime.Physics.Layers.IndexOf("Projectile");
        var body = go.AddComponent<Rigidbody>();
        body.GravityScale = 0;
        body.FixedRotation = true;
        go.AddComponent(new CircleCollider { Radius = 0.25f, IsTrigger = true });
        var skeleton = go.AddComponent(new SkeletonAnimation { SkeletonPath = "skeletons/projectile", SortingLayer = "Effects" });
        go.AddComponent(new Bullet { anim = skeleton });
    }
}
