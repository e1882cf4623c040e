/*
 * Supplies the rig's accessory art and skins in two separate steps. Accessories registers an
 * attachment for each row of Parts and runs inside FighterRig.Build; Add builds the skins that
 * show them and is not reached from Build, so it needs its own call on the same rig. Both kinds of
 * skin start in Tinted, and catalogue skins then swap attachments on top. Slots and attachments
 * are matched by plain strings, so names must agree between these tables and FighterRig.
 */
namespace RigGen.Fighter;

/// <summary>
/// The looks: one skin per plain colour (the body tinted, with a darker headband and belt) and one per
/// catalogue skin, each its colour's own character: a tint plus accessories drawn in their own colours.
/// Catalogue skins drop the headband for their accessories.
/// </summary>
internal static class FighterSkins
{
    /// <summary>
    /// The headband and belt shade is not listed, as Tinted derives it. Preview.Hats falls back to
    /// the skin named Red, so that name must stay.
    /// </summary>
    public static readonly (string Name, string Tint)[] Colours =
    [
        ("Blue", "#4f9dff"),
        ("Purple", "#a66bff"),
        ("Red", "#ff5b4f"),
        ("Yellow", "#ffd23f"),
    ];

    /// <summary>Catalogue skins by id order (1-12): colour, tint, accessories as (slot, attachment).</summary>
    public static readonly (string Name, string Colour, string Tint, (string Slot, string Attachment)[] Wear)[] Catalogue =
    [
        ("Frostbite", "Blue", "#9fe3ff", [("head_top", "crest_ice"), ("shoulder_f", "shoulder_ice"), ("torso_pattern", "pattern_frost")]),
        ("Tidecaller", "Blue", "#2fc2d2", [("head_top", "crest_fin"), ("shoulder_f", "shoulder_shell"), ("torso_pattern", "pattern_wave")]),
        ("Stormjaw", "Blue", "#4466e0", [("head_top", "crest_shark"), ("face_lower", "mask_jaw"), ("torso_pattern", "pattern_bolt")]),
        ("Jinx", "Purple", "#d08cff", [("head_top", "crest_jester"), ("eyewear", "eyewear_star"), ("torso_pattern", "pattern_diamond")]),
        ("Nightshade", "Purple", "#6d52c9", [("head_back", "hood"), ("face_lower", "mask_ninja"), ("cape", "cape_night")]),
        ("Hexweaver", "Purple", "#9a5ae6", [("head_top", "circlet_hex"), ("torso_pattern", "pattern_rune"), ("cape", "cape_hex")]),
        ("Ember", "Red", "#ff7040", [("head_top", "crest_flame"), ("torso_pattern", "pattern_flame")]),
        ("Blazeheart", "Red", "#e8384a", [("head_top", "plume"), ("torso_pattern", "plate_heart"), ("shoulder_f", "shoulder_gold")]),
        ("Magmaw", "Red", "#c2392e", [("head_top", "horns_rock"), ("face_lower", "mask_magma"), ("torso_pattern", "pattern_lava")]),
        ("Sparky", "Yellow", "#ffe44d", [("head_top", "crest_bolt"), ("eyewear", "goggles"), ("torso_pattern", "pattern_spark")]),
        ("Goldrush", "Yellow", "#ffbf2e", [("face_lower", "bandana"), ("torso_pattern", "badge_star"), ("belt", "belt_gold")]),
        ("Sunforged", "Yellow", "#ffae2b", [("head_back", "halo_sun"), ("shoulder_f", "shoulder_sun"), ("cape", "cape_sun")]),
    ];

