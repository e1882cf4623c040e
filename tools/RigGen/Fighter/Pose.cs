namespace RigGen.Fighter;

/// <summary>
/// A whole-body pose, relative to the set-up pose: angles in degrees (positive turns counter-clockwise,
/// which for a limb hanging down swings it forward), offsets in units, lengths as stretch factors.
/// Face parts are attachment names.
/// </summary>
internal sealed record Pose
{
    public float BodyX, BodyY, BodyRot, BodySX = 1, BodySY = 1;
    public float TorsoRot, TorsoSY = 1;
    public float HeadRot, HeadX, HeadY;
    public float ArmF, HandF, ArmFLen = 1;
    public float ArmB, HandB, ArmBLen = 1;
    public float LegF, FootF, LegFLen = 1;
    public float LegB, FootB, LegBLen = 1;
    public float Weapon, Cape, Tail;

    /// <summary>Turns the chest towards the viewer: the back shoulder comes forward, the front one back (units).</summary>
    public float Twist;
    public string Eyes = "eyes_open", Brows = "brows", Mouth = "mouth_grin";

    /// <summary>Feet flat on the ground whatever the legs and body do.</summary>
    public Pose Planted() => this with { FootF = -(LegF + BodyRot), FootB = -(LegB + BodyRot) };

    /// <summary>Lowers the hips by <paramref name="depth"/> and shortens the legs so the feet stay on the ground.</summary>
    public Pose Crouch(float depth)
    {
        float reachF = FighterRig.LegLength * MathF.Cos(LegF * MathF.PI / 180);
        float reachB = FighterRig.LegLength * MathF.Cos(LegB * MathF.PI / 180);
        return (this with
        {
            BodyY = BodyY - depth,
            LegFLen = Math.Max(0.45f, (FighterRig.LegLength - depth) / Math.Max(0.1f, reachF)),
            LegBLen = Math.Max(0.45f, (FighterRig.LegLength - depth) / Math.Max(0.1f, reachB)),
        }).Planted();
    }

    public Pose Face(string eyes, string brows, string mouth) => this with { Eyes = eyes, Brows = brows, Mouth = mouth };
    public Pose Angry() => Face("eyes_open", "brows_angry", "mouth_shout");
    public Pose Effort() => Face("eyes_open", "brows_angry", "mouth_grit");
    public Pose Hurt() => Face("eyes_hurt", "brows_worried", "mouth_ouch");
}
