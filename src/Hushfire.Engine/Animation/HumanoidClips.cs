/*
 * Supplies the figure's motions as functions that compute bone angles and a hip displacement from
 * a phase of 0 to 1, with no stored keyframes. All wraps these functions in HumanoidClip objects;
 * when sampled, a clip turns seconds into a phase, clears its pose, runs the function and converts
 * the angles to rotations. A bone the function leaves alone therefore stays at rest, and times can
 * be sampled in any order. Write order matters inside a function: ArmsDown, Guard and SitPose
 * assign whole bones and so come before the details that refine them, while Legs and Breathe add
 * to what is already there.
 */
using System.Numerics;
using static Hushfire.Engine.HumanBone;

namespace Hushfire.Engine;

/// <summary>
/// The people's motions as procedural clips ("Humanoid/Walk" ...). Angles in degrees from rest. For
/// hanging limbs a negative X swings forward (the knee bends with a positive X, the elbow with a
/// negative one) and Z spreads an arm or leg sideways (negative for the left, positive for the
/// right); for the spine, neck and head a positive X bends forward, a positive Z leans left and a
/// positive Y turns right.
/// </summary>
public static class HumanoidClips
{
    public const string Prefix = "Humanoid/";

    /// <summary>
    /// Runs lazily and builds new HumanoidClip objects on each enumeration, each with its own
    /// scratch pose, so a caller that wants one shared set must keep the result. Lengths are in
    /// seconds. A looping clip wraps its phase back to 0; the others clamp it at 1 and hold their
    /// final pose.
    /// </summary>
    public static IEnumerable<HumanoidClip> All()
    {
        yield return Clip("Idle", 3f, true, Idle);
        yield return Clip("Standing", 3f, true, Standing);
        yield return Clip("Walk", 1.0f, true, Walk);
        yield return Clip("Run", 0.66f, true, Run);
        yield return Clip("CrouchWalk", 1.3f, true, CrouchWalk);
        yield return Clip("StrafeWalk", 1.0f, true, StrafeWalk);
        yield return Clip("Duck", 2f, true, Duck);
        yield return Clip("Talk1", 2f, true, Talk1);
        yield return Clip("Talk2", 2.4f, true, Talk2);
        yield return Clip("Talk3", 2f, true, Talk3);
        yield return Clip("Talk4", 3f, true, Talk4);
        yield return Clip("SitChair", 4f, true, SitChair);
        yield return Clip("SitChairSleep", 5f, true, SitChairSleep);
        yield return Clip("LieSleep", 5f, true, LieSleep);
        yield return Clip("Clean1", 2f, true, Clean1);
        yield return Clip("Clean2", 1.5f, true, Clean2);
        // The lambda fixes the side, because a clip accepts only a function of pose and phase. The
        // hits and deaths further down bind their direction the same way.
        yield return Clip("PunchLeft", 0.8f, true, (p, t) => Punch(p, t, left: true));
        yield return Clip("PunchRight", 0.8f, true, (p, t) => Punch(p, t, left: false));
        yield return Clip("Kick", 1.2f, true, Kick);
        yield return Clip("Angry", 1f, true, Angry);
        yield return Clip("Laugh", 1.2f, true, Laugh);
        yield return Clip("Question", 2.5f, true, Question);
        yield return Clip("FindEnemy", 2f, true, FindEnemy);
        yield return Clip("Attack", 1f, true, Attack);
        yield return Clip("HitFront", 0.6f, false, HitFront);
        yield return Clip("HitBack", 0.6f, false, HitBack);
        yield return Clip("HitLeft", 0.6f, false, (p, t) => HitSide(p, t, fromLeft: true));
        yield return Clip("HitRight", 0.6f, false, (p, t) => HitSide(p, t, fromLeft: false));
        yield return Clip("Stunned", 2f, true, Stunned);
        yield return Clip("SurpriseJump", 1f, false, SurpriseJump);
        yield return Clip("LookRound", 3f, false, LookRound);
        yield return Clip("DeathFront", 1.2f, false, (p, t) => Death(p, t, forward: true));
        yield return Clip("DeathBack", 1.2f, false, (p, t) => Death(p, t, forward: false));
        yield return Clip("ForceExplosion", 0.4f, false, ForceExplosion);
        yield return Clip("LastPose01", 1f, false, LastPose01);
        yield return Clip("LastPose02", 1f, false, LastPose02);
        yield return Clip("LastPose03", 1f, false, LastPose03);
        yield return Clip("LastPose04", 1f, false, LastPose04);
        yield return Clip("LastPose05", 1f, false, LastPose05);
        yield return Clip("ZombieIdle", 2.5f, true, ZombieIdle);
        yield return Clip("ZombieWalk", 1.5f, true, ZombieWalk);
        yield return Clip("ZombieAttack", 1.2f, false, ZombieAttack);
    }

    /// <summary>
    /// The prefix is added here alone, so the names listed in All stay short and must not carry it
    /// themselves.
    /// </summary>
    static HumanoidClip Clip(string name, float length, bool loop, Action<HumanoidPose, float> pose) => new(Prefix + name, length, loop, pose);

    // ---- helpers ---------------------------------------------------------------------------

    const float Tau = MathF.PI * 2f;

    /// <summary>Sine of the phase, repeated <paramref name="cycles"/> times per pass.</summary>
    static float Sin(float t, float cycles = 1f, float shift = 0f) => MathF.Sin(Tau * (t * cycles + shift));
    /// <summary>
    /// Runs a quarter cycle ahead of Sin, so the two together describe a circular or stepping
    /// motion. In a looping clip the cycle count has to be a whole number; with 1.5 cycles, say,
    /// the pose would jump when the phase wraps from 1 to 0.
    /// </summary>
    static float Cos(float t, float cycles = 1f, float shift = 0f) => MathF.Cos(Tau * (t * cycles + shift));
    /// <summary>
    /// Smoothstep: starts and ends with zero speed, and 0.25 gives 0.156. The clamp lets callers
    /// pass a stage's raw progress: in Attack, (t - 0.4) / 0.15 is about -2.7 at t = 0 and counts
    /// as 0, then stays at 1 once the stage is over.
    /// </summary>
    static float Ease(float t) { t = MathEx.Clamp01(t); return t * t * (3f - 2f * t); }