    /// <summary>Accessory art: name, native px, where its pivot sits on its slot's bone.</summary>
    private static readonly (string Name, int W, int H, float X, float Y, float PivotX, float PivotY)[] Parts =
    [
        ("crest_ice", 96, 56, 0.0f, 0.58f, 0.5f, 0.12f),
        ("shoulder_ice", 44, 40, 0.0f, -0.01f, 0.5f, 0.5f),
        ("pattern_frost", 40, 40, 0.06f, 0.22f, 0.5f, 0.5f),
        ("crest_fin", 72, 60, -0.04f, 0.6f, 0.5f, 0.1f),
        ("shoulder_shell", 44, 40, 0.0f, -0.01f, 0.5f, 0.5f),
        ("pattern_wave", 64, 32, 0.02f, 0.2f, 0.5f, 0.5f),
        ("crest_shark", 60, 58, -0.06f, 0.6f, 0.5f, 0.1f),
        ("mask_jaw", 72, 44, 0.1f, 0.13f, 0.5f, 0.5f),
        ("pattern_bolt", 40, 48, 0.06f, 0.22f, 0.5f, 0.5f),
        ("crest_jester", 120, 64, 0.0f, 0.6f, 0.5f, 0.15f),
        ("eyewear_star", 34, 34, 0.21f, 0.35f, 0.5f, 0.5f),
        ("pattern_diamond", 60, 40, 0.03f, 0.22f, 0.5f, 0.5f),
        ("hood", 132, 124, -0.02f, 0.35f, 0.5f, 0.5f),
        ("mask_ninja", 96, 46, 0.06f, 0.16f, 0.5f, 0.5f),
        ("cape_night", 64, 80, 0.0f, 0.0f, 0.7f, 0.95f),
        ("circlet_hex", 104, 40, 0.03f, 0.5f, 0.5f, 0.5f),
        ("pattern_rune", 48, 48, 0.05f, 0.22f, 0.5f, 0.5f),
        ("cape_hex", 64, 80, 0.0f, 0.0f, 0.7f, 0.95f),
        ("crest_flame", 96, 72, -0.04f, 0.56f, 0.5f, 0.1f),
        ("pattern_flame", 40, 48, 0.06f, 0.21f, 0.5f, 0.5f),
        ("plume", 72, 64, -0.06f, 0.6f, 0.5f, 0.1f),
        ("plate_heart", 64, 48, 0.03f, 0.24f, 0.5f, 0.5f),
        ("shoulder_gold", 44, 40, 0.0f, -0.01f, 0.5f, 0.5f),
        ("horns_rock", 120, 56, 0.0f, 0.56f, 0.5f, 0.15f),
        ("mask_magma", 72, 44, 0.1f, 0.13f, 0.5f, 0.5f),
        ("pattern_lava", 64, 52, 0.02f, 0.22f, 0.5f, 0.5f),
        ("crest_bolt", 56, 64, 0.0f, 0.6f, 0.5f, 0.08f),
        ("goggles", 76, 40, 0.11f, 0.34f, 0.5f, 0.5f),
        ("pattern_spark", 44, 44, 0.06f, 0.22f, 0.5f, 0.5f),
        ("bandana", 100, 48, 0.06f, 0.15f, 0.5f, 0.5f),
        ("badge_star", 32, 32, 0.1f, 0.26f, 0.5f, 0.5f),
        ("belt_gold", 76, 22, 0.01f, 0.03f, 0.5f, 0.5f),
        ("halo_sun", 150, 150, -0.02f, 0.36f, 0.5f, 0.5f),
        ("shoulder_sun", 44, 40, 0.0f, -0.01f, 0.5f, 0.5f),
        ("cape_sun", 64, 80, 0.0f, 0.0f, 0.7f, 0.95f),
    ];

    /// <summary>
    /// Ppu is a float, so the division keeps its fraction: crest_ice at 96 x 56 px becomes 0.75 x
    /// 0.4375 units. The sprite path is built from the row's name, so renaming a row also means
    /// renaming its art.
    /// </summary>
    public static void Accessories(Rig r)
    {
        foreach (var p in Parts)
            r.Attachment(p.Name, "fighter/" + p.Name, p.W / FighterRig.Ppu, p.H / FighterRig.Ppu, p.X, p.Y, 0, p.PivotX, p.PivotY);
    }

    /// <summary>
    /// Plain colours go in before catalogue skins, each group in table order. The catalogue's
    /// Colour is discarded here; Tint alone decides the body's colour.
    /// </summary>
    public static void Add(Rig r)
    {
        foreach (var (name, tint) in Colours) r.Skins.Add(Tinted(name, tint));
        foreach (var (name, _, tint, wear) in Catalogue)
        {
            // Showing null empties the two headband slots, which the set-up pose fills. The belt
            // stays, in its darker shade, unless the wear list replaces it.
            var skin = Tinted(name, tint).Show("headband", null).Show("headband_tail", null);
            foreach (var (slot, attachment) in wear)
            {
                // The white tint below has to follow Tinted, which has already coloured the slot.
                // In the present table just Goldrush gets there, because belt is a body slot while
                // slots such as cape or head_top are not.
                skin.Show(slot, attachment);
                // Accessories keep their own colours; a belt swap replaces a tinted part.
                if (FighterRig.BodySlots.Contains(slot)) skin.Tint(slot, "#ffffff");
            }
            r.Skins.Add(skin);
        }
    }

    private static SkinDef Tinted(string name, string tint)
    {
        var skin = new SkinDef(name);
        // The three BandSlots are also in BodySlots, so they get the shaded tint and the other ten
        // the plain one. A band slot left out of BodySlots would not be visited at all.
        foreach (var slot in FighterRig.BodySlots)
            skin.Tint(slot, FighterRig.BandSlots.Contains(slot) ? Multiply(tint, FighterRig.BandShade) : tint);
        return skin;
    }

    /// <summary>
    /// Writes the product back as two hex digits per channel without alpha, the same #rrggbb form
    /// the tables use.
    /// </summary>
    private static string Multiply(string a, string b)
    {
        var x = Quillmarch.Engine.Rendering.Color.FromHex(a) * Quillmarch.Engine.Rendering.Color.FromHex(b);
        return $"#{x.R:x2}{x.G:x2}{x.B:x2}";
    }
}
