using System.Globalization;
using System.Text.Json.Serialization;

namespace Quillmarch.Game;

/// <summary>
/// A hat, worn over a plain colour look. An entry of the "Hat" catalogue; its id also names the animation of the
/// hat's skeleton that shows it (<see cref="AnimationName"/>). Hat 0 is "no hat".
/// </summary>
public sealed class HatData : CosmeticData
{
    /// <summary>The hat worn when none reads as picked: "no hat".</summary>
    public const int NoHat = 0;

    private static HatData[]? s_hatDatas;

    public Condition condition;
    [JsonIgnore] public bool unlock;
    [JsonIgnore] public bool picked;

    /// <summary>Every hat in catalogue order, loaded from "Hat" on first use.</summary>
    public static HatData[] hatDatas => s_hatDatas ??= Catalogue.Load<HatData>("Hat", Check);

    internal static void Forget() => s_hatDatas = null;

    /// <summary>The hat skeleton's animation for a hat id: at least two digits ("05", "12").</summary>
    public static string AnimationName(int hatId) =>
        (uint)hatId < (uint)s_animationNames.Length ? s_animationNames[hatId] : hatId.ToString("00", CultureInfo.InvariantCulture);

    // Made once: a fighter put on at every match allocates no name for its hat.
    private static readonly string[] s_animationNames = [.. Enumerable.Range(0, 100).Select(static id => id.ToString("00", CultureInfo.InvariantCulture))];

    /// <summary>The hat's picture in the atlas ("hats/hat_07").</summary>
    public static string Sprite(int hatId) => "hats/hat_" + AnimationName(hatId);

    private protected override string UnlockedKey => StringDefine.UnlockedHat;
    private protected override string AdsKey => StringDefine.CurrentAdsHat;
    private protected override ref bool UnlockCache => ref unlock;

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
        if (Catalogue.First(hatDatas, 0, static (h, _) => h.Picked) is { } worn) return worn.id;
        Profile.PickedHat = NoHat;
        return NoHat;
    }

    /// <summary>The hat with this id, or none (it takes the id, whatever its name says).</summary>
    public static HatData? GetHatByName(int id) => Catalogue.First(hatDatas, id, static (h, i) => h.id == i);

    private static (int, string)? Check(HatData[] hats) => CheckShared(hats, "hat");
}
