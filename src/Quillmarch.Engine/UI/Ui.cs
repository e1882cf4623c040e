using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.UI;

/// <summary>
/// Builds UI in code. Every element is a new child object of <c>parent</c> with a rect placed by an
/// <see cref="Anchor"/>, a size (the size beyond the anchors' span: the plain size for point anchors, an inset
/// when negative on stretch anchors) and a position (the pivot's offset, y down). Each call returns the component
/// a screen keeps, so wiring stays one line: <c>Ui.Button(root, "Play", Anchor.Bottom, new(420, 140), new(0, -80), label: "PLAY").Click.AddListener(Play)</c>.
/// </summary>
public static class Ui
{
    /// <summary>The dark outline colour of the art.</summary>
    public static readonly Color Ink = new(43, 34, 53);
    public static readonly Color Paper = new(255, 246, 224);
    public static readonly Color Go = new(92, 193, 91);
    public static readonly Color Calm = new(154, 147, 168);

    /// <summary>A root object covering the whole canvas; higher sort orders draw above and take the pointer first.</summary>
    public static Canvas Canvas(Runtime runtime, string name, int sortOrder = 0)
    {
        var go = runtime.CreateObject(name);
        go.AddComponent<RectTransform>().StretchToParent();
        var canvas = go.AddComponent<Canvas>();
        canvas.OrderInLayer = sortOrder;
        return canvas;
    }

