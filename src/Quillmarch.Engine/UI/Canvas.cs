using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.UI;

/// <summary>
/// The screen UI: a renderer in <see cref="DrawSpace.Canvas"/> (1920×1080 reference pixels, y down; the host
/// letterboxes it into the window) that draws the UI objects under it.
/// Rules of the UI folder:
/// - Every object under a canvas carries a <see cref="RectTransform"/>; one without is skipped with its children.
/// - Each pass walks the hierarchy parents first, children in index order, skipping inactive objects, and
///   objects that carry their own canvas (they are canvases of their own). Layout groups place their children
///   at the start of the pass; graphics draw in that order, so later siblings draw on top.
///   With no layout group or scroll list switched on in the run, the layout walk is skipped: it would call nothing.
/// - Canvases draw in <see cref="Renderer.OrderInLayer"/> order (the canvas sort order), equal orders in creation order.
/// - The pointer (<see cref="Input.InputState"/>, canvas pixels) goes to the top-most target under it: canvases
///   from the top, each in reverse draw order. The target hands the press to the nearest control at or above
///   it; when that control is not interactable, the press is swallowed. See <see cref="UiSystem"/>.
/// - The keyboard and gamepad walk the top screen's controls (<see cref="NavigationScope"/>); the focus frame
///   draws over the canvas that holds the focused control.
/// - UI runs on unscaled time, so it works while the game is paused at time scale 0.
/// - A warm, unchanging canvas allocates nothing per frame.
/// </summary>
public sealed class Canvas : Renderer
{
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    private static int s_nextSerial;

    public Canvas() => SortingLayer = "UI";

    /// <summary>Creation order, which breaks ties between equal sort orders the same way the draw list does.</summary>
    internal int Serial { get; } = Interlocked.Increment(ref s_nextSerial);

    public RectTransform RectTransform =>
        GetComponent<RectTransform>() ?? throw new InvalidOperationException($"Canvas '{Name}' has no RectTransform.");

    /// <summary>A canvas point → world, through <paramref name="camera"/> (for placing world things at UI spots).</summary>
    public static Vector2 CanvasToWorld(Camera camera, Vector2 canvasPoint) => camera.ViewportToWorld(canvasPoint / ReferenceSize);

    public static Vector2 WorldToCanvas(Camera camera, Vector2 world) => camera.WorldToViewport(world) * ReferenceSize;

    protected internal override void OnEnable() => Runtime.Ui.Add(this);
    protected internal override void OnDisable() => Runtime.Ui.Remove(this);
    protected internal override void Update() => Runtime.Ui.Route(Runtime);

    public override void Draw(DrawList list)
    {
        Layout();
        var context = new UiDrawContext(list, LayerIndex, OrderInLayer, 1f);
        DrawNode(Transform, context, null, isRoot: true);
        Runtime.Ui.Navigator.DrawFocus(this, context, Runtime.Time.UnscaledTime);
    }

    internal void Layout()
    {
        if (Runtime.Ui.HasArrangers) LayoutNode(Transform, isRoot: true);
    }

    /// <summary>The top-most object under the point that catches the pointer, or null.</summary>
    internal GameObject? HitTest(Vector2 canvasPoint) => HitNode(Transform, canvasPoint, null, isRoot: true);

    private static void LayoutNode(Transform t, bool isRoot)
    {
        var comps = t.GameObject.Components;
        bool hasRect = HasRect(comps);
        if (!hasRect && !isRoot) return;
        if (hasRect)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is LayoutGroup { IsActiveAndEnabled: true } layout) layout.Apply();
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveSelf && !HasOwnCanvas(child)) LayoutNode(child, isRoot: false);
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ScrollList { IsActiveAndEnabled: true } scroll) scroll.Reclamp();
    }

    private static void DrawNode(Transform t, in UiDrawContext parent, ScrollList? clip, bool isRoot)
    {
        var comps = t.GameObject.Components;
        float alpha = parent.Alpha;
        bool hasRect = false;
        ScrollList? scroll = clip;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UI.RectTransform: hasRect = true; break;
                case CanvasGroup { IsActiveAndEnabled: true } group: alpha *= group.Alpha; break;
                case ScrollList { IsActiveAndEnabled: true } list: scroll = list; break;
            }
        }
        if (alpha <= 0f || (!hasRect && !isRoot)) return;

        var context = parent.WithAlpha(alpha);
        if (hasRect)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { IsActiveAndEnabled: true } graphic) graphic.Populate(context);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (IsShown(child, t, clip)) DrawNode(child, context, scroll, isRoot: false);
        }
    }

    private static GameObject? HitNode(Transform t, Vector2 point, ScrollList? clip, bool isRoot)
    {
        var go = t.GameObject;
        var comps = go.Components;
        UI.RectTransform? rect = null;
        bool target = false;
        ScrollList? scroll = clip;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UI.RectTransform r: rect = r; break;
                case CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }: return null;
                case ScrollList { IsActiveAndEnabled: true } list: scroll = list; target = true; break;
                case Graphic { IsActiveAndEnabled: true, RaycastTarget: true }: target = true; break;
                case Selectable { IsActiveAndEnabled: true }: target = true; break;
            }
        }
        if (rect is null && !isRoot) return null;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (!IsShown(child, t, clip)) continue;
            var hit = HitNode(child, point, scroll, isRoot: false);
            if (hit is not null) return hit;
        }
        return target && rect is not null && rect.Contains(point) ? go : null;
    }

    /// <summary>Whether a child takes part in this canvas's passes (active, not a canvas of its own, not scrolled out).</summary>
    private static bool IsShown(Transform child, Transform parent, ScrollList? clip)
    {
        if (!child.GameObject.ActiveSelf || HasOwnCanvas(child)) return false;
        if (clip is null || !ReferenceEquals(clip.Content?.Transform, parent)) return true;
        var entry = child.GameObject.GetComponent<UI.RectTransform>();
        return entry is not null && clip.Shows(entry);
    }

    private static bool HasRect(IReadOnlyList<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UI.RectTransform) return true;
        return false;
    }

    private static bool HasOwnCanvas(Transform t) => t.GameObject.GetComponent<Canvas>() is not null;
}
