// Stand-ins for widgets that other tasks build. Each carries only the members its callers use;
// delete a class here once the real one is on main.
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Data;

namespace Game.App;

/// <summary>An item's icon: a rounded tile with the item's category colour and its name.</summary>
public sealed class UIItemIcon : Component
{
    public const string PrefabPath = "UI/Common/ItemIcon/UIItemIcon";
    public delegate void OnTouchCallback(UIItemIcon icon);

    public ItemData.ItemInfo? m_itemInfo;
    public UIText? m_nameText;
    public UIImage? m_image;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, Build);

    private static void Build(SceneObject root)
    {
        root.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(160, 160));
        root.AddComponent<UICanvasGroup>();
        var image = Objects.Create("Image", root).AddComponent<UIImage>(i => { i.Stretch(); i.Roundness = 0.25f; i.RaycastTarget = false; });
        var text = Objects.Create("Name", root).AddComponent<UIText>(t => { t.Stretch(); t.FontSize = 26f; t.Color = Color.White; });
        root.AddComponent<UIItemIcon>(c => { c.m_image = image; c.m_nameText = text; });
    }

    public void Create(ItemData.ItemInfo? itemInfo, bool isDispInfo, OnTouchCallback? callback, bool isMask, bool isCharm)
    {
        _ = callback; _ = isMask; _ = isCharm;
        m_itemInfo = itemInfo;
        if (m_image != null) m_image.Color = itemInfo == null ? new Color(0.4f, 0.4f, 0.4f) : CategoryColor((int)itemInfo.Category);
        if (m_nameText != null) m_nameText.Text = isDispInfo && itemInfo != null ? TextData.GetText(itemInfo.NameKey) : "";
    }

    private static Color CategoryColor(int category) => (category % 6) switch
    {
        0 => new Color(0.75f, 0.35f, 0.3f),
        1 => new Color(0.3f, 0.5f, 0.8f),
        2 => new Color(0.35f, 0.7f, 0.4f),
        3 => new Color(0.8f, 0.65f, 0.25f),
        4 => new Color(0.6f, 0.4f, 0.75f),
        _ => new Color(0.5f, 0.5f, 0.55f),
    };
}