    /// <summary>Gives an existing object (a template's root, say) its rect.</summary>
    public static RectTransform Rect(GameObject go, Anchor anchor, Vector2 size, Vector2 position = default)
    {
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.SetAnchor(anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An empty rect: a container for other elements.</summary>
    public static RectTransform Panel(RectTransform parent, string name, Anchor anchor, Vector2 size, Vector2 position = default) =>
        Rect(parent.Runtime.CreateObject(name, parent.Transform), anchor, size, position);

    /// <summary>A sprite, or a solid fill of <paramref name="color"/> when <paramref name="sprite"/> is null.</summary>
    public static Image Image(RectTransform parent, string name, Anchor anchor, Vector2 size, Vector2 position = default,
        string? sprite = null, Color? color = null, bool preserveAspect = false, bool raycastTarget = true)
    {
        var image = Panel(parent, name, anchor, size, position).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.PreserveAspect = preserveAspect;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>A label; by default white with the art's outline, centred both ways in its rect.</summary>
    public static Text Text(RectTransform parent, string name, Anchor anchor, Vector2 size, Vector2 position = default,
        string text = "", float fontSize = 40, Color? color = null, TextAlign align = TextAlign.Center,
        VerticalAlign verticalAlign = VerticalAlign.Middle, float outline = 4)
    {
        var label = Panel(parent, name, anchor, size, position).GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Align = align;
        label.VerticalAlign = verticalAlign;
        label.Outline = outline;
        label.OutlineColor = Ink;
        return label;
    }

    /// <summary>
    /// A button with a background image; an <paramref name="icon"/> becomes its first child ("Icon", keeping the
    /// art's proportions), a <paramref name="label"/> its "Label" child.
    /// </summary>
    public static Button Button(RectTransform parent, string name, Anchor anchor, Vector2 size, Vector2 position = default,
        string? sprite = null, Color? color = null, string? icon = null, string? label = null, float fontSize = 44) =>
        Pressable<Button>(parent, name, anchor, size, position, sprite, color, icon, label, fontSize);

    /// <summary>A button that stays on or off; <paramref name="checkSprite"/> shows while on (a tick, a lit lamp).</summary>
    public static Toggle Toggle(RectTransform parent, string name, Anchor anchor, Vector2 size, Vector2 position = default,
        string? sprite = null, Color? color = null, string? checkSprite = null, bool isOn = false, string? label = null, float fontSize = 44)
    {
        var toggle = Pressable<Toggle>(parent, name, anchor, size, position, sprite, color, null, label, fontSize);
        toggle.SetWithoutNotify(isOn);
        toggle.Checkmark = Image(toggle.RectTransform, "Check", Anchor.Stretch, new Vector2(-16, -16), sprite: checkSprite, color: checkSprite is null ? Go : Color.White,
            preserveAspect: true, raycastTarget: false).GameObject;
        return toggle;
    }

    /// <summary>A track with a left-to-right fill and a round handle; value 0 to start with.</summary>
    public static Slider Slider(RectTransform parent, string name, Anchor anchor, Vector2 size, Vector2 position = default,
        Color? track = null, Color? fill = null, string? trackSprite = null, string? fillSprite = null, string? handleSprite = null)
    {
        var rt = Panel(parent, name, anchor, size, position);
        var back = rt.GameObject.AddComponent<Image>();
        back.Sprite = trackSprite;
        back.Color = track ?? Calm;
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.Fill = Image(rt, "Fill", Anchor.Stretch, Vector2.Zero, sprite: fillSprite, color: fill ?? Go, raycastTarget: false);
        float knob = size.Y * 1.5f;
        var handle = Image(rt, "Handle", new Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f)), new Vector2(knob, knob),
            sprite: handleSprite, color: handleSprite is null ? Paper : Color.White);
        slider.Handle = handle.RectTransform;
        return slider;
    }

    /// <summary>
    /// A choice between a "Previous" and a "Next" button (square, at the ends) with its "Label" between them; the
    /// buttons step it for the pointer, left and right for the keyboard and pad. The buttons show "&lt;" and "&gt;",
    /// or <paramref name="previousIcon"/> and <paramref name="nextIcon"/> on no background.
    /// </summary>
    public static Stepper Stepper(RectTransform parent, string name, Anchor anchor, Vector2 size, Vector2 position = default,
        string? sprite = null, Color? color = null, string? buttonSprite = null, Color? buttonColor = null, float fontSize = 40,
        string? previousIcon = null, string? nextIcon = null)
    {
        var rt = Panel(parent, name, anchor, size, position);
        var back = rt.GameObject.AddComponent<Image>();
        back.Sprite = sprite;
        back.Color = color ?? (sprite is null ? Color.Transparent : Color.White);
        var stepper = rt.GameObject.AddComponent<Stepper>();
        var end = new Vector2(size.Y, size.Y);
        stepper.Label = Text(rt, "Label", Anchor.Stretch, new Vector2(-2 * size.Y, 0), fontSize: fontSize);
        var previous = StepButton(rt, "Previous", Anchor.Left, end, buttonSprite, buttonColor, previousIcon, "<", fontSize);
        var next = StepButton(rt, "Next", Anchor.Right, end, buttonSprite, buttonColor, nextIcon, ">", fontSize);
        previous.Navigable = next.Navigable = false;
        previous.Click.AddListener(() => stepper.Step(-1));
        next.Click.AddListener(() => stepper.Step(1));
        return stepper;
    }

    private static Button StepButton(RectTransform parent, string name, Anchor anchor, Vector2 size, string? sprite, Color? color, string? icon, string label, float fontSize) =>
        icon is null ? Button(parent, name, anchor, size, sprite: sprite, color: color ?? Go, label: label, fontSize: fontSize)
            : WithIconInset(Button(parent, name, anchor, size, color: Color.Transparent, icon: icon), size.Y * 0.45f);

    private static Button WithIconInset(Button button, float inset)
    {
        button.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-inset, -inset);
        return button;
    }

    /// <summary>A one-line field: background, left-aligned "Text" and a dimmed "Placeholder".</summary>
    public static TextInput TextInput(RectTransform parent, string name, Anchor anchor, Vector2 size, Vector2 position = default,
        string placeholder = "", int maxLength = 0, float fontSize = 40, string? sprite = null, Color? color = null)
    {
        var rt = Panel(parent, name, anchor, size, position);
        var back = rt.GameObject.AddComponent<Image>();
        back.Sprite = sprite;
        back.Color = color ?? Paper;
        var inset = new Vector2(-48, -16);
        var field = rt.GameObject.AddComponent<TextInput>();
        field.Placeholder = Text(rt, "Placeholder", Anchor.Stretch, inset, text: placeholder, fontSize: fontSize, color: Calm, align: TextAlign.Left, outline: 0);
        field.TextComponent = Text(rt, "Text", Anchor.Stretch, inset, fontSize: fontSize, color: Ink, align: TextAlign.Left, outline: 0);
        field.MaxLength = maxLength;
        return field;
    }

