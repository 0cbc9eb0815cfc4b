/*
 * Turns a state name and a time into a whole-body pose and writes it onto a model's joint
 * transforms. Apply is the way in: it finds the joints of the model, checks what the hands hold,
 * gets the current state's pose from PoseOf, mixes in the previous state's pose during a
 * cross-fade and passes the result to Put. PoseOf starts from the standing pose, and the state's
 * own method then adds to joints or replaces them, so a joint it leaves alone keeps the stance.
 * The state table and the cached clip lengths are static and shared; an instance keeps just the
 * joints and rest positions of the last model it was given.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.SceneGraph;

namespace Game.Battle;

/// <summary>
/// Poses the hero's figure for each of its animation states: the joints of arms, legs, spine and
/// head move by the state's own motion (a slash, a punch, a thrust, a spin, a throw, eating, a card
/// held high, a bow drawn, sleep, a fall, the step-up and the rest), and a cross-fade blends the
/// pose it leaves with the one it enters. A hand holding a sword or shield grips it as the state
/// wants; an empty hand moves free.
/// </summary>
public sealed class PlayerModelPose
{
    /// <summary>
    /// The order is a contract: these values index Pose.Joints, m_joints and m_rest, and the names
    /// array in Collect must follow the same order. Count stays last because it sizes the arrays.
    /// </summary>
    private enum J { Hips, Spine, Head, ArmR, ForeR, HandR, ArmL, ForeL, HandL, ThighR, ShinR, FootR, ThighL, ShinL, FootL, Count }

    /// <summary>A whole pose: joint turns (Euler degrees), the hips' shift, and the whole model's shift, turn and size.</summary>
    public struct Pose
    {
        /// <summary>
        /// Indexed by J. Rest allocates it, so a default Pose has null here, and copying the struct
        /// shares the same array between both copies.
        /// </summary>
        public Vector3[] Joints;
        /// <summary>
        /// Added to the hips' rest position in Put, whereas RootShift replaces the model's local
        /// position outright.
        /// </summary>
        public Vector3 HipsShift;
        public Vector3 RootShift;
        public Vector3 RootTurn;
        /// <summary>
        /// Uniform size of the model. Rest sets it to 1; a default Pose would have 0 and shrink the
        /// figure to a point.
        /// </summary>
        public float Scale;
        /// <summary>How the held sword and shield (or bow) point, in the chest's frame.</summary>
        public Vector3 SwordAim;
        public Vector3 ShieldAim;

        public static Pose Rest()
        {
            // A new array for each call, so a pose method can change its joints without touching
            // another pose.
            var p = new Pose { Joints = new Vector3[(int)J.Count], Scale = 1f };
            return p;
        }

        public Vector3 this[int j]
        {
            get => Joints[j];
            set => Joints[j] = value;
        }

        /// <summary>
        /// Mixes the Euler numbers part by part, not as rotations. A RootTurn of -360 blended with
        /// 0 gives -180 at t = 0.5, although both ends face the same way. t is not clamped here.
        /// </summary>
        public static Pose Lerp(Pose a, Pose b, float t)
        {
            var p = Rest();
            for (int i = 0; i < p.Joints.Length; i++) p.Joints[i] = Vector3.Lerp(a.Joints[i], b.Joints[i], t);
            p.HipsShift = Vector3.Lerp(a.HipsShift, b.HipsShift, t);
            p.RootShift = Vector3.Lerp(a.RootShift, b.RootShift, t);
            p.RootTurn = Vector3.Lerp(a.RootTurn, b.RootTurn, t);
            p.Scale = a.Scale + (b.Scale - a.Scale) * t;
            p.SwordAim = Vector3.Lerp(a.SwordAim, b.SwordAim, t);
            p.ShieldAim = Vector3.Lerp(a.ShieldAim, b.ShieldAim, t);
            return p;
        }
    }

    /// <summary>
    /// Indexed by J; an entry is null where the model has no such node, and Holds, Put and Grip
    /// pass over it.
    /// </summary>
    private readonly Transform?[] m_joints = new Transform?[(int)J.Count];
    /// <summary>
    /// Local positions as Collect found them. Put reads the hips' entry, as the base for HipsShift.
    /// </summary>
    private readonly Vector3[] m_rest = new Vector3[(int)J.Count];
    /// <summary>
    /// The model that m_joints and m_rest belong to; Collect searches again when a different one
    /// comes in.
    /// </summary>
    private Transform? m_model;

    private static readonly Dictionary<string, (int Row, int Pattern)> s_states = BuildStateTable();
    // read every frame of every pose: looked up without a lock, filled under one
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, float> s_lengths = new(StringComparer.Ordinal);
    /// <summary>
    /// Held while a missing length is looked up and stored, so threads asking together don't repeat
    /// the work.
    /// </summary>
    private static readonly object s_lengthsFill = new();

    /// <summary>
    /// Maps each state name to its row and column in the animation table. Blank cells are skipped,
    /// and TryAdd keeps the first place of a name that occurs twice, where Add would throw.
    /// </summary>
    private static Dictionary<string, (int, int)> BuildStateTable()
    {
        var table = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        var names = CharaAnimation.PlayerAnimationNamePatterns;
        for (int row = 0; row < names.GetLength(0); row++)
        {
            for (int p = 0; p < names.GetLength(1); p++)
            {
                if (names[row, p].Length > 0) table.TryAdd(names[row, p], (row, p));
            }
        }
        return table;
    }

    /// <summary>The animation a state plays, by name (the row of the animation table); empty for a state outside it.</summary>
    public static string RowName(string state)
    {
        var (row, _) = StateOf(state);
        // The row number is cast straight to the enum, so the table's rows must stand in the order
        // of the enum's values. PoseOf compares the resulting text with its case labels, so
        // renaming an enum member would send its states to the default idle with no compile error.
        return row < 0 ? "" : ((CharaAnimation.EAnimation)row).ToString();
    }

    /// <summary>The row of the animation table a state plays (and the pattern it belongs to); -1 for one outside it.</summary>
    public static (int Row, int Pattern) StateOf(string state) => s_states.TryGetValue(state, out var v) ? v : (-1, -1);

    public void Apply(Transform model, AnimatorPose pose)
    {
        // Must come first: Holds and Put read the joints this fills in.
        Collect(model);
        // Tested on every call, so a change of equipment shows at once. Both poses of a cross-fade
        // use the same two answers.
        bool sword = Holds(J.HandR), shield = Holds(J.HandL);
        var now = PoseOf(pose.State, pose.Seconds, sword, shield);
        // Blend is the weight of the new state. Without a previous state, or once Blend reaches 1,
        // the second pose isn't worked out at all.
        if (pose.PreviousState != null && pose.Blend < 1f)
        {
            var before = PoseOf(pose.PreviousState, pose.PreviousSeconds, sword, shield);
            now = Pose.Lerp(before, now, pose.Blend);
        }
        Put(model, now);
    }

    /// <summary>The pose of a state at a time into it, for a figure holding a sword and a shield or not.</summary>
    public static Pose PoseOf(string state, float seconds, bool sword, bool shield)
    {
        float length = LengthOf(state);
        // Progress through the clip from 0 to 1. Past the end it stays at 1, so a one-shot state
        // holds its last pose: 2 seconds into a 0.8 second clip gives 1. The floor of 1e-3 keeps a
        // zero length from dividing by zero.
        float n = Math.Clamp(seconds / Math.Max(length, 1e-3f), 0f, 1f);
        var p = Stance(sword, shield);
        switch (RowName(state))
        {
            // States that go on moving past their clip's length take seconds instead of n, because
            // n stops at 1 and would freeze them.
            case "IDLE_001": Idle(ref p, seconds, sword, shield); break;
            case "IDLE_002": LookAround(ref p, n); break;
            case "IDLE_003": Hop(ref p, n, sword); break;
            // Passes unclamped cycles so the stride repeats: 1.25 seconds of a 0.5 second clip is
            // 2.5 cycles, halfway through the third stride.
            case "RUN_001": Run(ref p, seconds / Math.Max(length, 1e-3f), sword, shield); break;
            case "ATTACK_001":
                if (sword) Slash(ref p, n);
                else Punch(ref p, n);
                break;
            case "ATTACK_002": Thrust(ref p, n); break;
            case "ATTACK_003": Spin(ref p, n); break;
            case "DAMAGE_001": Flinch(ref p, n); break;
            case "DAMAGE_002": Knocked(ref p, n); break;
            case "DEAD_001": Fall(ref p, n); break;
            case "WARP_U_001": WarpUp(ref p, n); break;
            case "WARP_D_001": WarpDown(ref p, n); break;
            case "PIYORI_001": Dizzy(ref p, seconds); break;
            case "THROW_001": Throw(ref p, n); break;
            case "EAT_001": Eat(ref p, n); break;
            case "CARD_001": Card(ref p, n); break;
            case "SLEEP_001": Sleep(ref p, seconds, 1f); break;
            // Lies down over the clip and ends with down at 1, the value SLEEP_001 uses
            // throughout, so one can follow the other without a jump in the body's position.
            case "SLEEP_004": Sleep(ref p, seconds, Ease(n)); break;
            case "BOW_001": Bow(ref p, n); break;
            case "SETUP_001": SetUp(ref p, n); break;
            case "REMOVE_001": Remove(ref p, n); break;
            case "SKILL_001": PowerUp(ref p, n, 1f); break;
            case "SKILL_002": PowerUp(ref p, n, -1f); break;
            case "STEP_UP_001": StepUp(ref p, n); break;
            case "STEP_UP_005": Victory(ref p, n, seconds); break;
            // Also catches the empty name RowName returns for a state outside the table.
            default: Idle(ref p, seconds, sword, shield); break;
        }
        return p;
    }

    private static float LengthOf(string state)
    {
        // The usual path, taken without the lock once a state's length is known.
        if (s_lengths.TryGetValue(state, out float len)) return len;
        lock (s_lengthsFill)
        {
            // Looks again inside the lock, since another thread may have stored the length while
            // this one waited.
            if (s_lengths.TryGetValue(state, out len)) return len;
            // A state with no clip counts as one second long, and that fallback is cached like a
            // real length, so a clip that turned up later would not be noticed.
            len = CharaClipData.Get(CharaClipData.PlayerKind).Get(state)?.Length ?? 1f;
            s_lengths[state] = len;
            return len;
        }
    }

    // ---- the poses ----

    private static float Ease(float t) => t * t * (3f - 2f * t);
    /// <summary>
    /// Half a sine wave: 0 at both ends and outside them, 1 in the middle. Bump(n, 0.25, 0.5) peaks
    /// at n = 0.375. Motions built on it return to where they began.
    /// </summary>
    private static float Bump(float n, float from, float to) => n <= from || n >= to ? 0f : MathF.Sin((n - from) / (to - from) * MathF.PI);
    /// <summary>
    /// A smooth rise from 0 to 1 that stays at 1 after the end; from must be less than to. The
    /// poses multiply it by (1 - a later Step) to make a rise, a hold and a fall.
    /// </summary>
    private static float Step(float n, float from, float to) => Ease(Math.Clamp((n - from) / (to - from), 0f, 1f));
    /// <summary>
    /// A sine that repeats every period seconds: with a period of 2 it is 1 at 0.5 seconds and -1
    /// at 1.5.
    /// </summary>
    private static float Wave(float seconds, float period) => MathF.Sin(seconds / period * 2f * MathF.PI);
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Standing: arms a little out; a sword held forward and up, a shield before the left side.</summary>
    private static Pose Stance(bool sword, bool shield)
    {
        var p = Pose.Rest();
        // the sword up and out to the side, where it stands clear of the body from any side; the shield before the left side at the chest
        p[(int)J.ArmR] = sword ? V(-20f, 0f, 28f) : V(0f, 0f, 9f);
        // The left side mirrors the right by flipping the sign of Z, here and in the pose methods
        // below.
        p[(int)J.ForeR] = sword ? V(-55f, 0f, 0f) : V(-8f, 0f, 0f);
        p[(int)J.ArmL] = shield ? V(-45f, 0f, -30f) : V(0f, 0f, -9f);
        p[(int)J.ForeL] = shield ? V(-55f, 0f, 0f) : V(-8f, 0f, 0f);
        p[(int)J.ThighR] = V(0f, 0f, 3f);
        p[(int)J.ThighL] = V(0f, 0f, -3f);
        // Both aims are set whether or not anything is held, which gives the methods that blend or
        // add to an aim a starting value.
        p.SwordAim = V(18f, 0f, -22f);
        p.ShieldAim = V(-10f, -34f, 0f);
        return p;
    }

    private static void Idle(ref Pose p, float t, bool sword, bool shield)
    {
        // At 0.5 seconds breath is 1: the spine leans 2 degrees and the head takes back the same
        // 2, so the face stays level. An arm that holds something is left out of the sway.
        float breath = Wave(t, 2f);
        p.HipsShift = V(0f, 0.006f * breath, 0f);
        p[(int)J.Spine] += V(2f * breath, 0f, 0f);
        p[(int)J.Head] += V(-2f * breath, 0f, 0f);
        if (!sword) p[(int)J.ArmR] += V(0f, 0f, 3f * breath);
        if (!shield) p[(int)J.ArmL] += V(0f, 0f, -3f * breath);
    }

    private static void LookAround(ref Pose p, float n)
    {
        // The bump brings the sine to rest at both ends. At n = 0.25 the head turns 38 * 0.707,
        // about 27 degrees, and at 0.75 the same amount the other way.
        float look = 38f * MathF.Sin(n * MathF.PI * 2f) * Bump(n, 0f, 1f);
        p[(int)J.Head] += V(-6f * Bump(n, 0f, 1f), look, 0f);
        p[(int)J.Spine] += V(0f, look * 0.3f, 0f);
    }

    private static void Hop(ref Pose p, float n, bool sword)
    {
        float hop = Bump(n, 0.25f, 0.5f) + Bump(n, 0.55f, 0.8f);
        // Each crouch starts before its hop and runs a little into it. At n = 0.2 crouch is 0.6,
        // which drops the hips by 0.024 and bends the shins by 30 degrees; at 0.375 it is 0 and
        // the hips are 0.07 up.
        float crouch = Bump(n, 0.1f, 0.3f) * 0.6f + Bump(n, 0.45f, 0.58f) * 0.5f;
        p.HipsShift = V(0f, 0.07f * hop - 0.04f * crouch, 0f);
        p[(int)J.ThighR] += V(-30f * crouch, 0f, 0f);
        p[(int)J.ThighL] += V(-30f * crouch, 0f, 0f);
        p[(int)J.ShinR] += V(50f * crouch, 0f, 0f);
        p[(int)J.ShinL] += V(50f * crouch, 0f, 0f);
        float up = Step(n, 0.2f, 0.4f) * (1f - Step(n, 0.8f, 1f));
        // An empty right hand is thrown up; a sword is twirled through its aim instead. The twirl
        // ends at 360 degrees, the same direction as 0, so the pose still closes.
        if (!sword) p[(int)J.ArmR] = Vector3.Lerp(p[(int)J.ArmR], V(-160f, 0f, 25f), up);
        else p.SwordAim += V(-40f * up, 360f * Step(n, 0.3f, 0.75f), 0f);
        p[(int)J.ArmL] += V(0f, 0f, -40f * up);
    }

    private static void Run(ref Pose p, float cycles, bool sword, bool shield)
    {
        float s = MathF.Sin(cycles * 2f * MathF.PI);
        float c = MathF.Cos(cycles * 2f * MathF.PI);
        // The absolute value gives two bounces per cycle: the hips are highest as the legs pass
        // each other (s = 0) and lowest at full stride.
        p.HipsShift = V(0f, 0.025f * MathF.Abs(c), 0f);
        p[(int)J.Spine] += V(12f, 4f * s, 0f);
        p[(int)J.Head] += V(-6f, 0f, 0f);
        p[(int)J.ThighR] += V(-38f * s, 0f, 0f);
        p[(int)J.ThighL] += V(38f * s, 0f, 0f);
        // Max keeps the knee from bending backwards. With s at 1 this shin adds 70 degrees and the
        // left one 15, and they swap half a cycle later.
        p[(int)J.ShinR] += V(Math.Max(0f, 55f * s) + 15f, 0f, 0f);
        p[(int)J.ShinL] += V(Math.Max(0f, -55f * s) + 15f, 0f, 0f);
        p[(int)J.FootR] += V(-10f * s, 0f, 0f);
        p[(int)J.FootL] += V(10f * s, 0f, 0f);
        // Each arm swings against the leg of its own side, and much less when it holds something:
        // 12 degrees rather than 40.
        p[(int)J.ArmR] += V((sword ? 12f : 40f) * s, 0f, 0f);
        p[(int)J.ArmL] += V((shield ? -12f : -40f) * s, 0f, 0f);
        // An empty arm is bent to 53 degrees in all, close to the 55 that the stance already gives
        // an arm that holds something.
        if (!sword) p[(int)J.ForeR] += V(-45f, 0f, 0f);
        if (!shield) p[(int)J.ForeL] += V(-45f, 0f, 0f);
    }

    /// <summary>A downward slash: the sword goes up behind the head, comes down before the hero and swings back.</summary>
    private static void Slash(ref Pose p, float n)
    {
        // raise falls over the same stretch, 0.3 to 0.45, in which strike rises, so the two sum to
        // 1 there and the arm passes from one to the other without a stop. Change one window and
        // the other must follow.
        float raise = Step(n, 0f, 0.3f) * (1f - Step(n, 0.3f, 0.45f));
        float strike = Step(n, 0.3f, 0.45f) * (1f - Step(n, 0.6f, 1f));
        // Assigned, not added, so the stance's right arm is dropped and the constants are the
        // start and end values. X runs from -28 to -158 at full raise and -18 at full strike.
        p[(int)J.ArmR] = V(-28f - 130f * raise + 10f * strike, 10f * strike, 14f + 10f * raise);
        p[(int)J.ForeR] = V(-50f + 30f * raise + 20f * strike, 0f, 0f);
        // X goes from 58 to -32 at the top of the raise, then to 133 at the strike.
        p.SwordAim = V(58f - 90f * raise + 75f * strike, 12f - 20f * strike, 0f);
        p[(int)J.Spine] += V(-8f * raise + 18f * strike, -18f * raise + 22f * strike, 0f);
        p[(int)J.ThighR] += V(-30f * strike, 0f, 0f);
        p[(int)J.ShinR] += V(25f * strike, 0f, 0f);
        p[(int)J.ThighL] += V(18f * strike, 0f, 0f);
        p.HipsShift = V(0f, -0.02f * strike, 0.04f * strike);
    }

    /// <summary>A punch with the right fist, the left pulled back.</summary>
    private static void Punch(ref Pose p, float n)
    {
        // Same scheme as the slash: pull hands over to hit between 0.28 and 0.42.
        float pull = Step(n, 0f, 0.28f) * (1f - Step(n, 0.28f, 0.42f));
        float hit = Step(n, 0.28f, 0.42f) * (1f - Step(n, 0.6f, 1f));
        // The right arm is replaced outright, while the left is added to, so a shield arm keeps
        // its stance underneath.
        p[(int)J.ArmR] = V(25f * pull - 85f * hit, 0f, 12f);
        p[(int)J.ForeR] = V(-95f * pull - 5f * hit, 0f, 0f);
        p[(int)J.ArmL] += V(20f * hit, 0f, 0f);
        p[(int)J.ForeL] += V(-70f * hit, 0f, 0f);
        p[(int)J.Spine] += V(10f * hit, -20f * pull + 25f * hit, 0f);
        p[(int)J.ThighR] += V(-25f * hit, 0f, 0f);
        p[(int)J.ThighL] += V(15f * hit, 0f, 0f);
        p.HipsShift = V(0f, -0.015f * hit, 0.05f * hit);
    }

    /// <summary>A thrust: drawn back, then the blade driven straight ahead with a lunge.</summary>
    private static void Thrust(ref Pose p, float n)
    {
        float draw = Step(n, 0f, 0.3f) * (1f - Step(n, 0.3f, 0.42f));
        float lunge = Step(n, 0.3f, 0.42f) * (1f - Step(n, 0.65f, 1f));
        p[(int)J.ArmR] = V(-20f + 40f * draw - 70f * lunge, 0f, 10f);
        // The last term is a bend of 20 degrees that fades as either weight grows: -20 at the
        // start, -70 fully drawn, 0 at full lunge. Halfway through the handover, with both at 0.5,
        // it gives -35 - 5 = -40.
        p[(int)J.ForeR] = V(-70f * draw - 20f * (1f - lunge) * (1f - draw), 0f, 0f);
        p.SwordAim = V(58f + 32f * Math.Max(draw, lunge), 0f, 0f);
        p[(int)J.Spine] += V(15f * lunge, -25f * draw + 15f * lunge, 0f);
        p[(int)J.ThighR] += V(-45f * lunge, 0f, 0f);
        p[(int)J.ShinR] += V(35f * lunge, 0f, 0f);
        p[(int)J.ThighL] += V(25f * lunge, 0f, 0f);
        p.HipsShift = V(0f, -0.04f * lunge, 0.08f * lunge);
    }

    /// <summary>A spinning sweep: the sword held out to the side while the hero turns once round.</summary>
    private static void Spin(ref Pose p, float n)
    {
        float outward = Step(n, 0f, 0.2f) * (1f - Step(n, 0.75f, 1f));
        // Stays at -360 after n = 0.7, which faces the same way as 0. The turn is over before the
        // arm starts to come in at 0.75.
        p.RootTurn = V(0f, -360f * Step(n, 0.15f, 0.7f), 0f);
        p[(int)J.ArmR] = Vector3.Lerp(p[(int)J.ArmR], V(-10f, 0f, 85f), outward);
        p[(int)J.ForeR] = Vector3.Lerp(p[(int)J.ForeR], V(-10f, 0f, 0f), outward);
        p.SwordAim = Vector3.Lerp(p.SwordAim, V(90f, 80f, 0f), outward);
        p.HipsShift = V(0f, -0.03f * outward, 0f);
        p[(int)J.ThighR] += V(-20f * outward, 0f, 10f * outward);
        p[(int)J.ThighL] += V(-20f * outward, 0f, -10f * outward);
        p[(int)J.ShinR] += V(35f * outward, 0f, 0f);
        p[(int)J.ShinL] += V(35f * outward, 0f, 0f);
    }

    private static void Flinch(ref Pose p, float n)
    {
        // The bump is weakened after the first quarter, by up to 0.3 at the end, so the recovery
        // is softer than the blow: at n = 0.5 hit is 0.9.
        float hit = Bump(n, 0f, 1f) * (n < 0.25f ? 1f : 1f - (n - 0.25f) / 0.75f * 0.3f);
        p[(int)J.Spine] += V(-22f * hit, 0f, 0f);
        p[(int)J.Head] += V(-18f * hit, 0f, 0f);
        p[(int)J.ArmR] += V(-20f * hit, 0f, 25f * hit);
        p[(int)J.ArmL] += V(-20f * hit, 0f, -25f * hit);
        p.HipsShift = V(0f, 0f, -0.06f * hit);
    }

    private static void Knocked(ref Pose p, float n)
    {
        // The lift is over at 0.7 while the push back lasts to the end, so the feet come down
        // before the body has recovered.
        float up = Bump(n, 0f, 0.7f);
        float back = Bump(n, 0f, 1f);
        p.HipsShift = V(0f, 0.12f * up, -0.14f * back);
        p[(int)J.Spine] += V(-35f * back, 0f, 0f);
        p[(int)J.Head] += V(-20f * back, 0f, 0f);
        p[(int)J.ArmR] = Vector3.Lerp(p[(int)J.ArmR], V(-130f, 0f, 45f), back);
        p[(int)J.ArmL] = Vector3.Lerp(p[(int)J.ArmL], V(-130f, 0f, -45f), back);
        p[(int)J.ThighR] += V(-35f * up, 0f, 0f);
        p[(int)J.ShinR] += V(60f * up, 0f, 0f);
        p[(int)J.ThighL] += V(-15f * up, 0f, 0f);
        p[(int)J.ShinL] += V(40f * up, 0f, 0f);
    }

    /// <summary>Falls on the back and lies still, arms spread.</summary>
    private static void Fall(ref Pose p, float n)
    {
        // Has no falling part, so f stays at 1 and the figure remains on the ground for as long as
        // the state lasts.
        float f = Step(n, 0.1f, 0.55f);
        float bounce = Bump(n, 0.55f, 0.75f) * 0.08f;
        // bounce is at most 0.08, at n = 0.65, which lifts the body by 6.4 degrees, from -86 to
        // -79.6.
        p.RootTurn = V(-86f * f + 8f * bounce * 10f, 0f, 0f);
        p.RootShift = V(0f, 0.09f * f + bounce * 0.5f, -0.05f * f);
        p[(int)J.ArmR] = Vector3.Lerp(p[(int)J.ArmR], V(-40f, 0f, 70f), f);
        p[(int)J.ArmL] = Vector3.Lerp(p[(int)J.ArmL], V(-40f, 0f, -70f), f);
        p[(int)J.Head] += V(-20f * Bump(n, 0f, 0.3f), 0f, 15f * f);
        p[(int)J.ThighR] += V(-20f * f, 0f, 8f * f);
        p[(int)J.ShinR] += V(30f * f, 0f, 0f);
        p[(int)J.ThighL] += V(-5f * f, 0f, -8f * f);
    }

    private static void WarpUp(ref Pose p, float n)
    {
        // The square makes the rise start slowly and speed up. It ends 1.5 up, at a tenth of the
        // size, after two whole turns.
        p.RootShift = V(0f, 1.5f * n * n, 0f);
        p.Scale = 1f - 0.9f * n;
        p.RootTurn = V(0f, 720f * n, 0f);
        p[(int)J.ArmR] = Vector3.Lerp(p[(int)J.ArmR], V(-170f, 0f, 20f), Step(n, 0f, 0.3f));
        p[(int)J.ArmL] = Vector3.Lerp(p[(int)J.ArmL], V(-170f, 0f, -20f), Step(n, 0f, 0.3f));
    }

    private static void WarpDown(ref Pose p, float n)
    {
        // Runs the upward warp backwards: at n = 0 the shift, size, turn and raised arms equal
        // WarpUp's last pose, so the numbers of the two must change together.
        float m = 1f - n;
        p.RootShift = V(0f, 1.5f * m * m, 0f);
        p.Scale = 0.1f + 0.9f * n;
        p.RootTurn = V(0f, 720f * m, 0f);
        float arms = 1f - Step(n, 0.6f, 1f);
        p[(int)J.ArmR] = Vector3.Lerp(p[(int)J.ArmR], V(-170f, 0f, 20f), arms);
        p[(int)J.ArmL] = Vector3.Lerp(p[(int)J.ArmL], V(-170f, 0f, -20f), arms);
        float land = Bump(n, 0.8f, 1f);
        p.HipsShift = V(0f, -0.04f * land, 0f);
    }

    private static void Dizzy(ref Pose p, float t)
    {
        // Sine on one axis and cosine on the other, with the same one-second period, carry the
        // head and chest round in a circle rather than to and fro.
        float s = Wave(t, 1f), c = MathF.Cos(t * 2f * MathF.PI);
        p[(int)J.Head] += V(10f * c, 0f, 16f * s);
        p[(int)J.Spine] += V(4f * c, 0f, 8f * s);
        p.RootTurn = V(0f, 0f, 4f * s);
        p[(int)J.ArmR] += V(10f * c, 0f, 20f + 10f * s);
        p[(int)J.ArmL] += V(-10f * c, 0f, -20f + 10f * s);
        p[(int)J.ThighR] += V(0f, 0f, 6f);
        p[(int)J.ThighL] += V(0f, 0f, -6f);
    }

    private static void Throw(ref Pose p, float n)
    {
        // The wind-up passes to the fling between 0.35 and 0.5, with weights that sum to 1 there.
        float wind = Step(n, 0f, 0.35f) * (1f - Step(n, 0.35f, 0.5f));
        float fling = Step(n, 0.35f, 0.5f) * (1f - Step(n, 0.7f, 1f));
        p[(int)J.ArmR] = V(-150f * wind - 95f * fling, 0f, 15f);
        p[(int)J.ForeR] = V(40f * wind - 10f * fling, 0f, 0f);
        p[(int)J.ArmL] += V(-50f * wind + 20f * fling, 0f, 0f);
        p[(int)J.Spine] += V(-12f * wind + 18f * fling, -25f * wind + 20f * fling, 0f);
        p[(int)J.ThighR] += V(-25f * fling, 0f, 0f);
        p[(int)J.ThighL] += V(20f * fling, 0f, 0f);
    }

    /// <summary>Both hands at the mouth, three bites with a nod each.</summary>
    private static void Eat(ref Pose p, float n)
    {
        float hold = Step(n, 0f, 0.15f) * (1f - Step(n, 0.85f, 1f));
        // Three sine waves with their lower halves cut off, giving nods at n = 1/12, 5/12 and
        // 9/12. hold has reached only about 0.58 at the first, so that nod is the smallest.
        float bite = MathF.Max(0f, MathF.Sin(n * 3f * 2f * MathF.PI)) * hold;
        p[(int)J.ArmR] = Vector3.Lerp(p[(int)J.ArmR], V(-55f, -20f, 18f), hold);
        p[(int)J.ForeR] = Vector3.Lerp(p[(int)J.ForeR], V(-105f, 0f, 0f), hold);
        p[(int)J.ArmL] = Vector3.Lerp(p[(int)J.ArmL], V(-55f, 20f, -18f), hold);
        p[(int)J.ForeL] = Vector3.Lerp(p[(int)J.ForeL], V(-105f, 0f, 0f), hold);
        p[(int)J.Head] += V(12f * bite, 0f, 0f);
        p[(int)J.Spine] += V(6f * bite, 0f, 0f);
        p.HipsShift = V(0f, 0.01f * bite, 0f);
    }

    /// <summary>The card held high in the right hand, the left on the hip.</summary>
    private static void Card(ref Pose p, float n)
    {
        // The arms are up in full from 0.25 to 0.8 and are back in the stance at the end.
        float up = Step(n, 0f, 0.25f) * (1f - Step(n, 0.8f, 1f));
        p[(int)J.ArmR] = Vector3.Lerp(p[(int)J.ArmR], V(-168f, 0f, -8f), up);
        p[(int)J.ForeR] = Vector3.Lerp(p[(int)J.ForeR], V(-5f, 0f, 0f), up);
        p[(int)J.ArmL] = Vector3.Lerp(p[(int)J.ArmL], V(15f, 0f, -45f), up);
        p[(int)J.ForeL] = Vector3.Lerp(p[(int)J.ForeL], V(-80f, 40f, 0f), up);
        p[(int)J.Spine] += V(-8f * up, 0f, 0f);
        p[(int)J.Head] += V(-18f * up, 0f, 0f);
        p.HipsShift = V(0f, 0.03f * Bump(n, 0.15f, 0.45f), 0f);
    }

    /// <summary>Curled up on the side, breathing slowly; <paramref name="down"/> runs from standing (0) to asleep (1).</summary>
    private static void Sleep(ref Pose p, float t, float down)
    {
        // Scaled by down, so the breathing grows in as the figure lies down.
        float breath = Wave(t, 2f) * down;
        p.RootTurn = V(0f, 0f, 82f * down);
        p.RootShift = V(0.12f * down, 0.12f * down, 0f);
        p[(int)J.Spine] += V(25f * down + 2f * breath, 0f, 0f);
        p[(int)J.Head] += V(15f * down, 0f, 0f);
        p[(int)J.ThighR] = Vector3.Lerp(p[(int)J.ThighR], V(-70f, 0f, 0f), down);
        p[(int)J.ThighL] = Vector3.Lerp(p[(int)J.ThighL], V(-60f, 0f, 0f), down);
        p[(int)J.ShinR] = Vector3.Lerp(p[(int)J.ShinR], V(95f, 0f, 0f), down);
        p[(int)J.ShinL] = Vector3.Lerp(p[(int)J.ShinL], V(90f, 0f, 0f), down);
        p[(int)J.ArmR] = Vector3.Lerp(p[(int)J.ArmR], V(-70f, 0f, 10f), down);
        p[(int)J.ForeR] = Vector3.Lerp(p[(int)J.ForeR], V(-80f, 0f, 0f), down);
        p[(int)J.ArmL] = Vector3.Lerp(p[(int)J.ArmL], V(-80f, 0f, -10f), down);
        p[(int)J.ForeL] = Vector3.Lerp(p[(int)J.ForeL], V(-70f, 0f, 0f), down);
        p.HipsShift = V(0f, 0.004f * breath, 0f);
    }

    /// <summary>The bow held out in the left hand, the string drawn to the cheek and let go.</summary>
    private static void Bow(ref Pose p, float n)
    {
        float aim = Step(n, 0f, 0.2f) * (1f - Step(n, 0.85f, 1f));
        // The draw takes from 0.2 to 0.6 and the release only from 0.62 to 0.7, which makes the
        // string hand snap back while aim still holds the arms up.
        float draw = Step(n, 0.2f, 0.6f) * (1f - Step(n, 0.62f, 0.7f));
        p[(int)J.Spine] += V(0f, -35f * aim, 0f);
        // Takes back 30 of the spine's 35 degrees, so the chest turns side-on while the face stays
        // almost forward.
        p[(int)J.Head] += V(0f, 30f * aim, 0f);
        p[(int)J.ArmL] = Vector3.Lerp(p[(int)J.ArmL], V(-88f, 30f, 0f), aim);
        p[(int)J.ForeL] = Vector3.Lerp(p[(int)J.ForeL], V(0f, 0f, 0f), aim);
        // The bow is in the left hand, so its direction goes through the shield's aim.
        p.ShieldAim = Vector3.Lerp(p.ShieldAim, V(0f, 32f, 0f), aim);
        p[(int)J.ArmR] = Vector3.Lerp(p[(int)J.ArmR], V(-85f, -10f, -10f - 20f * draw), aim);
        p[(int)J.ForeR] = Vector3.Lerp(p[(int)J.ForeR], V(-40f - 90f * draw, 0f, 0f), aim);
        p[(int)J.ThighR] += V(10f * aim, 0f, 8f * aim);
        p[(int)J.ThighL] += V(-10f * aim, 0f, -8f * aim);
    }

    /// <summary>Putting something on: a quick turn round and a pose.</summary>
    private static void SetUp(ref Pose p, float n)
    {
        // Ends on 360 degrees, which faces the same way as the start.
        p.RootTurn = V(0f, 360f * Step(n, 0f, 0.6f), 0f);
        float pose = Bump(n, 0.5f, 1f);
        p[(int)J.ArmR] += V(-60f * pose, 0f, 20f * pose);
        p[(int)J.Head] += V(-10f * pose, 0f, 0f);
        p.HipsShift = V(0f, 0.05f * Bump(n, 0.1f, 0.5f), 0f);
    }

    /// <summary>Taking something off: a shrug and a shake of the head.</summary>
    private static void Remove(ref Pose p, float n)
    {
        float shrug = Bump(n, 0f, 1f);
        p[(int)J.ArmR] += V(-15f * shrug, 0f, 35f * shrug);
        p[(int)J.ArmL] += V(-15f * shrug, 0f, -35f * shrug);
        p[(int)J.ForeR] += V(-60f * shrug, 0f, 0f);
        p[(int)J.ForeL] += V(-60f * shrug, 0f, 0f);
        // Two full shakes, faded in and out by shrug: about 10 degrees at n = 0.125 and 23 the
        // other way at 0.375.
        p[(int)J.Head] += V(0f, 25f * MathF.Sin(n * 4f * MathF.PI) * shrug, 0f);
    }

    /// <summary>A crouch, then a jump with the arms flung up in a V (the second skill leans the other way).</summary>
    private static void PowerUp(ref Pose p, float n, float side)
    {
        float crouch = Bump(n, 0f, 0.35f);
        // Begins at 0.3, before the crouch ends at 0.35, so the legs push off without a pause in
        // the stance.
        float jump = Bump(n, 0.3f, 0.65f);
        float arms = Step(n, 0.25f, 0.4f) * (1f - Step(n, 0.75f, 1f));
        p.HipsShift = V(0f, -0.07f * crouch + 0.18f * jump, 0f);
        p[(int)J.ThighR] += V(-45f * crouch - 20f * jump, 0f, 0f);
        p[(int)J.ThighL] += V(-45f * crouch, 0f, 0f);
        p[(int)J.ShinR] += V(80f * crouch + 40f * jump, 0f, 0f);
        p[(int)J.ShinL] += V(80f * crouch + 10f * jump, 0f, 0f);
        p[(int)J.ArmR] = Vector3.Lerp(p[(int)J.ArmR], V(-150f, 0f, 40f), arms);
        p[(int)J.ArmL] = Vector3.Lerp(p[(int)J.ArmL], V(-150f, 0f, -40f), arms);
        // side is 1 or -1 and changes only this sideways lean, so the two skills share the rest of
        // the motion.
        p[(int)J.Spine] += V(10f * crouch - 10f * jump, 0f, 8f * side * jump);
        p[(int)J.Head] += V(-20f * jump, 0f, 0f);
    }

    /// <summary>Stepping up: a knee lifted, a hop onto the step and the body straightening.</summary>
    private static void StepUp(ref Pose p, float n)
    {
        float lift = Bump(n, 0f, 0.55f);
        float up = Step(n, 0.2f, 0.6f);
        // Doesn't return to zero: it ends at 0.16 up and 0.06 forward, where Victory starts its
        // own shift. Change one and the figure would jump between the two states.
        p.HipsShift = V(0f, 0.16f * up + 0.04f * Bump(n, 0.35f, 0.6f), 0.06f * up);
        p[(int)J.ThighR] += V(-70f * lift, 0f, 0f);
        p[(int)J.ShinR] += V(80f * lift, 0f, 0f);
        p[(int)J.ThighL] += V(15f * lift, 0f, 0f);
        p[(int)J.Spine] += V(12f * lift, 0f, 0f);
        p[(int)J.ArmR] += V(30f * lift, 0f, 10f * lift);
        p[(int)J.ArmL] += V(-30f * lift, 0f, -10f * lift);
        // stands on the step at the end
        p.RootShift = V(0f, 0f, 0f);
    }

    /// <summary>On the step: the right arm thrown up in triumph, the left on the hip, a happy bounce.</summary>
    private static void Victory(ref Pose p, float n, float t)
    {
        // Rises once and stays, so the arms remain up after the clip ends, while the head's sway
        // runs on seconds and goes on.
        float cheer = Step(n, 0f, 0.3f);
        p.HipsShift = V(0f, 0.16f + 0.03f * Bump(n, 0.2f, 0.5f), 0.06f);
        p[(int)J.ArmR] = Vector3.Lerp(p[(int)J.ArmR], V(-165f, 0f, 25f), cheer);
        p[(int)J.ForeR] = Vector3.Lerp(p[(int)J.ForeR], V(-10f, 0f, 0f), cheer);
        p[(int)J.ArmL] = Vector3.Lerp(p[(int)J.ArmL], V(10f, 0f, -45f), cheer);
        p[(int)J.ForeL] = Vector3.Lerp(p[(int)J.ForeL], V(-85f, 40f, 0f), cheer);
        p[(int)J.Head] += V(-14f * cheer, 0f, 6f * Wave(t, 1f) * cheer);
        p[(int)J.Spine] += V(-6f * cheer, 0f, 0f);
        p.SwordAim = Vector3.Lerp(p.SwordAim, V(-10f, 0f, 0f), cheer);
    }

    // ---- putting it on the figure ----

    private bool Holds(J hand)
    {
        var t = m_joints[(int)hand];
        if (t == null) return false;
        foreach (var c in t.Children)
        {
            // Only a switched-on child with an equipment component counts, so a hidden item leaves
            // the hand empty.
            if (c.Owner.ActiveSelf && c.Owner.GetComponent<EquipItemBase>() != null) return true;
        }
        return false;
    }

    private void Collect(Transform model)
    {
        // The search is done once per model. Nodes added to or replaced in the same model
        // afterwards are not picked up.
        if (m_model == model) return;
        m_model = model;
        // In the order of J. The two empty names keep the hands' places, which are filled in
        // below.
        string[] names =
        {
            PlayerFigure.Hips, PlayerFigure.Spine, PlayerFigure.Head, PlayerFigure.UpperArmR, PlayerFigure.ForeArmR, "", PlayerFigure.UpperArmL,
            PlayerFigure.ForeArmL, "", PlayerFigure.ThighR, PlayerFigure.ShinR, PlayerFigure.FootR, PlayerFigure.ThighL, PlayerFigure.ShinL, PlayerFigure.FootL,
        };
        for (int i = 0; i < names.Length; i++)
        {
            if (names[i].Length > 0) m_joints[i] = PlaceholderCharacter.FindNode(model, names[i]);
        }
        // the hands are whatever node the forearm holds that is not part of the outfit (their names come from the player table)
        m_joints[(int)J.HandR] = HandOf(m_joints[(int)J.ForeR]);
        m_joints[(int)J.HandL] = HandOf(m_joints[(int)J.ForeL]);
        // Has to happen before Put first shifts the hips, or that shift would be taken for part of
        // the rest position.
        for (int i = 0; i < m_joints.Length; i++) m_rest[i] = m_joints[i]?.LocalPosition ?? Vector3.Zero;
    }

    private static Transform? HandOf(Transform? forearm)
    {
        if (forearm == null) return null;
        foreach (var c in forearm.Children)
        {
            // Sleeves and other clothes on the forearm carry the OutfitPiece mark, so the first
            // child without it is taken as the hand.
            if (c.Owner.GetComponent<OutfitPiece>() == null) return c;
        }
        return null;
    }

    private void Put(Transform model, Pose p)
    {
        // Overwrites the model's whole local transform, so a position, turn or size set on this
        // node by other code is lost; placing the figure belongs to a parent node.
        model.SetLocal(p.RootShift, EngineMath.FromEuler(p.RootTurn), new Vector3(p.Scale));
        for (int i = 0; i < m_joints.Length; i++)
        {
            var t = m_joints[i];
            // The hands are left to Grip, so what a pose puts in Joints for them has no effect.
            if (t == null || i == (int)J.HandR || i == (int)J.HandL) continue;
            t.LocalRotation = EngineMath.FromEuler(p.Joints[i]);
        }
        // Counted from the stored rest position, not the current one, so the shifts don't add up
        // from frame to frame.
        if (m_joints[(int)J.Hips] is { } hips) hips.LocalPosition = m_rest[(int)J.Hips] + p.HipsShift;
        Grip(J.ArmR, J.ForeR, J.HandR, p, p.SwordAim);
        Grip(J.ArmL, J.ForeL, J.HandL, p, p.ShieldAim);
    }

    /// <summary>Turns a hand so what it holds points as the pose wants in the chest's frame, whatever the arm does.</summary>
    private void Grip(J arm, J fore, J hand, Pose p, Vector3 aim)
    {
        var t = m_joints[(int)hand];
        if (t == null) return;
        // The turn from chest to forearm, parent first. It comes from the pose, not the
        // transforms, so it assumes the hand hangs under exactly these two joints.
        var chain = EngineMath.FromEuler(p.Joints[(int)arm]) * EngineMath.FromEuler(p.Joints[(int)fore]);
        // Undoing the chain and then applying the aim leaves just the aim in the chest's frame.
        // With turns about X alone, an arm at -20 and a forearm at -55 make -75, so an aim of 18
        // turns the hand by 93. An empty hand is turned the same way.
        t.LocalRotation = Quaternion.Inverse(chain) * EngineMath.FromEuler(aim);
    }
}
