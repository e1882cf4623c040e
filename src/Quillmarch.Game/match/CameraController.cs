using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Sequences;
using Quillmarch.Engine.Tweens;

namespace Quillmarch.Game;

/// <summary>
/// The match camera: eases towards the player's fighter, or, once the player is dead, towards a living
/// computer fighter, and keeps the view inside the map's camera limits. A player's fall off the map is
/// staged: the body hangs for a second while the camera sinks, then rises out of sight.
/// Rules: the follow step runs after every other frame update; the camera never returns to the player
/// within a match; while <see cref="mPause"/> is set it stands still.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>The construction value of <see cref="target"/>: there is no target yet.</summary>
    public static readonly Vector2 NoTarget = new(10000, 10000);
    private const float AimAbove = 3f;
    private const float AimDrop = 2f;
    private const float Easing = 10f;

    public static CameraController? instance;

    public float width;
    public float height;
    public Vector2 target = NoTarget;
    /// <summary>The computer fighter followed once the player's fighter no longer is.</summary>
    public Character? follower;
    public bool followPlayer;
    public bool mPause;

    private readonly List<Enemy> _found = new(4);
    private readonly WaitForSeconds _hang = new(1f);
    // The player's fall, for the routine that follows it: made with the scene, it reads the fallen fighter at its first step.
    private Character? _fallen;
    private IEnumerator<object?>? _fallAhead;

    protected override void Awake()
    {
        instance = this;
        followPlayer = true;
        _fallAhead = EndFollowPlayer();
        var camera = GetComponent<Camera>() ?? Runtime.MainCamera;
        height = 2 * (camera?.OrthographicSize ?? 0);
        width = height * Camera.Aspect;
        this.RegisterListener(EventID.CharacterDied, EntityDiedEvent);
    }

    public void PauseMove(bool pause) => mPause = pause;

    private void EntityDiedEvent(Component sender, object? param) => PickEnemyNearestPlayer((Character)param!);

    private void PickEnemyNearestPlayer(Character dead)
    {
        if (dead.entityType == EntityType.Player)
        {
            if (dead.dieByDieLayer)
            {
                _fallen = dead;
                RunCoroutine(TakeAhead(ref _fallAhead) ?? EndFollowPlayer());
                return;
            }
            followPlayer = false;
            PickNewFollower(dead);
        }
        else if (!followPlayer) PickNewFollower(dead);
    }

    /// <summary>Keeps a living follower; else picks a living computer fighter at random; else keeps the last.</summary>
    private void PickNewFollower(Character dead)
    {
        var found = _found;
        found.Clear();
        Runtime.Scenes.FindAll(found);
        for (int i = found.Count - 1; i >= 0; i--)
            if (found[i] == dead || !found[i].IsLive()) found.RemoveAt(i);
        if (found.Count == 0) return;
        if (follower is Enemy current && ByReference.IndexOf(found, current) >= 0) return;
        follower = found[Runtime.Random.Range(0, found.Count)];
    }

    private IEnumerator<object?> EndFollowPlayer()
    {
        var dead = _fallen!;
        dead.rb2D.GravityScale = 0;
        dead.rb2D.Velocity = Vector2.Zero;
        yield return _hang;
        dead.FlingOut(new Vector2(dead.Transform.Position.X, 25f));
        followPlayer = false;
        PickNewFollower(dead);
    }

    protected override void LateUpdate()
    {
        if (mPause) return;
        Character? subject = Player.instance is { } player && followPlayer ? player
            : follower is { IsDestroyed: false } ? follower : null;
        var position = Transform.Position;
        if (subject is not null)
        {
            var p = subject.Transform.Position;
            target = new Vector2(p.X, p.Y + AimAbove);
        }
        if (target == NoTarget) return;
        if (Map.instance is { minTf: { } minTf, maxTf: { } maxTf })
        {
            var min = minTf.Position;
            var max = maxTf.Position;
            target = new Vector2(
                Clamp(target.X, min.X + width / 2, max.X - width / 2),
                Clamp(target.Y - AimDrop, min.Y + height / 2, max.Y - height / 2));
        }
        float t = Math.Clamp(Runtime.Time.DeltaTime * Easing, 0f, 1f);
        Transform.Position = position + (target - position) * t;
    }

    /// <summary>The lower bound wins when the limits cross.</summary>
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
