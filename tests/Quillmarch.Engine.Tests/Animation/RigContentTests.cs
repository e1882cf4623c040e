/*
 * Checks the skeleton files that ship beside the program against the names and pictures the game
 * expects. Rig loads a skeleton through the cache, and the tests then look up names, pose a
 * skeleton at chosen times or play it through an AnimationState. The fighter's animation names are
 * composed from base names and held-item suffixes, so one missing combination fails as its own
 * case. Picture checks go through ArtExists, and several tests gather their faults in a list
 * first, so that one run reports them all.
 */
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Content;

namespace Quillmarch.Engine.Tests.Animation;

/// <summary>
/// The shipped rigs carry everything the fighters, hats, projectiles, hit effects and the ready banner
/// look up by name, and every picture they show exists.
/// </summary>
public sealed class RigContentTests
{
    private static readonly ContentStore Content = ContentStore.BesideProgram();

    private static SkeletonData Rig(string name) => SkeletonCache.Get(Content, "skeletons/" + name);

    /// <summary>
    /// Names before any held-item suffix. Each one listed here must exist in the fighter rig for
    /// the items too, except that the power names follow a narrower rule.
    /// </summary>
    private static readonly string[] BaseNames =
    [
        "idle", "run", "walk", "jump_1", "jump_2", "jump_3", "jump_4", "attack_1", "attack_2", "attack_3", "attack_4",
        "air_kick_1", "air_kick_2", "air_kick_3", "power_1", "power_2", "power_3", "power_4", "power_5",
        "high_kick_1", "high_kick_2", "high_kick_3", "get_hit_1", "get_hit_2", "get_hit_3", "fall_1", "fall_2", "fall_3", "fall_5", "die",
    ];

    /// <summary>
    /// The member names are part of the data: in lower case they become suffixes, so Sword with
    /// item id 2 gives "_sword2". Renaming one changes the animations looked up.
    /// </summary>
    private enum Item { None, Sword, Gun, Punch }

    /// <summary>The held-item suffix as a fighter composes it: the item's name, then "2" for the rewarded one.</summary>
    private static string Suffix(Item item, int itemId) => item == Item.None ? "" : "_" + item.ToString().ToLowerInvariant() + (itemId == 2 ? "2" : "");

    /// <summary>
    /// Every name a fighter composes, holding anything: each base with the held item's suffix, the charge
    /// with the sword's and glove's only, and the glove's combo alternating "attack_1" and "attack_2".
    /// </summary>
    public static TheoryData<string> FighterAnimationNames()
    {
        // A set, because combinations repeat: with no item, both ids give the same empty suffix.
        // Sorting keeps the test cases in a stable order.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var item in Enum.GetValues<Item>())
            foreach (int itemId in (int[])[1, 2])
            {
                string suffix = Suffix(item, itemId);
                // A fighter with a gun charges with the plain "power_1", while one with the
                // rewarded sword needs "power_1_sword2".
                string powerSuffix = item is Item.Sword or Item.Punch ? suffix : "";
                foreach (var b in BaseNames)
                    names.Add(b + (b.StartsWith("power_", StringComparison.Ordinal) ? powerSuffix : suffix));
                if (item == Item.Punch)
                {
                    names.Add("attack_1" + suffix);
                    names.Add("attack_2" + suffix);
                }
            }
        var data = new TheoryData<string>();
        foreach (var n in names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(FighterAnimationNames))]
    public void The_fighter_has_every_animation_a_fighter_asks_for(string name) =>
        Assert.NotNull(Rig("fighter").FindAnimation(name));

    public static readonly TheoryData<string> SkinNames = new()
    {
        "Blue", "Purple", "Red", "Yellow",
        "Frostbite", "Tidecaller", "Stormjaw", "Jinx", "Nightshade", "Hexweaver",
        "Ember", "Blazeheart", "Magmaw", "Sparky", "Goldrush", "Sunforged",
    };

