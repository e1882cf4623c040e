using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Sequences;

namespace Quillmarch.Game;

/// <summary>
/// The items of the match: the list of those in play, the drop every two seconds from above the view once the
/// match has started, and the rewarded weapon hung at the map's "AdReward" point half a second after the
/// fighters are created. Rules: at most ten items lie in the arena; two drops in a row are never of the same
/// kind; a drop falls within both the view and the band between the outermost spawn columns. The drop keeps
/// going after the match is over, until the scene ends.
/// </summary>
public sealed partial class GameManager
{
    public const int MaxItems = 10;
    public const float DropInterval = 2f;
    /// <summary>How far above the view's top edge a drop appears.</summary>
    public const float DropHeight = 2f;
    private static readonly ItemType[] s_rewardedKinds = [ItemType.Gun, ItemType.Sword, ItemType.Punch];
    // Made once: the match's drops allocate nothing.
    private static readonly WaitForSeconds s_rewardDelay = new(0.5f), s_dropWait = new(DropInterval);
    private static readonly int s_kinds = Enum.GetValues<ItemType>().Length;

    public Template? itemPf;

    private readonly List<Item> _items = new(MaxItems + 2);

    /// <summary>The items in the arena, the rewarded weapon included.</summary>
    public IReadOnlyList<Item> items => _items;

    internal void RemoveItem(Item item) => _items.Remove(item);

    private IEnumerator<object?> GenItems()
    {
        var lastKind = ItemType.None;
        var (left, right) = DropBand();
        while (true)
        {
            yield return s_dropWait;
            if (_items.Count >= MaxItems || Runtime.MainCamera is not { } camera) continue;
            float h = camera.OrthographicSize, w = camera.HalfWidth;
            var c = camera.Transform.Position;
            float x = Runtime.Random.Range(MathF.Max(c.X - w, left), MathF.Min(c.X + w, right));
            ItemType kind;
            do kind = (ItemType)Runtime.Random.Range(1, s_kinds); while (kind == lastKind);
            lastKind = kind;
            DropItem(new Vector2(x, c.Y + h + DropHeight), kind, 1);
        }
    }

    /// <summary>From the lowest to the highest spawn column left in the table; the whole view when the table is empty.</summary>
    private static (float Left, float Right) DropBand()
    {
        int low = int.MaxValue, high = int.MinValue;
        var table = Map.instance?.maxPos;
        if (table is null || table.Count == 0) return (float.MinValue, float.MaxValue);
        foreach (var (column, _) in table)
        {
            low = Math.Min(low, column);
            high = Math.Max(high, column);
        }
        return (table[low].X, table[high].X);
    }

    // The drops' routines, made with the scene (its load) for the match's first run of each.
    private IEnumerator<object?>? _dropsAhead, _firstItemAhead;

    private void GenFirstItem() => RunCoroutine(TakeAhead(ref _firstItemAhead) ?? GenRewardItemIE());

    private IEnumerator<object?> GenRewardItemIE()
    {
        yield return s_rewardDelay;
        if (Map.instance is { adRewardTf: { } point })
            DropItem(point.Position, s_rewardedKinds[Runtime.Random.Range(0, s_rewardedKinds.Length)], 2);
    }

    /// <summary>An item from the pool at <paramref name="at"/>, made of that kind and id, and put in play.</summary>
    internal Item? DropItem(Vector2 at, ItemType kind, int id)
    {
        if (itemPf is null || ObjectPool.Instance is not { } pool) return null;
        var go = pool.GetGameObject(itemPf, at, 0);
        go.SetActive(true);
        var item = go.GetComponent<Item>()!;
        item.Init(kind, id);
        _items.Add(item);
        return item;
    }
}
