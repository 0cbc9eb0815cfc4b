/*
 * Puts an option button in the top right corner of the stage and opens UIIngameOption when it is
 * tapped. Create registers both templates if needed and instantiates the button;
 * m_uiIngameOptionObject remembers the opened window so that a second one is not stacked on it.
 */
using System.Numerics;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;

namespace Game.IngameUI;

/// <summary>The button at the top of the stage that opens the option window.</summary>
public sealed class UIIngameOptionButton : Component
{
    public const string PrefabPath = "UI/Ingame/Option/UI_IngameOptionButton";

    public SceneObject? m_rootObject;
    public Template? m_uiIngameOptionPrefab;
    public SceneObject? m_uiIngameOptionObject;

    public static void RegisterTemplate()
    {
        if (Templates.Get(PrefabPath) != null) return;
        // The window's template has to be registered first, because BuildTemplate looks it up by
        // path; a missing one would leave the prefab null and a tap would open nothing.
        UIIngameOption.RegisterTemplate();
        Templates.Register(PrefabPath, BuildTemplate);
    }

    public static UIIngameOptionButton Create(Transform? parent)
    {
        RegisterTemplate();
        return Templates.Get(PrefabPath)!.Instantiate(parent).GetComponent<UIIngameOptionButton>()!;
    }

    protected override void OnCreate()
    {
        var rect = m_rootObject?.GetComponent<UIRect>();
        if (rect != null) ZorSystem.SetSafeAreaHeaderUI(rect, false);
    }

    public void OnClickOptionButton()
    {
        // Once the window has destroyed itself the old reference no longer counts as alive, so the
        // next tap can open a new one.
        if (!UIIngameOption.CanLeaveStage() || m_uiIngameOptionObject.IsAlive()) return;
        m_uiIngameOptionObject = m_uiIngameOptionPrefab?.Instantiate(null);
        GameInputManager.Instance?.SetInputDisableOneShot();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
    }

    private static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<Canvas>(c => c.SortOrder = 45);
        root.AddComponent<UIRect>(r => r.Stretch());
        var top = Objects.Create("Root", root);
        top.AddComponent<UIRect>(r => r.Stretch());
        var button = UIBuild.Button(top, "OptionButton", Vector2.Zero, new Vector2(190f, 80f), UIBuild.NoColor);
        // Anchor (1, 1) with a negative offset sets the button 30 units in from the right and 22
        // down from the top.
        button.Button.Owner.GetComponent<UIRect>()!.SetAnchor(new Vector2(1f, 1f), new Vector2(-30f, -22f), new Vector2(190f, 80f));
        button.Caption.FontSize = 40f;
        button.Caption.Text = TextData.GetText("UI_INGAME_OPTION_BUTTON");
        var c = root.AddComponent<UIIngameOptionButton>(b =>
        {
            b.m_rootObject = top;
            b.m_uiIngameOptionPrefab = Templates.Get(UIIngameOption.PrefabPath);
        });
        button.Button.Clicked += c.OnClickOptionButton;
    }
}
