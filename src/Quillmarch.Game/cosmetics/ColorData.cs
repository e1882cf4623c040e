using System.Text.Json.Serialization;

namespace Quillmarch.Game;

/// <summary>One of the four plain fighter colours with its pictures. An entry of the "Color" catalogue.</summary>
public sealed class ColorData
{
    private static ColorData[]? s_colorDatas;

    [JsonRequired] public SkinColor skinColor;
    /// <summary>Swatch sprite of the colour list.</summary>
    [JsonRequired] public string sprite = "";
    /// <summary>Last value <see cref="Selected"/> read or wrote.</summary>
    [JsonIgnore] public bool selected;
    /// <summary>Avatar sprite of the plain colour look.</summary>
    [JsonRequired] public string avatar = "";

    /// <summary>Every colour in catalogue order, loaded from "Color" on first use.</summary>
    public static ColorData[] colorDatas => s_colorDatas ??= Catalogue.Load<ColorData>("Color", Check);

    internal static void Forget() => s_colorDatas = null;

    /// <summary>Worn now as the plain look. Setting it (to any value) makes this colour the look.</summary>
    public bool Selected
    {
        get => selected = Profile.CurrentSkin == skinColor.ToString();
        set
        {
            selected = value;
            Profile.CurrentSkin = skinColor.ToString();
            AppRun.Current.Runtime.Log.Debug($"Colour selected: {skinColor}");
        }
    }

    public static ColorData? GetSkinColor(SkinColor skinColor) => Catalogue.First(colorDatas, skinColor, static (c, k) => c.skinColor == k);

    private static (int, string)? Check(ColorData[] colours)
    {
        for (int i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            if (c.skinColor == SkinColor.None) return (i, "a colour entry needs a colour");
            if (string.IsNullOrWhiteSpace(c.sprite) || string.IsNullOrWhiteSpace(c.avatar)) return (i, $"colour {c.skinColor} needs a swatch and an avatar");
        }
        int repeat = Catalogue.FirstRepeat(colours, c => c.skinColor);
        if (repeat >= 0) return (repeat, $"colour {colours[repeat].skinColor} is listed twice");
        foreach (var name in SkinUtils.colors.Values)
            if (Array.FindIndex(colours, c => c.skinColor == name) < 0) return (colours.Length, $"colour {name} is missing");
        return null;
    }
}
