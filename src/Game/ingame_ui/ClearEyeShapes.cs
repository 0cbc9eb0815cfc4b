/*
 * Keeps the child eye meshes in step with the shared material: each late update reads its texture
 * offset and, by object name, activates either the Open or the Closed mesh.
 */
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;

namespace Game.IngameUI;

/// <summary>The step-up's eyes on the stand-in model: the happy shape while the atlas shows its second cell.</summary>
public sealed class ClearEyeShapes : Component
{
    public Material? m_material;

    protected override void OnStart()
    {
        if (GetComponent<PlaceholderEyes>() is { } eyes) eyes.Enabled = false;
        if (GetComponent<EyeAnimation>() is { } blink) blink.Enabled = false;
    }

    protected override void OnLateUpdate()
    {
        if (m_material == null) return;
        bool happy = m_material.TextureOffset == EventClearScene.EventEyeUVs[1];
        // Inactive children are searched too, because this loop deactivates them and a hidden mesh
        // must be found again to be shown.
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Material != m_material) continue;
            string name = r.Owner.Name;
            if (name == "Open") r.Owner.SetActive(!happy);
            else if (name == "Closed") r.Owner.SetActive(happy);
            else r.Owner.SetActive(false);
        }
    }
}
