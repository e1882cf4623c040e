using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game;

/// <summary>One look of an item: its picture for a kind and id, and the coins an item of that kind is worth.</summary>
public sealed class ItemSprite
{
    public ItemType itemType;
    public string sp = "";
    /// <summary>1 for an ordinary item, 2 for the rewarded one.</summary>
    public int itemId;
    public int coin;
}

/// <summary>
/// A pickup of the arena, always drawn from the object pool and returned there (never destroyed).
/// Rules:
/// - <see cref="Init"/> makes a pooled object a new item: kind, id, picture, coins, fall and size.
/// - An ordinary item falls slowly until its trigger touches ground or a damage tile, then rests; the die
///   layer takes it back to the pool. A rewarded item hangs where it was put.
/// - The whole item takes its kind's scale, its trigger box with the picture: a fighter reaches what it sees.
/// - Taking an item is the fighter's business (pickups); the item only leaves play through <see cref="DestroyItem"/>.
/// </summary>
public sealed class Item : Component
{
    public const float FallGravityScale = 0.1f;
    /// <summary>What the rewarded weapon says when it cannot be granted right now.</summary>
    public const string AdvertNote = "No video right now - try again soon!";
    private const float Width = 0.2f, OrdinaryHeight = 0.64f, RewardedHeight = 1.4f;
    /// <summary>Picture size before the kind's scale: the art's shadow line sits on the box's bottom edge.</summary>
    private const float OrdinaryPicture = 0.75f;
    private const float TextSeconds = 1f;

    public ItemType itemType;
    public BoxCollider mCollider2D = null!;
    public bool isLive;
    public SpriteRenderer spriteRenderer = null!;
    public List<ItemSprite> itemSprites = new();
    public int CoinValue;
    public int itemId;
    public NameLabel adText = null!;
    public Rigidbody mRb2D = null!;

    // The note's end, kept as a time rather than a routine: the player touching the item again and again allocates nothing.
    private double _noteUntil;
    private bool _noteShown;

    protected override void Awake()
    {
        mCollider2D = GetComponent<BoxCollider>()!;
        mRb2D = GetComponent<Rigidbody>()!;
        adText.GameObject.SetActive(false);
    }

    public void Init(ItemType type, int id)
    {
        itemId = id;
        itemType = type;
        mRb2D.GravityScale = FallGravityScale;
        mCollider2D.IsTrigger = true;
        isLive = true;

        spriteRenderer.Sprite = null;
        foreach (var look in itemSprites)
        {
            if (look.itemType != type || look.itemId != id) continue;
            spriteRenderer.Sprite = look.sp;
            break;
        }
        CoinValue = 0;
        foreach (var look in itemSprites)
        {
            if (look.itemType != type) continue;
            CoinValue = look.coin;
            break;
        }

        bool rewarded = id >= 2;
        var (box, scale) = Shape(type, rewarded);
        mCollider2D.Size = box;
        Transform.LocalScale = new Vector2(scale);
        float side = rewarded ? RewardedHeight : OrdinaryPicture;
        spriteRenderer.Size = new Vector2(side, side);
        spriteRenderer.Transform.LocalPosition = new Vector2(0, -box.Y / 2);
        if (rewarded)
        {
            mRb2D.GravityScale = 0;
            mRb2D.Velocity = Vector2.Zero;
        }
    }

    /// <summary>The trigger box and the whole item's scale: the rewarded weapon's box is taller and never scaled.</summary>
    private static (Vector2 Box, float Scale) Shape(ItemType type, bool rewarded) =>
        (new Vector2(Width, rewarded ? RewardedHeight : OrdinaryHeight), rewarded ? 1f : KindScale(type));

    /// <summary>The scale of an ordinary item by kind.</summary>
    public static float KindScale(ItemType type) => type switch
    {
        ItemType.Coin => 1f,
        ItemType.Punch => 1.1f,
        _ => 1.7f,
    };

    /// <summary>Takes the item out of play and back to the pool.</summary>
    public void DestroyItem()
    {
        isLive = false;
        adText.GameObject.SetActive(false);
        GameManager.instance?.RemoveItem(this);
        ObjectPool.Instance?.ReleaseObject(GameObject);
    }

