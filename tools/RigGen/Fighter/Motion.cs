namespace RigGen.Fighter;

/// <summary>Keys whole poses into a clip and applies what the held item changes: the weapon and gloves shown, and how a weapon sits in the hand.</summary>
internal sealed class Motion(Clip clip, Look look)
{
    public Clip Clip { get; } = clip;
    public Look Look { get; } = look;
    public Kit Kit => Look.Kit;

    /// <summary>Keys <paramref name="p"/> at <paramref name="time"/>; <paramref name="ease"/> shapes the way to the next key.</summary>
    public Motion Key(float time, Pose p, Ease ease = default)
    {
        var c = Clip;
        c.Move("body", time, p.BodyX, p.BodyY, ease).Rotate("body", time, p.BodyRot, ease).Scale("body", time, p.BodySX, p.BodySY, ease);
        c.Rotate("torso", time, p.TorsoRot, ease).Scale("torso", time, 1, p.TorsoSY, ease);
        c.Rotate("head", time, p.HeadRot, ease).Move("head", time, p.HeadX, p.HeadY, ease);
        Limb("shoulder_f", "upper_f", "hand_f", FighterRig.ArmLength, time, p.ArmF, p.ArmFLen, p.HandF, ease);
        Limb("shoulder_b", "upper_b", "hand_b", FighterRig.ArmLength, time, p.ArmB, p.ArmBLen, p.HandB, ease);
        Limb("leg_f", "thigh_f", "foot_f", FighterRig.LegLength, time, p.LegF, p.LegFLen, p.FootF, ease);
        Limb("leg_b", "thigh_b", "foot_b", FighterRig.LegLength, time, p.LegB, p.LegBLen, p.FootB, ease);
        c.Move("shoulder_b", time, p.Twist, 0, ease).Move("shoulder_f", time, -p.Twist * 0.4f, 0, ease);
        c.Rotate("weapon", time, p.Weapon, ease).Rotate("cape", time, p.Cape, ease).Rotate("band_tail", time, p.Tail, ease);
        c.Show("eyes", time, p.Eyes).Show("brows", time, p.Brows).Show("mouth", time, p.Mouth);
        return this;
    }

    private void Limb(string joint, string segment, string end, float length, float time, float angle, float stretch, float endAngle, Ease ease)
    {
        Clip.Rotate(joint, time, angle, ease).Scale(segment, time, 1, stretch, ease)
            .Move(end, time, 0, -(stretch - 1) * length, ease).Rotate(end, time, endAngle, ease);
    }

    /// <summary>Shows the held item for the whole clip.</summary>
    public void Equip()
    {
        if (Look.Weapon is { } w) Clip.Show("weapon", 0, w);
        if (Look.Glove is { } g)
        {
            Clip.Show("hand_f", 0, null).Show("hand_b", 0, null).Show("glove_f", 0, g).Show("glove_b", 0, g);
        }
    }

    /// <summary>
    /// How the weapon sits when the motion itself does not swing it: a sword points forward and a little
    /// up, a gun stays level in a forward hand.
    /// </summary>
    public Pose Hold(Pose p)
    {
        switch (Kit)
        {
            case Kit.Sword:
                return p with { Weapon = 25 - (p.ArmF + p.HandF + p.TorsoRot + p.BodyRot) };
            case Kit.Gun:
                var aimed = p with { ArmF = Math.Clamp(p.ArmF, 40, 110) };
                return aimed with { Weapon = -(aimed.ArmF + aimed.HandF + aimed.TorsoRot + aimed.BodyRot) };
            default:
                return p;
        }
    }

    /// <summary>Keys a pose after applying <see cref="Hold"/>.</summary>
    public Motion Held(float time, Pose p, Ease ease = default) => Key(time, Hold(p), ease);

    public Motion Shoot(float time)
    {
        Clip.Event(time, "shoot");
        return this;
    }
}