    /// <summary>0 outside [from, to], rising smoothly to 1 at the peak (a fraction of the window) and back.</summary>
    static float Bump(float t, float from, float to, float peak = 0.4f)
    {
        // Leaving at the edges keeps u strictly between 0 and 1 and avoids a division by zero when
        // from equals to.
        if (t <= from || t >= to) return 0f;
        float u = (t - from) / (to - from);
        // The two halves are eased separately, so an off-centre peak gives a quick rise and a slow
        // return. For the window 0.1 to 0.5 with peak 0.35, the top lies at 0.1 + 0.35 * 0.4 =
        // 0.24.
        return u < peak ? Ease(u / peak) : Ease((1f - u) / (1f - peak));
    }

    /// <summary>Arms hanging relaxed at the sides.</summary>
    static void ArmsDown(HumanoidPose p, float spread = 6f, float elbow = -10f)
    {
        // Assigns whole vectors, so it has to run before a motion poses an arm of its own; Talk1,
        // for example, replaces just the right arm afterwards.
        p[LeftUpperArm] = new(0, 0, -spread);
        p[RightUpperArm] = new(0, 0, spread);
        p[LeftLowerArm] = new(elbow, 0, 0);
        p[RightLowerArm] = new(elbow, 0, 0);
    }

    /// <summary>Both fists up in front of the face.</summary>
    static void Guard(HumanoidPose p)
    {
        p[LeftUpperArm] = new(-55, 0, -12);
        p[RightUpperArm] = new(-55, 0, 12);
        p[LeftLowerArm] = new(-115, 15, 0);
        p[RightLowerArm] = new(-115, -15, 0);
    }

    /// <summary>Thighs and shins at angles from hanging (forward thigh negative), and the hips lowered to keep the feet down.</summary>
    static void Legs(HumanoidPose p, float leftThigh, float leftKnee, float rightThigh, float rightKnee)
    {
        // Adds to X alone, so a sideways spread already set in Z survives; assigning a whole
        // vector to the same bone afterwards would discard the swing. HipsOffset is not touched
        // here: the caller sets it, from Drop or from a fixed value.
        p[LeftUpperLeg].X += leftThigh;
        p[LeftLowerLeg].X += leftKnee;
        p[RightUpperLeg].X += rightThigh;
        p[RightLowerLeg].X += rightKnee;
    }

    /// <summary>How far the hips must drop so the lower foot of a pair of legs stays on the ground.</summary>
    static float Drop(float leftThigh, float leftKnee, float rightThigh, float rightKnee)
    {
        // Vertical reach from the hip joint to the foot joint. 0.41 and 0.39 are the thigh and
        // shin lengths in HumanoidRig's rest table and must change with it. The shin hangs from
        // the thigh, so its angle from vertical is thigh + knee.
        static float Height(float thigh, float knee) =>
            0.41f * MathF.Cos(thigh * MathEx.Deg2Rad) + 0.39f * MathF.Cos((thigh + knee) * MathEx.Deg2Rad);
        // The longer reach belongs to the lower foot; the other one hangs above the ground.
        // Straight legs give 0, and -20/30 on both sides gives 0.385 + 0.384 - 0.80, about -0.03
        // m. Sideways spread and hip tilt are not considered.
        return MathF.Max(Height(leftThigh, leftKnee), Height(rightThigh, rightKnee)) - 0.80f;
    }

    /// <summary>
    /// Adds to the chest and takes half of that off the neck, so the head nods less than the chest
    /// heaves. Call it after any whole assignment to Chest or Neck, which would otherwise wipe the
    /// breathing out.
    /// </summary>
    static void Breathe(HumanoidPose p, float t, float cycles, float amount = 1.5f)
    {
        p[Chest].X += amount * Sin(t, cycles);
        p[Neck].X -= amount * 0.5f * Sin(t, cycles);
    }

    // ---- standing and walking --------------------------------------------------------------

    static void Idle(HumanoidPose p, float t)
    {
        ArmsDown(p, 6f + 1.5f * Sin(t), -8f);
        Breathe(p, t, 1f);
        // The quarter-cycle shift makes the head turn farthest when the breath passes its middle,
        // so the two movements don't peak together.
        p[Head] = new(2, 4f * Sin(t, 1, 0.25f), 0);
        p[LeftUpperLeg] = new(0, 0, -2);
        p[RightUpperLeg] = new(0, 0, 2);
        p.HipsOffset = new(0.01f * Sin(t), 0, 0);
    }

    static void Standing(HumanoidPose p, float t)
    {
        // Arms folded, weight on one leg, looking about.
        p[LeftUpperArm] = new(-20, 0, 8);
        // The Z signs are the reverse of the usual spread (left positive, right negative), which
        // brings both upper arms inward across the body for the fold.
        p[RightUpperArm] = new(-20, 0, -8);
        p[LeftLowerArm] = new(-100, 70, 0);
        p[RightLowerArm] = new(-95, -70, 0);
        Breathe(p, t, 1f);
        p[Head] = new(0, 15f * Sin(t), 0);
        p[LeftUpperLeg] = new(0, 0, -4);
        p[RightUpperLeg] = new(-5, 0, 6);
        p[RightLowerLeg] = new(8, 0, 0);
        // This roll cancels most of the left thigh's -4, leaving that leg at about -1 from
        // vertical. It is the one bearing the weight: the right knee is bent and the hips are
        // shifted to the left, toward -X.
        p[Hips] = new(0, 0, 3);
        p.HipsOffset = new(-0.02f, -0.005f, 0);
    }

