namespace Brawlor.Engine;

/// <summary>Bone names of a humanoid rig that <see cref="RigClips"/> animates (names are matched anywhere below the animator).</summary>
public sealed class HumanoidBones
{
    public string hips = "hips";
    public string spine = "spine";
    public string head = "head";
    public string armL = "arm_l";
    public string armR = "arm_r";
    public string forearmL = "forearm_l";
    public string forearmR = "forearm_r";
    public string legL = "leg_l";
    public string legR = "leg_r";
    public string kneeL = "knee_l";
    public string kneeR = "knee_r";
}
