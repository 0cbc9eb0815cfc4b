// Stand-in: the card cut-in the item window opens for a card; delete it when the real one is on main.
using Engine.SceneGraph;
using Game.Data;

namespace Game.IngameUI;

public sealed class UICutin : Component
{
    public enum EMode { Look = 0, UseShow = 1 }

    public const string PrefabPath = "UI/Common/CardCutIn/UI_CardCutIn";

    public EMonster m_monsterID = EMonster.INVALID;
    public EMode m_mode;
    public bool m_isAutoDelete;

    public static Template RegisterTemplate() =>
        Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, o => o.AddComponent<UICutin>());

    public void Open(EMonster monsterID, EMode mode, bool isAutoDelete)
    {
        m_monsterID = monsterID;
        m_mode = mode;
        m_isAutoDelete = isAutoDelete;
    }
}
