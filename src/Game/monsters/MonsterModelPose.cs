/*
 * Apply drives everything here: on its first call it gathers the model's tintable renderers and
 * wing nodes, then it switches the stone tint, then it either sets a fixed statue pose or lays
 * hover and wing flap over the shared character pose. The gathered pieces and their colours stay
 * in the instance, so one instance serves one model.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;

namespace Game.Monsters;

/// <summary>
/// Poses one monster model for its animation state: the shared character poses, a hover for the
/// bodies that float, flapping wings, and the statue pose, which turns every piece to stone.
/// </summary>
public sealed class MonsterModelPose
{
    public const string StatueState = "SKILL_002";
    private static readonly Color StoneColor = new(0.62f, 0.62f, 0.6f);

    private readonly EMonsterBody m_body;
    private readonly List<(MeshRenderer Renderer, Color Color)> m_pieces = new();
    private Transform? m_wingL, m_wingR;
    private bool m_isStone;
    private bool m_isCollected;

    public MonsterModelPose(EMonsterBody body) => m_body = body;

    public bool IsStone => m_isStone;

    public void Apply(Transform model, AnimatorPose pose)
    {
        Collect(model);
        bool statue = pose.State == StatueState;
        SetStone(statue);
        if (statue)
        {
            // sits still on its plinth, a little hunched
            model.LocalPosition = Vector3.Zero;
            model.LocalRotation = EngineMath.FromEuler(new Vector3(8f, 0f, 0f));
            model.LocalScale = new Vector3(1f, 0.94f, 1f);
            return;
        }
        PlaceholderCharacter.Pose(model, pose);
        bool lying = pose.State.StartsWith("DEAD", StringComparison.Ordinal) || pose.State.StartsWith("SLEEP", StringComparison.Ordinal);
        // The bob is added to the position the shared pose leaves, so it must follow that call. It
        // swings 0.06 either way, 0.7 cycles per second.
        if (!lying && m_body is EMonsterBody.Floater or EMonsterBody.Flyer or EMonsterBody.Dragon)
            model.LocalPosition += new Vector3(0f, 0.06f * MathF.Sin(pose.Seconds * MathF.PI * 1.4f), 0f);
        if (m_wingL != null && m_wingR != null)
        {
            // Sine of seconds × π × 8 gives 4 beats per second, and 14 gives 7 while running;
            // lying down levels the wings.
            float flap = lying ? 0f : 35f * MathF.Sin(pose.Seconds * MathF.PI * (pose.State.StartsWith("RUN", StringComparison.Ordinal) ? 14f : 8f));
            m_wingL.LocalRotation = EngineMath.FromEuler(new Vector3(0f, 0f, flap));
            m_wingR.LocalRotation = EngineMath.FromEuler(new Vector3(0f, 0f, -flap));
        }
    }

    private void Collect(Transform model)
    {
        if (m_isCollected) return;
        m_isCollected = true;
        foreach (var r in model.Owner.GetComponentsInChildren<MeshRenderer>(true))
        {
            string name = r.Material.Name;
            // Skipped pieces keep their own colour in the statue state.
            if (name.Contains("_Eye", StringComparison.Ordinal) || name is "GroundShadow" or "Stone") continue;
            m_pieces.Add((r, r.Material.Color));
        }
        m_wingL = PlaceholderCharacter.FindNode(model, "WingL");
        m_wingR = PlaceholderCharacter.FindNode(model, "WingR");
    }

    private void SetStone(bool stone)
    {
        // Materials are written only when the state flips, not on each call.
        if (stone == m_isStone) return;
        m_isStone = stone;
        foreach (var (r, color) in m_pieces)
        {
            // Stone keeps 15% of the piece's own colour: a red of 1 becomes 0.62 + 0.15 × 0.38 =
            // 0.677. Alpha is forced to 1, and leaving the state puts the stored colour back.
            r.Material.Color = stone ? Color.Lerp(StoneColor, color, 0.15f) with { A = 1f } : color;
        }
    }
}
