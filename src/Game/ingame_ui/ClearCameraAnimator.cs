using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Game.IngameUI;

/// <summary>The clear scene's camera move by state name: from a wide view in front of the player to a close view of the face, on the scaled clock.</summary>
public sealed class ClearCameraAnimator : Component
{
    public const float MoveSeconds = 1.8f;
    private static readonly Vector3 s_lookAt = new(0f, 0.85f, 0f);
    private static readonly Vector3 s_from = new(2.4f, 1.4f, 7f);
    private static readonly Vector3 s_to = new(0.6f, 1.05f, 3.6f);
    private float m_time = -1f;

    public string? CurrentStateName { get; private set; }

    protected override void OnCreate() => Place(0f);

    public void Play(string stateName)
    {
        CurrentStateName = stateName;
        m_time = 0f;
        Place(0f);
    }

    protected override void OnUpdate()
    {
        if (m_time < 0f) return;
        m_time = Math.Min(m_time + Clock.DeltaTime, MoveSeconds);
        Place(m_time / MoveSeconds);
    }

    private void Place(float t)
    {
        float e = 1f - MathF.Pow(1f - t, 3f);
        var pos = Vector3.Lerp(s_from, s_to, e);
        Transform.Position = pos;
        Transform.LookAt(s_lookAt);
    }
}
