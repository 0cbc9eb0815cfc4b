using System.Numerics;
using Engine.Collision;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;

namespace Game.Battle;

/// <summary>Creates the one player of the scene and holds it.</summary>
public sealed class PlayerManager : SingletonComponent<PlayerManager>
{
    public const string ModelKey = "PC_001_MTG";
    public static readonly Color BodyColor = new(0.3f, 0.5f, 1f);

    public SceneObject? m_playerObject;
    public Player? m_playerClass;

    public SceneObject? PlayerObject => m_playerObject ?? m_playerClass?.Owner;
    public Player? PlayerClass => m_playerClass;

    /// <summary>The player's model: the procedural body with the hand points the player table names.</summary>
    public static Template GetModelTemplate()
    {
        string path = "Character/" + ModelKey;
        return Templates.Get(path) ?? Templates.Register(path, _ => { });
    }

    public void Create(EPlayer playerType, Vector3 position)
    {
        if (m_playerClass.IsAlive())
        {
            Reset(position);
            return;
        }
        var row = PlayerData.GetPlayerInfo(playerType);
        var player = PlaceholderCharacter.Create<Player>(null, ModelKey, true, BodyColor,
            row?.BoneHandR ?? "Bone_HandR", row?.BoneHandL ?? "Bone_HandL", Player.FoodBoneName);
        var o = player.Owner;
        o.Transform.Position = position;
        o.Layer = Layers.NameToLayer("Character");
        o.AddComponent<CapsuleCollider>(c => { c.IsTrigger = true; c.Radius = 0.25f; c.Height = 1f; c.Center = new Vector3(0f, 0.5f, 0f); });
        m_playerObject = o;
        m_playerClass = player;
        player.Create(playerType, GetModelTemplate());
        player.SetPosition(position);
        player.SetDirection(EDirection.DOWN);
        var box = DataManager.Instance?.UserData.ItemBoxInfo;
        if (box == null) return;
        foreach (var item in box.GetEquipItems(playerType))
        {
            switch (item.Category)
            {
                case EItemCategory.SWORD: player.AttachEquipmentSwd(item); break;
                case EItemCategory.SHIELD: player.AttachEquipmentSld(item); break;
                case EItemCategory.CLOTH: player.AttachEquipmentClt(item); break;
                case EItemCategory.ARROW: player.AttachEquipmentArw(item); break;
            }
        }
    }

    public void Reset(Vector3 position)
    {
        if (!m_playerClass.IsAlive()) return;
        m_playerClass!.SetPosition(position);
        m_playerClass.PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
    }

    public void Destroy() { }
}
