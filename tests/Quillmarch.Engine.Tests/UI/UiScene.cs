/*
 * Sets up a runtime, a headless host and one canvas, and turns player actions into input followed
 * by frames. Pointer steps and button pushes set the input state first and then run the host,
 * since the UI reacts during a frame. Handlers attached by Record append to Events, while Draw and
 * DrawnNames read the present picture without running a frame.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Engine.Tests.UI;

/// <summary>A run with one canvas, driven frame by frame with the pointer like a player's finger.</summary>
internal sealed class UiScene
{
    public UiScene(RuntimeOptions? options = null)
    {
        Runtime = new Runtime(options);
        Host = new HeadlessHost(Runtime);
        Canvas = Ui.Canvas(Runtime, "Canvas");
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;

    /// <summary>What the handlers saw, in order ("Play.click").</summary>
    public List<string> Events { get; } = new();

    public Button Button(string name, Vector2 center, Vector2 size, RectTransform? parent = null)
    {
        // A top-left anchor takes the corner, not the middle: centre (300, 200) with size (100,
        // 40) gives (250, 180), counted from the parent's corner.
        var button = Ui.Button(parent ?? Root, name, Anchor.TopLeft, size, center - size / 2);
        Record(button);
        return button;
    }

    public void Record(Button button)
    {
        // The name is read once, so later renaming doesn't change the events. Recording a button
        // twice would log its events twice.
        var name = button.Name;
        button.Down.AddListener(() => Events.Add(name + ".down"));
        button.Up.AddListener(() => Events.Add(name + ".up"));
        button.Click.AddListener(() => Events.Add(name + ".click"));
    }

    public void Press(Vector2 point) => Pointer(point, down: true);
    public void MoveTo(Vector2 point) => Pointer(point, down: true);
    public void Release(Vector2 point) => Pointer(point, down: false);

    public void Tap(Vector2 point)
    {
        Press(point);
        Release(point);
    }

    public void Type(string text)
    {
        // The whole text arrives within a single frame.
        foreach (var c in text) Runtime.Input.AddTypedChar(c);
        Host.RunFrame();
    }

    public void PushButton(string name)
    {
        Runtime.Input.SetButton(name, true);
        Host.RunFrame();
        // The frame with the button up lets the next push count as a new press.
        Runtime.Input.SetButton(name, false);
        Host.RunFrame();
    }

    public DrawList Draw()
    {
        var list = new DrawList();
        Runtime.Draw(list);
        return list;
    }

    /// <summary>The sprites (or "rect"/text) of the canvas commands, in draw order.</summary>
    public List<string> DrawnNames()
    {
        var names = new List<string>();
        foreach (var c in Draw().Items)
            if (c.Space == DrawSpace.Canvas) names.Add(c.Sprite ?? (c.Kind == DrawKind.Text ? c.Text.ToString() : "rect"));
        return names;
    }

    private void Pointer(Vector2 point, bool down)
    {
        Runtime.Input.SetPointer(point, down);
        Host.RunFrame();
    }
}
