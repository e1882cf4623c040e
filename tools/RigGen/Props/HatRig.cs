namespace RigGen.Props;

/// <summary>
/// The hat player: one animation per hat id written with two digits ("01" … "24") showing that hat's
/// picture on the "hat" bone, and "00" showing none. The game moves the player to the fighter's "hat_tip"
/// bone; the picture's bottom centre sits 0.14 below that point so the hat settles onto the head.
/// </summary>
internal static class HatRig
{
    public const int Count = 24;

    public static Rig Build()
    {
        var r = new Rig("hat");
        r.Bone("root", null);
        r.Bone("hat", "root", 0, -0.14f);
        r.Slot("hat", "hat");
        r.Animation("00", 1).Show("hat", 0, null);
        for (int id = 1; id <= Count; id++)
        {
            string name = Name(id);
            r.Attachment("hat_" + name, "hats/hat_" + name, 1, 1, pivotX: 0.5f, pivotY: 0);
            r.Animation(name, 1).Show("hat", 0, "hat_" + name);
        }
        return r;
    }

    public static string Name(int id) => id.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