    [Theory]
    [MemberData(nameof(SkinNames))]
    public void Every_skin_shows_only_pictures_that_exist_in_every_animation(string skin)
    {
        var data = Rig("fighter");
        var skeleton = new Skeleton(data);
        Assert.True(skeleton.SetSkin(skin), $"no skin '{skin}'");
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        // Each clip is sampled at its start, middle and end, since animations can switch the
        // picture a slot shows.
        foreach (var clip in data.Animations)
            foreach (float t in (float[])[0, clip.Duration / 2, clip.Duration])
            {
                // One skeleton serves every clip, so it is reset first; otherwise a picture left
                // by the previous sample could be reported under the wrong clip.
                skeleton.SetToSetupPose();
                clip.Apply(skeleton, t);
                foreach (var slot in skeleton.Slots)
                    if (slot.Attachment is { } a && !ArtExists(a.Sprite)) missing.Add($"{clip.Name}: {slot.Name} shows {a.Sprite}");
            }
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("fighter")]
    [InlineData("hat")]
    [InlineData("projectile")]
    [InlineData("hiteffect")]
    [InlineData("ready")]
    public void Every_attachment_of_a_rig_has_its_picture(string rig)
    {
        // Goes through the attachments the rig declares, so a picture that no animation shows is
        // checked as well.
        var missing = Rig(rig).Attachments.Where(a => !ArtExists(a.Sprite)).Select(a => a.Sprite).ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("gun_tip2")]
    [InlineData("gun_tip3")]
    [InlineData("gun_tip4")]
    [InlineData("gun_tip5")]
    [InlineData("hp_tip")]
    [InlineData("hat_tip")]
    public void The_fighter_has_the_bones_the_game_looks_up(string bone) =>
        Assert.True(Rig("fighter").FindBoneIndex(bone) >= 0);

    [Fact]
    public void Shoot_events_lie_inside_their_animations_and_only_where_a_strike_lands()
    {
        // The rule works both ways: a striking clip without "shoot" is a fault, and so is a
        // "shoot" in any other clip. An event exactly at 0 or at the clip's duration is accepted.
        var faults = new List<string>();
        foreach (var clip in Rig("fighter").Animations)
        {
            var shoots = clip.Events.Where(e => e.Name == "shoot").ToList();
            foreach (var e in shoots)
                if (e.Time < 0 || e.Time > clip.Duration) faults.Add($"{clip.Name}: shoot at {e.Time} outside 0..{clip.Duration}");
            bool strikes = StrikeLands(clip.Name);
            if (strikes && shoots.Count == 0) faults.Add($"{clip.Name}: no shoot event");
            if (!strikes && shoots.Count > 0) faults.Add($"{clip.Name}: a shoot event where nothing should strike");
        }
        Assert.Empty(faults);
    }

    /// <summary>
    /// Attacks and power releases strike through "shoot"; in the air only the gun (shots) and the glove
    /// (its dive and slam) do: other kicks hit through their own circle test, so a "shoot" would hit twice.
    /// </summary>
    private static bool StrikeLands(string name)
    {
        // Prefixes cover the held-item variants, so "power_4_sword2" counts as "power_4". The
        // earlier charge stages, "power_1" to "power_3", do not strike.
        if (name.StartsWith("attack_", StringComparison.Ordinal) || name.StartsWith("power_4", StringComparison.Ordinal) || name.StartsWith("power_5", StringComparison.Ordinal))
            return true;
        // The "_gun" prefix also matches "_gun2". The third gun kick is left out, so it must carry
        // no "shoot"; for the glove it is the first kick that is left out.
        if (name.StartsWith("air_kick_1_gun", StringComparison.Ordinal) || name.StartsWith("air_kick_2_gun", StringComparison.Ordinal)) return true;
        return name.StartsWith("air_kick_2_punch", StringComparison.Ordinal) || name.StartsWith("air_kick_3_punch", StringComparison.Ordinal);
    }

