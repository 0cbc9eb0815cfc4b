// Stand-in for the effect objects and in-game screens the characters use; delete each type when its real one lands.
using Engine.Particles;
using Engine.SceneGraph;

namespace Game.IngameUI;

public sealed class UIItemMenu : Component
{
    public enum EMode { Select = 0, Exchange = 1, ExchangeTreasure = 2, Charm = 3 }

    public EMode m_mode = EMode.Select;

    public void SetMode(EMode mode) => m_mode = mode;

    public void UpdateIconItemSlot() { }
}
