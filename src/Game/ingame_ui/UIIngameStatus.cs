/*
 * Registers a stretched canvas with a stretched Root child and, when the component is created,
 * passes that child to ZorSystem's safe-area placement. A second registration returns early.
 */
using Engine.SceneGraph;
using Engine.UI;
using Game.App;

namespace Game.IngameUI;

/// <summary>The stage's status strip; its only work is keeping its root under the top safe area.</summary>
public sealed class UIIngameStatus : Component
{
    public const string PrefabPath = "UI/Ingame/IngameStatus/UI_IngameStatus";

    public UIRect? m_rootObject;

    public static void RegisterTemplate()
    {
        if (Templates.Get(PrefabPath) != null) return;
        Templates.Register(PrefabPath, root =>
        {
            // 35 is lower than the option button's 45, so that button is sorted above this strip.
            root.AddComponent<Canvas>(c => c.SortOrder = 35);
            root.AddComponent<UIRect>(r => r.Stretch());
            var top = Objects.Create("Root", root).AddComponent<UIRect>(r => r.Stretch());
            root.AddComponent<UIIngameStatus>(s => s.m_rootObject = top);
        });
    }

    protected override void OnCreate()
    {
        if (m_rootObject != null) ZorSystem.SetSafeAreaHeaderUI(m_rootObject, false);
    }
}
