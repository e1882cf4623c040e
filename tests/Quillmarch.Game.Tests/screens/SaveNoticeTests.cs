/*
 * Follows the save warning through one run: absent, shown when the store reports a problem, still
 * there after the scene is loaded again, and gone once the problem clears. FailingDisk supplies
 * the problem on demand, and Shown looks for the warning in what the runtime draws. A frame is run
 * after each change before looking.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Storage;

namespace Quillmarch.Game.Tests;

public sealed class SaveNoticeTests
{
    [Fact]
    public void The_player_is_told_while_progress_cannot_be_saved_and_the_notice_goes_when_it_can()
    {
        var store = new FailingDisk();
        var run = new AppRun(new RuntimeOptions { Seed = GameFixture.Seed, Settings = store });
        var host = new HeadlessHost(run.Runtime);
        host.LoadScene(GameScene.Name);
        host.RunFrame();
        Assert.Null(Shown(run.Runtime));

        store.SaveProblem = "the disk is full";
        // The text is the fixed lead followed by the store's own SaveProblem wording.
        host.RunFrame();
        Assert.Equal("Progress is not being saved: the disk is full", Shown(run.Runtime));

        // The notice is the run's, not the match's: the next match still shows it.
        ObjectPool.Instance!.ReleaseAll();
        host.LoadScene(GameScene.Name);
        host.RunFrame();
        Assert.Equal("Progress is not being saved: the disk is full", Shown(run.Runtime));

        store.SaveProblem = null;
        host.RunFrame();
        Assert.Null(Shown(run.Runtime));
    }

    /// <summary>The notice's text as drawn this frame, or null when none is drawn.</summary>
    private static string? Shown(Runtime runtime)
    {
        // A fresh list is drawn on each call, so text from an earlier frame cannot be found again.
        // The first entry starting with SaveNotice.Lead is returned whole.
        var list = new DrawList();
        runtime.Draw(list);
        for (int i = 0; i < list.Count; i++)
            if (list[i].Text.ToString() is var text && text.StartsWith(SaveNotice.Lead, StringComparison.Ordinal)) return text;
        return null;
    }

    /// <summary>A profile whose disk can be made to stop taking writes.</summary>
    private sealed class FailingDisk : ISettingsStore
    {
        private readonly MemorySettingsStore _values = new();

        /// <summary>
        /// Only this property signals failure; the writes below still reach the memory store.
        /// </summary>
        public string? SaveProblem { get; set; }
        public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
        public void SetInt(string key, int value) => _values.SetInt(key, value);
        public void SetString(string key, string value) => _values.SetString(key, value);
        public bool HasKey(string key) => _values.HasKey(key);
        public void Transaction(Action writes) => _values.Transaction(writes);
        /// <summary>
        /// Does nothing, so a retry cannot clear SaveProblem and the test alone decides when saving
        /// works again.
        /// </summary>
        public void RetryWrites() { }
    }
}
