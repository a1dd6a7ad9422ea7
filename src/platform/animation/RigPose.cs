using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Animation;

/// <summary>The bones a pose clip can move. A rig may lack some (a toilet has only a head); clips skip those.</summary>
public enum RigBone
{
    Hips = 0,
    Spine = 1,
    Head = 2,
    ArmL = 3,
    ArmR = 4,
    ForearmL = 5,
    ForearmR = 6,
    LegL = 7,
    LegR = 8,
    ShinL = 9,
    ShinR = 10,
}

/// <summary>The named bone transforms of one model, which its animator poses each frame.</summary>
public sealed class RigPose : Component
{
    public const int BoneCount = 11;

    public Transform? hips;
    public Transform? spine;
    public Transform? head;
    public Transform? arm_L;
    public Transform? arm_R;
    public Transform? forearm_L;
    public Transform? forearm_R;
    public Transform? leg_L;
    public Transform? leg_R;
    public Transform? shin_L;
    public Transform? shin_R;

    public Transform? this[RigBone bone]
    {
        get => bone switch
        {
            RigBone.Hips => hips,
            RigBone.Spine => spine,
            RigBone.Head => head,
            RigBone.ArmL => arm_L,
            RigBone.ArmR => arm_R,
            RigBone.ForearmL => forearm_L,
            RigBone.ForearmR => forearm_R,
            RigBone.LegL => leg_L,
            RigBone.LegR => leg_R,
            RigBone.ShinL => shin_L,
            RigBone.ShinR => shin_R,
            _ => null,
        };
        set
        {
            switch (bone)
            {
                case RigBone.Hips: hips = value; break;
                case RigBone.Spine: spine = value; break;
                case RigBone.Head: head = value; break;
                case RigBone.ArmL: arm_L = value; break;
                case RigBone.ArmR: arm_R = value; break;
                case RigBone.ForearmL: forearm_L = value; break;
                case RigBone.ForearmR: forearm_R = value; break;
                case RigBone.LegL: leg_L = value; break;
                case RigBone.LegR: leg_R = value; break;
                case RigBone.ShinL: shin_L = value; break;
                case RigBone.ShinR: shin_R = value; break;
            }
        }
    }

    /// <summary>Fills the bones from descendants named as given (a null or missing name leaves the bone empty).</summary>
    public RigPose Bind(IReadOnlyDictionary<RigBone, string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach ((RigBone bone, string boneName) in names)
            this[bone] = transform.FindDeep(boneName);
        return this;
    }
}