    static void Walk(HumanoidPose p, float t)
    {
        // The sine swings the thighs and the cosine bends the knees. At t = 0 the left thigh
        // passes vertical on its way forward with its knee at 45, lifting the foot, while the
        // right knee stays at 5 to carry the body. At t = 0.25 the left thigh is fully forward at
        // -25, the right fully back, and both knees are at 5. The second half swaps the sides.
        float s = Sin(t), c = Cos(t);
        // The left leg swings forward while the right swings back, and the arms the other way round.
        Legs(p, -25f * s, 5f + 40f * MathF.Max(0, c), 25f * s, 5f + 40f * MathF.Max(0, -c));
        p[LeftFoot] = new(-10f * s, 0, 0);
        p[RightFoot] = new(10f * s, 0, 0);
        p[LeftUpperArm] = new(20f * s, 0, -6);
        p[RightUpperArm] = new(-20f * s, 0, 6);
        p[LeftLowerArm] = new(-15f + 8f * s, 0, 0);
        p[RightLowerArm] = new(-15f - 8f * s, 0, 0);
        p[Hips] = new(0, 6f * s, 0);
        p[Spine] = new(3, 0, 0);
        // The chest twists against the hips, as the arms swing against the legs. The turns add up
        // to nothing at the head (6 - 9 + 3 times s), so the face keeps looking ahead; change one
        // of them and the others need adjusting.
        p[Chest] = new(0, -9f * s, 0);
        p[Head] = new(2, 3f * s, 0);
        // Two cycles per pass, one for each step: highest (0) as the legs pass each other, lowest
        // (-0.03) when they are farthest apart.
        p.HipsOffset = new(0, -0.015f + 0.015f * Cos(t, 2), 0);
    }

    static void Run(HumanoidPose p, float t)
    {
        float s = Sin(t), c = Cos(t);
        // The same scheme as Walk with wider ranges: thighs swing 40 degrees each way and the
        // knees go from 15 to 95.
        Legs(p, -40f * s, 15f + 80f * MathF.Max(0, c), 40f * s, 15f + 80f * MathF.Max(0, -c));
        p[LeftFoot] = new(10f * c, 0, 0);
        p[RightFoot] = new(-10f * c, 0, 0);
        p[LeftUpperArm] = new(40f * s, 0, -8);
        p[RightUpperArm] = new(-40f * s, 0, 8);
        p[LeftLowerArm] = new(-85f + 10f * s, 0, 0);
        p[RightLowerArm] = new(-85f - 10f * s, 0, 0);
        p[Hips] = new(0, 8f * s, 0);
        p[Spine] = new(12, 0, 0);
        p[Chest] = new(0, -12f * s, 0);
        // Takes back part of the spine's lean of 12, so the head tips just 4 degrees forward.
        p[Head] = new(-8, 0, 0);
        // The absolute value gives two rises per pass, between -0.06 and -0.01, with a sharp turn
        // at the bottom. The last component holds the hips 4 cm ahead.
        p.HipsOffset = new(0, -0.06f + 0.05f * MathF.Abs(Cos(t)), 0.04f);
    }

    static void CrouchWalk(HumanoidPose p, float t)
    {
        float s = Sin(t), c = Cos(t);
        // Kept in variables because the legs, the feet and the hip height below must use the same
        // angles. The thighs range from -45 to -75.
        float lt = -60f - 15f * s, rt = -60f + 15f * s;
        float lk = 100f + 15f * MathF.Max(0, c), rk = 100f + 15f * MathF.Max(0, -c);
        Legs(p, lt, lk, rt, rk);
        // Feet kept flat on the ground.
        p[LeftFoot] = new(-(lt + lk), 0, 0);
        // Undoes the pitch inherited from thigh and shin. At t = 0 the left leg has -60 + 115, so
        // its foot gets -55; the right has -60 + 100 and gets -40.
        p[RightFoot] = new(-(rt + rk), 0, 0);
        p[Spine] = new(35, 0, 0);
        p[Chest] = new(10, -6f * s, 0);
        p[Head] = new(-35, 0, 0);
        p[LeftUpperArm] = new(-30f + 12f * s, 0, -10);
        p[RightUpperArm] = new(-30f - 12f * s, 0, 10);
        p[LeftLowerArm] = new(-50, 0, 0);
        p[RightLowerArm] = new(-50, 0, 0);
        // At t = 0 the right leg reaches farther down (0.50 m against 0.43 m), so it sets the
        // height and the left foot is the one in the air.
        p.HipsOffset = new(0, Drop(lt, lk, rt, rk) - 0.01f, 0);
    }

    static void StrafeWalk(HumanoidPose p, float t)
    {
        // Side steps to the right: the legs spread and close, one after the other.
        float s = Sin(t);
        // Active in the second half of the pass, when s is negative: the left leg goes from -4 to
        // +8, closing up toward the right leg. In the first half the right leg opens from 4 to 20.
        // The knee of whichever leg is moving bends from 10 to 30 to lift its foot.
        p[LeftUpperLeg] = new(-5f, 0, -4f + 12f * MathF.Max(0, -s));
        p[RightUpperLeg] = new(-5f, 0, 4f + 16f * MathF.Max(0, s));
        p[LeftLowerLeg] = new(10f + 20f * MathF.Max(0, -s), 0, 0);
        p[RightLowerLeg] = new(10f + 20f * MathF.Max(0, s), 0, 0);
        p[LeftUpperArm] = new(-25, 0, -10f - 6f * s);
        p[RightUpperArm] = new(-25, 0, 10f + 6f * s);
        p[LeftLowerArm] = new(-45, 15, 0);
        p[RightLowerArm] = new(-45, -15, 0);
        p[Spine] = new(5, 0, 3f * s);
        // The roll cancels the spine's 3 * s, keeping the head level while the trunk rocks.
        p[Head] = new(0, -10, -3f * s);
        p.HipsOffset = new(0.03f * s, -0.03f + 0.01f * Cos(t, 2), 0);
    }

