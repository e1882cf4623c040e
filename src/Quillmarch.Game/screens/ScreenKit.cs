using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweens;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>The pieces the game's screens share: colours, the dimmed popup backdrop, ribbons, sunbursts and skeletons on the canvas.</summary>
public static class ScreenKit
{
    /// <summary>The dimmer of a screen over the arena or the menu.</summary>
    public static readonly Color Dim = new(24, 18, 34, 170);
    /// <summary>The heavier dimmer of a popup that can open over another screen's card, so that card recedes instead of showing through.</summary>
    public static readonly Color Cover = new(24, 18, 34, 240);
    public static readonly Color Gold = new(255, 210, 63);
    /// <summary>The ribbon title's text on the band (the band sits above the art's centre).</summary>
    private const float RibbonTextRise = 0.1f;

    /// <summary>A hidden full-screen backdrop that dims what is beneath (<see cref="Dim"/> unless told) and keeps touches from reaching it.</summary>
    public static RectTransform Backdrop(RectTransform parent, string name, Color? dim = null)
    {
        var root = Ui.Image(parent, name, Anchor.Stretch, Vector2.Zero, color: dim ?? Dim).RectTransform;
        root.GameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes <paramref name="root"/> a screen for the keyboard and pad: <paramref name="focus"/> has the focus when
    /// it opens, and Esc or pad B does <paramref name="back"/> (nothing when null).
    /// </summary>
    public static NavigationScope Navigable(RectTransform root, Selectable focus, Action? back)
    {
        var scope = root.GameObject.AddComponent<NavigationScope>();
        scope.DefaultSelection = focus;
        if (back is not null) scope.Back.AddListener(back);
        return scope;
    }

    /// <summary>The click every button plays when pressed (those that play a sound of their own aside).</summary>
    public static void Click() => AudioManager.instance?.PlaySoundUI(AudioType.NormalClick);

    /// <summary>Each of <paramref name="buttons"/> clicks when pressed.</summary>
    public static void Clicks(params Button[] buttons)
    {
        foreach (var button in buttons) button.Click.AddListener(Click);
    }

    /// <summary>A ribbon banner with its title; answers the title.</summary>
    public static Text Ribbon(RectTransform parent, string name, Anchor anchor, Vector2 size, Vector2 position, string title, float fontSize)
    {
        var ribbon = Ui.Image(parent, name, anchor, size, position, sprite: "ui/ribbon", raycastTarget: false).RectTransform;
        return Ui.Text(ribbon, "Title", Anchor.Stretch, Vector2.Zero, new Vector2(0, -size.Y * RibbonTextRise), title, fontSize, outline: 6);
    }

    /// <summary>A sunburst turning slowly behind a prize, on real time so it turns while the match is paused too.</summary>
    public static Image Rays(RectTransform parent, Vector2 position, float size)
    {
        var rays = Ui.Image(parent, "Rays", Anchor.Center, new Vector2(size), position, sprite: "ui/rays", raycastTarget: false);
        rays.GameObject.AddComponent(new TweenAnimation
        {
            Property = TweenProperty.LocalRotation, TargetValue = -360f, Duration = 12f, Ease = Ease.Linear, Loops = -1, Unscaled = true,
        }).MakeAhead();
        return rays;
    }

    /// <summary>
    /// A skeleton standing at <paramref name="canvasPoint"/> and drawn above the canvas of order <paramref name="canvasOrder"/>.
    /// A skeleton draws at its object's transform, not at a rect, so it hangs without a rect under a parent
    /// whose local position is the canvas origin all the way up (full-screen panels at position 0).
    /// </summary>
    public static SkeletonAnimation CanvasSkeleton(Transform parent, string name, string skeletonPath, Vector2 canvasPoint, float pixelsPerUnit, int canvasOrder)
    {
        var go = parent.GameObject.Runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = canvasPoint;
        return go.AddComponent(new SkeletonAnimation
        {
            SkeletonPath = skeletonPath, Space = DrawSpace.Canvas, CanvasPixelsPerUnit = pixelsPerUnit, SortingLayer = "UI", OrderInLayer = canvasOrder + 1,
        });
    }

    /// <summary>
    /// A skeleton standing in <paramref name="place"/>, its feet <paramref name="feet"/> from the place's centre. It is
    /// put on its canvas spot now, so the place must not move afterwards.
    /// </summary>
    public static SkeletonAnimation SkeletonIn(RectTransform place, string name, string skeletonPath, Vector2 feet, float pixelsPerUnit, int canvasOrder)
    {
        var skeleton = CanvasSkeleton(place.Transform, name, skeletonPath, Vector2.Zero, pixelsPerUnit, canvasOrder);
        skeleton.Transform.Position = place.CanvasRect.Center + feet;
        return skeleton;
    }
}
