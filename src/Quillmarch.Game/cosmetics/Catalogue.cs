using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quillmarch.Game;

/// <summary>The tier label a skin carries.</summary>
public enum SkinType
{
    None = 0,
    Vip = 1,
    Epic = 2,
    Legend = 3,
}

/// <summary>How a cosmetic is meant to be obtained: a label of the data, read by no rule.</summary>
public enum Condition
{
    None = 0,
    LuckySpin = 1,
    DailyLogin7 = 2,
    DailyLogin4 = 3,
    DailyLogin2 = 4,
}

/// <summary>The same labels as <see cref="Condition"/>; kept for the data's vocabulary, no field uses it.</summary>
public enum SkinCondition
{
    None = 0,
    LuckySpin = 1,
    DailyLogin7 = 2,
    DailyLogin4 = 3,
    DailyLogin2 = 4,
}

/// <summary>
/// The cosmetic catalogue: colours, hats, skins and the lucky wheel's prizes, shipped as JSON arrays under the
/// resource paths "Color", "Hat", "Skin" and "LuckySpin", with their ownership kept in the stored profile.
/// Rules:
/// - Each kind's array is loaded on first use and kept for the run; <see cref="Reset"/> (in the app run's reset
///   list) forgets them, so every run reads the content afresh. "First" in every lookup means file order.
/// - A catalogue that does not parse, or whose entries break the kind's rules (duplicate ids or names, a missing
///   picture, a colour listed twice), stops with an error naming the file and the entry: shipped content is
///   checked by the tests, so this only ever meets a broken edit.
/// - Stored state is read through the properties of the entries; several reads store (an entry owned from the
///   start is written as owned, the first default hat asked becomes the worn one), as the profile expects.
/// - A stored look that names no colour and no skin (a skin removed from the catalogue, a hand-edited profile)
///   is shown as the plain colour Red; no hat reading as worn answers hat 0, "no hat". Nothing here throws for
///   stored state.
/// </summary>
public static class Catalogue
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        // One converter per kind of name a catalogue holds: the general one makes them at run time, which a native
        // image cannot. A kind missing here fails every catalogue test that reads it.
        Converters =
        {
            new JsonStringEnumConverter<SkinColor>(allowIntegerValues: false),
            new JsonStringEnumConverter<SkinType>(allowIntegerValues: false),
            new JsonStringEnumConverter<Condition>(allowIntegerValues: false),
            new JsonStringEnumConverter<ItemRewardType>(allowIntegerValues: false),
            new JsonStringEnumConverter<LuckySpinType>(allowIntegerValues: false),
        },
        // Metadata written at compile time: reading the entries by reflection cost a fresh process about 0.1 s.
        TypeInfoResolver = CatalogueJson.Default,
    };

    internal static void Reset()
    {
        SkinData.Forget();
        HatData.Forget();
        ColorData.Forget();
        LuckySpinData.Forget();
    }

    /// <summary>
    /// The entries of the JSON array at <paramref name="resourcePath"/>. <paramref name="check"/> answers the
    /// first broken rule of the whole list as (entry index, problem), or null when the list is sound.
    /// </summary>
    internal static T[] Load<T>(string resourcePath, Func<T[], (int Index, string Problem)?> check) where T : class
    {
        var content = AppRun.Current.Runtime.Content;
        var file = Path.GetRelativePath(Path.GetDirectoryName(content.Root) ?? content.Root, content.Resolve(resourcePath, ".json"));
        T[]? entries;
        try
        {
            entries = JsonSerializer.Deserialize(content.ReadText(resourcePath, ".json"), (JsonTypeInfo<T[]>)s_json.GetTypeInfo(typeof(T[])));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Catalogue {file}: {EntryOf(e.Path)}{e.Message}", e);
        }
        if (entries is null) throw new InvalidDataException($"Catalogue {file}: expected a list of entries, found null");
        for (int i = 0; i < entries.Length; i++)
            if (entries[i] is null) throw new InvalidDataException($"Catalogue {file}: entry {i} is null");
        if (check(entries) is { } fault) throw new InvalidDataException($"Catalogue {file}: entry {fault.Index}: {fault.Problem}");
        return entries;
    }

    /// <summary>"entry 3: " from a reader path such as "$[3].price"; "" when the fault is not inside an entry.</summary>
    private static string EntryOf(string? path)
    {
        if (path is null || !path.StartsWith("$[", StringComparison.Ordinal)) return "";
        int end = path.IndexOf(']', StringComparison.Ordinal);
        return end > 2 ? $"entry {path[2..end]}: " : "";
    }

    /// <summary>The first entry in catalogue order that matches, or none. Static matchers keep lookups allocation-free.</summary>
    internal static T? First<T, TArg>(T[] entries, TArg arg, Func<T, TArg, bool> match) where T : class
    {
        foreach (var entry in entries)
            if (match(entry, arg)) return entry;
        return null;
    }

    /// <summary>The first entry whose key repeats an earlier entry's, or -1.</summary>
    internal static int FirstRepeat<T, TKey>(T[] entries, Func<T, TKey> key) where TKey : notnull
    {
        var seen = new HashSet<TKey>();
        for (int i = 0; i < entries.Length; i++)
            if (!seen.Add(key(entries[i]))) return i;
        return -1;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ColorData[]))]
[JsonSerializable(typeof(HatData[]))]
[JsonSerializable(typeof(SkinData[]))]
[JsonSerializable(typeof(LuckySpinData[]))]
internal sealed partial class CatalogueJson : JsonSerializerContext;