    static void Duck(HumanoidPose p, float t)
    {
        // Crouched low, arms over the head, trembling.
        Legs(p, -100f, 130f, -100f, 130f);
        // Levels the foot: thigh and knee add up to -100 + 130 = 30.
        p[LeftFoot] = new(-30, 0, 0);
        p[RightFoot] = new(-30, 0, 0);
        // Writes Z alone, after Legs; a whole vector here would erase the thigh's -100.
        p[LeftUpperLeg].Z = -10;
        p[RightUpperLeg].Z = 10;
        p[Spine] = new(45, 0, 0);
        // Eight cycles in a clip of 2 seconds make a tremble of four shakes a second.
        p[Chest] = new(15, 0, 1.5f * Sin(t, 8));
        p[Head] = new(25, 0, 0);
        p[LeftUpperArm] = new(-160, 0, -25);
        p[RightUpperArm] = new(-160, 0, 25);
        p[LeftLowerArm] = new(-100, 30, 0);
        p[RightLowerArm] = new(-100, -30, 0);
        // Drop gives about -0.53 m for this fold. The hips also move back 0.1 m, against the trunk
        // and knees that reach forward.
        p.HipsOffset = new(0, Drop(-100f, 130f, -100f, 130f), -0.1f);
    }

    // ---- talking and emotions ----------------------------------------------------------------

    static void Talk1(HumanoidPose p, float t)
    {
        ArmsDown(p);
        p[RightUpperArm] = new(-35f + 10f * Sin(t, 2), 0, 12);
        // The shift of 0.1 makes the forearm run a little ahead of the upper arm, so the gesture
        // bends instead of moving as one stiff piece.
        p[RightLowerArm] = new(-70f + 20f * Sin(t, 2, 0.1f), -20, 0);
        Breathe(p, t, 1f);
        // Sets Y alone, because Breathe has just put its swing into the chest's X.
        p[Chest].Y = 5f * Sin(t);
        p[Head] = new(4f * Sin(t, 2), 8f * Sin(t), 0);
    }

    static void Talk2(HumanoidPose p, float t)
    {
        float s = Sin(t, 2);
        p[LeftUpperArm] = new(-30f + 8f * s, 0, -25f - 10f * s);
        p[RightUpperArm] = new(-30f + 8f * s, 0, 25f + 10f * s);
        p[LeftLowerArm] = new(-60, 20, 0);
        p[RightLowerArm] = new(-60, -20, 0);
        Breathe(p, t, 1f);
        p[Head] = new(3, 0, 5f * Sin(t));
    }

    static void Talk3(HumanoidPose p, float t)
    {
        // Left hand on the hip, right hand wagging a finger.
        p[LeftUpperArm] = new(10, 0, -45);
        p[LeftLowerArm] = new(-100, 80, 0);
        p[RightUpperArm] = new(-60, 0, 10);
        // The wag, between -75 and -25, shares its three cycles with the head's nod below, so both
        // beat in time.
        p[RightLowerArm] = new(-50f + 25f * Sin(t, 3), 0, 0);
        p[Chest] = new(0, 8, 0);
        p[Head] = new(-5f + 4f * Sin(t, 3), 5, 0);
        p.HipsOffset = new(0.02f, 0, 0);
    }

    static void Talk4(HumanoidPose p, float t)
    {
        float s = Sin(t, 2);
        p[LeftUpperArm] = new(-40f + 15f * s, 0, -12);
        p[RightUpperArm] = new(-40f - 15f * s, 0, 12);
        p[LeftLowerArm] = new(-60f - 15f * s, 25, 0);
        p[RightLowerArm] = new(-60f + 15f * s, -25, 0);
        p[Chest] = new(2, 6f * Sin(t), 0);
        // The yaw is the opposite of the chest's 6 * Sin(t), so the face stays toward the listener
        // while the shoulders turn.
        p[Head] = new(5f * Sin(t, 2, 0.25f), -6f * Sin(t), 0);
    }

    static void Angry(HumanoidPose p, float t)
    {
        // Added to one arm and taken from the other, so the fists pump in turn, four times in the
        // clip's one second.
        float shake = 10f * Sin(t, 4);
        p[LeftUpperArm] = new(-25f + shake, 0, -15);
        p[RightUpperArm] = new(-25f - shake, 0, 15);
        p[LeftLowerArm] = new(-100, 20, 0);
        p[RightLowerArm] = new(-100, -20, 0);
        p[Spine] = new(5, 0, 0);
        p[Chest] = new(8, 0, 0);
        p[Head] = new(12, 0, 4f * Sin(t, 2));
        // The absolute value lets the hips dip and never rise above rest: four dips of 2 cm per
        // pass.
        p.HipsOffset = new(0, -0.02f * MathF.Abs(Sin(t, 2)), 0);
    }

    static void Laugh(HumanoidPose p, float t)
    {
        // One beat drives chest, head and hips, so the whole trunk shakes together, three times
        // per pass.
        float b = Sin(t, 3);
        p[Spine] = new(-5, 0, 0);
        p[Chest] = new(-12f + 6f * b, 0, 0);
        p[Head] = new(-20f + 5f * b, 0, 0);
        // Hands on the belly.
        p[LeftUpperArm] = new(-15, 0, -5);
        p[RightUpperArm] = new(-15, 0, 5);
        p[LeftLowerArm] = new(-95, 60, 0);
        p[RightLowerArm] = new(-95, -60, 0);
        p.HipsOffset = new(0, 0.01f * b, 0);
    }

    static void Question(HumanoidPose p, float t)
    {
        // Scratching the head, the other hand on the hip, head tilted.
        p[RightUpperArm] = new(-130, 0, 30);
        p[RightLowerArm] = new(-110f + 8f * Sin(t, 5), -20, 0);
        p[LeftUpperArm] = new(10, 0, -40);
        p[LeftLowerArm] = new(-95, 75, 0);
        p[Chest] = new(0, 0, 4f * Sin(t));
        p[Head] = new(5, 0, -12f + 4f * Sin(t));
    }

