namespace RigGen.Fighter;

/// <summary>
/// The fighter's skeleton: a chunky brawler about 1.5 units tall, authored facing +x and mirrored by the
/// root bone so that, at the authored scale, it faces left (the game flips its visual child to face right).
/// Limbs are a joint bone with two children: the stretchable segment and the hand or foot, so a punch can
/// stretch the arm without squashing the mitten.
/// </summary>
internal static class FighterRig
{
    /// <summary>Pixels of the part art per skeleton unit.</summary>
    public const float Ppu = 128;

    public const float ArmLength = 0.24f;
    public const float LegLength = 0.26f;
    public const float HipHeight = 0.37f;

    /// <summary>Back limbs sit in shade.</summary>
    public const string BackShade = "#c4c4d0";
    /// <summary>Headband and belt take the skin's tint times this, so they read as a darker band of the same colour.</summary>
    public const string BandShade = "#8c8ca0";

    public static readonly string[] BandSlots = ["belt", "headband", "headband_tail"];

    /// <summary>Slots the colour of a skin tints: the body, never the face, weapons or effects.</summary>
    public static readonly string[] BodySlots =
        ["arm_b", "hand_b", "leg_b", "foot_b", "leg_f", "foot_f", "torso", "belt", "headband_tail", "head", "headband", "arm_f", "hand_f"];

    public static Rig Build()
    {
        var rig = new Rig("fighter") { DefaultMix = 0.06f };
        Bones(rig);
        Attachments(rig);
        Slots(rig);
        return rig;
    }

    private static void Bones(Rig r)
    {
        r.Bone("root", null, scaleX: -1);
        r.Bone("hp_tip", "root", 0, 2.25f);
        r.Bone("gun_tip2", "root", 0.72f, 0.8f);
        r.Bone("gun_tip3", "root", 0.78f, 1.0f);
        r.Bone("gun_tip4", "root", 0.8f, 1.18f);
        r.Bone("dust", "root");
        r.Bone("body", "root", 0, HipHeight);
        r.Bone("aura", "body", 0, 0.3f);
        r.Bone("spin", "body", 0, 0.3f);
        r.Bone("orbit", "body", 0, 0.35f);
        r.Bone("swoosh", "body", 0.3f, 0.4f);
        r.Bone("speed", "body", -0.25f, 0.3f);
        r.Bone("leg_b", "body", -0.1f, 0.02f);
        r.Bone("thigh_b", "leg_b");
        r.Bone("foot_b", "leg_b", 0, -LegLength);
        r.Bone("leg_f", "body", 0.09f, 0.02f);
        r.Bone("thigh_f", "leg_f");
        r.Bone("foot_f", "leg_f", 0, -LegLength);
        r.Bone("torso", "body");
        r.Bone("cape", "torso", -0.1f, 0.4f);
        r.Bone("shoulder_b", "torso", -0.13f, 0.3f);
        r.Bone("upper_b", "shoulder_b");
        r.Bone("hand_b", "shoulder_b", 0, -ArmLength);
        r.Bone("head", "torso", 0, 0.37f);
        r.Bone("band_tail", "head", -0.34f, 0.58f);
        r.Bone("hat_tip", "head", 0, 0.68f);
        r.Bone("stars", "head", 0.02f, 0.78f);
        r.Bone("shoulder_f", "torso", 0.12f, 0.3f);
        r.Bone("upper_f", "shoulder_f");
        r.Bone("hand_f", "shoulder_f", 0, -ArmLength);
        r.Bone("weapon", "hand_f");
        r.Bone("gun_tip5", "weapon", 0.6f, 0.17f);
    }

