/*
 * Gathers the renderers and the animator of an equipment model once, on creation, and works on
 * those from then on, so parts added later are not affected. Hiding switches the renderers off and
 * leaves the object itself in place until Delete destroys it.
 */
using Engine.Animation;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.IngameUI;

namespace Game.Battle;

/// <summary>The behaviour on a sword or shield model: its visibility, its own animation and its removal.</summary>
public sealed class EquipItemBase : Component
{
    public static readonly float AnimCrossFadeTime = 0.2f;

    private MeshRenderer? m_meshRenderer;
    private readonly List<MeshRenderer> m_renderers = new();
    private Animator? m_animator;

    protected override void OnCreate()
    {
        m_renderers.AddRange(GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        // The first renderer answers for the whole model in IsVisible; with no renderer the item
        // counts as hidden.
        m_meshRenderer = m_renderers.Count > 0 ? m_renderers[0] : null;
        m_animator = GetComponentInChildren<Animator>(includeInactive: true);
    }

    public bool IsVisible => m_meshRenderer?.Enabled ?? false;

    public void SetVisible(bool visible)
    {
        foreach (var r in m_renderers) r.Enabled = visible;
    }

    public void PlayAnimation(string animName) => m_animator?.CrossFade(animName, AnimCrossFadeTime);

    public void Delete(string nameKey, bool isBreak)
    {
        _ = nameKey;
        if (isBreak)
        {
            // The effect takes its position from this item, so it is created before the owner is
            // destroyed.
            EffectManager.Create(EffectBase.EEffect.FX_IG_007_ItemBreak, Transform.Position);
            SoundManager.Instance?.PlaySE(ESound.SE_PP_Break);
        }
        Objects.Destroy(Owner);
    }
}