    static void FindEnemy(HumanoidPose p, float t)
    {
        // Ready stance, both hands aiming ahead, scanning left and right.
        float s = Sin(t);
        Legs(p, -20f, 30f, -20f, 30f);
        // Cancels -20 + 30 from the leg, keeping the sole level.
        p[LeftFoot] = new(-10, 0, 0);
        p[RightFoot] = new(-10, 0, 0);
        p[LeftUpperArm] = new(-85, 0, 20);
        p[RightUpperArm] = new(-85, 0, -20);
        p[LeftLowerArm] = new(-5, 0, 0);
        p[RightLowerArm] = new(-5, 0, 0);
        p[Spine] = new(8, 0, 0);
        // The arms hang from the chest, so the aim sweeps 35 degrees to each side with it. The
        // head adds 15 of its own and looks ahead of the hands, up to 50.
        p[Chest] = new(0, 35f * s, 0);
        p[Head] = new(0, 15f * s, 0);
        p.HipsOffset = new(0, Drop(-20f, 30f, -20f, 30f), 0);
    }

    // ---- chores and rest ---------------------------------------------------------------------

    static void SitPose(HumanoidPose p)
    {
        // Hips and knees at right angles on a seat of about 0.45 m.
        Legs(p, -90f, 90f, -90f, 90f);
        p[Spine] = new(-5, 0, 0);
        p[LeftUpperArm] = new(-25, 0, -8);
        p[RightUpperArm] = new(-25, 0, 8);
        p[LeftLowerArm] = new(-55, 10, 0);
        p[RightLowerArm] = new(-55, -10, 0);
        // A level thigh adds no height, leaving just the shin's 0.39 m; Drop would give -0.41
        // here, so this fixed value keeps the feet within a centimetre of their standing height.
        p.HipsOffset = new(0, -0.40f, 0);
    }

    static void SitChair(HumanoidPose p, float t)
    {
        SitPose(p);
        Breathe(p, t, 1f);
        p[Head] = new(0, 10f * Sin(t), 0);
    }

    static void SitChairSleep(HumanoidPose p, float t)
    {
        SitPose(p);
        // From here on the upright trunk and the arms of SitPose are replaced; its legs and hip
        // height stay in force.
        p[Spine] = new(15, 0, 0);
        p[Neck] = new(10, 0, 0);
        p[Head] = new(40f + 3f * Sin(t), 0, 8);
        p[LeftUpperArm] = new(-10, 0, -4);
        p[RightUpperArm] = new(-10, 0, 4);
        p[LeftLowerArm] = new(-25, 0, 0);
        p[RightLowerArm] = new(-25, 0, 0);
        // Comes last because it adds to the neck angle set above.
        Breathe(p, t, 1f, 2.5f);
    }

    static void LieSleep(HumanoidPose p, float t)
    {
        // On the back, head toward -Z.
        p[Hips] = new(-90, 0, 0);
        // Brings the hips from 0.95 m down to 0.12 m. Drop is of no use here, as it assumes legs
        // hanging from upright hips.
        p.HipsOffset = new(0, -0.83f, 0);
        ArmsDown(p, 8f, -5f);
        p[LeftLowerLeg] = new(5, 0, 0);
        p[RightLowerLeg] = new(5, 0, 0);
        p[LeftFoot] = new(20, 0, 0);
        p[RightFoot] = new(20, 0, 0);
        p[Head] = new(0, 25, 0);
        Breathe(p, t, 1f, 2.5f);
    }

    static void Clean1(HumanoidPose p, float t)
    {
        // Sweeping: bent over, both arms swinging a broom from side to side.
        float s = Sin(t);
        p[Spine] = new(25, 0, 0);
        p[Chest] = new(5, 25f * s, 0);
        p[Head] = new(-10, -10f * s, 0);
        p[LeftUpperArm] = new(-45, 0, -10f + 15f * s);
        // Both arms add the same 15 * s instead of mirrored amounts, so the hands stay together on
        // the broom: at s = 1 they stand at 5 and 25, at s = -1 at -25 and -5.
        p[RightUpperArm] = new(-45, 0, 10f + 15f * s);
        p[LeftLowerArm] = new(-30, 0, 0);
        p[RightLowerArm] = new(-30, 0, 0);
        Legs(p, -10f, 15f, -10f, 15f);
        p.HipsOffset = new(0, Drop(-10f, 15f, -10f, 15f), 0);
    }

    static void Clean2(HumanoidPose p, float t)
    {
        // Wiping a table: the right hand circles, the left leans on the table.
        float s = Sin(t), c = Cos(t);
        p[Spine] = new(35, 0, 0);
        p[Head] = new(-15, 0, 0);
        // Sine in the pitch and cosine in the spread, a quarter cycle apart, make the hand go
        // round rather than back and forth.
        p[RightUpperArm] = new(-70f + 10f * s, 0, 15f + 15f * c);
        p[RightLowerArm] = new(-20f + 15f * c, 0, 0);
        p[LeftUpperArm] = new(-50, 0, -5);
        p[LeftLowerArm] = new(-20, 0, 0);
        p[Chest] = new(0, 8f * c, 0);
    }

    // ---- fighting ----------------------------------------------------------------------------

    static void Punch(HumanoidPose p, float t, bool left)
    {
        // Goes first: the punch below changes just X on the striking arm and relies on Guard for
        // its Y and Z and for the whole other arm.
        Guard(p);
        Legs(p, -15f, 15f, 10f, 15f);
        float j = Bump(t, 0.1f, 0.5f, 0.35f);
        var arm = left ? LeftUpperArm : RightUpperArm;
        var fore = left ? LeftLowerArm : RightLowerArm;
        // With j = 0 this and the next line must equal Guard's -55 and -115, or the striking arm
        // would leave the guard between punches. At the full blow the arm is at -90 with the elbow
        // at -5, nearly straight ahead.
        p[arm].X = -55f - 35f * j;
        p[fore].X = -115f + 110f * j;
        // Turning right brings the left shoulder forward for a left punch, and the reverse for a
        // right one; the head turns back part of the way toward the target.
        p[Chest].Y = (left ? 25f : -25f) * j;
        p[Head].Y = (left ? -10f : 10f) * j;
        // Must repeat the four angles passed to Legs above.
        p.HipsOffset = new(0, Drop(-15f, 15f, 10f, 15f), 0);
    }

