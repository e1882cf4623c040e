/*
 * Builds three short effects as rigs in code, from bones, sprites and timed keys. Each public
 * method starts a new Rig, adds its bones, then its attachments and slots, and last keys its clips
 * by name, so a name used in a key has to match one declared above it. Slots that belong to a
 * burst start empty and are filled and emptied again by the clip's own keys. Art turns pixel sizes
 * into units, and Fly turns an angle and two radii into a pair of move keys.
 */
namespace RigGen.Props;

/// <summary>
/// The small rigs: the gun's projectile (flying loop and explosion), the hit burst, and the ready banner.
/// The projectile's art is round: the shot is turned a half turn whichever way it flies, so nothing in
/// it may show a direction.
/// </summary>
internal static class EffectRigs
{
    /// <summary>
    /// Pixels per unit for Art: a 96 pixel picture becomes 96 / 128 = 0.75 units wide. Ready
    /// divides by its own constant instead.
    /// </summary>
    private const float Ppu = 128;

    public static Rig Projectile()
    {
        var r = new Rig("projectile");
        r.Bone("root", null);
        r.Bone("orb", "root");
        r.Bone("ring", "root");
        r.Bone("blast", "root");
        r.Bone("shock", "root");
        // Six bones 60° apart, at 15°, 75° and so on to 315°. The explosion passes the same
        // formula to Fly, so change both together or the bits no longer point the way they travel.
        for (int i = 0; i < 6; i++) r.Bone($"bit{i}", "root", rotation: i * 60 + 15);
        for (int i = 0; i < 3; i++) r.Bone($"puff{i}", "root");

        Art(r, "glow", "fx/bullet_glow", 96, 96);
        Art(r, "core", "fx/bullet", 48, 48);
        Art(r, "sparkle", "fx/spark", 40, 40);
        Art(r, "blast", "fx/explosion", 128, 128);
        Art(r, "shock", "fx/ring", 128, 128);
        Art(r, "smoke", "fx/smoke", 48, 40);
        Art(r, "bit", "fx/spark", 40, 40, x: 0.0f);

        r.Slot("glow", "orb", "glow", "#7fe0ffcc");
        // No set-up attachment here, nor on the puffs, blast and bits: the flying clip never keys
        // these slots, so they have to be empty by default to stay out of it.
        r.Slot("shock", "shock");
        for (int i = 0; i < 3; i++) r.Slot($"puff{i}", $"puff{i}");
        r.Slot("blast", "blast");
        r.Slot("core", "orb", "core");
        r.Slot("ring", "ring", "sparkle");
        for (int i = 0; i < 6; i++) r.Slot($"bit{i}", $"bit{i}");

        var fly = r.Animation("gun_shoot_2", 0.3f);
        // The first and last keys are equal so the loop closes without a jump. The ring is the
        // exception: it ends at 180°, so its seam is hidden only if the sparkle looks the same
        // after a half turn.
        fly.Scale("orb", 0, 1, Ease.InOut).Scale("orb", 0.15f, 1.14f, Ease.InOut).Scale("orb", 0.3f, 1);
        fly.Rotate("ring", 0, 0).Rotate("ring", 0.3f, 180).Scale("ring", 0, 0.55f, Ease.InOut).Scale("ring", 0.15f, 0.75f, Ease.InOut).Scale("ring", 0.3f, 0.55f);
        fly.Tint("glow", 0, "#7fe0ffcc", Ease.InOut).Tint("glow", 0.15f, "#bff0ffff", Ease.InOut).Tint("glow", 0.3f, "#7fe0ffcc");

        var boom = r.Animation("gun_shoot_3", 0.42f);
        // Core and ring are filled in the set-up pose, so they must be hidden explicitly at time
        // 0. The glow stays and fades to zero alpha by 0.12, while its bone swells to 2.2.
        boom.Show("core", 0, null).Show("ring", 0, null).Tint("glow", 0, "#fff2a0ff").Tint("glow", 0.12f, "#ffb13d00", Ease.Out);
        boom.Scale("orb", 0, 1.2f, Ease.Out).Scale("orb", 0.12f, 2.2f);
        boom.Pop("blast", "blast", "blast", 0, 0.3f, 0.3f, 1.25f);
        boom.Pop("shock", "shock", "shock", 0.02f, 0.32f, 0.3f, 1.7f);
        for (int i = 0; i < 6; i++)
        {
            // One name serves for both the bone and its slot, which is why it can go to Show and
            // Tint as well as to Scale and Fly.
            string bone = $"bit{i}";
            boom.Show(bone, 0, "bit").Show(bone, 0.3f, null);
            // Even bits fly out to 0.75 and odd ones to 0.95, which keeps the burst from forming a
            // plain circle.
            Fly(boom, bone, i * 60 + 15, 0.1f, 0.75f + (i % 2) * 0.2f, 0, 0.3f);
            boom.Scale(bone, 0, 0.7f).Scale(bone, 0.3f, 0.2f);
        }
        for (int i = 0; i < 3; i++)
        {
            string bone = $"puff{i}";
            // Gives -0.22, 0 and 0.22. By 0.42, the end of the clip, the puffs have spread to
            // -0.352, 0 and 0.352 and risen to 0.35, 0.45 and 0.35.
            float x = (i - 1) * 0.22f;
            boom.Show(bone, 0, null).Show(bone, 0.08f, "smoke");
            boom.Move(bone, 0.08f, x, 0, Ease.Out).Move(bone, 0.42f, x * 1.6f, 0.35f + i % 2 * 0.1f);
            boom.Scale(bone, 0.08f, 0.6f, Ease.Out).Scale(bone, 0.42f, 1.4f);
            boom.Tint(bone, 0.08f, "#ffffffee").Tint(bone, 0.42f, "#ffffff00", Ease.In);
        }
        return r;
    }

