/*
 * Sets up a camera, a floor, a fighter and a hat, then hands them to a private component that
 * drives the viewer from its four steppers. That component fills the lists from the names found in
 * the loaded skeletons, and afterwards a step moves a list's index and reapplies skin, hat and
 * animation together. The item list has no visual of its own: it filters the animation list by
 * name suffix. The hat is a separate skeleton, carried every frame on a bone of the fighter.
 */
using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The animation viewer: one fighter on a stage, with a skin, a hat, a held item and an animation picked
/// from lists on the left; the animation loops. Each list is a stepper: its arrows for the pointer, up and down
/// to pick a list and left and right to step it for the keyboard and pad (the animation list has the focus first).
/// </summary>
public static class ViewerScene
{
    public const string Name = "Viewer";
    public const string HatRig = "skeletons/hat";

    /// <summary>What a held item adds to an animation's name; empty for bare hands.</summary>
    public static readonly IReadOnlyList<string> ItemSuffixes = ["", "_sword", "_sword2", "_gun", "_gun2", "_punch", "_punch2"];

    public static void Build(Runtime runtime)
    {
        var cam = runtime.CreateObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 2.2f;
        // Left of the fighter, who therefore appears right of centre, clear of the lists.
        cam.Transform.Position = new Vector2(-0.6f, 1.1f);
        cam.Background = new Color(214, 232, 244);

        var floor = runtime.CreateObject("Floor").AddComponent<FloorRenderer>();
        floor.SortingLayer = "Background";

        var fighter = runtime.CreateObject("Fighter").AddComponent<SkeletonAnimation>();
        fighter.SkeletonPath = GameScene.FighterRig;
        fighter.SortingLayer = "Fighters";
        var hat = runtime.CreateObject("Hat").AddComponent<SkeletonAnimation>();
        hat.SkeletonPath = HatRig;
        hat.SortingLayer = "Fighters";
        hat.OrderInLayer = 10;

        var canvas = Ui.Canvas(runtime, "Viewer UI");
        // The component's fields are filled after it is added, so only Start and later steps may
        // read them.
        var viewer = canvas.GameObject.AddComponent<Viewer>();
        viewer.Fighter = fighter;
        viewer.Hat = hat;
        var panel = Ui.Image(canvas.RectTransform, "Lists", Anchor.Left, new Vector2(760, 760), new Vector2(40, 0), color: new Color(43, 34, 53, 200));
        // The order is fixed: Skins, Hats, Items and Animations read these rows by position.
        viewer.Rows = [Row(panel.RectTransform, 0, "Skin"), Row(panel.RectTransform, 1, "Hat"), Row(panel.RectTransform, 2, "Item"), Row(panel.RectTransform, 3, "Animation")];
        viewer.Caption = Ui.Text(canvas.RectTransform, "Caption", Anchor.Bottom, new Vector2(1800, 80), new Vector2(0, -30), fontSize: 40);
        panel.GameObject.AddComponent<NavigationScope>().DefaultSelection = viewer.Rows[3].Stepper;
    }

    private static Picker Row(RectTransform panel, int index, string title)
    {
        // Rows stand 180 apart around the panel's centre: -270, -90, 90 and 270 for indexes 0 to
        // 3.
        float y = -270 + index * 180;
        Ui.Text(panel, title + " Title", Anchor.Center, new Vector2(680, 50), new Vector2(0, y - 58), title, 34, align: TextAlign.Left);
        var stepper = Ui.Stepper(panel, title, Anchor.Center, new Vector2(680, 90), new Vector2(0, y + 20), fontSize: 40);
        stepper.Label!.Color = Ui.Paper;
        return new Picker { Stepper = stepper };
    }

    /// <summary>One list of the viewer: a stepper and its choices.</summary>
    private sealed class Picker
    {
        public required Stepper Stepper { get; init; }
        public Text Label => Stepper.Label!;
        public List<string> Choices { get; } = new();
        public int Index { get; set; }
        public string Current => Choices.Count == 0 ? "" : Choices[Index];

        public void Step(int by)
        {
            if (Choices.Count == 0) return;
            // The remainder keeps the sign of a negative number, so the count is added and the
            // remainder taken again: with 7 choices, stepping -1 from 0 gives -1, then 6. A step
            // of 0 only rewrites the label.
            Index = ((Index + by) % Choices.Count + Choices.Count) % Choices.Count;
            Label.Value = Current;
        }
    }