    static void Kick(HumanoidPose p, float t)
    {
        Guard(p);
        // Two overlapping stages: the knee comes up, topmost at 0.28, and the leg shoots out,
        // farthest at 0.48.
        float chamber = Bump(t, 0.1f, 0.55f, 0.4f);
        float extend = Bump(t, 0.3f, 0.75f, 0.4f);
        // The larger stage holds the thigh up through the handover. It still sinks from -80 to
        // about -47 at t = 0.4, where the two curves cross, before rising again for the kick.
        p[RightUpperLeg].X = -80f * MathF.Max(chamber, extend);
        // Folded to 90 when the knee is up, and forced straight as extend reaches 1.
        p[RightLowerLeg].X = 90f * chamber * (1f - extend);
        p[RightFoot].X = 20f * extend;
        p[LeftLowerLeg].X = 15f;
        p[LeftUpperLeg].X = -8f;
        p[Spine].X = -12f * extend;
        p.HipsOffset = new(0, Drop(-8f, 15f, 0f, 0f), 0);
    }

    static void Attack(HumanoidPose p, float t)
    {
        // An overhead strike with the right arm.
        float wind = Ease(t / 0.4f);
        // The stages are wind-up until 0.4, blow until 0.55, a short hold, then recovery from 0.7
        // to 1.
        float strike = Ease((t - 0.4f) / 0.15f);
        float back = Ease((t - 0.7f) / 0.3f);
        // Stays at 1 right through the blow, since just the recovery lowers it; the blow is added
        // on top as a separate term.
        float raise = wind * (1f - back);
        // Goes from -20 to -170 at the end of the wind-up, then the blow adds 140 and stops at
        // -30. Recovery fades both terms and leads back to -20.
        p[RightUpperArm] = new(MathEx.LerpUnclamped(-20f, -170f, raise) + 140f * strike * (1f - back), 0, 15);
        p[RightLowerArm] = new(-40f * (1f - strike) - 10f, 0, 0);
        p[LeftUpperArm] = new(-40, 0, -15);
        p[LeftLowerArm] = new(-90, 20, 0);
        p[Chest] = new(-10f * raise + 25f * strike * (1f - back), -15f * raise + 15f * strike * (1f - back), 0);
        Legs(p, -20f, 20f, 15f, 10f);
        p.HipsOffset = new(0, Drop(-20f, 20f, 15f, 10f), 0);
    }

    // ---- the undead ---------------------------------------------------------------------------

    static void ZombieArms(HumanoidPose p, float reach, float sway)
    {
        // both arms held out in front, hands hanging
        p[LeftUpperArm] = new(-reach + sway, 0, -8);
        // Reach is given as a positive angle and negated, since forward is negative X. Sway has
        // opposite signs on the two arms, so one rises as the other sinks.
        p[RightUpperArm] = new(-reach - sway, 0, 8);
        p[LeftLowerArm] = new(-12, 0, 0);
        p[RightLowerArm] = new(-18, 0, 0);
        p[LeftHand] = new(35, 0, 0);
        p[RightHand] = new(35, 0, 0);
    }

    static void ZombieIdle(HumanoidPose p, float t)
    {
        ZombieArms(p, 60f, 6f * Sin(t));
        p[Spine] = new(12, 0, 6f * Sin(t));
        p[Neck] = new(10, 0, 0);
        p[Head] = new(8, 10f * Sin(t, 1, 0.3f), 18f);
        Legs(p, -4f, 6f, 6f, 10f);
        p.HipsOffset = new(0.03f * Sin(t), Drop(-4f, 6f, 6f, 10f), 0);
    }

    static void ZombieWalk(HumanoidPose p, float t)
    {
        // Uneven ranges make the limp: the left thigh moves 8 degrees each way with a knee of 8 to
        // 18, the right 22 degrees with a knee of 6 to 51.
        float s = Sin(t), c = Cos(t);
        // a shamble: the right leg steps, the left drags stiffly behind, the body rolls over the good leg
        Legs(p, -8f * s, 8f + 10f * MathF.Max(0, c), 22f * s, 6f + 45f * MathF.Max(0, -c));
        p[LeftFoot] = new(12, 0, 0);
        p[RightFoot] = new(8f * s, 0, 0);
        ZombieArms(p, 75f, 8f * s);
        p[Hips] = new(0, 8f * s, 7f * s);
        // Leans against the hips' roll of 7 * s, so the hips rock while the trunk above stays
        // almost upright.
        p[Spine] = new(16, 0, -8f * s);
        p[Chest] = new(4, -6f * s, 0);
        p[Neck] = new(12, 0, 0);
        p[Head] = new(6, 6f * s, 20f);
        p.HipsOffset = new(0.03f * s, -0.03f + 0.02f * Cos(t, 2), 0);
    }

    static void ZombieAttack(HumanoidPose p, float t)
    {
        // both arms rise and claw down together, the body lunging into the blow
        float lift = Ease(t / 0.35f);
        float claw = Ease((t - 0.4f) / 0.18f);
        float back = Ease((t - 0.7f) / 0.3f);
        // The lift fades by exactly as much as the blow has progressed, so up and down hand over
        // without a jump even though lift itself stays at 1.
        float up = lift * (1f - claw);
        float down = claw * (1f - back);
        // Traced through: -70 at the start, -150 when raised at 0.35, 25 at the bottom of the blow
        // at 0.58 (-70 + 95), and -70 again at the end.
        float arm = MathEx.LerpUnclamped(-70f, -150f, up) + 95f * down;
        p[LeftUpperArm] = new(arm, 0, -12);
        p[RightUpperArm] = new(arm - 8f, 0, 12);
        p[LeftLowerArm] = new(-30f * (1f - down), 0, 0);
        p[RightLowerArm] = new(-30f * (1f - down), 0, 0);
        p[LeftHand] = new(40, 0, 0);
        p[RightHand] = new(40, 0, 0);
        p[Spine] = new(10f - 8f * up + 28f * down, 0, 0);
        p[Head] = new(4f + 10f * down, 0, 12);
        Legs(p, -18f, 18f, 12f, 10f);
        p.HipsOffset = new(0, Drop(-18f, 18f, 12f, 10f), 0.04f * down);
    }

