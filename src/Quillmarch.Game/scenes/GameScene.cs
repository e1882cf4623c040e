using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game;

/// <summary>
/// Builds the match scene: the run-wide objects when the run has none yet (<see cref="RunWideObjects"/>), the
/// camera, the map, the match manager with the fighter and item templates, the keyboard's attack button and the HUD.
/// The scene values (body physics, hit box points, ranges, masks) are documented in docs/tuning.md.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Physics layer of the foot sensors: it meets the arena only.</summary>
    public const string FeetLayer = "Feet";

    /// <summary>The fighters' rig, by far the largest file a match reads.</summary>
    public const string FighterRig = "skeletons/fighter";

    public const float GravityScale = 5f;
    public const float BodyMass = 1f;
    public const float JumpForce2 = 17f;
    private const float OverlayLift = 0.15f;
    public static readonly Vector2 BodySize = new(0.9f, 1.8f);
    /// <summary>The brain's probe, in the visual's space (authored facing left): just ahead of the body, half a tile up.</summary>
    public static readonly Vector2 ObstacleCheckPoint = new(-(BodySize.X / 2 + 0.35f), 0.5f);

    public static readonly Template PlayerTemplate = new("Player", go => BuildFighter<Player>(go, "Player"));
    public static readonly Template EnemyTemplate = new("Enemy", go => BuildFighter<Enemy>(go, "Enemy"));
    public static readonly Template HitEffectTemplate = new("HitEffect", HitEffect.Build);
    public static readonly Template ItemTemplate = new("Item", Item.Build);
    public static readonly Template BulletTemplate = new("Bullet", Bullet.Build);

    /// <summary>Warm-up counts: every item the arena can hold plus the rewarded one, and a few guns' worth of shots.</summary>
    public const int ItemsWarm = GameManager.MaxItems + 2, BulletsWarm = 12, HitEffectsWarm = 8;

    /// <summary>
    /// Routines and handle-less moves a match runs at once, their room made in the load: at most 8 routines and 4
    /// moves (the death flings and the HUD's fader) were seen in 200 simulated matches of each of three seeds, with
    /// and without adverts, and in the benchmark's; half again for what the window adds.
    /// </summary>
    public const int RoutinesAtOnce = 12, MovesAtOnce = 6;

    /// <summary>
    /// The keys a match writes as it plays and ends: its record, and the stored values it reads (among them the
    /// counts, the coins and the trial it writes). The end screen's wheel and prizes may write a few more, which
    /// grow the table as before.
    /// </summary>
    private static readonly string[] s_matchKeys = [.. LifetimeStats.AllKeys, .. ReplayStart.ProfileKeys.Select(static k => k.Key)];

    public static void Build(Runtime runtime)
    {
        // Before anything of the build draws a random number or reads the profile.
        ReplayRecorder.Begin(runtime);
        SetUpLayers(runtime.Physics.Layers);
        RunWideObjects.Ensure(runtime);
        runtime.Sequences.Reserve(RoutinesAtOnce);
        runtime.Tweens.Reserve(MovesAtOnce);
        PlayerPrefs.MakeRoomFor(s_matchKeys);

        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.AddComponent(new Camera { OrthographicSize = 7.5f });
        cameraObject.AddComponent<CameraController>();

        MapManager.Create(runtime);
        runtime.CreateObject("MatchTally").AddComponent<MatchTally>();

        var manager = runtime.CreateObject("GameManager").AddComponent<GameManager>();
        manager.fakeDamage = false;
        manager.timeScale = 1f;
        manager.playerPf = PlayerTemplate;
        manager.enemyPf = EnemyTemplate;
        manager.itemPf = ItemTemplate;
        manager.characterInfoes.AddRange(DefaultProfiles());

        runtime.CreateObject("Controls").AddComponent<KeyboardBridge>();

        GameHud.Build(runtime);
    }

    /// <summary>Reads the fighters' rig on a worker thread, so the first match finds it parsed while it builds its scene.</summary>
    public static Task PreloadRig(ContentStore content) => Task.Run(() => SkeletonCache.Get(content, FighterRig));

    /// <summary>The default name of each colour: the player's fighter wears it until a name is stored.</summary>
    public static IEnumerable<CharacterInfo> DefaultProfiles() =>
    [
        new CharacterInfo { skinName = SkinColor.Blue, charName = "Cobalt" },
        new CharacterInfo { skinName = SkinColor.Purple, charName = "Plum" },
        new CharacterInfo { skinName = SkinColor.Red, charName = "Rusty" },
        new CharacterInfo { skinName = SkinColor.Yellow, charName = "Sunny" },
    ];

    /// <summary>
    /// Fighters pass through each other (the hit boxes find them); the foot sensors and probes meet the arena
    /// only; items and shots ignore each other and themselves, and items ignore the brains' markers.
    /// </summary>
    public static void SetUpLayers(PhysicsLayers layers)
    {
        int player = layers.IndexOf("Player"), enemy = layers.IndexOf("Enemy"), feet = layers.Register(FeetLayer);
        int item = layers.IndexOf("Item"), projectile = layers.IndexOf("Projectile");
        layers.SetCollision(player, enemy, false);
        layers.SetCollision(enemy, enemy, false);
        foreach (var other in (ReadOnlySpan<string>)["Player", "Enemy", "Item", "Projectile", FeetLayer])
            layers.SetCollision(feet, layers.IndexOf(other), false);
        layers.SetCollision(item, item, false);
        layers.SetCollision(item, projectile, false);
        layers.SetCollision(item, layers.IndexOf("Marker"), false);
        layers.SetCollision(projectile, projectile, false);
    }

    private static T BuildFighter<T>(GameObject go, string layer) where T : Character, new()
    {
        var layers = go.Runtime.Physics.Layers;
        go.Layer = layers.IndexOf(layer);
        // Every fighter's body carries "Player": that is how shots recognise fighters.
        go.Tag = "Player";
        var body = go.AddComponent<Rigidbody>();
        body.GravityScale = GravityScale;
        body.Mass = BodyMass;
        body.FixedRotation = true;
        var collider = go.AddComponent(new BoxCollider { Size = BodySize, Offset = new Vector2(0, BodySize.Y / 2), Friction = 0f });

        var visual = Child(go, "Visual", Vector2.Zero);
        var anim = visual.GameObject.AddComponent(new SkeletonAnimation { SkeletonPath = FighterRig, SortingLayer = "Fighters" });
        var hat = Child(visual.GameObject, "Hat", Vector2.Zero).GameObject.AddComponent(new SkeletonAnimation { SkeletonPath = "skeletons/hat", SortingLayer = "Fighters", OrderInLayer = 1 });
        // The rigs load with the build (a fighter built ahead with the scene is ready to show when placed).
        anim.Initialize();
        hat.Initialize();
        // The art faces left as authored: points ahead of the fighter have negative x and mirror with the visual.
        var hitPoint = Child(visual.GameObject, "HitPoint", new Vector2(-1.2f, 0.9f));
        var swordPoint = Child(visual.GameObject, "SwordPoint", new Vector2(-1.5f, 0.9f));
        var beforePoint = Child(visual.GameObject, "BeforePoint", new Vector2(-(BodySize.X / 2 + 0.25f), 0.9f));
        var rangeRoot = Child(visual.GameObject, "AttackRangeRoot", new Vector2(0, 0.9f));
        var obstacleCheck = Child(visual.GameObject, "ObstacleCheck", ObstacleCheckPoint);
        // The sensors sit on the body, one on each side (a collider on the mirrored visual would be rebuilt at every turn).
        var sensors = new[] { Sensor(go, "ColliderCheckLeft", facingRight: false), Sensor(go, "ColliderCheckRight", facingRight: true) };

        var feet = Child(go, "GroundCheck", Vector2.Zero).GameObject;
        feet.Layer = layers.Register(FeetLayer);
        feet.AddComponent(new BoxCollider { Size = new Vector2(BodySize.X * 0.7f, 0.2f), IsTrigger = true });
        var groundCheck = feet.AddComponent<GroundCheck>();

        // The overlay rides on the "hp_tip" bone, the bar a little above it.
        var hpCanvas = Child(go, "HpCanvas", new Vector2(0, 2.25f));
        var bar = Child(hpCanvas.GameObject, "HpBar", new Vector2(0, OverlayLift)).GameObject.AddComponent(new HpBar { SortingLayer = "UI", Color = new Color(111, 207, 92) });
        // Text hangs below its anchor: the name's line box ends just above the bar.
        var label = Child(hpCanvas.GameObject, "Name", new Vector2(0, OverlayLift + 0.64f)).GameObject.AddComponent(new NameLabel { SortingLayer = "UI", OrderInLayer = 5 });
        // A death hides the flag and its holder, not the canvas: the name stays with the body.
        var flagHolder = Child(hpCanvas.GameObject, "FlagHolder", new Vector2(-1.08f, OverlayLift));
        var flag = Child(flagHolder.GameObject, "Flag", Vector2.Zero).GameObject.AddComponent(new SpriteRenderer { SortingLayer = "UI", OrderInLayer = 5, Size = new Vector2(0.45f, 0.3f) });

        var fighter = go.AddComponent(new T());
        fighter.anim = anim;
        fighter.hatAnim = hat;
        fighter.childs = visual;
        fighter.hitPointTf = hitPoint;
        fighter.attackPointSwordTf = swordPoint;
        fighter.beforePointTf = beforePoint;
        fighter.attackRangeRoot = rangeRoot;
        fighter.mCollider2D = collider;
        fighter.hpCanvas = hpCanvas;
        fighter.hpSlider = bar;
        fighter.text = label;
        fighter.flagImg = flag;
        fighter.groundLm = layers.GetMask("Ground");
        fighter.characterLm = layers.GetMask("Player", "Enemy");
        fighter.attackRange = 3f;
        fighter.attackSwordRange = 3.5f;
        fighter.hp = 10;
        fighter.jumpForce2 = JumpForce2;
        fighter.bulletPf = BulletTemplate;
        fighter.brain.obtacleBeforeCheckTf = obstacleCheck;
        groundCheck.entity = fighter;
        foreach (var sensor in sensors) sensor.entity = fighter;
        return fighter;
    }

    /// <summary>The brain's sensor at the probe point on one side of the body; it is live while the fighter faces that way.</summary>
    private static ColliderCheck Sensor(GameObject fighter, string name, bool facingRight)
    {
        var point = Child(fighter, name, new Vector2(facingRight ? -ObstacleCheckPoint.X : ObstacleCheckPoint.X, ObstacleCheckPoint.Y)).GameObject;
        point.Layer = fighter.Runtime.Physics.Layers.Register(FeetLayer);
        var sensor = point.AddComponent(new CircleCollider { Radius = 0.2f, IsTrigger = true });
        var check = point.AddComponent<ColliderCheck>();
        check.sensor = sensor;
        check.facesRight = facingRight;
        return check;
    }

    private static Transform Child(GameObject parent, string name, Vector2 localPosition)
    {
        var child = parent.Runtime.CreateObject(name, parent.Transform);
        child.Transform.LocalPosition = localPosition;
        return child.Transform;
    }
}