    private sealed class Viewer : Component
    {
        public SkeletonAnimation Fighter = null!;
        public SkeletonAnimation Hat = null!;
        public Picker[] Rows = [];
        public Text Caption = null!;
        private Picker Skins => Rows[0];
        private Picker Hats => Rows[1];
        private Picker Items => Rows[2];
        private Picker Animations => Rows[3];

        protected override void Start()
        {
            var data = Fighter.Skeleton.Data;
            Skins.Choices.AddRange(data.SkinNames.Where(s => s != Engine.Animation.SkinData.DefaultName).Order(StringComparer.Ordinal));
            Hats.Choices.AddRange(Hat.Skeleton.Data.AnimationNames.Order(StringComparer.Ordinal));
            // Same order as ItemSuffixes, because the picked index is also used to look up the
            // suffix.
            Items.Choices.AddRange(ItemSuffixes.Select(s => s.Length == 0 ? "none" : s[1..]));
            int red = Skins.Choices.IndexOf("Red");
            // Without a "Red" skin IndexOf gives -1, and the first skin is taken.
            Skins.Index = Math.Max(0, red);
            // The second hat, or the first when there is only one; an empty list gives -1, which
            // Current never uses.
            Hats.Index = Math.Min(1, Hats.Choices.Count - 1);
            foreach (var row in Rows)
                row.Stepper.Stepped.AddListener(by => { row.Step(by); Refresh(row); });
            FillAnimations();
            foreach (var row in Rows) row.Step(0);
            Refresh(Items);
        }

        private Bone? _hatTip;

        protected override void LateUpdate()
        {
            Hat.Transform.RideOn(_hatTip ??= Fighter.Skeleton.FindBone("hat_tip"));
        }

        /// <summary>
        /// Applies all the picks after any step; a changed item first rebuilds the animation list.
        /// </summary>
        private void Refresh(Picker changed)
        {
            if (changed == Items)
            {
                // Read before the refill, since the old index may lie beyond the new, shorter
                // list. Moving from "_sword" to "_gun" turns "attack_1_sword" into "attack_1_gun"
                // if that exists, otherwise into the first animation.
                string keep = Base(Animations.Current);
                FillAnimations();
                Animations.Index = Math.Max(0, Animations.Choices.FindIndex(a => Base(a) == keep));
                Animations.Step(0);
            }
            Fighter.Skin = Skins.Current;
            Hat.AnimationState.SetAnimation(0, Hats.Current, loop: true);
            Play();
        }

        private void Play()
        {
            var entry = Fighter.AnimationState.SetAnimation(0, Animations.Current, loop: true);
            Caption.Value = $"{Animations.Current}   {entry.Animation.Duration:0.00} s   skin {Skins.Current}   hat {Hats.Current}";
        }

        private string Suffix => ItemSuffixes[Items.Index];

        private void FillAnimations()
        {
            Animations.Choices.Clear();
            // Compares the whole suffix rather than the ending: every name ends with the empty
            // suffix, yet bare hands must list only names that carry no item.
            foreach (var name in Fighter.Skeleton.Data.AnimationNames.Order(StringComparer.Ordinal))
                if (SuffixOf(name) == Suffix) Animations.Choices.Add(name);
        }

        /// <summary>The item suffix an animation name carries ("attack_1_punch2" carries "_punch2").</summary>
        private static string SuffixOf(string name)
        {
            string best = "";
            foreach (var s in ItemSuffixes)
                if (s.Length > best.Length && name.EndsWith(s, StringComparison.Ordinal)) best = s;
            return best;
        }

        /// <summary>
        /// Cuts the suffix off: "attack_1_punch2" loses 7 characters and leaves "attack_1"; a name
        /// without one stays whole.
        /// </summary>
        private static string Base(string name) => name[..^SuffixOf(name).Length];
    }

    /// <summary>A grass strip for the fighter to stand on.</summary>
    private sealed class FloorRenderer : Renderer
    {
        /// <summary>
        /// Spans x from -20 to 20 and y from -3 to 0, so the top edge lies at height 0.
        /// </summary>
        public override void Draw(DrawList list) =>
            list.Rect(DrawSpace.World, LayerIndex, OrderInLayer, Matrix3x2.CreateTranslation(-20, -3), new Vector2(40, 3), Vector2.Zero, new Color(120, 190, 90));
    }
}
