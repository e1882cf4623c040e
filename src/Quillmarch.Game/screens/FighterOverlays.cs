using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game;

/// <summary>
/// Keeps the fighters' overlays (name, flag and hit-point bar over each head) readable when fighters stand
/// together, and marks the player's own fighter with a gold arrow above its overlay.
/// Rules:
/// - Each frame, after the fighters have put their overlays on their heads, the overlays are stacked: the
///   player's first (it stays on its head, the arrow on top of it), then the others in the match's order, each
///   lifted just above any overlay it would cover. A lift eases in and out, so labels glide rather than jump.
/// - The arrow shows while the player's fighter is alive. Both run on game time, so a paused match holds them still.
/// - Only in a run whose frames are shown: nothing else reads the overlays.
/// </summary>
public sealed class FighterOverlays : Component
{
    /// <summary>An overlay's extent around its anchor: the flag at the left, the bar's right end, the name's top.</summary>
    public static readonly Vector2 OverlaySize = new(2.7f, 0.9f);
    private const float MarkerHeight = 0.55f, MarkerRise = 1.15f, LiftSpeed = 6f;

    private readonly List<(Character Fighter, Vector2 Anchor, float Height)> _placed = new(4);
    private readonly Dictionary<Character, float> _lifts = new(4);
    private SpriteRenderer _marker = null!;

    protected override void Awake()
    {
        _marker = Runtime.CreateObject("PlayerMarker", Transform).AddComponent(new SpriteRenderer
        {
            Sprite = "ui/you_marker", Size = new Vector2(0.6f, MarkerHeight), SortingLayer = "UI", OrderInLayer = 6,
        });
    }

    protected override void LateUpdate()
    {
        // The fighters place their overlays only where frames are shown (Character.PlaceOverlays).
        if (!Runtime.PresentsFrames) return;
        _placed.Clear();
        var player = Player.instance is { } p && p.IsLive() ? p : null;
        if (player is not null) Place(player, OverlaySize.Y + MarkerHeight);
        if (GameManager.instance is { } manager)
        {
            var fighters = manager.characters;
            for (int i = 0; i < fighters.Count; i++)
                if (fighters[i] != player && fighters[i].IsLive()) Place(fighters[i], OverlaySize.Y);
        }

        _marker.GameObject.SetActive(player is not null);
        if (player is null) return;
        float bob = 0.06f * MathF.Sin((float)Runtime.Time.Time * 5f);
        _marker.Transform.Position = player.hpCanvas.Position + new Vector2(0, MarkerRise + bob);
    }

    /// <summary>Lifts the fighter's overlay above those placed already that it would cover, easing towards that lift.</summary>
    private void Place(Character fighter, float height)
    {
        var anchor = fighter.hpCanvas.Position;
        float y = anchor.Y;
        for (bool moved = true; moved;)
        {
            moved = false;
            foreach (var (_, other, otherHeight) in _placed)
            {
                bool covers = MathF.Abs(anchor.X - other.X) < OverlaySize.X && y < other.Y + otherHeight && other.Y < y + height;
                if (!covers) continue;
                y = other.Y + otherHeight;
                moved = true;
            }
        }
        float target = y - anchor.Y;
        float lift = _lifts.GetValueOrDefault(fighter);
        float step = LiftSpeed * Runtime.Time.DeltaTime;
        lift = lift < target ? Math.Min(target, lift + step) : Math.Max(target, lift - step);
        _lifts[fighter] = lift;
        fighter.hpCanvas.Position = anchor + new Vector2(0, lift);
        _placed.Add((fighter, anchor with { Y = y }, height));
    }
}
