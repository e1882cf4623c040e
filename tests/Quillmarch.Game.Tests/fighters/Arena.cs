using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics;

namespace Quillmarch.Game.Tests;

/// <summary>
/// A flat test arena built in code: a floor whose top is at y = 0 from x = -20 to 20, the run-wide objects,
/// the keyboard bridge, and a match manager that adopts the fighters placed here (and starts the match half
/// a second after its first frame). Fighters come from the match scene's own templates, with real physics and
/// the real skeletons. Its frames are not shown unless it is told they are (the overlays are placed only then).
/// </summary>
public sealed class Arena
{
    public Arena(Action<Runtime>? extra = null, bool presentsFrames = false)
    {
        Game = new GameFixture(presentsFrames: presentsFrames);
        Game.LoadScene("Arena", runtime =>
        {
            GameScene.SetUpLayers(runtime.Physics.Layers);
            RunWideObjects.Ensure(runtime);
            Block(runtime, "Floor", "Ground", "Ground", new Vector2(0, -1), new Vector2(40, 2));
            Manager = runtime.CreateObject("GameManager").AddComponent<GameManager>();
            Manager.fullCharacter = false;
            Manager.fakeDamage = false;
            Manager.timeScale = 1;
            runtime.CreateObject("Controls").AddComponent<KeyboardBridge>();
            extra?.Invoke(runtime);
        });
    }

    public GameFixture Game { get; }
    public Runtime Runtime => Game.Runtime;
    public GameManager Manager { get; private set; } = null!;

    /// <summary>A static box collider with that tag on that physics layer.</summary>
    public static GameObject Block(Runtime runtime, string name, string tag, string layer, Vector2 center, Vector2 size, bool trigger = false)
    {
        var go = runtime.CreateObject(name);
        go.Tag = tag;
        go.Layer = runtime.Physics.Layers.IndexOf(layer);
        go.Transform.Position = center;
        go.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return go;
    }

    public Player SpawnPlayer(float x, bool facingRight = true, int hp = 100) => Spawn<Player>(GameScene.PlayerTemplate, x, facingRight, hp);

    /// <summary>A computer fighter; its brain stays off (a still target) unless <paramref name="thinking"/>.</summary>
    public Enemy SpawnEnemy(float x, bool facingRight = false, int hp = 100, bool thinking = false)
    {
        var enemy = Spawn<Enemy>(GameScene.EnemyTemplate, x, facingRight, hp);
        enemy.brain.offAI = !thinking;
        return enemy;
    }

    private T Spawn<T>(Template template, float x, bool facingRight, int hp) where T : Character
    {
        var fighter = Runtime.Instantiate(template, new Vector2(x, 0.05f)).GetComponent<T>()!;
        if (fighter.facingRight != facingRight) fighter.Flip();
        fighter.hp = fighter.currentHp = hp;
        return fighter;
    }

    /// <summary>Runs until the manager has adopted the fighters and everyone stands on the floor.</summary>
    public void StartMatch()
    {
        Assert.True(Game.Host.RunUntil(() => Manager.gameState == GameState.Playing, 120), "the match did not start");
        Assert.True(Game.Host.RunUntil(() => AllIdleOnGround(), 120), "the fighters did not settle");
    }

    private bool AllIdleOnGround()
    {
        foreach (var c in Manager.characters)
            if (!c.IsOnGround() || c.characterState != CharacterState.Idle) return false;
        return true;
    }

    public void Press(string button) => Runtime.Input.SetButton(button, true);

    public void Release(string button) => Runtime.Input.SetButton(button, false);

    /// <summary>Taps a button: down for one frame, then up.</summary>
    public void Tap(string button)
    {
        Press(button);
        Game.Host.RunFrame();
        Release(button);
    }

    public void Run(float seconds) => Game.Host.RunSeconds(seconds);

    public void RunUntil(Func<bool> condition, string what, int maxFrames = 600) =>
        Assert.True(Game.Host.RunUntil(condition, maxFrames), "timed out waiting until " + what);
}