    // ---- reactions ---------------------------------------------------------------------------

    static void HitFront(HumanoidPose p, float t)
    {
        // Struck from the front: thrown back, arms up.
        float b = Bump(t, 0f, 1f, 0.2f);
        // Gives the forearms their slight bend; the upper arms are replaced below. With b = 0
        // those also equal the relaxed stance, so the clip begins and ends in it, with the
        // strongest recoil a fifth of the way in.
        ArmsDown(p);
        p[Spine] = new(-25f * b, 0, 0);
        p[Chest] = new(-15f * b, 0, 0);
        p[Head] = new(-25f * b, 0, 0);
        p[LeftUpperArm] = new(-40f * b, 0, -6f - 25f * b);
        p[RightUpperArm] = new(-40f * b, 0, 6f + 25f * b);
        Legs(p, -10f * b, 20f * b, -10f * b, 20f * b);
        p.HipsOffset = new(0, -0.04f * b, -0.12f * b);
    }

    static void HitBack(HumanoidPose p, float t)
    {
        // Struck from behind: thrown forward, arms back.
        float b = Bump(t, 0f, 1f, 0.2f);
        ArmsDown(p);
        p[Spine] = new(30f * b, 0, 0);
        p[Chest] = new(15f * b, 0, 0);
        p[Head] = new(25f * b, 0, 0);
        p[LeftUpperArm] = new(35f * b, 0, -6f - 10f * b);
        p[RightUpperArm] = new(35f * b, 0, 6f + 10f * b);
        Legs(p, -15f * b, 25f * b, 5f * b, 5f * b);
        // Forward, since the figure faces +Z; HitFront uses the opposite sign.
        p.HipsOffset = new(0, -0.04f * b, 0.12f * b);
    }

    static void HitSide(HumanoidPose p, float t, bool fromLeft)
    {
        // Struck from one side: thrown toward the other.
        float b = Bump(t, 0f, 1f, 0.2f);
        float lean = fromLeft ? -1f : 1f; // +Z leans left
        ArmsDown(p);
        p[Spine] = new(0, 0, 25f * lean * b);
        p[Chest] = new(0, 0, 10f * lean * b);
        p[Head] = new(0, 0, 15f * lean * b);
        // The arm on the struck side flies out to 51 degrees; the other keeps the position from
        // ArmsDown.
        if (fromLeft) p[LeftUpperArm] = new(0, 0, -6f - 45f * b);
        else p[RightUpperArm] = new(0, 0, 6f + 45f * b);
        // The minus sign makes the hips travel the way the trunk leans: struck from the left, lean
        // is -1 and the body shifts 0.1 m toward +X, its right.
        p.HipsOffset = new(-0.1f * lean * b, -0.03f * b, 0);
    }

    static void Stunned(HumanoidPose p, float t)
    {
        float s = Sin(t), c = Cos(t);
        ArmsDown(p, 15f + 8f * s, -20f);
        Legs(p, -12f, 18f, -12f, 18f);
        p[Spine] = new(5, 0, 8f * s);
        p[Chest] = new(0, 0, 5f * s);
        p[Head] = new(10f + 6f * c, 10f * c, 15f * Sin(t, 1, 0.15f));
        // Sine sideways and cosine forward carry the hips round in a small oval, while the height
        // stays constant because the leg angles do.
        p.HipsOffset = new(0.04f * s, Drop(-12f, 18f, -12f, 18f), 0.03f * c);
    }

    static void SurpriseJump(HumanoidPose p, float t)
    {
        // Two crouches: the take-off, deepest at 0.18, and the landing, deepest near 0.69 at 60
        // percent strength.
        float squat = Bump(t, 0f, 0.3f, 0.6f) + Bump(t, 0.55f, 1f, 0.3f) * 0.6f;
        float air = Bump(t, 0.15f, 0.75f, 0.5f);
        // Half a sine wave between 0.2 and 0.6, highest at 0.4. Without the limits the sine would
        // turn negative and push the figure into the ground.
        float lift = t > 0.2f && t < 0.6f ? MathF.Sin(MathF.PI * (t - 0.2f) / 0.4f) : 0f;
        p[LeftUpperArm] = new(-150f * air, 0, -6f - 30f * air);
        p[RightUpperArm] = new(-150f * air, 0, 6f + 30f * air);
        p[LeftLowerArm] = new(-20f * air, 0, 0);
        p[RightLowerArm] = new(-20f * air, 0, 0);
        p[Head] = new(-15f * air, 0, 0);
        float thigh = -30f * squat - 30f * air, knee = 50f * squat + 50f * air;
        Legs(p, thigh, knee, thigh, knee);
        // Drop receives the crouching share of the leg angles without the share from air;
        // otherwise tucking the knees up in flight would pull the hips down. At t = 0.4 squat is
        // 0, so the hips are the full 0.3 m up.
        p.HipsOffset = new(0, Drop(-30f * squat, 50f * squat, -30f * squat, 50f * squat) + 0.3f * lift, 0);
    }

    static void LookRound(HumanoidPose p, float t)
    {
        // Hand shading the eyes, looking left and right.
        float env = Bump(t, 0f, 1f, 0.15f);
        ArmsDown(p);
        // env peaks at 15 percent of the clip and then sinks slowly to 0, so the hand drifts back
        // to the side during the look. At env = 0 this equals the pose from ArmsDown.
        p[RightUpperArm] = new(-120f * env, 0, 6f + 20f * env);
        p[RightLowerArm] = new(-10f - 95f * env, -20f * env, 0);
        p[Chest] = new(0, 30f * Sin(t), 0);
        // Adds to the chest's turn: 75 degrees to the right at a quarter of the clip, the same to
        // the left at three quarters.
        p[Head] = new(-5, 45f * Sin(t), 0);
    }

    // ---- deaths and final poses ----------------------------------------------------------------

