/*
 * Setup builds both canvases once on a single Runtime and runs ten frames; each benchmark then
 * measures one call to Frame, which steps that Runtime and draws it into a shared list.
 * StaticFrame sends no input and is the baseline, while DraggingTheList moves a held pointer
 * before its frame. The scene and the drag position carry over from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Bench;

/// <summary>
/// One frame (update and draw) of a match HUD with an open popup holding a scrolled grid: the cost of the UI per
/// frame, and proof that a warm canvas allocates nothing, whether it stands still or a finger drags the list.
/// </summary>
[Config(typeof(QuickConfig))]
[MemoryDiagnoser]
public class UiFrameBench
{
    private readonly DrawList _list = new();
    private Runtime _runtime = null!;
    private float _dragY;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        var hud = Ui.Canvas(_runtime, "Hud").RectTransform;
        string[] controls = ["Left", "Right", "Jump", "Attack", "Heavy"];
        for (int i = 0; i < controls.Length; i++)
            Ui.Button(hud, controls[i], Anchor.BottomLeft, new Vector2(180, 180), new Vector2(40 + i * 220, -40), sprite: "ui/round", icon: "ui/" + controls[i]);
        var avatars = Ui.Panel(hud, "Avatars", Anchor.TopStretch, new Vector2(0, 140));
        avatars.GameObject.AddComponent(new HorizontalLayout { Spacing = 30, ChildAlignment = new Vector2(0.5f, 0) });
        for (int i = 0; i < 4; i++)
        {
            var avatar = Ui.Image(avatars, "Avatar", Anchor.TopLeft, new Vector2(120, 120), sprite: "avatars/red").RectTransform;
            Ui.Text(avatar, "Wins", Anchor.Bottom, new Vector2(120, 40), text: "3", fontSize: 36);
        }
        Ui.Text(hud, "Clock", Anchor.Top, new Vector2(300, 100), new Vector2(0, 150), "30", 80);

        var popup = Ui.Canvas(_runtime, "Popup", sortOrder: 1).RectTransform;
        Ui.Image(popup, "Dim", Anchor.Stretch, Vector2.Zero, color: new Color(0, 0, 0, 150));
        var grid = Ui.ScrollList(popup, "Skins", Anchor.Center, new Vector2(1200, 700),
            contentLayout: new GridLayout { CellSize = new Vector2(220, 220), Spacing = new Vector2(16, 16), Padding = Padding.All(16) });
        // 48 cells of 220 by 220 cover well over the 1200 by 700 view, so the list has something
        // to scroll.
        for (int i = 0; i < 48; i++)
        {
            var entry = Ui.Button(grid.Content!, "Skin", Anchor.TopLeft, Vector2.Zero, sprite: "ui/card").RectTransform;
            Ui.Image(entry, "Lock", Anchor.TopRight, new Vector2(60, 60), sprite: "ui/lock", raycastTarget: false);
        }
        // Work done only in the first frames is spent here, outside the measured calls.
        for (int i = 0; i < 10; i++) Frame();
    }

    [Benchmark(Baseline = true)]
    public int StaticFrame() => Frame();

    [Benchmark]
    public int DraggingTheList()
    {
        // The first pass climbs from 7 to 707; later ones start at 300 and reach 706 before
        // starting over. The pointer is not released between calls, so the jump back is part of
        // the same drag.
        _dragY = _dragY > 700 ? 300 : _dragY + 7;
        _runtime.Input.SetPointer(new Vector2(960, _dragY), down: true);
        return Frame();
    }

    /// <summary>
    /// Returning the count hands BenchmarkDotNet a result to consume.
    /// </summary>
    private int Frame()
    {
        _runtime.Frame(1f / 60f);
        _runtime.Draw(_list);
        return _list.Count;
    }
}