    [Fact]
    public void Shots_leave_the_muzzle_in_front_of_the_fighter_at_shoulder_height()
    {
        var data = Rig("fighter");
        var faults = new List<string>();
        // Matches both "_gun" and "_gun2" clips, and the loop below takes all of their events,
        // whatever the name.
        foreach (var clip in data.Animations.Where(c => c.Name.Contains("_gun", StringComparison.Ordinal)))
            foreach (var e in clip.Events)
            {
                // A new skeleton for each event starts from the set-up pose, so no earlier clip
                // affects the muzzle position.
                var skeleton = new Skeleton(data);
                clip.Apply(skeleton, e.Time);
                // The clip is applied directly, without an AnimationState, so the world positions
                // are recomputed here before the muzzle is read.
                skeleton.UpdateWorldTransform();
                var muzzle = skeleton.FindBone("gun_tip5")!.WorldPosition;
                // At the authored scale the fighter faces left (-x).
                if (muzzle.X > -0.4f || muzzle.Y is < 0.5f or > 1.4f) faults.Add($"{clip.Name} @ {e.Time}: muzzle at {muzzle}");
            }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_hat_player_has_no_hat_and_one_animation_per_hat_id()
    {
        var hat = Rig("hat");
        var skeleton = new Skeleton(hat);
        for (int id = 0; id <= 24; id++)
        {
            // Ids are padded to two digits to match the data: 7 looks up animation "07" and
            // expects the sprite "hats/hat_07". Id 0 has an animation too, but it must leave the
            // slot empty.
            string name = id.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            var clip = hat.FindAnimation(name);
            Assert.NotNull(clip);
            skeleton.SetToSetupPose();
            clip.Apply(skeleton, 0);
            Assert.Equal(id == 0 ? null : "hats/hat_" + name, skeleton.FindSlot("hat")!.Attachment?.Sprite);
        }
    }

    [Theory]
    [InlineData("projectile", "gun_shoot_2", true)]
    [InlineData("projectile", "gun_shoot_3", false)]
    [InlineData("hiteffect", "hit", false)]
    [InlineData("ready", "ready", false)]
    public void Effect_animations_exist_and_one_shots_complete_once(string rig, string animation, bool loops)
    {
        var data = Rig(rig);
        var state = new AnimationState(data);
        int completions = 0;
        state.SetAnimation(0, animation, loops).Complete += e => completions++;
        var skeleton = new Skeleton(data);
        // 240 frames of 1/60 s make 4 s. A loop must finish at least twice in that time, and a
        // one-shot exactly once, even though updates go on after its end.
        for (int i = 0; i < 240; i++) state.Update(1 / 60f, skeleton);
        Assert.True(loops ? completions > 1 : completions == 1, $"{completions} completions in 4 s");
    }

    [Fact]
    public void The_ready_banner_is_one_animation_of_about_a_second_and_a_half()
    {
        var ready = Rig("ready");
        // Fails if a second animation is added to the rig, not just if this one is missing.
        var clip = Assert.Single(ready.Animations);
        Assert.InRange(clip.Duration, 1.2f, 2f);
    }

    /// <summary>Pictures of hats and weapons come from the art set; until that folder ships, they are not checked.</summary>
    private static bool ArtExists(string sprite)
    {
        if (Content.Exists("art/" + sprite, ".svg")) return true;
        // The first path segment is the folder, so "hats/hat_07" gives "hats". A sprite with no
        // slash gets no exemption and must exist.
        int slash = sprite.IndexOf('/', StringComparison.Ordinal);
        string folder = slash < 0 ? "" : sprite[..slash];
        // The "or" belongs to the pattern, so the missing-folder condition applies to both names.
        // Once a folder exists, each picture missing from it counts as a fault.
        return folder is "hats" or "weapons" && !Directory.Exists(Content.Resolve("art/" + folder));
    }

    [Fact]
    public void Facing_is_left_at_the_authored_scale()
    {
        var data = Rig("fighter");
        var skeleton = new Skeleton(data);
        // Poses the attack at 0.09 s, when the hand must reach more than 0.3 to the left of the
        // origin. If the rig were mirrored, x would be positive and the test would fail.
        data.FindAnimation("attack_1")!.Apply(skeleton, 0.09f);
        skeleton.UpdateWorldTransform();
        Assert.True(skeleton.FindBone("hand_f")!.WorldPosition.X < -0.3f);
    }
}
