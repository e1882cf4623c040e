/*
 * Follows single shots from the muzzle to their return to the pool and checks whom they hurt on
 * the way. Most tests take a bullet straight from the pool through Fire; the last one lets the
 * player's gun fire and looks for the shot with LiveShot. A bullet has two separate signs of life:
 * isLive says whether it can still hurt someone, and the active object says whether it is still
 * out of the pool. An Arena has to exist before either helper is used, because both go through the
 * shared ObjectPool.
 */
using System.Numerics;

namespace Quillmarch.Game.Tests;

/// <summary>The gun's shot: whom it hurts, how often, where it explodes and when it goes back to the pool.</summary>
public sealed class ProjectileTests
{
    private static readonly Vector2 Chest = new(0, 0.9f);

    /// <summary>A shot from the pool at <paramref name="from"/>, aimed one unit ahead as the gun does.</summary>
    private static Bullet Fire(Character shooter, Vector2 from, bool right, int damage = 3)
    {
        var bullet = ObjectPool.Instance!.GetGameObject(GameScene.BulletTemplate, from, 0).GetComponent<Bullet>()!;
        // Setup takes a point to aim at, not a direction, so the point is placed one unit to the
        // side at the same height for a level flight.
        bullet.Setup(from + new Vector2(right ? 1 : -1, 0), shooter.GameObject, damage);
        return bullet;
    }

    [Fact]
    public void A_shot_flies_through_its_shooter_hurts_the_next_fighter_once_and_returns_after_its_explosion()
    {
        var arena = new Arena();
        var shooter = arena.SpawnEnemy(0, hp: 20);
        var target = arena.SpawnEnemy(4, hp: 20);
        arena.StartMatch();

        var shot = Fire(shooter, shooter.Transform.Position + Chest, right: true);
        // A hit on a fighter ends isLive at once, while the object stays active until the
        // explosion has played.
        arena.RunUntil(() => !shot.isLive, "the shot hit");
        Assert.Equal(Vector2.Zero, shot.mRb2D.Velocity);
        Assert.Equal(Bullet.ExplodeAnim, shot.anim.AnimationState.GetCurrent(0)!.AnimationName);
        arena.RunUntil(() => !shot.GameObject.ActiveSelf, "the explosion ended");
        // The extra half second would reveal a second hit: 20 minus 3 must stay at 17.
        arena.Run(0.5f);

        Assert.Equal(20, shooter.currentHp);
        Assert.Equal(17, target.currentHp);
        Assert.NotEqual(CharacterState.Attacked, target.characterState);   // shots cause no hit reaction
    }

    [Fact]
    public void A_shot_explodes_on_a_wall_and_the_first_fighter_into_the_explosion_is_hurt_once()
    {
        var arena = new Arena();
        var shooter = arena.SpawnEnemy(0);
        // The passer waits behind the shooter, out of the shot's path, until the explosion has
        // begun.
        var passer = arena.SpawnEnemy(-6, hp: 20);
        Arena.Block(arena.Runtime, "Wall", "Wall", "Marker", new Vector2(3, 1), new Vector2(0.5f, 2), trigger: true);
        arena.StartMatch();

        var shot = Fire(shooter, shooter.Transform.Position + Chest, right: true);
        arena.RunUntil(() => shot.mRb2D.Velocity == Vector2.Zero, "the shot exploded");
        // A shot stopped by a wall is still live, unlike one that hit a fighter, so its explosion
        // can hurt one fighter.
        Assert.True(shot.isLive);
        // Only X changes, so the passer keeps its own height and stands in the explosion.
        passer.Transform.Position = new Vector2(shot.Transform.Position.X, passer.Transform.Position.Y);
        arena.Run(0.3f);

        Assert.Equal(17, passer.currentHp);
        Assert.False(shot.isLive);
    }

    [Theory]
    [InlineData(45f, true)]
    [InlineData(-45f, false)]
    public void A_shot_that_leaves_the_arena_square_goes_back_to_the_pool(float x, bool right)
    {
        var arena = new Arena();
        var shooter = arena.SpawnEnemy(0);
        arena.StartMatch();

        var shot = Fire(shooter, new Vector2(x, 20), right);
        // After 0.4 seconds the shot is still out, which shows that it returns for leaving the
        // square and not at once.
        arena.Run(0.4f);
        Assert.True(shot.GameObject.ActiveSelf);
        arena.RunUntil(() => !shot.GameObject.ActiveSelf, "the shot left the square", maxFrames: 120);

        Assert.True(MathF.Abs(shot.Transform.Position.X) > Bullet.SquareHalf);
        Assert.False(shot.isLive);
    }

    /// <summary>
    /// The ordinary gun does 3 damage and the rewarded one, item 2, does 6.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 6)]
    public void A_gun_fires_its_shot_from_the_muzzle_straight_ahead_at_the_shoot_event(int itemId, int damage)
    {
        var arena = new Arena();
        var player = arena.SpawnPlayer(0, facingRight: false);
        arena.StartMatch();
        player.hasItemType = ItemType.Gun;
        player.itemId = itemId;

        player.AttackBtnClicked();
        // Press and release come without a frame between them, so this is a tap.
        player.AttackBtnUp();
        Bullet? shot = null;
        // The condition stores the shot as it looks for it, so the bullet is caught on the first
        // frame it is live.
        arena.RunUntil(() => (shot = LiveShot()) is not null, "a shot was fired", maxFrames: 60);

        Assert.Equal(damage, shot!.damage);
        Assert.Same(player.GameObject, shot.shooter);
        Assert.False(shot.isFaceRight);
        Assert.True(shot.mRb2D.Velocity.X < 0);
        Assert.Equal(0, shot.mRb2D.Velocity.Y, 3);
    }

    private static Bullet? LiveShot()
    {
        var list = new List<Bullet>();
        ObjectPool.Instance!.GameObject.GetComponentsInChildren(list);
        // The pool's children may include spent bullets, so only a live one counts; null means
        // that nothing is in flight.
        return list.Find(b => b.isLive);
    }
}
