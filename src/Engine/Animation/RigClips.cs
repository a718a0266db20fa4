/*
 * Builds keyframed clips in code from angles in degrees and hip offsets, then wires them into a
 * state machine. Each clip method creates an additive clip, adds key tracks for the bones named by
 * a HumanoidBones (a default one when null is passed) and sets the length to the time of the last
 * key. Walk and Run are one gait with different numbers. HumanoidController calls the clip methods
 * with the same bone set and adds the results as states of the base layer.
 */
namespace Brawlor.Engine;

/// <summary>
/// Procedural motions for humanoid rigs (idle, walk, run, victory), additive over the rig's rest pose
/// so that they fit any proportions. Limbs hang along −Y and the rig faces +Z.
/// </summary>
public static class RigClips
{
    private static Vector3 X(float deg) => new(deg, 0, 0);
    private static Vector3 Z(float deg) => new(0, 0, deg);

    public static AnimationClip Idle(HumanoidBones? b = null, string name = "idle")
    {
        b ??= new HumanoidBones();
        var c = new AnimationClip(name, ClipWrap.Loop) { additive = true };
        // Looping tracks end on the value they start with, here 1 degree at 0 s and at 2 s, so the
        // wrap shows no jump. Change the first and last key together.
        c.Rotation(b.spine, (0f, X(1f)), (1f, X(4f)), (2f, X(1f)));
        c.Rotation(b.head, (0f, new Vector3(0, -4, 0)), (1f, new Vector3(-3, 4, 0)), (2f, new Vector3(0, -4, 0)));
        c.Rotation(b.armL, (0f, Z(-6f)), (1f, Z(-9f)), (2f, Z(-6f)));
        c.Rotation(b.armR, (0f, Z(6f)), (1f, Z(9f)), (2f, Z(6f)));
        c.Rotation(b.forearmL, (0f, X(-10f)), (2f, X(-10f)));
        c.Rotation(b.forearmR, (0f, X(-10f)), (2f, X(-10f)));
        c.Position(b.hips, (0f, Vector3.Zero), (1f, new Vector3(0, -0.015f, 0)), (2f, Vector3.Zero));
        c.length = 2f;
        return c;
    }

    /// <summary>A gait: <paramref name="period"/> seconds per double step, swings in degrees, bob in units.</summary>
    public static AnimationClip Gait(string name, float period, float legSwing, float kneeBend, float armSwing, float elbow, float lean, float bob, HumanoidBones? b = null)
    {
        b ??= new HumanoidBones();
        var c = new AnimationClip(name, ClipWrap.Loop) { additive = true };
        // Keys fall on quarters of the cycle, so a new period rescales the timing and leaves the
        // pose sequence alone.
        float q = period / 4f;
        // The legs run half a cycle apart: at 0 the left is at -legSwing and the right at
        // +legSwing, and at 2q they have swapped.
        c.Rotation(b.legL, (0, X(-legSwing)), (2 * q, X(legSwing)), (4 * q, X(-legSwing)));
        c.Rotation(b.legR, (0, X(legSwing)), (2 * q, X(-legSwing)), (4 * q, X(legSwing)));
        // The right knee repeats this track half a cycle later. With Walk's bend of 40 the left
        // knee goes 6, 4, 20, 40, 6 degrees at 0, 0.2, 0.4, 0.6 and 0.8 s; its peak at 3q comes
        // while that leg swings back from +legSwing to -legSwing.
        c.Rotation(b.kneeL, (0, X(kneeBend * 0.15f)), (q, X(kneeBend * 0.1f)), (2 * q, X(kneeBend * 0.5f)), (3 * q, X(kneeBend)), (4 * q, X(kneeBend * 0.15f)));
        c.Rotation(b.kneeR, (0, X(kneeBend * 0.5f)), (q, X(kneeBend)), (2 * q, X(kneeBend * 0.15f)), (3 * q, X(kneeBend * 0.1f)), (4 * q, X(kneeBend * 0.5f)));
        // Each arm has the opposite sign to the leg on its own side, so it moves with the other
        // leg. The constant 5 degrees about Z is mirrored between the arms.
        c.Rotation(b.armL, (0, new Vector3(armSwing, 0, -5)), (2 * q, new Vector3(-armSwing, 0, -5)), (4 * q, new Vector3(armSwing, 0, -5)));
        c.Rotation(b.armR, (0, new Vector3(-armSwing, 0, 5)), (2 * q, new Vector3(armSwing, 0, 5)), (4 * q, new Vector3(-armSwing, 0, 5)));
        c.Rotation(b.forearmL, (0, X(-elbow)), (4 * q, X(-elbow)));
        c.Rotation(b.forearmR, (0, X(-elbow)), (4 * q, X(-elbow)));
        c.Rotation(b.spine, (0, new Vector3(lean, 6, 0)), (2 * q, new Vector3(lean, -6, 0)), (4 * q, new Vector3(lean, 6, 0)));
        // The hips rise twice per cycle, at q and 3q, midway between the leg extremes, because one
        // cycle holds two steps.
        c.Position(b.hips, (0, Vector3.Zero), (q, new Vector3(0, bob, 0)), (2 * q, Vector3.Zero), (3 * q, new Vector3(0, bob, 0)), (4 * q, Vector3.Zero));
        c.length = period;
        return c;
    }

