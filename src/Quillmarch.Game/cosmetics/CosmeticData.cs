using System.Text.Json.Serialization;

namespace Quillmarch.Game;

/// <summary>
/// What a skin and a hat share: identity, price, advert path and ownership, with the same stored-state rules
/// under each kind's own keys (<see cref="UnlockedKey"/> + id, <see cref="AdsKey"/> + id).
/// </summary>
public abstract class CosmeticData
{
    /// <summary>Key suffix of the stored state; unique within its kind.</summary>
    [JsonRequired] public int id;
    [JsonRequired] public string name = "";
    /// <summary>Description text.</summary>
    public string des = "";
    /// <summary>-1 free (owned from the start), 0 not for coins, above 0 the coin price.</summary>
    [JsonRequired] public int price;
    /// <summary>Watched adverts that unlock it; 0 or less: no advert path.</summary>
    [JsonRequired] public int ads;
    public bool trial;
    /// <summary>Owned from the start (a hat is also worn from the start).</summary>
    public bool defaultHat;

    private protected abstract string UnlockedKey { get; }
    private protected abstract string AdsKey { get; }
    /// <summary>The kind's <c>unlock</c> cache field, declared after its own fields.</summary>
    private protected abstract ref bool UnlockCache { get; }

    /// <summary>Adverts watched so far towards unlocking it.</summary>
    public int CurrentAd
    {
        get => Profile.GetEntry(AdsKey, id);
        set => Profile.SetEntry(AdsKey, id, value);
    }

    /// <summary>
    /// Owned: only a stored 1 counts. A free or default entry read with nothing stored is written as owned.
    /// Writing stores 1 or 0 and sets the cache.
    /// </summary>
    public bool Unlocked
    {
        get
        {
            ref bool cache = ref UnlockCache;
            if (Config.fullUnlock) return true;
            int value = Profile.GetEntry(UnlockedKey, id);
            if (value == 0 && (price == -1 || defaultHat))
            {
                Profile.SetEntry(UnlockedKey, id, 1);
                value = 1;
            }
            cache = value == 1;
            return cache;
        }
        set
        {
            UnlockCache = value;
            Profile.SetEntry(UnlockedKey, id, value ? 1 : 0);
        }
    }

    /// <summary>The first rule a list of entries breaks that skins and hats share: names and unique ids.</summary>
    private protected static (int, string)? CheckShared<T>(T[] entries, string kind) where T : CosmeticData
    {
        for (int i = 0; i < entries.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(entries[i].name)) return (i, $"a {kind} needs a name");
            if (entries[i].id < 0) return (i, $"{kind} '{entries[i].name}' has a negative id");
        }
        int repeat = Catalogue.FirstRepeat(entries, e => e.id);
        return repeat >= 0 ? (repeat, $"id {entries[repeat].id} is used twice") : null;
    }
}