    /// <summary>
    /// A vertical scroll list; add entries under its <see cref="ScrollList.Content"/>. The content grows with its
    /// entries through <paramref name="contentLayout"/> (set to fit its content here).
    /// </summary>
    public static ScrollList ScrollList(RectTransform parent, string name, Anchor anchor, Vector2 size, Vector2 position = default,
        LayoutGroup? contentLayout = null, string? sprite = null, Color? color = null)
    {
        var viewport = Panel(parent, name, anchor, size, position);
        if (sprite is not null || color is not null)
        {
            var back = viewport.GameObject.AddComponent<Image>();
            back.Sprite = sprite;
            back.Color = color ?? Color.White;
        }
        var list = viewport.GameObject.AddComponent<ScrollList>();
        var content = Panel(viewport, "Content", Anchor.TopStretch, Vector2.Zero);
        if (contentLayout is not null)
        {
            contentLayout.FitContent = true;
            content.GameObject.AddComponent(contentLayout);
        }
        list.Content = content;
        return list;
    }

    /// <summary>
    /// A modal prompt over a dimmed screen (the dimmer blocks everything beneath): title, message and one or two
    /// buttons. Both buttons hide it; add what they do to <see cref="PromptPanel.Confirm"/> and <see cref="PromptPanel.Cancel"/>.
    /// For the keyboard and pad it is a screen of its own that opens on the cancel button (the safe answer), else
    /// the confirm; Esc or pad B presses cancel, or just hides a one-button prompt.
    /// </summary>
    public static PromptPanel Prompt(RectTransform parent, string name, string title, string message, string confirm, string? cancel = null,
        string? panelSprite = null, string? buttonSprite = null)
    {
        var root = Image(parent, name, Anchor.Stretch, Vector2.Zero, color: new Color(0, 0, 0, 150)).RectTransform;
        root.GameObject.AddComponent<CanvasGroup>();
        var box = Image(root, "Box", Anchor.Center, new Vector2(1000, 600), sprite: panelSprite, color: panelSprite is null ? Paper : Color.White).RectTransform;
        var prompt = root.GameObject.AddComponent<PromptPanel>();
        prompt.Title = Text(box, "Title", Anchor.TopStretch, new Vector2(-80, 120), new Vector2(0, 40), title, 64, Ink, outline: 0);
        prompt.Message = Text(box, "Message", Anchor.Stretch, new Vector2(-120, -320), new Vector2(0, -10), message, 40, Ink, outline: 0);
        var buttonSize = new Vector2(340, 120);
        float x = cancel is null ? 0 : 200;
        prompt.Confirm = Button(box, "Confirm", Anchor.Bottom, buttonSize, new Vector2(x, -50), buttonSprite, buttonSprite is null ? Go : Color.White, label: confirm);
        prompt.Confirm.Click.AddListener(prompt.Hide);
        if (cancel is not null)
        {
            prompt.Cancel = Button(box, "Cancel", Anchor.Bottom, buttonSize, new Vector2(-x, -50), buttonSprite, Calm, label: cancel);
            prompt.Cancel.Click.AddListener(prompt.Hide);
        }
        var scope = root.GameObject.AddComponent<NavigationScope>();
        scope.DefaultSelection = prompt.Cancel ?? prompt.Confirm;
        scope.Back.AddListener(() =>
        {
            if (prompt.Cancel is { } answer) answer.Confirm();
            else prompt.Hide();
        });
        root.GameObject.SetActive(false);
        return prompt;
    }

    private static T Pressable<T>(RectTransform parent, string name, Anchor anchor, Vector2 size, Vector2 position,
        string? sprite, Color? color, string? icon, string? label, float fontSize) where T : Button, new()
    {
        var rt = Panel(parent, name, anchor, size, position);
        var back = rt.GameObject.AddComponent<Image>();
        back.Sprite = sprite;
        back.Color = color ?? Color.White;
        if (icon is not null) Image(rt, "Icon", Anchor.Stretch, new Vector2(-24, -24), sprite: icon, preserveAspect: true, raycastTarget: false);
        if (label is not null) Text(rt, "Label", Anchor.Stretch, Vector2.Zero, text: label, fontSize: fontSize);
        return rt.GameObject.AddComponent<T>();
    }
}