    public static Rig HitEffect()
    {
        var r = new Rig("hiteffect");
        r.Bone("root", null);
        r.Bone("star", "root", rotation: 10);
        r.Bone("ring", "root");
        for (int i = 0; i < 8; i++) r.Bone($"streak{i}", "root", rotation: i * 45 + 20);

        Art(r, "star", "fx/impact", 128, 128);
        Art(r, "ring", "fx/ring", 128, 128);
        // The pivot is at the left edge, so the streak extends outwards from its bone and shrinks
        // towards that inner end, not towards its middle.
        Art(r, "streak", "fx/streak", 48, 16, pivotX: 0);

        r.Slot("ring", "ring");
        for (int i = 0; i < 8; i++) r.Slot($"streak{i}", $"streak{i}");
        r.Slot("star", "star");

        var hit = r.Animation("hit", 0.36f);
        hit.Pop("star", "star", "star", 0, 0.24f, 0.35f, 1.05f);
        hit.Rotate("star", 0, 0).Rotate("star", 0.24f, 25);
        hit.Pop("ring", "ring", "ring", 0.02f, 0.3f, 0.25f, 1.35f);
        for (int i = 0; i < 8; i++)
        {
            string bone = $"streak{i}";
            float reach = i % 2 == 0 ? 0.75f : 0.55f;
            hit.Show(bone, 0, "streak").Show(bone, 0.3f, null);
            Fly(hit, bone, i * 45 + 20, 0.15f, reach, 0, 0.3f);
            // Separate x and y factors: the length drops from 1.2 to 0.3 while the thickness only
            // goes from 1 to 0.6.
            hit.Scale(bone, 0, 1.2f, 1, Ease.Out).Scale(bone, 0.3f, 0.3f, 0.6f);
            hit.Tint(bone, 0, "#ffffffff").Tint(bone, 0.3f, "#ffffff00", Ease.In);
        }
        return r;
    }

