using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game.Tests;

public sealed class ContentCheckTests : IDisposable
{
    private static readonly string s_shipped = Path.Combine(AppContext.BaseDirectory, "content");
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qm-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_shipped_content_passes()
    {
        Assert.Null(ContentCheck.FirstProblem(new GameFixture().Runtime));
    }

    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "names.txt", "Ann, Bo,\nCyd\n", "names.txt: 3 names, the 4 fighters need one each" },
        { "Skin.json", """[{ "id": 1, "name": "Frostbite" }]""", "Skin.json: entry 0: JSON deserialization for type 'Quillmarch.Game.SkinData' was missing required properties" },
        { "Map/MapTut.tmj", """{ "type": "map", "width": 4,, }""", "Map/MapTut.tmj: bad JSON at line 1" },
        { "tiles/arena.tsj", """{ "type": "tileset", "name": "arena" }""", "Map/MapTut.tmj: tileset tiles/arena.tsj: tileset 'arena' has no 'tilecount'" },
        { "skeletons/hiteffect.json", """{ "skeleton": "hiteffect" }""", "skeletons/hiteffect.json: " },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_named_in_one_line_before_the_first_match(string file, string text, string line)
    {
        CopyShipped();
        File.WriteAllText(Path.Combine(_root, file), text);
        var run = new AppRun(new RuntimeOptions { Content = new ContentStore(_root) });

        string? problem = ContentCheck.FirstProblem(run.Runtime);

        Assert.NotNull(problem);
        Assert.Contains(line, problem);
        Assert.DoesNotContain('\n', problem);
    }

    /// <summary>Everything the check reads; the art is the atlas's and stays out.</summary>
    private void CopyShipped()
    {
        foreach (var file in Directory.EnumerateFiles(s_shipped, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(s_shipped, file);
            if (relative.StartsWith("art", StringComparison.Ordinal)) continue;
            string target = Path.Combine(_root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
