using System.Globalization;
using System.Text.Json.Serialization;

namespace Quillmarch.Game;

/// <summary>
/// A hat, worn over a plain colour look. An entry of the "Hat" catalogue; its id also names the animation of the
/// hat's skeleton that shows it (<see cref="AnimationName"/>). Hat 0 is "no hat".
/// </summary>
public sealed class HatData
{
    /// <summary>The hat worn when none reads as picked: "no hat".</summary>
    public const int NoHat = 0;

    private static HatData[]? s_hatDatas;

    [JsonRequired] public int id;
    [JsonRequired] public string name = "";
    public string des = "";
    /// <summary>-1 free (owned from the start), 0 not for coins, above 0 the coin price.</summary>
    [JsonRequired] public int price;
    /// <summary>Watched adverts that unlock it.</summary>
    [JsonRequired] public int ads;
    public bool trial;
    /// <summary>Owned and worn from the start; the first default hat in catalogue order wins.</summary>
    public bool defaultHat;
    public Condition condition;
    [JsonIgnore] public bool unlock;
    [JsonIgnore] public bool picked;

    /// <summary>Every hat in catalogue order, loaded from "Hat" on first use.</summary>
    public static HatData[] hatDatas => s_hatDatas ??= Catalogue.Load<HatData>("Hat", Check);

    internal static void Forget() => s_hatDatas = null;

    /// <summary>The hat skeleton's animation for a hat id: at least two digits ("05", "12").</summary>
    public static string AnimationName(int hatId) => hatId.ToString("00", CultureInfo.InvariantCulture);

    public int CurrentAd
    {
        get => Profile.GetEntry(StringDefine.CurrentAdsHat, id);
        set => Profile.SetEntry(StringDefine.CurrentAdsHat, id, value);
    }

    public bool Unlocked
    {
        get => Catalogue.ReadUnlocked(StringDefine.UnlockedHat, id, price, defaultHat, ref unlock);
        set => Catalogue.WriteUnlocked(StringDefine.UnlockedHat, id, value, ref unlock);
    }

    /// <summary>
    /// Worn now. With nothing stored yet, a default hat that is asked becomes the worn hat. Setting it (to any
    /// value) makes it the worn hat and leaves the cache alone.
    /// </summary>
    public bool Picked
    {
        get
        {
            int stored = Profile.PickedHat;
            picked = false;
            if (stored == -100)
            {
                if (!defaultHat) return false;
                Profile.PickedHat = id;
                return picked = true;
            }
            return picked = stored == id;
        }
        set => Profile.PickedHat = id;
    }

    /// <summary>
    /// The worn hat's id. When no hat reads as worn (the stored id left the catalogue), the player wears hat 0,
    /// and that is stored so every screen agrees.
    /// </summary>
    public static int CurrentPickedHatId()
    {
        foreach (var hat in hatDatas)
            if (hat.Picked) return hat.id;
        Profile.PickedHat = NoHat;
        return NoHat;
    }

    /// <summary>The hat with this id, or none (it takes the id, whatever its name says).</summary>
    public static HatData? GetHatByName(int id)
    {
        foreach (var hat in hatDatas)
            if (hat.id == id) return hat;
        return null;
    }

    private static (int, string)? Check(HatData[] hats)
    {
        for (int i = 0; i < hats.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(hats[i].name)) return (i, "a hat needs a name");
            if (hats[i].id < 0) return (i, $"hat '{hats[i].name}' has a negative id");
        }
        int repeat = Catalogue.FirstRepeat(hats, h => h.id);
        return repeat >= 0 ? (repeat, $"id {hats[repeat].id} is used twice") : null;
    }
}
