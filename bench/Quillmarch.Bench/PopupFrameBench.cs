using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Diagnostics;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Storage;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.UI;
using Quillmarch.Game;

namespace Quillmarch.Bench;

/// <summary>
/// One frame (update and draw) of a match's end screen, bare or with a cosmetics popup open and warm over it: the
/// change-skin popup on its SET tab (twelve idling skin entries and the preview) or its HAT tab (25 entries of 26
/// pictures each), or the lucky wheel standing with its eight prizes. Proof that an open popup allocates nothing
/// per frame, and what it adds to the end screen's frame.
/// </summary>
[Config(typeof(QuickConfig))]
[MemoryDiagnoser]
public class PopupFrameBench
{
    private readonly DrawList _list = new();
    private Runtime _runtime = null!;

    [Params("None", "Skins", "Hats", "Wheel")]
    public string Open { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        // The log at the host's level: the fighters' feet sensors write Debug lines only when asked to. Each frame
        // is drawn, so the hats and overlays are placed as a window places them.
        var log = new Log { MinimumLevel = LogLevel.Info };
        var run = new AppRun(new RuntimeOptions { Seed = 5, Clock = new ManualClock(new DateTime(2025, 3, 14, 9, 30, 0)), Settings = new MemorySettingsStore(), Log = log, PresentsFrames = true });
        _runtime = run.Runtime;
        _runtime.Scenes.LoadScene(GameScene.Name);
        while (GameUI.instance is not { } hud || GameManager.instance?.gameState != GameState.Playing) Frame();
        GameUI.instance.gameTime = 1;
        while (!GameUI.instance.nextMatchBtn.GameObject.ActiveInHierarchy) Frame();
        var popup = GameUI.instance.changeSkinPopup;
        if (Open == "Wheel") GameUI.instance.luckySpinPopup.GameObject.SetActive(true);
        else if (Open != "None")
        {
            popup.GameObject.SetActive(true);
            popup.Show(SkinColor.None);
            Frame();
            var tab = popup.tabBtns[Open == "Skins" ? (int)TabType.Set : (int)TabType.Hat].btn!.RectTransform.CanvasRect.Center;
            _runtime.Input.SetPointer(tab, down: true);
            Frame();
            _runtime.Input.SetPointer(tab, down: false);
        }
        for (int i = 0; i < 10; i++) Frame();
    }

    [Benchmark]
    public int OpenFrame() => Frame();

    private int Frame()
    {
        _runtime.Frame(1f / 60f);
        _runtime.Draw(_list);
        return _list.Count;
    }
}
