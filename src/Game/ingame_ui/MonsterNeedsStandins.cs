// Stand-ins: the least of the log, HP bar and mini-map that the monsters call, until the
// in-game screens land; delete each member or type here when its real one is on main.
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;

namespace Game.IngameUI;

public sealed partial class UIIngameLog
{
    public void AddMessageLogSkill(ELogType type, string? charaKey, string? skillKey, int value) => m_raised.Add((type, charaKey, skillKey, value));
}

/// <summary>Stand-in bar: a green strip over a dark one, as wide as the hit points left.</summary>
public sealed partial class UIHPBar
{
    public const float Width = 60f;
    public const float BarHeight = 10f;

    private CharacterBase.CharacterParams? m_params;
    private CharacterBase.CharacterParams? m_extParams;
    private Transform? m_gauge;
    private bool m_isVisible = true;

    public bool IsVisible => m_isVisible;
    public float Rate => m_params == null || m_params.HPMax <= 0 ? 0f : Math.Clamp((float)m_params.HP / m_params.HPMax, 0f, 1f);

    public void SetParams(CharacterBase.CharacterParams param, CharacterBase.CharacterParams extParam)
    {
        m_params = param;
        m_extParams = extParam;
        _ = m_extParams;
    }

    public void SetVisible(bool isVisible)
    {
        m_isVisible = isVisible;
        Owner.SetActive(isVisible);
    }

    protected override void OnCreate()
    {
        Strip("Back", new Color(0.15f, 0.1f, 0.1f), 0f);
        m_gauge = Strip("Gauge", new Color(0.3f, 0.95f, 0.35f), -0.5f).Transform;
    }

    protected override void OnUpdate()
    {
        if (m_gauge == null) return;
        float r = Rate;
        m_gauge.LocalScale = new Vector3(Width * r, BarHeight, 1f);
        m_gauge.LocalPosition = new Vector3(-Width * (1f - r) / 2f, 0f, -0.5f);
    }

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (cam != null) Transform.Rotation = cam.Transform.Rotation;
    }

    private SceneObject Strip(string name, Color color, float z)
    {
        var o = Objects.Create(name, Owner);
        o.Transform.LocalPosition = new Vector3(0f, 0f, z);
        o.Transform.LocalScale = new Vector3(Width, BarHeight, 1f);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Quad(); r.Material = new Material(color) { Unlit = true }; });
        return o;
    }
}

public sealed class UIMiniMap : Component
{
    public enum EMapStatus { Invalid = 0, MapHide = 1, EyeDrop = 2, Max = 3 }

    public EMapStatus m_mapStatus = EMapStatus.Invalid;

    public bool CheckMapStatus(EMapStatus status) => m_mapStatus == status;
}