    /// <summary>
    /// "READY?" pops in, holds, and snaps away; "FIGHT!" bursts in over a flash and leaves: one clip of
    /// 1.6 s that completes once. Authored for the canvas at 100 pixels per unit (the player's default there).
    /// </summary>
    public static Rig Ready()
    {
        const float CanvasPpu = 100;
        var r = new Rig("ready");
        r.Bone("root", null);
        r.Bone("ready", "root");
        r.Bone("fight", "root");
        r.Bone("flash", "root");
        r.Attachment("ready", "fx/ready_text", 760 / CanvasPpu, 220 / CanvasPpu);
        r.Attachment("fight", "fx/fight_text", 760 / CanvasPpu, 220 / CanvasPpu);
        r.Attachment("flash", "fx/explosion", 640 / CanvasPpu, 640 / CanvasPpu);
        r.Slot("flash", "flash");
        r.Slot("ready", "ready");
        r.Slot("fight", "fight");

        var a = r.Animation("ready", 1.6f);
        a.Show("ready", 0, "ready").Show("ready", 0.86f, null);
        // The last call has four numbers' worth of meaning: 1.5 is x and 0.05 is y, not an ease.
        // The word is stretched wide and squashed flat as it leaves, at the moment Show removes
        // it.
        a.Scale("ready", 0, 0, Ease.Back).Scale("ready", 0.26f, 1, Ease.InOut).Scale("ready", 0.7f, 1.06f, Ease.In).Scale("ready", 0.86f, 1.5f, 0.05f);
        a.Rotate("ready", 0, -8, Ease.Out).Rotate("ready", 0.26f, 0);
        a.Tint("ready", 0.7f, "#ffffffff", Ease.In).Tint("ready", 0.86f, "#ffffff00");

        a.Show("fight", 0, null).Show("fight", 0.9f, "fight");
        a.Scale("fight", 0.9f, 2.4f, Ease.Out).Scale("fight", 1.02f, 0.92f, Ease.InOut).Scale("fight", 1.1f, 1.0f, Ease.InOut)
            .Scale("fight", 1.4f, 1.04f, Ease.In).Scale("fight", 1.6f, 1.6f);
        a.Rotate("fight", 0.9f, 6, Ease.Out).Rotate("fight", 1.0f, -4, Ease.InOut).Rotate("fight", 1.1f, 0);
        // The repeated opaque key at 1.4 holds the word solid; without it the fade would start at
        // 0.98 and run through the whole hold.
        a.Tint("fight", 0.9f, "#ffffff00", Ease.Out).Tint("fight", 0.98f, "#ffffffff").Tint("fight", 1.4f, "#ffffffff", Ease.In).Tint("fight", 1.6f, "#ffffff00");

        a.Show("flash", 0, null).Show("flash", 0.96f, "flash").Show("flash", 1.36f, null);
        a.Scale("flash", 0.96f, 0.3f, Ease.Out).Scale("flash", 1.36f, 1.3f).Rotate("flash", 0.96f, 0).Rotate("flash", 1.36f, 30);
        a.Tint("flash", 0.96f, "#ffffffee").Tint("flash", 1.36f, "#ffffff00", Ease.In);
        return r;
    }

    private static void Art(Rig r, string name, string sprite, float px, float py, float x = 0, float pivotX = 0.5f) =>
        r.Attachment(name, sprite, px / Ppu, py / Ppu, x, 0, pivotX: pivotX);

    /// <summary>Moves a bone outwards along <paramref name="angle"/>° from radius <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void Fly(Clip c, string bone, float angle, float from, float to, float start, float end)
    {
        // For bit1 of the explosion the angle is 75°, so x is about 0.259 and y about 0.966; going
        // from radius 0.1 to 0.95 it moves from (0.026, 0.097) to about (0.246, 0.918).
        float rad = angle * MathF.PI / 180, x = MathF.Cos(rad), y = MathF.Sin(rad);
        c.Move(bone, start, x * from, y * from, Ease.Out).Move(bone, end, x * to, y * to);
    }
}
