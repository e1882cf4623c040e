/*
 * Checks where the camera goes and whom it follows. The first test uses a scene with nothing but a
 * camera, while the others take a whole match and run it until play begins. They then move or kill
 * fighters directly and advance the host by frames or seconds. The camera eases towards its
 * target, so tests of its resting place let it settle first, and tests of the choice of follower
 * read the follower right after the death.
 */
using System.Numerics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game.Tests;

/// <summary>Following the player, the map's camera limits, and who is followed once the player is dead.</summary>
public sealed class CameraControllerTests
{
    [Fact]
    public void Without_any_fighter_the_camera_stays_put()
    {
        var game = new GameFixture();
        game.LoadScene("Empty", runtime =>
        {
            var camera = runtime.CreateObject("Main Camera");
            camera.Transform.Position = new Vector2(3, 4);
            camera.AddComponent<Camera>();
            camera.AddComponent<CameraController>();
        });
        game.Host.RunSeconds(1);

        // With nobody to follow, a second of frames leaves the starting position as it was and the
        // target at NoTarget. The view is 15 high and, at 16 to 9, about 26.67 wide.
        Assert.Equal(new Vector2(3, 4), CameraController.instance!.Transform.Position);
        Assert.Equal(CameraController.NoTarget, CameraController.instance.target);
        Assert.Equal(15f, CameraController.instance.height, 3);
        Assert.Equal(15f * 16 / 9, CameraController.instance.width, 3);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Near_the_map_edges_the_view_stops_at_the_limits(int side)
    {
        var scene = new MatchScene();
        var camera = scene.Camera;
        var min = Map.instance!.minTf!.Position;
        var max = Map.instance.maxTf!.Position;
        scene.RunUntilPlaying();

        // One unit from the edge is nearer than half a view, so the camera can't centre on the
        // player. With a view 26.67 wide it would stop 13.33 inside the limit.
        scene.Player.Transform.Position = new Vector2(side < 0 ? min.X + 1 : max.X - 1, scene.Player.Transform.Position.Y);
        // Without gravity or speed the player hangs where it was put. Otherwise it could fall
        // during the two seconds, and the IsLive check below guards against that.
        scene.Player.rb2D.GravityScale = 0;
        scene.Player.rb2D.Velocity = Vector2.Zero;
        scene.Game.Host.RunSeconds(2);

        float expected = side < 0 ? min.X + camera.width / 2 : max.X - camera.width / 2;
        Assert.True(scene.Player.IsLive());
        Assert.Equal(expected, camera.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(60, 1f / 6)]
    [InlineData(10, 1f)]
    public void Each_frame_the_camera_covers_a_share_of_the_way_that_grows_with_the_frame_time(int framesPerSecond, float share)
    {
        var scene = new MatchScene();
        scene.RunUntilPlaying();
        var camera = scene.Camera;
        // The camera has to be at rest first, or the one measured frame would also hold what was
        // left of an earlier move.
        scene.Game.Host.RunSeconds(2);
        // A second host drives the same runtime, so that only the measured frame has the length
        // under test.
        var host = new HeadlessHost(scene.Runtime, 1f / framesPerSecond);
        var settled = camera.Transform.Position;
        scene.Player.rb2D.GravityScale = 0;
        scene.Player.rb2D.Velocity = Vector2.Zero;
        scene.Player.Transform.Position += new Vector2(3, 0);
        scene.Runtime.Physics.SyncTransforms();

        host.RunFrame();

        // The player jumped 3 units, so the camera moves 0.5 at 60 frames a second and the full 3
        // at 10. This holds only while the map limits don't cut the target short.
        Assert.Equal(settled.X + 3 * share, camera.Transform.Position.X, 2);
    }

    [Fact]
    public void While_paused_the_camera_stands_still_then_resumes()
    {
        var scene = new MatchScene();
        scene.RunUntilPlaying();
        var camera = scene.Camera;
        camera.PauseMove(true);
        var held = camera.Transform.Position;
        // The player moves 4 units away during the pause, so a camera that still followed would
        // visibly leave its held position.
        scene.Player.Transform.Position += new Vector2(4, 0);
        scene.Game.Host.RunSeconds(0.5f);
        Assert.Equal(held, camera.Transform.Position);

        camera.PauseMove(false);
        scene.Game.Host.RunSeconds(0.5f);
        Assert.NotEqual(held.X, camera.Transform.Position.X);
    }

    [Fact]
    public void A_computer_fighters_death_while_the_player_lives_changes_nothing()
    {
        var scene = new MatchScene();
        scene.RunUntilPlaying();

        // A loss of 1000 kills in one call. The last argument tells a death by a blow (false) from
        // one by a fall (true), which the camera treats differently.
        scene.Enemies()[0].AddHp(true, -1000, false);

        Assert.True(scene.Camera.followPlayer);
        Assert.Null(scene.Camera.follower);
    }

    [Fact]
    public void A_player_killed_by_a_blow_is_left_at_once_for_a_living_computer_fighter()
    {
        var scene = new MatchScene();
        scene.RunUntilPlaying();
        var enemies = scene.Enemies();
        // One computer fighter dies first, so that the check below can show that a dead one isn't
        // picked.
        enemies[0].AddHp(true, -1000, false);

        scene.Player.AddHp(true, -1000, false);

        Assert.False(scene.Camera.followPlayer);
        Assert.Contains(scene.Camera.follower as Enemy, enemies.Skip(1));
        var follower = scene.Camera.follower!;
        scene.Game.Host.RunSeconds(2);
        Assert.Same(follower, scene.Camera.follower);
    }

    [Fact]
    public void Without_the_player_the_camera_keeps_its_follower_while_it_lives_then_takes_a_living_one_and_keeps_the_last()
    {
        var scene = new MatchScene();
        scene.RunUntilPlaying();
        var camera = scene.Camera;
        scene.Player.AddHp(true, -1000, false);
        var first = camera.follower!;
        // Three computer fighters less the followed one leave two, which are then killed in a
        // chosen order around the follower's own death.
        var others = scene.Enemies().FindAll(e => e != first);

        others[0].AddHp(true, -1000, false);      // another computer fighter's death changes nothing
        Assert.Same(first, camera.follower);
        first.AddHp(true, -1000, false);          // the follower's: the one still alive takes over
        Assert.Same(others[1], camera.follower);
        others[1].AddHp(true, -1000, false);      // nobody left alive: the last one stays the follower
        Assert.Same(others[1], camera.follower);

        var follower = others[1];
        scene.Game.Host.RunSeconds(0.5f);
        var limits = (Min: Map.instance!.minTf!.Position.X + camera.width / 2, Max: Map.instance.maxTf!.Position.X - camera.width / 2);
        // The target is compared rather than the camera's position, because the position may still
        // be easing towards it. The limits are those of the edge test: half a view inside the map
        // on either side.
        Assert.Equal(Math.Clamp(follower.Transform.Position.X, limits.Min, limits.Max), camera.target.X, 2);
    }

    [Fact]
    public void A_fall_sinks_the_camera_for_a_second_then_the_body_rises_off_screen_and_a_computer_fighter_is_followed()
    {
        var scene = new MatchScene();
        scene.RunUntilPlaying();
        var camera = scene.Camera;
        var outs = EventRecorder.Listen(scene.Runtime, EventID.CharacterOutScreen);
        var player = scene.Player;
        var fallenAt = player.Transform.Position;
        // This is the lowest the view's centre may go: half its height above the map's lower
        // limit.
        float bottom = Map.instance!.minTf!.Position.Y + camera.height / 2;

        player.AddHp(false, -10000, true);
        // At 0.9 s nobody is followed yet, the target lies at the lowest height and the body
        // hasn't moved from where it fell.
        scene.Game.Host.RunSeconds(0.9f);
        Assert.Null(camera.follower);
        Assert.Equal(bottom, camera.target.Y, 3);
        Assert.Equal(fallenAt, player.Transform.Position);

        // Now 1.1 s have passed, just over the second the sinking lasts, so a living computer
        // fighter has taken over.
        scene.Game.Host.RunSeconds(0.2f);
        Assert.IsType<Enemy>(camera.follower);
        Assert.True(camera.follower!.IsLive());
        // At 3.6 s the body is still on its way up and nothing has been posted. By 4.1 s the event
        // has come exactly once, and the body is destroyed at height 25, straight above the fall.
        scene.Game.Host.RunSeconds(2.5f);
        Assert.Empty(outs);
        scene.Game.Host.RunSeconds(0.5f);

        Assert.Single(outs);
        Assert.True(player.IsDestroyed);
        Assert.Equal(25f, player.Transform.Position.Y, 2);
        Assert.Equal(fallenAt.X, player.Transform.Position.X, 2);
    }
}