    static void Death(HumanoidPose p, float t, bool forward)
    {
        // Knees buckle, then the body topples onto the face (forward) or the back and lies still.
        float fall = Ease((t - 0.1f) / 0.7f);
        // Squaring delays the topple so that it gathers speed: halfway through, at t = 0.45, fall
        // is 0.25 and the hips have tipped just 22.5 degrees.
        fall *= fall;
        float buckle = Bump(t, 0f, 0.9f, 0.35f);
        float sign = forward ? 1f : -1f;
        p[Hips] = new(90f * sign * fall, 0, 0);
        // The knees have straightened again by 0.9, so the body ends stretched out.
        Legs(p, -25f * buckle, 60f * buckle, -25f * buckle, 60f * buckle);
        if (forward)
        {
            p[LeftUpperArm] = new(-150f * fall, 0, -6f - 20f * fall);
            p[RightUpperArm] = new(-150f * fall, 0, 6f + 20f * fall);
            p[Head] = new(-20f * fall, 70f * fall, 0);
        }
        else
        {
            // On the back the arms end flung out at 80 degrees to the sides; in the forward fall
            // they go up past the head instead.
            p[LeftUpperArm] = new(-20f * fall, 0, -6f - 74f * fall);
            p[RightUpperArm] = new(-20f * fall, 0, 6f + 74f * fall);
            p[Head] = new(0, 30f * fall, 0);
        }
        p[LeftLowerArm] = new(-20f * fall, 0, 0);
        p[RightLowerArm] = new(-20f * fall, 0, 0);
        // The dip from the buckling knees fades as the fall takes over. At the end the hips lie
        // 0.15 m high and 0.85 m away, roughly a leg's length, so the body seems to tip over its
        // feet rather than spin about its hips.
        p.HipsOffset = new(0, -0.15f * buckle * (1f - fall) - 0.80f * fall, 0.85f * sign * fall);
    }

    static void ForceExplosion(HumanoidPose p, float t)
    {
        // Complete at half the clip, after 0.2 seconds; the spread is held from then on.
        float e = Ease(t / 0.5f);
        p[LeftUpperArm] = new(0, 0, -110f * e);
        p[RightUpperArm] = new(0, 0, 110f * e);
        p[LeftLowerArm] = new(-10f * e, 0, 0);
        p[RightLowerArm] = new(-10f * e, 0, 0);
        p[LeftUpperLeg] = new(0, 0, -30f * e);
        p[RightUpperLeg] = new(0, 0, 30f * e);
        p[Spine] = new(-20f * e, 0, 0);
        p[Head] = new(-30f * e, 0, 0);
    }

    /// <summary>
    /// Blend from rest into a final pose, done after 30 percent of the clip. As these clips don't
    /// loop, the pose then stays frozen.
    /// </summary>
    static float Hold(float t) => Ease(t / 0.3f);

    static void LastPose01(HumanoidPose p, float t)
    {
        float e = Hold(t);
        p[LeftUpperArm] = new(0, 0, -150f * e);
        p[RightUpperArm] = new(0, 0, 150f * e);
        p[RightUpperLeg] = new(-70f * e, 0, 0);
        p[RightLowerLeg] = new(60f * e, 0, 0);
        p[Head] = new(-20f * e, 0, 0);
    }

    static void LastPose02(HumanoidPose p, float t)
    {
        // Curled into a ball.
        float e = Hold(t);
        Legs(p, -120f * e, 140f * e, -120f * e, 140f * e);
        p[Spine] = new(50f * e, 0, 0);
        p[Chest] = new(20f * e, 0, 0);
        p[Head] = new(30f * e, 0, 0);
        p[LeftUpperArm] = new(-60f * e, 0, -6);
        p[RightUpperArm] = new(-60f * e, 0, 6);
        p[LeftLowerArm] = new(-120f * e, 30f * e, 0);
        p[RightLowerArm] = new(-120f * e, -30f * e, 0);
        p.HipsOffset = new(0, -0.5f * e, 0);
    }

    static void LastPose03(HumanoidPose p, float t)
    {
        // Spread like a star.
        float e = Hold(t);
        p[LeftUpperArm] = new(0, 0, -90f * e);
        p[RightUpperArm] = new(0, 0, 90f * e);
        p[LeftUpperLeg] = new(0, 0, -35f * e);
        p[RightUpperLeg] = new(0, 0, 35f * e);
        p[Head] = new(-15f * e, 0, 0);
    }

    static void LastPose04(HumanoidPose p, float t)
    {
        // Twisted mid-spin, one arm up and one down.
        float e = Hold(t);
        p[Chest] = new(0, 60f * e, 0);
        p[Spine] = new(0, 0, 20f * e);
        p[LeftUpperArm] = new(0, 0, -160f * e);
        // Starts at a spread of 6 and ends at 20, low beside the body, while the left arm swings
        // up to 160.
        p[RightUpperArm] = new(0, 0, 6f + 14f * e);
        p[LeftUpperLeg] = new(-40f * e, 0, 0);
        p[RightUpperLeg] = new(30f * e, 0, 0);
        p[LeftLowerLeg] = new(40f * e, 0, 0);
    }

    static void LastPose05(HumanoidPose p, float t)
    {
        // Limp, ready for the ragdoll.
        float e = Hold(t);
        p[Spine] = new(20f * e, 0, 0);
        p[Head] = new(30f * e, 0, 10f * e);
        p[LeftUpperArm] = new(-15f * e, 0, -10);
        p[RightUpperArm] = new(-15f * e, 0, 10);
        p[LeftLowerArm] = new(-20f * e, 0, 0);
        p[RightLowerArm] = new(-20f * e, 0, 0);
        Legs(p, -15f * e, 25f * e, -15f * e, 25f * e);
        // Worked out again from the eased angles for each sample, because the drop isn't
        // proportional to e; scaling the final value of about -0.02 m would let the feet slide off
        // the ground on the way.
        p.HipsOffset = new(0, Drop(-15f * e, 25f * e, -15f * e, 25f * e), 0);
    }
}