    /// <summary>Shows the advert note for a second (of scaled time; a new touch starts the second again).</summary>
    public void ShowText()
    {
        adText.GameObject.SetActive(true);
        (_noteUntil, _noteShown) = (Runtime.Time.Time + TextSeconds, true);
    }

    protected override void Update()
    {
        if (!_noteShown || Runtime.Time.Time < _noteUntil - 1e-9) return;
        _noteShown = false;
        adText.GameObject.SetActive(false);
    }

    // Switched off, the item forgets the note's end and leaves the note as it is.
    protected override void OnDisable() => _noteShown = false;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag("Ground") || go.CompareTag("DamageOverTime"))
        {
            mRb2D.GravityScale = 0;
            mRb2D.Velocity = Vector2.Zero;
        }
        else if (go.CompareTag("Die")) DestroyItem();
    }

    /// <summary>
    /// Template body: a slow-falling body with a trigger box on the "Item" layer, the picture on a child
    /// standing on the box's bottom edge, and the advert note above it. Every kind has an ordinary look and
    /// the three weapons a rewarded one.
    /// </summary>
    public static void Build(GameObject go)
    {
        go.Tag = "Item";
        go.Layer = go.Runtime.Physics.Layers.IndexOf("Item");
        var body = go.AddComponent<Rigidbody>();
        body.FixedRotation = true;
        body.GravityScale = FallGravityScale;
        var box = go.AddComponent(new BoxCollider { IsTrigger = true });
        var looks = Looks();
        // Every kind's box is made with the item: a pooled item that changes kind mid-match takes its fixtures back.
        foreach (var look in looks)
        {
            (box.Size, float scale) = Shape(look.itemType, look.itemId >= 2);
            go.Transform.LocalScale = new Vector2(scale);
            box.KeepShapeAhead();
        }
        (box.Size, go.Transform.LocalScale) = (new Vector2(Width, OrdinaryHeight), Vector2.One);

        var picture = go.Runtime.CreateObject("Picture", go.Transform).AddComponent(new SpriteRenderer
        {
            SortingLayer = "Items",
            Pivot = new Vector2(0.5f, 0.05f),
        });
        var note = go.Runtime.CreateObject("AdText", go.Transform);
        note.Transform.LocalPosition = new Vector2(0, RewardedHeight / 2 + 0.9f);
        var text = note.AddComponent(new NameLabel { Text = AdvertNote, SortingLayer = "UI", OrderInLayer = 5, FontSize = 0.4f, Color = new Color(255, 236, 140) });

        var item = go.AddComponent<Item>();
        item.spriteRenderer = picture;
        item.adText = text;
        item.itemSprites.AddRange(looks);
    }

    /// <summary>The item catalogue: a look and coin value per kind, the rewarded weapons after the ordinary ones.</summary>
    public static IEnumerable<ItemSprite> Looks() =>
    [
        new ItemSprite { itemType = ItemType.Sword, itemId = 1, sp = "items/sword", coin = 2 },
        new ItemSprite { itemType = ItemType.Gun, itemId = 1, sp = "items/gun", coin = 2 },
        new ItemSprite { itemType = ItemType.Apple, itemId = 1, sp = "items/apple", coin = 2 },
        new ItemSprite { itemType = ItemType.GoldendApple, itemId = 1, sp = "items/golden_apple", coin = 5 },
        new ItemSprite { itemType = ItemType.Coin, itemId = 1, sp = "items/coin", coin = 10 },
        new ItemSprite { itemType = ItemType.Punch, itemId = 1, sp = "items/punch", coin = 2 },
        new ItemSprite { itemType = ItemType.Sword, itemId = 2, sp = "items/sword2", coin = 2 },
        new ItemSprite { itemType = ItemType.Gun, itemId = 2, sp = "items/gun2", coin = 2 },
        new ItemSprite { itemType = ItemType.Punch, itemId = 2, sp = "items/punch2", coin = 2 },
    ];
}