    public static AnimationClip Walk(HumanoidBones? b = null, string name = "walk") => Gait(name, 0.8f, 28f, 40f, 24f, 15f, 4f, 0.04f, b);
    public static AnimationClip Run(HumanoidBones? b = null, string name = "run") => Gait(name, 0.5f, 48f, 75f, 45f, 70f, 14f, 0.08f, b);

    /// <summary>Arms thrown up and a hop (plays once).</summary>
    public static AnimationClip Cheer(HumanoidBones? b = null, string name = "win01")
    {
        b ??= new HumanoidBones();
        var c = new AnimationClip(name, ClipWrap.Once) { additive = true };
        // The arms end raised at 165 degrees, not at rest, so whatever state follows starts from
        // lifted arms; the hips, knees and legs do return to zero.
        c.Rotation(b.armL, (0f, Z(0)), (0.25f, Z(-165f)), (0.6f, Z(-150f)), (1f, Z(-165f)));
        c.Rotation(b.armR, (0f, Z(0)), (0.25f, Z(165f)), (0.6f, Z(150f)), (1f, Z(165f)));
        c.Rotation(b.forearmL, (0f, X(0)), (0.25f, X(-20f)), (1f, X(-10f)));
        c.Rotation(b.forearmR, (0f, X(0)), (0.25f, X(-20f)), (1f, X(-10f)));
        // Crouch at 0.15 s, top of the hop at 0.4 s, landing at 0.65 s and a small dip at 0.75 s.
        // The knee and leg keys below follow these times, so retime them together.
        c.Position(b.hips, (0f, Vector3.Zero), (0.15f, new Vector3(0, -0.08f, 0)), (0.4f, new Vector3(0, 0.35f, 0)), (0.65f, Vector3.Zero), (0.75f, new Vector3(0, -0.06f, 0)), (1f, Vector3.Zero));
        c.Rotation(b.kneeL, (0f, X(0)), (0.15f, X(35f)), (0.4f, X(10f)), (0.7f, X(30f)), (1f, X(0)));
        c.Rotation(b.kneeR, (0f, X(0)), (0.15f, X(35f)), (0.4f, X(10f)), (0.7f, X(30f)), (1f, X(0)));
        c.Rotation(b.legL, (0f, X(0)), (0.15f, X(-25f)), (0.4f, X(-5f)), (0.7f, X(-20f)), (1f, X(0)));
        c.Rotation(b.legR, (0f, X(0)), (0.15f, X(-25f)), (0.4f, X(-5f)), (0.7f, X(-20f)), (1f, X(0)));
        c.Rotation(b.head, (0f, X(0)), (0.4f, X(-15f)), (1f, X(-8f)));
        c.length = 1f;
        return c;
    }

    /// <summary>Waving with both arms up (loops).</summary>
    public static AnimationClip Wave(HumanoidBones? b = null, string name = "win02")
    {
        b ??= new HumanoidBones();
        var c = new AnimationClip(name, ClipWrap.Loop) { additive = true };
        // Both arms turn by -20 degrees and back in step, so they sway side by side instead of
        // mirroring each other, while the spine tilts the other way.
        c.Rotation(b.armL, (0f, Z(-150f)), (0.3f, Z(-170f)), (0.6f, Z(-150f)));
        c.Rotation(b.armR, (0f, Z(170f)), (0.3f, Z(150f)), (0.6f, Z(170f)));
        c.Rotation(b.spine, (0f, Z(-3f)), (0.3f, Z(3f)), (0.6f, Z(-3f)));
        c.length = 0.6f;
        return c;
    }

    /// <summary>
    /// A controller with states "idle", "walk" (blending walk into run by the float "speed" between
    /// <paramref name="walkSpeed"/> and <paramref name="runSpeed"/>), "run", "win01" (then "win02"),
    /// "win02" and "idle03" (then back to "walk").
    /// </summary>
    public static AnimatorController HumanoidController(HumanoidBones? b = null, float walkSpeed = 2f, float runSpeed = 6f)
    {
        var walk = Walk(b);
        var run = Run(b);
        var ctl = new AnimatorController("Humanoid");
        ctl.AddParameter("speed", 0f);
        var layer = ctl.baseLayer;
        layer.AddState("idle", Idle(b));
        // The parameter name must match the one added above. The run clip object is shared with
        // the "run" state, so changing it affects both.
        layer.AddState("walk", new BlendTree1D("speed").Add(walk, walkSpeed).Add(run, runSpeed));
        layer.AddState("run", run);
        layer.AddState("win01", Cheer(b)).next = "win02";
        // This clip loops and has no next state, so the victory sequence stays here until
        // something else changes the state.
        layer.AddState("win02", Wave(b));
        layer.AddState("idle03", Cheer(b, "idle03")).next = "walk"; // a flourish, then back to moving
        return ctl;
    }
}
