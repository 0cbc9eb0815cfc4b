// Stand-ins for services and tables that other tasks build. Each carries only the members the
// app frame and the floor call; delete a class here once the real one is on main.
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Particles;
using Engine.SceneGraph;

namespace Game.App;

public sealed class EffectManager : SingletonComponent<EffectManager>
{
    /// <summary>While true, taps show the in-game ripple; the scene base clears it.</summary>
    public bool m_isUITouchEffectIG;

    /// <summary>
    /// Makes the effect from its template at once, inactive, and shows it after the delay (one frame
    /// later at 0) if it still exists. None when the effect has no template.
    /// </summary>
    public static EffectBase? Create(EffectBase.EEffect id, Vector3 position, Quaternion? rotation = null, Transform? parent = null, float delay = 0f)
    {
        var template = Templates.Get(EffectBase.GetPrefabPath(id));
        if (template == null)
        {
            Diagnostics.Warning("Effect", $"no template for {id}");
            return null;
        }
        var obj = template.Instantiate(parent);
        obj.SetActive(false);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        var effect = obj.GetComponent<EffectBase>() ?? obj.AddComponent<EffectBase>();
        var host = Instance;
        if (host != null && host.IsAlive) host.StartRoutine(Activate(obj, delay));
        else obj.SetActive(true);
        return effect;
    }

    private static IEnumerator Activate(SceneObject obj, float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        else yield return null;
        if (obj.IsAlive()) obj.SetActive(true);
    }
}

/// <summary>An effect object: it removes itself once every particle system has played out.</summary>
public sealed class EffectBase : Component
{
    public enum EEffect
    {
        Invalid = 0,
        FX_GIM_001_Steps,
        FX_GIM_002_Tiger,
        FX_GIM_003_Sleep,
        FX_GIM_004_Warp,
        FX_GIM_005_Bomb,
        FX_GIM_006_Turntable,
        FX_GIM_007_Monster,
        FX_IG_007_ItemBreak,
        FX_IG_016_ARW_004_Bomb,
        FX_IG_017_PP_Item,
        FX_IG_018_PP_Love,
        FX_IG_021_Susu,
        FX_IG_024_TRS_Inside,
        FX_MO_C008_Appear,
        FX_MO_C009_SkillTriggerGreen,
        FX_MO_015_ASH_Revive,
        FX_ST_013_StanEfficacy,
        Max,
    }

    /// <summary>"Effect/" plus the family folder (the name's second part) and the name.</summary>
    public static string GetPrefabPath(EEffect id)
    {
        string name = id.ToString();
        string[] parts = name.Split('_');
        string family = parts.Length > 1 ? parts[1] : "";
        return "Effect/" + family + "/" + name;
    }

    private List<ParticleSystem> m_systems = new();

    protected override void OnStart() => m_systems = GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    protected override void OnUpdate()
    {
        if (m_systems.Count == 0) return;
        foreach (var s in m_systems)
        {
            if (!s.IsAlive || s.Loop || !s.HasPlayed || s.IsPlaying) return;
        }
        Objects.Destroy(Owner);
    }
}