    private static void Attachments(Rig r)
    {
        // Part art: (file, native px). Sizes in units = px / Ppu.
        Part(r, "shadow", "fighter/shadow", 116, 26, 0, 0.01f);
        Part(r, "leg", "fighter/leg", 28, 40, 0, 0.02f, pivotY: 0.9f);
        Part(r, "foot", "fighter/foot", 40, 24, 0.04f, 0, pivotX: 0.3f, pivotY: 0.7f);
        Part(r, "torso", "fighter/torso", 76, 58, 0, -0.04f, pivotY: 0);
        Part(r, "belt", "fighter/belt", 76, 18, 0.01f, 0.03f);
        Part(r, "head", "fighter/head", 112, 100, 0.02f, -0.07f, pivotY: 0);
        Part(r, "headband", "fighter/headband", 104, 24, 0.03f, 0.575f);
        Part(r, "headband_tail", "fighter/headband_tail", 44, 30, 0, 0, pivotX: 0.95f, pivotY: 0.7f);
        Part(r, "arm", "fighter/arm", 24, 34, 0, 0.02f, pivotY: 0.92f);
        Part(r, "fist", "fighter/fist", 34, 34, 0, -0.01f, rotation: -90);

        foreach (var eyes in (string[])["eyes_open", "eyes_blink", "eyes_hurt", "eyes_dead", "eyes_wide"])
            Part(r, eyes, "fighter/" + eyes, 60, 34, 0.13f, 0.3f);
        foreach (var brows in (string[])["brows", "brows_angry", "brows_worried"])
            Part(r, brows, "fighter/" + brows, 62, 18, 0.13f, 0.455f);
        foreach (var mouth in (string[])["mouth_grin", "mouth_shout", "mouth_ouch", "mouth_grit", "mouth_o"])
            Part(r, mouth, "fighter/" + mouth, 34, 22, 0.18f, 0.12f);

        Part(r, "aura", "fx/aura", 200, 240, 0, 0.05f);
        Part(r, "swoosh", "fx/swoosh", 150, 150, 0, 0);
        Part(r, "flash", "fx/flash", 64, 48, 0.12f, 0);
        Part(r, "dust", "fx/dust", 80, 40, 0, 0.1f);
        Part(r, "spark", "fx/spark", 40, 40, 0.55f, 0);
        Part(r, "stars", "fx/stars", 80, 32, 0, 0);
        Part(r, "spin", "fx/spin", 200, 200, 0, 0);
        Part(r, "speed", "fx/speed", 120, 60, 0, 0, pivotX: 1);

        // Weapons ride on the front hand; the grip sits on the hand bone, the blade or barrel along +x.
        foreach (var look in (string[])["", "2"])
        {
            r.Attachment("sword" + look, "weapons/sword" + look, 1.0f, 0.25f, pivotX: 18f / 128, pivotY: 0.5f);
            r.Attachment("gun" + look, "weapons/gun" + look, 0.75f, 0.5f, pivotX: 22f / 96, pivotY: 1 - 45f / 64);
            r.Attachment("glove" + look, "weapons/punch" + look, 0.42f, 0.42f, rotation: -90, pivotX: 0.32f, pivotY: 0.5f);
        }

        FighterSkins.Accessories(r);
    }

    private static void Slots(Rig r)
    {
        r.Slot("shadow", "root", "shadow");
        r.Slot("aura", "aura", null, "#ffd34d00");
        r.Slot("speed", "speed");
        r.Slot("cape", "cape");
        r.Slot("head_back", "head");
        r.Slot("headband_tail", "band_tail", "headband_tail");
        r.Slot("arm_b", "upper_b", "arm", BackShade);
        r.Slot("hand_b", "hand_b", "fist", BackShade);
        r.Slot("glove_b", "hand_b", null, "#d2d2dc");
        r.Slot("leg_b", "thigh_b", "leg", BackShade);
        r.Slot("foot_b", "foot_b", "foot", BackShade);
        r.Slot("torso", "torso", "torso");
        r.Slot("leg_f", "thigh_f", "leg");
        r.Slot("foot_f", "foot_f", "foot");
        r.Slot("belt", "torso", "belt");
        r.Slot("torso_pattern", "torso");
        r.Slot("head", "head", "head");
        r.Slot("headband", "head", "headband");
        r.Slot("mouth", "head", "mouth_grin");
        r.Slot("face_lower", "head");
        r.Slot("eyes", "head", "eyes_open");
        r.Slot("brows", "head", "brows");
        r.Slot("eyewear", "head");
        r.Slot("head_top", "head");
        r.Slot("stars", "stars");
        r.Slot("spin", "spin");
        r.Slot("weapon", "weapon");
        r.Slot("arm_f", "upper_f", "arm");
        r.Slot("hand_f", "hand_f", "fist");
        r.Slot("glove_f", "hand_f");
        r.Slot("shoulder_f", "shoulder_f");
        r.Slot("swoosh", "swoosh");
        r.Slot("flash", "gun_tip5");
        r.Slot("spark", "orbit");
        r.Slot("dust", "dust");
    }

    /// <summary>A part at its native pixel size; (x, y) is where its pivot sits on the bone.</summary>
    public static void Part(Rig r, string name, string sprite, float px, float py, float x, float y,
        float pivotX = 0.5f, float pivotY = 0.5f, float rotation = 0, float scaleX = 1) =>
        r.Attachment(name, sprite, px / Ppu, py / Ppu, x, y, rotation, pivotX, pivotY, scaleX);
}
