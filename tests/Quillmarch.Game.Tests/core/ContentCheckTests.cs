/*
 * Checks that ContentCheck accepts the shipped content and describes the first broken file in a
 * single line. The failing cases copy the shipped files to a temporary folder, overwrite one or
 * two of them and start an AppRun whose ContentStore reads that folder. FirstProblem then returns
 * the message, or null when nothing is wrong. xUnit creates the class anew for each case, so the
 * folders never mix, and Dispose deletes them.
 */
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game.Tests;

public sealed class ContentCheckTests : IDisposable
{
    private static readonly string s_shipped = Path.Combine(AppContext.BaseDirectory, "content");
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qm-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The shipped-content test makes no copy, so the folder may not exist, and deleting a
        // missing one would throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_shipped_content_passes()
    {
        Assert.Null(ContentCheck.FirstProblem(new GameFixture().Runtime));
    }

    /// <summary>
    /// Each row gives a file, its broken text and a part of the expected message. Entries count
    /// from 0: five Common prizes and one Rare take 0 to 5, so prize 20 is entry 6. Faults of the
    /// whole list carry the number after the last entry, such as 7 for a list of seven. A broken
    /// tileset is reported under the map that uses it.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "names.txt", "Ann, Bo,\nCyd\n", "names.txt: 3 names, the 4 fighters need one each" },
        { "Skin.json", """[{ "id": 1, "name": "Frostbite" }]""", "Skin.json: entry 0: JSON deserialization for type 'Quillmarch.Game.SkinData' was missing required properties" },
        { "Map/MapTut.tmj", """{ "type": "map", "width": 4,, }""", "Map/MapTut.tmj: bad JSON at line 1" },
        { "tiles/arena.tsj", """{ "type": "tileset", "name": "arena" }""", "Map/MapTut.tmj: tileset tiles/arena.tsj: tileset 'arena' has no 'tilecount'" },
        { "skeletons/hiteffect.json", """{ "skeleton": "hiteffect" }""", "skeletons/hiteffect.json: " },
        { "LuckySpin.json", Wheel(Prizes("Common", 5, 1), Prizes("Rare", 1, 10), """{ "id": 20, "itemRewardType": "Skin", "skinName": "Nobody", "amount": 1, "luckySpinType": "Rare" }"""),
            "LuckySpin.json: entry 6: prize 20: no skin named 'Nobody'" },
        { "LuckySpin.json", Wheel(Prizes("Common", 5, 1), Prizes("Rare", 1, 10), """{ "id": 20, "itemRewardType": "Hat", "hatName": "77", "amount": 1, "luckySpinType": "Rare" }"""),
            "LuckySpin.json: entry 6: prize 20: no hat with the id '77'" },
        { "LuckySpin.json", Wheel(Prizes("Common", 5, 1), Prizes("Rare", 1, 10)), "LuckySpin.json: entry 7: a wheel of 8 slots needs 2 Rare prizes, the file has 1" },
        { "LuckySpin.json", Wheel(Prizes("Common", 1, 1), Prizes("Common", 5, 2, "Hat"), Prizes("Rare", 2, 10)),
            "LuckySpin.json: entry 9: 5 Common prizes are skins or hats: a wheel could carry no coins" },
    };

    /// <summary>A prize file: the prizes given, then one SuperRare skin.</summary>
    private static string Wheel(params string[] prizes) =>
        $$"""[ {{string.Join(", ", prizes)}}, { "id": 99, "itemRewardType": "Skin", "skinName": "Magmaw", "amount": 1, "luckySpinType": "SuperRare" } ]""";

    /// <summary><paramref name="count"/> prizes of one grade, 100 coins or hat 3 each, numbered from <paramref name="firstId"/>.</summary>
    private static string Prizes(string grade, int count, int firstId, string kind = "Coin") =>
        string.Join(", ", Enumerable.Range(firstId, count).Select(id =>
            $$"""{ "id": {{id}}, "itemRewardType": "{{kind}}", "hatName": "3", "amount": 100, "luckySpinType": "{{grade}}" }"""));

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_named_in_one_line_before_the_first_match(string file, string text, string line)
    {
        CopyShipped();
        // The rest of the copy stays intact, so the message can only come from this file.
        File.WriteAllText(Path.Combine(_root, file), text);
        var run = new AppRun(new RuntimeOptions { Content = new ContentStore(_root) });

        string? problem = ContentCheck.FirstProblem(run.Runtime);

        Assert.NotNull(problem);
        Assert.Contains(line, problem);
        Assert.DoesNotContain('\n', problem);
    }

    /// <summary>
    /// The first column is the file the check reaches earlier; changing the reading order in
    /// ContentCheck means changing these rows.
    /// </summary>
    public static TheoryData<string, string> TwoBrokenFiles => new()
    {
        { "Skin.json", "skeletons/hiteffect.json" },
        { "names.txt", "Map/MapTut.tmj" },
        { "Map/MapTut.tmj", "skeletons/hiteffect.json" },
    };

    [Theory]
    [MemberData(nameof(TwoBrokenFiles))]
    public void Of_two_broken_files_the_one_read_first_is_named(string first, string second)
    {
        CopyShipped();
        // This text breaks both formats: it is not valid JSON, and as a name list it holds a
        // single name where four are needed.
        File.WriteAllText(Path.Combine(_root, first), "{,");
        File.WriteAllText(Path.Combine(_root, second), "{,");
        var run = new AppRun(new RuntimeOptions { Content = new ContentStore(_root) });

        Assert.Contains(first + ": ", ContentCheck.FirstProblem(run.Runtime));
    }

    /// <summary>Everything the check reads; the art is the atlas's and stays out.</summary>
    private void CopyShipped()
    {
        foreach (var file in Directory.EnumerateFiles(s_shipped, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(s_shipped, file);
            // The start of the relative path decides, so "art/..." is left out while
            // "tiles/arena.tsj" is copied.
            if (relative.StartsWith("art", StringComparison.Ordinal)) continue;
            string target = Path.Combine(_root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy without the overwrite flag throws if the target exists, so this may run just
            // once per folder.
            File.Copy(file, target);
        }
    }
}
